/*
 * Lighting is additive: a caller allocates a probe set, writes positions into its second array,
 * resets the coefficients and then adds lights in whatever order. Point lights are reduced per
 * probe to a directional light, so both kinds share one projection routine. Extraction only reads
 * the sums; it runs the same projection on a unit light in a per-thread scratch array and compares
 * the two.
 */
namespace Ravix.Core;

/// <summary>
/// Second-order spherical-harmonics light probes: ambient, directional and point lights are accumulated into 27
/// coefficients per probe (nine per colour channel), and one dominant directional light per channel is extracted.
/// A probe set pairs the coefficients with the probe positions; index = probe × 27 + k × 3 + channel.
/// </summary>
public static class LightProbeUtils
{
    public const int CoefficientsPerProbe = 27;

    /// <summary>
    /// The arrays run in parallel, three entries per probe, indexed probe * 3 + channel: probe 2's
    /// green light is entry 7.
    /// </summary>
    public sealed class ExtractedDirLights
    {
        public Vec3[] Directions = Array.Empty<Vec3>();
        public float[] Intensities = Array.Empty<float>();
        public float[] Ambients = Array.Empty<float>();
    }

    public static Tuple<float[], Vec3[]> AllocateProbes(int count)
    {
        count = System.Math.Max(0, count);
        return new Tuple<float[], Vec3[]>(new float[count * CoefficientsPerProbe], new Vec3[count]);
    }

    /// <summary>
    /// Coefficients must cover every position, not just this index; the add and single-reset
    /// methods silently do nothing when this fails.
    /// </summary>
    private static bool Valid(Tuple<float[], Vec3[]>? probes, int index) =>
        probes?.Item1 != null && probes.Item2 != null && index >= 0 && index < probes.Item2.Length &&
        probes.Item1.Length >= probes.Item2.Length * CoefficientsPerProbe;

    public static void ResetProbe(Tuple<float[], Vec3[]>? probes, int index)
    {
        if (!Valid(probes, index)) return;
        Array.Clear(probes!.Item1, index * CoefficientsPerProbe, CoefficientsPerProbe);
    }

    /// <summary>
    /// Clears the sums only; positions stay, so the set can be relit without placing its probes
    /// again.
    /// </summary>
    public static void ResetProbes(Tuple<float[], Vec3[]>? probes)
    {
        if (probes?.Item1 != null) Array.Clear(probes.Item1);
    }

    public static void AddAmbientLight(Color color, Tuple<float[], Vec3[]>? probes, int index)
    {
        if (!Valid(probes, index)) return;
        var c = probes!.Item1;
        int o = index * CoefficientsPerProbe;
        const float TwoSqrtPi = 3.544908f;
        c[o + 0] += color.R * TwoSqrtPi;
        c[o + 1] += color.G * TwoSqrtPi;
        c[o + 2] += color.B * TwoSqrtPi;
    }

    public static void AddDirectionalLight(Color color, Vec3 direction, float intensity, Tuple<float[], Vec3[]>? probes, int index)
    {
        if (!Valid(probes, index)) return;
        AddDirectional(probes!.Item1, index * CoefficientsPerProbe, color, direction, intensity);
    }

    /// <summary>
    /// Expects a unit direction and does not normalise it: at length 2 the linear terms b[1] to
    /// b[3] double while b[4] quadruples, distorting the result.
    /// </summary>
    private static void AddDirectional(float[] c, int o, Color color, Vec3 d, float intensity)
    {
        float x = d.X, y = d.Y, z = d.Z;
        Span<float> b = stackalloc float[9];
        b[0] = 0.282095f;
        b[1] = -0.488603f * y;
        b[2] = 0.488603f * z;
        b[3] = -0.488603f * x;
        b[4] = 1.092548f * x * y;
        b[5] = -1.092548f * y * z;
        b[6] = 0.946175f * (z * z - 1f / 3f);
        b[7] = -1.092548f * x * z;
        b[8] = 0.546274f * (x * x - y * y);
        float scale = 2f * intensity * 2.956793f;
        for (int k = 0; k < 9; k++)
        {
            c[o + k * 3 + 0] += scale * color.R * b[k];
            c[o + k * 3 + 1] += scale * color.G * b[k];
            c[o + k * 3 + 2] += scale * color.B * b[k];
        }
    }

    public static void AddPointLight(Color color, Vec3 position, float range, float intensity, Tuple<float[], Vec3[]>? probes, int index)
    {
        if (!Valid(probes, index) || !(range > 0f)) return;
        Vec3 v = position - probes!.Item2[index];
        // Full intensity at the probe, 1/7.25 at half the range and 1/26 at the range itself;
        // there is no cut-off beyond it.
        float falloff = intensity / (1f + 25f * v.SqrMagnitude / (range * range));
        AddDirectional(probes.Item1, index * CoefficientsPerProbe, color, v.Normalized, falloff);
    }

    public static ExtractedDirLights ExtractDirectionalLights(Tuple<float[], Vec3[]>? probes)
    {
        var result = new ExtractedDirLights();
        if (probes?.Item1 == null || probes.Item2 == null) return result;
        ExtractInto(probes, result);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> (its arrays reused when they fit), for per-frame use.</summary>
    public static void ExtractInto(Tuple<float[], Vec3[]> probes, ExtractedDirLights into)
    {
        int n = probes.Item2.Length;
        // Only the directions' length is tested, so the three arrays must be replaced together.
        if (into.Directions.Length != n * 3)
        {
            into.Directions = new Vec3[n * 3];
            into.Intensities = new float[n * 3];
            into.Ambients = new float[n * 3];
        }
        var c = probes.Item1;
        var scratchArray = ScratchArray;
        for (int p = 0; p < n; p++)
        {
            int o = p * CoefficientsPerProbe;
            for (int ch = 0; ch < 3; ch++)
            {
                // The linear terms store -y, z and -x in that order, hence the reordering and two
                // sign changes: light from (1, 0, 0) leaves a negative k = 3 term, which gives
                // positive x.
                var dir = new Vec3(-c[o + 3 * 3 + ch], -c[o + 1 * 3 + ch], c[o + 2 * 3 + ch]).Normalized;
                // The projection adds to what is there, so the previous probe's values would
                // otherwise leak in.
                Array.Clear(scratchArray);
                var unit = new Color(ch == 0 ? 1f : 0f, ch == 1 ? 1f : 0f, ch == 2 ? 1f : 0f, 1f);
                AddDirectional(scratchArray, 0, unit, dir, 0.125f);
                float dot = 0f;
                for (int k = 1; k < 9; k++) dot += c[o + k * 3 + ch] * scratchArray[k * 3 + ch];
                float intensity = dot * 0.8733376f;
                // Takes the extracted light's share out of the constant term, so intensity has to
                // be computed first.
                float ambient = (c[o + ch] + intensity * (-16f / 17f) * 0.886227f) * 0.886227f;
                into.Directions[p * 3 + ch] = dir;
                into.Intensities[p * 3 + ch] = intensity;
                into.Ambients[p * 3 + ch] = ambient;
            }
        }
    }

    /// <summary>
    /// Created lazily because a field initialiser on a thread-static field runs on one thread only.
    /// </summary>
    [ThreadStatic] private static float[]? scratch;
    private static float[] ScratchArray => scratch ??= new float[CoefficientsPerProbe];
}
