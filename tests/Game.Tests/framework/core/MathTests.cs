/*
 * Checks the Ravix math types: vectors, quaternions, matrices, bounds, planes, polygon clipping
 * and the PID controller. Near supplies comparisons with a tolerance, and most expected values can
 * be worked out by hand. The tests also pin down conventions that callers depend on: matrix rows
 * hold the axes, the last row holds the translation, and in a product the right operand acts
 * first. Where the engine has a counterpart, such as Mat4 or Bounds, the result is compared with
 * it through the implicit conversions.
 */
using Ravix.Math;

namespace Torvan.Tests.Core;

internal static class Near
{
    public static void Equal(RavixVector3 expected, RavixVector3 actual, float tol = 1e-4f)
    {
        if (RavixVector3.Distance(expected, actual) > tol) Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation: q and -q are equal.</summary>
    public static void SameRotation(RavixQuaternion expected, RavixQuaternion actual, float tol = 1e-4f)
    {
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // its size is 1 for the same rotation. The cosine is flat near zero: a tolerance of 1e-4
        // lets about 1.6 degrees pass. Pass a smaller one when small angles matter.
        if (MathF.Abs(MathF.Abs(RavixQuaternion.Dot(expected, actual)) - 1f) > tol) Assert.Fail($"expected {expected}, got {actual}");
    }

    public static void Equal(RavixMatrix4x4 expected, RavixMatrix4x4 actual, float tol = 1e-4f)
    {
        // Both matrices are converted to the engine's type to reach their elements by index. The
        // failure text prints the second index first.
        Mat4 e = expected, a = actual;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(e[r, c] - a[r, c]) > tol) Assert.Fail($"element ({c},{r}): expected {e[r, c]}, got {a[r, c]}");
    }
}

public class VectorAndQuaternionTests
{
    private static readonly RavixVector3 X = RavixVector3.right, Y = RavixVector3.up, Z = RavixVector3.forward;

