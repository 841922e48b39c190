/*
 * Covers how a Body turns forces, constraints, drag and direct writes into motion, and how
 * infinite mass and refused input behave. Each test builds its own PhysicsScene, sets the body up,
 * advances it with Run in steps of 1/60 s and compares the result with a value worked out by hand.
 * Impulses and velocity changes are visible on the body at once, so some tests assert before any
 * step or without one. Near and the scene helpers carry the vector comparisons and the setup.
 */
namespace Engine.Tests.PhysicsTests;

using static PhysicsAsserts;

public class BodyTests
{
    /// <summary>
    /// Force and Impulse are divided by mass, Acceleration and VelocityChange are not; Force and
    /// Acceleration are also multiplied by the 1/60 s step. With 10 units on mass 2, Force gives 10
    /// · 0.5 / 60 ≈ 0.083 and Impulse gives 5. Infinite mass has an inverse of 0, so the first pair
    /// yields nothing while the second is unchanged.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f * 0.5f / 60f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f / 60f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    [InlineData(ForceMode.Force, float.PositiveInfinity, 0f)]
    [InlineData(ForceMode.Acceleration, float.PositiveInfinity, 10f / 60f)]
    [InlineData(ForceMode.Impulse, float.PositiveInfinity, 0f)]
    [InlineData(ForceMode.VelocityChange, float.PositiveInfinity, 10f)]
    public void ForceModesScaleByInverseMassOnlyForForceAndImpulse(ForceMode mode, float mass, float expectedVx)
    {
        using var s = new PhysicsScene();
        var o = s.Box("B", Vec3.Zero, body: true);
        var b = o.GetComponent<Body>()!;
        b.Mass = mass;
        b.AddForce(new Vec3(10, 0, 0), mode);
        s.Run(1);
        Assert.Equal(expectedVx, b.Velocity.X, 4);
        // The position advances with the velocity already updated in this step, so one step moves
        // the box by the new velocity / 60 and not by the old velocity, which was zero.
        Assert.Equal(expectedVx / 60f, o.Transform.Position.X, 4);
        // Infinite mass invites products such as infinity times zero, which would show up here as
        // NaN.
        Assert.True(b.Velocity.IsFinite && o.Transform.Position.IsFinite);
    }

