namespace Engine;

/// <summary>Basic periodic shapes, each with peak amplitude 1.</summary>
public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Builds the game's sounds from code: tones, sweeps, noise bursts, envelopes and combinations. Every helper is
/// deterministic (same arguments, same samples). Invalid lengths or rates are logged and give an empty clip.
/// </summary>
public static class SoundSynth
{
    /// <summary>A constant level; handy as a fixture and as a DC building block.</summary>
    public static SoundClip Constant(float value, float seconds, int channels = 1, int sampleRate = SoundClip.DefaultSampleRate)
    {
        int frames = FrameCount("Constant", seconds, sampleRate);
        channels = channels == 2 ? 2 : 1;
        var d = new float[frames * channels];
        Array.Fill(d, Math.Clamp(value, -1f, 1f));
        return new SoundClip("constant", d, channels, SafeRate(sampleRate), takeOwnership: true);
    }

    public static SoundClip Silence(float seconds, int sampleRate = SoundClip.DefaultSampleRate) => Constant(0f, seconds, 1, sampleRate);

    /// <summary>A steady tone of <paramref name="frequency"/> Hz.</summary>
    public static SoundClip Tone(float frequency, float seconds, Waveform waveform = Waveform.Sine, float amplitude = 1f,
        int sampleRate = SoundClip.DefaultSampleRate) =>
        Sweep(frequency, frequency, seconds, waveform, amplitude, sampleRate, "tone");