    [Fact]
    public void NormalizeLeavesTinyVectorsAndReturnsTheFormerLength()
    {
        var tiny = new RavixVector3(0, 0, 0.000001f);
        // A result of 0 tells the caller that the vector was too short and was left as it is, not
        // scaled to length 1.
        Assert.Equal(0f, tiny.Normalize());
        Assert.Equal(new RavixVector3(0, 0, 0.000001f), tiny);

        var v = new RavixVector3(3, 4, 0);
        Assert.Equal(5f, v.Normalize());
        Assert.Equal(1f, v.magnitude, 5);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 2f, 2f, 2f, 0f)]
    [InlineData(0.3f, 0.2f, 0.1f, 3f, 2f, 1f, 0f)]
    [InlineData(0.1f, 2.4f, 0.7f, 0.3f, 7.2f, 2.1f, 0f)]   // the normalised dot rounds above 1
    [InlineData(0.1f, 2.4f, 0.7f, -0.3f, -7.2f, -2.1f, 180f)] // ... and below -1
    [InlineData(1f, 1f, 1f, -2f, -2f, -2f, 180f)]
    [InlineData(0.3f, 0.2f, 0.1f, -3f, -2f, -1f, 180f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 5f, 90f)]
    public void AngleIsNeverNaNForParallelOrOppositeVectors(float ax, float ay, float az, float bx, float by, float bz, float degrees)
    {
        // Acos gives NaN outside -1 to 1, and rounding can push the normalised dot product just
        // over that limit, so it has to be brought back into range first.
        float a = RavixVector3.Angle(new RavixVector3(ax, ay, az), new RavixVector3(bx, by, bz));
        Assert.False(float.IsNaN(a));
        // Near 0 and 180 degrees acos magnifies errors: a dot product wrong by 1e-7 already gives
        // about 0.03 degrees, hence the wide tolerance.
        Assert.Equal(degrees, a, 0.1f);
    }

    [Fact]
    public void LerpClampsAndRotateTowardsItselfReturnsTheTarget()
    {
        var a = new RavixVector3(1, 2, 3);
        var b = new RavixVector3(5, 6, 7);
        // The factor is limited to 0 to 1, so 2 acts as 1 and -1 acts as 0.
        Assert.Equal(b, RavixVector3.Lerp(a, b, 2f));
        Assert.Equal(a, RavixVector3.Lerp(a, b, -1f));
        Assert.Equal(new RavixVector3(3, 4, 5), RavixVector3.Lerp(a, b, 0.5f));

        // Parallel to the start vector but twice as long. Parallel vectors define no axis to turn
        // about, so the target comes back whole, length included, even at 0.5.
        var to = new RavixVector3(0, 2, 0);
        Assert.Equal(to, RavixVector3.Rotate(new RavixVector3(0, 1, 0), to, 0.5f));
        // Halfway from right to up is 45 degrees, which makes both components the square root of
        // 0.5.
        Near.Equal(new RavixVector3(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0), RavixVector3.Rotate(X, Y, 0.5f));
        Near.Equal(Y, RavixVector3.Rotate(X, Y, 1f));
    }

    /// <summary>
    /// Spaces around a number and exponents are accepted, a fourth part is ignored, and a part that
    /// is bad or missing becomes 0 without spoiling the others.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 1f, 2f, 3f)]
    [InlineData(" 1.5 , -2 ,1e1, 9", 1.5f, -2f, 10f)]
    [InlineData("1,x", 1f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    public void ParseGivesZeroForMissingOrBadParts(string text, float x, float y, float z) =>
        Assert.Equal(new RavixVector3(x, y, z), RavixVector3.Parse(text));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, -1f)]
    [InlineData(3f, 1f)]
    public void SignOfZeroIsOne(float x, float sign) => Assert.Equal(sign, RavixMath.Sign(x));

    [Fact]
    public void FracAndRateLimit()
    {
        // The fraction is measured from the next lower whole number: -0.25 - (-1) = 0.75, so a
        // negative input does not give a negative fraction.
        Assert.Equal(0.75f, RavixMath.Frac(-0.25f));
        Assert.Equal(0.25f, RavixMath.Frac(2.25f));
        // The arguments are the present value, the wanted value, the largest rise and the largest
        // fall, the fall given as a positive number. A wanted value within reach, such as 1.2, is
        // returned as it is.
        Assert.Equal(1.5f, RavixMath.RateLimit(1f, 5f, 0.5f, 2f));  // rising limit
        Assert.Equal(-1f, RavixMath.RateLimit(1f, -5f, 0.5f, 2f)); // falling limit
        Assert.Equal(1.2f, RavixMath.RateLimit(1f, 1.2f, 0.5f, 2f));
    }

    [Fact]
    public void AngleAxisTurnsForwardToRightAboutUpAndProductsCompose()
    {
        var yaw = RavixQuaternion.AngleAxis(90f, Y);
        // Fixes the sense of rotation: a positive angle about up turns forward towards right.
        Near.Equal(X, yaw * Z);
        var pitch = RavixQuaternion.AngleAxis(30f, new RavixVector3(2, 0, 0)); // the axis is normalised
        var p = new RavixVector3(1, 2, 3);
        // The right side multiplies the two quaternions first. It must match turning the point by
        // pitch and then by yaw, so the right factor acts first.
        Near.Equal(yaw * (pitch * p), yaw * pitch * p);

        var aa = RavixQuaternion.AngleAxis(60f, new RavixVector3(0, 0, 2)).angleAxis;
        Assert.Equal(60f, aa.angle, 3);
        Near.Equal(Z, aa.axis);
    }

    [Fact]
    public void InverseIsTheTrueInverseAlsoForNonUnitQuaternions()
    {
        var q = RavixQuaternion.AngleAxis(40f, new RavixVector3(1, 2, 3));
        var scaled = q * 2f;
        // The scaled quaternion has a squared length of 4. Its conjugate alone would give a
        // product with w = 4, so w = 1 below shows that the inverse divides by the squared length.
        var product = scaled * scaled.inverse;
        Near.SameRotation(RavixQuaternion.identity, product);
        Assert.Equal(1f, product.w, 5);

        // For a unit quaternion the inverse equals the conjugate: the vector part changes sign and
        // w stays.
        var conj = q.inverse;
        Assert.Equal(-q.x, conj.x, 5);
        Assert.Equal(q.w, conj.w, 5);
        var p = new RavixVector3(4, -1, 2);
        Near.Equal(p, q.inverse * (q * p));
    }

    [Fact]
    public void SlerpOfOppositeQuaternionsReturnsTheFirstForEveryT()
    {
        var a = RavixQuaternion.AngleAxis(70f, new RavixVector3(1, 1, 0));
        // The same rotation with all signs turned. A plain blend of a and -a is zero at the middle
        // and could not be normalised.
        var b = -a;
        foreach (float t in new[] { 0f, 0.3f, 0.5f, 1f })
            Near.SameRotation(a, RavixQuaternion.Slerp(a, b, t));
        var r = RavixQuaternion.Slerp(a, b, 0.5f);
        // Compares the sign too, which SameRotation ignores: the result is a itself, not -a.
        Assert.Equal(a.w, r.w, 5);
    }

    [Fact]
    public void SlerpFollowsTheShortArcOnBothBranches()
    {
        var from = RavixQuaternion.identity;
        // Far apart (spherical branch) and close together (normalised linear branch).
        Near.SameRotation(RavixQuaternion.AngleAxis(45f, Y), RavixQuaternion.Slerp(from, RavixQuaternion.AngleAxis(90f, Y), 0.5f));
        // Uses a tighter tolerance because the expected angle is small; 1e-5 lets only about half
        // a degree pass.
        Near.SameRotation(RavixQuaternion.AngleAxis(5f, Y), RavixQuaternion.Slerp(from, RavixQuaternion.AngleAxis(10f, Y), 0.5f), 1e-5f);
        // The negated end is the same rotation: still the short way.
        Near.SameRotation(RavixQuaternion.AngleAxis(45f, Y), RavixQuaternion.Slerp(from, -RavixQuaternion.AngleAxis(90f, Y), 0.5f));
        // The overload with an out parameter must reach the end of the arc as well.
        RavixQuaternion.Slerp(from, RavixQuaternion.AngleAxis(90f, Y), 1f, out var end);
        Near.SameRotation(RavixQuaternion.AngleAxis(90f, Y), end);
    }

    [Fact]
    public void IntegrateTurnsByTheAngularVelocity()
    {
        var q = RavixQuaternion.identity;
        var omega = new RavixVector3(0, RavixMath.PI / 2f, 0); // a quarter turn per second about up
        // A thousand steps of 0.001 make one second, so the quarter turn per second adds up to 90
        // degrees.
        for (int i = 0; i < 1000; i++) q = RavixQuaternion.Integrate(q, omega, 0.001f);
        Near.SameRotation(RavixQuaternion.AngleAxis(90f, Y), q, 1e-3f);
        // The length has to stay at 1 over all the steps, or the error would grow with time.
        Assert.Equal(1f, MathF.Sqrt(q.SqrLength), 4);
    }
}

