/*
 * Holds affine and projective transforms for points written as rows, and converts to and from the
 * engine's column-vector Mat4 by transposing. SetTRS and LookAt build matrices, the Multiply
 * methods apply them, and the axis, position, scale and rotation properties read the parts back.
 * Composition goes through the private Mul; its operands are swapped in operator *, so a * b reads
 * right to left as with column vectors. There are two inverses: Invert handles a general matrix
 * through Mat4, while InvertFast handles affine ones directly.
 */
namespace Ravix.Math;

/// <summary>
/// 4x4 matrix for row vectors (p × M): rows 0 to 2 are the axes and row 3 the translation. For matrices a and b,
/// a * b transforms by b first and then by a (the row-major product b·a).
/// </summary>
public struct RavixMatrix4x4 : IEquatable<RavixMatrix4x4>
{
    /// <summary>
    /// The first digit is the row and the second the column. An affine matrix has 0, 0, 0, 1 in the
    /// last column, which InvertFast and MultiplyPoint3x4 take for granted.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static readonly RavixMatrix4x4 identity = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);

    /// <summary>Sixteen values, row by row.</summary>
    public RavixMatrix4x4(float a00, float a01, float a02, float a03, float a10, float a11, float a12, float a13,
                          float a20, float a21, float a22, float a23, float a30, float a31, float a32, float a33)
    {
        m00 = a00; m01 = a01; m02 = a02; m03 = a03;
        m10 = a10; m11 = a11; m12 = a12; m13 = a13;
        m20 = a20; m21 = a21; m22 = a22; m23 = a23;
        m30 = a30; m31 = a31; m32 = a32; m33 = a33;
    }

    /// <summary>Row-major product x·y.</summary>
    private static RavixMatrix4x4 Mul(in RavixMatrix4x4 x, in RavixMatrix4x4 y) => new(
        x.m00 * y.m00 + x.m01 * y.m10 + x.m02 * y.m20 + x.m03 * y.m30, x.m00 * y.m01 + x.m01 * y.m11 + x.m02 * y.m21 + x.m03 * y.m31,
        x.m00 * y.m02 + x.m01 * y.m12 + x.m02 * y.m22 + x.m03 * y.m32, x.m00 * y.m03 + x.m01 * y.m13 + x.m02 * y.m23 + x.m03 * y.m33,
        x.m10 * y.m00 + x.m11 * y.m10 + x.m12 * y.m20 + x.m13 * y.m30, x.m10 * y.m01 + x.m11 * y.m11 + x.m12 * y.m21 + x.m13 * y.m31,
        x.m10 * y.m02 + x.m11 * y.m12 + x.m12 * y.m22 + x.m13 * y.m32, x.m10 * y.m03 + x.m11 * y.m13 + x.m12 * y.m23 + x.m13 * y.m33,
        x.m20 * y.m00 + x.m21 * y.m10 + x.m22 * y.m20 + x.m23 * y.m30, x.m20 * y.m01 + x.m21 * y.m11 + x.m22 * y.m21 + x.m23 * y.m31,
        x.m20 * y.m02 + x.m21 * y.m12 + x.m22 * y.m22 + x.m23 * y.m32, x.m20 * y.m03 + x.m21 * y.m13 + x.m22 * y.m23 + x.m23 * y.m33,
        x.m30 * y.m00 + x.m31 * y.m10 + x.m32 * y.m20 + x.m33 * y.m30, x.m30 * y.m01 + x.m31 * y.m11 + x.m32 * y.m21 + x.m33 * y.m31,
        x.m30 * y.m02 + x.m31 * y.m12 + x.m32 * y.m22 + x.m33 * y.m32, x.m30 * y.m03 + x.m31 * y.m13 + x.m32 * y.m23 + x.m33 * y.m33);

    /// <summary>Transforms by b first, then by a.</summary>
    public static RavixMatrix4x4 operator *(RavixMatrix4x4 a, RavixMatrix4x4 b) => Mul(b, a);

