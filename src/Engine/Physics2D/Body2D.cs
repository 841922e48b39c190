namespace Engine;

/// <summary>
/// A rotor: a body that only turns about its pivot (its object's position, held at the hinge's anchor).
/// Angles are degrees about the object's z axis, positive counter-clockwise on screen; the rotor writes its
/// angle into the object's local z rotation after each physics step. Torques and inertia use the same degree
/// units: a torque T held for a step dt changes the speed by T*dt/Inertia degrees per second.
/// </summary>
public sealed class Body2D : Behaviour
{
    /// <summary>A kinematic rotor holds whatever transform the game gives it; physics never turns it, contacts never push it.</summary>
    public bool IsKinematic;

    /// <summary>Resistance to torque and to contact impulses (at least 1e-6).</summary>
    public float Inertia = 1f;

    /// <summary>Speed loss per second: each step divides the speed by (1 + AngularDrag*dt).</summary>
    public float AngularDrag = 0.05f;

    private float angularVelocity;
    private float rotation;
    private float prevRotation;
    private float torque;
    private bool synced;
    private Quat written;
    private float tiltX, tiltY;

    internal int slot = -1;
    internal Hinge2D? hinge;

    // contact solver scratch
    internal Vec2 pivot;
    internal float invInertia;

    /// <summary>Degrees per second, positive counter-clockwise. For a kinematic rotor: the speed its transform moved at over the last step.</summary>
    public float AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Degrees, not wrapped (a rotor that turned twice reads 720). Setting it turns the object at once.</summary>
    public float Rotation
    {
        get => synced ? rotation : Transform.LocalEulerAngles.Z;
        set
        {
            if (!float.IsFinite(value)) return;
            if (!synced) Sync();
            rotation = value;
            prevRotation = value;
            Write();
        }
    }

    /// <summary>Adds a torque (degree units, see the class notes) for the next physics step.</summary>
    public void AddTorque(float t)
    {
        if (float.IsFinite(t)) torque += t;
    }

    internal float InvInertia => IsKinematic ? 0f : 1f / MathF.Max(1e-6f, Inertia);

    internal override void EngineActivated()
    {
        synced = false;
        torque = 0f;
        owner.World.Context.Physics2D.Register(this);
    }

    internal override void EngineDeactivated() => owner.World.Context.Physics2D.Unregister(this);

    /// <summary>Reads the object's rotation, keeping the unwrapped angle continuous.</summary>
    private void Sync()
    {
        var t = Transform;
        Vec3 e = t.localRotation.EulerAngles;
        tiltX = e.X;
        tiltY = e.Y;
        if (!synced) { rotation = e.Z; prevRotation = e.Z; }
        else rotation += MathX.DeltaAngle(MathX.Repeat(rotation, 360f), e.Z);
        written = t.localRotation;
        synced = true;
    }

    private void Write()
    {
        var t = Transform;
        t.LocalRotation = Quat.Euler(tiltX, tiltY, rotation);
        written = t.localRotation;
    }

    private static bool Same(Quat a, Quat b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    /// <summary>Start of a step: pick up the game's own changes, then apply torque and drag.</summary>
    internal void BeginStep(float dt)
    {
        var t = Transform;
        if (!synced || !Same(t.localRotation, written)) Sync();
        if (IsKinematic)
        {
            angularVelocity = dt > 0f ? (rotation - prevRotation) / dt : 0f;
            prevRotation = rotation;
            torque = 0f;
        }
        else
        {
            if (hinge is not null) hinge.HoldPivot();
            angularVelocity += torque * dt / MathF.Max(1e-6f, Inertia);
            torque = 0f;
            if (AngularDrag > 0f) angularVelocity /= 1f + AngularDrag * dt;
        }
        Vec3 p = t.Position;
        pivot = new Vec2(p.X, p.Y);
        invInertia = InvInertia;
    }

    /// <summary>End of a step: turn by the solved speed and write the angle into the transform.</summary>
    internal void EndStep(float dt)
    {
        if (IsKinematic) return;
        if (!float.IsFinite(angularVelocity)) angularVelocity = 0f;
        rotation += angularVelocity * dt;
        prevRotation = rotation;
        Write();
    }

    /// <summary>Changes the speed by a contact or joint impulse (degree units).</summary>
    internal void ApplyAngularImpulse(float impulse) => angularVelocity += impulse * invInertia;
}

/// <summary>A velocity servo: drives the rotor towards <see cref="MotorSpeed"/> with at most <see cref="MaxMotorTorque"/>.</summary>
public struct JointMotor2D
{
    /// <summary>Degrees per second; a positive speed turns clockwise (the angle decreases).</summary>
    public float MotorSpeed;
    public float MaxMotorTorque;
    public JointMotor2D(float motorSpeed, float maxMotorTorque) { MotorSpeed = motorSpeed; MaxMotorTorque = maxMotorTorque; }
}

/// <summary>Allowed range of a hinge's joint angle, in degrees from the angle the rotor had when the hinge became active.</summary>
public struct JointAngleLimits2D
{
    public float Min, Max;
    public JointAngleLimits2D(float min, float max) { Min = min; Max = max; }
}

/// <summary>
/// Pins the rotor on the same object to a world point and optionally drives it (motor) and bounds its angle (limits).
/// </summary>
public sealed class Hinge2D : Behaviour
{
    /// <summary>World x, y the rotor's pivot is held at.</summary>
    public Vec2 ConnectedAnchor;

