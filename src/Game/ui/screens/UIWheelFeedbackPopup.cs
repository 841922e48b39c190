/*
 * Shows a wheel prize and passes its collection on to UIWheelPopup. Show fills in the picture and
 * texts, the popup's show signal re-arms collecting, and a collect calls the wheel's OnPopupClosed
 * before popping this popup. The back key takes the same path, so leaving by it collects too.
 */
using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>The wheel's prize popup ("WheelFeedbackPopup"): the prize's picture and amount; collect pays it once.</summary>
public class UIWheelFeedbackPopup : Behaviour
{
    public SpriteDrawable? icon;
    public UITextField? numText, greatText, youWinText;

    private UIPopup? popup;
    /// <summary>
    /// Set by the first accepted collect and cleared at the next show, so a repeated press in
    /// between does nothing.
    /// </summary>
    private bool closing;

    protected override void OnCreate()
    {
        popup = SceneObject.GetComponent<UIPopup>();
        popup?.onShow.AddTarget(SceneObject, nameof(Signal_OnEnter));
    }

    public void Signal_OnEnter(UIPopup shown) => closing = false;

    public void Show(WheelItem? prize, Sprite? picture)
    {
        // A fuel freeze shows a word in place of its quantity, and a null prize blanks the text.
        if (numText != null) numText.text = prize == null ? "" :
            prize.item == UIWheelItem.WheelItem.FuelFreeze ? TorvanGameplay.Localized("freeze") : UIRoot.FormatTextNumber(prize.quantity);
        // With a null picture the icon keeps the sprite it had.
        if (icon != null && picture != null) icon.Sprite = picture;
        if (greatText != null) greatText.text = TorvanGameplay.Localized("great_spin");
        if (youWinText != null) youWinText.text = TorvanGameplay.Localized("you_win");
    }

    /// <summary>Collect: pays the prize, then leaves, once, and only while this is the front popup.</summary>
    public void Signal_OnCollectRelease(UIButton? b)
    {
        var ui = UIManager.Instance;
        if (closing || ui == null || !ReferenceEquals(ui.FrontPopup, popup)) return;
        closing = true;
        UIWheelPopup.Instance?.OnPopupClosed(b);
        ui.PopPopup();
    }

    public void Signal_OnShareRelease(UIButton b)
    {
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        ServiceNotice.NotAvailable("Sharing");
    }

    public void OnBackButtonAction() => Signal_OnCollectRelease(null);
}
