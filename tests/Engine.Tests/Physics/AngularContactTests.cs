/*
 * Exercises contact response for bodies with AngularContacts switched on: tipping onto a face,
 * sliding to a stop under friction and yawing off a wall. The floor tests get a ready scene from
 * BoxOnFloor, run a number of fixed steps, then read pose and velocity back. TiltDegrees and Yaw
 * reduce a rotation to one angle, so the assertions don't depend on which face or turn the solver
 * ended with. Every test owns its PhysicsScene and must dispose it.
 */
namespace Engine.Tests.PhysicsTests;

/// <summary>Contacts that turn and grip, for bodies that ask for them.</summary>
public class AngularContactTests
{
    /// <summary>
    /// The scene is handed back undisposed, so the caller has to wrap it in a using. The floor's
    /// top lies at y = 0, which puts the centre of a resting unit box at 0.5.
    /// </summary>
    private static (PhysicsScene s, SceneObject box, Body body) BoxOnFloor(Vec3 at, Quat rotation, float friction)
    {
        var s = new PhysicsScene();
        var floor = s.Box("Floor", new Vec3(0f, -0.5f, 0f), new Vec3(100f, 1f, 100f));
        floor.GetComponent<BoxCollider>()!.Friction = friction;
        var box = s.Box("Box", at, Vec3.One);
        box.Transform.Rotation = rotation;
        box.GetComponent<BoxCollider>()!.Friction = friction;
        var body = PhysicsScene.AddBody(box, gravity: true);
        body.AngularContacts = true;
        body.AngularDrag = 0.05f;
        return (s, box, body);
    }

    private static float TiltDegrees(SceneObject o)
    {
        Vec3 up = o.Transform.Rotation * Vec3.Up;
        Vec3 right = o.Transform.Rotation * Vec3.Right;
        Vec3 forward = o.Transform.Rotation * Vec3.Forward;
        // Whichever face is down, one of the box's axes must stand upright.
        float best = MathF.Max(MathF.Abs(up.Y), MathF.Max(MathF.Abs(right.Y), MathF.Abs(forward.Y)));
        // Rounding can leave the best axis slightly above 1, where Acos would return NaN, hence
        // the clamp.
        return MathF.Acos(MathX.Clamp(best, -1f, 1f)) * MathX.Rad2Deg;
    }

    [Fact]
    public void ABoxDroppedOnAnEdgeSettlesFlat()
    {
        // Turned 40°, the box reaches 0.5·(cos 40° + sin 40°) ≈ 0.70 below its centre, so it falls
        // about 0.5 before an edge touches.
        var (s, box, _) = BoxOnFloor(new Vec3(0f, 1.2f, 0f), Quat.Euler(0f, 0f, 40f), 0.5f);
        using (s)
        {
            s.Run(180);
            Assert.True(TiltDegrees(box) < 1f, $"tilt {TiltDegrees(box)}");
            Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
        }
    }

    [Fact]
    public void ASlidingBoxStopsWithinItsFrictionDistance()
    {
        var (s, box, body) = BoxOnFloor(new Vec3(0f, 0.5f, 0f), Quat.Identity, 0.5f);
        using (s)
        {
            // Lets the box settle into contact first, so friction acts from the start of the
            // slide.
            s.Run(20);
            float start = box.Transform.Position.X;
            body.Velocity = new Vec3(5f, body.Velocity.Y, 0f);
            s.Run(180);
            float travelled = box.Transform.Position.X - start;
            // Stopping distance v²/(2µg) with v = 5 and µ = 0.5 is about 2.55, reached after
            // roughly 1 s of the 3 s run.
            float expected = 25f / (2f * 0.5f * 9.81f);
            Assert.InRange(travelled, expected * 0.9f, expected * 1.1f);
            Assert.True(MathF.Abs(body.Velocity.X) < 0.05f);
        }
    }

    [Fact]
    public void AnOffCentreWallHitYawsTheBodyTheRightWay()
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vec3(0f, 0f, 5f), new Vec3(10f, 10f, 1f));
        var rod = s.Box("Rod", new Vec3(1.5f, 0f, 0f), new Vec3(4f, 0.5f, 0.5f));
        var body = PhysicsScene.AddBody(rod);
        body.AngularContacts = true;
        rod.Transform.Rotation = Quat.Euler(0f, 20f, 0f);
        body.Velocity = new Vec3(0f, 0f, 8f);
        float yawBefore = Yaw(rod);
        s.Run(60);
        // The leading (-x) end meets the wall first: held back there, the rod turns to lie along the wall.
        Assert.True(Yaw(rod) < yawBefore - 2f, $"yaw {Yaw(rod)} from {yawBefore}, spin {body.AngularVelocity}");
        Assert.True(body.Velocity.Z < 8f);
    }

    private static float Yaw(SceneObject o)
    {
        Vec3 along = o.Transform.Rotation * Vec3.Right;
        // Z is negated so that the angle has the sign of Quat.Euler's Y: a yaw of 20° swings right
        // towards -Z and reads as +20.
        return MathF.Atan2(-along.Z, along.X) * MathX.Rad2Deg;
    }

    [Fact]
    public void FrozenRotationGainsNoSpinFromContacts()
    {
        var (s, box, body) = BoxOnFloor(new Vec3(0f, 1.2f, 0f), Quat.Euler(0f, 0f, 40f), 0.5f);
        using (s)
        {
            body.Constraints = BodyConstraints.FreezeRotation;
            s.Run(60);
            Assert.Equal(Vec3.Zero, body.AngularVelocity);
            Assert.Equal(40f, box.Transform.Rotation.EulerAngles.Z, 1);
        }
    }

    [Fact]
    public void FrictionAndBouncinessRefuseOrClampBadValues()
    {
        using var s = new PhysicsScene();
        var c = s.Box("B", Vec3.Zero).GetComponent<BoxCollider>()!;
        c.Friction = -1f;
        // NaN is written last, so the read below also shows that it did not stick.
        c.Friction = float.NaN;
        Assert.Equal(0f, c.Friction);
        c.Bounciness = 3f;
        Assert.Equal(1f, c.Bounciness);
    }
}
