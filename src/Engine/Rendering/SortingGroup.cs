namespace Engine;

/// <summary>
/// Makes everything drawn under its object (its own drawables and those of every descendant) sort as one unit
/// among the transparent draws: the unit takes the group's <see cref="SortingLayer"/> and <see cref="SortingOrder"/>,
/// and inside it each draw keeps its own layer and order. Groups nest: a group inside a group is one unit of the
/// outer one. A screen, a popup or an overlay root carries one, so nothing behind it can be drawn over it whatever
/// orders its builder gave its pieces. <see cref="Compare"/> gives the same order to anything else that has to agree
/// with the drawing, such as a pointer hit test.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    /// <summary>Sorting layer of the whole group among the draws around it (lower draws first).</summary>
    public int SortingLayer;
    /// <summary>Order of the whole group within its sorting layer.</summary>
    public int SortingOrder;

    private static int nextId;
    // Tells apart groups whose layer and order tie, so a group's draws never interleave with another's.
    private readonly int id = Interlocked.Increment(ref nextId);

    // Filled for the frame's draw lists by Refresh; the pointer path walks the hierarchy instead.
    internal SortingGroup? parentGroup;
    internal int depth;
    internal long refreshedFrame = -1;

    /// <summary>The nearest active, enabled group on <paramref name="t"/> or one of its ancestors; null when none.</summary>
    public static SortingGroup? Of(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 1; i < comps.Count; i++)
                if (comps[i] is SortingGroup g && !g.destroyed && g.IsActiveAndEnabled) return g;
        }
        return null;
    }

    /// <summary>The group this one sits in, if any.</summary>
    public SortingGroup? Parent => Of(Transform.Parent);

    internal void Refresh(long frame)
    {
        if (refreshedFrame == frame) return;
        refreshedFrame = frame;
        parentGroup = Parent;
        if (parentGroup is null) { depth = 1; return; }
        parentGroup.Refresh(frame);
        depth = parentGroup.depth + 1;
    }

    private static int DepthOf(SortingGroup? g, bool cached)
    {
        if (g is null) return 0;
        if (cached) return g.depth;
        int d = 0;
        for (var x = g; x is not null; x = x.Parent) d++;
        return d;
    }

    private static SortingGroup? Up(SortingGroup g, bool cached) => cached ? g.parentGroup : g.Parent;

    /// <summary>
    /// Orders two sortables (a draw, a button) that sit in the groups <paramref name="a"/> and <paramref name="b"/>
    /// (their nearest groups, null for none) with their own layer and order: below their lowest common group, the
    /// unit each belongs to is compared, a nested group by its own layer and order, a sortable outside any further
    /// group by its own (so two sortables of one group compare by their own). Negative when the first sorts before
    /// (behind) the second; 0 when they tie, which leaves the rest of the ordering to the caller.
    /// </summary>
    public static int Compare(SortingGroup? a, int aLayer, int aOrder, SortingGroup? b, int bLayer, int bOrder) =>
        Compare(a, aLayer, aOrder, b, bLayer, bOrder, cached: false);

    internal static int Compare(SortingGroup? a, int aLayer, int aOrder, SortingGroup? b, int bLayer, int bOrder, bool cached)
    {
        SortingGroup? x = a, y = b, unitA = null, unitB = null;
        int dx = DepthOf(x, cached), dy = DepthOf(y, cached);
        while (dx > dy) { unitA = x; x = Up(x!, cached); dx--; }
        while (dy > dx) { unitB = y; y = Up(y!, cached); dy--; }
        while (!ReferenceEquals(x, y)) { unitA = x; x = Up(x!, cached); unitB = y; y = Up(y!, cached); }

        int layerA = unitA?.SortingLayer ?? aLayer, orderA = unitA?.SortingOrder ?? aOrder;
        int layerB = unitB?.SortingLayer ?? bLayer, orderB = unitB?.SortingOrder ?? bOrder;
        int c = layerA.CompareTo(layerB);
        if (c != 0) return c;
        c = orderA.CompareTo(orderB);
        if (c != 0) return c;
        // A tie: a loose sortable goes before a group, and two groups keep the order they were made in.
        if (unitA is null) return unitB is null ? 0 : -1;
        if (unitB is null) return 1;
        return unitA.id.CompareTo(unitB.id);
    }

    internal override void EngineActivated() => owner.World.Context.Render.Add(this);
    internal override void EngineDeactivated() => owner.World.Context.Render.Remove(this);
}
