/*
 * Implements a 2D float vector with the usual arithmetic, measured in degrees where angles are
 * concerned. It has two notions of equality: the operators accept a small distance between the
 * points, while Equals and GetHashCode work on exact components. It converts to Vec3 implicitly
 * with Z = 0, and back with an explicit cast that drops Z.
 */
namespace Engine;

public struct Vec2 : IEquatable<Vec2>
{
    public float X, Y;
    public Vec2(float x, float y) { X = x; Y = y; }

    public static readonly Vec2 Zero = new(0, 0);
    public static readonly Vec2 One = new(1, 1);
    public static readonly Vec2 Up = new(0, 1);
    public static readonly Vec2 Right = new(1, 0);

    public readonly float Magnitude => MathF.Sqrt(X * X + Y * Y);
    public readonly float SqrMagnitude => X * X + Y * Y;
    /// <summary>
    /// Vectors of length 1e-5 or less become Zero, which avoids dividing by a vanishing length.
    /// </summary>
    public readonly Vec2 Normalized { get { float m = Magnitude; return m > 1e-5f ? new Vec2(X / m, Y / m) : Zero; } }

    public static float Dot(Vec2 a, Vec2 b) => a.X * b.X + a.Y * b.Y;
    public static float Distance(Vec2 a, Vec2 b) => (a - b).Magnitude;
    /// <summary>
    /// Because t is clamped, the result stays between a and b: from 0 to 10, a t of 1.5 gives 10.
    /// </summary>
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) { t = MathX.Clamp01(t); return new Vec2(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t); }
    public static Vec2 Scale(Vec2 a, Vec2 b) => new(a.X * b.X, a.Y * b.Y);
    public static Vec2 Min(Vec2 a, Vec2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
    public static Vec2 Max(Vec2 a, Vec2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    public static float Angle(Vec2 a, Vec2 b)
    {
        // One square root of the product replaces two separate lengths.
        float d = MathF.Sqrt(a.SqrMagnitude * b.SqrMagnitude);
        if (d < 1e-15f) return 0f;
        // Rounding can push the cosine slightly past 1, where Acos would return NaN; hence the
        // clamp.
        return MathF.Acos(MathX.Clamp(Dot(a, b) / d, -1f, 1f)) * MathX.Rad2Deg;
    }

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator -(Vec2 a) => new(-a.X, -a.Y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.X * s, a.Y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.X * s, a.Y * s);
    public static Vec2 operator /(Vec2 a, float s) => new(a.X / s, a.Y / s);
    /// <summary>
    /// The limit is about 1e-5 squared, so points closer than 1e-5 count as equal.
    /// </summary>
    public static bool operator ==(Vec2 a, Vec2 b) => (a - b).SqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);
    public static implicit operator Vec3(Vec2 v) => new(v.X, v.Y, 0);
    public static explicit operator Vec2(Vec3 v) => new(v.X, v.Y);

    public readonly bool Equals(Vec2 o) => X.Equals(o.X) && Y.Equals(o.Y);
    public override readonly bool Equals(object? o) => o is Vec2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
    public override readonly string ToString() => FormattableString.Invariant($"({X:F2}, {Y:F2})");
}
