/*
 * Supplies the framework's scalar helpers, clip tests, vectors and quaternions, with implicit
 * conversions to and from the engine's Vec3 and Quat. Angle and AngleAxis work in degrees, while
 * the trigonometric wrappers and the angular velocity of Integrate use radians. The structs are
 * mutable: Normalize, Negate and ScaleBy change the value in place, whereas operators and
 * properties such as normalized return a new one. Vectors are turned by q * v, which expects a
 * unit quaternion; AngleAxis builds one from an axis that can be normalised. Normalising code
 * tests for lengths below Epsilon before it divides.
 */
namespace Ravix.Math;

/// <summary>Float functions and clip tests. Trigonometric functions take radians.</summary>
public static class RavixMath
{
    public const float PI = 3.1415927f;
    public const float ToDegrees = 180f / PI;
    public const float ToRadians = PI / 180f;
    public const float Epsilon = 0.00001f;
    /// <summary>
    /// For comparison with squared lengths, which spares the square root: a length below 0.00001
    /// has a square below this.
    /// </summary>
    public const float SqrEpsilon = Epsilon * Epsilon;

    /// <summary>
    /// States how the second argument of GetClipStatus lies relative to the first.
    /// </summary>
    public enum ClipStatus { Inside = 0, Overlapping = 1, Outside = 2 }

    public static float Abs(float x) => MathF.Abs(x);
    public static float Min(float a, float b) => MathF.Min(a, b);
    public static float Max(float a, float b) => MathF.Max(a, b);
    /// <summary>
    /// Zero counts as positive and gives 1, unlike MathF.Sign, which gives 0.
    /// </summary>
    public static float Sign(float x) => x < 0f ? -1f : 1f;
    /// <summary>
    /// Measured up from the floor, so negative input does not give a negative result: -0.25 - (-1)
    /// = 0.75.
    /// </summary>
    public static float Frac(float x) => x - MathF.Floor(x);
    public static float Floor(float x) => MathF.Floor(x);
    public static float Ceil(float x) => MathF.Ceiling(x);
    public static float Pow(float x, float y) => MathF.Pow(x, y);
    public static float Sqrt(float x) => MathF.Sqrt(x);
    public static float Exp(float x) => MathF.Exp(x);
    public static float Log(float x) => MathF.Log(x);
    public static float Sin(float x) => MathF.Sin(x);
    public static float Cos(float x) => MathF.Cos(x);
    public static float Tan(float x) => MathF.Tan(x);
    public static float Asin(float x) => MathF.Asin(x);
    public static float Acos(float x) => MathF.Acos(x);
    public static float Atan(float x) => MathF.Atan(x);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);

    /// <summary>
    /// Moves from previous toward value by at most one limit per call. Both limits are positive
    /// step sizes, not rates per second: from 10 toward 20 with risingLimit 3 gives 13, and from 10
    /// toward 0 with fallingLimit 2 gives 8.
    /// </summary>
    public static float RateLimit(float previous, float value, float risingLimit, float fallingLimit)
    {
        if (value - previous > risingLimit) return previous + risingLimit;
        if (previous - value > fallingLimit) return previous - fallingLimit;
        return value;
    }

    public static ClipStatus GetClipStatus(RavixBounds a, RavixBounds b)
    {
        // Containment is tested first because a contained box also intersects.
        // RavixBounds.Contains is strict at the minimum corner, so two equal boxes give
        // Overlapping here, while two equal rectangles give Inside in the Rect overload.
        if (a.Contains(b)) return ClipStatus.Inside;
        return a.Intersect(b) ? ClipStatus.Overlapping : ClipStatus.Outside;
    }

    public static ClipStatus GetClipStatus(Rect a, Rect b)
    {
        if (RectContains(a, b)) return ClipStatus.Inside;
        return RectIntersect(a, b) ? ClipStatus.Overlapping : ClipStatus.Outside;
    }

    /// <summary>
    /// Shared edges are allowed on all four sides, so a rectangle contains itself.
    /// </summary>
    public static bool RectContains(Rect r1, Rect r2) =>
        r1.XMin <= r2.XMin && r1.YMin <= r2.YMin && r1.XMax >= r2.XMax && r1.YMax >= r2.YMax;

    /// <summary>
    /// Rectangles that only touch at an edge or corner count as intersecting.
    /// </summary>
    public static bool RectIntersect(Rect r1, Rect r2) =>
        r2.XMin <= r1.XMax && r2.YMin <= r1.YMax && r1.XMin <= r2.XMax && r1.YMin <= r2.YMax;
}

