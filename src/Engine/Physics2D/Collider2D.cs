namespace Engine;

/// <summary>
/// Base of 2D colliders. A collider takes part in hit tests while it is enabled on an active object; a collider
/// under a <see cref="Body2D"/> also turns with that rotor and touches the colliders of other rotors.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Centre of the shape in the object's local x, y.</summary>
    public Vec2 Offset;

    /// <summary>Kept for content; hit tests ignore it, and trigger colliders take no part in rotor contacts.</summary>
    public bool IsTrigger;

    /// <summary>Restitution of rotor contacts, 0 (dead) to 1 (elastic); a pair uses the larger value.</summary>
    public float Bounciness;

    /// <summary>Registration number: equal depths resolve in this order.</summary>
    internal long registration;
    internal int slot = -1;

    /// <summary>The rotor this collider turns with (resolved at activation), or null for a fixed collider.</summary>
    internal Body2D? rotor;

    internal override void EngineActivated() => owner.World.Context.Physics2D.Register(this);
    internal override void EngineDeactivated() => owner.World.Context.Physics2D.Unregister(this);

    /// <summary>True when the world point lies inside or on the edge of the shape. A disabled or inactive collider contains nothing.</summary>
    public bool OverlapPoint(Vec2 worldPoint) => activated && !destroyed && Contains(worldPoint);

    internal abstract bool Contains(Vec2 worldPoint);

    /// <summary>The object's local-to-world map restricted to the x, y plane: x axis, y axis and origin.</summary>
    internal void PlaneFrame(out Vec2 ax, out Vec2 ay, out Vec2 origin)
    {
        Mat4 m = Transform.LocalToWorldMatrix;
        ax = new Vec2(m.M00, m.M10);
        ay = new Vec2(m.M01, m.M11);
        origin = new Vec2(m.M03, m.M13);
    }

    /// <summary>Depth used for hit-test ordering: the object's world z (smaller is nearer).</summary>
    internal float Depth => Transform.Position.Z;
}

/// <summary>An axis-aligned box in the object's local plane; follows the object's world scale and z rotation.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vec2 Size = Vec2.One;

    internal override bool Contains(Vec2 p)
    {
        PlaneFrame(out Vec2 ax, out Vec2 ay, out Vec2 o);
        float det = ax.X * ay.Y - ay.X * ax.Y;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det)) return false; // collapsed by a zero scale
        Vec2 d = p - o;
        // Solve ax*lx + ay*ly = d for the local point.
        float lx = (d.X * ay.Y - ay.X * d.Y) / det;
        float ly = (ax.X * d.Y - d.X * ax.Y) / det;
        float hx = MathF.Abs(Size.X) * 0.5f, hy = MathF.Abs(Size.Y) * 0.5f;
        float ex = 1e-5f * (1f + hx), ey = 1e-5f * (1f + hy);
        return MathF.Abs(lx - Offset.X) <= hx + ex && MathF.Abs(ly - Offset.Y) <= hy + ey;
    }
}

/// <summary>A circle in the object's local plane, scaled by the larger of the object's x and y world scales. Serves as a peg or a pointer tip.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    internal void WorldCircle(out Vec2 centre, out float radius)
    {
        PlaneFrame(out Vec2 ax, out Vec2 ay, out Vec2 o);
        centre = o + ax * Offset.X + ay * Offset.Y;
        radius = MathF.Abs(Radius) * MathF.Max(ax.Magnitude, ay.Magnitude);
    }

    internal override bool Contains(Vec2 p)
    {
        WorldCircle(out Vec2 c, out float r);
        return (p - c).SqrMagnitude <= r * r * (1f + 1e-5f) + 1e-10f;
    }
}
