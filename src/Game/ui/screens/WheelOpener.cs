using Ravix.UI;

namespace Torvan;

/// <summary>The wheel buttons' target: opens "WheelPopup" over the page, unless a page change is running.</summary>
public class WheelOpener : Behaviour
{
    public void OnSpinWheelRelease(UIButton b)
    {
        if (TorvanUITransitionManager.Instance?.isInTransition == true) return;
        var ui = UIManager.Instance;
        if (ui?.GetPopup(UIWheelPopup.PopupName) is { } wheel && !ui.IsPopupInStack(wheel)) ui.PushPopup(wheel, false);
    }
}
