/*
 * Computes eased values from elapsed time without keeping any state, in families that share one
 * signature. In curves put their characteristic shape at the start, Out curves at the end, and
 * InOut curves join a scaled In half to an Out half. OutIn curves hold no formula of their own:
 * they split at d / 2 and call the Out and then the In function of their family with half the
 * change. A duration that is not positive is caught before any division, but t is not clamped, so
 * callers keep it within 0..d.
 */
namespace Ravix.Math;

/// <summary>
/// Easing curves f(t, b, c, d): t elapsed, b start, c change, d duration; f(0) = b and f(d) = b + c.
/// A duration of 0 or less gives b + c.
/// </summary>
public static class RavixEasing
{
    /// <summary>
    /// The shared signature, which lets a caller hold any of the curves as a value.
    /// </summary>
    public delegate float EaseFunction(float t, float b, float c, float d);

    private const float PI = RavixMath.PI;
    private static float Pow2(float x) => MathF.Pow(2f, x);

    public static float EaseNone(float t, float b, float c, float d) => d <= 0f ? b + c : c * t / d + b;

    public static float EaseInQuad(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d; return c * u * u + b; }
    /// <summary>
    /// Equals c * (1 - (1 - u)^2) + b, so half the time already covers 0.75 of the change.
    /// </summary>
    public static float EaseOutQuad(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d; return -c * u * (u - 2f) + b; }
    public static float EaseInOutQuad(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        // v runs from 0 to 2, one unit per half, and both branches give b + c / 2 at v = 1. With b
        // = 0, c = 10, d = 2, t = 1.5, v is 1.5 and the result 8.75.
        float v = t / (d / 2f);
        if (v < 1f) return c / 2f * v * v + b;
        return -c / 2f * ((v - 1f) * (v - 3f) - 1f) + b;
    }
    /// <summary>
    /// Each half runs a full curve at double speed over half the change. With b = 0, c = 10, d = 2,
    /// t = 0.5 gives 3.75 from the Out half, and t = 1.5 gives 5 + 1.25 = 6.25 from the In half.
    /// </summary>
    public static float EaseOutInQuad(float t, float b, float c, float d) =>
        d <= 0f ? b + c : t < d / 2f ? EaseOutQuad(t * 2f, b, c / 2f, d) : EaseInQuad(t * 2f - d, b + c / 2f, c / 2f, d);

    public static float EaseInCubic(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d; return c * u * u * u + b; }
    /// <summary>
    /// Shifting u to -1..0 makes the cube climb from -1 to 0; adding 1 turns that into 0..1.
    /// </summary>
    public static float EaseOutCubic(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d - 1f; return c * (u * u * u + 1f) + b; }
    public static float EaseInOutCubic(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        float v = t / (d / 2f);
        if (v < 1f) return c / 2f * v * v * v + b;
        // Moves the second half to -1..0, so the formula ends at rest on b + c.
        v -= 2f;
        return c / 2f * (v * v * v + 2f) + b;
    }
    public static float EaseOutInCubic(float t, float b, float c, float d) =>
        d <= 0f ? b + c : t < d / 2f ? EaseOutCubic(t * 2f, b, c / 2f, d) : EaseInCubic(t * 2f - d, b + c / 2f, c / 2f, d);

    public static float EaseInQuart(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d; return c * u * u * u * u + b; }
    /// <summary>
    /// An even power falls from 1 to 0 over -1..0, so the sign is flipped here, unlike in the cubic
    /// and quintic versions.
    /// </summary>
    public static float EaseOutQuart(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d - 1f; return -c * (u * u * u * u - 1f) + b; }
    public static float EaseInOutQuart(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        float v = t / (d / 2f);
        if (v < 1f) return c / 2f * v * v * v * v + b;
        v -= 2f;
        // The even power needs the negative factor here too: v = -1 gives c / 2 and v = 0 gives c.
        return -c / 2f * (v * v * v * v - 2f) + b;
    }
    public static float EaseOutInQuart(float t, float b, float c, float d) =>
        d <= 0f ? b + c : t < d / 2f ? EaseOutQuart(t * 2f, b, c / 2f, d) : EaseInQuart(t * 2f - d, b + c / 2f, c / 2f, d);

