/*
 * Builds, combines, applies and inverts the 4x4 transforms used for object poses and camera
 * projections. TRS, LookAt and the single-purpose builders give affine matrices with bottom row
 * (0, 0, 0, 1), while Perspective puts the depth into w and so needs the dividing MultiplyPoint.
 * In a product the right-hand matrix acts first, so parent * child takes child space to the
 * parent's outer space. Choose the inverse by content: InverseRigid for rotation plus translation,
 * Inverse for anything else.
 */
namespace Engine;

/// <summary>4x4 matrix for column vectors (M·v); translation sits in column 3. Mij is row i, column j.</summary>
public struct Mat4 : IEquatable<Mat4>
{
    public float M00, M01, M02, M03;
    public float M10, M11, M12, M13;
    public float M20, M21, M22, M23;
    public float M30, M31, M32, M33;

    /// <summary>
    /// default(Mat4) is all zeros, not this, so a matrix meant to do nothing must start from here.
    /// </summary>
    public static readonly Mat4 Identity = new() { M00 = 1, M11 = 1, M22 = 1, M33 = 1 };
    /// <summary>
    /// Also the result of Inverse when there is none, so callers can compare against it.
    /// </summary>
    public static readonly Mat4 Zero = new();

    public float this[int row, int col]
    {
        // Row and column must be 0 to 3. Larger values do not throw; they fall into the last arm.
        readonly get => row switch
        {
            0 => col switch { 0 => M00, 1 => M01, 2 => M02, _ => M03 },
            1 => col switch { 0 => M10, 1 => M11, 2 => M12, _ => M13 },
            2 => col switch { 0 => M20, 1 => M21, 2 => M22, _ => M23 },
            _ => col switch { 0 => M30, 1 => M31, 2 => M32, _ => M33 },
        };
        set
        {
            // Flattens the pair to a row-major index, so [1, 2] gives 6 and writes M12.
            switch (row * 4 + col)
            {
                case 0: M00 = value; break; case 1: M01 = value; break; case 2: M02 = value; break; case 3: M03 = value; break;
                case 4: M10 = value; break; case 5: M11 = value; break; case 6: M12 = value; break; case 7: M13 = value; break;
                case 8: M20 = value; break; case 9: M21 = value; break; case 10: M22 = value; break; case 11: M23 = value; break;
                case 12: M30 = value; break; case 13: M31 = value; break; case 14: M32 = value; break; default: M33 = value; break;
            }
        }
    }

    /// <summary>
    /// Mat4 is a struct, so m is a copy and the shared Identity stays unchanged.
    /// </summary>
    public static Mat4 Translate(Vec3 t) { var m = Identity; m.M03 = t.X; m.M13 = t.Y; m.M23 = t.Z; return m; }
    public static Mat4 Scale(Vec3 s) => new() { M00 = s.X, M11 = s.Y, M22 = s.Z, M33 = 1 };

