/*
 * Gives the physics tests a small engine, objects to put in it and a record of what they were
 * told. A test creates a PhysicsScene, places objects, attaches a Recorder with Record, calls Run
 * and then reads the results. Recorders keep their own lists and also append to the scene's one
 * Log, which shows the order of callbacks across objects. Disposing the scene disposes the engine.
 */
namespace Engine.Tests.PhysicsTests;

/// <summary>Builds small physics scenes; one physics step per frame.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly TestEngine Engine = new();
    public readonly List<string> Log = new();

    /// <summary>
    /// With the step as long as a frame, Run(n) advances n physics steps. Field initialisers run
    /// first, so the engine already exists when the step is set.
    /// </summary>
    public PhysicsScene() => Time.PhysicsStep = (float)HeadlessHost.FrameSeconds;

    public PhysicsWorld Sim => Engine.Ctx.Physics;
    public float Step => Time.PhysicsStep;
    /// <summary>
    /// Rounded because a quotient such as 2.9999 would be cut to 2 by the cast alone. Callbacks of
    /// the first step read 1.
    /// </summary>
    public long Steps => (long)Math.Round(Time.PhysicsTime / Time.PhysicsStep);

    public void Run(int steps = 1) => Engine.Step(steps);

    /// <summary>
    /// Without a size the box is a unit cube; without a body it is a fixed obstacle.
    /// </summary>
    public SceneObject Box(string name, Vec3 pos, Vec3? size = null, bool body = false)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>().Size = size ?? Vec3.One;
        if (body) AddBody(o);
        return o;
    }

    public SceneObject Sphere(string name, Vec3 pos, float radius = 0.5f, bool body = false)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = pos;
        o.AddComponent<SphereCollider>().Radius = radius;
        if (body) AddBody(o);
        return o;
    }

    public SceneObject Capsule(string name, Vec3 pos, float radius, float height, CapsuleDirection dir, bool body = false)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = pos;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = dir;
        if (body) AddBody(o);
        return o;
    }

    public static Body AddBody(SceneObject o, bool gravity = false)
    {
        var b = o.AddComponent<Body>();
        b.UseGravity = gravity;
        return b;
    }

    public Recorder Record(SceneObject o, string? label = null)
    {
        // Label and Scene are filled in before the next Run, since the callbacks use both.
        var r = o.AddComponent<Recorder>();
        r.Label = label ?? o.Name;
        r.Scene = this;
        return r;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Logs every physics callback as "label:kind:other@step".</summary>
internal sealed class Recorder : Behaviour
{
    public string Label = "";
    [NotContent] public PhysicsScene Scene = null!;
    public readonly List<ContactRecord> Contacts = new();
    public readonly List<string> Enters = new();
    public readonly List<string> Exits = new();
    /// <summary>Velocity of this object's body at the end of the last step callback.</summary>
    public Vec3 StepVelocity;
    public Action? OnStep;

    protected internal override void OnPhysicsStep()
    {
        // Read before the step is simulated and before OnStep is invoked, so a velocity set by
        // OnStep is not in StepVelocity. Without a body it stays zero.
        var b = GetComponent<Body>();
        if (b is not null) StepVelocity = b.Velocity;
        OnStep?.Invoke();
    }

    protected internal override void OnContact(Contact contact)
    {
        var b = GetComponent<Body>();
        // Only the first point's normal is kept. The body's velocity is read afresh here, after
        // the solve, and is zero when this object has no body of its own.
        Contacts.Add(new ContactRecord(contact.Other, contact.OtherObject, contact.Points[0].Normal, contact.Points.Length,
            contact.RelativeVelocity, StepVelocity, b?.Velocity ?? Vec3.Zero, Scene.Steps));
        Scene.Log.Add($"{Label}:contact:{contact.OtherObject.Name}@{Scene.Steps}");
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        // The name is that of the collider's object, so two colliders on one object add the same
        // name twice.
        Enters.Add(other.SceneObject.Name);
        Scene.Log.Add($"{Label}:enter:{other.SceneObject.Name}@{Scene.Steps}");
    }

    protected internal override void OnTriggerExited(Collider other)
    {
        Exits.Add(other.SceneObject.Name);
        Scene.Log.Add($"{Label}:exit:{other.SceneObject.Name}@{Scene.Steps}");
    }
}

/// <summary>
/// Snapshot of one OnContact call. The two velocities lie on either side of the solve: a body
/// arriving at 6 that shares its momentum with an equal mass has 6 before and 3 in the callback.
/// </summary>
internal sealed record ContactRecord(Collider Other, SceneObject OtherObject, Vec3 Normal, int PointCount,
    Vec3 RelativeVelocity, Vec3 VelocityBeforeStep, Vec3 VelocityInCallback, long Step);

internal static class PhysicsAsserts
{
    /// <summary>
    /// The tolerance bounds the length of the difference, not each component. A NaN fails, because
    /// its comparison is false.
    /// </summary>
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected}, got {actual}");
}
