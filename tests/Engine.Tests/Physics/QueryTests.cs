/*
 * Checks what Physics ray casts, sphere casts and overlaps report for boxes, spheres and capsules:
 * which collider is chosen, at what distance, and with which point and normal. None of these tests
 * runs a physics step, so the queries must see colliders as soon as they are added, moved, resized
 * or switched. Most casts go from the origin along +z, which makes the expected distance the
 * shape's centre minus its reach towards the origin.
 */
namespace Engine.Tests.PhysicsTests;

using static PhysicsAsserts;

public class QueryTests
{
    public enum Filter { Default, TriggersToo, AllLayers, AllLayersAndTriggers }

    /// <summary>Along +z: a box on "Ignore Raycast" at 2, a box on a masked layer at 4, a trigger at 6, a plain box at 8.</summary>
    [Theory]
    [InlineData(Filter.Default, "Plain")]
    [InlineData(Filter.TriggersToo, "Trigger")]
    [InlineData(Filter.AllLayers, "Ignored")]
    [InlineData(Filter.AllLayersAndTriggers, "Ignored")]
    public void RaysSkipMaskedLayersAndTriggersUnlessAsked(Filter filter, string expected)
    {
        using var s = new PhysicsScene();
        s.Box("Ignored", new Vec3(0, 0, 2)).Layer = Layers.IgnoreRaycast;
        s.Box("Masked", new Vec3(0, 0, 4)).Layer = 20;
        s.Box("Trigger", new Vec3(0, 0, 6)).GetComponent<BoxCollider>()!.IsTrigger = true;
        s.Box("Plain", new Vec3(0, 0, 8));
        // Layer n is bit n of the mask, so clearing bit 20 hides "Masked". Default then passes 2,
        // 4 and 6 and reaches the box at 8; TriggersToo stops at 6; with all layers the box at 2
        // is nearest, whether or not triggers count.
        int mask = filter is Filter.AllLayers or Filter.AllLayersAndTriggers ? Layers.AllMask : Layers.DefaultRaycastMask & ~(1 << 20);
        var triggers = filter is Filter.TriggersToo or Filter.AllLayersAndTriggers ? QueryTriggers.Collide : QueryTriggers.Ignore;

        Assert.True(Physics.Raycast(Vec3.Zero, Vec3.Forward, 100f, mask, out var hit, triggers));
        Assert.Equal(expected, hit.Collider.SceneObject.Name);
        // A sphere cast has to obey the same mask and trigger setting as the ray.
        Assert.True(Physics.SphereCast(Vec3.Zero, 0.2f, Vec3.Forward, 100f, mask, out var sweep, triggers));
        Assert.Equal(expected, sweep.Collider.SceneObject.Name);
    }