    public static float EaseInQuint(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d; return c * u * u * u * u * u + b; }
    public static float EaseOutQuint(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d - 1f; return c * (u * u * u * u * u + 1f) + b; }
    public static float EaseInOutQuint(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        float v = t / (d / 2f);
        // The higher the power, the flatter the start: a quarter of the way through, v = 0.5 and
        // only c / 64 has been covered.
        if (v < 1f) return c / 2f * v * v * v * v * v + b;
        v -= 2f;
        return c / 2f * (v * v * v * v * v + 2f) + b;
    }
    public static float EaseOutInQuint(float t, float b, float c, float d) =>
        d <= 0f ? b + c : t < d / 2f ? EaseOutQuint(t * 2f, b, c / 2f, d) : EaseInQuint(t * 2f - d, b + c / 2f, c / 2f, d);

    /// <summary>
    /// A quarter of a cosine wave: the cosine falls from 1 to 0, so the value climbs from b to b +
    /// c.
    /// </summary>
    public static float EaseInSine(float t, float b, float c, float d) => d <= 0f ? b + c : -c * MathF.Cos(t / d * (PI / 2f)) + c + b;
    public static float EaseOutSine(float t, float b, float c, float d) => d <= 0f ? b + c : c * MathF.Sin(t / d * (PI / 2f)) + b;
    /// <summary>
    /// Half a cosine wave, level at both ends; at t = d / 4 about 0.146 of the change is done.
    /// </summary>
    public static float EaseInOutSine(float t, float b, float c, float d) => d <= 0f ? b + c : -c / 2f * (MathF.Cos(PI * t / d) - 1f) + b;
    public static float EaseOutInSine(float t, float b, float c, float d) =>
        d <= 0f ? b + c : t < d / 2f ? EaseOutSine(t * 2f, b, c / 2f, d) : EaseInSine(t * 2f - d, b + c / 2f, c / 2f, d);

    /// <summary>
    /// The power of two never reaches 0: at the start it is 2^-10, about 0.00098. Subtracting 0.001
    /// of the change nearly cancels that, and t = 0 itself returns b exactly.
    /// </summary>
    public static float EaseInExpo(float t, float b, float c, float d) => d <= 0f ? b + c : t == 0f ? b : c * Pow2(10f * (t / d - 1f)) + b - c * 0.001f;
    /// <summary>
    /// Without the factor the curve would stop at 1 - 2^-10 of the change; 1.001 makes up for it,
    /// and t = d returns the exact end.
    /// </summary>
    public static float EaseOutExpo(float t, float b, float c, float d) => d <= 0f ? b + c : t == d ? b + c : c * 1.001f * (-Pow2(-10f * t / d) + 1f) + b;
    public static float EaseInOutExpo(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        if (t == 0f) return b;
        if (t == d) return b + c;
        float v = t / (d / 2f);
        // The correction is half that of EaseInExpo because this branch covers only half the
        // change.
        if (v < 1f) return c / 2f * Pow2(10f * (v - 1f)) + b - c * 0.0005f;
        return c / 2f * 1.0005f * (-Pow2(-10f * (v - 1f)) + 2f) + b;
    }
    public static float EaseOutInExpo(float t, float b, float c, float d) =>
        d <= 0f ? b + c : t < d / 2f ? EaseOutExpo(t * 2f, b, c / 2f, d) : EaseInExpo(t * 2f - d, b + c / 2f, c / 2f, d);

    /// <summary>
    /// Follows a quarter circle, so t must not exceed d: beyond it the square root gets a negative
    /// number and gives NaN.
    /// </summary>
    public static float EaseInCirc(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d; return -c * (MathF.Sqrt(1f - u * u) - 1f) + b; }
    public static float EaseOutCirc(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d - 1f; return c * MathF.Sqrt(1f - u * u) + b; }
    public static float EaseInOutCirc(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        float v = t / (d / 2f);
        if (v < 1f) return -c / 2f * (MathF.Sqrt(1f - v * v) - 1f) + b;
        // Brings the second half to -1..0, where the root rises from 0 to 1 and the value from c /
        // 2 to c.
        v -= 2f;
        return c / 2f * (MathF.Sqrt(1f - v * v) + 1f) + b;
    }
    public static float EaseOutInCirc(float t, float b, float c, float d) =>
        d <= 0f ? b + c : t < d / 2f ? EaseOutCirc(t * 2f, b, c / 2f, d) : EaseInCirc(t * 2f - d, b + c / 2f, c / 2f, d);

