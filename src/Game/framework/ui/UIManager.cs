using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// Root of the 2D UI: the UI camera and clock, the registries of live widgets, pages, the popup stack and the flyer
/// pools. Each frame it drags scrollers, lays nine-slices out and watches the screen size; after each frame (last of
/// all behaviours) it relays out, routes the pointer to buttons and steps texts, flyers and nine-slice alignment.
/// </summary>
[RunOrder(UIManager.RunOrderValue)]
public partial class UIManager : Manager<UIManager>
{
    /// <summary>Late enough that the after-frame pass sees every other behaviour's work of the frame.</summary>
    public const int RunOrderValue = 100000;

    /// <summary>Layers the UI camera draws and the pointer hit test searches.</summary>
    public int uiLayers;
    public int baseScreenWidth = 960;
    public int baseScreenHeight = 640;
    public float pixelsPerUnit = 320f;
    /// <summary>Far clip plane of the UI camera.</summary>
    public float maxDepth = 1f;
    /// <summary>Keep the manager and its camera across scene loads.</summary>
    public bool dontDestroyOnLoad;
    /// <summary>Kept for scene data; the engine has no pointer events of its own to switch off.</summary>
    public bool disableEngineMouseEvents = true;
    /// <summary>While set, buttons get no pointer handling (transitions, lost focus).</summary>
    [NotContent] public bool disableInputs;

    private readonly IntrusiveList<UIButton> buttons = new();
    private readonly IntrusiveList<UINineSlice> nineSlices = new();
    private readonly IntrusiveList<UITextField> textFields = new();
    private readonly IntrusiveList<UILayoutAndScaling> layouts = new();
    private readonly IntrusiveList<UIPage> pages = new();
    private readonly IntrusiveList<UIPopup> popups = new();
    private readonly IntrusiveList<UIScroller> scrollers = new();
    /// <summary>The popup stack, bottom first: the last entry is the front popup.</summary>
    private readonly List<UIPopup> popupsStack = new();
    private readonly Stack<UIPage> pagesStack = new();
    private PoolCollection<UIFlyer> flyers;

    private Camera? uiCamera;
    private readonly TimeSource uiTimeSource = new();
    private bool uiSourceAdded;
    private UIPage? prevPage;
    private UIPage? activePage;
    private float prevScreenWidth, prevScreenHeight;
    private bool shouldDoLayout;

    public static UIManager? Instance => Get();

    public Camera? UICamera => uiCamera;
    public TimeSource UITimeSource => uiTimeSource;
    public UIPage? ActivePage => activePage;
    public string ActivePageName => activePage != null ? activePage.SceneObject.Name : "";
    public UIPage? PreviousPage => prevPage;
    public string PreviousPageName => prevPage != null ? prevPage.SceneObject.Name : "";
    public int PopupsInStack => popupsStack.Count;
    public UIPopup? FrontPopup => popupsStack.Count > 0 ? popupsStack[^1] : null;
    /// <summary>Not used by any operation; kept for screens that want a page history.</summary>
    public Stack<UIPage> PagesStack => pagesStack;

    public IntrusiveList<UIButton> Buttons => buttons;
    public IntrusiveList<UINineSlice> NineSlices => nineSlices;
    public IntrusiveList<UITextField> TextFields => textFields;
    public IntrusiveList<UILayoutAndScaling> Layouts => layouts;
    public IntrusiveList<UIPage> Pages => pages;
    public IntrusiveList<UIPopup> Popups => popups;
    public IntrusiveList<UIScroller> Scrollers => scrollers;

    /// <summary>The stack entry <paramref name="fromTop"/> places below the front popup (0 is the front).</summary>
    public UIPopup? PopupAt(int fromTop) => fromTop >= 0 && fromTop < popupsStack.Count ? popupsStack[popupsStack.Count - 1 - fromTop] : null;

    /// <summary>A popup in the stack holds the game paused (the pause popup).</summary>
    public bool PausingPopupInStack()
    {
        for (int i = 0; i < popupsStack.Count; i++)
            if (popupsStack[i] is { pausesGame: true }) return true;
        return false;
    }

    /// <summary>One line per scene when a widget or screen finds no UI manager.</summary>
    internal static void LogMissing(Component who) =>
        Log.Once("ui-no-manager:" + who.SceneObject.Scene, "UI: no UI manager in scene '" + who.SceneObject.Scene + "'; '" + who.SceneObject.Name + "' and the others are not registered");