    /// <summary>The point p transformed by the matrix (affine, p·M).</summary>
    public static RavixVector3 operator *(RavixMatrix4x4 m, RavixVector3 p) => m.MultiplyPoint3x4(p);

    /// <summary>This matrix first, then <paramref name="m"/>.</summary>
    public void Append(RavixMatrix4x4 m) => this = Mul(this, m);
    /// <summary><paramref name="m"/> first, then this matrix.</summary>
    public void Prepend(RavixMatrix4x4 m) => this = Mul(m, this);

    /// <summary>
    /// Full projective transform: divides by the w that the last column produces. For an affine
    /// matrix w is 1 and the result equals MultiplyPoint3x4. With w = 0 the undivided point is
    /// returned.
    /// </summary>
    public readonly RavixVector3 MultiplyPoint(RavixVector3 p)
    {
        float w = p.x * m03 + p.y * m13 + p.z * m23 + m33;
        var r = MultiplyPoint3x4(p);
        return w != 0f ? r / w : r;
    }

    public readonly RavixVector3 MultiplyPoint3x4(RavixVector3 p) => new(
        p.x * m00 + p.y * m10 + p.z * m20 + m30,
        p.x * m01 + p.y * m11 + p.z * m21 + m31,
        p.x * m02 + p.y * m12 + p.z * m22 + m32);

    /// <summary>
    /// Leaves out row 3, so directions and offsets are turned and scaled but not moved.
    /// </summary>
    public readonly RavixVector3 MultiplyVector(RavixVector3 v) => new(
        v.x * m00 + v.y * m10 + v.z * m20,
        v.x * m01 + v.y * m11 + v.z * m21,
        v.x * m02 + v.y * m12 + v.z * m22);

    public readonly RavixVector3 xAxis => new(m00, m01, m02);
    public readonly RavixVector3 yAxis => new(m10, m11, m12);
    public readonly RavixVector3 zAxis => new(m20, m21, m22);
    public RavixVector3 position { readonly get => new(m30, m31, m32); set { m30 = value.x; m31 = value.y; m32 = value.z; } }
    /// <summary>
    /// Row lengths are not negative, so the sign of a mirrored axis is lost: a scale of (-2, 1, 1)
    /// reads back as (2, 1, 1).
    /// </summary>
    public readonly RavixVector3 scale => new(xAxis.magnitude, yAxis.magnitude, zAxis.magnitude);

    public readonly RavixQuaternion rotation
    {
        get
        {
            // Rows are the rotated axes: the column-vector rotation matrix is the transpose.
            return Quat.FromBasis(xAxis.normalized, yAxis.normalized, zAxis.normalized);
        }
    }

    public readonly RavixAngleAxis angleAxis => rotation.angleAxis;

    public readonly RavixMatrix4x4 transposed => new(m00, m10, m20, m30, m01, m11, m21, m31, m02, m12, m22, m32, m03, m13, m23, m33);
    public void Transpose() => this = transposed;

    public readonly float determinant
    {
        get
        {
            // The conversion transposes the matrix, which does not change its determinant.
            Mat4 m = this;
            return Det(m);
        }
    }

    /// <summary>
    /// Expands along the first row. The six 2x2 minors of the last two rows are computed once, and
    /// each serves two of the cofactors.
    /// </summary>
    private static float Det(Mat4 m)
    {
        float a2323 = m.M22 * m.M33 - m.M23 * m.M32, a1323 = m.M21 * m.M33 - m.M23 * m.M31, a1223 = m.M21 * m.M32 - m.M22 * m.M31;
        float a0323 = m.M20 * m.M33 - m.M23 * m.M30, a0223 = m.M20 * m.M32 - m.M22 * m.M30, a0123 = m.M20 * m.M31 - m.M21 * m.M30;
        return m.M00 * (m.M11 * a2323 - m.M12 * a1323 + m.M13 * a1223)
             - m.M01 * (m.M10 * a2323 - m.M12 * a0323 + m.M13 * a0223)
             + m.M02 * (m.M10 * a1323 - m.M11 * a0323 + m.M13 * a0123)
             - m.M03 * (m.M10 * a1223 - m.M11 * a0223 + m.M12 * a0123);
    }

