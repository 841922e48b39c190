/*
 * Offers extra spins for diamonds once the wheel has none left. The popup's onShow signal runs
 * Signal_OnEnter, which rearms the buttons and rewrites the texts with the wheel's current amount
 * and cost. Skip, buy and the back key all pass through TakeTurn, so the first accepted one closes
 * the popup and the others do nothing until it is shown again.
 */
using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>"NoMoreSpinsPopup": offered when a spin is asked for with none left; buy spins for diamonds or skip. Each button acts once per showing.</summary>
public class UINoMoreSpinsPopup : Behaviour
{
    private UIPopup? popup;
    private bool handled;

    protected override void OnCreate()
    {
        popup = SceneObject.GetComponent<UIPopup>();
        popup?.onShow.AddTarget(SceneObject, nameof(Signal_OnEnter));
    }

    public void Signal_OnEnter(UIPopup shown)
    {
        handled = false;
        var wheel = UIWheelPopup.Instance;
        // Without a wheel the texts offer 1 spin for 10.
        int gained = wheel?.extraSpinGained ?? 1, cost = wheel?.extraSpinCost ?? 10;
        Set("content/popupTitle", TorvanGameplay.Localized("no_spin_popup_title"));
        Set("content/popupTextField", TorvanGameplay.Localized("no_spin_popup_text"));
        Set("content/tfExtraSpin", TorvanGameplay.Localized("no_spin_popup_buy_text") + "\n" + UIRoot.FormatTextNumber(gained) + " " + TorvanGameplay.LocalizedForCount("extra_spins", gained));
        Set("content/SkipButton/TextField", TorvanGameplay.Localized("skip"));
        Set("content/ExtraSpinButton/tfTextfield", UIRoot.FormatTextNumber(cost));
    }

    private void Set(string path, string text)
    {
        if (SceneObject.Transform.Find(path)?.SceneObject.GetComponent<UITextField>() is { } f) f.text = text;
    }

    private bool TakeTurn()
    {
        var ui = UIManager.Instance;
        // Refused while another popup lies in front, because PopPopup would then remove that one.
        if (handled || ui == null || !ReferenceEquals(ui.FrontPopup, popup)) return false;
        handled = true;
        return true;
    }

    public void Signal_OnSkipRelease(UIButton? b)
    {
        if (TakeTurn()) UIManager.Instance!.PopPopup();
    }

    public void Signal_OnExtraSpinRelease(UIButton b)
    {
        if (!TakeTurn()) return;
        // Closed before buying, so a popup that the purchase might open is not the one popped.
        UIManager.Instance!.PopPopup();
        UIWheelPopup.Instance?.BuySpins();
    }

    public void OnBackButtonAction() => Signal_OnSkipRelease(null);
}