    // ------------------------------------------------------------------ lifecycle

    protected override void OnCreate()
    {
        base.OnCreate();
        EnsureFlyers();
        if (dontDestroyOnLoad) World.KeepAcrossLoads(SceneObject);
    }

    private void EnsureFlyers()
    {
        if (flyers.IsNull) flyers.Initialize();
    }

    protected override void OnActivated()
    {
        SetupCamera();
        ScriptTargets.PointerTarget = frontTarget ??= FrontTargetAt;
    }

    private Func<Vec2, (SceneObject? Front, bool TakesPress)>? frontTarget;

    private (SceneObject? Front, bool TakesPress) FrontTargetAt(Vec2 p) => (GetButton(p)?.SceneObject, PressTarget(p) is not null);

    protected override void OnDeactivated()
    {
        DropCamera();
        if (frontTarget is not null && ReferenceEquals(ScriptTargets.PointerTarget, frontTarget)) ScriptTargets.PointerTarget = null;
    }

    protected override void OnDestroyed()
    {
        DropCamera();
        if (uiSourceAdded && TimeManager.Instance != null) TimeManager.Instance.RemoveSource(uiTimeSource);
        uiSourceAdded = false;
        base.OnDestroyed();
    }

    protected override void OnFirstFrame()
    {
        if (uiSourceAdded) return;
        var tm = TimeManager.Instance;
        if (tm == null)
        {
            Log.Error("UIManager: no time manager in the scene; the UI clock stays at 0 and popups do not pause the game");
            return;
        }
        uiTimeSource.Reset();
        tm.AddSource(uiTimeSource);
        uiSourceAdded = true;
    }

    private void SetupCamera()
    {
        string camName = "uiCamera_" + SceneObject.Name;
        if (uiCamera == null)
        {
            var found = World.FindByName(camName);
            if (found != null) uiCamera = found.GetComponent<Camera>();
        }
        if (uiCamera == null)
        {
            var o = World.CreateObject(camName);
            o.Transform.Position = Transform.Position;
            o.Transform.Rotation = Transform.Rotation;
            if (dontDestroyOnLoad) World.KeepAcrossLoads(o);
            var cam = o.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.ClearMode = CameraClear.DepthOnly;
            cam.Depth = float.MaxValue;
            cam.Near = 0f;
            uiCamera = cam;
        }
        uiCamera.CullingMask = uiLayers;
        uiCamera.OrthographicSize = DesignOrthographicSize / HeightScale;
        uiCamera.Far = maxDepth;
    }

    private void DropCamera()
    {
        if (uiCamera != null) World.DestroyNow(uiCamera.SceneObject);
        uiCamera = null;
    }

    // ------------------------------------------------------------------ frame passes

    protected override void OnFrame()
    {
        var cam = uiCamera;
        bool screenUsable = Screen.Width > 0 && Screen.Height > 0;
        if (cam != null)
        {
            cam.Far = maxDepth;
            if (screenUsable)
            {
                cam.ResetAspect();
                cam.OrthographicSize = DesignOrthographicSize / HeightScale;
            }
        }

        UpdateScrollers();

        for (var n = nineSlices.Head; n is not null;)
        {
            var next = n.Next;
            n.UpdateSlices();
            n = next;
        }

        if (cam != null && screenUsable)
        {
            float w = cam.PixelWidth, h = cam.PixelHeight;
            if (w != prevScreenWidth || h != prevScreenHeight)
            {
                for (var l = layouts.Head; l is not null; l = l.Next) l.ResetLayoutAndScaling();
                prevScreenWidth = w;
                prevScreenHeight = h;
                shouldDoLayout = true;
            }
        }
    }

    protected override void OnAfterFrame()
    {
        if (shouldDoLayout)
        {
            float heightScale = HeightScale, aspectScale = AspectScale;
            for (var l = layouts.Head; l is not null;)
            {
                var next = l.Next;
                l.UpdateLayoutAndScaling(heightScale, aspectScale);
                l = next;
            }
            shouldDoLayout = false;
        }

        UpdateButtons();

        for (var t = textFields.Head; t is not null;)
        {
            var next = t.Next;
            t.UpdateText();
            t = next;
        }

        UpdateFlyers();

        for (var n = nineSlices.Head; n is not null;)
        {
            var next = n.Next;
            n.LateUpdateSlices();
            n = next;
        }
    }

    /// <summary>Half the design height in world units: what the UI camera shows above and below its middle on a 3:2 screen.</summary>
    public float DesignOrthographicSize => baseScreenHeight * 0.5f / pixelsPerUnit;