public class MatrixTests
{
    /// <summary>
    /// Shift moves by 1 along x and Turn is a quarter turn about up; the two do not commute, so a
    /// wrong order of multiplication shows.
    /// </summary>
    private static readonly RavixQuaternion Yaw90 = RavixQuaternion.AngleAxis(90f, RavixVector3.up);
    private static readonly RavixMatrix4x4 Shift = RavixMatrix4x4.TRS(new RavixVector3(1, 0, 0), RavixQuaternion.identity, RavixVector3.one);
    private static readonly RavixMatrix4x4 Turn = RavixMatrix4x4.TRS(RavixVector3.zero, Yaw90, RavixVector3.one);

    /// <summary>
    /// Combines an offset, a slanted axis and a different scale on each axis, so that swapped or
    /// transposed elements do not cancel out.
    /// </summary>
    private static RavixMatrix4x4 Sample() =>
        RavixMatrix4x4.TRS(new RavixVector3(3, -2, 5), RavixQuaternion.AngleAxis(35f, new RavixVector3(1, 2, -1)), new RavixVector3(2, 0.5f, 3));

    [Fact]
    public void RowsAreTheAxesAndRowThreeTheTranslation()
    {
        // The arguments fill the matrix row by row. The fourth number of the first three rows, 4,
        // 8 and 12, is not part of an axis.
        var m = new RavixMatrix4x4(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16);
        Assert.Equal(2f, m.m01);
        Assert.Equal(5f, m.m10);
        Assert.Equal(new RavixVector3(1, 2, 3), m.xAxis);
        Assert.Equal(new RavixVector3(9, 10, 11), m.zAxis);
        Assert.Equal(new RavixVector3(13, 14, 15), m.position);

        var t = RavixMatrix4x4.TRS(new RavixVector3(7, 8, 9), Yaw90, new RavixVector3(2, 2, 2));
        Assert.Equal(new RavixVector3(7, 8, 9), t.position);
        // The translation sits in m30, m31 and m32, and the last column is 0, 0, 0, 1.
        Assert.Equal((t.m30, t.m31, t.m32, t.m03, t.m13, t.m23, t.m33), (7f, 8f, 9f, 0f, 0f, 0f, 1f));
        Near.Equal(new RavixVector3(0, 0, -2), t.xAxis); // right turned a quarter about up, scaled by 2
    }

