/*
 * Checks colliders in the simulation: resting contacts between shape pairs, contact points,
 * bounds, the link to a body, copying from a template and allocation in steady running. Make and
 * MakeGround supply falling and static shapes for the pair test, with every ground's top at y = 0
 * so that the rest height is just the falling shape's reach below its centre. Contacts are
 * observed through the scene's recorder or through PointProbe, and both must be attached before
 * the steps run.
 */
namespace Engine.Tests.PhysicsTests;

using static PhysicsAsserts;

public class ColliderTests
{
    public enum Kind { Sphere, Box, CapsuleUp, CapsuleLying, TiltedBox }

    /// <summary>
    /// The reach below the centre follows from the sizes here: 0.5 for the sphere, box and lying
    /// capsule, 1 for the upright capsule of height 2.
    /// </summary>
    private static SceneObject Make(PhysicsScene s, Kind kind, string name, Vec3 at)
    {
        switch (kind)
        {
            case Kind.Sphere: return s.Sphere(name, at);
            case Kind.Box: return s.Box(name, at);
            case Kind.CapsuleUp: return s.Capsule(name, at, 0.5f, 2f, CapsuleDirection.Y);
            case Kind.CapsuleLying: return s.Capsule(name, at, 0.5f, 3f, CapsuleDirection.X);
            default:
                // Handles TiltedBox. Turned 45°, the unit box stands on an edge with half its
                // diagonal, 0.7071, below the centre. It stays balanced there, since the pair test
                // doesn't turn AngularContacts on.
                var o = s.Box(name, at);
                o.Transform.Rotation = Quat.Euler(0, 0, 45);
                return o;
        }
    }

