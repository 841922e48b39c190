/*
 * Checks the easing functions of RavixEasing, which take a time, a start value, a change and a
 * duration and return the eased value. Curves collects them once by reflection, from their name
 * prefix and signature, and AllCurves feeds the names to the theories, so a new function of that
 * shape is tested without further work. Those theories cover the ends, the middle and durations of
 * zero or less. The other tests compare single curves with known values or look at their
 * overshoot.
 */
using System.Reflection;
using Ravix.Math;

namespace Torvan.Tests.Core;

public class EasingTests
{
    /// <summary>
    /// Start, change and duration, so a full run goes from 2 to 5 in 0.8. None of them is 0 or 1,
    /// so a curve that drops one of them gives a wrong number.
    /// </summary>
    private const float B = 2f, C = 3f, D = 0.8f;

    /// <summary>
    /// Two overloads of the same name and shape would make ToDictionary throw, and with it the
    /// whole class fail to initialise.
    /// </summary>
    private static readonly Dictionary<string, RavixEasing.EaseFunction> Curves = typeof(RavixEasing)
        .GetMethods(BindingFlags.Public | BindingFlags.Static)
        .Where(m => m.Name.StartsWith("Ease", StringComparison.Ordinal) && m.ReturnType == typeof(float) && m.GetParameters().Length == 4)
        .ToDictionary(m => m.Name, m => m.CreateDelegate<RavixEasing.EaseFunction>());

    public static TheoryData<string> AllCurves()
    {
        var data = new TheoryData<string>();
        // Reflection promises no order, so the names are sorted to list the cases in the same
        // order on each run.
        foreach (var name in Curves.Keys.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    [Fact]
    public void EveryFamilyHasItsFourMembers()
    {
        // Ten families of four make 40; EaseNone is the remaining one. Adding a function means
        // raising this number.
        Assert.Equal(41, Curves.Count);
        foreach (var family in new[] { "Quad", "Cubic", "Quart", "Quint", "Sine", "Expo", "Circ", "Elastic", "Back", "Bounce" })
            foreach (var kind in new[] { "EaseIn", "EaseOut", "EaseInOut", "EaseOutIn" })
                Assert.True(Curves.ContainsKey(kind + family), kind + family);
    }

    /// <summary>
    /// The end value as a fraction of the change: the exponential curves carry a small correction factor, so the
    /// ones that end on their In curve stop a little short.
    /// </summary>
    private static float EndFraction(string name) => name switch
    {
        "EaseInExpo" => 0.999f,
        "EaseOutInExpo" => 0.9995f,
        _ => 1f,
    };

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void CurvesStartAtBAndEndAtBPlusC(string name)
    {
        var f = Curves[name];
        Assert.Equal(B, f(0f, B, C, D), 4);
        // With B = 2 and C = 3 the end is 5, but EaseInExpo stops at 2 + 3 × 0.999 = 4.997.
        Assert.Equal(B + C * EndFraction(name), f(D, B, C, D), 4);
        // A negative change mirrors the ends.
        Assert.Equal(B, f(0f, B, -C, D), 4);
        Assert.Equal(B - C * EndFraction(name), f(D, B, -C, D), 4);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void SymmetricCurvesPassTheMiddleAtHalfTheChange(string name)
    {
        // Curves without a symmetric middle return here and count as passed.
        if (!name.StartsWith("EaseInOut", StringComparison.Ordinal) && !name.StartsWith("EaseOutIn", StringComparison.Ordinal) && name != "EaseNone")
            return;
        // The correction factor moves the middle from 3.5 to 3.50075, which four decimals can tell
        // apart.
        float expected = name == "EaseInOutExpo" ? B + C / 2f * 1.0005f : B + C / 2f;
        Assert.Equal(expected, Curves[name](D / 2f, B, C, D), 4);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void ANonPositiveDurationGivesTheEndValue(string name)
    {
        var f = Curves[name];
        // Exactly 5, also for the exponential curves that otherwise stop short, and whatever the
        // time is.
        Assert.Equal(B + C, f(0.3f, B, C, 0f));
        Assert.Equal(B + C, f(0f, B, C, -1f));
    }

    /// <summary>
    /// Time and value are given as fractions. EaseInQuad at 0.25 gives 0.25² = 0.0625, so the call
    /// uses time 0.2 and expects 2 + 3 × 0.0625 = 2.1875.
    /// </summary>
    [Theory]
    [InlineData("EaseInQuad", 0.25f, 0.0625f)]
    [InlineData("EaseOutCubic", 0.5f, 0.875f)]
    [InlineData("EaseInOutCubic", 0.25f, 0.0625f)]
    [InlineData("EaseOutInQuad", 0.25f, 0.375f)]
    [InlineData("EaseInSine", 0.5f, 0.29289322f)]
    [InlineData("EaseInCirc", 0.5f, 0.13397461f)]
    [InlineData("EaseOutBounce", 0.5f, 0.765625f)]
    [InlineData("EaseOutElastic", 0.5f, 1.015625f)]
    [InlineData("EaseInOutBack", 0.25f, -0.09968184f)]
    public void CurvesFollowTheirFormulas(string name, float timeFraction, float valueFraction) =>
        Assert.Equal(B + C * valueFraction, Curves[name](D * timeFraction, B, C, D), 4);

    [Fact]
    public void ExponentialEndsAreExactAndTheOutCurveOvershootsJustBeforeTheEnd()
    {
        Assert.Equal(B, RavixEasing.EaseInExpo(0f, B, C, D));
        Assert.Equal(B + C, RavixEasing.EaseOutExpo(D, B, C, D));
        Assert.Equal(B, RavixEasing.EaseInOutExpo(0f, B, C, D));
        Assert.Equal(B + C, RavixEasing.EaseInOutExpo(D, B, C, D));
        // Just before the end the correction factor lifts the curve above 5, and the exact end
        // value then brings it back.
        Assert.True(RavixEasing.EaseOutExpo(D * 0.999f, B, C, D) > B + C);
    }

    [Fact]
    public void BounceEndsOnTheTarget()
    {
        Assert.Equal(B + C, RavixEasing.EaseOutBounce(D, B, C, D), 5);
        Assert.Equal(B, RavixEasing.EaseInBounce(0f, B, C, D), 5);
        for (float t = 0f; t <= D; t += D / 64f)
            Assert.InRange(RavixEasing.EaseOutBounce(t, B, C, D), B - 1e-4f, B + C + 1e-4f);
    }

    [Fact]
    public void BackCurvesOvershootOnTheirOwnSide()
    {
        float max = float.MinValue, min = float.MaxValue;
        for (int i = 0; i <= 100; i++)
        {
            float t = D * i / 100f;
            max = MathF.Max(max, RavixEasing.EaseOutBack(t, B, C, D));
            min = MathF.Min(min, RavixEasing.EaseInBack(t, B, C, D));
        }
        // The limits are 5.3 at the top and 1.85 at the bottom, so a mere rounding error cannot
        // pass for an overshoot.
        Assert.True(max > B + C + 0.1f * C, "EaseOutBack passes beyond the end");
        Assert.True(min < B - 0.05f * C, "EaseInBack first moves below the start");
        Assert.True(RavixEasing.EaseInBack(D * 0.2f, B, C, D) < B);
        Assert.True(RavixEasing.EaseOutBack(D * 0.8f, B, C, D) > B + C);
    }
}