    /// <summary>
    /// Expects a unit quaternion; another length would mix scale into the result. For 90 degrees
    /// about +Y, y and w are about 0.7071, so yy and wy are 0.5, M02 is 1 and M22 is 0: +Z turns
    /// into +X.
    /// </summary>
    public static Mat4 Rotate(Quat q)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float xx = x * x, yy = y * y, zz = z * z, xy = x * y, xz = x * z, yz = y * z, wx = w * x, wy = w * y, wz = w * z;
        return new Mat4
        {
            M00 = 1 - 2 * (yy + zz), M01 = 2 * (xy - wz), M02 = 2 * (xz + wy),
            M10 = 2 * (xy + wz), M11 = 1 - 2 * (xx + zz), M12 = 2 * (yz - wx),
            M20 = 2 * (xz - wy), M21 = 2 * (yz + wx), M22 = 1 - 2 * (xx + yy),
            M33 = 1,
        };
    }

    /// <summary>Translation · rotation · scale.</summary>
    public static Mat4 TRS(Vec3 t, Quat r, Vec3 s)
    {
        // Same result as Translate(t) * Rotate(r) * Scale(s) without two full products. Scaling on
        // the right multiplies whole columns, so each axis is stretched before it is rotated.
        Mat4 m = Rotate(r);
        m.M00 *= s.X; m.M10 *= s.X; m.M20 *= s.X;
        m.M01 *= s.Y; m.M11 *= s.Y; m.M21 *= s.Y;
        m.M02 *= s.Z; m.M12 *= s.Z; m.M22 *= s.Z;
        // Written after the scaling and into column 3, so the position itself is neither rotated
        // nor scaled.
        m.M03 = t.X; m.M13 = t.Y; m.M23 = t.Z;
        return m;
    }

    /// <summary>
    /// Each element is a row of a times a column of b. The order matters: (a * b) * v equals a * (b
    /// * v), so b acts first.
    /// </summary>
    public static Mat4 operator *(Mat4 a, Mat4 b)
    {
        // Left without an initialiser, so the compiler rejects the method unless all sixteen
        // fields are assigned.
        Mat4 r;
        r.M00 = a.M00 * b.M00 + a.M01 * b.M10 + a.M02 * b.M20 + a.M03 * b.M30;
        r.M01 = a.M00 * b.M01 + a.M01 * b.M11 + a.M02 * b.M21 + a.M03 * b.M31;
        r.M02 = a.M00 * b.M02 + a.M01 * b.M12 + a.M02 * b.M22 + a.M03 * b.M32;
        r.M03 = a.M00 * b.M03 + a.M01 * b.M13 + a.M02 * b.M23 + a.M03 * b.M33;
        r.M10 = a.M10 * b.M00 + a.M11 * b.M10 + a.M12 * b.M20 + a.M13 * b.M30;
        r.M11 = a.M10 * b.M01 + a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31;
        r.M12 = a.M10 * b.M02 + a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32;
        r.M13 = a.M10 * b.M03 + a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33;
        r.M20 = a.M20 * b.M00 + a.M21 * b.M10 + a.M22 * b.M20 + a.M23 * b.M30;
        r.M21 = a.M20 * b.M01 + a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31;
        r.M22 = a.M20 * b.M02 + a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32;
        r.M23 = a.M20 * b.M03 + a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33;
        r.M30 = a.M30 * b.M00 + a.M31 * b.M10 + a.M32 * b.M20 + a.M33 * b.M30;
        r.M31 = a.M30 * b.M01 + a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31;
        r.M32 = a.M30 * b.M02 + a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32;
        r.M33 = a.M30 * b.M03 + a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33;
        return r;
    }

    /// <summary>
    /// Leaves w undivided, unlike MultiplyPoint, so the caller gets raw clip coordinates from a
    /// projection.
    /// </summary>
    public static Vec4 operator *(Mat4 m, Vec4 v) => new(
        m.M00 * v.X + m.M01 * v.Y + m.M02 * v.Z + m.M03 * v.W,
        m.M10 * v.X + m.M11 * v.Y + m.M12 * v.Z + m.M13 * v.W,
        m.M20 * v.X + m.M21 * v.Y + m.M22 * v.Z + m.M23 * v.W,
        m.M30 * v.X + m.M31 * v.Y + m.M32 * v.Z + m.M33 * v.W);

    /// <summary>Full projective transform of a point (divides by w).</summary>
    public readonly Vec3 MultiplyPoint(Vec3 p)
    {
        float w = M30 * p.X + M31 * p.Y + M32 * p.Z + M33;
        // A point with w of 0 has no finite image; using 1 returns the undivided coordinates
        // instead of infinities or NaN.
        float inv = w != 0f ? 1f / w : 1f;
        return new Vec3(
            (M00 * p.X + M01 * p.Y + M02 * p.Z + M03) * inv,
            (M10 * p.X + M11 * p.Y + M12 * p.Z + M13) * inv,
            (M20 * p.X + M21 * p.Y + M22 * p.Z + M23) * inv);
    }

    /// <summary>
    /// Skips row 3 and the divide, so it matches MultiplyPoint only when the bottom row is (0, 0,
    /// 0, 1). A perspective matrix needs MultiplyPoint.
    /// </summary>
    public readonly Vec3 MultiplyPoint3x4(Vec3 p) => new(
        M00 * p.X + M01 * p.Y + M02 * p.Z + M03,
        M10 * p.X + M11 * p.Y + M12 * p.Z + M13,
        M20 * p.X + M21 * p.Y + M22 * p.Z + M23);

    /// <summary>
    /// Leaves out column 3, so directions and offsets turn and scale but do not move. Length is not
    /// preserved under scale.
    /// </summary>
    public readonly Vec3 MultiplyVector(Vec3 v) => new(
        M00 * v.X + M01 * v.Y + M02 * v.Z,
        M10 * v.X + M11 * v.Y + M12 * v.Z,
        M20 * v.X + M21 * v.Y + M22 * v.Z);

    public readonly Mat4 Transpose => new()
    {
        M00 = M00, M01 = M10, M02 = M20, M03 = M30,
        M10 = M01, M11 = M11, M12 = M21, M13 = M31,
        M20 = M02, M21 = M12, M22 = M22, M23 = M32,
        M30 = M03, M31 = M13, M32 = M23, M33 = M33,
    };

    /// <summary>
    /// Columns 0 to 2 are the images of the X, Y and Z axes, with any scale still in them; column 3
    /// is the translation.
    /// </summary>
    public readonly Vec3 GetColumn3(int c) => new(this[0, c], this[1, c], this[2, c]);
    public readonly Vec3 Translation => new(M03, M13, M23);

    /// <summary>Inverse of a rotation plus translation (no scale).</summary>
    public readonly Mat4 InverseRigid
    {
        get
        {
            // A rotation's inverse is its transpose, so the 3x3 part is copied with rows and
            // columns swapped. With scale present that no longer holds and Inverse is needed.
            Mat4 r = Identity;
            r.M00 = M00; r.M01 = M10; r.M02 = M20;
            r.M10 = M01; r.M11 = M11; r.M12 = M21;
            r.M20 = M02; r.M21 = M12; r.M22 = M22;
            // The new translation is the old one turned by the inverse rotation and negated, so it
            // must follow the 3x3 copy above. With no rotation, (1, 2, 3) becomes (-1, -2, -3).
            r.M03 = -(r.M00 * M03 + r.M01 * M13 + r.M02 * M23);
            r.M13 = -(r.M10 * M03 + r.M11 * M13 + r.M12 * M23);
            r.M23 = -(r.M20 * M03 + r.M21 * M13 + r.M22 * M23);
            return r;
        }
    }

    /// <summary>General inverse; a singular matrix gives <see cref="Zero"/>.</summary>
    public readonly Mat4 Inverse
    {
        get
        {
            // 2x2 determinants shared by the cofactors below. The first two digits name the
            // columns and the last two the rows: a1323 uses columns 1 and 3 of rows 2 and 3.
            float a2323 = M22 * M33 - M23 * M32, a1323 = M21 * M33 - M23 * M31, a1223 = M21 * M32 - M22 * M31;
            float a0323 = M20 * M33 - M23 * M30, a0223 = M20 * M32 - M22 * M30, a0123 = M20 * M31 - M21 * M30;
            float a2313 = M12 * M33 - M13 * M32, a1313 = M11 * M33 - M13 * M31, a1213 = M11 * M32 - M12 * M31;
            float a2312 = M12 * M23 - M13 * M22, a1312 = M11 * M23 - M13 * M21, a1212 = M11 * M22 - M12 * M21;
            float a0313 = M10 * M33 - M13 * M30, a0213 = M10 * M32 - M12 * M30, a0312 = M10 * M23 - M13 * M20;
            float a0212 = M10 * M22 - M12 * M20, a0113 = M10 * M31 - M11 * M30, a0112 = M10 * M21 - M11 * M20;
            // Expansion along row 0; the four brackets are the same ones that fill column 0 of the
            // result.
            float det = M00 * (M11 * a2323 - M12 * a1323 + M13 * a1223)
                      - M01 * (M10 * a2323 - M12 * a0323 + M13 * a0223)
                      + M02 * (M10 * a1323 - M11 * a0323 + M13 * a0123)
                      - M03 * (M10 * a1223 - M11 * a0223 + M12 * a0123);
            // Catches an exact zero and also overflow or NaN. A nearly singular matrix still
            // passes and gives very large elements.
            if (det == 0f || !float.IsFinite(det)) return Zero;
            // From here on det holds the reciprocal, so the elements are multiplied by it.
            det = 1f / det;
            // The adjugate, which is the transposed cofactor matrix, times the reciprocal. The
            // signs alternate like a chessboard, starting with plus at M00.
            return new Mat4
            {
                M00 = det * (M11 * a2323 - M12 * a1323 + M13 * a1223),
                M01 = det * -(M01 * a2323 - M02 * a1323 + M03 * a1223),
                M02 = det * (M01 * a2313 - M02 * a1313 + M03 * a1213),
                M03 = det * -(M01 * a2312 - M02 * a1312 + M03 * a1212),
                M10 = det * -(M10 * a2323 - M12 * a0323 + M13 * a0223),
                M11 = det * (M00 * a2323 - M02 * a0323 + M03 * a0223),
                M12 = det * -(M00 * a2313 - M02 * a0313 + M03 * a0213),
                M13 = det * (M00 * a2312 - M02 * a0312 + M03 * a0212),
                M20 = det * (M10 * a1323 - M11 * a0323 + M13 * a0123),
                M21 = det * -(M00 * a1323 - M01 * a0323 + M03 * a0123),
                M22 = det * (M00 * a1313 - M01 * a0313 + M03 * a0113),
                M23 = det * -(M00 * a1312 - M01 * a0312 + M03 * a0112),
                M30 = det * -(M10 * a1223 - M11 * a0223 + M12 * a0123),
                M31 = det * (M00 * a1223 - M01 * a0223 + M02 * a0123),
                M32 = det * -(M00 * a1213 - M01 * a0213 + M02 * a0113),
                M33 = det * (M00 * a1212 - M01 * a0212 + M02 * a0112),
            };
        }
    }

    /// <summary>Projection for a view space that looks along -Z (clip z in [-1, 1]).</summary>
    public static Mat4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        // Cotangent of half the vertical angle: 90 degrees gives 1, and a narrower angle gives
        // more, which magnifies.
        float f = 1f / MathF.Tan(fovYDegrees * MathX.Deg2Rad * 0.5f);
        // M32 of -1 sets w to -z, the distance in front of the eye, and M33 stays 0. Depth -near
        // gives clip z -near over w near, so -1; depth -far gives +1. Near must differ from far,
        // and aspect must not be 0.
        return new Mat4
        {
            M00 = f / aspect, M11 = f,
            M22 = (far + near) / (near - far), M23 = 2f * far * near / (near - far),
            M32 = -1f,
        };
    }

    /// <summary>Orthographic projection for a view space that looks along -Z.</summary>
    public static Mat4 Ortho(float left, float right, float bottom, float top, float near, float far) => new()
    {
        M00 = 2f / (right - left), M03 = -(right + left) / (right - left),
        M11 = 2f / (top - bottom), M13 = -(top + bottom) / (top - bottom),
        M22 = -2f / (far - near), M23 = -(far + near) / (far - near),
        M33 = 1f,
    };

    /// <summary>Pose matrix of an object at <paramref name="eye"/> whose +Z looks at <paramref name="target"/>.</summary>
    public static Mat4 LookAt(Vec3 eye, Vec3 target, Vec3 up) => TRS(eye, Quat.LookRotation(target - eye, up), Vec3.One);

    public readonly bool Equals(Mat4 o)
    {
        // i runs in row-major order, so 6 compares row 1, column 2. The match is exact, so
        // matrices that differ only by rounding are unequal.
        for (int i = 0; i < 16; i++) if (!this[i / 4, i % 4].Equals(o[i / 4, i % 4])) return false;
        return true;
    }
    public override readonly bool Equals(object? o) => o is Mat4 m && Equals(m);
    /// <summary>
    /// Uses the diagonal and the translation only. Equal matrices still hash alike; ones that
    /// differ just elsewhere, say in M01, collide and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(M00, M11, M22, M33, M03, M13, M23);
    public static bool operator ==(Mat4 a, Mat4 b) => a.Equals(b);
    public static bool operator !=(Mat4 a, Mat4 b) => !a.Equals(b);
}
