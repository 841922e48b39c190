namespace Engine.Tests.PhysicsTests;

public class ContactTests
{
    /// <summary>Box A slides +x into resting box B; both have bodies and no gravity.</summary>
    private static (PhysicsScene s, SceneObject a, SceneObject b, Recorder ra, Recorder rb) HeadOn()
    {
        var s = new PhysicsScene();
        var a = s.Box("A", new Vec3(0, 0, 0), body: true);
        var b = s.Box("B", new Vec3(1.3f, 0, 0), body: true);
        a.GetComponent<Body>()!.Velocity = new Vec3(6, 0, 0);
        return (s, a, b, s.Record(a), s.Record(b));
    }

    [Fact]
    public void HeadOnHitReportsOpposedNormalsAfterTheSolveWithThePreContactVelocity()
    {
        var (s, a, b, ra, rb) = HeadOn();
        using var _ = s;
        s.Run(10);

        var ca = Assert.Single(ra.Contacts);
        var cb = Assert.Single(rb.Contacts);
        Assert.True(cb.Normal.X > 0.9f, $"B's normal {cb.Normal}");
        Assert.True(ca.Normal.X < -0.9f, $"A's normal {ca.Normal}");
        Assert.Same(b.GetComponent<BoxCollider>(), ca.Other);
        Assert.Same(a, cb.OtherObject);
        Assert.Equal(ca.Step, cb.Step);

        // Stored at the end of that step's callback: the velocity before the contact.
        Assert.Equal(6f, ca.VelocityBeforeStep.X, 3);
        Assert.Equal(-6f, ca.RelativeVelocity.X, 3);
        Assert.Equal(6f, cb.RelativeVelocity.X, 3);
        // Inside the callback the solve has already run: equal masses share the momentum.
        Assert.Equal(3f, ca.VelocityInCallback.X, 2);
        Assert.Equal(3f, cb.VelocityInCallback.X, 2);
    }

    [Fact]
    public void OneReportPerBeginWhileTouchingAndAgainAfterSeparating()
    {
        var (s, a, b, ra, rb) = HeadOn();
        using var _s = s;
        var bodyA = a.GetComponent<Body>()!;
        ra.OnStep = () => bodyA.AddForce(new Vec3(20, 0, 0)); // keeps A pressing on B
        s.Run(40);
        Assert.Single(ra.Contacts);
        Assert.Single(rb.Contacts);

        ra.OnStep = null;
        var bodyB = b.GetComponent<Body>()!;
        bodyA.Velocity = Vec3.Zero;
        bodyB.Velocity = Vec3.Zero;
        bodyA.Position = bodyB.Position - new Vec3(3, 0, 0);
        s.Run(2);
        bodyA.Velocity = new Vec3(10, 0, 0);
        s.Run(30);
        Assert.Equal(2, ra.Contacts.Count);
        Assert.Equal(2, rb.Contacts.Count);
    }

    [Fact]
    public void ReachesTheColliderObjectAndTheBodyObjectIncludingDisabledBehaviours()
    {
        using var s = new PhysicsScene();
        var car = World.CreateObject("Car");
        PhysicsScene.AddBody(car).Velocity = new Vec3(0, 0, 5);
        var hull = World.CreateObject("Hull", car.Transform);
        hull.AddComponent<BoxCollider>();
        var wall = s.Box("Wall", new Vec3(0, 0, 2), new Vec3(4, 4, 0.5f));
        var onCar = s.Record(car);
        var onHull = s.Record(hull);
        var onWall = s.Record(wall);
        onCar.Enabled = false;

        s.Run(20);

        Assert.Single(onCar.Contacts);
        Assert.Single(onHull.Contacts);
        Assert.Single(onWall.Contacts);
        Assert.Same(hull.GetComponent<BoxCollider>(), onWall.Contacts[0].Other);
        Assert.Same(wall, onCar.Contacts[0].OtherObject);
        // The wall has no body, so it stopped the car.
        Assert.True(car.GetComponent<Body>()!.Velocity.Z < 0.01f);
        Assert.True(car.Transform.Position.Z < 1.3f);
    }