    /// <summary>
    /// A shape dropped onto a static one settles with its lowest point on the other's top (y = 0). Both
    /// registration orders run, so each entry of the shape-pair table is used both ways round.
    /// </summary>
    [Theory]
    [InlineData(Kind.Sphere, Kind.Box, 0.5f)]
    [InlineData(Kind.Box, Kind.Box, 0.5f)]
    [InlineData(Kind.TiltedBox, Kind.Box, 0.7071f)]
    [InlineData(Kind.CapsuleUp, Kind.Box, 1f)]
    [InlineData(Kind.CapsuleLying, Kind.Box, 0.5f)]
    [InlineData(Kind.Sphere, Kind.Sphere, 0.5f)]
    [InlineData(Kind.Box, Kind.Sphere, 0.5f)]
    [InlineData(Kind.CapsuleUp, Kind.Sphere, 1f)]
    [InlineData(Kind.Sphere, Kind.CapsuleLying, 0.5f)]
    [InlineData(Kind.CapsuleUp, Kind.CapsuleLying, 1f)]
    [InlineData(Kind.Box, Kind.CapsuleLying, 0.5f)]
    public void DroppedShapesComeToRestOnTop(Kind falling, Kind ground, float restY)
    {
        foreach (bool groundFirst in new[] { true, false })
        {
            using var s = new PhysicsScene();
            SceneObject g = null!, f;
            // The ground is created either before or after the falling shape, which swaps the
            // order in which the two colliders register.
            if (groundFirst) g = MakeGround(s, ground);
            // Leaves a gap of 0.6, so the contact comes from a real fall and not from a starting
            // overlap.
            f = Make(s, falling, "Falling", new Vec3(0, restY + 0.6f, 0));
            PhysicsScene.AddBody(f, gravity: true);
            if (!groundFirst) g = MakeGround(s, ground);
            var r = s.Record(f);
            s.Run(120);

            float y = f.Transform.Position.Y;
            Assert.True(MathF.Abs(y - restY) < 0.02f, $"{falling} on {ground} (ground first: {groundFirst}) rests at {y}");
            // One record in 120 steps means that the contact started once and held without
            // breaking.
            var c = Assert.Single(r.Contacts);
            Assert.Same(g, c.OtherObject);
            // The normal points from the ground to the falling shape, whichever of them registered
            // first.
            Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal}");
        }
    }

    /// <summary>Static grounds whose top is at y = 0.</summary>
    private static SceneObject MakeGround(PhysicsScene s, Kind kind) => kind switch
    {
        Kind.Box => s.Box("Ground", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10)),
        Kind.Sphere => s.Sphere("Ground", new Vec3(0, -5, 0), 5f),
        _ => s.Capsule("Ground", new Vec3(0, -2, 0), 2f, 12f, CapsuleDirection.Z),
    };

    [Fact]
    public void BoxFaceContactReportsFourPointsDeepestFirst()
    {
        using var s = new PhysicsScene();
        s.Box("Ground", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10));
        // The bottom starts 0.05 inside the ground, so a single step is enough to report the
        // contact. The 1° tilt below shifts the edges by only about 0.009, which keeps all four
        // corners under the surface.
        var crate = s.Box("Crate", new Vec3(0, 0.45f, 0), new Vec3(1, 1, 1), body: true);
        crate.Transform.Rotation = Quat.Euler(1f, 0, 0); // one edge a little deeper
        var r = s.Record(crate);
        var seen = new List<(int count, float first, float last)>();
        // The list is shared with the probe and has to be set before Run, because OnContact adds
        // to it during the step.
        crate.AddComponent<PointProbe>().Seen = seen;
        s.Run(1);

        var (count, first, last) = Assert.Single(seen);
        Assert.Equal(4, count);
        // Separation is negative when shapes overlap, so the deepest point has the smallest value
        // and comes first.
        Assert.True(first <= last, "separations sorted deepest first");
        Assert.Single(r.Contacts);
    }

    private sealed class PointProbe : Behaviour
    {
        [NotContent] public List<(int, float, float)> Seen = null!;
        /// <summary>
        /// Keeps plain numbers from the contact: the point count and the separations at both ends
        /// of the list. It relies on the contact having at least one point.
        /// </summary>
        protected internal override void OnContact(Contact contact) =>
            Seen.Add((contact.Points.Length, contact.Points[0].Separation, contact.Points[^1].Separation));
    }

    [Fact]
    public void BoundsFollowTheTransformAlsoWhileInactive()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vec3(1, 2, 3), new Vec3(2, 1, 1));
        // A quarter turn about Y swaps the X and Z extents: half sizes (1, 0.5, 0.5), stretched to
        // (1, 1, 0.5) by the scale, become (0.5, 1, 1) in the world.
        box.Transform.Rotation = Quat.Euler(0, 90, 0);
        box.Transform.LocalScale = new Vec3(1, 2, 1);
        var cap = s.Capsule("Cap", new Vec3(0, 0, 0), 0.5f, 4f, CapsuleDirection.X);
        // One collider is switched off through its object and the other through Enabled; both
        // leave the simulation, yet their bounds must still answer.
        box.SetActive(false);
        cap.GetComponent<CapsuleCollider>()!.Enabled = false;

        Bounds b = box.GetComponent<BoxCollider>()!.Bounds;
        Near(new Vec3(1, 2, 3), b.Center);
        Near(new Vec3(0.5f, 1f, 1f), b.Extents);
        Bounds c = cap.GetComponent<CapsuleCollider>()!.Bounds;
        // Height 4 includes the round ends, so the capsule reaches 2 along X and its radius of 0.5
        // across.
        Near(new Vec3(2f, 0.5f, 0.5f), c.Extents);
        Assert.Equal(0, s.Sim.ColliderCount);
    }

    [Fact]
    public void AttachedBodyIsTheNearestOnTheObjectOrAnAncestor()
    {
        using var s = new PhysicsScene();
        var root = World.CreateObject("Root");
        var rootBody = root.AddComponent<Body>();
        var mid = World.CreateObject("Mid", root.Transform);
        var leaf = World.CreateObject("Leaf", mid.Transform);
        var leafCol = leaf.AddComponent<SphereCollider>();
        Assert.Same(rootBody, leafCol.AttachedBody);
        // Added after the first lookup, so AttachedBody has to notice a nearer body appearing
        // between the collider and the root.
        var midBody = mid.AddComponent<Body>();
        Assert.Same(midBody, leafCol.AttachedBody);
        Assert.Null(s.Box("Static", Vec3.Zero).GetComponent<BoxCollider>()!.AttachedBody);
    }

    [Fact]
    public void InstantiateCopiesConfigurationAndTheCopyTakesPart()
    {
        using var s = new PhysicsScene();
        var template = Templates.Create("Crate");
        var col = template.AddComponent<CapsuleCollider>();
        col.Height = 3f;
        col.Radius = 0.25f;
        col.Direction = CapsuleDirection.Z;
        col.Center = new Vec3(0, 1, 0);
        col.IsTrigger = true;
        var body = template.AddComponent<Body>();
        body.Mass = 7f;
        body.Drag = 0.5f;
        body.UseGravity = false;
        body.Constraints = BodyConstraints.FreezeRotation;

        var copy = World.Instantiate(template, new Vec3(5, 0, 0), Quat.Identity);
        var cc = copy.GetComponent<CapsuleCollider>()!;
        var cb = copy.GetComponent<Body>()!;
        Assert.Equal((3f, 0.25f, CapsuleDirection.Z, true), (cc.Height, cc.Radius, cc.Direction, cc.IsTrigger));
        Near(new Vec3(0, 1, 0), cc.Center);
        Assert.Equal((7f, 0.5f, false, BodyConstraints.FreezeRotation), (cb.Mass, cb.Drag, cb.UseGravity, cb.Constraints));
        // A count of 1 covers the copy alone: the template's own collider and body are not part of
        // the simulation.
        Assert.Equal(1, s.Sim.ColliderCount);
        Assert.Equal(1, s.Sim.BodyCount);
        // Aimed at y = 1 because the copied Center lifts the capsule by 1. Collide is needed
        // because the copied collider is a trigger, and no step runs before the ray must find it.
        Assert.True(Physics.Raycast(new Vec3(5, 1, -5), Vec3.Forward, out var hit, 20f, Layers.AllMask, QueryTriggers.Collide));
        Assert.Same(cc, hit.Collider);
    }

    [Fact]
    public void SteadyStepsDoNotAllocate()
    {
        using var s = new PhysicsScene();
        s.Box("Ground", new Vec3(0, -0.5f, 0), new Vec3(40, 1, 40));
        for (int i = 0; i < 30; i++)
        {
            // The remainder by 3 picks the shape and i / 6 is an integer division, so the 30
            // bodies form six columns of five, with each kind in its own row along Z.
            var o = i % 3 == 0 ? s.Box("B" + i, new Vec3(i % 6 - 3, 0.5f + i / 6, 0))
                : i % 3 == 1 ? s.Sphere("S" + i, new Vec3(i % 6 - 3, 0.5f + i / 6, 2))
                : s.Capsule("C" + i, new Vec3(i % 6 - 3, 1f + i / 6, 4), 0.4f, 1.6f, CapsuleDirection.Y);
            PhysicsScene.AddBody(o, gravity: true).AddTorque(new Vec3(0, 1, 0));
            s.Record(o);
        }
        for (int i = 0; i < 5; i++)
        {
            // These triggers stand in the row of spheres at z = 2, so overlaps with triggers are
            // part of the measured load as well as solid contacts.
            var t = s.Box("T" + i, new Vec3(i * 2 - 4, 1, 2), new Vec3(1.5f, 3, 1.5f));
            t.GetComponent<BoxCollider>()!.IsTrigger = true;
        }
        var w = s.Sim;
        // Four simulated seconds let the piles settle and internal storage reach its working size;
        // growth during this time is not measured.
        for (int i = 0; i < 200; i++) { w.Simulate(0.02f); w.DispatchEvents(); }

        // Simulate and DispatchEvents are measured together, so neither the solver nor the
        // delivery of contact events may allocate.
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 100; i++) { w.Simulate(0.02f); w.DispatchEvents(); } }));
    }
}
