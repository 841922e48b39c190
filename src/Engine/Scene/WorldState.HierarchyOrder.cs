namespace Engine;

// Hierarchy order: every live object keeps a key that sorts it as a walk of the tree would, kept up as objects
// are added, moved between parents and reordered among their siblings.
public sealed partial class WorldState
{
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
}
