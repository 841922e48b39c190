namespace Engine;

/// <summary>The live objects of one engine: roots, lifecycle passes, per-phase callback lists, finds and destruction.</summary>
public sealed class WorldState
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

    // ------------------------------------------------------------------ activation

    internal void RefreshSubtree(SceneObject o)
    {
        var list = RentComponents();
        CollectComponents(o.Transform, list);
        RunPasses(list, -1);
        ReturnComponents(list);
    }

    private void RefreshSubtreeOf(Component c)
    {
        var list = RentComponents();
        list.Add(c);
        RunPasses(list, -1);
        ReturnComponents(list);
    }

    internal void RefreshComponent(Component c) => RefreshSubtreeOf(c);

    private static void CollectComponents(Transform t, List<Component> into)
    {
        var o = t.owner;
        if (o.destroyed) return;
        for (int i = 0; i < o.components.Count; i++) into.Add(o.components[i]);
        for (int i = 0; i < t.children.Count; i++) CollectComponents(t.children[i], into);
    }

    /// <summary>Deactivation sweep (pre-order), then the creation pass and the activation pass in run order.</summary>
    private void RunPasses(List<Component> list, long firstFrameNotBefore)
    {
        // Deactivations first, parents first.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.activated) continue;
            bool objActive = c.owner.ActiveInHierarchy;
            if (!objActive || !c.EnabledSelf) Deactivate(c, stopSequences: !objActive);
        }

        EnsureHierarchyOrder();
        var toCreate = RentComponents();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed && !c.created && c.owner.IsLive && c.owner.ActiveInHierarchy) toCreate.Add(c);
        }
        if (toCreate.Count > 1) toCreate.Sort(runOrderComparison);
        for (int i = 0; i < toCreate.Count; i++)
        {
            var c = toCreate[i];
            if (c.created || c.destroyed) continue;
            c.created = true;
            try { c.EngineCreated(); } catch (Exception e) { Report(e, c, "create"); }
            if (c is Behaviour b && b.Info.HasCreate) Invoke(b, CallbackKind.Create);
        }

        // Activation pass over the same list, in run order.
        var toActivate = toCreate;
        toActivate.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed && c.created && !c.activated) toActivate.Add(c);
        }
        if (toActivate.Count > 1) toActivate.Sort(runOrderComparison);
        for (int i = 0; i < toActivate.Count; i++)
        {
            var c = toActivate[i];
            if (c.destroyed || c.activated || !c.created) continue;
            if (!c.EnabledSelf || !c.owner.ActiveInHierarchy) continue;
            Activate(c, firstFrameNotBefore);
        }
        ReturnComponents(toCreate);
    }

    private void Activate(Component c, long firstFrameNotBefore)
    {
        c.activated = true;
        try { c.EngineActivated(); } catch (Exception e) { Report(e, c, "activate"); }
        if (c is Behaviour b)
        {
            var info = b.Info;
            if (info.HasPhysicsStep) PhysicsStepList.Add(b);
            if (info.HasFrame) FrameList.Add(b);
            if (info.HasAfterFrame) AfterFrameList.Add(b);
            if (info.HasGui) GuiList.Add(b);
            if (!b.firstFrameDone && !b.firstFramePending)
            {
                b.firstFramePending = true;
                firstFramePending.Add(b);
                this.firstFrameNotBefore.Add(firstFrameNotBefore);
            }
            if (info.HasActivated && b.activated) Invoke(b, CallbackKind.Activated);
        }
    }

    private void Deactivate(Component c, bool stopSequences)
    {
        c.activated = false;
        if (c is Behaviour b)
        {
            var info = b.Info;
            if (info.HasPhysicsStep) PhysicsStepList.Remove(b);
            if (info.HasFrame) FrameList.Remove(b);
            if (info.HasAfterFrame) AfterFrameList.Remove(b);
            if (info.HasGui) GuiList.Remove(b);
            if (stopSequences) Context.Sequences.StopAll(b);
        }
        try { c.EngineDeactivated(); } catch (Exception e) { Report(e, c, "deactivate"); }
        if (c is Behaviour bb && bb.Info.HasDeactivated) Invoke(bb, CallbackKind.Deactivated);
    }

    private int CompareRunOrder(Component a, Component b)
    {
        int ra = a is Behaviour ba ? ba.Info.RunOrder : 0;
        int rb = b is Behaviour bb ? bb.Info.RunOrder : 0;
        if (ra != rb) return ra.CompareTo(rb);
        long ha = a.owner.hierarchyIndex, hb = b.owner.hierarchyIndex;
        if (ha != hb) return ha.CompareTo(hb);
        return a.addIndex.CompareTo(b.addIndex);
    }

    // ------------------------------------------------------------------ hierarchy order

    internal void MarkHierarchyDirty() => hierarchyDirty = true;

    /// <summary>True while the whole hierarchy waits to be numbered again (tests and benchmarks watch it).</summary>
    internal bool HierarchyNeedsNumbering => hierarchyDirty;

    /// <summary>Keys between two neighbours after a full numbering, so that a moved subtree usually fits between them.</summary>
    internal const long HierarchyKeySpacing = 1L << 20;

    /// <summary>
    /// Hierarchy order is pre-order (kept roots first, then the other roots in load order), held as increasing keys
    /// with room between neighbours. A moved, added or re-ordered subtree takes fresh keys between the object before it
    /// and the object after it (<see cref="PlaceInHierarchyOrder"/>), and a removed one leaves the others in order, so
    /// the whole hierarchy is numbered again only when a gap runs out or the roots' kept flags change.
    /// </summary>
    internal void EnsureHierarchyOrder()
    {
        if (!hierarchyDirty) return;
        hierarchyDirty = false;
        long key = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < roots.Count; i++)
            {
                var r = roots[i];
                if (r.keep == (pass == 0)) Number(r.Transform, ref key);
            }
        }
        MarkPhaseListsUnsorted();
    }

    private static void Number(Transform t, ref long key)
    {
        key += HierarchyKeySpacing;
        t.owner.hierarchyIndex = key;
        for (int i = 0; i < t.children.Count; i++) Number(t.children[i], ref key);
    }

    private void MarkPhaseListsUnsorted()
    {
        PhysicsStepList.MarkDirty();
        FrameList.MarkDirty();
        AfterFrameList.MarkDirty();
        GuiList.MarkDirty();
    }

    /// <summary>
    /// Gives a live subtree that has just taken its place in the tree keys between its neighbours in pre-order; when
    /// they leave too little room, the whole hierarchy is numbered again before the next pass that needs the order.
    /// </summary>
    internal void PlaceInHierarchyOrder(SceneObject o)
    {
        if (hierarchyDirty || o.space != ObjectSpace.Live) return;
        long before = KeyBefore(o), after = KeyAfter(o, out bool last);
        int count = SubtreeSize(o.Transform);
        if (last) after = before + HierarchyKeySpacing * (count + 1L);
        long step = (after - before) / (count + 1L);
        if (step < 1)
        {
            hierarchyDirty = true;
            return;
        }
        long key = before;
        Renumber(o.Transform, ref key, step);
        MarkPhaseListsUnsorted();
    }

    private static void Renumber(Transform t, ref long key, long step)
    {
        key += step;
        t.owner.hierarchyIndex = key;
        for (int i = 0; i < t.children.Count; i++) Renumber(t.children[i], ref key, step);
    }

    private static int SubtreeSize(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.children.Count; i++) n += SubtreeSize(t.children[i]);
        return n;
    }

    /// <summary>The key of the object just before <paramref name="o"/> in pre-order (0 when it is the first).</summary>
    private long KeyBefore(SceneObject o)
    {
        var parent = o.Transform.parent;
        if (parent is not null)
        {
            int at = LastIndexOf(parent.children, o.Transform);
            return at > 0 ? LastDescendant(parent.children[at - 1]).owner.hierarchyIndex : parent.owner.hierarchyIndex;
        }
        var previous = PreviousRoot(o);
        return previous is null ? 0 : LastDescendant(previous.Transform).owner.hierarchyIndex;
    }

    /// <summary>The key of the object just after <paramref name="o"/>'s subtree in pre-order; <paramref name="last"/> when none follows.</summary>
    private long KeyAfter(SceneObject o, out bool last)
    {
        last = false;
        var t = o.Transform;
        for (var parent = t.parent; parent is not null; t = parent, parent = parent.parent)
        {
            int at = LastIndexOf(parent.children, t);
            if (at >= 0 && at + 1 < parent.children.Count) return parent.children[at + 1].owner.hierarchyIndex;
        }
        var next = NextRoot(t.owner);
        if (next is not null) return next.hierarchyIndex;
        last = true;
        return 0;
    }

    private static Transform LastDescendant(Transform t)
    {
        while (t.children.Count > 0) t = t.children[^1];
        return t;
    }

    /// <summary>The root before <paramref name="root"/> in hierarchy order: kept roots come first, each group in list order.</summary>
    private SceneObject? PreviousRoot(SceneObject root)
    {
        int at = LastIndexOf(roots, root);
        for (int i = at - 1; i >= 0; i--)
            if (roots[i].keep == root.keep) return roots[i];
        if (!root.keep)
            for (int i = roots.Count - 1; i >= 0; i--)
                if (roots[i].keep) return roots[i];
        return null;
    }

    private SceneObject? NextRoot(SceneObject root)
    {
        int at = LastIndexOf(roots, root);
        for (int i = at + 1; i < roots.Count; i++)
            if (roots[i].keep == root.keep) return roots[i];
        if (root.keep)
            for (int i = 0; i < roots.Count; i++)
                if (!roots[i].keep) return roots[i];
        return null;
    }

    // Objects mostly join at the end of their parent's children, and pooled ones leave from near it: search from there.
    private static int LastIndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    private static void RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        int at = LastIndexOf(list, item);
        if (at >= 0) list.RemoveAt(at);
    }

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void SetSiblingIndex(SceneObject o, int index)
    {
        var list = o.Transform.parent is not null ? null : roots;
        if (list is not null)
        {
            int cur = list.IndexOf(o);
            if (cur < 0) return;
            list.RemoveAt(cur);
            list.Insert(Math.Clamp(index, 0, list.Count), o);
        }
        else
        {
            var ch = o.Transform.parent!.children;
            int cur = ch.IndexOf(o.Transform);
            if (cur < 0) return;
            ch.RemoveAt(cur);
            ch.Insert(Math.Clamp(index, 0, ch.Count), o.Transform);
        }
        if (o.IsLive) PlaceInHierarchyOrder(o);
    }

    internal void Reparent(SceneObject o, SceneObject? newParent, bool keepWorld)
    {
        if (newParent is not null)
        {
            if (newParent.Transform.IsChildOf(o.Transform)) { Log.Error($"SetParent: '{o.Name}' cannot become a child of its own descendant"); return; }
            if (newParent.space != o.space) { Log.Error($"SetParent: '{o.Name}' and '{newParent.Name}' are not in the same world"); return; }
        }
        bool wasRoot = o.Transform.parent is null;
        o.Transform.SetParentRaw(newParent?.Transform, keepWorld);
        if (o.space != ObjectSpace.Live) return;
        if (wasRoot && newParent is not null) roots.Remove(o);
        else if (!wasRoot && newParent is null) { roots.Add(o); o.sceneName = ActiveSceneName.Length > 0 ? ActiveSceneName : o.sceneName; }
        if (newParent is not null) o.sceneName = newParent.sceneName;
        PlaceInHierarchyOrder(o);
        RefreshSubtree(o);
    }

    // ------------------------------------------------------------------ finds

    internal IEnumerable<SceneObject> LiveObjectsInOrder()
    {
        EnsureHierarchyOrder();
        var list = new List<SceneObject>();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].keep == (pass == 0)) AddTree(roots[i].Transform, list);
        return list;
    }

    private static void AddTree(Transform t, List<SceneObject> list)
    {
        if (t.owner.destroyed) return;
        list.Add(t.owner);
        for (int i = 0; i < t.children.Count; i++) AddTree(t.children[i], list);
    }

    /// <summary>First active object whose tag (or name) equals <paramref name="value"/>, in hierarchy order; allocates nothing.</summary>
    internal SceneObject? FindFirstActive(string value, bool byTag)
    {
        EnsureHierarchyOrder();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < roots.Count; i++)
            {
                var r = roots[i];
                if (r.keep != (pass == 0) || r.destroyed || !r.activeSelf) continue;
                var f = FindActiveIn(r.Transform, value, byTag);
                if (f is not null) return f;
            }
        return null;
    }

    private static SceneObject? FindActiveIn(Transform t, string value, bool byTag)
    {
        var o = t.owner;
        if (o.destroyed || !o.activeSelf) return null;
        if ((byTag ? o.Tag : o.Name) == value) return o;
        for (int i = 0; i < t.children.Count; i++)
        {
            var f = FindActiveIn(t.children[i], value, byTag);
            if (f is not null) return f;
        }
        return null;
    }

    internal void FindAllActive(Func<SceneObject, bool> pred, List<SceneObject> into)
    {
        EnsureHierarchyOrder();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < roots.Count; i++)
            {
                var r = roots[i];
                if (r.keep == (pass == 0)) FindAllIn(r.Transform, pred, into);
            }
    }

    private static void FindAllIn(Transform t, Func<SceneObject, bool> pred, List<SceneObject> into)
    {
        var o = t.owner;
        if (o.destroyed || !o.activeSelf) return;
        if (pred(o)) into.Add(o);
        for (int i = 0; i < t.children.Count; i++) FindAllIn(t.children[i], pred, into);
    }

    private Type[] TypesMatching(Type t)
    {
        if (matchingTypes.TryGetValue(t, out var arr)) return arr;
        var l = new List<Type>();
        foreach (var k in byType.Keys) if (t.IsAssignableFrom(k)) l.Add(k);
        arr = l.ToArray();
        matchingTypes[t] = arr;
        return arr;
    }

    /// <summary>First component of type T (subclasses included) on an active object, in hierarchy order; Enabled is ignored.</summary>
    internal T? FindFirst<T>() where T : class
    {
        EnsureHierarchyOrder();
        Component? best = null;
        foreach (var type in TypesMatching(typeof(T)))
        {
            var list = byType[type];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.destroyed || !c.owner.IsLive || !c.owner.ActiveInHierarchy) continue;
                if (best is null || c.owner.hierarchyIndex < best.owner.hierarchyIndex ||
                    (c.owner.hierarchyIndex == best.owner.hierarchyIndex && c.addIndex < best.addIndex)) best = c;
            }
        }
        return best as T;
    }

    internal List<T> FindAll<T>() where T : class
    {
        EnsureHierarchyOrder();
        var found = new List<Component>();
        foreach (var type in TypesMatching(typeof(T)))
            foreach (var c in byType[type])
                if (!c.destroyed && c.owner.IsLive && c.owner.ActiveInHierarchy) found.Add(c);
        found.Sort((a, b) => a.owner.hierarchyIndex != b.owner.hierarchyIndex ? a.owner.hierarchyIndex.CompareTo(b.owner.hierarchyIndex) : a.addIndex.CompareTo(b.addIndex));
        var result = new List<T>(found.Count);
        foreach (var c in found) result.Add((T)(object)c);
        return result;
    }

    private readonly List<Component> findScratch = new();
    private static readonly Comparison<Component> InHierarchyOrder = (a, b) =>
        a.owner.hierarchyIndex != b.owner.hierarchyIndex ? a.owner.hierarchyIndex.CompareTo(b.owner.hierarchyIndex) : a.addIndex.CompareTo(b.addIndex);

    /// <summary>As <see cref="FindAll{T}()"/>, refilling <paramref name="into"/>; allocates nothing once the lists have grown.</summary>
    internal void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        EnsureHierarchyOrder();
        findScratch.Clear();
        foreach (var type in TypesMatching(typeof(T)))
        {
            var list = byType[type];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.destroyed && c.owner.IsLive && c.owner.ActiveInHierarchy) findScratch.Add(c);
            }
        }
        findScratch.Sort(InHierarchyOrder);
        for (int i = 0; i < findScratch.Count; i++) into.Add((T)(object)findScratch[i]);
        findScratch.Clear();
    }

    /// <summary>Every live component of type T, active or not, in no particular order.</summary>
    internal void ForEachLive<T>(Action<T> action) where T : class
    {
        foreach (var type in TypesMatching(typeof(T)))
        {
            var list = byType[type];
            var copy = list.ToArray();
            foreach (var c in copy) if (!c.destroyed) action((T)(object)c);
        }
    }

    // ------------------------------------------------------------------ destruction

    internal void Destroy(EngineObject? x, float delay)
    {
        if (x is null || x.destroyed) return;
        if (x is Transform tr) x = tr.owner;
        if (delay > 0f && x is SceneObject so)
        {
            timedDestroys.Add((so, Context.TimeState.GameTime + delay));
            return;
        }
        if (x is SceneObject o)
        {
            if (o.destroyQueued) return;
            o.destroyQueued = true;
        }
        destroyQueue.Add(x);
    }

    /// <summary>Phase 12: due timed destructions, then the queue.</summary>
    internal void ProcessDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            double now = Context.TimeState.GameTime;
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                var (o, due) = timedDestroys[i];
                if (o.destroyed) { timedDestroys.RemoveAt(i); continue; }
                if (now + 1e-9 >= due) { timedDestroys.RemoveAt(i); Destroy(o, 0f); }
            }
        }
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject? x)
    {
        if (x is null || x.destroyed) return;
        if (x is Transform tr) x = tr.owner;
        if (x is SceneObject o)
        {
            var parent = o.Transform.parent;
            DestroyTree(o.Transform);
            // Taking a subtree out leaves the others' keys in order: no renumbering.
            if (parent is not null) RemoveFromEnd(parent.children, o.Transform); else RemoveFromEnd(roots, o);
            o.Transform.parent = null;
            if (parent is null && !o.keep && !HasRootOf(o.sceneName)) Context.SceneManager.SceneEmptied(o.sceneName);
        }
        else if (x is Component c)
        {
            DestroyComponent(c);
            c.owner.components.Remove(c);
        }
    }

    private void DestroyTree(Transform t)
    {
        var o = t.owner;
        if (o.destroyed) return;
        o.destroyQueued = true;
        for (int i = t.children.Count - 1; i >= 0; i--) DestroyTree(t.children[i]);
        for (int i = o.components.Count - 1; i >= 0; i--) DestroyComponent(o.components[i]);
        o.destroyed = true;
        if (o.space == ObjectSpace.Live) liveCount--;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.activated) Deactivate(c, stopSequences: true);
        if (c is Behaviour b)
        {
            Context.Sequences.StopAll(b);
            Context.DelayedCalls.Cancel(b, null);
        }
        bool wasCreated = c.created;
        c.destroyed = true;
        if (c.owner.space == ObjectSpace.Live) UnindexComponent(c);
        if (wasCreated)
        {
            try { c.EngineDestroyed(); } catch (Exception e) { Report(e, c, "destroy"); }
            if (c is Behaviour bb && bb.Info.HasDestroyed) Invoke(bb, CallbackKind.Destroyed, ignoreDestroyed: true);
        }
    }

    /// <summary>Destroys every live object (quit).</summary>
    internal void DestroyAll()
    {
        for (int i = roots.Count - 1; i >= 0; i--) DestroyNow(roots[i]);
        roots.Clear();
    }

    // ------------------------------------------------------------------ keep across loads

    internal void KeepAcrossLoads(SceneObject o)
    {
        if (!o.CheckAlive("KeepAcrossLoads")) return;
        o.keep = true;
        hierarchyDirty = true;
    }

    internal static bool IsKept(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.parent) if (t.owner.keep) return true;
        return false;
    }

    /// <summary>Single-mode load: every object that is not kept is destroyed; kept descendants of unkept parents move to the top first.</summary>
    internal void DestroyUnkept()
    {
        var snapshot = roots.ToArray();
        foreach (var r in snapshot)
        {
            if (r.destroyed || r.keep) continue;
            LiftKeptDescendants(r.Transform);
            DestroyNow(r);
        }
    }

    private void LiftKeptDescendants(Transform t)
    {
        for (int i = t.children.Count - 1; i >= 0; i--)
        {
            var c = t.children[i];
            if (c.owner.keep)
            {
                c.SetParentRaw(null, keepWorld: true);
                roots.Add(c.owner);
                hierarchyDirty = true;
            }
            else LiftKeptDescendants(c);
        }
    }

    /// <summary>True while a live root object (not one kept across loads) belongs to the scene.</summary>
    private bool HasRootOf(string scene)
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].keep && !roots[i].destroyed && roots[i].sceneName == scene) return true;
        return false;
    }

    internal void UnloadScene(string scene)
    {
        var snapshot = roots.ToArray();
        foreach (var r in snapshot)
        {
            if (r.destroyed || r.keep || r.sceneName != scene) continue;
            LiftKeptDescendants(r.Transform);
            DestroyNow(r);
        }
    }

    // ------------------------------------------------------------------ phases

    /// <summary>Runs due first-frame calls.</summary>
    internal void RunFirstFrames()
    {
        int n = firstFramePending.Count;
        if (n == 0) return;
        long frame = Context.TimeState.FrameCount;
        if (firstFrameScratch.Length < n) firstFrameScratch = new Behaviour[Math.Max(n, firstFrameScratch.Length * 2)];
        int k = 0;
        for (int i = 0; i < firstFramePending.Count; i++)
        {
            if (firstFrameNotBefore[i] > frame) continue;
            firstFrameScratch[k++] = firstFramePending[i];
        }
        if (k == 0) return;
        // remove the taken entries, keep the rest in order
        int w = 0;
        for (int i = 0; i < firstFramePending.Count; i++)
        {
            if (firstFrameNotBefore[i] > frame)
            {
                firstFramePending[w] = firstFramePending[i];
                firstFrameNotBefore[w] = firstFrameNotBefore[i];
                w++;
            }
        }
        firstFramePending.RemoveRange(w, firstFramePending.Count - w);
        firstFrameNotBefore.RemoveRange(w, firstFrameNotBefore.Count - w);
        EnsureHierarchyOrder();
        if (k > 1) Array.Sort(firstFrameScratch, 0, k, RunOrderComparer.For(this));
        for (int i = 0; i < k; i++)
        {
            var b = firstFrameScratch[i];
            firstFrameScratch[i] = null!;
            b.firstFramePending = false;
            if (b.destroyed || b.firstFrameDone) continue;
            if (!b.activated)
            {
                // Deactivated before its first frame: wait for the next activation.
                continue;
            }
            b.firstFrameDone = true;
            if (b.Info.HasFirstFrame) Invoke(b, CallbackKind.FirstFrame);
        }
    }

    internal void RunPhase(PhaseList list, CallbackKind kind)
    {
        EnsureHierarchyOrder();
        list.SortIfDirty(this);
        var arr = list.Snapshot(out int n);
        for (int i = 0; i < n; i++)
        {
            var b = arr[i];
            arr[i] = null!;
            if (!b.activated || b.destroyed || !b.firstFrameDone) continue;
            Invoke(b, kind);
        }
    }

    internal enum CallbackKind { Create, Activated, Deactivated, FirstFrame, PhysicsStep, Frame, AfterFrame, Gui, Destroyed }

    internal void Invoke(Behaviour b, CallbackKind kind, bool ignoreDestroyed = false)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Create: b.OnCreate(); break;
                case CallbackKind.Activated: b.OnActivated(); break;
                case CallbackKind.Deactivated: b.OnDeactivated(); break;
                case CallbackKind.FirstFrame: b.OnFirstFrame(); break;
                case CallbackKind.PhysicsStep: b.OnPhysicsStep(); break;
                case CallbackKind.Frame: b.OnFrame(); break;
                case CallbackKind.AfterFrame: b.OnAfterFrame(); break;
                case CallbackKind.Gui: b.OnGui(); break;
                case CallbackKind.Destroyed: b.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Report(e, b, kind.ToString());
        }
    }

    /// <summary>Logs a game callback's exception with its stack; the next receiver runs.</summary>
    internal void Report(Exception e, Component? c, string where)
    {
        Log.Exception(e, $"{where} of {(c is null ? "?" : c.GetType().Name)} on '{c?.owner?.Name}'");
        CallbackFailed?.Invoke(e);
    }

    /// <summary>Calls <paramref name="call"/> for every behaviour on an active object whose type has the callback, enabled or not.</summary>
    internal void ForEachBehaviourOnActive(Func<BehaviourInfo, bool> has, Action<Behaviour> call, bool activeOnly = true)
    {
        var list = RentComponents();
        EnsureHierarchyOrder();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].keep == (pass == 0)) CollectComponents(roots[i].Transform, list);
        foreach (var c in list)
        {
            if (c is not Behaviour b || b.destroyed || !b.created || !has(b.Info)) continue;
            if (activeOnly && !b.owner.ActiveInHierarchy) continue;
            try { call(b); } catch (Exception e) { Report(e, b, "notice"); }
        }
        ReturnComponents(list);
    }

    private List<Component> RentComponents() => componentListPool.Count > 0 ? componentListPool.Pop() : new List<Component>();
    private void ReturnComponents(List<Component> l) { l.Clear(); componentListPool.Push(l); }
    internal List<SceneObject> RentObjects() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<SceneObject>();
    internal void ReturnObjects(List<SceneObject> l) { l.Clear(); objectListPool.Push(l); }

    private sealed class RunOrderComparer : IComparer<Behaviour>
    {
        private static readonly RunOrderComparer Instance = new();
        public static RunOrderComparer For(WorldState _) => Instance;
        public int Compare(Behaviour? a, Behaviour? b)
        {
            int ra = a!.Info.RunOrder, rb = b!.Info.RunOrder;
            if (ra != rb) return ra.CompareTo(rb);
            long ha = a.owner.hierarchyIndex, hb = b.owner.hierarchyIndex;
            if (ha != hb) return ha.CompareTo(hb);
            return a.addIndex.CompareTo(b.addIndex);
        }
        internal static readonly Comparison<Behaviour> Comparison = Instance.Compare;
    }

    /// <summary>Behaviours with one per-phase callback, kept in run order, then hierarchy order.</summary>
    internal sealed class PhaseList
    {
        private readonly int slot;
        private readonly List<Behaviour> items = new();
        private Behaviour[] scratch = new Behaviour[64];
        private bool dirty;
        private int addedSinceSort;

        public PhaseList(int slot) => this.slot = slot;
        public int Count => items.Count;

        public void Add(Behaviour b)
        {
            b.phaseSlots[slot] = items.Count;
            items.Add(b);
            dirty = true;
            addedSinceSort++;
        }

        public void Remove(Behaviour b)
        {
            int i = b.phaseSlots[slot];
            if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], b)) i = items.IndexOf(b);
            if (i < 0) return;
            int last = items.Count - 1;
            items[i] = items[last];
            items[i].phaseSlots[slot] = i;
            items.RemoveAt(last);
            b.phaseSlots[slot] = -1;
            dirty = true;
        }

        public void MarkDirty() => dirty = true;

        public void SortIfDirty(WorldState _)
        {
            if (!dirty) return;
            dirty = false;
            // A few newcomers or moved objects leave the list nearly sorted, which an insertion sort puts right in
            // about one pass; a scene's worth of newcomers takes the full sort.
            if (addedSinceSort > 32) items.Sort(RunOrderComparer.Comparison);
            else BehaviourOrder.Sort(items);
            addedSinceSort = 0;
            for (int i = 0; i < items.Count; i++) items[i].phaseSlots[slot] = i;
        }

        public Behaviour[] Snapshot(out int n)
        {
            n = items.Count;
            if (scratch.Length < n) scratch = new Behaviour[Math.Max(n, scratch.Length * 2)];
            items.CopyTo(scratch);
            return scratch;
        }
    }
}
