/*
 * Checks how a point finds 2D box colliders: which boxes it hits, the order they take in the
 * caller's buffer, and how many are returned. The tests place boxes through World, then ask
 * Physics2D.OverlapPointAll for a list, Physics2D.OverlapPoint for the nearest one, or a
 * collider's own OverlapPoint for a single verdict. xUnit makes a new instance of the class for
 * each test case, so the engine field is built before the test body runs and Dispose ends it
 * afterwards.
 */
namespace Engine.Tests.Physics2D;

using Physics2D = Engine.Physics2D;

public sealed class HitTestTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The box is centred on x = 0, y = 0, so boxes made here overlap around the origin and z alone
    /// decides their depth order. The layer is UI unless given, which matters to tests that query
    /// with the UI mask.
    /// </summary>
    private static BoxCollider2D Box(string name, float z, Vec2 size, int layer = Layers.UI)
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = new Vec3(0, 0, z);
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = size;
        return b;
    }

    [Fact]
    public void HitsComeNearestFirstThenInRegistrationOrder_AndSkipMaskedDisabledAndInactive()
    {
        // Boxes are created out of depth order on purpose: z runs 5, 1, -2, 1, 3, and the expected
        // order is -2, 1, 1, 3, 5. The later ones sit at z = -9, so any that wrongly got through
        // would come first.
        var far = Box("far", 5f, new Vec2(4, 4));
        var tieFirst = Box("tieFirst", 1f, new Vec2(4, 4));
        var near = Box("near", -2f, new Vec2(4, 4));
        var tieSecond = Box("tieSecond", 1f, new Vec2(4, 4));
        var trigger = Box("trigger", 3f, new Vec2(4, 4));
        trigger.IsTrigger = true;
        var masked = Box("masked", -9f, new Vec2(4, 4), Layers.Default);
        var disabled = Box("disabled", -9f, new Vec2(4, 4));
        disabled.Enabled = false;
        var inactive = Box("inactive", -9f, new Vec2(4, 4));
        inactive.SceneObject.SetActive(false);
        var elsewhere = Box("elsewhere", -9f, new Vec2(1, 1));
        elsewhere.Transform.Position = new Vec3(10, 0, -9);

        var buffer = new Collider2D[8];
        // The buffer has eight slots for five hits, so n, not the buffer length, says where the
        // results end.
        int n = Physics2D.OverlapPointAll(new Vec2(0.5f, -0.5f), Layers.MaskOf(Layers.UI), buffer);

        Assert.Equal(new Collider2D[] { near, tieFirst, tieSecond, trigger, far }, buffer.Take(n).ToArray());
        Assert.False(masked.OverlapPoint(new Vec2(10, 10)));
        // The origin lies inside this box's 4 by 4 shape, so the false answer comes from the
        // collider being disabled.
        Assert.False(disabled.OverlapPoint(Vec2.Zero));
        Assert.Same(near, Physics2D.OverlapPoint(new Vec2(0.5f, -0.5f), Layers.MaskOf(Layers.UI)));

        // Re-enabling registers again, after everything already there.
        disabled.Enabled = true;
        // At z = 1 it ties with tieFirst and tieSecond, and it must follow both because it
        // registered last.
        disabled.Transform.Position = new Vec3(0, 0, 1f);
        n = Physics2D.OverlapPointAll(Vec2.Zero, Layers.MaskOf(Layers.UI), buffer);
        Assert.Equal(new Collider2D[] { near, tieFirst, tieSecond, disabled, trigger, far }, buffer.Take(n).ToArray());
    }

    [Theory]
    [InlineData(32, 16)]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    public void ResultsAreCappedAtSixteenAndTheBufferKeepingTheNearest(int bufferLength, int expected)
    {
        // Registered farthest first, so the nearest ones arrive last and must displace earlier hits.
        var all = new List<BoxCollider2D>();
        // Depths run from 100 down to 81. With room for 16 the kept hits are 81 to 96; with room
        // for five they are 81 to 85.
        for (int i = 0; i < 20; i++) all.Add(Box("b" + i, 100f - i, new Vec2(1, 1)));
        var buffer = new Collider2D[bufferLength];

        int n = Physics2D.OverlapPointAll(Vec2.Zero, Layers.AllMask, buffer);

        Assert.Equal(expected, n);
        var nearest = all.OrderBy(b => b.Transform.Position.Z).Take(expected).Cast<Collider2D>().ToArray();
        Assert.Equal(nearest, buffer.Take(n).ToArray());
    }

    [Fact]
    public void InstantiatedCollidersKeepTheirShapeAndJoinInInstantiationOrder()
    {
        var template = Templates.Create("button");
        var box = template.AddComponent<BoxCollider2D>();
        box.Size = new Vec2(3, 1);
        box.Offset = new Vec2(1, 0);
        var first = World.Instantiate(template).GetComponent<BoxCollider2D>()!;
        var second = World.Instantiate(template).GetComponent<BoxCollider2D>()!;

        var buffer = new Collider2D[4];
        // With size 3 by 1 and offset 1 the box covers x from -0.5 to 2.5. The point -0.6 misses
        // it, but would hit a box without the offset, which covers -1.5 to 1.5.
        Assert.Equal(0, Physics2D.OverlapPointAll(new Vec2(-0.6f, 0f), Layers.AllMask, buffer)); // offset copied
        Assert.Equal(2, Physics2D.OverlapPointAll(new Vec2(2.4f, 0.4f), Layers.AllMask, buffer)); // the template is never hit
        Assert.Equal(new Collider2D[] { first, second }, buffer.Take(2).ToArray());
    }

    [Fact]
    public void PointQueriesAllocateNothing()
    {
        // Turned boxes with repeating depths make the queries go through rotation, tie ordering
        // and more candidates than the 16 that can be returned.
        for (int i = 0; i < 40; i++) Box("b" + i, i % 7, new Vec2(2, 2)).Transform.LocalEulerAngles = new Vec3(0, 0, i * 9);
        var buffer = new Collider2D[16];
        // One query runs before measuring, so that first-call work is not counted.
        Physics2D.OverlapPointAll(Vec2.Zero, Layers.AllMask, buffer);

        int total = 0;
        long allocated = Allocations.Least(() => { for (int i = 0; i < 100; i++) total += Physics2D.OverlapPointAll(new Vec2(i * 0.01f, 0), Layers.AllMask, buffer); });

        // Proves that the measured queries did hit boxes; a query that found nothing could pass
        // the allocation check without testing much.
        Assert.True(total > 0);
        Assert.Equal(0, allocated);
    }

    // Box 2 wide and 1 high, on an object at world (10, 5); the parent scale multiplies the object's own.
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 0f, 1f, 10.9f, 5.4f, true)]
    [InlineData(0f, 1f, 1f, 0f, 0f, 1f, 11.1f, 5f, false)]
    [InlineData(0f, 1f, 1f, 0f, 0f, 1f, 11f, 5.5f, true)]      // a touching corner counts
    [InlineData(0f, 3f, 1f, 0f, 0f, 1f, 12.9f, 5f, true)]      // scaled x: half width 3
    [InlineData(0f, 3f, 1f, 0f, 0f, 1f, 13.1f, 5f, false)]
    [InlineData(90f, 1f, 1f, 0f, 0f, 1f, 10f, 5.9f, true)]     // turned a quarter: the long side runs along y
    [InlineData(90f, 1f, 1f, 0f, 0f, 1f, 10.9f, 5f, false)]
    [InlineData(90f, 1f, 1f, 1f, 0f, 1f, 10f, 6.8f, true)]     // the offset turns with the object: centre at (10, 6)
    [InlineData(90f, 1f, 1f, 1f, 0f, 1f, 11f, 5f, false)]
    [InlineData(45f, 2f, 1f, 0f, 0f, 1f, 11.3f, 6.3f, true)]   // scale applies along the turned axis
    [InlineData(45f, 2f, 1f, 0f, 0f, 1f, 11.3f, 3.7f, false)]
    [InlineData(0f, 1f, 1f, 0f, 0f, 2f, 11.9f, 5.9f, true)]    // parent scale 2 doubles the box
    [InlineData(0f, 1f, 1f, 0f, 0f, 2f, 12.1f, 5f, false)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 10f, 5f, false)]       // zero scale: nothing to hit
    public void BoxFollowsWorldScaleAndZRotation(float rotZ, float scaleX, float scaleY, float offX, float offY,
        float parentScale, float px, float py, bool inside)
    {
        // Worked case: turned 45 degrees with x scale 2, the half width is 2 and the half height
        // 0.5. The point (11.3, 6.3) lies about 1.84 along the long axis and 0 across it, so it is
        // inside; (11.3, 3.7) lies 1.84 across it, so it is outside.
        var parent = World.CreateObject("parent");
        parent.Transform.LocalScale = new Vec3(parentScale, parentScale, 1);
        var o = World.CreateObject("box", parent.Transform);
        // Dividing by the parent scale keeps the object at world (10, 5): with scale 2 the local
        // position is (5, 2.5).
        o.Transform.LocalPosition = new Vec3(10f / parentScale, 5f / parentScale, 0);
        o.Transform.LocalEulerAngles = new Vec3(0, 0, rotZ);
        o.Transform.LocalScale = new Vec3(scaleX, scaleY, 1);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vec2(2, 1);
        box.Offset = new Vec2(offX, offY);

        Assert.Equal(inside, box.OverlapPoint(new Vec2(px, py)));
        var buffer = new Collider2D[4];
        Assert.Equal(inside ? 1 : 0, Physics2D.OverlapPointAll(new Vec2(px, py), Layers.AllMask, buffer));
    }
}
