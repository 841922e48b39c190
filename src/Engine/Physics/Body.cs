namespace Engine;

/// <summary>How AddForce and AddTorque treat their argument.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the step, scaled by 1/mass.</summary>
    Force,
    /// <summary>Continuous acceleration over the step; mass is ignored.</summary>
    Acceleration,
    /// <summary>Instant change of momentum, scaled by 1/mass.</summary>
    Impulse,
    /// <summary>Instant change of velocity; mass is ignored.</summary>
    VelocityChange,
}

/// <summary>Axes on which a body may not move or turn (world axes).</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A rigid body: moves its object under forces, gravity and contacts. Colliders on the object and its descendants
/// (up to the next body) move with it. The centre of mass is the object's position unless
/// <see cref="CenterOfMass"/> moves it; the body turns about that centre and <see cref="Velocity"/> is the centre's.
/// </summary>
public sealed class Body : Behaviour
{
    [Content] private float mass = 1f;
    public bool UseGravity = true;
    /// <summary>Moved only by code (transform or Position writes); pushes dynamic bodies like an infinite mass.</summary>
    public bool IsKinematic;
    public BodyConstraints Constraints;
    /// <summary>
    /// Contacts of this body push at their points, turn it and grip by the colliders' friction and bounciness
    /// (off: contacts push through the centre only, without friction or spin).
    /// </summary>
    public bool AngularContacts;
    /// <summary>Linear damping per second.</summary>
    public float Drag;
    /// <summary>Angular damping per second.</summary>
    public float AngularDrag = 0.05f;

    // Runtime state.
    internal PhysicsWorld? world;
    internal Vec3 velocity, angularVelocity;
    internal Vec3 force, acceleration, torque, angularAcceleration;
    internal Vec3 position;
    internal Quat rotation = Quat.Identity;
    internal bool poseDirty;
    private Vec3 inertia = Vec3.One;
    private bool inertiaValid;
    private bool inertiaSet;
    private Vec3 centerOfMass;