    [Fact]
    public void TrsTransformsPointsAsScaleThenRotationThenTranslation()
    {
        var q = RavixQuaternion.AngleAxis(35f, new RavixVector3(1, 2, -1));
        var s = new RavixVector3(2, 0.5f, 3);
        var t = new RavixVector3(3, -2, 5);
        var m = RavixMatrix4x4.TRS(t, q, s);
        var p = new RavixVector3(1, -4, 2);
        // The scale is applied to the point along the unturned axes, before the rotation.
        // MultiplyVector below does the same without the translation.
        Near.Equal(q * new RavixVector3(p.x * s.x, p.y * s.y, p.z * s.z) + t, m.MultiplyPoint3x4(p));
        Near.Equal(q * new RavixVector3(p.x * s.x, p.y * s.y, p.z * s.z), m.MultiplyVector(p));
        Near.Equal(m.MultiplyPoint3x4(p), m * p);
        Near.Equal(s, m.scale);
        Near.SameRotation(q, m.rotation);
        // The determinant is the product of the scales, 2 × 0.5 × 3 = 3, since a rotation adds a
        // factor of 1.
        Assert.Equal(3f, m.determinant, 3);

        // The angle-axis form builds the same matrix.
        Near.Equal(m, RavixMatrix4x4.TRS(t, new RavixAngleAxis(35f, 1, 2, -1), s));
    }

    [Fact]
    public void ProductAppliesTheRightOperandFirstAndAppendPrependFollowIt()
    {
        var p = new RavixVector3(0, 0, 1);
        // Turn takes (0, 0, 1) to (1, 0, 0), and Shift then makes it (2, 0, 0). The other way
        // round, (1, 0, 1) is turned into (1, 0, -1).
        Near.Equal(new RavixVector3(2, 0, 0), (Shift * Turn).MultiplyPoint3x4(p));  // turn, then shift
        Near.Equal(new RavixVector3(1, 0, -1), (Turn * Shift).MultiplyPoint3x4(p)); // shift, then turn

        // Append and Prepend change the matrix in place, so they work on a local copy and leave
        // the shared Turn as it is.
        var appended = Turn;
        appended.Append(Shift); // this first, then the argument
        Near.Equal(Shift * Turn, appended);
        var prepended = Turn;
        prepended.Prepend(Shift); // the argument first, then this
        Near.Equal(Turn * Shift, prepended);
    }

    [Fact]
    public void ConversionToTheEngineMatrixKeepsTheMeaningOnPoints()
    {
        var m = Sample();
        Mat4 e = m;
        var p = new RavixVector3(1, -4, 2);
        // The element layout of the two types need not match; what has to hold is that both move
        // the same point to the same place.
        Near.Equal(m.MultiplyPoint3x4(p), e.MultiplyPoint3x4(p));
        Near.Equal(m.MultiplyVector(p), e.MultiplyVector(p));
        Near.Equal(m.position, e.Translation);

        // The engine's own TRS means the same, and composition survives the conversion.
        var q = RavixQuaternion.AngleAxis(35f, new RavixVector3(1, 2, -1));
        Near.Equal(m, Mat4.TRS(new Vec3(3, -2, 5), q, new Vec3(2, 0.5f, 3)));
        Mat4 composed = Shift * m;
        // Multiplying first and converting afterwards must give the same as converting first and
        // multiplying afterwards.
        Near.Equal(((Mat4)Shift * e).MultiplyPoint3x4(p), composed.MultiplyPoint3x4(p));
        // Exact, without a tolerance: the way there and back must not change a single element.
        Assert.Equal(m, (RavixMatrix4x4)e);
    }

