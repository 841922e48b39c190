using Ravix.UI;

namespace Torvan;

/// <summary>
/// A popup with an ok and an optional cancel button. On the quit confirmation ok quits and cancel hides it; on a
/// stacked popup both close it. The back key presses cancel, else ok, when they can be pressed.
/// </summary>
public class UISingleButtonPopup : Behaviour
{
    public UIButton? okButton;
    public UIButton? cancelButton;

    public void Signal_OnOkExitGame(UIButton b) => UIRoot.Instance?.Signal_OnOkExitGame();

    public void Signal_OnCancelRelease(UIButton b)
    {
        var root = UIRoot.Instance;
        if (root != null && ReferenceEquals(root.exitPage, SceneObject)) root.Signal_OnCancelExit();
        else TorvanUITransitionManager.Instance?.ClosePopup(null);
    }

    /// <summary>Ok: the level bar's held fill goes on (a level-up popup was up), then the popup closes.</summary>
    public void Signal_OnOkSingleButtonRelease(UIButton b)
    {
        UIRoot.Instance?.PauseExperienceBarAnimation(false);
        TorvanUITransitionManager.Instance?.ClosePopup(null);
    }

    public void Signal_OnHelpButtonRelease(UIButton b) => TorvanUITransitionManager.Instance?.ClosePopup(null);

    public void OnBackButtonAction()
    {
        if (Pressable(cancelButton)) cancelButton!.Press();
        else if (Pressable(okButton)) okButton!.Press();
        else Signal_OnCancelRelease(cancelButton!);
    }

    private static bool Pressable(UIButton? b) => b != null && b.SceneObject.ActiveInHierarchy && b.State != UIButton.StateType.Disabled;
}