    /// <summary>The camera's aspect over the design aspect (1 on a 3:2 screen), or 1 without a usable camera.</summary>
    private float AspectOverDesign
    {
        get
        {
            if (uiCamera == null || baseScreenWidth <= 0) return 1f;
            float s = uiCamera.Aspect * baseScreenHeight / baseScreenWidth;
            return float.IsFinite(s) && s > 0f ? s : 1f;
        }
    }

    /// <summary>
    /// The design height over the height the UI camera shows. The camera shows the whole design width on every
    /// screen: on one as wide as 3:2 or wider it shows the design height (1); on a narrower one it shows more
    /// height, and elements anchored to the top or bottom edge follow it there.
    /// </summary>
    public float HeightScale => MathF.Min(1f, AspectOverDesign);

    /// <summary>The width the UI camera shows over the design width: the camera's aspect over the design aspect on a screen wider than 3:2, else 1.</summary>
    public float AspectScale => MathF.Max(1f, AspectOverDesign);

    // ------------------------------------------------------------------ registries

    public void AddButton(UIButton b) => buttons.Add(b);
    public void RemoveButton(UIButton b) => buttons.Remove(b);
    public void AddNineSlice(UINineSlice n) => nineSlices.Add(n);
    public void RemoveNineSlice(UINineSlice n) => nineSlices.Remove(n);
    public void AddTextField(UITextField t) => textFields.Add(t);
    public void RemoveTextField(UITextField t) => textFields.Remove(t);
    public void AddScroller(UIScroller s) => scrollers.Add(s);
    public void RemoveScroller(UIScroller s)
    {
        scrollers.Remove(s);
        if (ReferenceEquals(scrollerUnderMouse, s)) scrollerUnderMouse = null;
    }

    public void AddLayout(UILayoutAndScaling l)
    {
        layouts.Add(l);
        if (uiCamera != null) l.UpdateLayoutAndScaling(HeightScale, AspectScale);
    }

    public void RemoveLayout(UILayoutAndScaling l) => layouts.Remove(l);
    public void AddPage(UIPage p) => pages.Add(p);

    public void RemovePage(UIPage p)
    {
        pages.Remove(p);
        if (ReferenceEquals(activePage, p)) activePage = null;
        if (ReferenceEquals(prevPage, p)) prevPage = null;
    }

    public void AddPopup(UIPopup p) => popups.Add(p);

    public void RemovePopup(UIPopup p)
    {
        RemovePopupFromStack(p);
        popups.Remove(p);
    }

    // ------------------------------------------------------------------ pages

    public UIPage? GetPage(string name)
    {
        for (var p = pages.Head; p is not null; p = p.Next)
            if (string.Equals(p.SceneObject.Name, name, StringComparison.Ordinal)) return p;
        return null;
    }

    public UIPopup? GetPopup(string name)
    {
        for (var p = popups.Head; p is not null; p = p.Next)
            if (string.Equals(p.SceneObject.Name, name, StringComparison.Ordinal)) return p;
        return null;
    }

    /// <summary>Hides the active page (after its exit signal) and shows the first page of that name.</summary>
    public void GoToPage(string name)
    {
        prevPage = activePage;
        ExitActivePage();
        var page = GetPage(name);
        if (page is null)
        {
            Log.Warn("UIManager.GoToPage: no page named '" + name + "'");
            return;
        }
        activePage = page;
        page.SceneObject.SetActive(true);
        Pointer.FrontChanged();
    }

    /// <summary>Switches to that page object; the previous page is not recorded.</summary>
    public void GoToPage(UIPage page)
    {
        ExitActivePage();
        if (page == null || !pages.Contains(page))
        {
            Log.Warn("UIManager.GoToPage: the page is not registered");
            return;
        }
        activePage = page;
        page.SceneObject.SetActive(true);
        Pointer.FrontChanged();
    }

    private void ExitActivePage()
    {
        var old = activePage;
        if (old == null) { activePage = null; return; }
        old.onExit.Invoke(old);
        old.SceneObject.SetActive(false);
        activePage = null;
    }

    // ------------------------------------------------------------------ popups

    private static TimeSource? Master => TimeManager.Instance != null ? TimeManager.Instance.MasterSource : null;

    private UIPopup? Named(string name, string what)
    {
        var p = GetPopup(name);
        if (p is null) Log.Warn("UIManager." + what + ": no popup named '" + name + "'");
        return p;
    }

