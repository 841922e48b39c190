/*
 * Maps progress to an eased fraction and reads ease names from content. Evaluate clamps the
 * progress and picks one curve function, and Interpolate applies that result to a range. The curve
 * functions are pure and share only constants; called directly, they do not get the clamp.
 * TryParse reduces a name to lower-case letters, splits it into direction and family, and computes
 * the enum value from the two, so the order of Ease, the indexes from Family and the direction
 * codes must agree. Parse adds a linear fallback.
 */
namespace Engine;

/// <summary>Easing curves: linear, and in / out / in-out of each family.</summary>
public enum Ease
{
    /// <summary>
    /// The order is relied on by TryParse: Linear is 0, then each family takes three values as in,
    /// out, in-out. A new family belongs at the end, with the next index in Family and its own arms
    /// in Evaluate, where a missing arm silently gives linear.
    /// </summary>
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// Easing functions mapping progress t in [0, 1] to an eased fraction (0 at t = 0, 1 at t = 1; back and elastic
/// overshoot on the way).
/// </summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: with this value InBack dips to about -0.1 near t =
    /// 0.42.
    /// </summary>
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so that InBack ends at BackC3 - BackC1 = 1.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// Angular step of the elastic sine: multiplied by 10t it gives one swing per 0.3 of progress.
    /// ElasticC5 with 20t gives one per 0.225.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>Evaluates <paramref name="ease"/> at <paramref name="t"/>, clamped to [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = MathX.Clamp01(t);
        // Linear has no arm of its own; it and undefined enum values take the last one and return
        // the clamped t.
        return ease switch
        {
            Ease.InQuad => InQuad(t),
            Ease.OutQuad => OutQuad(t),
            Ease.InOutQuad => InOutQuad(t),
            Ease.InCubic => InCubic(t),
            Ease.OutCubic => OutCubic(t),
            Ease.InOutCubic => InOutCubic(t),
            Ease.InQuart => InQuart(t),
            Ease.OutQuart => OutQuart(t),
            Ease.InOutQuart => InOutQuart(t),
            Ease.InQuint => InQuint(t),
            Ease.OutQuint => OutQuint(t),
            Ease.InOutQuint => InOutQuint(t),
            Ease.InSine => InSine(t),
            Ease.OutSine => OutSine(t),
            Ease.InOutSine => InOutSine(t),
            Ease.InExpo => InExpo(t),
            Ease.OutExpo => OutExpo(t),
            Ease.InOutExpo => InOutExpo(t),
            Ease.InCirc => InCirc(t),
            Ease.OutCirc => OutCirc(t),
            Ease.InOutCirc => InOutCirc(t),
            Ease.InBack => InBack(t),
            Ease.OutBack => OutBack(t),
            Ease.InOutBack => InOutBack(t),
            Ease.InElastic => InElastic(t),
            Ease.OutElastic => OutElastic(t),
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBounce => InBounce(t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => InOutBounce(t),
            _ => t,
        };
    }

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at eased progress <paramref name="t"/>.</summary>
    public static float Interpolate(Ease ease, float from, float to, float t) => from + (to - from) * Evaluate(ease, t);

    public static float Linear(float t) => t;