    /// <summary>Casts between physics steps reuse each collider's world shape; every change must still show.</summary>
    [Fact]
    public void CastsSeeEveryMoveResizeAndParentMoveBetweenSteps()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vec3(0, 0, 10));
        // Returns -1 for a miss, which no real distance can be, so one number covers both
        // outcomes.
        float Hit() => Physics.Raycast(Vec3.Zero, Vec3.Forward, 100f, Layers.AllMask, out var h) ? h.Distance : -1f;

        Assert.Equal(9.5f, Hit(), 3);
        box.Transform.Position = new Vec3(0, 0, 20);
        Assert.Equal(19.5f, Hit(), 3);
        box.GetComponent<BoxCollider>()!.Size = new Vec3(1, 1, 3);
        // Half of the new depth of 3 is 1.5, so the near face is at 20 - 1.5 = 18.5.
        Assert.Equal(18.5f, Hit(), 3);
        var holder = s.Box("Holder", new Vec3(5, 0, 0));
        // Passing true keeps the world pose, so the distance must not change. The holder stands at
        // x = 5, clear of the ray.
        box.Transform.SetParent(holder.Transform, true);
        Assert.Equal(18.5f, Hit(), 3);
        holder.Transform.Position = new Vec3(5, 0, -5);
        // The child follows its parent by -5, from 20 to 15, and 15 - 1.5 = 13.5. Only the parent
        // was touched, so the child's shape must react to that.
        Assert.Equal(13.5f, Hit(), 3);
        holder.Transform.LocalScale = new Vec3(1, 1, 2);
        Assert.Equal(32f, Hit(), 3);   // the child doubles along z: its centre moves to 35, its half depth to 3
        box.Transform.Position = new Vec3(0, 5, 10);
        // The box is now 5 above the ray.
        Assert.Equal(-1f, Hit());
    }

    [Fact]
    public void DefaultMaskExcludesIgnoreRaycastAndMaxDistanceLimits()
    {
        using var s = new PhysicsScene();
        s.Box("Ignored", new Vec3(0, 0, 2)).Layer = Layers.IgnoreRaycast;
        s.Box("Far", new Vec3(0, 0, 8));
        Assert.True(Physics.Raycast(Vec3.Zero, Vec3.Forward, out var hit));
        Assert.Equal("Far", hit.Collider.SceneObject.Name);
        // The near face of "Far" is at 7.5, just beyond the limit of 7.
        Assert.False(Physics.Raycast(Vec3.Zero, Vec3.Forward, 7f));
        Assert.False(Physics.Raycast(Vec3.Zero, Vec3.Back));
        // A zero direction gives no hit.
        Assert.False(Physics.Raycast(Vec3.Zero, Vec3.Zero, out _));
    }

    public enum Shape { Sphere, Box, TurnedBox, CapsuleAlong, CapsuleAcross }

    /// <summary>A ray along +z from the origin at a shape centred on (0, 0, 5); with a radius it is a sphere cast.</summary>
    [Theory]
    [InlineData(Shape.Sphere, 0f, 4.5f, 4.5f, 0f, 0f, -1f)]
    [InlineData(Shape.Sphere, 0.5f, 4f, 4.5f, 0f, 0f, -1f)]
    [InlineData(Shape.Box, 0f, 4.5f, 4.5f, 0f, 0f, -1f)]
    [InlineData(Shape.Box, 0.5f, 4f, 4.5f, 0f, 0f, -1f)]
    [InlineData(Shape.TurnedBox, 0f, 4.2929f, 4.2929f, 0f, 0f, -1f)]
    [InlineData(Shape.CapsuleAlong, 0f, 4f, 4f, 0f, 0f, -1f)]
    [InlineData(Shape.CapsuleAcross, 0f, 4.5f, 4.5f, 0f, 0f, -1f)]
    [InlineData(Shape.CapsuleAcross, 0.25f, 4.25f, 4.5f, 0f, 0f, -1f)]
    public void CastsReportDistancePointAndNormal(Shape shape, float radius, float distance, float pointZ, float nx, float ny, float nz)
    {
        using var s = new PhysicsScene();
        var at = new Vec3(0, 0, 5);
        switch (shape)
        {
            case Shape.Sphere: s.Sphere("S", at); break;
            case Shape.Box: s.Box("S", at); break;
            // Turned by 45 degrees, the box points an edge at the ray. Half the diagonal is 0.5 *
            // √2 = 0.7071, so the hit is at 5 - 0.7071 = 4.2929.
            case Shape.TurnedBox: s.Box("S", at).Transform.Rotation = Quat.Euler(0, 45, 0); break;
            // Height includes the round ends: a height of 2 puts the tip 1 before the centre, at
            // 4. Lying across the ray, only the radius counts, which gives 4.5.
            case Shape.CapsuleAlong: s.Capsule("S", at, 0.5f, 2f, CapsuleDirection.Z); break;
            case Shape.CapsuleAcross: s.Capsule("S", at, 0.5f, 3f, CapsuleDirection.X); break;
        }
        bool ok = radius > 0f
            ? Physics.SphereCast(Vec3.Zero, radius, Vec3.Forward, out var hit)
            : Physics.Raycast(Vec3.Zero, Vec3.Forward, out hit);
        Assert.True(ok);
        // For a sphere cast the distance is how far the centre travels, while the point is where
        // the surfaces touch. With radius 0.5 against the unit box these are 4 and 4.5.
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(pointZ, hit.Point.Z, 3);
        // Two faces meet at the edge, with normals of about (±0.707, 0, -0.707). Either is
        // accepted, so the sign of X is left open.
        if (shape == Shape.TurnedBox) Assert.True(hit.Normal.Z < -0.7f && MathF.Abs(hit.Normal.X) > 0.7f, $"edge-on normal {hit.Normal}");
        else Near(new Vec3(nx, ny, nz), hit.Normal);
    }

    [Fact]
    public void SphereCastGrazesABoxEdgeAndSkipsWhatItStartsIn()
    {
        using var s = new PhysicsScene();
        s.Box("Edge", new Vec3(0.9f, 0, 5));
        // The cast starts inside this sphere, so it must be skipped rather than reported at
        // distance 0.
        s.Sphere("Around", Vec3.Zero, 0.3f);
        // Box face at x = 0.4, sphere centre passes at x = 0: contact when the edge (0.4, z = 4.5) is 0.5 away.
        Assert.True(Physics.SphereCast(Vec3.Zero, 0.5f, Vec3.Forward, out var hit));
        Assert.Equal("Edge", hit.Collider.SceneObject.Name);
        // The edge is 0.4 to the side, so at contact the centre is √(0.5² - 0.4²) = 0.3 short of
        // it: 4.5 - 0.3 = 4.2.
        Assert.Equal(4.2f, hit.Distance, 3);
        Near(new Vec3(0.4f, 0, 4.5f), hit.Point);
        Assert.False(Physics.Raycast(new Vec3(0.9f, 0, 5), Vec3.Up, out _)); // from inside the box
    }

    [Fact]
    public void EqualDistancesGoToTheFirstRegistered()
    {
        using var s = new PhysicsScene();
        var first = s.Box("First", new Vec3(0, 0, 5));
        // Both boxes fill the same space, so their distances tie and registration order alone
        // decides.
        s.Box("Second", new Vec3(0, 0, 5));
        Assert.True(Physics.Raycast(Vec3.Zero, Vec3.Forward, out var hit));
        Assert.Same(first.GetComponent<BoxCollider>(), hit.Collider);

        first.GetComponent<BoxCollider>()!.Enabled = false;
        first.GetComponent<BoxCollider>()!.Enabled = true; // registered again, now after Second
        Assert.True(Physics.Raycast(Vec3.Zero, Vec3.Forward, out hit));
        Assert.Equal("Second", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void OverlapSphereListsTouchingCollidersInRegistrationOrder()
    {
        using var s = new PhysicsScene();
        s.Box("A", new Vec3(1.2f, 0, 0));
        s.Sphere("B", new Vec3(-1.4f, 0, 0));
        s.Capsule("C", new Vec3(0, 2.5f, 0), 0.5f, 2f, CapsuleDirection.Y); // lowest point 1.5 away
        s.Box("T", Vec3.Zero).GetComponent<BoxCollider>()!.IsTrigger = true;
        var found = new List<Collider>();
        // The near face of A is 0.7 away and B's surface 0.9, both within 1. C is out of reach,
        // and T holds the centre but is a trigger, which is left out by default.
        Assert.Equal(2, Physics.OverlapSphere(Vec3.Zero, 1f, found));
        Assert.Equal(new[] { "A", "B" }, found.Select(c => c.SceneObject.Name));
        // A radius of 1.6 also reaches C at 1.5, and Collide lets T in, which makes four.
        Assert.Equal(4, Physics.OverlapSphere(Vec3.Zero, 1.6f, found, Layers.AllMask, QueryTriggers.Collide));
    }
}