    [Fact]
    public void MultiplyPointDividesByW()
    {
        // With m33 = 2 and m03 = 1, the point (1, 2, 3) gets w = 1 + 2 = 3, and the full form
        // divides by it. The 3x4 form leaves w out and returns the point unchanged.
        var m = RavixMatrix4x4.identity;
        m.m33 = 2f;
        m.m03 = 1f;
        Near.Equal(new RavixVector3(1f / 3f, 2f / 3f, 1f), m.MultiplyPoint(new RavixVector3(1, 2, 3))); // w = x + 2
        Near.Equal(new RavixVector3(1, 2, 3), m.MultiplyPoint3x4(new RavixVector3(1, 2, 3)));
    }

    [Fact]
    public void InverseAndFastInverseUndoTheMatrix()
    {
        var m = Sample();
        Near.Equal(RavixMatrix4x4.identity, m * m.inverse);
        Near.Equal(m.inverse, m.inverseFast);
        var copy = m;
        // One inversion is made by the fast method and undone by the full one, so the copy must
        // come back to m.
        Assert.True(copy.InvertFast());
        Assert.True(copy.Invert());
        Near.Equal(m, copy);
        var p = new RavixVector3(1, 2, 3);
        Near.Equal(p, m.inverse.MultiplyPoint3x4(m.MultiplyPoint3x4(p)));
    }

    /// <summary>
    /// Three ways to have no inverse: a scale of 0 on one axis, all elements zero, and a second row
    /// that is twice the first.
    /// </summary>
    public static TheoryData<RavixMatrix4x4> Singular => new()
    {
        RavixMatrix4x4.TRS(new RavixVector3(1, 2, 3), RavixQuaternion.identity, new RavixVector3(1, 0, 1)),
        new RavixMatrix4x4(),
        new RavixMatrix4x4(1, 2, 3, 0, 2, 4, 6, 0, 0, 0, 1, 0, 5, 5, 5, 1),
    };

    [Theory]
    [MemberData(nameof(Singular))]
    public void SingularMatricesAreLeftUnchangedAndInverseIsIdentity(RavixMatrix4x4 m)
    {
        var a = m;
        // Invert and InvertFast report failure by returning false and leave the matrix untouched.
        // The inverse properties have no such signal and return the identity, so use the methods
        // where failure matters.
        Assert.False(a.Invert());
        Assert.Equal(m, a);
        var b = m;
        Assert.False(b.InvertFast());
        Assert.Equal(m, b);
        Assert.Equal(RavixMatrix4x4.identity, m.inverse);
        Assert.Equal(RavixMatrix4x4.identity, m.inverseFast);
    }

    [Fact]
    public void FastInverseRefusesADeterminantBelowEpsilon()
    {
        // The determinant is 0.01³ = 1e-6. That is too small for the fast method, although the
        // matrix has an inverse and Invert finds it.
        var small = RavixMatrix4x4.TRS(RavixVector3.zero, RavixQuaternion.identity, new RavixVector3(0.01f, 0.01f, 0.01f));
        var fast = small;
        Assert.False(fast.InvertFast());
        Assert.Equal(small, fast);
        Assert.True(small.Invert());
    }

    [Fact]
    public void LookAtFacesTheTargetLikeTheEngineDoes()
    {
        var eye = new RavixVector3(1, 2, 3);
        var target = new RavixVector3(4, 2, 3);
        var m = RavixMatrix4x4.LookAt(eye, target, RavixVector3.up);
        // The third row, the forward axis, points from the eye to the target.
        Near.Equal(RavixVector3.right, m.zAxis);
        // The matrix places an object at the eye and maps its local forward to one unit towards
        // the target. It is therefore not a view matrix, which would map the other way.
        Near.Equal(eye + RavixVector3.right, m.MultiplyPoint3x4(RavixVector3.forward));
        Near.Equal(m, Mat4.LookAt(eye, target, Vec3.Up));
    }
}

public class BoundsPlaneAndClipTests
{
    /// <summary>
    /// Takes the two corners, unlike the RavixBounds constructor, which takes the centre and the
    /// full size.
    /// </summary>
    private static RavixBounds Box(float x0, float y0, float z0, float x1, float y1, float z1) =>
        new() { min = new RavixVector3(x0, y0, z0), max = new RavixVector3(x1, y1, z1) };

