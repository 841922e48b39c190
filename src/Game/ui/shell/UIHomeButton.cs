using Ravix.UI;

namespace Torvan;

/// <summary>
/// The home button: closes the popup-page in front (wheel, friends, currency shop) or returns to the page the
/// UI root last left. The back key presses it.
/// </summary>
public class UIHomeButton : Behaviour
{
    private static readonly string[] ClosedByHome = { "WheelPopup", "FBFriendsPopup", "CurrencyPopup", "OptionsPopup" };

    private UIButton? button;

    public bool IsDisabled => button != null && button.State == UIButton.StateType.Disabled;

    protected override void OnCreate()
    {
        button = SceneObject.GetComponent<UIButton>();
        button?.onReleaseEvent.AddTarget(SceneObject, nameof(Signal_OnHomeRelease));
    }

    public void OnBackButtonAction() => Signal_OnHomeRelease(button);

    /// <summary>The home button's press: the same as <see cref="OnHomeReleased"/>.</summary>
    public void Signal_OnHomeRelease(UIButton? b) => OnHomeReleased(b);

    public void OnHomeReleased(UIButton? b)
    {
        var ui = UIManager.Instance;
        var transitions = TorvanUITransitionManager.Instance;
        if (ui == null || transitions == null) return;
        var front = ui.FrontPopup?.SceneObject.Name;
        if (front != null && Array.IndexOf(ClosedByHome, front) >= 0)
        {
            // Leaving the shop ends the "not enough coins" route that may have opened it.
            if (front == TorvanUITransitionManager.CurrencyPopup) UICurrencyPopup.isFromNotEnoughCoins = false;
            transitions.ClosePopup(null);
            return;
        }
        if (transitions.ButtonsCantWork) return;
        var root = UIRoot.Instance;
        string target = root?.lastPageShown ?? UIRoot.StartPageName;
        // The results are left by their own bar; the booster page goes back to the garage.
        if (ui.ActivePageName == TorvanGameplay.RewardPageName) return;
        if (ui.ActivePageName == "InAppPage") target = UIRoot.GaragePageName;
        if (target == ui.ActivePageName || ui.GetPage(target) == null) target = UIRoot.StartPageName;
        if (target == ui.ActivePageName) return;
        StartSequence(Navigation.GoTo(ui.ActivePageName, target), nameof(Navigation.GoTo));
    }
}

/// <summary>The navigation protocol every page change follows: exit, wait for the exit motions, switch, change.</summary>
public static class Navigation
{
    public static System.Collections.IEnumerator GoTo(string current, string next, float extraDelay = 0f)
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