    /// <summary>
    /// Mass; +infinity makes the body immovable by forces, impulses, gravity and contacts (velocity changes and
    /// accelerations still apply). Non-positive values are refused.
    /// </summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (float.IsNaN(value) || value <= 0f)
            {
                Log.Warn($"Body.Mass: {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} refused on '{owner?.Name}'; the mass must be positive");
                return;
            }
            mass = value;
            inertiaValid = false;
        }
    }

    internal float InverseMass => float.IsPositiveInfinity(mass) ? 0f : 1f / mass;

    /// <summary>Whether contacts and forces move this body.</summary>
    internal bool IsDynamic => !IsKinematic;

    public Vec3 Velocity
    {
        get => velocity;
        set { if (Finite(value, "Velocity")) velocity = value; }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vec3 AngularVelocity
    {
        get => angularVelocity;
        set { if (Finite(value, "AngularVelocity")) angularVelocity = value; }
    }

    /// <summary>World position; writing it teleports the body (no sweep, velocity kept).</summary>
    public Vec3 Position
    {
        get => owner is null ? position : Transform.Position;
        set { if (Finite(value, "Position") && owner is not null) { Transform.Position = value; position = value; } }
    }

    /// <summary>World rotation; writing it teleports the body.</summary>
    public Quat Rotation
    {
        get => owner is null ? rotation : Transform.Rotation;
        set { if (owner is not null) { Transform.Rotation = value; rotation = Transform.Rotation; } }
    }

    /// <summary>
    /// Diagonal inertia in the body's local axes, from its colliders (each weighted by its volume) unless set. A set
    /// value (finite, every axis above 0) is kept until <see cref="ResetInertia"/>.
    /// </summary>
    public Vec3 Inertia
    {
        get
        {
            if (!inertiaValid) ComputeInertia();
            return inertia;
        }
        set
        {
            if (!value.IsFinite || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            {
                Log.Warn($"Body.Inertia: {value} refused on '{owner?.Name}'; every axis must be finite and above 0");
                return;
            }
            inertia = value;
            inertiaSet = true;
            inertiaValid = true;
        }
    }

    /// <summary>Goes back to the inertia computed from the colliders.</summary>
    public void ResetInertia()
    {
        inertiaSet = false;
        inertiaValid = false;
    }

    internal void InvalidateInertia()
    {
        if (!inertiaSet) inertiaValid = false;
    }

    /// <summary>
    /// The centre of mass in the body's local space (zero: the object's position). Moving it leaves
    /// <see cref="Inertia"/> as it is; non-finite values are refused.
    /// </summary>
    public Vec3 CenterOfMass
    {
        get => centerOfMass;
        set { if (Finite(value, "CenterOfMass")) centerOfMass = value; }
    }

    /// <summary>Puts the centre of mass back at the object's position.</summary>
    public void ResetCenterOfMass() => centerOfMass = Vec3.Zero;

    /// <summary>The centre of mass in world space.</summary>
    public Vec3 WorldCenterOfMass => owner is null ? position + rotation * centerOfMass : Transform.Position + Transform.Rotation * centerOfMass;

    /// <summary>The world velocity of a world point moving with the body.</summary>
    public Vec3 GetPointVelocity(Vec3 worldPoint) => velocity + Vec3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    public void AddForce(Vec3 f, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(f, "AddForce")) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: acceleration += f; break;
            case ForceMode.Impulse: if (!IsKinematic) velocity += f * InverseMass; break;
            case ForceMode.VelocityChange: if (!IsKinematic) velocity += f; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vec3(x, y, z), mode);

    /// <summary>A force applied at a world point: the force itself plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vec3 f, Vec3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (owner is null || !Finite(f, "AddForceAtPosition") || !Finite(worldPoint, "AddForceAtPosition")) return;
        AddForce(f, mode);
        AddTorque(Vec3.Cross(worldPoint - WorldCenterOfMass, f), mode);
    }

    /// <summary>Torque about the world axes through the centre of mass.</summary>
    public void AddTorque(Vec3 t, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(t, "AddTorque")) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: angularAcceleration += t; break;
            case ForceMode.Impulse: if (!IsKinematic) angularVelocity += ApplyInverseInertia(t); break;
            case ForceMode.VelocityChange: if (!IsKinematic) angularVelocity += t; break;
        }
    }

    /// <summary>
    /// Pushes away from <paramref name="point"/> with force × (1 − d/radius), d being the distance to the nearest
    /// point of the body's colliders (0 inside). The push runs from the point lowered by <paramref name="upwards"/>
    /// to the body's centre, or straight up when they coincide. Nothing applies beyond the radius.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vec3 point, float radius, float upwards = 0f, ForceMode mode = ForceMode.Force)
    {
        if (owner is null || destroyed) return;
        if (!float.IsFinite(explosionForce) || !float.IsFinite(radius) || !float.IsFinite(upwards) || !Finite(point, "AddExplosionForce")) return;
        float d = DistanceToColliders(point);
        if (d > radius || radius <= 0f && d > 0f) return;
        float scale = radius > 0f ? 1f - d / radius : 1f;
        Vec3 centre = WorldCenterOfMass;
        Vec3 from = point - Vec3.Up * upwards;
        Vec3 dir = (centre - from).Normalized;
        if (dir.SqrMagnitude == 0f) dir = Vec3.Up;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>Distance from a point to the nearest collider of this body (to its position when it has none).</summary>
    internal float DistanceToColliders(Vec3 point)
    {
        float best = float.PositiveInfinity;
        var w = world ?? owner.World.Context.Physics;
        var list = w.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!ReferenceEquals(PhysicsWorld.FindBody(c), this)) continue;
            float d = Vec3.Distance(c.ClosestPoint(point), point);
            if (d < best) best = d;
        }
        return float.IsPositiveInfinity(best) ? Vec3.Distance(Transform.Position, point) : best;
    }

    /// <summary>Turns a world torque (or angular impulse) into an angular velocity change.</summary>
    internal Vec3 ApplyInverseInertia(Vec3 t)
    {
        if (float.IsPositiveInfinity(mass)) return Vec3.Zero;
        Vec3 i = Inertia;
        Quat r = owner is null ? rotation : Transform.Rotation;
        Vec3 local = Quat.Inverse(r) * t;
        local = new Vec3(Div(local.X, i.X), Div(local.Y, i.Y), Div(local.Z, i.Z));
        return r * local;
    }

    private static float Div(float a, float b) => b > 1e-12f ? a / b : 0f;

    private void ComputeInertia()
    {
        inertiaValid = true;
        if (float.IsPositiveInfinity(mass)) { inertia = Vec3.One * float.PositiveInfinity; return; }
        if (owner is null) { inertia = Vec3.One * (mass / 6f); return; }
        var w = world ?? owner.World.Context.Physics;
        var list = w.colliders;
        float totalVolume = 0f;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(PhysicsWorld.FindBody(list[i]), this) && !list[i].IsTrigger) totalVolume += MathF.Max(list[i].Volume(), 1e-9f);
        if (totalVolume <= 0f)
        {
            inertia = Vec3.One * (mass / 6f);
            return;
        }
        Vec3 sum = Vec3.Zero;
        Quat toBody = Quat.Inverse(Transform.Rotation);
        Vec3 origin = Transform.Position;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!ReferenceEquals(PhysicsWorld.FindBody(c), this) || c.IsTrigger) continue;
            float m = mass * MathF.Max(c.Volume(), 1e-9f) / totalVolume;
            Vec3 own = c.UnitInertia() * m;
            // Rotate the collider's diagonal into body axes (diagonal part only).
            Quat rel = toBody * c.Transform.Rotation;
            Vec3 ax = rel * Vec3.Right, ay = rel * Vec3.Up, az = rel * Vec3.Forward;
            Vec3 rotated = new(
                ax.X * ax.X * own.X + ay.X * ay.X * own.Y + az.X * az.X * own.Z,
                ax.Y * ax.Y * own.X + ay.Y * ay.Y * own.Y + az.Y * az.Y * own.Z,
                ax.Z * ax.Z * own.X + ay.Z * ay.Z * own.Y + az.Z * az.Z * own.Z);
            c.ComputeShape(out var s);
            Vec3 d = toBody * (s.Center - origin);
            sum += rotated + new Vec3(d.Y * d.Y + d.Z * d.Z, d.X * d.X + d.Z * d.Z, d.X * d.X + d.Y * d.Y) * m;
        }
        inertia = sum;
    }

    private bool Finite(Vec3 v, string what)
    {
        if (v.IsFinite) return true;
        Log.Warn($"Body.{what}: non-finite value refused on '{owner?.Name}'");
        return false;
    }

    internal override void EngineActivated() => owner.World.Context.Physics.AddBody(this);
    internal override void EngineDeactivated() => world?.RemoveBody(this);
    internal override void EngineDestroyed() => world?.RemoveBody(this);
}
