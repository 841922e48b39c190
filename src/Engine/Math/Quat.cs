/*
 * Creates rotations from angles, axes, directions or basis vectors, then combines, blends and
 * applies them. Most operations assume unit length, which the factories provide and Normalize
 * restores after drift. Products apply the right-hand rotation first, and Euler relies on that for
 * its z, x, y order, which EulerAngles undoes. Since q and -q are the same rotation, the blends
 * and Angle deal with the sign before using the dot product.
 */
namespace Engine;

/// <summary>Rotation quaternion. Positive angles about +Y turn forward (+Z) towards right (+X).</summary>
public struct Quat : IEquatable<Quat>
{
    public float X, Y, Z, W;
    public Quat(float x, float y, float z, float w) { X = x; Y = y; Z = z; W = w; }

    /// <summary>
    /// default(Quat) is all zeros and is not a rotation; Normalize turns it into this value.
    /// </summary>
    public static readonly Quat Identity = new(0, 0, 0, 1);

    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        Vec3 n = axis.Normalized;
        if (n.SqrMagnitude == 0f) return Identity;
        // Quaternions store half the angle: 90 degrees about +Y gives (0, 0.7071, 0, 0.7071).
        float h = degrees * MathX.Deg2Rad * 0.5f;
        float s = MathF.Sin(h);
        return new Quat(n.X * s, n.Y * s, n.Z * s, MathF.Cos(h));
    }

    /// <summary>Rotation that applies z, then x, then y, each about the parent's axes.</summary>
    public static Quat Euler(float x, float y, float z) =>
        AngleAxis(y, Vec3.Up) * AngleAxis(x, Vec3.Right) * AngleAxis(z, Vec3.Forward);

    public static Quat Euler(Vec3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles (z-x-y order) each in [0, 360).</summary>
    public readonly Vec3 EulerAngles
    {
        get
        {
            Quat q = Normalize(this);
            // Rotation matrix elements of q (column vectors).
            float m12 = 2f * (q.Y * q.Z - q.W * q.X);
            // For this order m12 is -sin(x). Rounding can push it just past 1, where Asin would
            // return NaN.
            float sx = MathX.Clamp(-m12, -1f, 1f);
            float x, y, z;
            // Away from the poles cos(x) is positive and scales both arguments of each Atan2
            // alike, so it cancels out.
            if (MathF.Abs(sx) < 0.99999f)
            {
                x = MathF.Asin(sx);
                float m02 = 2f * (q.X * q.Z + q.W * q.Y);
                float m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
                float m10 = 2f * (q.X * q.Y + q.W * q.Z);
                float m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
                y = MathF.Atan2(m02, m22);
                z = MathF.Atan2(m10, m11);
            }
            else
            {
                // Within about a quarter degree of straight up or down, y and z turn about the
                // same line and cannot be separated. z is set to 0 and y takes the whole turn.
                x = MathF.CopySign(MathF.PI / 2f, sx);
                float m20 = 2f * (q.X * q.Z - q.W * q.Y);
                float m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
                y = MathF.Atan2(-m20, m00);
                z = 0f;
            }
            return new Vec3(Wrap360(x * MathX.Rad2Deg), Wrap360(y * MathX.Rad2Deg), Wrap360(z * MathX.Rad2Deg));
        }
    }

    /// <summary>
    /// The remainder keeps its sign, so -30 needs 360 added to give 330. A tiny negative rounds to
    /// exactly 360 in that addition, and the last test brings it back to 0.
    /// </summary>
    private static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }

    public static Quat Normalize(Quat q)
    {
        float m = MathF.Sqrt(Dot(q, q));
        // Too short to hold a direction, so dividing would give noise or NaN.
        return m < 1e-12f ? Identity : new Quat(q.X / m, q.Y / m, q.Z / m, q.W / m);
    }

    public readonly Quat Normalized => Normalize(this);
    public static float Dot(Quat a, Quat b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>The true inverse (conjugate over the squared norm).</summary>
    public static Quat Inverse(Quat q)
    {
        // Dividing by the squared norm makes this right for non-unit input too: (0, 0, 0, 2) gives
        // w = 0.5.
        float n = Dot(q, q);
        if (n < 1e-20f) return Identity;
        return new Quat(-q.X / n, -q.Y / n, -q.Z / n, q.W / n);
    }

    public static float Angle(Quat a, Quat b)
    {
        // The absolute value picks the shorter way round, so results stay within 0..180. The cap
        // keeps rounding from taking Acos out of its domain.
        float d = MathF.Min(MathF.Abs(Dot(a.Normalized, b.Normalized)), 1f);
        // Angles under roughly 0.16 degrees count as 0, which RotateTowards relies on to finish.
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * MathX.Rad2Deg;
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.Up);

    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        Vec3 f = forward.Normalized;
        if (f.SqrMagnitude == 0f) return Identity;
        Vec3 r = Vec3.Cross(up, f).Normalized;
        // Up is parallel to forward, so another reference is needed: world up, or right when
        // forward is itself nearly vertical.
        if (r.SqrMagnitude == 0f) r = Vec3.Cross(MathF.Abs(f.Y) < 0.9f ? Vec3.Up : Vec3.Right, f).Normalized;
        // Needs no normalising, because f and r are perpendicular unit vectors.
        Vec3 u = Vec3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>Quaternion of the rotation whose matrix has the columns r, u, f.</summary>
    public static Quat FromBasis(Vec3 r, Vec3 u, Vec3 f)
    {
        float m00 = r.X, m10 = r.Y, m20 = r.Z;
        float m01 = u.X, m11 = u.Y, m21 = u.Z;
        float m02 = f.X, m12 = f.Y, m22 = f.Z;
        // The trace equals 4w² - 1. Each branch divides by four times a component known to be
        // large, so s stays well away from 0. The identity has trace 3, s = 4 and w = 1; a half
        // turn about X has trace -1 and takes the m00 branch with x = 1.
        float tr = m00 + m11 + m22;
        Quat q;
        if (tr > 0f)
        {
            float s = MathF.Sqrt(tr + 1f) * 2f;
            q = new Quat((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quat(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quat((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quat((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        Vec3 a = from.Normalized, b = to.Normalized;
        float d = Vec3.Dot(a, b);
        if (d >= 1f - 1e-6f) return Identity;
        // Opposite directions make both the cross product and 1 + d vanish, so a half turn about a
        // perpendicular axis is used. The second axis covers a lying along X.
        if (d <= -1f + 1e-6f)
        {
            Vec3 axis = Vec3.Cross(Vec3.Right, a);
            if (axis.SqrMagnitude < 1e-6f) axis = Vec3.Cross(Vec3.Up, a);
            return AngleAxis(180f, axis);
        }
        Vec3 c = Vec3.Cross(a, b);
        // The cross product has length sin and w is 1 + cos, whose ratio is the tangent of half
        // the angle. X to Y gives (0, 0, 1, 1), normalised to 90 degrees about Z.
        return Normalize(new Quat(c.X, c.Y, c.Z, 1f + d));
    }

    public static Quat Slerp(Quat a, Quat b, float t) => SlerpUnclamped(a, b, MathX.Clamp01(t));

    public static Quat SlerpUnclamped(Quat a, Quat b, float t)
    {
        float d = Dot(a, b);
        // Negating b keeps its rotation but makes the blend follow the shorter arc.
        if (d < 0f) { b = new Quat(-b.X, -b.Y, -b.Z, -b.W); d = -d; }
        // Nearly equal rotations make the sine below approach 0, so a normalised straight blend
        // replaces the division.
        if (d > 0.9995f) return Normalize(new Quat(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
        float th = MathF.Acos(d);
        float s = MathF.Sin(th);
        float wa = MathF.Sin((1f - t) * th) / s, wb = MathF.Sin(t * th) / s;
        return new Quat(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb);
    }

    /// <summary>
    /// Cheaper than Slerp with the same end rotations, but the turning speed varies along the way.
    /// </summary>
    public static Quat Lerp(Quat a, Quat b, float t)
    {
        t = MathX.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quat(-b.X, -b.Y, -b.Z, -b.W);
        return Normalize(new Quat(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }

    public static Quat RotateTowards(Quat from, Quat to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Also guards the division below. Otherwise a 90 degree gap with a 30 degree limit gives t
        // = 1/3, and the Min stops overshoot.
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>
    /// a * b turns a vector by b first, then by a.
    /// </summary>
    public static Quat operator *(Quat a, Quat b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y + a.Y * b.W + a.Z * b.X - a.X * b.Z,
        a.W * b.Z + a.Z * b.W + a.X * b.Y - a.Y * b.X,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    public static Vec3 operator *(Quat q, Vec3 v)
    {
        // v' = v + 2w(u x v) + 2u x (u x v)
        var u = new Vec3(q.X, q.Y, q.Z);
        // Assumes a unit q. For 90 degrees about +Y and v = +Z, t is (1.4142, 0, 0); the sum below
        // adds (1, 0, 0) and (0, 0, -1), giving +X.
        Vec3 t = 2f * Vec3.Cross(u, v);
        return v + q.W * t + Vec3.Cross(u, t);
    }

    /// <summary>
    /// Tolerant of rounding and meant for unit quaternions, whereas Equals and the hash code are
    /// exact. The dot is signed, so q and -q compare unequal here.
    /// </summary>
    public static bool operator ==(Quat a, Quat b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quat a, Quat b) => !(a == b);
    public readonly bool Equals(Quat o) => X.Equals(o.X) && Y.Equals(o.Y) && Z.Equals(o.Z) && W.Equals(o.W);
    public override readonly bool Equals(object? o) => o is Quat q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);
    public override readonly string ToString() => FormattableString.Invariant($"({X:F4}, {Y:F4}, {Z:F4}, {W:F4})");
}
