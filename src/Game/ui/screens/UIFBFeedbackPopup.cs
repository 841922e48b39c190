/*
 * Fills in the thanks, reward and button texts on activation, then waits for the collect button.
 * OnCreate hooks the popup's show event, which clears pressed and so rearms the button. The first
 * collect release after that plays a click, sets pressed and hands the closing to
 * TorvanNotificationManager.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>The popup "FBFeedbackPopup": thanks the player after an invitation; collect closes it once per showing.</summary>
public class UIFBFeedbackPopup : Behaviour
{
    public UITextField? friendNameText, rewardText, okButtonText;
    public bool pressed;

    protected override void OnCreate()
    {
        var popup = SceneObject.GetComponent<UIPopup>();
        popup?.onShow.AddTarget(SceneObject, nameof(Signal_OnShow));
        popup?.onHide.AddTarget(SceneObject, nameof(Signal_OnExit));
    }

    protected override void OnActivated()
    {
        var loader = TorvanDataLoader.Instance;
        if (loader is null) return;
        Set(friendNameText, loader.GetLocaleString("invite_5_thanks"));
        Set(rewardText, loader.GetLocaleString("invite_5_comeback"));
        Set(okButtonText, loader.GetLocaleString("ok"));
    }

    public void Signal_OnShow(UIPopup popup) => pressed = false;
    public void Signal_OnExit(UIPopup popup) { }

    public void Signal_OnCollectRelease(UIButton button)
    {
        // Until the next show clears pressed, further releases stop here, so a double tap calls
        // PopupClosed once.
        if (pressed) return;
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        pressed = true;
        TorvanNotificationManager.Get()?.PopupClosed();
        ServiceLinks.PauseExperienceBarAnimation?.Invoke(false);
    }

    /// <summary>
    /// Back raises the collect button's own release event, so its listeners run as for a tap, but
    /// with null in place of the button.
    /// </summary>
    public void OnBackButtonAction() => SceneObject.Transform.Find("content/CollectButton")?.SceneObject.GetComponent<UIButton>()?.onReleaseEvent.Invoke(null);

    private static void Set(UITextField? field, string text)
    {
        if (field is null) return;
        field.text = text;
        field.ApplyParameters(false);
    }
}