    /// <summary>General inverse; false (and no change) for a singular matrix.</summary>
    public bool Invert()
    {
        // Inverting the transposed form works because the inverse of a transpose is the transpose
        // of the inverse; the conversion back at the assignment restores the row layout.
        Mat4 m = this;
        float det = Det(m);
        // Only an exact zero, infinity or NaN is refused, so this accepts much smaller
        // determinants than InvertFast. A uniform scale of 0.01 has a determinant of about
        // 0.000001: Invert goes on, InvertFast returns false.
        if (det == 0f || !float.IsFinite(det)) return false;
        this = m.Inverse;
        return true;
    }

    /// <summary>Inverse of an affine matrix; false (and no change) when |determinant| is below epsilon.</summary>
    public bool InvertFast()
    {
        // Determinant of the upper 3x3 part alone. The last column is not read, so the matrix must
        // be affine.
        float det = m00 * (m11 * m22 - m12 * m21) - m01 * (m10 * m22 - m12 * m20) + m02 * (m10 * m21 - m11 * m20);
        if (MathF.Abs(det) < RavixMath.Epsilon) return false;
        float id = 1f / det;
        float i00 = (m11 * m22 - m12 * m21) * id, i01 = (m02 * m21 - m01 * m22) * id, i02 = (m01 * m12 - m02 * m11) * id;
        float i10 = (m12 * m20 - m10 * m22) * id, i11 = (m00 * m22 - m02 * m20) * id, i12 = (m02 * m10 - m00 * m12) * id;
        float i20 = (m10 * m21 - m11 * m20) * id, i21 = (m01 * m20 - m00 * m21) * id, i22 = (m00 * m11 - m01 * m10) * id;
        // The new translation is the old one taken back through the inverted 3x3 part and negated.
        // With scale 2 and translation (4, 0, 0), i00 is 0.5 and t0 is -2, so the point 6 returns
        // to 6 * 0.5 - 2 = 1.
        float t0 = -(m30 * i00 + m31 * i10 + m32 * i20);
        float t1 = -(m30 * i01 + m31 * i11 + m32 * i21);
        float t2 = -(m30 * i02 + m31 * i12 + m32 * i22);
        this = new RavixMatrix4x4(i00, i01, i02, 0, i10, i11, i12, 0, i20, i21, i22, 0, t0, t1, t2, 1);
        return true;
    }

    /// <summary>
    /// Both properties work on a copy and give identity when inversion fails. Call Invert or
    /// InvertFast where failure must be told apart from a true identity.
    /// </summary>
    public readonly RavixMatrix4x4 inverse { get { var m = this; return m.Invert() ? m : identity; } }
    public readonly RavixMatrix4x4 inverseFast { get { var m = this; return m.InvertFast() ? m : identity; } }

    public static RavixMatrix4x4 TRS(RavixVector3 t, RavixQuaternion q, RavixVector3 s)
    {
        var m = new RavixMatrix4x4();
        m.SetTRS(t, q, s);
        return m;
    }

    public static RavixMatrix4x4 TRS(RavixVector3 t, RavixAngleAxis aa, RavixVector3 s) => TRS(t, RavixQuaternion.AngleAxis(aa.angle, aa.axis), s);

