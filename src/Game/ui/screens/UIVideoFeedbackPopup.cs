/*
 * Presents an offer of coins for watching a video. Creation hooks the popup's show signal,
 * activation writes the reward and prepares the background, and SetupPopup picks the visible
 * buttons. On show, the fireworks start and only visible buttons get their labels, so SetupPopup
 * has to run before that signal. Watching hands over to TorvanCoinsService.
 */
using System.Globalization;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// "VideoFeedbackPopup": free coins for a rewarded video, with watch-now and later buttons (or a single ok) and
/// fireworks. Nothing in play opens it; the coin service pays the video's reward once when the video succeeds.
/// </summary>
public class UIVideoFeedbackPopup : Behaviour
{
    public const string PopupName = "VideoFeedbackPopup";
    public const int FireworksCount = 18;

    public SceneObject? bottomBar;
    public bool goToRewardPageFlag;
    public UITextField? tfOk, tfWatch, tfCancel, tfTitle, tfDescr, tfCoinsAmount;
    public UIButton? cancelButton, watchButton, okButton;
    [NotContent] public TorvanInterfaceSounds? interfaceSounds;

    protected override void OnCreate() =>
        SceneObject.GetComponent<UIPopup>()?.onShow.AddTarget(SceneObject, nameof(Signal_OnShow));

    protected override void OnActivated()
    {
        // A reference that is already set is kept; the tag lookup runs only while the field is
        // null.
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        var gradient = Transform.Find("background/bg_black_gradient");
        if (gradient != null) TorvanUITransitionManager.Instance?.InitializeBackground(gradient);
        // Without a coins service the default reward is used, so the field still gets a number.
        int reward = TorvanCoinsService.Instance?.FreeCoinsReward ?? TorvanCoinsService.DefaultFreeCoinsReward;
        if (tfCoinsAmount != null) tfCoinsAmount.text = UIRoot.FormatTextNumber(reward);
        SceneObject.Broadcast("ResetEnterExitAnimation", UIEnterExitAnimations.AnimationType.FadeInPopup, ReceiverRule.Optional);
    }

    /// <summary>One button: the ok alone; any other count: later and watch now.</summary>
    public void SetupPopup(int buttonsNum, string title, string descr)
    {
        okButton?.SceneObject.SetActive(buttonsNum == 1);
        cancelButton?.SceneObject.SetActive(buttonsNum != 1);
        watchButton?.SceneObject.SetActive(buttonsNum != 1);
        if (tfTitle != null) tfTitle.text = title;
        if (tfDescr != null) tfDescr.text = descr;
    }

    public void Signal_OnShow(UIPopup popup)
    {
        StartFireworks();
        Label(tfOk, okButton, "ok");
        Label(tfWatch, watchButton, "popup_free_coins_watch_now");
        Label(tfCancel, cancelButton, "popup_free_coins_later");
    }

    private static void Label(UITextField? field, UIButton? button, string key)
    {
        // ActiveInHierarchy also rules out a button under an inactive parent. After SetupPopup(1,
        // ...) only the ok text is written; after SetupPopup(2, ...) only the watch and later
        // texts.
        if (field != null && button != null && button.SceneObject.ActiveInHierarchy) field.text = TorvanGameplay.Localized(key);
    }

    public void StartFireworks()
    {
        var placeholders = Transform.Find("content/fireworks");
        if (placeholders != null) TorvanFireworks.Instance?.StartFireworksEffect(FireworksCount, placeholders);
    }

    public void Signal_OnWatchNowRelease(UIButton? button)
    {
        interfaceSounds?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        // Pops before calling the service: PopPopup takes no target, so a popup opened by the
        // service first could be the one removed.
        UIManager.Instance?.PopPopup();
        TorvanCoinsService.Instance?.OnFreeCoinsSelected();
    }

    public void Signal_OnCancelRelease(UIButton? button)
    {
        interfaceSounds?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        UIManager.Instance?.PopPopup();
    }

    public void Signal_OnOkRelease(UIButton? button) { }

    public void OnBackButtonAction()
    {
        // Later is tried before ok, and watch is not tried at all, so the back key does not choose
        // the video. With neither button visible the cancel handler is called directly; it does
        // not read its argument, so null will do.
        if (cancelButton != null && cancelButton.SceneObject.ActiveInHierarchy) cancelButton.Press();
        else if (okButton != null && okButton.SceneObject.ActiveInHierarchy) okButton.Press();
        else Signal_OnCancelRelease(null);
    }
}
