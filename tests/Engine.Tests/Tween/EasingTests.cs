/*
 * Checks the easing curves as plain functions of progress, then the reading of ease names from
 * content. The curve tests pick their checks from the enum member's name, so a new ease is covered
 * once it is declared. The name tests hold TryParse to an exact result and Parse to a linear
 * fallback with a logged warning.
 */
namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndInOutsPassHalfway(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, -3f), 5); // progress is clamped
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5);
        string name = ease.ToString();
        if (name.StartsWith("InOut", StringComparison.Ordinal)) Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        // "InOut" names also begin with "In", so they are excluded here; otherwise "InOutQuad"
        // would look for "OutOutQuad" and Enum.Parse would throw.
        if (name.StartsWith("In", StringComparison.Ordinal) && !name.StartsWith("InOut", StringComparison.Ordinal))
        {
            // an "in" curve is its "out" curve turned half a turn
            var outEase = Enum.Parse<Ease>("Out" + name[2..]);
            // For t = 0.3 this compares In(0.3) with 1 - Out(0.7).
            foreach (float t in new[] { 0.1f, 0.3f, 0.6f, 0.85f })
                Assert.Equal(1f - Easing.Evaluate(outEase, 1f - t), Easing.Evaluate(ease, t), 4);
            Assert.True(Easing.Evaluate(ease, 0.3f) < 0.3f, "an in curve starts slow");
        }
    }

    /// <summary>
    /// Results may leave the 0 to 1 range even though progress is clamped, so code using them must
    /// not assume that range.
    /// </summary>
    [Fact]
    public void BackAndElasticOvershoot()
    {
        Assert.True(Easing.InBack(0.2f) < 0f);
        Assert.True(Easing.OutBack(0.8f) > 1f);
        Assert.True(Easing.OutElastic(0.1f) > 1f);
        Assert.InRange(Easing.OutBounce(0.5f), 0.7f, 0.8f);
    }

    /// <summary>
    /// The cases vary letter case, separators, outer spaces, an "EaseType." prefix, direction after
    /// the curve name and the short form "Sin".
    /// </summary>
    [Theory]
    [InlineData("linear", Ease.Linear)]
    [InlineData("easeInOutQuad", Ease.InOutQuad)]
    [InlineData("easeOutBounce", Ease.OutBounce)]
    [InlineData("EaseInSine", Ease.InSine)]
    [InlineData("in-out-cubic", Ease.InOutCubic)]
    [InlineData("ease_out_expo", Ease.OutExpo)]
    [InlineData("EaseType.easeInBack", Ease.InBack)]
    [InlineData(" OUTELASTIC ", Ease.OutElastic)]
    [InlineData("quartIn", Ease.InQuart)]
    [InlineData("quintInOut", Ease.InOutQuint)]
    [InlineData("easeInOutCirc", Ease.InOutCirc)]
    [InlineData("easeOutSin", Ease.OutSine)]
    public void ContentNamesParse(string name, Ease expected)
    {
        Assert.True(Easing.TryParse(name, out var e));
        Assert.Equal(expected, e);
    }

    /// <summary>
    /// A direction without a curve ("easeIn") is as unknown as a made-up word, and null is rejected
    /// without throwing.
    /// </summary>
    [Theory]
    [InlineData("wobble")]
    [InlineData("easeIn")]
    [InlineData("")]
    [InlineData(null)]
    public void UnknownNamesAreRejectedAndParseFallsBackToLinear(string? name)
    {
        using var engine = new TestEngine();
        Assert.False(Easing.TryParse(name, out _));
        Assert.Equal(Ease.Linear, Easing.Parse(name));
        Assert.Contains(Log.Lines, l => l.StartsWith("WARN Unknown ease", StringComparison.Ordinal));
    }
}
