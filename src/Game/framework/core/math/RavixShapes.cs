/*
 * Provides an axis-aligned box and a plane for bounds tests, clipping and reflection. A box is
 * grown from points by calling Reset and then Encapsulate, and Transform uses the same pair to
 * refit itself around its moved corners. A plane's sign convention is set by its normal:
 * GetDistanceToPoint is positive on the side the normal points to, which is the side RavixClip
 * keeps. Reflection and projection need a unit normal, so call Normalize first if its length is
 * unknown.
 */
namespace Ravix.Math;

/// <summary>Axis-aligned box by its corners.</summary>
public struct RavixBounds
{
    public RavixVector3 min, max;

    /// <summary>
    /// Takes the full size, not the half extents. Its components must not be negative, or min ends
    /// up above max.
    /// </summary>
    public RavixBounds(RavixVector3 center, RavixVector3 size)
    {
        min = center - size / 2f;
        max = center + size / 2f;
    }

    public readonly RavixVector3 center => (min + max) / 2f;
    public readonly RavixVector3 extents => (max - min) / 2f;
    public readonly RavixVector3 size => max - min;

    /// <summary>An empty box that any Encapsulate replaces.</summary>
    public void Reset()
    {
        min = new RavixVector3(float.MaxValue, float.MaxValue, float.MaxValue);
        max = new RavixVector3(-float.MaxValue, -float.MaxValue, -float.MaxValue);
    }

    /// <summary>
    /// The box b must hold at least one point: the corners of a box fresh from Reset would stretch
    /// this one over the whole float range.
    /// </summary>
    public void Encapsulate(RavixBounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    public void Encapsulate(RavixVector3 p) => Encapsulate(p.x, p.y, p.z);
    /// <summary>
    /// Each point is tested against both corners, so the first one after Reset sets both: (1, 2, 3)
    /// becomes min and max.
    /// </summary>
    public void Encapsulate(float x, float y, float z)
    {
        min = new RavixVector3(MathF.Min(min.x, x), MathF.Min(min.y, y), MathF.Min(min.z, z));
        max = new RavixVector3(MathF.Max(max.x, x), MathF.Max(max.y, y), MathF.Max(max.z, z));
    }

    /// <summary>Strict on the minimum side, so a box does not contain a box with the same minimum corner.</summary>
    public readonly bool Contains(RavixBounds other) => RavixVector3.LessAll(min, other.min) && RavixVector3.GreaterEqualAll(max, other.max);

    /// <summary>Touching boxes intersect.</summary>
    public readonly bool Intersect(RavixBounds other) => !RavixVector3.LessAny(max, other.min) && !RavixVector3.GreaterAny(min, other.max);

    /// <summary>
    /// Goes round the face at min.z and then the face at max.z in the same order, so vertices i and
    /// i + 4 differ only in z.
    /// </summary>
    public readonly RavixVector3[] GetVertices() => new[]
    {
        new RavixVector3(min.x, min.y, min.z), new RavixVector3(max.x, min.y, min.z),
        new RavixVector3(max.x, max.y, min.z), new RavixVector3(min.x, max.y, min.z),
        new RavixVector3(min.x, min.y, max.z), new RavixVector3(max.x, min.y, max.z),
        new RavixVector3(max.x, max.y, max.z), new RavixVector3(min.x, max.y, max.z),
    };

    /// <summary>Replaces the box by the box around its eight transformed corners.</summary>
    public void Transform(RavixMatrix4x4 m)
    {
        // The old corners are saved first because Reset and the loop overwrite min and max.
        RavixVector3 a = min, b = max;
        Reset();
        for (int i = 0; i < 8; i++)
        {
            // The bits of i choose min or max for x, y and z: i = 5 gives (b.x, a.y, b.z). All
            // eight corners are needed, as rotation can make a different one the extreme on each
            // axis.
            var c = new RavixVector3((i & 1) == 0 ? a.x : b.x, (i & 2) == 0 ? a.y : b.y, (i & 4) == 0 ? a.z : b.z);
            Encapsulate(m.MultiplyPoint3x4(c));
        }
    }

    public static implicit operator RavixBounds(Bounds b) => new(b.Center, b.Size);
    public static implicit operator Bounds(RavixBounds b) => new(b.center, b.size);
}

/// <summary>The points p with normal·p + distance = 0 (the normal is not normalised unless asked).</summary>
public struct RavixPlane
{
    public RavixVector3 normal;
    public float distance;

    public RavixPlane(RavixVector3 normal, float distance) { this.normal = normal; this.distance = distance; }
    /// <summary>
    /// Solves normal·point + distance = 0: normal up through (0, 3, 0) gives distance -3.
    /// </summary>
    public RavixPlane(RavixVector3 normal, RavixVector3 point) { this.normal = normal; distance = -RavixVector3.Dot(normal, point); }
    public RavixPlane(RavixVector3 p0, RavixVector3 p1, RavixVector3 p2) { normal = default; distance = 0; Set3Points(p0, p1, p2); }

    public void SetNormalAndPoint(RavixVector3 n, RavixVector3 point) { normal = n; distance = -RavixVector3.Dot(n, point); }

    /// <summary>
    /// The order of the points sets the side the normal faces: (0, 0, 0), (0, 0, 1), (1, 0, 0)
    /// gives (0, 1, 0), and swapping the last two flips it. The normal is not normalised, and
    /// points on one line give a zero normal.
    /// </summary>
    public void Set3Points(RavixVector3 p0, RavixVector3 p1, RavixVector3 p2)
    {
        normal = RavixVector3.Cross(p1 - p0, p2 - p0);
        distance = -RavixVector3.Dot(normal, p0);
    }

    /// <summary>
    /// Signed, and multiplied by the length of the normal unless that is 1. For normal up and
    /// distance -3, (0, 5, 0) gives 2, reflects to (0, 1, 0) and projects to (0, 3, 0).
    /// </summary>
    public readonly float GetDistanceToPoint(RavixVector3 p) => RavixVector3.Dot(normal, p) + distance;
    public readonly RavixVector3 ReflectPoint(RavixVector3 p) => p - normal * (2f * GetDistanceToPoint(p));
    public readonly void ReflectPoint(RavixVector3 p, out RavixVector3 r) => r = ReflectPoint(p);
    /// <summary>
    /// Directions have no position, so distance plays no part here or in ProjectVector.
    /// </summary>
    public readonly RavixVector3 ReflectVector(RavixVector3 v) => v - normal * (2f * RavixVector3.Dot(normal, v));
    public readonly void ReflectVector(RavixVector3 v, out RavixVector3 r) => r = ReflectVector(v);
    public readonly RavixVector3 ProjectPoint(RavixVector3 p) => p - normal * GetDistanceToPoint(p);
    public readonly void ProjectPoint(RavixVector3 p, out RavixVector3 r) => r = ProjectPoint(p);
    public readonly RavixVector3 ProjectVector(RavixVector3 v) => v - normal * RavixVector3.Dot(normal, v);
    public readonly void ProjectVector(RavixVector3 v, out RavixVector3 r) => r = ProjectVector(v);

    public void Normalize()
    {
        float len = normal.Normalize();
        // Dividing both parts by the same length keeps the same plane: (0, 2, 0) with -6 becomes
        // (0, 1, 0) with -3. For a normal too short to scale, len is 0 and the division is
        // skipped.
        if (len >= RavixMath.Epsilon) distance /= len;
    }
}
