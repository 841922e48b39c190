using Ravix.UI;

namespace Torvan;

/// <summary>The wheel buttons' target: opens "WheelPopup" over the page, unless a page change is running.</summary>
public class WheelOpener : Behaviour
{
    public void OnSpinWheelRelease(UIButton b)
    {
        if (TorvanUITransitionManager.Instance?.isInTransition == true) return;
        var ui = UIManager.Instance;
        if (ui?.GetPopup(UIWheelPopup.PopupName) is not { } wheel || ui.IsPopupInStack(wheel)) return;
        // Through the transitions, which show the home button that leaves the wheel.
        if (TorvanUITransitionManager.Instance is { } transitions) transitions.OpenPopup(UIWheelPopup.PopupName);
        else ui.PushPopup(wheel, false);
    }
}
