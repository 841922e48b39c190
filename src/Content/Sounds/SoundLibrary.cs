namespace Torvan.Content;

/// <summary>
/// Every clip of the run, the sound managers and the interface, made by the engine's synthesiser: the same samples
/// on every run, 44.1 kHz mono, effects peaking at −3 dBFS and music 12 dB under them. Clips are immutable and
/// engine-free, so each is made once per process and shared. The effects are made on a background thread as soon as
/// the library is first touched, off the start path; a location's music only when its scene asks for it.
/// </summary>
public static partial class SoundLibrary
{
    /// <summary>−3 dBFS.</summary>
    public const float EffectPeak = 0.7071f;
    /// <summary>12 dB under the effects.</summary>
    public const float MusicPeak = EffectPeak * 0.2512f;

    // Every clip's recipe, for measuring the synthesis; filled by the clip fields' initialisers.
    private static List<(string Name, Func<SoundClip> Build, float Peak)>? recipes;

    private static SoundClip Make(string name, Func<SoundClip> build, float peak = EffectPeak, bool makeSoon = true)
    {
        lock (typeof(SoundLibrary)) (recipes ??= new()).Add((name, build, peak));
        Func<SoundClip> recipe = () => Finish(name, build(), peak);
        return makeSoon ? SoundClip.MadeInBackground(name, recipe) : SoundClip.Deferred(name, recipe);
    }

    /// <summary>Makes every clip afresh (not the shared copies): the whole synthesis, for measuring it.</summary>
    public static int SynthesiseAll()
    {
        _ = Go;
        List<(string Name, Func<SoundClip> Build, float Peak)> all;
        lock (typeof(SoundLibrary)) all = new(recipes!);
        foreach (var (name, build, peak) in all) Finish(name, build(), peak);
        return all.Count;
    }

    /// <summary>Names the clip and scales it so its loudest sample sits exactly at <paramref name="peak"/>.</summary>
    public static SoundClip Finish(string name, SoundClip clip, float peak)
    {
        var src = clip.Data;
        float max = 0f;
        for (int i = 0; i < src.Length; i++) max = MathF.Max(max, MathF.Abs(src[i]));
        var data = new float[src.Length];
        float k = max > 0f ? peak / max : 0f;
        for (int i = 0; i < src.Length; i++) data[i] = src[i] * k;
        return new SoundClip(name, data, clip.Channels, clip.SampleRate);
    }

    // ---- building blocks ----

    private static SoundClip Note(float hz, float seconds, Waveform w = Waveform.Sine, float attack = 0.005f, float release = 0.04f) =>
        SoundSynth.Envelope(SoundSynth.Tone(hz, seconds, w, 0.5f), attack, 0f, 1f, MathF.Min(release, seconds * 0.5f));

    private static SoundClip Glide(float fromHz, float toHz, float seconds, Waveform w = Waveform.Sine, float attack = 0.005f, float release = 0.05f) =>
        SoundSynth.Envelope(SoundSynth.Sweep(fromHz, toHz, seconds, w, 0.5f), attack, 0f, 1f, MathF.Min(release, seconds * 0.5f));

    private static SoundClip Hiss(float seconds, uint seed, float attack = 0.002f, float decay = 0.2f, float sustain = 0.2f, float release = 0.1f) =>
        SoundSynth.Envelope(SoundSynth.Noise(seconds, 0.5f, seed), attack, decay, sustain, release);

    private static SoundClip Rest(float seconds) => SoundSynth.Silence(seconds);

    private static SoundClip Seq(params SoundClip[] parts) => SoundSynth.Concat(parts);

    private static SoundClip Mix(params SoundClip[] parts) => SoundSynth.Mix(parts);

    private static float Semitone(float baseHz, int steps) => baseHz * MathF.Pow(2f, steps / 12f);

    /// <summary>A continuous-phase wail between two pitches (a siren): whole periods, so it loops without a seam.</summary>
    private static SoundClip Wail(float lowHz, float highHz, float period, int cycles)
    {
        int rate = SoundClip.DefaultSampleRate;
        int n = (int)(period * cycles * rate);
        var d = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double lfo = 0.5 - 0.5 * MathF.Cos((float)(2 * Math.PI * t / period));
            double hz = lowHz + (highHz - lowHz) * lfo;
            phase += 2 * Math.PI * hz / rate;
            if (phase > 2 * Math.PI) phase -= 2 * Math.PI;
            float p = (float)phase;
            d[i] = MathF.Sin(p) * 0.5f + 0.15f * MathF.Sin(3f * p);
        }
        // End on a zero crossing of the carrier so the loop joins cleanly.
        int end = n;
        for (int i = n - 1; i > n - rate / 50 && i > 1; i--)
            if (d[i - 1] < 0f && d[i] >= 0f) { end = i; break; }
        return new SoundClip("wail", d.AsSpan(0, end));
    }

    /// <summary>A loop of steady noise whose ends are faded together, so it repeats without a click.</summary>
    private static SoundClip NoiseLoop(float seconds, uint seed, float lowpass)
    {
        var noise = SoundSynth.Noise(seconds, 0.5f, seed).Data;
        int n = noise.Length, fade = Math.Min(n / 4, SoundClip.DefaultSampleRate / 5);
        var d = new float[n - fade];
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            y += lowpass * (noise[i] - y);
            if (i < d.Length) d[i] = y;
            else
            {
                int j = i - d.Length;
                float w = j / (float)fade;
                d[j] = d[j] * w + y * (1f - w);
            }
        }
        return new SoundClip("noise loop", d);
    }
}