    [Fact]
    public void ContainsIsStrictOnTheMinimumSide()
    {
        var a = Box(0, 0, 0, 4, 4, 4);
        // A minimum corner must lie strictly above the outer one, while a maximum corner may
        // touch, so a box does not contain itself.
        Assert.False(a.Contains(a));
        Assert.True(a.Contains(Box(1, 1, 1, 4, 4, 4)));   // shared maximum corner is inside
        Assert.False(a.Contains(Box(0, 1, 1, 2, 2, 2)));  // shared minimum face is not
        Assert.False(a.Contains(Box(1, 1, 1, 5, 2, 2)));
    }

    [Theory]
    [InlineData(4f, 0f, 0f, true)]    // shares a face
    [InlineData(4f, 4f, 4f, true)]    // shares a corner
    [InlineData(4.01f, 0f, 0f, false)]
    [InlineData(-5f, 0f, 0f, false)]
    [InlineData(-2f, -2f, -2f, true)]
    public void IntersectCountsTouching(float dx, float dy, float dz, bool expected)
    {
        var a = Box(0, 0, 0, 4, 4, 4);
        var b = Box(dx, dy, dz, dx + 4, dy + 4, dz + 4);
        Assert.Equal(expected, a.Intersect(b));
        // The order of the two boxes must not matter.
        Assert.Equal(expected, b.Intersect(a));
    }

    [Fact]
    public void ClipStatusOfBoxesAndRects()
    {
        var big = Box(0, 0, 0, 10, 10, 10);
        Assert.Equal(RavixMath.ClipStatus.Inside, RavixMath.GetClipStatus(big, Box(1, 1, 1, 2, 2, 2)));
        // The same box twice is overlapping and not inside, which follows from the strict minimum
        // in Contains. The rectangles below differ in this.
        Assert.Equal(RavixMath.ClipStatus.Overlapping, RavixMath.GetClipStatus(big, big));
        Assert.Equal(RavixMath.ClipStatus.Overlapping, RavixMath.GetClipStatus(big, Box(10, 0, 0, 11, 1, 1)));
        Assert.Equal(RavixMath.ClipStatus.Outside, RavixMath.GetClipStatus(big, Box(11, 0, 0, 12, 1, 1)));

        var r = new Rect(0, 0, 10, 10);
        Assert.Equal(RavixMath.ClipStatus.Inside, RavixMath.GetClipStatus(r, r)); // rectangles contain inclusively
        Assert.Equal(RavixMath.ClipStatus.Overlapping, RavixMath.GetClipStatus(r, new Rect(10, 10, 1, 1)));
        Assert.Equal(RavixMath.ClipStatus.Outside, RavixMath.GetClipStatus(r, new Rect(10.5f, 0, 1, 1)));
    }

    [Fact]
    public void ResetThenEncapsulateGivesTheBoxOfWhatWasAdded()
    {
        var b = Box(5, 5, 5, 6, 6, 6);
        // Empties the box so that the next point becomes both its minimum and its maximum. If the
        // old corners still counted, the size below would not be zero.
        b.Reset();
        b.Encapsulate(new RavixVector3(1, 2, 3));
        Assert.Equal(RavixVector3.zero, b.size);
        Assert.Equal(new RavixVector3(1, 2, 3), b.center);
        b.Encapsulate(-1, 0, 7);
        // A box takes part with both corners: x now runs from -1 to 2, y from 0 to 2 and z from 0
        // to 7.
        b.Encapsulate(Box(0, 0, 0, 2, 2, 2));
        Assert.Equal(new RavixVector3(-1, 0, 0), b.min);
        Assert.Equal(new RavixVector3(2, 2, 7), b.max);
    }