    /// <summary>When set, the anchor is taken from the object's position each time the hinge becomes active.</summary>
    public bool AutoConfigureConnectedAnchor = true;

    public bool UseMotor;
    public JointMotor2D Motor;
    public bool UseLimits;
    public JointAngleLimits2D Limits;

    internal int slot = -1;
    internal Body2D? body;
    private float referenceAngle;
    private float motorChange;

    /// <summary>The rotor's angle relative to where it stood when the hinge became active.</summary>
    public float JointAngle => body is not null ? body.Rotation - referenceAngle : 0f;

    /// <summary>The rotor's speed in degrees per second, positive counter-clockwise.</summary>
    public float JointSpeed => body is not null ? body.AngularVelocity : 0f;

    public Body2D? AttachedBody => body;

    internal override void EngineActivated()
    {
        body = owner.GetComponent<Body2D>(); // may also arrive later: the rotor attaches itself when it becomes active
        if (AutoConfigureConnectedAnchor)
        {
            Vec3 p = Transform.Position;
            ConnectedAnchor = new Vec2(p.X, p.Y);
        }
        referenceAngle = body is not null ? body.Rotation : Transform.LocalEulerAngles.Z;
        owner.World.Context.Physics2D.Register(this);
    }

    internal override void EngineDeactivated()
    {
        owner.World.Context.Physics2D.Unregister(this);
        if (body is not null && ReferenceEquals(body.hinge, this)) body.hinge = null;
        body = null;
    }

    /// <summary>The rotor this hinge drives, when it is active and dynamic.</summary>
    private Body2D? Driven => body is not null && body.slot >= 0 && !body.IsKinematic ? body : null;

    internal void HoldPivot()
    {
        var t = Transform;
        Vec3 p = t.Position;
        if (p.X != ConnectedAnchor.X || p.Y != ConnectedAnchor.Y) t.Position = new Vec3(ConnectedAnchor.X, ConnectedAnchor.Y, p.Z);
    }

    /// <summary>Starts a step's motor budget: the speed change it may still give is max torque × step / inertia.</summary>
    internal void BeginMotor() => motorChange = 0f;

    /// <summary>
    /// Drives the rotor towards the motor speed. Called once before the contacts and again in each solver pass,
    /// so a motor holds its speed against a contact pushing back, never giving more than its torque allows in
    /// one step in total.
    /// </summary>
    internal void ApplyMotor(float dt)
    {
        var body = Driven;
        if (!UseMotor || body is null) return;
        float target = -Motor.MotorSpeed; // positive motor speed turns clockwise
        float maxChange = MathF.Max(0f, Motor.MaxMotorTorque) * dt / MathF.Max(1e-6f, body.Inertia);
        float total = MathX.Clamp(motorChange + target - body.AngularVelocity, -maxChange, maxChange);
        body.AngularVelocity += total - motorChange;
        motorChange = total;
    }

    /// <summary>Bounds the speed so the next integration lands inside the limits; returns true when it had to.</summary>
    internal bool ApplyLimits(float dt)
    {
        var body = Driven;
        if (!UseLimits || body is null || dt <= 0f) return false;
        float lo = MathF.Min(Limits.Min, Limits.Max), hi = MathF.Max(Limits.Min, Limits.Max);
        float angle = JointAngle;
        float w = body.AngularVelocity;
        float next = angle + w * dt;
        if (next > hi) { body.AngularVelocity = (hi - angle) / dt; return true; }
        if (next < lo) { body.AngularVelocity = (lo - angle) / dt; return true; }
        return false;
    }
}
