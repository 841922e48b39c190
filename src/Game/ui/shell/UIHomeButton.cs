using System.Collections;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The home button: closes the popup-page in front (wheel, friends, options, currency shop) or returns to the page
/// the UI root last left. Leaving the booster page parks the run that waits there; a skip-mission offer that was
/// open under the closed screen comes back on top. The back key presses it.
/// </summary>
public class UIHomeButton : Behaviour
{
    public const string WheelPopup = "WheelPopup", FriendsPopup = "FBFriendsPopup", SkipMissionPopup = "SkipMissionPopup";
    public const string DailyBonusSequencePopup = "DailyBonusSequencePopup", InAppPage = "InAppPage";

    /// <summary>The popups the shop may have covered, in the order the way back looks for them.</summary>
    private static readonly string[] UnderTheShop =
    {
        WheelPopup, UIRoot.SaveMePopupName, TorvanUITransitionManager.OptionsPopup, DailyBonusSequencePopup, FriendsPopup,
    };

    private UIButton? button;
    private bool goingHome;

    public bool IsDisabled => button != null && button.State == UIButton.StateType.Disabled;

    /// <summary>True from a press until the screen it leads to has come in.</summary>
    public bool IsGoingHome => goingHome;

    protected override void OnCreate()
    {
        button = SceneObject.GetComponent<UIButton>();
        button?.onReleaseEvent.AddTarget(SceneObject, nameof(Signal_OnHomeRelease));
    }

    protected override void OnDeactivated() => goingHome = false;

    public void OnBackButtonAction() => Signal_OnHomeRelease(button);

    /// <summary>
    /// The press: ends the results' flying rewards, then goes home unless a page change or a modal popup holds the
    /// buttons (the shop in front is always left). A press while the last one is still under way is ignored: it
    /// would close the screen below as well.
    /// </summary>
    public void Signal_OnHomeRelease(UIButton? b)
    {
        UIExpAnimation.Instance?.DisableFloatingStuff();
        var ui = UIManager.Instance;
        var transitions = TorvanUITransitionManager.Instance;
        if (ui == null || transitions == null || goingHome) return;
        bool shopInFront = ui.FrontPopup?.SceneObject.Name == TorvanUITransitionManager.CurrencyPopup;
        if (transitions.ButtonsCantWork && !shopInFront) return;
        if (!Plan(ui, out var way)) return;
        goingHome = true;
        // The shop's own close and the back key press this button also where it is hidden (the start page, the
        // results, a run's offer): the way home then runs on the UI root, which is always up.
        Behaviour host = SceneObject.ActiveInHierarchy || UIRoot.Instance == null ? this : UIRoot.Instance;
        var going = host.StartSequence(GoToNextPage(way), nameof(GoToNextPage));
        if (going.IsRunning || !goingHome) return;
        // It could not start at all: the press is dropped and the button stays free for the next one.
        goingHome = false;
        Engine.Log.Warn("Home: " + way.Current + " → " + way.Next + " could not start; the press is dropped");
    }

    /// <summary>What a press does, worked out when it is made.</summary>
    public struct Way
    {
        public string Current, Next, Front;
        public bool SkipMissionOpen;
    }

    /// <summary>
    /// Where home leads from here: <c>Front</c> is the popup-page it closes (empty for a page change). False when
    /// there is nowhere to go (the page it would return to is the one shown).
    /// </summary>
    public static bool Plan(UIManager ui, out Way way)
    {
        var root = UIRoot.Instance;
        string current = ui.ActivePageName;
        string next = root?.lastPageShown ?? UIRoot.StartPageName;
        string front = ui.FrontPopup?.SceneObject.Name ?? "";
        way = new Way { SkipMissionOpen = ui.GetPopup(SkipMissionPopup) is { } skip && ui.IsPopupInStack(skip) };
        if (current == TorvanGameplay.RewardPageName) next = TorvanGameplay.RewardPageName;
        switch (front)
        {
            case WheelPopup:
                current = WheelPopup;
                if (next == UIRoot.GaragePageName && root != null) root.lastPageShown = UIRoot.StartPageName;
                // The wheel only closes: the screen that comes in is the page it covers. The page memory may name
                // another one (a purchase's feedback closed over the wheel names the garage), whose bars would
                // then come in over the page left shown.
                next = ui.ActivePageName;
                break;
            case FriendsPopup:
                if (current == UIRoot.GaragePageName && root != null) root.lastPageShown = UIRoot.StartPageName;
                // The friends only close, as the wheel does: the page memory names the start page once the social
                // log-in has answered, whichever page the friends were opened over.
                current = FriendsPopup;
                next = ui.ActivePageName;
                break;
            case TorvanUITransitionManager.OptionsPopup:
                current = TorvanUITransitionManager.OptionsPopup;
                next = ui.ActivePageName;
                break;
            case TorvanUITransitionManager.CurrencyPopup:
                UICurrencyPopup.isFromNotEnoughCoins = false;
                current = TorvanUITransitionManager.CurrencyPopup;
                next = FirstInStack(ui, UnderTheShop) ?? root?.lastPageBeforePopup ?? UIRoot.GaragePageName;
                break;
            case "":
            case UIRoot.LoadingPopupName:
            case "TutorialPopup":
                front = "";
                if (current == InAppPage) next = UIRoot.GaragePageName;
                break;
            default:
                // A popup home does not close stays up: no page changes beneath it.
                return false;
        }
        if (current == UIRoot.GaragePageName && next == UIRoot.GaragePageName) next = UIRoot.StartPageName;
        if (front.Length == 0)
        {
            // A page change needs a page to go to, and another one than the page shown.
            if (ui.GetPage(next) == null) next = UIRoot.StartPageName;
            if (next == current) return false;
        }
        way.Current = current;
        way.Next = next;
        way.Front = front;
        return true;
    }

