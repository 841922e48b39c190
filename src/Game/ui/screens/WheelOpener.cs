using Ravix.UI;

namespace Torvan;

/// <summary>
/// The wheel buttons' target: opens "WheelPopup" over the page, unless a page change is running. On the start
/// page it goes the page's own way there, which brings in the home button that leaves the wheel.
/// </summary>
public class WheelOpener : Behaviour
{
    public void OnSpinWheelRelease(UIButton b)
    {
        if (TorvanUITransitionManager.Instance?.isInTransition == true) return;
        var ui = UIManager.Instance;
        if (ui?.GetPopup(UIWheelPopup.PopupName) is not { } wheel || ui.IsPopupInStack(wheel)) return;
        if (SceneObject.GetComponentInParent<UIStartPage>() is { } startPage)
        {
            startPage.Signal_OnSpinWheelRelease(b);
            return;
        }
        if (TorvanUITransitionManager.Instance is { } transitions) transitions.OpenPopup(UIWheelPopup.PopupName);
        else ui.PushPopup(wheel, false);
    }
}
