/*
 * Fills in and lays out a hint popup each time it is activated, and turns its button signals into
 * closing actions. Close goes through the transition manager when there is one and otherwise pops
 * the popup directly, while some handlers pop directly by choice. The back key has no closing
 * logic of its own: it fires the release event of a button, so whatever that button is wired to
 * decides the outcome.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// "ReachRankPopup", the tier-unlock hint: its text with stars after it, fireworks and the hint popups' buttons.
/// Nothing in the game opens it; the check scene "results_gallery" shows it.
/// </summary>
public class UIReachRankPopup : Behaviour
{
    public UITextField? tfText1, tfText2, tfLevelText, tfTap;
    public SceneObject? starsGo;
    [NotContent] public bool closed;

    private static string Localized(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    protected override void OnActivated()
    {
        if (tfText1 != null)
        {
            tfText1.text = Localized("unlock_tier_prefix");
            // Runs after the text is set because the position is worked out from its character
            // count.
            OnResizeDone(tfText1);
        }
        if (tfTap != null) tfTap.text = Localized("popup_tutorial_tap");
        closed = false;
    }

    /// <summary>Places the text by its length and the stars right after it.</summary>
    public void OnResizeDone(UITextField tf)
    {
        var p = tf.Transform.LocalPosition;
        // Estimates 0.2 units per character instead of measuring: 10 characters give x 0.8 and
        // stars at 1.2, while an empty text gives -0.2 and 0.2.
        float x = (tf.text.Length * 0.2f + 0.4f) * 0.5f - 0.4f;
        tf.Transform.LocalPosition = new Vec3(x, p.Y, p.Z);
        if (starsGo == null) return;
        var s = starsGo.Transform.LocalPosition;
        starsGo.Transform.LocalPosition = new Vec3(x + 0.4f, s.Y, s.Z);
    }

    private static void Click() => TorvanInterfaceSounds.Instance?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);

    private static void Close()
    {
        if (TorvanUITransitionManager.Instance is { } t) t.ClosePopup(null);
        else UIManager.Instance?.PopPopup();
    }

    public void Signal_OnCancelRelease(UIButton button)
    {
        // Ignores repeated cancels until OnActivated clears the flag; the other handlers do not
        // consult it.
        if (closed) return;
        Click();
        Close();
        closed = true;
    }

    public void Signal_OnOkRelease(UIButton button) { }

    public void Signal_OnOkSingleButtonRelease(UIButton button)
    {
        TorvanFireworks.Instance?.ClearFireworks();
        ServiceLinks.PauseExperienceBarAnimation?.Invoke(false);
        Click();
        Close();
    }

    public void Signal_OnOkTutorialButtonRelease(UIButton button)
    {
        Click();
        UIManager.Instance?.PopPopup();
    }

    public void Signal_OnHelpButtonRelease(UIButton button)
    {
        Click();
        // While the master time source is paused the popup is popped at once, bypassing the
        // transition manager.
        if (TimeManager.Instance?.MasterSource.IsPaused == true) UIManager.Instance?.PopPopup();
        else Close();
    }

    public void OnBackButtonAction()
    {
        if (UIManager.Instance is not { disableInputs: false }) return;
        // Tries the buttons in this order and fires only the first that exists and is not
        // disabled.
        foreach (var path in new[] { "BlockButton", "content/CancelButton", "content/OkButton" })
        {
            var b = Transform.Find(path)?.SceneObject.GetComponent<UIButton>();
            if (b == null || b.State == UIButton.StateType.Disabled) continue;
            b.onReleaseEvent.Invoke(b);
            return;
        }
    }

    public void StartFireworks() => TorvanFireworks.Instance?.StartFireworksEffect(25, Transform.Find("fireworks"));
}
