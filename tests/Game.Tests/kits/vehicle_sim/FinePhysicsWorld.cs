namespace Torvan.Tests.VehicleSim;

/// <summary>
/// A headless world for driving tests: the physics steps at 5 ms (the step in use before is restored at the end),
/// so a car's springs and tyres settle the way the tests measure them.
/// </summary>
public abstract class FinePhysicsWorld : IDisposable
{
    protected readonly HeadlessHost host = new();
    private readonly float previousStep = Time.PhysicsStep;

    protected FinePhysicsWorld() => Time.PhysicsStep = 0.005f;

    public void Dispose()
    {
        Time.PhysicsStep = previousStep;
        host.Dispose();
    }
}

/// <summary>Pedal and wheel as a test sets them, frame after frame.</summary>
public sealed class ScriptedDriver : VehicleInputs
{
    public float throttle, steering;
    public override float Throttle { get => throttle; set { } }
    public override float Steering { get => steering; set { } }
}
