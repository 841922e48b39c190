/*
 * Covers VehicleUtils.CreateCurve in its three smoothing modes, and the unit factors of the same
 * class. K gives keys the tangents 7 and -7, which equal no slope computed here, so a tangent that
 * still has such a value was left untouched.
 */
using Ravix.Core;

namespace Torvan.Tests.Core;

public class VehicleCurveTests
{
    private static Keyframe K(float t, float v, float inT = 7f, float outT = -7f) => new(t, v, inT, outT);

    [Theory]
    [InlineData(VehicleUtils.CurveSmooth.Free)]
    [InlineData(VehicleUtils.CurveSmooth.Linear)]
    public void ASingleKeyKeepsItsTangents(VehicleUtils.CurveSmooth smooth)
    {
        // A lone key has no segment to take a slope from, so even Linear writes nothing.
        var c = VehicleUtils.CreateCurve(new[] { K(1, 2) }, smooth);
        Assert.Equal(1, c.Length);
        Assert.Equal((7f, -7f), (c[0].InTangent, c[0].OutTangent));
    }

    [Fact]
    public void ASingleKeyIsFlattenedOnlyByAutoSmoothing()
    {
        var c = VehicleUtils.CreateCurve(new[] { K(1, 2) }, VehicleUtils.CurveSmooth.Auto);
        Assert.Equal((0f, 0f), (c[0].InTangent, c[0].OutTangent));
    }

    [Fact]
    public void LinearSetsEachSegmentsSlopeAndLeavesTheLastOutTangent()
    {
        var keys = new[] { K(0, 0), K(2, 4), K(3, 1) };
        // The slopes are (4 - 0) / 2 = 2 and (1 - 4) / 1 = -3. Each goes to the out tangent of its
        // left key and the in tangent of its right key; the first key's in tangent takes 2 as
        // well.
        var c = VehicleUtils.CreateCurve(keys, VehicleUtils.CurveSmooth.Linear);
        Assert.Equal((2f, 2f), (c[0].InTangent, c[0].OutTangent));
        Assert.Equal((2f, -3f), (c[1].InTangent, c[1].OutTangent));
        Assert.Equal((-3f, -7f), (c[2].InTangent, c[2].OutTangent));
        Assert.Equal(1f, c.Evaluate(0.5f), 4); // straight segments
        Assert.Equal(2.5f, c.Evaluate(2.5f), 4);
        // The caller's keys are copied, not changed.
        Assert.Equal((7f, -7f), (keys[0].InTangent, keys[0].OutTangent));
    }

    [Fact]
    public void KeysAtEqualTimesGetSlopeZero()
    {
        // The first two keys share time 1, where 5 / 0 would be infinite, so that slope is set to
        // 0; the next is (6 - 5) / 1 = 1.
        var c = VehicleUtils.CreateCurve(new[] { K(1, 0), K(1, 5), K(2, 6) }, VehicleUtils.CurveSmooth.Linear);
        Assert.Equal((0f, 0f), (c[0].InTangent, c[0].OutTangent));
        Assert.Equal((0f, 1f), (c[1].InTangent, c[1].OutTangent));
        Assert.All(c.Keys, k => Assert.True(float.IsFinite(k.InTangent) && float.IsFinite(k.OutTangent)));
    }

    [Fact]
    public void FreeChangesNoTangentAndAutoSmoothsWithWeightZero()
    {
        var keys = new[] { K(0, 0), K(1, 2), K(2, 0) };
        var free = VehicleUtils.CreateCurve(keys, VehicleUtils.CurveSmooth.Free);
        Assert.All(free.Keys, k => Assert.Equal((7f, -7f), (k.InTangent, k.OutTangent)));

        var auto = VehicleUtils.CreateCurve(keys, VehicleUtils.CurveSmooth.Auto);
        Assert.Equal((0f, 0f), (auto[1].InTangent, auto[1].OutTangent)); // the mean of 2 and -2
        // An end key has one neighbour, so both its tangents take that segment's slope, (2 - 0) /
        // 1 = 2.
        Assert.Equal((2f, 2f), (auto[0].InTangent, auto[0].OutTangent));
        Assert.Equal(2f, auto.Evaluate(1f));
    }

    [Fact]
    public void NoKeysGiveAnEmptyCurve()
    {
        Assert.Equal(0, VehicleUtils.CreateCurve(Array.Empty<Keyframe>(), VehicleUtils.CurveSmooth.Auto).Length);
        Assert.Equal(0, VehicleUtils.CreateCurve(null!, VehicleUtils.CurveSmooth.Linear).Length);
    }

    [Fact]
    public void UnitFactors()
    {
        Assert.Equal(36f, 10f * VehicleUtils.ToKmh, 4);
        Assert.Equal(10f, 36f * VehicleUtils.ToMetersPerSecs, 4);
        // ToRPM starts from radians per second: 2π rad/s is one turn a second, or 60 a minute.
        Assert.Equal(60f, 2f * MathF.PI * VehicleUtils.ToRPM, 3);
        Assert.Equal(22.369354f, 10f * VehicleUtils.ToMph, 4);
    }
}
