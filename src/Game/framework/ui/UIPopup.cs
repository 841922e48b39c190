using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// A screen shown on the UI manager's popup stack. Its key is its object's name. Pages stay active under popups, so a
/// popup blocks them itself (a full-screen button on a higher input layer).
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

    private bool awakeGuard;

    protected override void OnCreate()
    {
        awakeGuard = true;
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
