/*
 * Checks Curve, a path through points that is cut into arcs, in three respects: the lengths of the
 * arcs, the lookup of a point by its distance along the path (its space), and edits to the point
 * list. The tests build a curve from a few fixed points or from Ring and compare it with lengths
 * known by hand, with a chord sum or with the circle. The edit test holds an edited curve against
 * a freshly built one through AssertSame. LinearSearch and UseNewton are static, so the tests that
 * switch them put the former value back in a finally block.
 */
using Ravix.Math;
using Curve = Ravix.Math.Curve;

namespace Torvan.Tests.Core;

public class CurveTests
{
    /// <summary>
    /// Two legs at a right angle, 3 and 4 long, so the points lie at spaces 0, 3 and 7.
    /// </summary>
    private static readonly Vec3[] Corner = { new(0, 0, 0), new(3, 0, 0), new(3, 4, 0) };

    private static void Close(Vec3 expected, Vec3 actual, float tol = 1e-3f)
    {
        if (Vec3.Distance(expected, actual) > tol) Assert.Fail($"expected {expected}, got {actual}");
    }

    [Fact]
    public void ALinearCornerMeasuresItsArcsAndEvaluatesBySpace()
    {
        var c = new Curve(Curve.Interpolation.Linear, false, Corner);
        Assert.Equal((3f, 4f, 7f), (c.GetArcLenght(0), c.GetArcLenght(1), c.Length));
        Assert.Equal((0f, 3f, 7f), (c.GetSpaceAt(0), c.GetSpaceAt(1), c.GetSpaceAt(2)));
        // Space 5 is 2 into the second arc, which starts at 3 and is 4 long: time 2 / 4 = 0.5,
        // halfway up the second leg.
        var e = c.EvaluateAtSpace(5);
        Assert.Equal(1, e.index);
        Assert.Equal(0.5f, e.time, 4);
        Close(new Vec3(3, 2, 0), e.f0);

        var start = c.EvaluateAtSpace(0);
        Assert.Equal((0, 0f), (start.index, start.time));
        // Space 9 is 2 beyond the end. The last arc is kept and its time runs on above 1, so a
        // caller that wants to stop at the end has to clamp.
        var past = c.EvaluateAtSpace(9);
        Assert.Equal(1, past.index);
        Assert.True(past.time > 1f, "a space past the end is not clamped");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LinearAndBinarySearchAgree(bool linear)
    {
        var c = new Curve(Curve.Interpolation.CatmullRom, false, Ring(12, 20f, false));
        bool was = Curve.LinearSearch;
        try
        {
            Curve.LinearSearch = linear;
            for (float s = 0; s <= c.Length; s += c.Length / 17f)
            {
                // Either search must pick the arc whose start and end spaces enclose s; the small
                // margin absorbs rounding in the running sums.
                var e = c.EvaluateAtSpace(s);
                Assert.InRange(s, c.GetSpaceAt(e.index) - 1e-3f, c.GetSpaceAt(e.index + 1) + 1e-3f);
            }
            // A space that falls exactly on point 3 belongs to the arc that ends there, index 2,
            // not to the one that starts there.
            var exact = c.EvaluateAtSpace(c.GetSpaceAt(3));
            Assert.Equal(2, exact.index);
        }
        finally { Curve.LinearSearch = was; }
    }

    [Fact]
    public void CatmullRomArcLengthMatchesAFineChordSum()
    {
        // Five points give four arcs, so the loop below measures arcs 1 and 2.
        var c = new Curve(Curve.Interpolation.CatmullRom, false, new Vec3[] { new(0, 0, 0), new(10, 0, 5), new(20, 3, 0), new(25, 0, -10), new(30, 0, 0) });
        // The end arcs' derivative extrapolates past the ends, so only inner arcs follow the drawn shape exactly.
        for (int i = 1; i < c.ArcCount - 1; i++)
        {
            float sum = 0;
            const int steps = 4000;
            // 4000 short chords come so near the true length that the 0.3 % tolerance is left for
            // the curve's own measure.
            for (int k = 0; k < steps; k++) sum += Vec3.Distance(c.f0(i, k / (float)steps), c.f0(i, (k + 1) / (float)steps));
            Assert.Equal(sum, c.GetArcLenght(i), 3e-3 * sum);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpaceToTimeAndBackRoundTrips(bool newton)
    {
        var c = new Curve(Curve.Interpolation.CatmullRom, false, new Vec3[] { new(0, 0, 0), new(10, 0, 5), new(20, 3, 0), new(40, 0, 0) });
        bool was = Curve.UseNewton;
        try
        {
            Curve.UseNewton = newton;
            // The straight legs add up to about 43, so 35 still lies before the end of the curve.
            foreach (float s in new[] { 1f, 7.5f, 14f, 22f, 35f })
            {
                var e = c.EvaluateAtSpace(s);
                // Turns the time back into a space: the start of the arc plus the length from time
                // 0 to e.time.
                float back = c.GetSpaceAt(e.index) + c.ComputeArcLength(e.index, 0, e.time);
                Assert.Equal(s, back, 2);
            }
        }
        finally { Curve.UseNewton = was; }
    }

    [Fact]
    public void AClosedCurveUsesWrappedNeighboursAndJoinsSmoothly()
    {
        var c = new Curve(Curve.Interpolation.CatmullRom, true, Ring(8, 30f, true));
        int last = c.ArcCount - 1;
        // The start of the first arc and the end of the last must agree in f0 and in f1, or the
        // seam would show.
        Close(c.f0(0, 0), c.f0(last, 1));
        Close(c.f1(0, 0), c.f1(last, 1), 1e-2f);
        // A circle of radius 30 through eight points is close to its true circumference.
        Assert.InRange(c.Length, 2 * MathF.PI * 30 * 0.99f, 2 * MathF.PI * 30 * 1.01f);
    }

    [Fact]
    public void ClosestSpaceFindsTheNearestCurvePoint()
    {
        var c = new Curve(Curve.Interpolation.CatmullRom, true, Ring(16, 50f, true));
        // Keeps 3 units away from the seam, where space 0 and the full length name the same point
        // and a small error could jump from one to the other.
        for (float s = 3; s < c.Length - 3; s += c.Length / 11f)
        {
            var e = c.EvaluateAtSpace(s);
            // Moves the point 2 units straight out from the centre, so the nearest place on the
            // ring is still the one at s.
            var outside = e.f0 + Vec3.Normalize(new Vec3(e.f0.X, 0, e.f0.Z)) * 2f;
            // The space is read off the arc by its parameter, close to but not exactly its length along the arc.
            Assert.Equal(s, c.GetClosestSpace(outside), 0.6f);
        }
        // A single point makes no arc, so there is nothing to search and the call throws.
        Assert.Throws<InvalidOperationException>(() => new Curve(Curve.Interpolation.Linear, false, new[] { Vec3.Zero }).GetClosestSpace(Vec3.One));
    }

    [Fact]
    public void EditsKeepTheTablesAsAFullRebuildWould()
    {
        foreach (var kind in new[] { Curve.Interpolation.Linear, Curve.Interpolation.CatmullRom })
        {
            var pts = Ring(10, 25f, false);
            // Starts empty and grows point by point, while the reference curve gets the whole list
            // at once.
            var c = new Curve(kind, false);
            foreach (var p in pts) Assert.True(c.Add(p));
            AssertSame(new Curve(kind, false, pts), c);

            c[4] = new Vec3(3, 2, 1);
            pts[4] = new Vec3(3, 2, 1);
            AssertSame(new Curve(kind, false, pts), c);

            c.RemoveAt(6);
            var shorter = new List<Vec3>(pts);
            shorter.RemoveAt(6);
            AssertSame(new Curve(kind, false, shorter), c);

            // Removing the first point shifts the space of all the points that remain, unlike the
            // removal in the middle above.
            c.RemoveAt(0);
            shorter.RemoveAt(0);
            AssertSame(new Curve(kind, false, shorter), c);

            c.Insert(2, new Vec3(-5, 0, 4));
            shorter.Insert(2, new Vec3(-5, 0, 4));
            AssertSame(new Curve(kind, false, shorter), c);
        }
    }

    [Fact]
    public void BadInputIsRefusedAndEmptyCurvesEvaluateToZero()
    {
        var c = new Curve(Curve.Interpolation.Linear, false, Corner);
        Assert.False(c.Add(new Vec3(float.NaN, 0, 0)));
        Assert.False(c.Insert(1, new Vec3(0, float.PositiveInfinity, 0)));
        // The indexer has no result to return, so a bad point is dropped silently; count and
        // length below show that nothing changed.
        c[1] = new Vec3(float.NaN, 1, 1);
        Assert.Equal((3, 7f), (c.Count, c.Length));
        // A NaN space is read as the start of the curve.
        Assert.Equal(c.EvaluateAtSpace(0).f0, c.EvaluateAtSpace(float.NaN).f0);
        Assert.Equal(default, new Curve().EvaluateAtSpace(3).f0);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.GetArcLenght(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => c[3]);

        c.Clear();
        Assert.Equal((0, 0f, 0), (c.Count, c.Length, c.ArcCount));
    }

    /// <summary>
    /// Compares the counts first, so the indexes used below fit both curves. Spaces get a wider
    /// tolerance than single arcs because rounding adds up along the sum.
    /// </summary>
    private static void AssertSame(Curve expected, Curve actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.ArcCount; i++) Assert.Equal(expected.GetArcLenght(i), actual.GetArcLenght(i), 3);
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected.GetSpaceAt(i), actual.GetSpaceAt(i), 2);
        Assert.Equal(expected.Length, actual.Length, 2);
    }

    /// <summary>Points on a horizontal circle; a closed ring repeats its first point at the end.</summary>
    internal static List<Vec3> Ring(int n, float radius, bool closed)
    {
        var list = new List<Vec3>();
        for (int i = 0; i < n; i++)
        {
            // Even steps of a full turn divided by n. Ring(8, 30f, true) yields nine points, the
            // ninth equal to the first.
            float a = i * 2 * MathF.PI / n;
            list.Add(new Vec3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
        }
        if (closed) list.Add(list[0]);
        return list;
    }
}
