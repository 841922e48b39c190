/*
 * Answers searches in two ways. Name, tag and predicate searches walk the tree from the roots,
 * kept roots first; type searches read byType, the lists of components per concrete type, through
 * TypesMatching. Because those lists are not in tree order, results are ordered by hierarchy key
 * and then addIndex, so EnsureHierarchyOrder has to run first.
 */
namespace Engine;

// Finds: objects and components by type, name and tag, from an index kept as components come and go.
public sealed partial class WorldState
{
    internal IEnumerable<SceneObject> LiveObjectsInOrder()
    {
        EnsureHierarchyOrder();
        // The list is complete before it is returned, so callers may change the tree while going
        // through it.
        var list = new List<SceneObject>();
        // Pass 0 takes kept roots and pass 1 the rest, the order in which keys are numbered: roots
        // A, K (kept), B give K, A, B.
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
        // Testing activeSelf is enough, because the walk gets here only through active parents. An
        // inactive object hides its subtree.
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
        // Matches are appended and the list is not cleared. The predicate runs in the middle of
        // the walk, so it must not change the tree.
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
        // The cached array holds the keys byType had when it was built, so whoever adds a new key
        // to byType has to drop the cached matches.
        if (matchingTypes.TryGetValue(t, out var arr)) return arr;
        var l = new List<Type>();
        // IsAssignableFrom lets a search name a base class or an interface as well as the exact
        // type.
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
                // Keeps the smallest pair of key and addIndex in one scan, without sorting. With
                // the best at key 40, addIndex 2, a candidate at 40 and 1 replaces it, and one at
                // 50 does not.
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
        // The compiler knows no relation between Component and T, hence the step through object.
        // The cast holds because TypesMatching gave only assignable types.
        foreach (var c in found) result.Add((T)(object)c);
        return result;
    }

    /// <summary>
    /// Shared by calls to the refilling FindAll, so those must not overlap on two threads.
    /// </summary>
    private readonly List<Component> findScratch = new();
    /// <summary>
    /// Held in a static field so that sorting creates no delegate per call.
    /// </summary>
    private static readonly Comparison<Component> InHierarchyOrder = (a, b) =>
        a.owner.hierarchyIndex != b.owner.hierarchyIndex ? a.owner.hierarchyIndex.CompareTo(b.owner.hierarchyIndex) : a.addIndex.CompareTo(b.addIndex);

    /// <summary>As <see cref="FindAll{T}()"/>, refilling <paramref name="into"/>; allocates nothing once the lists have grown.</summary>
    internal void FindAll<T>(List<T> into) where T : class
    {
        // Cleared first, so a search without matches leaves an empty list and not the previous
        // results.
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
        // Emptied again so that it does not keep components reachable after they are destroyed.
        findScratch.Clear();
    }

    /// <summary>Every live component of type T, active or not, in no particular order.</summary>
    internal void ForEachLive<T>(Action<T> action) where T : class
    {
        foreach (var type in TypesMatching(typeof(T)))
        {
            var list = byType[type];
            // The action may add or destroy components, which changes the indexed list, so the
            // loop runs over a copy. Components destroyed by an earlier action are skipped, and
            // those added meanwhile are not visited.
            var copy = list.ToArray();
            foreach (var c in copy) if (!c.destroyed) action((T)(object)c);
        }
    }
}