    /// <summary>A tone whose frequency moves linearly from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static SoundClip Sweep(float fromHz, float toHz, float seconds, Waveform waveform = Waveform.Sine, float amplitude = 1f,
        int sampleRate = SoundClip.DefaultSampleRate) =>
        Sweep(fromHz, toHz, seconds, waveform, amplitude, sampleRate, "sweep");

    private static SoundClip Sweep(float fromHz, float toHz, float seconds, Waveform waveform, float amplitude, int sampleRate, string name)
    {
        int frames = FrameCount(name, seconds, sampleRate);
        int rate = SafeRate(sampleRate);
        var d = new float[frames];
        float amp = Math.Clamp(amplitude, 0f, 1f);
        double phase = 0.0; // in cycles
        for (int i = 0; i < frames; i++)
        {
            double t = frames > 1 ? i / (double)(frames - 1) : 0.0;
            double f = fromHz + (toHz - fromHz) * t;
            d[i] = amp * Shape(waveform, phase);
            phase += f / rate;
            phase -= Math.Floor(phase);
        }
        return new SoundClip(name, d, 1, rate, takeOwnership: true);
    }

    /// <summary>White noise from a seeded generator (the same seed gives the same burst).</summary>
    public static SoundClip Noise(float seconds, float amplitude = 1f, uint seed = 1, int sampleRate = SoundClip.DefaultSampleRate)
    {
        int frames = FrameCount("Noise", seconds, sampleRate);
        var d = new float[frames];
        float amp = Math.Clamp(amplitude, 0f, 1f);
        uint s = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < frames; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            d[i] = amp * ((s >> 8) * (2f / (1 << 24)) - 1f);
        }
        return new SoundClip("noise", d, 1, SafeRate(sampleRate), takeOwnership: true);
    }

    /// <summary>
    /// Shapes a clip's loudness: a linear rise over <paramref name="attack"/> s, a fall to <paramref name="sustain"/>
    /// over <paramref name="decay"/> s, and a linear fade to 0 over the last <paramref name="release"/> s.
    /// </summary>
    public static SoundClip Envelope(SoundClip clip, float attack, float decay = 0f, float sustain = 1f, float release = 0f)
    {
        if (clip is null) { Log.Error("SoundSynth.Envelope: no clip"); return Silence(0f); }
        int rate = clip.SampleRate, ch = clip.Channels, n = clip.Samples;
        float a = MathF.Max(0f, attack) * rate, dc = MathF.Max(0f, decay) * rate, r = MathF.Max(0f, release) * rate;
        float sus = Math.Clamp(sustain, 0f, 1f);
        var src = clip.data;
        var d = new float[src.Length];
        for (int i = 0; i < n; i++)
        {
            float g;
            if (i < a) g = i / a;
            else if (i < a + dc) g = 1f + (sus - 1f) * ((i - a) / dc);
            else g = sus;
            int fromEnd = n - 1 - i;
            if (fromEnd < r) g *= fromEnd / r;
            for (int c = 0; c < ch; c++) d[i * ch + c] = src[i * ch + c] * g;
        }
        return new SoundClip(clip.Name, d, ch, rate, takeOwnership: true);
    }

    /// <summary>A clip scaled by <paramref name="gain"/> (clamped to [-1, 1] afterwards).</summary>
    public static SoundClip Gain(SoundClip clip, float gain)
    {
        if (clip is null) { Log.Error("SoundSynth.Gain: no clip"); return Silence(0f); }
        var d = clip.data.ToArray();
        for (int i = 0; i < d.Length; i++) d[i] = Math.Clamp(d[i] * gain, -1f, 1f);
        return new SoundClip(clip.Name, d, clip.Channels, clip.SampleRate, takeOwnership: true);
    }

    /// <summary>
    /// Sums clips that all start at 0; the result is as long as the longest, stereo if any input is stereo, at the first
    /// clip's sample rate (others are resampled), and clamped to [-1, 1].
    /// </summary>
    public static SoundClip Mix(params SoundClip[] clips)
    {
        if (clips is null || clips.Length == 0) return Silence(0f);
        int rate = 0, ch = 1, frames = 0;
        foreach (var c in clips)
        {
            if (c is null) continue;
            if (rate == 0) rate = c.SampleRate;
            if (c.Channels == 2) ch = 2;
        }
        if (rate == 0) return Silence(0f);
        foreach (var c in clips)
            if (c is not null) frames = Math.Max(frames, (int)Math.Ceiling(c.Samples * (double)rate / c.SampleRate));
        var d = new float[frames * ch];
        foreach (var c in clips)
        {
            if (c is null) continue;
            double step = c.SampleRate / (double)rate;
            for (int i = 0; i < frames; i++)
            {
                double pos = i * step;
                if (pos >= c.Samples) break;
                for (int k = 0; k < ch; k++) d[i * ch + k] += Interpolate(c, pos, k);
            }
        }
        for (int i = 0; i < d.Length; i++) d[i] = Math.Clamp(d[i], -1f, 1f);
        return new SoundClip("mix", d, ch, rate, takeOwnership: true);
    }

    /// <summary>Plays clips one after another (same channel and rate rules as <see cref="Mix"/>).</summary>
    public static SoundClip Concat(params SoundClip[] clips)
    {
        if (clips is null || clips.Length == 0) return Silence(0f);
        int rate = 0, ch = 1;
        foreach (var c in clips)
        {
            if (c is null) continue;
            if (rate == 0) rate = c.SampleRate;
            if (c.Channels == 2) ch = 2;
        }
        if (rate == 0) return Silence(0f);
        var d = new List<float>();
        foreach (var c in clips)
        {
            if (c is null) continue;
            double step = c.SampleRate / (double)rate;
            int frames = (int)Math.Ceiling(c.Samples / step);
            for (int i = 0; i < frames; i++)
                for (int k = 0; k < ch; k++) d.Add(Interpolate(c, i * step, k));
        }
        return new SoundClip("concat", d.ToArray(), ch, rate, takeOwnership: true);
    }

    /// <summary>A stereo clip from two mono clips (the shorter is padded with silence).</summary>
    public static SoundClip Stereo(SoundClip left, SoundClip right)
    {
        if (left is null || right is null) { Log.Error("SoundSynth.Stereo: missing clip"); return Silence(0f); }
        int rate = left.SampleRate;
        double step = right.SampleRate / (double)rate;
        int frames = Math.Max(left.Samples, (int)Math.Ceiling(right.Samples / step));
        var d = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            d[2 * i] = i < left.Samples ? left.GetSample(i, 0) : 0f;
            double p = i * step;
            d[2 * i + 1] = p < right.Samples ? Interpolate(right, p, 0) : 0f;
        }
        return new SoundClip("stereo", d, 2, rate, takeOwnership: true);
    }

    private static float Shape(Waveform w, double phase)
    {
        switch (w)
        {
            case Waveform.Square: return phase < 0.5 ? 1f : -1f;
            case Waveform.Triangle: return (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase);
            case Waveform.Saw: return (float)(2.0 * phase - 1.0);
            default: return (float)Math.Sin(2.0 * Math.PI * phase);
        }
    }

    private static float Interpolate(SoundClip c, double pos, int channel)
    {
        int i0 = (int)pos;
        float frac = (float)(pos - i0);
        float a = c.GetSample(i0, channel);
        float b = i0 + 1 < c.Samples ? c.GetSample(i0 + 1, channel) : a;
        return a + (b - a) * frac;
    }

    private static int SafeRate(int sampleRate) => sampleRate > 0 ? sampleRate : SoundClip.DefaultSampleRate;

    private static int FrameCount(string what, float seconds, int sampleRate)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Error($"SoundSynth.{what}: length {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s is not valid");
            return 0;
        }
        return (int)Math.Round(seconds * (double)SafeRate(sampleRate));
    }
}
