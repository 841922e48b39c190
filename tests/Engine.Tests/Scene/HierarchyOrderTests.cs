/*
 * Checks the hierarchyIndex keys that order live objects against a plain recursive walk of the
 * same tree. One test applies seeded random edits and compares after each step, another watches
 * frame callbacks follow the order, and the last moves a pooled object to and fro and expects the
 * other keys to stay put. EnsureHierarchyOrder has to run before keys are compared, which
 * AssertKeysFollowPreOrder does itself.
 */
namespace Engine.Tests.Scene;

/// <summary>
/// Hierarchy order (kept roots first, then pre-order) stays right while objects move, join, leave and change places,
/// without numbering the whole hierarchy on every change.
/// </summary>
public class HierarchyOrderTests : IDisposable
{
    private readonly TestEngine e = new();

    public void Dispose() => e.Dispose();

    /// <summary>The live objects as a pre-order walk gives them, kept roots first: what the keys must agree with.</summary>
    private static List<SceneObject> PreOrder(WorldState w)
    {
        var order = new List<SceneObject>();
        void Walk(Transform t)
        {
            order.Add(t.SceneObject);
            foreach (var c in t.children) Walk(c);
        }
        // Two passes over the same root list put kept roots ahead of the others while each group
        // keeps its own relative order.
        foreach (var r in w.roots) if (r.keep) Walk(r.Transform);
        foreach (var r in w.roots) if (!r.keep) Walk(r.Transform);
        return order;
    }

    private static void AssertKeysFollowPreOrder(WorldState w, string after)
    {
        w.EnsureHierarchyOrder();
        var order = PreOrder(w);
        // Comparing neighbours is enough, since strictly rising keys leave no pair out of order;
        // two equal keys fail as well.
        for (int i = 1; i < order.Count; i++)
            Assert.True(order[i - 1].hierarchyIndex < order[i].hierarchyIndex,
                $"after {after}: '{order[i - 1].Name}' ({order[i - 1].hierarchyIndex}) should come before '{order[i].Name}' ({order[i].hierarchyIndex})");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void KeysFollowThePreOrderThroughRandomEdits(int seed)
    {
        var w = e.Ctx.World;
        var random = new Random(seed);
        var live = new List<SceneObject>();
        // The template stays out of live, so the random edits change its copies but not the
        // template itself.
        var template = Templates.Create("template");
        template.CreateChild("template child").CreateChild("template grandchild");
        for (int i = 0; i < 8; i++) live.Add(World.CreateObject("root" + i));
        for (int step = 0; step < 600; step++)
        {
            // Destroying an object takes its descendants with it, and those may be listed here
            // too, so dead entries go before the next pick.
            live.RemoveAll(o => o.destroyed);
            var o = live[random.Next(live.Count)];
            string what;
            switch (random.Next(7))
            {
                case 0:
                    live.Add(o.CreateChild("child" + step));
                    what = "a new child";
                    break;
                case 1:
                    var parent = live[random.Next(live.Count)];
                    what = "a move";
                    // Skipped when the chosen parent lies under o, because that move would close a
                    // loop. Otherwise one move in four makes o a root.
                    if (!parent.Transform.IsChildOf(o.Transform)) o.Transform.SetParent(random.Next(4) == 0 ? null : parent.Transform);
                    break;
                case 2:
                    o.Transform.SiblingIndex = random.Next(4);
                    what = "a sibling index";
                    break;
                case 3:
                    if (live.Count > 4) World.DestroyNow(o);
                    what = "a removal";
                    break;
                case 4:
                    // Only the copy's root joins live, but its child and grandchild are still
                    // covered by the walk in PreOrder.
                    live.Add(World.Instantiate(template, random.Next(2) == 0 ? o.Transform : null));
                    what = "a copy";
                    break;
                case 5:
                    live.Add(World.CreateObject("root" + step));
                    what = "a new root";
                    break;
                default:
                    // Only a root is kept, with a chance of one in eight; it then has to sort
                    // ahead of the roots that are not kept.
                    if (o.Transform.parent is null && random.Next(8) == 0) World.KeepAcrossLoads(o);
                    // Many moves into one spot use up the room between two neighbours.
                    for (int k = 0; k < 30; k++) o.Transform.SetAsFirstSibling();
                    what = "repeated first-sibling moves";
                    break;
            }
            // Checking after each step lets a failure name the edit that broke the order; the seed
            // makes the run repeatable.
            AssertKeysFollowPreOrder(w, what + " at step " + step);
        }
    }

    /// <summary>A behaviour that writes its label into a shared list each frame.</summary>
    private sealed class Ticker : Behaviour
    {
        public List<string>? Heard;
        public string Label = "";
        protected internal override void OnFrame() => Heard!.Add(Label);
    }

    [Fact]
    public void FrameCallbacksFollowAnObjectThatMovesAheadOfItsSiblings()
    {
        var heard = new List<string>();
        var parent = World.CreateObject("parent");
        var objects = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var child = parent.CreateChild("c" + i);
            var t = child.AddComponent<Ticker>();
            t.Heard = heard;
            t.Label = "c" + i;
            objects.Add(child);
        }
        // The first step gets the objects past their first frame; clearing the list then leaves
        // exactly one frame to compare.
        e.Step();
        heard.Clear();
        e.Step();
        Assert.Equal(new[] { "c0", "c1", "c2" }, heard);

        // c2 now leads its siblings and c0 becomes a root behind parent, so the walk reads parent,
        // c2, c1, c0. The callbacks must follow that and not the order of creation.
        objects[2].Transform.SetAsFirstSibling();
        objects[0].Transform.SetParent(null);
        heard.Clear();
        e.Step();
        Assert.Equal(new[] { "c2", "c1", "c0" }, heard);
    }

    [Fact]
    public void PoolingAnObjectBackAndForthRenumbersOnlyItsSubtree()
    {
        var w = e.Ctx.World;
        var road = World.CreateObject("road");
        var pool = World.CreateObject("pool");
        for (int i = 0; i < 200; i++) pool.CreateChild("pooled" + i).CreateChild("wheel");
        w.EnsureHierarchyOrder();
        // Keys of two objects that do not move; a renumbering that shifted them would show in the
        // comparison after the loop.
        long roadKey = road.hierarchyIndex, firstPooled = pool.Transform.children[0].SceneObject.hierarchyIndex;
        for (int i = 0; i < 100; i++)
        {
            var car = pool.Transform.children[^1].SceneObject;
            car.Transform.SetParent(road.Transform);
            car.Transform.SetParent(pool.Transform);
            // No call to EnsureHierarchyOrder comes between the moves, so a pending renumbering
            // would still be visible in this flag.
            Assert.False(w.HierarchyNeedsNumbering, "a move back and forth found room between its neighbours");
        }
        Assert.Equal(roadKey, road.hierarchyIndex);
        Assert.Equal(firstPooled, pool.Transform.children[0].SceneObject.hierarchyIndex);
        AssertKeysFollowPreOrder(w, "pooling");
    }
}
