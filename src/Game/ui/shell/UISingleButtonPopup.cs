using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// A popup with an ok and an optional cancel button, which its callers fill by path ("content/popupTitle",
/// "content/popupTextField", "content/OkButton", "content/CancelButton"). On the quit confirmation ok quits and
/// cancel hides it; on a stacked popup both close it. The back key presses cancel, else ok, when they can be
/// pressed.
/// </summary>
public class UISingleButtonPopup : Behaviour
{
    public const int FireworksCount = 25;

    public UIButton? okButton;
    public UIButton? cancelButton;
    /// <summary>The ok caption, set to the locale's "ok" each time the popup shows.</summary>
    public UITextField? tfOk;
    /// <summary>Ok also leaves the results page (no code sets it).</summary>
    public bool goToRewardPageFlag;

    protected override void OnActivated()
    {
        if (Transform.Find("background/bg_black_gradient") is { } gradient) TorvanUITransitionManager.Instance?.InitializeBackground(gradient);
        if (tfOk != null) tfOk.text = TorvanDataLoader.Instance?.GetLocaleString("ok") ?? "OK";
        SceneObject.Broadcast("ResetEnterExitAnimation", UIEnterExitAnimations.AnimationType.FadeInPopup, ReceiverRule.Optional);
    }

    private static void ClickSound() =>
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);

    public void Signal_OnOkExitGame(UIButton b) => UIRoot.Instance?.Signal_OnOkExitGame();

    public void Signal_OnCancelRelease(UIButton b)
    {
        ClickSound();
        var root = UIRoot.Instance;
        if (root != null && ReferenceEquals(root.exitPage, SceneObject)) root.Signal_OnCancelExit();
        else TorvanUITransitionManager.Instance?.ClosePopup(null);
    }

    /// <summary>Ok: the fireworks stop, the level bar's held fill goes on (a level-up popup was up), the popup closes.</summary>
    public void Signal_OnOkSingleButtonRelease(UIButton b)
    {
        TorvanFireworks.Instance?.ClearFireworks();
        UIRoot.Instance?.PauseExperienceBarAnimation(false);
        ClickSound();
        TorvanUITransitionManager.Instance?.ClosePopup(null);
        if (!goToRewardPageFlag) return;
        goToRewardPageFlag = false;
        UIRoot.Instance?.SkipMissionsPage();
    }

    public void Signal_OnOkTutorialButtonRelease(UIButton b)
    {
        ClickSound();
        UIManager.Instance?.PopPopup();
    }

    /// <summary>Help's ok: over a paused run the popup goes at once, else with its exit motion.</summary>
    public void Signal_OnHelpButtonRelease(UIButton b)
    {
        ClickSound();
        if (TimeManager.Instance?.MasterSource.IsPaused == true) UIManager.Instance?.PopPopup();
        else TorvanUITransitionManager.Instance?.ClosePopup(null);
    }

    public void Signal_OnCancelPopUp(UIButton b) => SceneObject.SetActive(false);
    public void DisableClose() => SceneObject.SetActive(false);

    /// <summary>The partner layer's reward and share calls: none without its facade.</summary>
    public void Signal_OnRefershRewardVideo(UIButton b) { }
    public void Signal_OnShare(UIButton b) { }

    public void StartFireworks() => TorvanFireworks.Instance?.StartFireworksEffect(FireworksCount, Transform.Find("fireworks"));

    public void Signal_OnOkRelease(UIButton b) { }
    public void Signal_OnShow(UIPopup p) { }
    public void Signal_OnHide(UIPopup p) { }
    public void HidePopUp() { }

    public void OnBackButtonAction()
    {
        var cancel = cancelButton ?? Transform.Find("content/CancelButton")?.SceneObject.GetComponent<UIButton>();
        var ok = okButton ?? Transform.Find("content/OkButton")?.SceneObject.GetComponent<UIButton>();
        if (Pressable(cancel)) cancel!.Press();
        else if (Pressable(ok)) ok!.Press();
        else Signal_OnCancelRelease(cancel!);
    }

    private static bool Pressable(UIButton? b) => b != null && b.SceneObject.ActiveInHierarchy && b.State != UIButton.StateType.Disabled;
}
