/*
 * Checks how a Curve finds a value between its keys and outside them, and how it sets key
 * tangents. Evaluate follows a cubic segment between two keys, shaped by the first key's out
 * tangent and the second key's in tangent, with optional weights. Outside the keys it holds the
 * nearest end value. The edge cases are keys at the same time, an empty curve, a NaN time and an
 * infinite tangent.
 */
namespace Engine.Tests.Animation;

public sealed class CurveTests
{
    [Theory]
    [InlineData(-5f, 2f)]   // before the first key: held
    [InlineData(1f, 2f)]
    [InlineData(2f, 4f)]    // midway on the line
    [InlineData(3f, 6f)]
    [InlineData(99f, 6f)]   // after the last key: held
    public void Linear_curve_interpolates_and_clamps_outside_its_keys(float t, float expected)
    {
        // The slope is (6 - 2) / (3 - 1) = 2, so t = 2 gives 2 + 2 * 1 = 4.
        var c = Curve.Linear(1f, 2f, 3f, 6f);
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void Hermite_segment_follows_its_tangents()
    {
        // Flat ends give the smoothstep shape; a steep out-tangent overshoots early in the segment.
        var ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(MathX.SmoothStep(0f, 1f, 0.25f), ease.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);

        // Keyframe takes time, value, in tangent and out tangent, so this curve leaves 0 with
        // slope 4 and arrives flat at 1.
        var steep = new Curve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 0f, 0f));
        // h10(0.25) * 4 + h01(0.25) = 0.140625 * 4 + 0.15625
        Assert.Equal(0.71875f, steep.Evaluate(0.25f), 5);
    }

    [Fact]
    public void Weighted_tangents_at_one_third_match_the_plain_segment_and_other_weights_bend_it()
    {
        var plain = new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f, 3f, 0f));
        // The last two arguments are the in and out weights. Handles a third of the segment long
        // describe the same cubic as the unweighted form, so both curves must agree at every
        // sample.
        var third = new Curve(new Keyframe(0f, 0f, 0f, 2f, 1f / 3f, 1f / 3f), new Keyframe(2f, 1f, 3f, 0f, 1f / 3f, 1f / 3f));
        var heavy = new Curve(new Keyframe(0f, 0f, 0f, 2f, 0.9f, 0.9f), new Keyframe(2f, 1f, 3f, 0f, 0.1f, 0.1f));
        for (float t = 0f; t <= 2f; t += 0.125f)
            Assert.Equal(plain.Evaluate(t), third.Evaluate(t), 4);

        Assert.NotEqual(plain.Evaluate(0.5f), heavy.Evaluate(0.5f), 2);
        // Weighting never moves the ends.
        Assert.Equal(0f, heavy.Evaluate(0f), 5);
        Assert.Equal(1f, heavy.Evaluate(2f), 5);
    }

    [Fact]
    public void Keys_at_equal_times_step_to_the_later_value_with_flat_smoothed_tangents()
    {
        // Two keys share time 1, so the segment between them has no length and a plain slope would
        // divide by zero.
        var c = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(1f, 5f), new Keyframe(2f, 5f));
        c.SmoothTangents(1, 0f);
        c.SmoothTangents(2, 0f);

        Assert.All(new[] { 0.99f, 1f, 1.01f }, t => Assert.True(float.IsFinite(c.Evaluate(t))));
        // At the shared time the later key wins, so the curve jumps from 1 to 5.
        Assert.Equal(5f, c.Evaluate(1f));
        // The zero-length segment contributes slope 0: key 1 averages 1 and 0, key 2 averages 0 and 0.
        Assert.Equal(0.5f, c[1].OutTangent, 5);
        Assert.Equal(0f, c[2].InTangent, 5);
        // Linear with equal times must also fall back to slope 0 rather than an infinite tangent.
        Assert.Equal(0f, Curve.Linear(1f, 0f, 1f, 3f)[0].OutTangent);
    }

    [Theory]
    [InlineData(-1f, 1f)]  // incoming slope
    [InlineData(0f, 2f)]   // average
    [InlineData(1f, 3f)]   // outgoing slope
    public void SmoothTangents_blends_the_neighbouring_slopes(float weight, float expected)
    {
        // The slopes beside the middle key are 1 and 3. The cases fit ((1 - w) * 1 + (1 + w) * 3)
        // / 2, so weight 0 gives 2.
        var c = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 4f));
        c.SmoothTangents(1, weight);
        Assert.Equal(expected, c[1].InTangent, 5);
        Assert.Equal(expected, c[1].OutTangent, 5);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_empty_or_constant_curves_are_flat()
    {
        var c = new Curve();
        // A curve without keys evaluates to 0 instead of failing.
        Assert.Equal(0f, c.Evaluate(3f));
        c.AddKey(2f, 20f);
        c.AddKey(0f, 0f);
        c.AddKey(1f, 10f);
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time));
        // NaN has no place in the time order, so the key is refused and -1 returned.
        Assert.Equal(-1, c.AddKey(float.NaN, 1f));

        var k = Curve.Constant(0f, 1f, 7f);
        Assert.Equal(7f, k.Evaluate(-1f));
        Assert.Equal(7f, k.Evaluate(0.3f));
        Assert.Equal(7f, k.Evaluate(4f));
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        // An infinite out tangent marks a step. Put into the cubic it would give an infinite or
        // NaN value, so the segment has to hold its first value instead.
        var c = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(3f, c.Evaluate(1f));
    }
}
