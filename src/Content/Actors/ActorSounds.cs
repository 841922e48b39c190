namespace Torvan.Content;

/// <summary>
/// The sounds only the road actors carry (the police siren, the rotor, the special vehicles' engines), made from
/// code: 44.1 kHz mono, peaks at most 0.6 (about -4.4 dBFS). Loops repeat whole cycles of every partial, so they
/// join without a click. The game sounds they request (cannon, gun, beam, wood hit, siren of the fire truck,
/// explosions) come from the shared sound library. The loops are sampled on a background thread, off the start path.
/// </summary>
public static class ActorSounds
{
    private const int Rate = SoundClip.DefaultSampleRate;
    private const float Peak = 0.6f;

    private static readonly Lazy<Set> Made = new(Make);

    /// <summary>The clips, made once per process and shared.</summary>
    public static Set Clips => Made.Value;

    public sealed class Set
    {
        public SoundClip policeSiren = null!, rotor = null!;
        public SoundClip[] engineClips = Array.Empty<SoundClip>();

        public IEnumerable<SoundClip> Loops()
        {
            yield return policeSiren;
            yield return rotor;
            foreach (var e in engineClips) yield return e;
        }
    }

    private static Set Make() => new()
    {
        // Two tones alternating every half second; each half holds whole cycles of its tone.
        policeSiren = Loop("police_siren", 1f, t => Sine(t < 0.5f ? 700f : 950f, t) * 0.7f + Sine(t < 0.5f ? 2100f : 2850f, t) * 0.3f),
        // Blade slaps at 20 Hz over a low hum.
        rotor = Loop("helicopter_rotor", 0.5f, t => Sine(40f, t) * 0.4f + Slap(20f, t) * NoiseAt(t) * 0.6f),
        engineClips = new[]
        {
            Engine("engine_bigfoot", 56f, 0.35f), Engine("engine_tank", 40f, 0.5f), Engine("engine_firetruck", 60f, 0.3f),
            Engine("engine_ufo", 112f, 0.1f), Engine("engine_plane", 80f, 0.2f),
        },
    };

    private static float Sine(float hz, float t) => MathF.Sin(MathF.Tau * hz * t);
    private static float Slap(float hz, float t) { float s = MathF.Sin(MathF.PI * hz * t); s *= s; s *= s; return s * s; }

    /// <summary>Repeatable noise from the sample index: the same clip every launch.</summary>
    private static float NoiseAt(float t)
    {
        uint x = (uint)(t * Rate) * 2654435761u;
        x ^= x >> 15; x *= 2246822519u; x ^= x >> 13;
        return (x & 0xFFFF) / 32767.5f - 1f;
    }

    private static SoundClip Engine(string name, float hz, float rough) =>
        Loop(name, 0.5f, t => Saw(hz, t) * (1f - rough) + Sine(hz * 2f, t) * rough * 0.5f + Sine(hz / 2f, t) * rough * 0.5f);

    private static float Saw(float hz, float t) => 2f * ((hz * t) % 1f) - 1f;

    /// <summary>Samples the function over the loop's length and scales its peak to <see cref="Peak"/>, soon.</summary>
    private static SoundClip Loop(string name, float seconds, Func<float, float> f) =>
        SoundClip.MadeInBackground(name, () => Sampled(name, seconds, f));

    private static SoundClip Sampled(string name, float seconds, Func<float, float> f)
    {
        int n = (int)MathF.Round(seconds * Rate);
        var d = new float[n];
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = f(t);
            d[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        float gain = peak > 0f ? Peak / peak : 0f;
        for (int i = 0; i < n; i++) d[i] *= gain;
        return new SoundClip(name, d, 1, Rate);
    }
}
