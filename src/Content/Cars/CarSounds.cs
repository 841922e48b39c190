namespace Torvan.Content;

/// <summary>
/// The cars' generated sounds: one engine loop per location (whole periods, so it loops without a click, about
/// 12 dB under the effects) and the shared hits, turbo whoosh, draft swish and gravel loop. They are made on a
/// background thread, off the start path.
/// </summary>
public sealed class CarSounds
{
    public const int Rate = SoundClip.DefaultSampleRate;
    public const float EffectPeak = 0.7f;
    public const float EnginePeak = EffectPeak / 4f;

    public SoundClip EngineEurope = null!, EngineAmerican = null!, EngineOriental = null!, EngineMuscle = null!;
    public SoundClip[] Hits = Array.Empty<SoundClip>();
    public SoundClip TurboStart = null!, DraftStart = null!, DirtLoop = null!;

    public static CarSounds Create() => new()
    {
        // Buzzy four-cylinder, smooth low V8, high-revving, burbly uneven V8.
        EngineEurope = SoundClip.MadeInBackground("engine_europe", () => Engine("engine_europe", 110f, new[] { 1f, 0.7f, 0.55f, 0.4f, 0.3f }, 0f)),
        EngineAmerican = SoundClip.MadeInBackground("engine_american", () => Engine("engine_american", 90f, new[] { 1f, 0.45f, 0.2f, 0.08f }, 0f)),
        EngineOriental = SoundClip.MadeInBackground("engine_oriental", () => Engine("engine_oriental", 120f, new[] { 0.7f, 1f, 0.6f, 0.5f, 0.35f, 0.25f }, 0f)),
        EngineMuscle = SoundClip.MadeInBackground("engine_muscle", () => Engine("engine_muscle", 95f, new[] { 1f, 0.6f, 0.35f, 0.2f }, 0.45f)),
        Hits = new[]
        {
            SoundClip.MadeInBackground("hit_crunch", () => Normalise("hit_crunch", SoundSynth.Envelope(SoundSynth.Noise(0.35f, 1f, 7), 0.002f, 0.25f, 0f, 0.05f))),
            SoundClip.MadeInBackground("hit_ring", () => Normalise("hit_ring", SoundSynth.Mix(
                SoundSynth.Envelope(SoundSynth.Tone(620f, 0.6f, Waveform.Sine), 0.002f, 0.55f, 0f, 0.04f),
                SoundSynth.Envelope(SoundSynth.Tone(1370f, 0.6f, Waveform.Sine, 0.5f), 0.002f, 0.35f, 0f, 0.04f),
                SoundSynth.Envelope(SoundSynth.Noise(0.1f, 0.6f, 11), 0.001f, 0.08f, 0f, 0.01f)))),
            SoundClip.MadeInBackground("hit_thump", () => Normalise("hit_thump", SoundSynth.Envelope(SoundSynth.Sweep(120f, 45f, 0.4f, Waveform.Sine), 0.003f, 0.35f, 0f, 0.04f))),
        },
        TurboStart = SoundClip.MadeInBackground("turbo_start", () => Normalise("turbo_start", SoundSynth.Mix(
            SoundSynth.Envelope(SoundSynth.Noise(0.8f, 0.8f, 3), 0.5f, 0.25f, 0f, 0.04f),
            SoundSynth.Envelope(SoundSynth.Sweep(180f, 900f, 0.8f, Waveform.Saw, 0.3f), 0.5f, 0.25f, 0f, 0.04f)))),
        DraftStart = SoundClip.MadeInBackground("draft_swish", () => Normalise("draft_swish", SoundSynth.Envelope(SoundSynth.Noise(0.45f, 1f, 5), 0.18f, 0.25f, 0f, 0.02f))),
        DirtLoop = SoundClip.MadeInBackground("dirt_loop", GravelLoop),
    };

    /// <summary>A sum of harmonics over a whole number of periods of the base frequency, with an optional uneven beat.</summary>
    private static SoundClip Engine(string name, float baseHz, float[] harmonics, float burble)
    {
        int period = (int)MathF.Round(Rate / baseHz);
        int periods = 2 * (int)MathF.Ceiling(0.5f * Rate / period);
        int n = period * periods;
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float phase = 2f * MathF.PI * i / period;
            float s = 0f;
            for (int h = 0; h < harmonics.Length; h++) s += harmonics[h] * MathF.Sin(phase * (h + 1));
            // Every other firing a little weaker: the loop holds an even number of periods, so it stays seamless.
            if (burble > 0f) s *= 1f - burble * (0.5f + 0.5f * MathF.Sin(phase * 0.5f));
            data[i] = s;
        }
        return Scaled(name, data, EnginePeak);
    }

    private static SoundClip GravelLoop()
    {
        int n = Rate;
        var noise = SoundSynth.Noise(1f, 1f, 13).Data;
        var data = new float[n];
        float smooth = 0f;
        for (int i = 0; i < n; i++)
        {
            smooth += (noise[i] - smooth) * 0.3f;
            // Crunches come and go four times a second; the loop's ends meet at silence.
            data[i] = smooth * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 4f * i / n - MathF.PI / 2f));
        }
        return Scaled("dirt_loop", data, EffectPeak * 0.6f);
    }

    private static SoundClip Normalise(string name, SoundClip clip) => Scaled(name, clip.Data.ToArray(), EffectPeak);

    private static SoundClip Scaled(string name, float[] data, float peak)
    {
        float max = 0f;
        for (int i = 0; i < data.Length; i++) max = MathF.Max(max, MathF.Abs(data[i]));
        if (max > 0f)
            for (int i = 0; i < data.Length; i++) data[i] *= peak / max;
        return new SoundClip(name, data, 1, Rate);
    }
}