    private static string? FirstInStack(UIManager ui, string[] keys)
    {
        foreach (var key in keys)
            if (ui.GetPopup(key) is { } p && ui.IsPopupInStack(p)) return key;
        return null;
    }

    /// <summary>The way home: exit motions, the run parked, the screen in front left, the next one in.</summary>
    public IEnumerator GoToNextPage(Way way)
    {
        // However the way ends (finished, stopped with its host, or broken by an error), the button is free again.
        try
        {
            foreach (var step in GoingHome(way)) yield return step;
        }
        finally
        {
            goingHome = false;
        }
    }

    private IEnumerable<object?> GoingHome(Way way)
    {
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        var transitions = TorvanUITransitionManager.Instance;
        transitions?.OnPageExiting(way.Current, way.Next);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        var ui = UIManager.Instance;
        if (ui == null) yield break;

        // A run waiting on the booster page goes off-game, unless the shop is only being closed over it.
        var gameplay = TorvanGameplay.Instance;
        if (gameplay != null && gameplay.GameState == TorvanGameplay.GameplayStates.ReadyToRace && !ui.IsPopupInStack(TorvanUITransitionManager.CurrencyPopup))
            gameplay.ChangeState(TorvanGameplay.GameplayStates.Offgame);

        LeaveFront(ui, way);
        transitions?.OnPageChanged(way.Next, way.Current);
        if (way.Front.Length == 0 && UIRoot.Instance is { } root) root.lastPageShown = UIRoot.StartPageName;
        if (way.Current == InAppPage) World.FindByTag(TorvanGameplay.GameplayManagersTag)?.Send(GameplayMessages.ResetEnvironment, ReceiverRule.Optional);
        if (way.SkipMissionOpen && ui.GetPopup(SkipMissionPopup) is { } skip)
        {
            // The offer is back on top: moved there when it is still in the stack, pushed again when it left with the screen it sat under.
            if (ui.IsPopupInStack(skip)) ui.BringPopupToFront(skip);
            else ui.PushPopup(skip, true);
        }
        Engine.Log.Info("Home: " + way.Current + " → " + way.Next);
    }

    private static void LeaveFront(UIManager ui, Way way)
    {
        switch (way.Front)
        {
            case WheelPopup:
                ui.FrontPopup?.SceneObject.Send("OnExitWheelPopup", ReceiverRule.Optional);
                ui.PopPopup();
                break;
            case FriendsPopup:
            case TorvanUITransitionManager.OptionsPopup:
                ui.PopPopup();
                break;
            case TorvanUITransitionManager.CurrencyPopup:
                var shop = ui.FrontPopup;
                shop?.SceneObject.Send("OnExitCurrencyPopup", ReceiverRule.Optional);
                // The shop leaves, then the screen it covered; that one comes back freshly.
                if (shop != null && ui.FrontPopup == shop) ui.PopPopup();
                ui.PopPopup();
                if (way.Next is WheelPopup or UIRoot.SaveMePopupName or TorvanUITransitionManager.OptionsPopup or FriendsPopup)
                {
                    // Deeper in the stack it is taken out first: it comes back once, on top.
                    ui.RemovePopupFromStack(way.Next);
                    ui.PushPopup(way.Next, true);
                }
                else if (way.Next == DailyBonusSequencePopup)
                {
                    if (ui.GetPopup(DailyBonusSequencePopup) is { } daily && ui.IsPopupInStack(daily)) ui.RemovePopupFromStack(daily);
                    TorvanUITransitionManager.Instance?.OpenPopup(DailyBonusSequencePopup);
                }
                break;
            default:
                ui.GoToPage(way.Next);
                break;
        }
    }
}

/// <summary>The navigation protocol every page change follows: exit, wait for the exit motions, switch, change.</summary>
public static class Navigation
{
    public static IEnumerator GoTo(string current, string next, float extraDelay = 0f)
    {
        var transitions = TorvanUITransitionManager.Instance;
        transitions?.OnPageExiting(current, next);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        if (extraDelay > 0f) yield return Wait.Seconds(extraDelay);
        UIManager.Instance?.GoToPage(next);
        transitions?.OnPageChanged(next, current);
        var root = UIRoot.Instance;
        if (root != null) root.lastPageShown = current;
    }
}