    private int IndexFromTop(UIPopup popup)
    {
        for (int i = popupsStack.Count - 1; i >= 0; i--)
            if (ReferenceEquals(popupsStack[i], popup)) return i;
        return -1;
    }

    public bool IsPopupInStack(UIPopup popup) => popup is not null && IndexFromTop(popup) >= 0;

    public bool IsPopupInStack(string name)
    {
        var p = Named(name, "IsPopupInStack");
        return p is not null && IsPopupInStack(p);
    }

    public void PushPopup(string name, bool deactivatePrevious)
    {
        var p = Named(name, "PushPopup");
        if (p is not null) PushPopup(p, deactivatePrevious);
    }

    public void PushPopup(UIPopup popup, bool deactivatePrevious)
    {
        if (popup == null) return;
        if (popupsStack.Count > 0 && deactivatePrevious) popupsStack[^1].SceneObject.SetActive(false);
        if (IndexFromTop(popup) >= 0) Log.Info("UIManager.PushPopup: '" + popup.SceneObject.Name + "' is already in the stack; it gets a second entry");
        popupsStack.Add(popup);
        popup.IsClosing = false;
        Restack();
        if (popup.pausesGame) Master?.Pause();
        popup.SceneObject.SetActive(true);
    }

    public void EnqueuePopup(string name)
    {
        var p = Named(name, "EnqueuePopup");
        if (p is not null) EnqueuePopup(p);
    }

    /// <summary>Puts the popup at the bottom of the stack without showing it (on an empty stack: a push).</summary>
    public void EnqueuePopup(UIPopup popup)
    {
        if (popup == null) return;
        if (popupsStack.Count == 0) { PushPopup(popup, true); return; }
        popupsStack.Insert(0, popup);
        Restack();
        if (popup.pausesGame) Master?.Pause();
    }

    public bool PopPopup()
    {
        if (popupsStack.Count == 0) return false;
        var top = popupsStack[^1];
        top.SceneObject.SetActive(false);
        // A hide handler may have changed the stack: take the entry out where it now stands.
        int i = IndexFromTop(top);
        if (i >= 0) popupsStack.RemoveAt(i);
        LeftStack(top);
        if (top.pausesGame) Master?.Resume();
        top.onRemoveFromStack.Invoke(top);
        if (popupsStack.Count > 0) popupsStack[^1].SceneObject.SetActive(true);
        return true;
    }

    public bool RemovePopupFromStack(string name)
    {
        var p = Named(name, "RemovePopupFromStack");
        return p is not null && RemovePopupFromStack(p);
    }

    /// <summary>Takes the popup (its entry nearest the top) out of the stack, keeping the order of the others.</summary>
    public bool RemovePopupFromStack(UIPopup popup)
    {
        if (popup is null) return false;
        int i = IndexFromTop(popup);
        if (i < 0) return false;
        bool wasTop = i == popupsStack.Count - 1;
        popupsStack.RemoveAt(i);
        LeftStack(popup);
        if (!popup.IsDestroyed) popup.SceneObject.SetActive(false);
        if (popup.pausesGame) Master?.Resume();
        popup.onRemoveFromStack.Invoke(popup);
        if (wasTop && popupsStack.Count > 0) popupsStack[^1].SceneObject.SetActive(true);
        return true;
    }

    public bool BringPopupToFront(string name)
    {
        var p = Named(name, "BringPopupToFront");
        return p is not null && BringPopupToFront(p);
    }

    public bool BringPopupToFront(UIPopup popup)
    {
        if (popup is null) return false;
        int i = IndexFromTop(popup);
        if (i < 0) return false;
        if (i == popupsStack.Count - 1) return true;
        popupsStack[^1].SceneObject.SetActive(false);
        popupsStack.RemoveAt(i);
        popupsStack.Add(popup);
        Restack();
        popup.SceneObject.SetActive(true);
        return true;
    }

    private void LeftStack(UIPopup popup)
    {
        if (IndexFromTop(popup) < 0) popup.IsClosing = false;
        Restack();
    }

    /// <summary>
    /// The front popup's closing motion has begun: until it leaves the stack its buttons take no press, and its
    /// blocker keeps every press from what lies behind.
    /// </summary>
    public void BeginClosing(UIPopup popup)
    {
        if (popup != null && IndexFromTop(popup) >= 0) popup.IsClosing = true;
    }

    public void ClearPopups()
    {
        while (PopPopup()) { }
    }
}
