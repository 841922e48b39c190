namespace Torvan.Content;

/// <summary>
/// The road actors' sounds, made from code: 44.1 kHz mono, peaks at most 0.6 (about -4.4 dBFS). Loops repeat
/// whole cycles of every partial, so they join without a click.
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
        public SoundClip policeSiren = null!, rotor = null!, firetruckSiren = null!;
        public SoundClip[] engineClips = Array.Empty<SoundClip>();
        public SoundClip tankCannon = null!, planeGun = null!, ufoTractorBeam = null!, woodHit = null!, jingleTv = null!, moneyOnAir = null!;
        public SoundClip[] Explosions = Array.Empty<SoundClip>();

        public IEnumerable<(SoundClip clip, bool loop)> All()
        {
            yield return (policeSiren, true); yield return (rotor, true); yield return (firetruckSiren, true);
            foreach (var e in engineClips) yield return (e, true);
            yield return (tankCannon, false); yield return (planeGun, false); yield return (ufoTractorBeam, false);
            yield return (woodHit, false); yield return (jingleTv, false); yield return (moneyOnAir, false);
            foreach (var e in Explosions) yield return (e, false);
        }
    }

    private static Set Make() => new()
    {
        // Two tones alternating every half second; each half holds whole cycles of its tone.
        policeSiren = Loop("police_siren", 1f, t => Sine(t < 0.5f ? 700f : 950f, t) * 0.7f + Sine(t < 0.5f ? 2100f : 2850f, t) * 0.3f),
        // Blade slaps at 20 Hz over a low hum.
        rotor = Loop("helicopter_rotor", 0.5f, t => Sine(40f, t) * 0.4f + Slap(20f, t) * NoiseAt(t) * 0.6f),
        // A rising and falling wail, one sweep a second.
        firetruckSiren = Loop("firetruck_siren", 1f, t => Sine(WailPhase(t), 1f)),
        engineClips = new[]
        {
            Engine("engine_bigfoot", 56f, 0.35f), Engine("engine_tank", 40f, 0.5f), Engine("engine_firetruck", 60f, 0.3f),
            Engine("engine_ufo", 112f, 0.1f), Engine("engine_plane", 80f, 0.2f),
        },
        tankCannon = Shot("tank_cannon", 0.9f, t => (NoiseAt(t) * 0.7f + Sine(60f, t) * 0.3f) * MathF.Exp(-t * 5f)),
        planeGun = Shot("plane_gun", 0.09f, t => (NoiseAt(t) * 0.6f + Square(180f, t) * 0.4f) * MathF.Exp(-t * 30f)),
        ufoTractorBeam = Shot("ufo_tractor_beam", 1.2f, t => Sine(300f + 500f * t, t) * Fade(t, 1.2f)),
        woodHit = Shot("wood_hit", 0.25f, t => (NoiseAt(t) * 0.5f + Sine(220f, t) * 0.5f) * MathF.Exp(-t * 25f)),
        jingleTv = Shot("jingle_tv", 1.2f, t => Sine(Note(t, 523f, 659f, 784f, 1046f), t) * Fade(t % 0.3f, 0.3f)),
        moneyOnAir = Shot("money_on_air", 0.3f, t => Sine(t < 0.1f ? 1318f : 1760f, t) * Fade(t, 0.3f)),
        Explosions = new[]
        {
            Shot("explosion_1", 1.0f, t => (NoiseAt(t) * 0.8f + Sine(45f, t) * 0.2f) * MathF.Exp(-t * 4f)),
            Shot("explosion_2", 0.8f, t => (NoiseAt(t * 1.3f) * 0.7f + Sine(70f, t) * 0.3f) * MathF.Exp(-t * 5f)),
            Shot("explosion_3", 1.2f, t => (NoiseAt(t * 0.7f) * 0.75f + Sine(35f, t) * 0.25f) * MathF.Exp(-t * 3f)),
        },
    };

    private static float Sine(float hz, float t) => MathF.Sin(MathF.Tau * hz * t);
    private static float Square(float hz, float t) => (hz * t) % 1f < 0.5f ? 1f : -1f;
    private static float Slap(float hz, float t) { float s = MathF.Sin(MathF.PI * hz * t); s *= s; s *= s; return s * s; }
    private static float Fade(float t, float length) => Math.Clamp(MathF.Min(t / 0.01f, (length - t) / 0.05f), 0f, 1f);
    private static float Note(float t, params float[] notes) => notes[Math.Min(notes.Length - 1, (int)(t / 0.3f))];

    /// <summary>The wail's phase (in cycles) at time t: 500 Hz to 900 Hz and back, 700 whole cycles a second.</summary>
    private static float WailPhase(float t) => 700f * t - 200f / MathF.Tau * MathF.Cos(MathF.Tau * t) + 200f / MathF.Tau;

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

    private static SoundClip Loop(string name, float seconds, Func<float, float> f) => Render(name, seconds, f, loop: true);
    private static SoundClip Shot(string name, float seconds, Func<float, float> f) => Render(name, seconds, f, loop: false);

    /// <summary>Samples the function, scales its peak to <see cref="Peak"/>; a one-shot ends on silence.</summary>
    private static SoundClip Render(string name, float seconds, Func<float, float> f, bool loop)
    {
        int n = (int)MathF.Round(seconds * Rate);
        var d = new float[n];
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = f(t);
            if (!loop) v *= Math.Clamp((n - 1 - i) / (0.005f * Rate), 0f, 1f);
            d[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        float gain = peak > 0f ? Peak / peak : 0f;
        for (int i = 0; i < n; i++) d[i] *= gain;
        return new SoundClip(name, d, 1, Rate);
    }
}