    [Fact]
    public void PairsWithoutABodyOrOnLayersThatIgnoreEachOtherReportNothing()
    {
        using var s = new PhysicsScene();
        var w1 = s.Box("W1", Vec3.Zero);
        var w2 = s.Box("W2", new Vec3(0.5f, 0, 0));
        var mover = s.Box("Mover", new Vec3(-3, 0, 0), body: true);
        mover.Layer = 12;
        w1.Layer = 13;
        w2.Layer = 13;
        Physics.SetLayerCollision(12, 13, false);
        mover.GetComponent<Body>()!.Velocity = new Vec3(5, 0, 0);
        var r1 = s.Record(w1);
        var r2 = s.Record(w2);
        var rm = s.Record(mover);

        s.Run(60);

        Assert.Empty(r1.Contacts);
        Assert.Empty(r2.Contacts);
        Assert.Empty(rm.Contacts);
        Assert.True(mover.Transform.Position.X > 1.5f, "passed through");
        Assert.False(Physics.GetLayerCollision(13, 12));
        Assert.True(Physics.GetLayerCollision(12, 12));
    }

    /// <summary>
    /// A receiver facing along its yaw is hit by a box coming from one of its local directions. In the receiver's own
    /// frame the normal points away from the hitter: a hit on the front gives a local normal like (0.2, 0, -0.98),
    /// one on the left side a normal like (0.95, 0, 0.3).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, -1f)]     // from the front
    [InlineData(90f, 0f, 0f, 1f, 0f, 0f, -1f)]    // from the front, turned right
    [InlineData(90f, -1f, 0f, 0f, 1f, 0f, 0f)]    // from the left side, turned right
    [InlineData(-30f, 1f, 0f, 0f, -1f, 0f, 0f)]   // from the right side, turned left
    [InlineData(180f, 0f, 0f, -1f, 0f, 0f, 1f)]   // from behind, turned round
    public void NormalsReadInTheReceiversFrame(float yaw, float fromX, float fromY, float fromZ, float nx, float ny, float nz)
    {
        using var s = new PhysicsScene();
        var receiver = s.Box("Receiver", Vec3.Zero, new Vec3(1, 1, 2), body: true);
        receiver.Transform.Rotation = Quat.Euler(0, yaw, 0);
        Vec3 from = receiver.Transform.TransformDirection(new Vec3(fromX, fromY, fromZ));
        var hitter = s.Box("Hitter", from * 3f, new Vec3(0.5f, 0.5f, 0.5f), body: true);
        hitter.GetComponent<Body>()!.Velocity = -from * 8f;
        var r = s.Record(receiver);

        s.Run(30);

        var c = Assert.Single(r.Contacts);
        Vec3 local = receiver.Transform.InverseTransformDirection(c.Normal);
        Assert.True(Vec3.Dot(local, new Vec3(nx, ny, nz)) > 0.9f, $"local normal {local}");
    }

    [Fact]
    public void CallbacksRunContactsThenEntersThenExitsEachInRegistrationOrder()
    {
        using var s = new PhysicsScene();
        var zone1 = s.Box("Zone1", new Vec3(10, 0, 0), new Vec3(2, 2, 2));
        var zone2 = s.Box("Zone2", new Vec3(20, 0, 0), new Vec3(2, 2, 2));
        zone1.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone2.GetComponent<BoxCollider>()!.IsTrigger = true;
        var leaver = s.Sphere("L", new Vec3(10, 0, 0), 0.25f, body: true);
        var ground = s.Box("G", new Vec3(0, -1, 0), new Vec3(4, 1, 4));
        var p = s.Sphere("P", new Vec3(0, 3, 0), 0.5f, body: true);
        var q = s.Sphere("Q", new Vec3(20, 5, 0), 0.25f, body: true);
        var q2 = s.Sphere("Q2", new Vec3(10, 5, 0), 0.25f, body: true);
        foreach (var o in new[] { zone1, zone2, leaver, ground, p, q, q2 }) s.Record(o);
        s.Run(1);
        Assert.Equal(new[] { "Zone1:enter:L@1", "L:enter:Zone1@1" }, s.Log);
        s.Log.Clear();

        // All at once: L leaves Zone1, Q enters Zone2, Q2 enters Zone1, P lands on G.
        leaver.GetComponent<Body>()!.Position = new Vec3(14, 0, 0);
        q.GetComponent<Body>()!.Position = new Vec3(20, 0, 0);
        q2.GetComponent<Body>()!.Position = new Vec3(10, 0, 0);
        p.GetComponent<Body>()!.Position = new Vec3(0, -0.05f, 0);
        s.Run(1);

        Assert.Equal(new[]
        {
            "G:contact:P@2", "P:contact:G@2",
            "Zone1:enter:Q2@2", "Q2:enter:Zone1@2", "Zone2:enter:Q@2", "Q:enter:Zone2@2",
            "Zone1:exit:L@2", "L:exit:Zone1@2",
        }, s.Log);
    }
}
