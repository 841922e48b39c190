/*
 * Pins the sign, order and rounding conventions of the maths types, so a change to any of them
 * fails here before it shows up as a wrongly turned object. Expected values are worked out by hand
 * or by a second route through the same types, and Near compares vectors by the length of their
 * difference. Only the hierarchy test needs a running engine.
 */
namespace Engine.Tests.Maths;

public class ConventionTests
{
    private static void Near(Vec3 expected, Vec3 actual, float eps = 1e-5f)
    {
        Assert.True((expected - actual).Magnitude < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void PositiveRotationAboutUpTurnsForwardToRight()
    {
        Near(Vec3.Right, Quat.AngleAxis(90f, Vec3.Up) * Vec3.Forward);
        Near(Vec3.Right, Quat.Euler(0, 90, 0) * Vec3.Forward);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Quat.Euler(30, 40, 50);
        // The rightmost factor acts on a vector first, so this product turns by 50 about Z, then
        // 30 about X, then 40 about Y.
        var manual = Quat.AngleAxis(40, Vec3.Up) * Quat.AngleAxis(30, Vec3.Right) * Quat.AngleAxis(50, Vec3.Forward);
        // A dot near 1 demands the same sign too: the negated quaternion is the same rotation but
        // would give -1.
        Assert.True(Quat.Dot(q, manual) > 0.99999f);
        Vec3 e = q.EulerAngles;
        Assert.Equal(30f, e.X, 3);
        Assert.Equal(40f, e.Y, 3);
        Assert.Equal(50f, e.Z, 3);
    }

    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(-10f, 350f)]
    public void EulerAnglesReadInZeroTo360(float y, float expected)
    {
        Assert.Equal(expected, Quat.Euler(0, y, 0).EulerAngles.Y, 3);
    }

    [Fact]
    public void ScalarRules()
    {
        Assert.Equal(0f, Vec3.Angle(new Vec3(1, 2, 3), new Vec3(2, 4, 6)));
        Assert.Equal(1f, MathX.Sign(0f));
        // Midpoints go to the even neighbour: 2.5 becomes 2 while 3.5 becomes 4.
        Assert.Equal(2, MathX.RoundToInt(2.5f));
        Assert.Equal(4, MathX.RoundToInt(3.5f));
        // Equal ends leave nothing to divide by, and the result is then 0.
        Assert.Equal(0f, MathX.InverseLerp(3f, 3f, 7f));
        Assert.Equal(Vec3.Zero, new Vec3(1e-6f, 0, 0).Normalized);
        // These squares share only the edge at x = 1, and touching counts as overlapping.
        Assert.True(new Rect(0, 0, 1, 1).Overlaps(new Rect(1, 0, 1, 1)));
    }

    [Fact]
    public void QuatInverseIsTheTrueInverse()
    {
        // The squared length is 0.04 + 0.16 + 0.01 + 0.81 = 1.02, so a mere conjugate would give W
        // = 1.02 below.
        var q = new Quat(0.2f, 0.4f, 0.1f, 0.9f); // not normalised
        var p = q * Quat.Inverse(q);
        Assert.Equal(1f, p.W, 5);
        Assert.Equal(0f, p.X, 5);
    }

    [Fact]
    public void MatrixMatchesTransformAndRowVectorFormIsItsTranspose()
    {
        var m = Mat4.TRS(new Vec3(1, 2, 3), Quat.Euler(10, 20, 30), new Vec3(2, 2, 2));
        var p = new Vec3(0.5f, -1f, 4f);
        Vec3 viaMat = m.MultiplyPoint3x4(p);
        Vec3 viaParts = new Vec3(1, 2, 3) + Quat.Euler(10, 20, 30) * (p * 2f);
        Near(viaParts, viaMat, 1e-4f);

        // Row-vector use (v·M) is the same transform with the transposed matrix.
        var rowMajor = m.Transpose;
        var v = new Vec4(p.X, p.Y, p.Z, 1);
        var rowResult = new Vec3(
            v.X * rowMajor.M00 + v.Y * rowMajor.M10 + v.Z * rowMajor.M20 + v.W * rowMajor.M30,
            v.X * rowMajor.M01 + v.Y * rowMajor.M11 + v.Z * rowMajor.M21 + v.W * rowMajor.M31,
            v.X * rowMajor.M02 + v.Y * rowMajor.M12 + v.Z * rowMajor.M22 + v.W * rowMajor.M32);
        Near(viaMat, rowResult, 1e-4f);

        var inv = m.Inverse;
        Near(p, inv.MultiplyPoint3x4(viaMat), 1e-4f);
        // InverseRigid is tried on a matrix of unit scale, holding only rotation and translation.
        var rigid = Mat4.TRS(new Vec3(4, 5, 6), Quat.Euler(0, 45, 0), Vec3.One);
        Near(p, rigid.InverseRigid.MultiplyPoint3x4(rigid.MultiplyPoint3x4(p)), 1e-4f);
    }

    [Fact]
    public void TransformHierarchyComposesAndSetParentKeepsWorldPose()
    {
        using var e = new TestEngine();
        var parent = World.CreateObject("P");
        parent.Transform.Position = new Vec3(0, 0, 10);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        var child = World.CreateObject("C");
        child.Transform.Position = new Vec3(1, 0, 10);
        child.Transform.SetParent(parent.Transform);
        Near(new Vec3(1, 0, 10), child.Transform.Position, 1e-4f);
        // The child sits one unit along world X, which is the turned parent's forward, hence local
        // Z = 1.
        Near(new Vec3(0, 0, 1), child.Transform.LocalPosition, 1e-4f);
        Near(Vec3.Right, parent.Transform.Forward, 1e-5f);
        // Both flags are cleared so that only the parent's move can set the child's.
        parent.Transform.HasChanged = false;
        child.Transform.HasChanged = false;
        parent.Transform.Position = new Vec3(0, 1, 10);
        Assert.True(child.Transform.HasChanged);
    }
}