    [Fact]
    public void InfiniteMassIsNotPushedByContactsButTakesAVelocityChange()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vec3(2, 0, 0), body: true);
        var wallBody = wall.GetComponent<Body>()!;
        wallBody.Mass = float.PositiveInfinity;
        var ram = s.Box("Ram", Vec3.Zero, body: true);
        var ramBody = ram.GetComponent<Body>()!;
        ramBody.Mass = 1000f;
        // At 20 units/s the ram covers a third of a unit per step and closes the gap of 1 between
        // the two unit boxes in about three of the 20 steps.
        ramBody.Velocity = new Vec3(20, 0, 0);
        s.Run(20);

        Near(new Vec3(2, 0, 0), wall.Transform.Position, 0f);
        Assert.Equal(Vec3.Zero, wallBody.Velocity);
        // Two half sizes of 0.5 put the touching position at x = 1; the extra 0.01 is allowed
        // penetration.
        Assert.True(ram.Transform.Position.X < 1.01f, $"ram stopped at the wall: {ram.Transform.Position}");
        Assert.Equal(0f, ramBody.Velocity.X, 3);

        // Impulse mode scales by inverse mass, so the push, the blast at the wall's own centre and
        // the torque must all come to exactly zero.
        wallBody.AddForce(new Vec3(0, 0, 1000), ForceMode.Impulse);
        wallBody.AddExplosionForce(1e6f, new Vec3(2, 0, 0), 5f, 0f, ForceMode.Impulse);
        wallBody.AddTorque(new Vec3(0, 100, 0), ForceMode.Impulse);
        s.Run(1);
        Assert.Equal(Vec3.Zero, wallBody.Velocity);
        Assert.Equal(Vec3.Zero, wallBody.AngularVelocity);

        // VelocityChange ignores mass and is the one mode here that moves the wall: 3 units/s over
        // 6 steps gives 0.3.
        wallBody.AddForce(new Vec3(0, 0, 3), ForceMode.VelocityChange);
        s.Run(6);
        Near(new Vec3(0, 0, 3), wallBody.Velocity, 0f);
        Assert.Equal(3f * 6f / 60f, wall.Transform.Position.Z, 4);
        // Passes for infinity as well as for a huge number, but fails for NaN.
        Assert.True(wallBody.Inertia.X > 1e30f);
        Assert.True(ram.Transform.Position.IsFinite && wall.Transform.Rotation.X == 0f);
    }

    [Fact]
    public void InfiniteMassWithGravityStaysOnTheGroundWhileAFiniteOneFallsAndRests()
    {
        using var s = new PhysicsScene();
        s.Box("Ground", new Vec3(0, -0.5f, 0), new Vec3(20, 1, 20));
        // Starts exactly on the ground's top at y = 0, so any sinking or falling shows up as a
        // change from 0.5.
        var heavy = s.Box("Heavy", new Vec3(-3, 0.5f, 0));
        PhysicsScene.AddBody(heavy, gravity: true).Mass = float.PositiveInfinity;
        var crate = s.Box("Crate", new Vec3(3, 2, 0));
        PhysicsScene.AddBody(crate, gravity: true);
        var r = s.Record(crate);
        // The crate falls 1.5, which takes about 0.55 s, leaving over two of the three seconds for
        // it to rest.
        s.Run(180);

        Assert.Equal(0.5f, heavy.Transform.Position.Y, 4);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        // One decimal above would let the crate sink by almost 0.05; this narrows it to 0.02.
        Assert.True(crate.Transform.Position.Y > 0.48f);
        Assert.Single(r.Contacts); // resting does not flicker
        Assert.True(MathF.Abs(crate.GetComponent<Body>()!.Velocity.Y) < 0.2f);
    }

    [Theory]
    [InlineData(BodyConstraints.None, 1f, 1f, 1f)]
    [InlineData(BodyConstraints.FreezePositionY, 1f, 0f, 1f)]
    [InlineData(BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ, 0f, 1f, 0f)]
    [InlineData(BodyConstraints.FreezeAll, 0f, 0f, 0f)]
    public void FrozenAxesNeitherMoveNorTurn(BodyConstraints constraints, float mx, float my, float mz)
    {
        using var s = new PhysicsScene();
        var o = s.Box("B", Vec3.Zero, body: true);
        var b = o.GetComponent<Body>()!;
        b.Constraints = constraints;
        b.AngularDrag = 0f;
        b.Velocity = new Vec3(1, 1, 1);
        b.AngularVelocity = new Vec3(1, 1, 1);
        // One second at 1 unit/s moves each free axis by 1, so the expected position doubles as
        // the mask of free axes.
        s.Run(60);
        Near(new Vec3(mx, my, mz), o.Transform.Position);
        // Compares against the full FreezeRotation mask, so a row counts as frozen only when all
        // its bits are set. The rows that freeze position alone must still turn.
        bool rotFrozen = (constraints & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation;
        Assert.Equal(rotFrozen, o.Transform.Rotation == Quat.Identity);
    }

    [Fact]
    public void DragSlowsAndTorqueTurnsTheLeftHandedWay()
    {
        using var s = new PhysicsScene();
        var o = s.Box("B", Vec3.Zero, new Vec3(1, 1, 1), body: true);
        var b = o.GetComponent<Body>()!;
        b.Mass = 6f;
        b.AngularDrag = 0f;
        b.Drag = 1f;
        b.Velocity = new Vec3(0, 0, 10);
        // Unit cube of mass 6: inertia 1 about each axis, so 60 units of torque give 1 rad/s in one 1/60 s step.
        Near(new Vec3(1, 1, 1), b.Inertia);
        b.AddTorque(new Vec3(0, 60, 0));
        s.Run(1);
        Assert.Equal(1f, b.AngularVelocity.Y, 3);
        // Drag removes the fraction Drag · dt in a step: 10 · (1 - 1/60) ≈ 9.833.
        Assert.Equal(10f * (1f - 1f / 60f), b.Velocity.Z, 3);

        s.Run(89); // 1.5 s in all at 1 rad/s about +Y: forward swings towards right
        Vec3 f = o.Transform.Forward;
        // After 1.5 rad the forward vector's X is sin 1.5 ≈ 0.997, and a turn the other way would
        // make it negative.
        Assert.True(f.X > 0.95f, $"forward {f}");
    }

    [Theory]
    [InlineData(1f, -1f)]   // pushing the right side forward turns forward towards the left
    [InlineData(-1f, 1f)]   // pushing the left side forward turns it towards the right
    public void ForceAtAPointOffTheCentreAlsoTurns(float side, float expectedTurn)
    {
        using var s = new PhysicsScene();
        var o = s.Box("B", Vec3.Zero, body: true);
        var b = o.GetComponent<Body>()!;
        // The turn comes from offset × force: (0.5, 0, 0) × (0, 0, 6) = (0, -3, 0), so a push on
        // the right gives negative spin about Y. The linear part is the same as for a push through
        // the centre.
        b.AddForceAtPosition(new Vec3(0, 0, 6), new Vec3(side * 0.5f, 0, 0), ForceMode.Impulse);
        // No step has run yet: an impulse changes the velocity within the call, and with the
        // default mass of 1 it gives 6.
        Assert.Equal(6f, b.Velocity.Z, 4);
        Assert.Equal(0f, b.AngularVelocity.X, 4);
        Assert.True(MathF.Sign(b.AngularVelocity.Y) == MathF.Sign(expectedTurn), $"angular velocity {b.AngularVelocity}");
        s.Run(10);
        Assert.True(o.Transform.Forward.X * expectedTurn > 0f, $"forward {o.Transform.Forward}");
    }

    [Fact]
    public void InertiaComesFromTheCollidersIncludingChildrenOffset()
    {
        using var s = new PhysicsScene();
        var root = World.CreateObject("Root");
        // The body is added before any collider exists, so Inertia has to take in colliders that
        // arrive later.
        var body = PhysicsScene.AddBody(root);
        body.Mass = 2f;
        var left = World.CreateObject("L", root.Transform);
        left.Transform.LocalPosition = new Vec3(-1, 0, 0);
        left.AddComponent<SphereCollider>().Radius = 0.5f;
        var right = World.CreateObject("R", root.Transform);
        right.Transform.LocalPosition = new Vec3(1, 0, 0);
        right.AddComponent<SphereCollider>().Radius = 0.5f;

        // Each sphere: mass 1, 0.4·r² about its centre, plus 1·d² about axes across the offset.
        Vec3 i = body.Inertia;
        // X runs along the offset and gets only the spheres' own share, 2 · 0.4 · 0.25 = 0.2. Y
        // and Z add 2 · 1 · 1² for the distance, giving 2.2.
        Assert.Equal(0.2f, i.X, 4);
        Assert.Equal(2.2f, i.Y, 4);
        Assert.Equal(2.2f, i.Z, 4);
    }

    [Fact]
    public void TransformWritesAndTeleportsAreReadAtTheNextStep()
    {
        using var s = new PhysicsScene();
        var o = s.Box("B", Vec3.Zero, body: true);
        var b = o.GetComponent<Body>()!;
        b.Velocity = new Vec3(6, 0, 0);
        s.Run(1);
        // Overwrites the 0.1 already travelled. The next step must start from here and keep the
        // velocity, ending at x = 0.1, y = 10.
        o.Transform.Position = new Vec3(0, 10, 0);
        s.Run(1);
        Near(new Vec3(0.1f, 10, 0), o.Transform.Position);
        b.Position = new Vec3(-5, 0, 0);
        // Writing Body.Position reaches the transform straight away, without waiting for a step.
        Near(new Vec3(-5, 0, 0), o.Transform.Position);
        s.Run(1);
        Near(new Vec3(-4.9f, 0, 0), o.Transform.Position);
        Near(new Vec3(6, 0, 0), b.Velocity);
    }

    [Fact]
    public void RefusesBadInputWithoutThrowing()
    {
        using var s = new PhysicsScene();
        var b = s.Box("B", Vec3.Zero, body: true).GetComponent<Body>()!;
        // Both writes are refused, so Mass keeps its default of 1 and the log names the property.
        b.Mass = -1f;
        b.Mass = float.NaN;
        b.AddForce(new Vec3(float.NaN, 0, 0), ForceMode.VelocityChange);
        b.Velocity = new Vec3(float.PositiveInfinity, 0, 0);
        s.Run(2);
        Assert.Equal(1f, b.Mass);
        Assert.Equal(Vec3.Zero, b.Velocity);
        Assert.Contains(Log.Lines, l => l.Contains("Body.Mass"));
    }

    /// <summary>A 2×2×2 box at the origin; the explosion's distance is measured to its surface, not its centre.</summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]   // inside: full force, pushing from the point to the centre
    [InlineData(3f, 0f, 0f, 0f, 0.5f, -1f, 0f, 0f)]   // 2 from the surface with radius 4 (3 from the centre)
    [InlineData(5.01f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]   // just over 4 from the surface: beyond the radius
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f)]      // at the centre: straight up
    [InlineData(0f, 1f, 0f, 1f, 1f, 0f, 1f, 0f)]      // lowered onto the centre: straight up
    [InlineData(0f, 0f, 0f, 1f, 1f, 0f, 1f, 0f)]      // lowered below the centre: up
    [InlineData(0f, 1f, 3f, 1f, 0.5f, 0f, 0f, -1f)]   // 2 from the top edge; lowered level with the centre, 3 ahead
    public void ExplosionScalesByDistanceToTheNearestColliderPoint(float px, float py, float pz, float upwards, float scale,
        float dx, float dy, float dz)
    {
        using var s = new PhysicsScene();
        var b = s.Box("B", Vec3.Zero, new Vec3(2, 2, 2), body: true).GetComponent<Body>()!;
        // Strength falls linearly as 1 - distance / radius: 2 from the surface with radius 4
        // leaves half of 100. The upwards value lowers only the point the push comes from, so in
        // the last row the distance is taken from (0, 1, 3) but the direction from (0, 0, 3),
        // straight along -Z. When that point lands on the centre there is no direction left, and
        // up is used.
        b.AddExplosionForce(100f, new Vec3(px, py, pz), 4f, upwards, ForceMode.VelocityChange);
        Vec3 v = b.Velocity;
        Assert.Equal(100f * scale, v.Magnitude, 2);
        // A blast out of range leaves zero velocity, which has no direction to compare.
        if (scale > 0f) Assert.True(Vec3.Dot(v.Normalized, new Vec3(dx, dy, dz)) > 0.999f, $"direction {v}");
    }
}
