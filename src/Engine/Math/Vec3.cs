/*
 * Implements the 3D and 4D float vectors used for positions, directions and motion. Vec3 adds
 * projection, angles and the per-step movers MoveTowards and SmoothDamp; the latter carries its
 * speed between calls in a velocity owned by the caller. Near-zero lengths are caught in
 * Normalize, Project and Angle, which return zero instead of dividing. In Vec3 the == operator
 * tolerates a small distance while Equals is exact; in Vec4 both are exact.
 */
namespace Engine;

/// <summary>A 3D vector in the game's left-handed space: +X right, +Y up, +Z forward.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float X, Y, Z;
    public Vec3(float x, float y, float z) { X = x; Y = y; Z = z; }
    public Vec3(float x, float y) { X = x; Y = y; Z = 0; }

    public static readonly Vec3 Zero = new(0, 0, 0);
    public static readonly Vec3 One = new(1, 1, 1);
    public static readonly Vec3 Up = new(0, 1, 0);
    public static readonly Vec3 Down = new(0, -1, 0);
    public static readonly Vec3 Right = new(1, 0, 0);
    public static readonly Vec3 Left = new(-1, 0, 0);
    public static readonly Vec3 Forward = new(0, 0, 1);
    public static readonly Vec3 Back = new(0, 0, -1);

    /// <summary>
    /// Gives loops access by axis, 0 to 2 for X to Z, as the slab test in Bounds.IntersectRay does;
    /// other indices throw.
    /// </summary>
    public float this[int i]
    {
        readonly get => i switch { 0 => X, 1 => Y, 2 => Z, _ => throw new IndexOutOfRangeException() };
        set { switch (i) { case 0: X = value; break; case 1: Y = value; break; case 2: Z = value; break; default: throw new IndexOutOfRangeException(); } }
    }

    public readonly float Magnitude => MathF.Sqrt(X * X + Y * Y + Z * Z);
    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z;

    /// <summary>Unit vector in the same direction; zero for vectors shorter than 1e-5.</summary>
    public readonly Vec3 Normalized => Normalize(this);

    public static Vec3 Normalize(Vec3 v)
    {
        float m = v.Magnitude;
        return m > 1e-5f ? v / m : Zero;
    }

    public static float Dot(Vec3 a, Vec3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    public static Vec3 Cross(Vec3 a, Vec3 b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
    public static float Distance(Vec3 a, Vec3 b) => (a - b).Magnitude;
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    public static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));
    public static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => LerpUnclamped(a, b, MathX.Clamp01(t));
    /// <summary>
    /// A t outside 0 to 1 extrapolates along the line: from 0 to 10, a t of 1.5 gives 15.
    /// </summary>
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);
    public static Vec3 Project(Vec3 v, Vec3 onNormal)
    {
        float sq = Dot(onNormal, onNormal);
        // Dividing by the squared length means onNormal need not be a unit vector. A near-zero one
        // gives Zero, so ProjectOnPlane then returns v unchanged.
        return sq < 1e-15f ? Zero : onNormal * (Dot(v, onNormal) / sq);
    }
    public static Vec3 ProjectOnPlane(Vec3 v, Vec3 planeNormal) => v - Project(v, planeNormal);
    /// <summary>
    /// The normal must have length 1, or the result is scaled wrongly. For example (1, -1, 0)
    /// against (0, 1, 0) has dot -1 and becomes (1, 1, 0).
    /// </summary>
    public static Vec3 Reflect(Vec3 dir, Vec3 normal) => dir - 2f * Dot(normal, dir) * normal;
    /// <summary>
    /// Compares squared lengths, so the square root is taken only when the vector has to be
    /// shortened.
    /// </summary>
    public static Vec3 ClampMagnitude(Vec3 v, float max) => v.SqrMagnitude > max * max ? v.Normalized * max : v;

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        Vec3 d = target - current;
        float m = d.Magnitude;
        // Returning the target itself ends the motion exactly, with no overshoot. The zero test
        // keeps the division below valid when maxDelta is negative.
        if (m <= maxDelta || m == 0f) return target;
        // Moves maxDelta along the unit direction: from x = 0 towards x = 10 with 3 gives x = 3.
        return current + d / m * maxDelta;
    }

    /// <summary>Unsigned angle in degrees; the dot product is clamped first, so parallel vectors give 0.</summary>
    public static float Angle(Vec3 from, Vec3 to)
    {
        // The product of the two lengths, so the inputs need not be normalised; if it is almost
        // zero there is no direction to compare and the angle is 0.
        float d = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        if (d < 1e-15f) return 0f;
        float dot = MathX.Clamp(Dot(from, to) / d, -1f, 1f);
        return MathF.Acos(dot) * MathX.Rad2Deg;
    }

    public static float SignedAngle(Vec3 from, Vec3 to, Vec3 axis)
    {
        float a = Angle(from, to);
        // The sign tells on which side of the axis the turn lies: Forward to Right about Up has
        // the cross product (0, 1, 0) and gives +90, while Right to Forward gives -90.
        return Dot(axis, Cross(from, to)) < 0f ? -a : a;
    }

    /// <summary>Critically damped approach with a maximum speed.</summary>
    public static Vec3 SmoothDamp(Vec3 current, Vec3 target, ref Vec3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A polynomial approximation of e^-x. With deltaTime 0 it is exactly 1, and neither the
        // velocity nor the position moves.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vec3 change = current - target;
        // Keeps the real target, since the next lines replace target with one pulled closer to
        // respect maxSpeed.
        Vec3 original = target;
        // Limiting the distance limits the speed: at maxSpeed 10 and smoothTime 0.5 the spring
        // sees a gap of at most 5.
        change = ClampMagnitude(change, maxSpeed * smoothTime);
        target = current - change;
        Vec3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vec3 output = target + (change + temp) * exp;
        // A positive dot product means the output has gone past the real target as seen from the
        // start, so it is set on the target.
        if (Dot(original - current, output - original) > 0f)
        {
            output = original;
            // The output now equals the target, so this makes the velocity zero and the next call
            // starts at rest.
            velocity = (output - original) / deltaTime;
        }
        return output;
    }

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3 operator -(Vec3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.X / s, a.Y / s, a.Z / s);
    /// <summary>
    /// Points closer than about 1e-5 are equal here, but may differ under Equals and GetHashCode,
    /// which dictionaries use. With a NaN component == is false, whereas Equals matches NaN with
    /// NaN.
    /// </summary>
    public static bool operator ==(Vec3 a, Vec3 b) => (a - b).SqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    public readonly bool Equals(Vec3 o) => X.Equals(o.X) && Y.Equals(o.Y) && Z.Equals(o.Z);
    public override readonly bool Equals(object? o) => o is Vec3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override readonly string ToString() => FormattableString.Invariant($"({X:F2}, {Y:F2}, {Z:F2})");
    public readonly bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z);
}