/// <summary>3-vector of the framework (left-handed, y up, z forward).</summary>
public struct RavixVector3 : IEquatable<RavixVector3>
{
    public float x, y, z;
    public RavixVector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }

    public static readonly RavixVector3 zero = new(0, 0, 0), one = new(1, 1, 1);
    public static readonly RavixVector3 right = new(1, 0, 0), left = new(-1, 0, 0);
    public static readonly RavixVector3 up = new(0, 1, 0), down = new(0, -1, 0);
    public static readonly RavixVector3 forward = new(0, 0, 1), back = new(0, 0, -1);

    public readonly float sqrMagnitude => x * x + y * y + z * z;
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);
    /// <summary>
    /// Works on a copy, so this vector is not changed. A vector shorter than epsilon comes back as
    /// it is, not as a unit vector.
    /// </summary>
    public readonly RavixVector3 normalized { get { var v = this; v.Normalize(); return v; } }

    /// <summary>Scales to length 1 and returns the former length; a vector shorter than epsilon is left unchanged and 0 returned.</summary>
    public float Normalize()
    {
        float sq = sqrMagnitude;
        if (sq < RavixMath.SqrEpsilon) return 0f;
        float len = MathF.Sqrt(sq);
        x /= len; y /= len; z /= len;
        return len;
    }

    /// <summary>
    /// The mutators below write to the struct itself. Called on a readonly field such as zero, they
    /// act on a temporary copy and the field keeps its value.
    /// </summary>
    public void Set(float nx, float ny, float nz) { x = nx; y = ny; z = nz; }
    public void Negate() { x = -x; y = -y; z = -z; }
    public void ScaleBy(float s) { x *= s; y *= s; z *= s; }
    public void IncrementBy(RavixVector3 v) { x += v.x; y += v.y; z += v.z; }
    public void DecrementBy(RavixVector3 v) { x -= v.x; y -= v.y; z -= v.z; }

    public static float Dot(RavixVector3 a, RavixVector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// The order of arguments sets the sign: right × up = (0, 0, 1) = forward, and up × right =
    /// back. The length is |a||b| times the sine of the angle, so parallel vectors give zero.
    /// </summary>
    public static RavixVector3 Cross(RavixVector3 a, RavixVector3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static float Distance(RavixVector3 a, RavixVector3 b) => (a - b).magnitude;
    public static float SqrDistance(RavixVector3 a, RavixVector3 b) => (a - b).sqrMagnitude;

    /// <summary>Degrees between the vectors; the dot product is clamped, so parallel vectors give 0.</summary>
    public static float Angle(RavixVector3 a, RavixVector3 b)
    {
        // A zero vector stays zero when normalised, so the dot product is 0 and the angle comes
        // out as 90 degrees.
        float d = Dot(a.normalized, b.normalized);
        return MathF.Acos(System.Math.Clamp(d, -1f, 1f)) * RavixMath.ToDegrees;
    }

    public static RavixVector3 Lerp(RavixVector3 from, RavixVector3 to, float t)
    {
        // Values of t outside 0..1 stop at the ends: from 2 to 6, t = 0.25 gives 3 and t = 1.5
        // gives 6.
        t = System.Math.Clamp(t, 0f, 1f);
        return from + (to - from) * t;
    }

    /// <summary>
    /// Turns from by the fraction t of its angle to the second vector, about the axis perpendicular
    /// to both. The turned result keeps the length of from; t is not clamped.
    /// </summary>
    public static RavixVector3 Rotate(RavixVector3 from, RavixVector3 to, float t)
    {
        var axis = Cross(from, to);
        // A short cross product gives no reliable axis, so the target is returned whatever t is.
        // For unit vectors the limit means a sine of about 0.032, so within roughly 1.8 degrees of
        // parallel or of opposite. Shorter inputs reach it at wider angles, because the cross
        // product scales with both lengths.
        if (axis.sqrMagnitude <= 0.001f) return to;
        return RavixQuaternion.AngleAxis(Angle(from, to) * t, axis) * from;
    }

    /// <summary>
    /// Returns a unit vector tilted away from direction by a random part of angle, in degrees. The
    /// direction is passed by value, so normalising it does not touch the caller's vector.
    /// </summary>
    public static RavixVector3 RandomDirection(RavixVector3 direction, float angle)
    {
        direction.Normalize();
        RavixVector3 r = Rng.Shared.OnUnitSphere;
        // Adding direction does not change the cross product, since direction × direction is zero.
        // The axis is therefore perpendicular to direction, and the random vector only decides
        // which way the tilt goes.
        var axis = Cross(direction, r + direction).normalized;
        return RavixQuaternion.AngleAxis(Rng.Shared.Range(0f, 1f) * angle, axis) * direction;
    }

    /// <summary>"x,y,z" in the invariant culture; a missing or bad part gives 0.</summary>
    public static RavixVector3 Parse(string text)
    {
        var parts = (text ?? "").Split(',');
        // Handles a missing part and an unreadable one alike, so "1,abc" gives (1, 0, 0). Parts
        // after the third are ignored.
        float P(int i) => i < parts.Length && float.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out float f) ? f : 0f;
        return new RavixVector3(P(0), P(1), P(2));
    }

    /// <summary>
    /// In this group "All" needs the relation on all three axes and "Any" on at least one. Vectors
    /// can fail both a test and its apparent opposite: (1, 5, 0) against (2, 3, 1) is neither
    /// LessAll nor GreaterEqualAll.
    /// </summary>
    public static bool LessAll(RavixVector3 a, RavixVector3 b) => a.x < b.x && a.y < b.y && a.z < b.z;
    public static bool LessEqualAll(RavixVector3 a, RavixVector3 b) => a.x <= b.x && a.y <= b.y && a.z <= b.z;
    public static bool GreaterAll(RavixVector3 a, RavixVector3 b) => a.x > b.x && a.y > b.y && a.z > b.z;
    public static bool GreaterEqualAll(RavixVector3 a, RavixVector3 b) => a.x >= b.x && a.y >= b.y && a.z >= b.z;
    public static bool LessAny(RavixVector3 a, RavixVector3 b) => a.x < b.x || a.y < b.y || a.z < b.z;
    public static bool LessEqualAny(RavixVector3 a, RavixVector3 b) => a.x <= b.x || a.y <= b.y || a.z <= b.z;
    public static bool GreaterAny(RavixVector3 a, RavixVector3 b) => a.x > b.x || a.y > b.y || a.z > b.z;
    public static bool GreaterEqualAny(RavixVector3 a, RavixVector3 b) => a.x >= b.x || a.y >= b.y || a.z >= b.z;

    public static RavixVector3 operator +(RavixVector3 a, RavixVector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static RavixVector3 operator -(RavixVector3 a, RavixVector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static RavixVector3 operator -(RavixVector3 a) => new(-a.x, -a.y, -a.z);
    public static RavixVector3 operator *(RavixVector3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static RavixVector3 operator *(float s, RavixVector3 a) => new(a.x * s, a.y * s, a.z * s);
    public static RavixVector3 operator /(RavixVector3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    public static bool operator ==(RavixVector3 a, RavixVector3 b) => a.Equals(b);
    public static bool operator !=(RavixVector3 a, RavixVector3 b) => !a.Equals(b);

    public static implicit operator Vec3(RavixVector3 v) => new(v.x, v.y, v.z);
    public static implicit operator RavixVector3(Vec3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Exact comparison without tolerance, also used by == and !=; computed vectors that differ by
    /// rounding are unequal.
    /// </summary>
    public readonly bool Equals(RavixVector3 o) => x == o.x && y == o.y && z == o.z;
    public override readonly bool Equals(object? o) => o is RavixVector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    /// <summary>
    /// The brackets make this a display form; Parse reads the bare "x,y,z".
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");
}

/// <summary>An angle in degrees about an axis.</summary>
public struct RavixAngleAxis
{
    /// <summary>
    /// In degrees; AngleAxis turns it into radians, and normalises the axis, when a quaternion is
    /// built.
    /// </summary>
    public float angle;
    public RavixVector3 axis;
    public RavixAngleAxis(float angle, RavixVector3 axis) { this.angle = angle; this.axis = axis; }
    public RavixAngleAxis(float angle, float ax, float ay, float az) { this.angle = angle; axis = new RavixVector3(ax, ay, az); }
}

/// <summary>Rotation quaternion (Hamilton product).</summary>
public struct RavixQuaternion : IEquatable<RavixQuaternion>
{
    public float x, y, z, w;
    public RavixQuaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    /// <summary>
    /// The default value of the struct is all zeros, which is not a rotation; start from identity
    /// instead.
    /// </summary>
    public static readonly RavixQuaternion identity = new(0, 0, 0, 1);

    /// <summary>
    /// Stores sin(angle / 2) times the unit axis in x, y, z and cos(angle / 2) in w. A turn of 90
    /// degrees about up gives (0, 0.7071, 0, 0.7071). The axis must be longer than epsilon, or it
    /// cannot be normalised.
    /// </summary>
    public static RavixQuaternion AngleAxis(float angle, RavixVector3 axis)
    {
        var n = axis.normalized;
        float h = angle * RavixMath.ToRadians / 2f;
        float s = MathF.Sin(h);
        return new RavixQuaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(h));
    }

    public void SetAngleAxis(float angle, RavixVector3 axis) => this = AngleAxis(angle, axis);

    public readonly RavixAngleAxis angleAxis
    {
        get
        {
            var q = normalized;
            // Reverses AngleAxis: w is the cosine of half the angle, so 0.7071 gives 90 and the
            // result lies in 0..360. The clamp keeps a w rounded just past 1 from turning Acos
            // into NaN.
            float a = 2f * MathF.Acos(System.Math.Clamp(q.w, -1f, 1f)) * RavixMath.ToDegrees;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - q.w * q.w));
            // s is the sine of half the angle. Near zero the rotation is none or a full turn, the
            // axis is undefined, and right is a stand-by that avoids dividing by s.
            var axis = s < RavixMath.Epsilon ? RavixVector3.right : new RavixVector3(q.x / s, q.y / s, q.z / s);
            return new RavixAngleAxis(a, axis);
        }
    }

    public readonly float SqrLength => x * x + y * y + z * z + w * w;

    public readonly RavixQuaternion normalized { get { var q = this; q.Normalize(); return q; } }

    public void Normalize()
    {
        float sq = SqrLength;
        // A quaternion too short to hold a direction becomes identity, so the result can still be
        // used as a rotation.
        if (sq < RavixMath.SqrEpsilon) { this = identity; return; }
        float l = MathF.Sqrt(sq);
        x /= l; y /= l; z /= l; w /= l;
    }

    /// <summary>The true inverse: the conjugate over the squared norm.</summary>
    public readonly RavixQuaternion inverse
    {
        get
        {
            float n = SqrLength;
            if (n < RavixMath.SqrEpsilon) return identity;
            // For a unit quaternion n is 1 and this is the plain conjugate. Other lengths are
            // undone too: (0, 0, 0, 2) has n = 4 and gives w = 0.5, whose product with 2 is 1.
            return new RavixQuaternion(-x / n, -y / n, -z / n, w / n);
        }
    }

    public void Invert() => this = inverse;
    public void Negate() { x = -x; y = -y; z = -z; w = -w; }
    public void ScaleBy(float s) { x *= s; y *= s; z *= s; w *= s; }
    public void IncrementBy(RavixQuaternion q) { x += q.x; y += q.y; z += q.z; w += q.w; }
    public void DecrementBy(RavixQuaternion q) { x -= q.x; y -= q.y; z -= q.z; w -= q.w; }
    public void Set(float nx, float ny, float nz, float nw) { x = nx; y = ny; z = nz; w = nw; }

    public readonly RavixVector3 Rotate(RavixVector3 v) => this * v;

    public static float Dot(RavixQuaternion a, RavixQuaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static RavixQuaternion LookRotation(RavixVector3 forward) => LookRotation(forward, RavixVector3.up);
    /// <summary>
    /// Goes through the engine's Quat: the implicit conversions turn both vectors into Vec3 and the
    /// result back.
    /// </summary>
    public static RavixQuaternion LookRotation(RavixVector3 forward, RavixVector3 up) => Quat.LookRotation(forward, up);

    public static RavixQuaternion Slerp(RavixQuaternion a, RavixQuaternion b, float t)
    {
        Slerp(a, b, t, out var r);
        return r;
    }

    /// <summary>
    /// Expects unit quaternions. At t = 0 the result is a, at t = 1 it is b or its negation, which
    /// is the same rotation; t is not clamped.
    /// </summary>
    public static void Slerp(RavixQuaternion a, RavixQuaternion b, float t, out RavixQuaternion result)
    {
        float c = Dot(a, b);
        // q and -q are the same rotation, so a negative dot product is flipped to take the shorter
        // arc. Only the local copy of b changes.
        if (c < 0f) { b.Negate(); c = -c; }
        // Above 0.95 the sine of the angle gets small and dividing by it loses precision, so close
        // quaternions are blended linearly and normalised below.
        if (c < 0.95f)
        {
            float th = MathF.Acos(c);
            float s = MathF.Sin(th);
            float wa = MathF.Sin((1f - t) * th) / s, wb = MathF.Sin(t * th) / s;
            result = new RavixQuaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
            return;
        }
        var r = new RavixQuaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);
        if (r.SqrLength < RavixMath.SqrEpsilon) { result = identity; return; }
        r.Normalize();
        result = r;
    }

    /// <summary>normalise(q + (ω × q) × dt/2), with ω as the quaternion (ωx, ωy, ωz, 0).</summary>
    public static RavixQuaternion Integrate(RavixQuaternion q, RavixVector3 angularVelocity, float dt)
    {
        var omega = new RavixQuaternion(angularVelocity.x, angularVelocity.y, angularVelocity.z, 0f);
        // With omega on the left, the angular velocity is in world axes, in radians per unit of
        // dt.
        var d = omega * q;
        d.ScaleBy(dt / 2f);
        var r = q + d;
        // The step is a straight line off the unit sphere, so its length must be restored. From
        // identity with ω = (0, 1, 0) and dt = 0.1, r is (0, 0.05, 0, 1) before this, a turn of
        // about 0.0998 radians.
        r.Normalize();
        return r;
    }

    public static RavixQuaternion operator +(RavixQuaternion a, RavixQuaternion b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static RavixQuaternion operator -(RavixQuaternion a, RavixQuaternion b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    public static RavixQuaternion operator -(RavixQuaternion a) => new(-a.x, -a.y, -a.z, -a.w);
    public static RavixQuaternion operator *(RavixQuaternion a, float s) => new(a.x * s, a.y * s, a.z * s, a.w * s);
    public static RavixQuaternion operator /(RavixQuaternion a, float s) => new(a.x / s, a.y / s, a.z / s, a.w / s);

    /// <summary>
    /// a * b turns by b first and then by a, so (a * b) * v equals a * (b * v) for unit
    /// quaternions.
    /// </summary>
    public static RavixQuaternion operator *(RavixQuaternion a, RavixQuaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Computes v + 2w(u × v) + 2u × (u × v) with u = (x, y, z), which saves building a matrix. It
    /// holds for a unit q. With (0, 0.7071, 0, 0.7071) and forward, t is (1.414, 0, 0) and the
    /// result is (1, 0, 0), so forward turns to right.
    /// </summary>
    public static RavixVector3 operator *(RavixQuaternion q, RavixVector3 v)
    {
        var u = new RavixVector3(q.x, q.y, q.z);
        var t = RavixVector3.Cross(u, v) * 2f;
        return v + t * q.w + RavixVector3.Cross(u, t);
    }

    public static bool operator ==(RavixQuaternion a, RavixQuaternion b) => a.Equals(b);
    public static bool operator !=(RavixQuaternion a, RavixQuaternion b) => !a.Equals(b);
    public static implicit operator Quat(RavixQuaternion q) => new(q.x, q.y, q.z, q.w);
    public static implicit operator RavixQuaternion(Quat q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Compares components, so q and -q are unequal although they rotate alike.
    /// </summary>
    public readonly bool Equals(RavixQuaternion o) => x == o.x && y == o.y && z == o.z && w == o.w;
    public override readonly bool Equals(object? o) => o is RavixQuaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z}, {w})");
}
