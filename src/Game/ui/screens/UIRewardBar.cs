using System.Collections;
using System.Globalization;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The results page's bottom bar ("RewarBottomBar"): Play goes on to the garage, Garage and Rankings go to their
/// pages, the wheel button opens the prize wheel and shows the extra spins. Each button acts on its first press
/// after each page step; whatever the run still has owed is paid before the page is left.
/// </summary>
public class UIRewardBar : Behaviour
{
    public const string WheelPopupName = "WheelPopup", RankingsPageName = "RankingsPage";

    public SceneObject? playButton, continueButton, continueButtonWeb, RewardRankingItem, RewardWheelItem;

    private bool pressed;

    private static string Localized(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    protected override void OnCreate()
    {
        SetLabel(continueButton, "TextField", "btContinue");
        SetLabel(playButton, "TextField", "btPlay");
        SetLabel(Transform.Find("BottomLeftAnchor/HallButton")?.SceneObject, "text", "garage");
        SetLabel(Transform.Find("BottomLeftAnchor/SpinWheelButton")?.SceneObject, "text", "spin");
        SetLabel(Transform.Find("BottomLeftAnchor/btRankings")?.SceneObject, "tfLabel", "ranking");
        continueButtonWeb?.SetActive(false);
    }

    private static void SetLabel(SceneObject? button, string child, string key)
    {
        var field = button?.Transform.Find(child)?.SceneObject.GetComponent<UITextField>();
        if (field != null) field.text = Localized(key);
    }

    /// <summary>The results page shows its second step: the bar's buttons take one press again.</summary>
    public void OnPageStep()
    {
        pressed = false;
        RefreshSpinWheelButton();
    }

    protected override void OnActivated() => RefreshSpinWheelButton();

    public void ActivateContinueButton(bool activate)
    {
        playButton?.SetActive(!activate);
        continueButton?.SetActive(activate);
    }

    public void RefreshSpinWheelButton() => UpdateSpinWheelButton();

    public void UpdateSpinWheelButton()
    {
        int spins = PlayerPersistentData.Instance.ExtraSpin;
        var badge = Transform.Find("BottomLeftAnchor/SpinWheelButton/Remaining")?.SceneObject;
        if (badge == null) return;
        badge.SetActive(spins > 0);
        var number = badge.Transform.Find("tfRemaining")?.SceneObject.GetComponent<UITextField>();
        if (number != null && spins > 0) number.text = spins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True once per page step: a second press (or a press in the same frame) does nothing.</summary>
    private bool FirstPress()
    {
        if (pressed) return false;
        pressed = true;
        return true;
    }

    private static void Click() => TorvanInterfaceSounds.Instance?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);

    private static UIRewardPage? Page => UIManager.Instance?.GetPage(TorvanGameplay.RewardPageName)?.GetComponent<UIRewardPage>();

    public void Singal_SpinButton(UIButton button)
    {
        if (TorvanUITransitionManager.Instance is { ButtonsCantWork: true } || !FirstPress()) return;
        Click();
        Page?.SettleBeforeLeaving();
        StartSequence(GoToNextPage(WheelPopupName), nameof(GoToNextPage));
    }

    public void Signal_OnRankingsRelease(UIButton button)
    {
        if (!FirstPress()) return;
        UIExpAnimation.Instance?.DisableFloatingStuff();
        Click();
        Page?.SettleBeforeLeaving();
        var root = UIRoot.Instance;
        if (root != null) root.lastPageShown = UIManager.Instance?.ActivePageName ?? TorvanGameplay.RewardPageName;
        StartSequence(GoToPage(RankingsPageName), nameof(GoToPage));
    }

    public void Signal_OnHallRelease(UIButton button)
    {
        if (!FirstPress()) return;
        UIExpAnimation.Instance?.DisableFloatingStuff();
        Click();
        Page?.SettleBeforeLeaving();
        Page?.Continue();
    }

    /// <summary>Play (and the page's back key, and space): leave the results for the garage.</summary>
    public void Signal_OnPlayRelease(UIButton button)
    {
        if (!FirstPress()) return;
        Page?.Continue();
        JAllCalls.instance?.HideAll();
    }

    public void OnSpacePressed() => Signal_OnPlayRelease(null!);

    public void Signal_OnContinueRelease(UIButton button) { }

    private IEnumerator GoToNextPage(string next)
    {
        var transitions = TorvanUITransitionManager.Instance;
        transitions?.OnPageExiting(TorvanGameplay.RewardPageName, next);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        UIManager.Instance?.PushPopup(next, true);
        transitions?.OnPageChanged(next, TorvanGameplay.RewardPageName);
        var root = UIRoot.Instance;
        if (root != null) root.lastPageShown = UIRoot.StartPageName;
        pressed = false;
    }

    private IEnumerator GoToPage(string next)
    {
        yield return Navigation.GoTo(TorvanGameplay.RewardPageName, next);
        pressed = false;
    }
}