    [Fact]
    public void CentreSizeVerticesAndTransform()
    {
        var b = new RavixBounds(new RavixVector3(1, 1, 1), new RavixVector3(2, 4, 6));
        // Half the size is taken off the centre: 1 - 2 / 2 = 0, 1 - 4 / 2 = -1 and 1 - 6 / 2 = -2.
        Assert.Equal(new RavixVector3(0, -1, -2), b.min);
        Assert.Equal(new RavixVector3(1, 2, 3), b.extents);
        RavixBounds fromEngine = new Bounds(new Vec3(1, 1, 1), new Vec3(2, 4, 6));
        Assert.Equal(b.min, fromEngine.min);
        Assert.Equal(b.max, fromEngine.max);

        // The order is fixed: around the face at the lower z, then around the other face in the
        // same way, so vertex i + 4 lies straight across from vertex i.
        var v = Box(0, 0, 0, 1, 2, 3).GetVertices();
        Assert.Equal(new[]
        {
            new RavixVector3(0, 0, 0), new RavixVector3(1, 0, 0), new RavixVector3(1, 2, 0), new RavixVector3(0, 2, 0),
            new RavixVector3(0, 0, 3), new RavixVector3(1, 0, 3), new RavixVector3(1, 2, 3), new RavixVector3(0, 2, 3),
        }, v);

        var t = Box(0, 0, 0, 1, 2, 3);
        // The quarter turn sends z to x and x to -z, so x covers 0 to 3 and z covers -1 to 0
        // before the shift of 10. The result is again an axis-aligned box with sorted corners.
        t.Transform(RavixMatrix4x4.TRS(new RavixVector3(10, 0, 0), RavixQuaternion.AngleAxis(90f, RavixVector3.up), RavixVector3.one));
        Near.Equal(new RavixVector3(10, 0, -1), t.min);
        Near.Equal(new RavixVector3(13, 2, 0), t.max);
    }

    [Fact]
    public void PlaneFromThreePointsIsNotNormalisedUntilAsked()
    {
        var p = new RavixPlane(new RavixVector3(0, 2, 0), new RavixVector3(2, 2, 0), new RavixVector3(0, 2, 2));
        Assert.Equal(new RavixVector3(0, -4, 0), p.normal); // (p1 - p0) x (p2 - p0), left as it is
        // The distance is minus the dot product of the normal and a point on the plane: 4 × 2 = 8.
        // The point at height 5 then gives -4 × 5 + 8 = -12.
        Assert.Equal(8f, p.distance);
        Assert.Equal(-12f, p.GetDistanceToPoint(new RavixVector3(7, 5, 7)));
        // Divides the normal and the distance by the normal's length of 4. Only after that is the
        // result a true distance: -12 / 4 = -3.
        p.Normalize();
        Assert.Equal(new RavixVector3(0, -1, 0), p.normal);
        Assert.Equal(-3f, p.GetDistanceToPoint(new RavixVector3(7, 5, 7)), 5);

        // The plane y = 1 facing up. The point at height 3 is 2 above it, so its mirror image is
        // at -1 and its projection at 1.
        var ground = new RavixPlane(RavixVector3.up, new RavixVector3(0, 1, 0));
        Assert.Equal(-1f, ground.distance);
        Near.Equal(new RavixVector3(3, -1, 2), ground.ReflectPoint(new RavixVector3(3, 3, 2)));
        Near.Equal(new RavixVector3(3, 1, 2), ground.ProjectPoint(new RavixVector3(3, 3, 2)));
        // Vectors are directions, so the plane's distance plays no part and just the component
        // along the normal changes.
        Near.Equal(new RavixVector3(1, -2, 0), ground.ReflectVector(new RavixVector3(1, 2, 0)));
        ground.ProjectVector(new RavixVector3(1, 2, 0), out var pv);
        Near.Equal(new RavixVector3(1, 0, 0), pv);

        var degenerate = new RavixPlane(RavixVector3.zero, 5f);
        degenerate.Normalize();
        // A normal of zero length cannot be scaled, so the plane keeps its distance and no
        // division by zero takes place.
        Assert.Equal(5f, degenerate.distance);
    }

