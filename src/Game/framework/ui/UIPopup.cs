using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// A screen shown on the UI manager's popup stack. Its key is its object's name. Pages stay active under popups; the
/// manager's layering puts each popup in a band in front of everything opened before it, for drawing and for the
/// pointer, and the popup's own full-screen blocker takes the taps meant for what lies behind.
/// </summary>
public class UIPopup : IntrusiveListNode<UIPopup>
{
    /// <summary>Invoked with the popup each time its object becomes active, except while it is being created.</summary>
    public Signal onShow = Signal.Create<UIPopup>();
    /// <summary>Invoked with the popup each time its object becomes inactive, except while it is being created.</summary>
    public Signal onHide = Signal.Create<UIPopup>();
    /// <summary>Invoked with the popup after it has left the stack.</summary>
    public Signal onRemoveFromStack = Signal.Create<UIPopup>();
    /// <summary>Push this popup as soon as it is created.</summary>
    public bool showOnAwake;
    /// <summary>While the popup is in the stack the master clock is paused (one pause per stack entry).</summary>
    public bool pausesGame = true;
    /// <summary>
    /// The shared page bars (currency bar, home button, level bar) stay in front of this popup, as on a page: a
    /// popup that stands for a page and is left by the home button.
    /// </summary>
    public bool barsInFront;

    private bool awakeGuard;

    /// <summary>Set while the popup's closing motion runs: its buttons take no press, and nothing behind it does.</summary>
    public bool IsClosing { get; internal set; }

    protected override void OnCreate()
    {
        awakeGuard = true;
        UIManager.GroupOf(this).SortingOrder = UIManager.FirstPopupOrder;
        var manager = UIManager.Instance;
        if (manager != null) manager.AddPopup(this);
        else UIManager.LogMissing(this);
        SceneObject.SetActive(false);
        if (showOnAwake && manager != null) manager.PushPopup(this, true);
        awakeGuard = false;
    }

    protected override void OnActivated()
    {
        if (!awakeGuard) onShow.Invoke(this);
    }

    protected override void OnDeactivated()
    {
        if (!awakeGuard) onHide.Invoke(this);
    }

    protected override void OnDestroyed()
    {
        var manager = UIManager.Instance;
        if (manager != null) manager.RemovePopup(this);
    }
}
