namespace Engine;

/// <summary>The live objects of one engine: roots, lifecycle passes, per-phase callback lists, finds and destruction.</summary>
public sealed partial class WorldState
{
    internal readonly EngineContext Context;
    internal readonly List<SceneObject> roots = new();
    private bool hierarchyDirty = true;
    private int liveCount;

    internal readonly PhaseList PhysicsStepList = new(0);
    internal readonly PhaseList FrameList = new(1);
    internal readonly PhaseList AfterFrameList = new(2);
    internal readonly PhaseList GuiList = new(3);
    private readonly List<Behaviour> firstFramePending = new();
    private readonly List<long> firstFrameNotBefore = new();
    private Behaviour[] firstFrameScratch = new Behaviour[16];

    private readonly List<(SceneObject obj, double due)> timedDestroys = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly Dictionary<Type, List<Component>> byType = new();
    private readonly Dictionary<Type, Type[]> matchingTypes = new();
    private readonly Stack<List<Component>> componentListPool = new();
    private readonly Stack<List<SceneObject>> objectListPool = new();

    /// <summary>Name of the scene new root objects join.</summary>
    internal string ActiveSceneName = "";

    /// <summary>Called with each exception thrown by a game callback (after it is logged).</summary>
    internal Action<Exception>? CallbackFailed;

    private readonly Comparison<Component> runOrderComparison;

    internal WorldState(EngineContext ctx)
    {
        Context = ctx;
        runOrderComparison = CompareRunOrder;
    }

    public int LiveObjectCount => liveCount;

    // ------------------------------------------------------------------ creation

    internal SceneObject CreateLiveRoot(string name)
    {
        var o = new SceneObject(this, name, ObjectSpace.Live) { sceneName = ActiveSceneName };
        roots.Add(o);
        OnLiveObjectAdded(o);
        PlaceInHierarchyOrder(o);
        return o;
    }

    internal SceneObject CreateDetached(string name, ObjectSpace space, string scene) =>
        new(this, name, space) { sceneName = scene };

    /// <summary>Counts and indexes a new live object; its caller gives it its place in hierarchy order.</summary>
    internal void OnLiveObjectAdded(SceneObject o)
    {
        liveCount++;
        for (int i = 0; i < o.components.Count; i++) IndexComponent(o.components[i]);
    }

    internal void OnLiveComponentAdded(Component c)
    {
        IndexComponent(c);
        if (c.owner.ActiveInHierarchy) RefreshSubtreeOf(c);
    }

    private void IndexComponent(Component c)
    {
        var t = c.GetType();
        if (!byType.TryGetValue(t, out var list))
        {
            list = new List<Component>();
            byType[t] = list;
            matchingTypes.Clear();
        }
        list.Add(c);
    }

    private void UnindexComponent(Component c)
    {
        // Whole trees go from the last child up (and the quit from the last root), so the entry is near the end.
        if (byType.TryGetValue(c.GetType(), out var list)) RemoveFromEnd(list, c);
    }

    /// <summary>Brings a set of freshly built (pending or template-copied) roots to life in one creation and activation pass.</summary>
    internal void GoLive(List<SceneObject> newRoots, bool addAsRoots, long firstFrameNotBefore)
    {
        foreach (var r in newRoots)
        {
            if (addAsRoots && r.Transform.parent is null) roots.Add(r);
            MarkLive(r.Transform);
        }
        // Last first, so each root finds the keys of the roots after it already placed.
        for (int i = newRoots.Count - 1; i >= 0; i--) PlaceInHierarchyOrder(newRoots[i]);
        var list = RentComponents();
        foreach (var r in newRoots) CollectComponents(r.Transform, list);
        RunPasses(list, firstFrameNotBefore);
        ReturnComponents(list);
    }

    private void MarkLive(Transform t)
    {
        var o = t.owner;
        o.space = ObjectSpace.Live;
        OnLiveObjectAdded(o);
        for (int i = 0; i < t.children.Count; i++) MarkLive(t.children[i]);
    }
}