    private static readonly RavixVector3[] Triangle = { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0) };

    [Fact]
    public void ClippingThroughTwoVerticesKeepsThem()
    {
        // The plane x + y = 1 holds vertices 1 and 2; vertex 0 is on its inner side.
        var plane = new RavixPlane(new RavixVector3(-1, -1, 0), 1f);
        var output = new List<RavixClip.Vertex>();
        Assert.True(RavixClip.ClipPolygon(Triangle, new[] { plane }, output));
        // Output vertices hold indexes into the source polygon and their weights, not positions.
        // Single throws on a vertex mixed from several sources, so this also shows that no new
        // points were made.
        Assert.Equal(new[] { 0, 1, 2 }, output.Select(v => v.vertexIndices.Single()));

        // Facing the other way, only the two vertices on the plane survive (the rest collapses onto them).
        output.Clear();
        var flipped = new RavixPlane(new RavixVector3(1, 1, 0), -1f);
        Assert.True(RavixClip.ClipPolygon(Triangle, new[] { flipped }, output));
        // Sample turns indexes and weights back into positions, using the triangle as the source.
        var positions = output.Select(v => v.Sample<RavixVector3, RavixVector3Mix>(Triangle)).ToList();
        Assert.All(positions, p => Assert.Equal(0f, flipped.GetDistanceToPoint(p), 5));
        Assert.Contains(output, v => v.vertexIndices.SequenceEqual(new[] { 1 }));
        Assert.Contains(output, v => v.vertexIndices.SequenceEqual(new[] { 2 }));
    }

    [Fact]
    public void ClippedVerticesAreWeightedSumsUsableOnOtherAttributes()
    {
        RavixVector3[] square = { new(0, 0, 0), new(2, 0, 0), new(2, 2, 0), new(0, 2, 0) };
        Vec3[] colours = { new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 1) };
        var keepLeft = new RavixPlane(new RavixVector3(-1, 0, 0), 1f); // x <= 1
        var keepBottom = new RavixPlane(new RavixVector3(0, -1, 0), 1f); // y <= 1
        var output = new List<RavixClip.Vertex>();
        // The first plane cuts the lower and the upper edge at x = 1, each cut half and half. The
        // second plane then cuts midway between those two points, which gives a quarter of each
        // source vertex.
        Assert.True(RavixClip.ClipPolygon(square, new[] { keepLeft, keepBottom }, output));
        var pos = output.Select(v => v.Sample<RavixVector3, RavixVector3Mix>(square)).ToList();
        Assert.Equal(4, pos.Count);
        Assert.All(pos, p => Assert.True(p.x <= 1.0001f && p.y <= 1.0001f, p.ToString()));
        Assert.Contains(pos, p => RavixVector3.Distance(p, new RavixVector3(1, 1, 0)) < 1e-4f);
        // The corner at (1, 1) mixes all four source colours equally, through a merge of merged vertices.
        var corner = output.First(v => RavixVector3.Distance(v.Sample<RavixVector3, RavixVector3Mix>(square), new RavixVector3(1, 1, 0)) < 1e-4f);
        var c = corner.Sample<Vec3, Vector3Mix>(colours);
        // The red parts 1, 0, 0 and 1 with a quarter each give 0.5; the other two channels work
        // out the same.
        Assert.Equal(0.5f, c.X, 4);
        Assert.Equal(0.5f, c.Y, 4);
        Assert.Equal(0.5f, c.Z, 4);
        Assert.Equal(1f, corner.ratios.Sum(), 4);

        output.Clear();
        // This plane keeps x >= 5, where no part of the square lies, so the call returns false and
        // adds nothing.
        Assert.False(RavixClip.ClipPolygon(square, new[] { new RavixPlane(new RavixVector3(1, 0, 0), -5f) }, output));
        Assert.Empty(output);
    }

    [Fact]
    public void PidUsesTheStandardIntegralAndIgnoresTinySteps()
    {
        var pid = new RavixVector3PID();
        var prev = RavixVector3.zero;
        var acc = RavixVector3.zero;
        // The last error and the running sum belong to the caller and go in and out by reference.
        // With an error of 2, a step of 0.5 and gains of 1, the parts are 2, 1 and 2 / 0.5 = 4,
        // together 7.
        var f = pid.GetForce(RavixVector3.zero, new RavixVector3(2, 0, 0), 0.5f, 1f, 1f, 1f, ref prev, ref acc);
        Near.Equal(new RavixVector3(2, 0, 0), prev);
        Near.Equal(new RavixVector3(1, 0, 0), acc);                  // e × dt
        Near.Equal(new RavixVector3(2 + 1 + 4, 0, 0), f);           // P·e + I·acc + D·(e − 0)/dt

        // A step of 0 cannot be divided by. The force is zero, and the stored error and sum stay
        // as they were, so the next real step carries on from them.
        var none = pid.GetForce(RavixVector3.zero, new RavixVector3(9, 9, 9), 0f, 1f, 1f, 1f, ref prev, ref acc);
        Assert.Equal(RavixVector3.zero, none);
        Near.Equal(new RavixVector3(2, 0, 0), prev);
        Near.Equal(new RavixVector3(1, 0, 0), acc);
    }
}