    public static float EaseInElastic(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        if (t == 0f) return b;
        float u = t / d;
        if (u == 1f) return b + c;
        // The wave has a period of 0.3 of the duration and is shifted by a quarter period, so the
        // sine is -1 at the end and the leading minus makes that +c.
        float p = d * 0.3f, s = p / 4f;
        u -= 1f;
        return -(c * Pow2(10f * u) * MathF.Sin((u * d - s) * (2f * PI) / p)) + b;
    }
    public static float EaseOutElastic(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        if (t == 0f) return b;
        float u = t / d;
        // The swing has only faded to 2^-10 of its size by now, so the end is returned exactly
        // instead of computed.
        if (u == 1f) return b + c;
        float p = d * 0.3f, s = p / 4f;
        return c * Pow2(-10f * u) * MathF.Sin((u * d - s) * (2f * PI) / p) + c + b;
    }
    public static float EaseInOutElastic(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        if (t == 0f) return b;
        float v = t / (d / 2f);
        if (v == 2f) return b + c;
        float p = d * (0.3f * 1.5f), s = p / 4f;
        // v - 1 runs over -1..0 while the swing grows and over 0..1 while it fades. At the middle
        // the sine is -1 in both branches, so both give b + c / 2.
        if (v < 1f)
        {
            v -= 1f;
            return -0.5f * (c * Pow2(10f * v) * MathF.Sin((v * d - s) * (2f * PI) / p)) + b;
        }
        v -= 1f;
        return c * Pow2(-10f * v) * MathF.Sin((v * d - s) * (2f * PI) / p) * 0.5f + c + b;
    }
    public static float EaseOutInElastic(float t, float b, float c, float d) =>
        d <= 0f ? b + c : t < d / 2f ? EaseOutElastic(t * 2f, b, c / 2f, d) : EaseInElastic(t * 2f - d, b + c / 2f, c / 2f, d);

    /// <summary>
    /// Goes backwards first: the value stays below b until u is about 0.63, and at u = 0.5 it is b
    /// - 0.088c.
    /// </summary>
    public static float EaseInBack(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d; return c * u * u * (2.70158f * u - 1.70158f) + b; }
    /// <summary>
    /// Mirror of EaseInBack: it passes the target and returns, reaching b + 1.088c at half time.
    /// </summary>
    public static float EaseOutBack(float t, float b, float c, float d) { if (d <= 0f) return b + c; float u = t / d - 1f; return c * (u * u * (2.70158f * u + 1.70158f) + 1f) + b; }
    public static float EaseInOutBack(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        // Sets how far the curve swings outside b..b + c. It cancels out at v = 1, so the halves
        // meet at b + c / 2 whatever its value.
        const float s = 2.5949095f;
        float v = t / (d / 2f);
        if (v < 1f) return c / 2f * (v * v * ((s + 1f) * v - s)) + b;
        v -= 2f;
        return c / 2f * (v * v * ((s + 1f) * v + s) + 2f) + b;
    }
    public static float EaseOutInBack(float t, float b, float c, float d) =>
        d <= 0f ? b + c : t < d / 2f ? EaseOutBack(t * 2f, b, c / 2f, d) : EaseInBack(t * 2f - d, b + c / 2f, c / 2f, d);

    public static float EaseOutBounce(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        float u = t / d;
        // Four parabolas of equal steepness, each touching b + c where it meets the next. The
        // offsets 0.75, 0.9375 and 0.984375 are the low points of ever smaller bounces; u = 0.5
        // falls in the second and gives 0.7656 of the change.
        if (u < 1f / 2.75f) return c * (7.5625f * u * u) + b;
        if (u < 2f / 2.75f) { u -= 1.5f / 2.75f; return c * (7.5625f * u * u + 0.75f) + b; }
        if (u < 2.5f / 2.75f) { u -= 2.25f / 2.75f; return c * (7.5625f * u * u + 0.9375f) + b; }
        u -= 2.625f / 2.75f;
        return c * (7.5625f * u * u + 0.984375f) + b;
    }
    /// <summary>
    /// EaseOutBounce mirrored in time and value. It is called with start 0 so that b is added only
    /// once.
    /// </summary>
    public static float EaseInBounce(float t, float b, float c, float d) => d <= 0f ? b + c : c - EaseOutBounce(d - t, 0f, c, d) + b;
    public static float EaseInOutBounce(float t, float b, float c, float d)
    {
        if (d <= 0f) return b + c;
        // Both branches run a full bounce at double speed and halve it; at t = d / 2 each gives b
        // + c / 2.
        if (t < d / 2f) return (c - EaseOutBounce(d - t * 2f, 0f, c, d)) * 0.5f + b;
        return EaseOutBounce(t * 2f - d, 0f, c, d) * 0.5f + c * 0.5f + b;
    }
    public static float EaseOutInBounce(float t, float b, float c, float d) =>
        d <= 0f ? b + c : t < d / 2f ? EaseOutBounce(t * 2f, b, c / 2f, d) : EaseInBounce(t * 2f - d, b + c / 2f, c / 2f, d);
}
