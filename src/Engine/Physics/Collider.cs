namespace Engine;

/// <summary>
/// Base of 3D colliders. A collider takes part in the simulation while it is enabled and its object is active in the
/// hierarchy. It moves with the nearest <see cref="Body"/> on its object or an ancestor; without one it is static.
/// </summary>
public abstract class Collider : Behaviour
{
    [Content] private bool isTrigger;

    // Runtime state owned by the physics world.
    internal PhysicsWorld? world;
    internal int regSeq;
    internal int kindStamp;
    internal Body? body;
    internal WorldShape shape;

    /// <summary>A trigger reports enters and exits instead of touching solidly. Switching ends the collider's pairs.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            kindStamp++;
        }
    }

    [Content] private float friction;
    [Content] private float bounciness;

    /// <summary>
    /// Friction coefficient (finite, 0 or more) for contacts of a body with <see cref="Body.AngularContacts"/>; a
    /// pair uses the geometric mean of both. Bad values are refused.
    /// </summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warn($"Collider.Friction: {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} refused on '{owner?.Name}'; it must be finite and 0 or more");
                return;
            }
            friction = value;
        }
    }

    /// <summary>Restitution (0 to 1, clamped) for contacts of a body with <see cref="Body.AngularContacts"/>; a pair uses the larger.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = float.IsFinite(value) ? MathX.Clamp01(value) : bounciness;
    }

    /// <summary>The nearest body on this object or an ancestor, or null.</summary>
    public Body? AttachedBody => owner is null ? null : GetComponentInParent<Body>();

    /// <summary>World axis-aligned bounds, from the current transform (also while inactive).</summary>
    public Bounds Bounds
    {
        get
        {
            if (owner is null || destroyed) return default;
            ComputeShape(out var s);
            return s.Bounds;
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vec3 ClosestPoint(Vec3 point)
    {
        if (owner is null || destroyed) return point;
        if (this is MeshCollider mesh) return mesh.ClosestPointOnMesh(point);
        ComputeShape(out var s);
        return s.ClosestPoint(point);
    }

    /// <summary>
    /// Casts a ray against this collider only; a ray that starts inside misses, as the world's casts do.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (owner is null || destroyed) return false;
        Vec3 d = ray.Direction.Normalized;
        if (d.SqrMagnitude == 0f || !ray.Origin.IsFinite || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        CachedShape(out var s);
        if (!Geometry.Cast(s, ray.Origin, d, 0f, out float t, out Vec3 n) || t > maxDistance) return false;
        hit = new RaycastHit { Point = ray.Origin + d * t, Normal = n, Distance = t, Collider = this };
        return true;
    }

    private WorldShape cachedShape;
    private int cachedPose = -1;
    private Vec4 cachedParamsA, cachedParamsB;

    /// <summary>
    /// The world shape, computed again only when the pose or the collider's own values changed since the last
    /// call (queries cast many rays between two physics steps).
    /// </summary>
    internal void CachedShape(out WorldShape s)
    {
        ShapeParams(out Vec4 a, out Vec4 b);
        var t = Transform;
        // Reading the pose first makes it current, so a later change always moves the version.
        _ = t.LocalToWorldMatrix;
        if (cachedPose == t.poseVersion && a == cachedParamsA && b == cachedParamsB) { s = cachedShape; return; }
        ComputeShape(out s);
        cachedShape = s;
        cachedPose = t.poseVersion;
        cachedParamsA = a;
        cachedParamsB = b;
    }

    /// <summary>The collider's own values that shape it, packed for the shape cache's comparison.</summary>
    internal abstract void ShapeParams(out Vec4 a, out Vec4 b);

    /// <summary>Places the shape in the world from the object's transform.</summary>
    internal abstract void ComputeShape(out WorldShape s);

    /// <summary>Volume and inertia about the collider's centre along its own axes, for a mass of 1.</summary>
    internal abstract float Volume();
    internal abstract Vec3 UnitInertia();

    internal Vec3 WorldCenter(Vec3 localCenter) => Transform.TransformPoint(localCenter);

    internal Vec3 AbsScale
    {
        get
        {
            Vec3 s = Transform.LossyScale;
            return new Vec3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        }
    }

    internal override void EngineActivated() => owner.World.Context.Physics.AddCollider(this);
    internal override void EngineDeactivated() => world?.RemoveCollider(this);
    internal override void EngineDestroyed() => world?.RemoveCollider(this);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vec3 Center;
    public Vec3 Size = Vec3.One;

    internal override void ComputeShape(out WorldShape s)
    {
        Vec3 sc = AbsScale;
        Vec3 half = new(MathF.Abs(Size.X) * sc.X * 0.5f, MathF.Abs(Size.Y) * sc.Y * 0.5f, MathF.Abs(Size.Z) * sc.Z * 0.5f);
        s = WorldShape.Box(WorldCenter(Center), Transform.Rotation, half);
    }

    internal override void ShapeParams(out Vec4 a, out Vec4 b) { a = new Vec4(Center.X, Center.Y, Center.Z, 0f); b = new Vec4(Size.X, Size.Y, Size.Z, 0f); }

    internal override float Volume() => MathF.Abs(Size.X * Size.Y * Size.Z);

    internal override Vec3 UnitInertia()
    {
        float x2 = Size.X * Size.X, y2 = Size.Y * Size.Y, z2 = Size.Z * Size.Z;
        return new Vec3(y2 + z2, x2 + z2, x2 + y2) / 12f;
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    public Vec3 Center;
    public float Radius = 0.5f;

    internal override void ComputeShape(out WorldShape s)
    {
        Vec3 sc = AbsScale;
        s = WorldShape.Sphere(WorldCenter(Center), MathF.Abs(Radius) * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z)));
    }

    internal override void ShapeParams(out Vec4 a, out Vec4 b) { a = new Vec4(Center.X, Center.Y, Center.Z, Radius); b = default; }

    internal override float Volume() => 4f / 3f * MathF.PI * MathF.Abs(Radius * Radius * Radius);
    internal override Vec3 UnitInertia() { float i = 0.4f * Radius * Radius; return new Vec3(i, i, i); }
}

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> end to end (caps included) along <see cref="Direction"/>,
/// with hemispherical caps of <see cref="Radius"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vec3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public CapsuleDirection Direction = CapsuleDirection.Y;

    internal override void ComputeShape(out WorldShape s)
    {
        Vec3 sc = AbsScale;
        int ax = (int)Direction;
        float along = sc[ax];
        float across = MathF.Max(sc[(ax + 1) % 3], sc[(ax + 2) % 3]);
        float r = MathF.Abs(Radius) * across;
        float halfSeg = MathF.Max(MathF.Abs(Height) * along * 0.5f - r, 0f);
        Vec3 axisLocal = default;
        axisLocal[ax] = 1f;
        Vec3 dir = Transform.Rotation * axisLocal;
        Vec3 c = WorldCenter(Center);
        s = WorldShape.Capsule(c - dir * halfSeg, c + dir * halfSeg, r);
    }

    internal override void ShapeParams(out Vec4 a, out Vec4 b) { a = new Vec4(Center.X, Center.Y, Center.Z, Radius); b = new Vec4(Height, (float)Direction, 0f, 0f); }

    private float Segment => MathF.Max(MathF.Abs(Height) - 2f * MathF.Abs(Radius), 0f);

    internal override float Volume()
    {
        float r = MathF.Abs(Radius);
        return MathF.PI * r * r * Segment + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vec3 UnitInertia()
    {
        // A solid cylinder of the full height: close enough for a diagonal estimate.
        float r2 = Radius * Radius, h = MathF.Abs(Height);
        float axial = 0.5f * r2, across = (3f * r2 + h * h) / 12f;
        Vec3 i = new(across, across, across);
        i[(int)Direction] = axial;
        return i;
    }
}