    /// <summary>
    /// Writes all sixteen elements so that a point is scaled, then rotated, then moved. Each row is
    /// a rotated axis times its own scale. With scale (2, 1, 1), 90 degrees about up and t = (5, 0,
    /// 0), the point (1, 0, 0) goes to (5, 0, -2). The quaternion is not normalised here, so a
    /// length other than 1 would add its square to the scale.
    /// </summary>
    public void SetTRS(RavixVector3 t, RavixQuaternion q, RavixVector3 s)
    {
        float x = q.x, y = q.y, z = q.z, w = q.w;
        m00 = (w * w + x * x - y * y - z * z) * s.x; m01 = 2f * (x * y + z * w) * s.x; m02 = 2f * (x * z - y * w) * s.x; m03 = 0f;
        m10 = 2f * (x * y - z * w) * s.y; m11 = (w * w - x * x + y * y - z * z) * s.y; m12 = 2f * (y * z + x * w) * s.y; m13 = 0f;
        m20 = 2f * (x * z + y * w) * s.z; m21 = 2f * (y * z - x * w) * s.z; m22 = (w * w - x * x - y * y + z * z) * s.z; m23 = 0f;
        m30 = t.x; m31 = t.y; m32 = t.z; m33 = 1f;
    }

    public void SetTRS(RavixVector3 t, RavixAngleAxis aa, RavixVector3 s) => SetTRS(t, RavixQuaternion.AngleAxis(aa.angle, aa.axis), s);

    /// <summary>
    /// Builds the placement of an object at eye with its z axis toward target, not the inverse used
    /// as a view matrix. The eye and target must differ and up must not be parallel to the line
    /// between them; otherwise the cross product leaves no x axis.
    /// </summary>
    public static RavixMatrix4x4 LookAt(RavixVector3 eye, RavixVector3 target, RavixVector3 up)
    {
        var z = (target - eye).normalized;
        var x = RavixVector3.Cross(up, z).normalized;
        // Needs no normalising, since z and x are already perpendicular unit vectors. With z
        // forward and up as given, x is right and y is up.
        var y = RavixVector3.Cross(z, x);
        return new RavixMatrix4x4(x.x, x.y, x.z, 0, y.x, y.y, y.z, 0, z.x, z.y, z.z, 0, eye.x, eye.y, eye.z, 1);
    }

    /// <summary>The engine's matrix uses column vectors: the conversion is a transposition and keeps the meaning.</summary>
    public static implicit operator Mat4(RavixMatrix4x4 r) => new()
    {
        M00 = r.m00, M01 = r.m10, M02 = r.m20, M03 = r.m30,
        M10 = r.m01, M11 = r.m11, M12 = r.m21, M13 = r.m31,
        M20 = r.m02, M21 = r.m12, M22 = r.m22, M23 = r.m32,
        M30 = r.m03, M31 = r.m13, M32 = r.m23, M33 = r.m33,
    };

    public static implicit operator RavixMatrix4x4(Mat4 m) => new(
        m.M00, m.M10, m.M20, m.M30, m.M01, m.M11, m.M21, m.M31, m.M02, m.M12, m.M22, m.M32, m.M03, m.M13, m.M23, m.M33);

    /// <summary>
    /// Exact comparison of all sixteen elements; matrices that differ only by rounding are unequal.
    /// </summary>
    public readonly bool Equals(RavixMatrix4x4 o) =>
        m00 == o.m00 && m01 == o.m01 && m02 == o.m02 && m03 == o.m03 && m10 == o.m10 && m11 == o.m11 && m12 == o.m12 && m13 == o.m13 &&
        m20 == o.m20 && m21 == o.m21 && m22 == o.m22 && m23 == o.m23 && m30 == o.m30 && m31 == o.m31 && m32 == o.m32 && m33 == o.m33;
    public override readonly bool Equals(object? o) => o is RavixMatrix4x4 m && Equals(m);
    /// <summary>
    /// Hashes the diagonal of the 3x3 part and the translation only. Equal matrices still get equal
    /// hashes, and others that collide are separated by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(m00, m11, m22, m30, m31, m32);
    public static bool operator ==(RavixMatrix4x4 a, RavixMatrix4x4 b) => a.Equals(b);
    public static bool operator !=(RavixMatrix4x4 a, RavixMatrix4x4 b) => !a.Equals(b);
}
