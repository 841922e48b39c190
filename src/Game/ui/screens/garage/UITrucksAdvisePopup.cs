/*
 * Fills the popup's three texts each time it is activated and turns button presses into a sound
 * and a close. The closed flag is reset on activation and set by the cancel handler, so it guards
 * one showing of the popup. The back key has no closing path of its own: it fires the release
 * event of a button, and the handlers attached there do the rest.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>The one-time hint about the special vehicles ("TrucksAdvisePopup"); its cancel and blocker close it once.</summary>
public class UITrucksAdvisePopup : Behaviour
{
    public const int FireworksCount = 25;

    public UITextField? tfTextBig, tfTextSmall, tfTap;
    private TorvanInterfaceSounds? interfaceSounds;
    /// <summary>
    /// Only Signal_OnCancelRelease reads and sets this; the other handlers close without consulting
    /// it.
    /// </summary>
    private bool closed;

    public bool Closed => closed;

    protected override void OnActivated()
    {
        interfaceSounds = World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        var background = Transform.Find("background/bg_black_gradient");
        if (background != null) TorvanUITransitionManager.Instance?.InitializeBackground(background);
        if (tfTextBig != null) tfTextBig.text = Locale("you_know");
        if (tfTextSmall != null) tfTextSmall.text = Locale("trucks_advise");
        if (tfTap != null) tfTap.text = Locale("popup_tutorial_tap");
        closed = false;
    }

    /// <summary>
    /// Falls back to the key itself when there is no loader or no text, so a field shows "you_know"
    /// rather than nothing.
    /// </summary>
    private static string Locale(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    private void Click() => interfaceSounds?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);

    public void Signal_OnCancelRelease(UIButton button)
    {
        if (closed) return;
        Click();
        TorvanUITransitionManager.Instance?.ClosePopup();
        closed = true;
    }

    public void Signal_OnOkRelease(UIButton button) { }

    public void Signal_OnOkSingleButtonRelease(UIButton button)
    {
        TorvanFireworks.Instance?.ClearFireworks();
        UIRoot.Instance?.Send("PauseExperienceBarAnimation", false, ReceiverRule.Optional);
        Click();
        TorvanUITransitionManager.Instance?.ClosePopup();
    }

    public void Signal_OnOkTutorialButtonRelease(UIButton button)
    {
        Click();
        TorvanTutorialManager.Get()?.SceneObject.Send("ActivateIngameArrows", true, ReceiverRule.Optional);
        UIManager.Instance?.PopPopup();
    }

    public void Signal_OnHelpButtonRelease(UIButton button)
    {
        Click();
        // While the master time source is paused the popup is popped straight from the UI manager;
        // otherwise it closes through the transition manager.
        if (TimeManager.Instance?.MasterSource is { IsPaused: true }) UIManager.Instance?.PopPopup();
        else TorvanUITransitionManager.Instance?.ClosePopup();
    }

    /// <summary>The back key presses the first enabled of the blocker, cancel and ok.</summary>
    public void OnBackButtonAction()
    {
        if (UIManager.Instance is { disableInputs: true }) return;
        foreach (var path in new[] { "BlockButton", "content/CancelButton", "content/OkButton" })
        {
            var b = Transform.Find(path)?.SceneObject.GetComponent<UIButton>();
            // A missing or disabled button passes the turn to the next path; if none qualifies,
            // the key does nothing.
            if (b == null || b.State == UIButton.StateType.Disabled) continue;
            b.onReleaseEvent.Invoke(b);
            return;
        }
    }

    public void StartFireworks() => TorvanFireworks.Instance?.StartFireworksEffect(FireworksCount, Transform.Find("fireworks"));

    public void Signal_OnShow(UIPopup popup) { }
    public void Signal_OnHide(UIPopup popup) { }
}
