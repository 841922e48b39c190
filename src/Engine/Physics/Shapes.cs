using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Collider shape kinds; the index into the shape-pair table.</summary>
internal enum ShapeKind { Sphere = 0, Capsule = 1, Box = 2 }

/// <summary>A collider's shape placed in the world for one step (or one query).</summary>
internal struct WorldShape
{
    public const int KindCount = 3;

    public ShapeKind Kind;
    /// <summary>World centre of the shape.</summary>
    public Vec3 Center;
    /// <summary>World directions of the shape's local axes (boxes).</summary>
    public Vec3 AxisX, AxisY, AxisZ;
    /// <summary>Half sizes along the local axes (boxes).</summary>
    public Vec3 HalfExtents;
    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;
    /// <summary>Ends of a capsule's inner segment (both equal the centre for a sphere).</summary>
    public Vec3 P0, P1;
    public Bounds Bounds;

    public readonly Vec3 Axis(int i) => i == 0 ? AxisX : (i == 1 ? AxisY : AxisZ);

    /// <summary>World point to box-local coordinates.</summary>
    public readonly Vec3 ToLocal(Vec3 p)
    {
        Vec3 d = p - Center;
        return new Vec3(Vec3.Dot(d, AxisX), Vec3.Dot(d, AxisY), Vec3.Dot(d, AxisZ));
    }

    public readonly Vec3 ToWorld(Vec3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
    public readonly Vec3 DirToLocal(Vec3 d) => new(Vec3.Dot(d, AxisX), Vec3.Dot(d, AxisY), Vec3.Dot(d, AxisZ));

    public static WorldShape Sphere(Vec3 c, float r)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = c, Radius = r, P0 = c, P1 = c, AxisX = Vec3.Right, AxisY = Vec3.Up, AxisZ = Vec3.Forward };
        s.Bounds = new Bounds(c, new Vec3(2 * r, 2 * r, 2 * r));
        return s;
    }

    public static WorldShape Capsule(Vec3 p0, Vec3 p1, float r)
    {
        var s = new WorldShape { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, Radius = r, P0 = p0, P1 = p1, AxisX = Vec3.Right, AxisY = Vec3.Up, AxisZ = Vec3.Forward };
        var b = new Bounds { Center = s.Center, Extents = Vec3.Zero };
        b.SetMinMax(Vec3.Min(p0, p1) - new Vec3(r, r, r), Vec3.Max(p0, p1) + new Vec3(r, r, r));
        s.Bounds = b;
        return s;
    }

    public static WorldShape Box(Vec3 c, Quat rot, Vec3 half)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = c, HalfExtents = half };
        s.AxisX = rot * Vec3.Right;
        s.AxisY = rot * Vec3.Up;
        s.AxisZ = rot * Vec3.Forward;
        Vec3 ext = new(
            MathF.Abs(s.AxisX.X) * half.X + MathF.Abs(s.AxisY.X) * half.Y + MathF.Abs(s.AxisZ.X) * half.Z,
            MathF.Abs(s.AxisX.Y) * half.X + MathF.Abs(s.AxisY.Y) * half.Y + MathF.Abs(s.AxisZ.Y) * half.Z,
            MathF.Abs(s.AxisX.Z) * half.X + MathF.Abs(s.AxisY.Z) * half.Y + MathF.Abs(s.AxisZ.Z) * half.Z);
        s.Bounds = new Bounds { Center = c, Extents = ext };
        s.P0 = c; s.P1 = c;
        return s;
    }

    /// <summary>Nearest point of the solid shape to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vec3 ClosestPoint(Vec3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                Vec3 l = ToLocal(p);
                l = new Vec3(MathX.Clamp(l.X, -HalfExtents.X, HalfExtents.X), MathX.Clamp(l.Y, -HalfExtents.Y, HalfExtents.Y), MathX.Clamp(l.Z, -HalfExtents.Z, HalfExtents.Z));
                return ToWorld(l);
            }
            default:
            {
                Vec3 c = Geometry.ClosestOnSegment(p, P0, P1, out _);
                Vec3 d = p - c;
                float m = d.Magnitude;
                return m <= Radius ? p : c + d * (Radius / m);
            }
        }
    }
}

/// <summary>One point of a narrow-phase result.</summary>
internal struct ManifoldPoint
{
    public Vec3 Position;
    public float Depth;
}

[InlineArray(Manifold.MaxPoints)]
internal struct ManifoldPoints
{
    private ManifoldPoint element;
}

/// <summary>How two shapes touch: a normal pointing from the second shape to the first, and up to four points, deepest first.</summary>
internal struct Manifold
{
    public const int MaxPoints = 4;

    public Vec3 Normal;
    /// <summary>Penetration along the normal used to push the shapes apart.</summary>
    public float Depth;
    public int Count;
    /// <summary>Set by the caller when only the normal and depth are wanted.</summary>
    public bool SkipPoints;
    public ManifoldPoints Points;

    /// <summary>Inserts a point keeping the deepest first; the shallowest drops out when full.</summary>
    public void Add(Vec3 position, float depth)
    {
        int i = Count < MaxPoints ? Count : MaxPoints - 1;
        if (Count == MaxPoints && depth <= Points[i].Depth) return;
        while (i > 0 && Points[i - 1].Depth < depth)
        {
            Points[i] = Points[i - 1];
            i--;
        }
        Points[i] = new ManifoldPoint { Position = position, Depth = depth };
        if (Count < MaxPoints) Count++;
    }

    /// <summary>Swaps the roles of the two shapes.</summary>
    public void Flip() => Normal = -Normal;
}