    public static float InQuad(float t) => t * t;
    /// <summary>
    /// The out curves mirror the in curves as 1 - In(1 - t): at t = 0.25 this is 1 - 0.5625 =
    /// 0.4375.
    /// </summary>
    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);
    /// <summary>
    /// Each half covers half the range and both give 0.5 at t = 0.5, so there is no jump. At t =
    /// 0.75 the second half gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;

    public static float InCubic(float t) => t * t * t;
    public static float OutCubic(float t) => 1f - Pow(1f - t, 3);
    /// <summary>
    /// The leading factor is 2 to the power (degree - 1), which brings the first half to 0.5: 4 *
    /// 0.125 here, then 8 for quart and 16 for quint.
    /// </summary>
    public static float InOutCubic(float t) => t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;

    public static float InQuart(float t) => Pow(t, 4);
    public static float OutQuart(float t) => 1f - Pow(1f - t, 4);
    public static float InOutQuart(float t) => t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;

    public static float InQuint(float t) => Pow(t, 5);
    public static float OutQuint(float t) => 1f - Pow(1f - t, 5);
    public static float InOutQuint(float t) => t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;

    public static float InSine(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);
    public static float OutSine(float t) => MathF.Sin(t * MathF.PI / 2f);
    /// <summary>
    /// Half a cosine wave already eases at both ends, so no split at 0.5 is needed.
    /// </summary>
    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

    /// <summary>
    /// The power alone would give 2^-10, about 0.001, at t = 0; the guard makes the start exactly
    /// 0. OutExpo guards its end for the same reason.
    /// </summary>
    public static float InExpo(float t) => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
    public static float OutExpo(float t) => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
    public static float InOutExpo(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

    /// <summary>
    /// Max keeps the root's argument from going negative, and the result from being NaN, when a
    /// direct caller passes t outside the range. At t = 0.6 the result is 1 - 0.8 = 0.2.
    /// </summary>
    public static float InCirc(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
    public static float OutCirc(float t) => MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
    public static float InOutCirc(float t) => t < 0.5f
        ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
        : (MathF.Sqrt(MathF.Max(0f, 1f - Pow(-2f * t + 2f, 2))) + 1f) / 2f;

    public static float InBack(float t) => BackC3 * t * t * t - BackC1 * t * t;
    /// <summary>
    /// Equals 1 - InBack(1 - t), so it rises to about 1.1 near t = 0.58 before settling at 1.
    /// </summary>
    public static float OutBack(float t) => 1f + BackC3 * Pow(t - 1f, 3) + BackC1 * Pow(t - 1f, 2);
    /// <summary>
    /// BackC2 cancels out at t = 0.5, where both halves give 0.5.
    /// </summary>
    public static float InOutBack(float t) => t < 0.5f
        ? Pow(2f * t, 2) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
        : (Pow(2f * t - 2f, 2) * ((BackC2 + 1f) * (2f * t - 2f) + BackC2) + 2f) / 2f;

    /// <summary>
    /// The offset 10.75 puts the sine at -1 for t = 1, so the curve arrives at 1. At t = 0 the
    /// formula would leave about -0.0005, hence the guard.
    /// </summary>
    public static float InElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4);
    public static float OutElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
    /// <summary>
    /// At t = 0.5 the sine's argument is -1.125 * ElasticC5, a quarter turn back, so both halves
    /// meet at 0.5.
    /// </summary>
    public static float InOutElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own lowest point and raised so that
    /// it touches 1 at its ends. The first reaches 1 at t = 1 / 2.75; the second bottoms out at
    /// 0.75 and is back at 1 at t = 2 / 2.75. The last one ends at 0.015625 + 0.984375 = 1.
    /// </summary>
    public static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
    public static float InBounce(float t) => 1f - OutBounce(1f - t);
    /// <summary>
    /// Runs a mirrored bounce in the first half and a plain one in the second, each at double speed
    /// and half height. At t = 0.25, OutBounce(0.5) is 0.765625, giving about 0.117.
    /// </summary>
    public static float InOutBounce(float t) => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;

    /// <summary>
    /// Repeated multiplication for small non-negative n. A negative base keeps its sign for odd n,
    /// which OutBack needs: Pow(-0.5, 3) is -0.125.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    // ------------------------------------------------------------------ names from content

    /// <summary>
    /// Reads an ease named in content. Tolerant: case, separators ("-", "_", " ", "."), a leading "ease" and an
    /// enum-style prefix ("EaseType.") are ignored; the direction may come before or after the family
    /// ("easeInOutQuad", "in-out-quad", "quadInOut"); "sin", "exponential", "circular" and the like are accepted.
    /// </summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        if (string.IsNullOrWhiteSpace(name)) return false;
        // The cap bounds the stack use whatever the length of the content string; a name with more
        // than 64 letters is rejected in the loop.
        Span<char> buf = stackalloc char[Math.Min(name.Length, 64)];
        int n = 0;
        string s = name;
        int dot = s.LastIndexOf('.');
        // Cuts a prefix such as "EaseType.", but only when text follows the dot, so a trailing dot
        // does not empty the name.
        if (dot >= 0 && dot < s.Length - 1) s = s[(dot + 1)..];
        foreach (char ch in s)
        {
            // Digits are dropped along with separators, so "inQuad2" reads as "inquad".
            if (!char.IsLetter(ch)) continue;
            if (n == buf.Length) return false;
            buf[n++] = char.ToLowerInvariant(ch);
        }
        ReadOnlySpan<char> w = buf[..n];
        if (w.StartsWith("ease")) w = w[4..];
        // These names carry no direction and would be rejected by the tests below.
        if (w.SequenceEqual("linear") || w.SequenceEqual("none")) { ease = Ease.Linear; return true; }

        int dir; // 0 in, 1 out, 2 in-out
        scoped ReadOnlySpan<char> family;
        // "inout" must be tested before its parts: "inoutquad" would otherwise leave the family
        // "outquad", and "quadinout", which also ends in "out", would leave "quadin".
        if (w.StartsWith("inout")) { dir = 2; family = w[5..]; }
        else if (w.StartsWith("in")) { dir = 0; family = w[2..]; }
        else if (w.StartsWith("out")) { dir = 1; family = w[3..]; }
        else if (w.EndsWith("inout")) { dir = 2; family = w[..^5]; }
        else if (w.EndsWith("in")) { dir = 0; family = w[..^2]; }
        else if (w.EndsWith("out")) { dir = 1; family = w[..^3]; }
        else return false;

        int f = Family(family);
        if (f < 0) return false;
        // "easeInOutQuad" has family 0 and direction 2, giving 3, InOutQuad; "bounceOut" has 9 and
        // 1, giving 29, OutBounce.
        ease = (Ease)(1 + f * 3 + dir);
        return true;
    }

    /// <summary>Like <see cref="TryParse"/>; an unknown name logs a warning and gives linear.</summary>
    public static Ease Parse(string? name)
    {
        if (TryParse(name, out var e)) return e;
        // Null and blank names end here too.
        Log.Warn($"Unknown ease '{name}', using linear");
        return Ease.Linear;
    }

    /// <summary>
    /// Returns the position of the family's group in Ease, or -1. Matching is exact, so the text
    /// must already be lower-case letters; an empty family, as from a bare "in", gives -1.
    /// </summary>
    private static int Family(ReadOnlySpan<char> f)
    {
        if (f.SequenceEqual("quad") || f.SequenceEqual("quadratic")) return 0;
        if (f.SequenceEqual("cubic")) return 1;
        if (f.SequenceEqual("quart") || f.SequenceEqual("quartic")) return 2;
        if (f.SequenceEqual("quint") || f.SequenceEqual("quintic")) return 3;
        if (f.SequenceEqual("sine") || f.SequenceEqual("sin") || f.SequenceEqual("sinusoidal")) return 4;
        if (f.SequenceEqual("expo") || f.SequenceEqual("exponential") || f.SequenceEqual("exp")) return 5;
        if (f.SequenceEqual("circ") || f.SequenceEqual("circular")) return 6;
        if (f.SequenceEqual("back")) return 7;
        if (f.SequenceEqual("elastic")) return 8;
        if (f.SequenceEqual("bounce")) return 9;
        return -1;
    }
}