public struct Vec4 : IEquatable<Vec4>
{
    public float X, Y, Z, W;
    public Vec4(float x, float y, float z, float w) { X = x; Y = y; Z = z; W = w; }
    public static readonly Vec4 Zero = new(0, 0, 0, 0);
    public static Vec4 operator +(Vec4 a, Vec4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);
    public static Vec4 operator -(Vec4 a, Vec4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);
    public static Vec4 operator *(Vec4 a, float s) => new(a.X * s, a.Y * s, a.Z * s, a.W * s);
    public static float Dot(Vec4 a, Vec4 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
    /// <summary>
    /// W becomes 0, so a translation held in a matrix would not affect the converted vector; set W
    /// to 1 by hand for a point.
    /// </summary>
    public static implicit operator Vec4(Vec3 v) => new(v.X, v.Y, v.Z, 0);
    public static explicit operator Vec3(Vec4 v) => new(v.X, v.Y, v.Z);
    public readonly bool Equals(Vec4 o) => X.Equals(o.X) && Y.Equals(o.Y) && Z.Equals(o.Z) && W.Equals(o.W);
    public override readonly bool Equals(object? o) => o is Vec4 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);
    public static bool operator ==(Vec4 a, Vec4 b) => a.Equals(b);
    public static bool operator !=(Vec4 a, Vec4 b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"({X:F2}, {Y:F2}, {Z:F2}, {W:F2})");
}
