using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// A screen switched by <see cref="UIManager.GoToPage(string)"/>. The page's key is its object's name; screen code
/// listens to <see cref="onEnter"/> and <see cref="onExit"/>.
/// </summary>
public class UIPage : IntrusiveListNode<UIPage>
{
    /// <summary>Invoked with the page when its object becomes active, except while the page is being created.</summary>
    public Signal onEnter = Signal.Create<UIPage>();
    /// <summary>Invoked with the page by the page switch just before the page is hidden.</summary>
    public Signal onExit = Signal.Create<UIPage>();
    /// <summary>Show this page as soon as it is created.</summary>
    public bool showOnAwake;

    private bool awakeGuard;

    protected override void OnCreate()
    {
        awakeGuard = true;
        // Every page draws and takes the pointer in the pages' band, behind the shared bars and every popup.
        UIManager.GroupOf(this).SortingOrder = UIManager.PageOrder;
        var manager = UIManager.Instance;
        if (manager != null) manager.AddPage(this);
        else UIManager.LogMissing(this);
        SceneObject.SetActive(false);
        if (showOnAwake && manager != null) manager.GoToPage(this);
        awakeGuard = false;
    }

    protected override void OnActivated()
    {
        if (!awakeGuard) onEnter.Invoke(this);
    }

    protected override void OnDestroyed()
    {
        var manager = UIManager.Instance;
        if (manager != null) manager.RemovePage(this);
    }
}
