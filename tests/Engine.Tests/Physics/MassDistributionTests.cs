/*
 * Applies pushes, spins and torques to a unit box with a body and checks the resulting motion.
 * PhysicsScene makes its bodies without gravity, so they move only through what a test sets or
 * applies. Forces and torques show up after the next Run, while the centre of mass, inertia and
 * point velocity are read straight back without a step.
 */
namespace Engine.Tests.PhysicsTests;

using static PhysicsAsserts;

/// <summary>A body's centre of mass, set inertia and point velocities.</summary>
public class MassDistributionTests
{
    [Fact]
    public void AForceAtTheCentreOfMassMakesNoSpinButOneAtTheOriginDoes()
    {
        using var s = new PhysicsScene();
        var o = s.Box("B", Vec3.Zero, body: true);
        var b = o.GetComponent<Body>()!;
        b.CenterOfMass = new Vec3(0f, 0f, 1f);

        // The arm from the centre to this point is exactly zero, so the spin can be compared with
        // zero without a tolerance.
        b.AddForceAtPosition(new Vec3(10f, 0f, 0f), b.WorldCenterOfMass);
        s.Run(1);
        Assert.Equal(Vec3.Zero, b.AngularVelocity);
        Assert.True(b.Velocity.X > 0f);

        b.AddForceAtPosition(new Vec3(10f, 0f, 0f), o.Transform.Position);
        s.Run(1);
        // The push at the origin acts 1 m behind the centre: (0, 0, -1) x (10, 0, 0) turns about -y.
        Assert.True(b.AngularVelocity.Y < 0f, $"spin {b.AngularVelocity}");
    }

    [Fact]
    public void ASpinningBodyKeepsItsCentreOfMassInPlace()
    {
        using var s = new PhysicsScene();
        var o = s.Box("B", new Vec3(3f, 0f, 0f), body: true);
        var b = o.GetComponent<Body>()!;
        // Drag would slow the spin. The origin circles the centre at (4, 0, 0) with a radius of 1
        // m, which takes it well away from its start.
        b.AngularDrag = 0f;
        b.CenterOfMass = new Vec3(1f, 0f, 0f);
        b.AngularVelocity = new Vec3(0f, 2f, 0f);
        Vec3 centre = b.WorldCenterOfMass;
        s.Run(60);
        Near(centre, b.WorldCenterOfMass, 1e-3f);
        Assert.True(Vec3.Distance(o.Transform.Position, new Vec3(3f, 0f, 0f)) > 0.5f, "the origin swings round the centre");
    }

    [Fact]
    public void ASetInertiaGovernsTheSpinUpUntilReset()
    {
        using var s = new PhysicsScene();
        var o = s.Box("B", Vec3.Zero, body: true);
        var b = o.GetComponent<Body>()!;
        b.AngularDrag = 0f;
        Vec3 computed = b.Inertia;
        b.Inertia = new Vec3(4f, 1f, 1f);
        b.AddTorque(new Vec3(2f, 0f, 0f));
        s.Run(1);
        // Torque over inertia gives 2 / 4 = 0.5 rad/s², acting for one step; this holds only
        // because the drag is zero.
        Assert.Equal(2f / 4f * s.Step, b.AngularVelocity.X, 5);
        Assert.Equal(new Vec3(4f, 1f, 1f), b.Inertia);

        b.ResetInertia();
        Assert.Equal(computed, b.Inertia);
    }

    [Theory]
    [InlineData(float.NaN, 1f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, -1f, 1f)]
    [InlineData(1f, 1f, float.PositiveInfinity)]
    public void BadInertiaIsRefusedAndTheOldOneKept(float x, float y, float z)
    {
        using var s = new PhysicsScene();
        var b = s.Box("B", Vec3.Zero, body: true).GetComponent<Body>()!;
        Vec3 before = b.Inertia;
        // One bad component refuses the whole vector, so the valid ones beside it must not be
        // taken over either.
        b.Inertia = new Vec3(x, y, z);
        Assert.Equal(before, b.Inertia);
        b.CenterOfMass = new Vec3(float.NaN, 0f, 0f);
        Assert.Equal(Vec3.Zero, b.CenterOfMass);
    }

    /// <summary>
    /// The expected value is Velocity plus the spin crossed with the arm from the centre. Last row:
    /// the arm is (1, 0, 1) - (1, 0, 0) = (0, 0, 1), the spin (0, 1, 0) adds (1, 0, 0), and 3 + 1 =
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 2f, 0f, 1f, 0f, 0f, 0f, 0f, -2f)]
    [InlineData(3f, 1f, 1f, 1f, 0f, 1f, 4f, 0f, 0f)]
    public void PointVelocityIsTheCentresPlusTheSpinAboutTheCentre(float vx, float wy, float comX, float px, float py, float pz, float ex, float ey, float ez)
    {
        using var s = new PhysicsScene();
        var b = s.Box("B", Vec3.Zero, body: true).GetComponent<Body>()!;
        b.Velocity = new Vec3(vx, 0f, 0f);
        b.AngularVelocity = new Vec3(0f, wy, 0f);
        b.CenterOfMass = new Vec3(comX, 0f, 0f);
        Near(new Vec3(ex, ey, ez), b.GetPointVelocity(new Vec3(px, py, pz)), 1e-5f);
    }
}
