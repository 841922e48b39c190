namespace Torvan;

/// <summary>The circuit-race manager; no scene of this game carries one, so <see cref="Instance"/> reads null.</summary>
public class RacingManager : Behaviour
{
    [ThreadStatic] private static RacingManager? instance;
    public Track? track;

    public static RacingManager? Instance => instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>A circuit's branch graph, built once by the level root's initialisation.</summary>
public class Track : Behaviour
{
    public bool IsBuilt { get; private set; }

    public void Build() => IsBuilt = true;
}

/// <summary>The simple car model of the kit: inputs clamped, no forces yet.</summary>
public class VehiclePhysicsSimple : Behaviour
{
    private float throttle;
    private float steering;

    public float Throttle { get => throttle; set => throttle = MathX.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f); }
    public float Steering { get => steering; set => steering = MathX.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f); }

    public void AccumForces(float dt, out Vec3 force, out Vec3 torque)
    {
        force = Vec3.Zero;
        torque = Vec3.Zero;
    }

    private void ResetPhysics() { }
}
