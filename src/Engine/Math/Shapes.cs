/*
 * Provides value types for rectangles, boxes, rays and planes, with containment, overlap and
 * ray-hit tests. Rect keeps a corner and a size that may be negative, and sorts its edges when
 * they are read. Bounds keeps a centre and half-extents and derives its corners from them. Ray
 * stores a unit direction, so the distances reported by Bounds.IntersectRay and Plane.Raycast are
 * lengths along the ray. These are mutable structs, so changing a copy leaves the source as it
 * was.
 */
namespace Engine;

/// <summary>Axis-aligned rectangle from (X, Y) with a width and a height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;
    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public static Rect MinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>
    /// The edges are sorted here, so a negative size still works: X 10 with Width -4 gives XMin 6
    /// and XMax 10.
    /// </summary>
    public readonly float XMin => MathF.Min(X, X + Width);
    public readonly float XMax => MathF.Max(X, X + Width);
    public readonly float YMin => MathF.Min(Y, Y + Height);
    public readonly float YMax => MathF.Max(Y, Y + Height);
    public readonly Vec2 Center => new(X + Width / 2f, Y + Height / 2f);
    public readonly Vec2 Min => new(XMin, YMin);
    public readonly Vec2 Max => new(XMax, YMax);
    public readonly Vec2 Size => new(Width, Height);

    /// <summary>
    /// The low edges are inside and the high edges outside, so a point on the border of two
    /// adjacent rectangles falls in one of them. A rectangle of zero width or height contains no
    /// point.
    /// </summary>
    public readonly bool Contains(Vec2 p) => p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax;

    /// <summary>True when the rectangles share any point; touching edges count.</summary>
    public readonly bool Overlaps(Rect o) => o.XMax >= XMin && o.XMin <= XMax && o.YMax >= YMin && o.YMin <= YMax;

    public readonly bool Equals(Rect o) => X.Equals(o.X) && Y.Equals(o.Y) && Width.Equals(o.Width) && Height.Equals(o.Height);
    public override readonly bool Equals(object? o) => o is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"(x:{X:F2}, y:{Y:F2}, w:{Width:F2}, h:{Height:F2})");
}

/// <summary>Axis-aligned box given by its centre and half-extents.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vec3 Center, Extents;
    public Bounds(Vec3 center, Vec3 size) { Center = center; Extents = size * 0.5f; }

    public Vec3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    /// <summary>
    /// Setting one corner keeps the opposite corner in place, so both Center and Extents change.
    /// </summary>
    public Vec3 Min { readonly get => Center - Extents; set => SetMinMax(value, Max); }
    public Vec3 Max { readonly get => Center + Extents; set => SetMinMax(Min, value); }

    /// <summary>
    /// Corners 0 and 4 on an axis give extent 2 and centre 2. The arguments are not sorted: a min
    /// above max gives a negative extent, and Contains then fails for any point.
    /// </summary>
    public void SetMinMax(Vec3 min, Vec3 max) { Extents = (max - min) * 0.5f; Center = min + Extents; }
    /// <summary>
    /// A default Bounds is a point at the origin, so growing one keeps the origin inside; start
    /// from a box at the first point instead.
    /// </summary>
    public void Encapsulate(Vec3 p) => SetMinMax(Vec3.Min(Min, p), Vec3.Max(Max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.Min); Encapsulate(b.Max); }
    /// <summary>
    /// The amount is added to the full size, half on each side: 2 turns an extent of 1 into 2.
    /// </summary>
    public void Expand(float amount) => Extents += Vec3.One * (amount * 0.5f);

    public readonly bool Contains(Vec3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly bool Intersects(Bounds b) =>
        Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;

    public readonly Vec3 ClosestPoint(Vec3 p) => Vec3.Max(Min, Vec3.Min(Max, p));
    public readonly float SqrDistance(Vec3 p) => (ClosestPoint(p) - p).SqrMagnitude;

    /// <summary>Slab test; distance is 0 when the origin is inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // Starting at 0 rather than minus infinity rejects boxes behind the origin.
        float tmin = 0f, tmax = float.PositiveInfinity;
        Vec3 min = Min, max = Max;
        for (int i = 0; i < 3; i++)
        {
            float o = ray.Origin[i], d = ray.Direction[i];
            // A ray parallel to this slab never crosses its faces, so it misses unless its origin
            // already lies between them; this also avoids dividing by nearly zero.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i]) { distance = 0; return false; }
            }
            else
            {
                float t1 = (min[i] - o) / d, t2 = (max[i] - o) / d;
                // A negative direction meets the max face first, so the two are swapped to keep t1
                // as the entry.
                if (t1 > t2) (t1, t2) = (t2, t1);
                tmin = MathF.Max(tmin, t1);
                tmax = MathF.Min(tmax, t2);
                // The ray must be inside the three slabs at once: x over 2 to 4 and y over 5 to 6
                // gives tmin 5 above tmax 4, a miss.
                if (tmin > tmax) { distance = 0; return false; }
            }
        }
        distance = tmin;
        return true;
    }

    public readonly bool Equals(Bounds o) => Center.Equals(o.Center) && Extents.Equals(o.Extents);
    public override readonly bool Equals(object? o) => o is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}

public struct Ray
{
    public Vec3 Origin;
    /// <summary>
    /// Private so that it is set through the constructor or the Direction setter, which both
    /// normalise; a near-zero vector is stored as zero.
    /// </summary>
    private Vec3 direction;
    public Ray(Vec3 origin, Vec3 direction) { Origin = origin; this.direction = direction.Normalized; }
    public Vec3 Direction { readonly get => direction; set => direction = value.Normalized; }
    public readonly Vec3 GetPoint(float distance) => Origin + direction * distance;
    public override readonly string ToString() => $"Origin: {Origin}, Dir: {direction}";
}

public struct Plane
{
    public Vec3 Normal;
    public float Distance;
    /// <summary>
    /// Chosen so that GetDistanceToPoint is 0 at the given point: normal (0, 1, 0) through y = 3
    /// stores -3, and a point at y = 5 is then at distance 2.
    /// </summary>
    public Plane(Vec3 normal, Vec3 point) { Normal = normal.Normalized; Distance = -Vec3.Dot(Normal, point); }
    public Plane(Vec3 normal, float distance) { Normal = normal.Normalized; Distance = distance; }
    public readonly float GetDistanceToPoint(Vec3 p) => Vec3.Dot(Normal, p) + Distance;
    public readonly bool GetSide(Vec3 p) => GetDistanceToPoint(p) > 0f;
    /// <summary>
    /// Solves Dot(origin + direction * enter, Normal) + Distance = 0. When the plane lies behind
    /// the origin the result is false but enter still holds the negative distance; a parallel ray
    /// gives 0.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vec3.Dot(ray.Direction, Normal);
        float ndot = -Vec3.Dot(ray.Origin, Normal) - Distance;
        if (MathX.Approximately(vdot, 0f)) { enter = 0f; return false; }
        enter = ndot / vdot;
        return enter > 0f;
    }
}
