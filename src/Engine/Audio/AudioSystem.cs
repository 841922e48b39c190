using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The engine's mixer: 44.1 kHz stereo float output from every active voice. Headless (no output attached) the voices
/// advance by real frame time and no samples are made; with an output attached the host pulls samples with
/// <see cref="Mix"/> on the main thread and that alone moves the voices. Audio runs on real time, never on Time.Scale.
/// </summary>
public sealed class AudioSystem
{
    public const int OutputSampleRate = 44100;
    public const int OutputChannels = 2;

    private readonly EngineContext ctx;
    private Voice[] active = new Voice[64];
    private int activeCount;
    private readonly Stack<Voice> freeVoices = new();
    private readonly List<Listener> listeners = new();
    private float masterVolume = 1f;

    internal AudioSystem(EngineContext ctx)
    {
        this.ctx = ctx;
        for (int i = 0; i < 32; i++) freeVoices.Push(new Voice());
    }

    /// <summary>
    /// True when a device pulls samples through <see cref="Mix"/>; false (headless) when the frame loop advances the
    /// voices by real time and discards the sound.
    /// </summary>
    public bool OutputAttached { get; set; }

    /// <summary>Overall gain in [0, 1] applied to every voice.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>While true no voice advances and the output is silent; sources keep their playing and paused state.</summary>
    public bool PauseAll { get; set; }

    /// <summary>Every sound started, while enabled (off by default).</summary>
    public PlayJournal Journal { get; } = new();

    /// <summary>Voices currently in the mixer (playing or paused).</summary>
    public int ActiveVoiceCount => activeCount;

    /// <summary>The listener spatial roll-off measures from: the first one activated that is still active.</summary>
    public Listener? CurrentListener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>Frame loop, present phase: the silent backend's advance by real frame time.</summary>
    internal void Advance(float realDelta)
    {
        if (OutputAttached || PauseAll || !(realDelta > 0f)) return;
        for (int i = activeCount - 1; i >= 0; i--)
        {
            var v = active[i];
            Sync(v);
            if (v.Paused) continue;
            var clip = v.Clip!;
            v.Position += realDelta * (double)clip.SampleRate * v.Pitch;
            if (v.Position >= clip.Samples)
            {
                if (v.Loop && clip.Samples > 0) v.Position %= clip.Samples;
                else End(v);
            }
        }
    }

    /// <summary>
    /// Mixes <c>interleavedStereo.Length / 2</c> frames into the buffer (overwriting it), advances the voices by
    /// that much and returns the number of frames. Samples are clamped to [-1, 1]. Allocates nothing.
    /// </summary>
    public int Mix(Span<float> interleavedStereo)
    {
        var output = interleavedStereo;
        output.Clear();
        int frames = output.Length / OutputChannels;
        if (frames == 0 || PauseAll) return frames;

        bool hasListener = listeners.Count > 0;
        Vec3 ear = hasListener ? listeners[0].Transform.Position : Vec3.Zero;
        for (int i = activeCount - 1; i >= 0; i--)
        {
            var v = active[i];
            Sync(v);
            if (v.Paused) continue;
            float gain = v.Mute ? 0f : v.Gain * masterVolume;
            if (gain > 0f && hasListener) gain *= SpatialGain(v, ear);
            if (Render(v, output, frames, gain)) End(v);
        }
        for (int i = 0; i < frames * OutputChannels; i++)
        {
            float s = output[i];
            output[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
        return frames;
    }

    /// <summary>Linear roll-off: full at or inside <paramref name="min"/>, silent at or beyond <paramref name="max"/>.</summary>
    public static float RollOff(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        return 1f - (distance - min) / (max - min);
    }

    private static float SpatialGain(Voice v, Vec3 ear)
    {
        if (v.Source is { } s)
            return s.Spatial ? RollOff(Vec3.Distance(s.Transform.Position, ear), s.MinDistance, s.MaxDistance) : 1f;
        return v.Spatial ? RollOff(Vec3.Distance(v.Point, ear), v.MinDistance, v.MaxDistance) : 1f;
    }

    /// <summary>Adds one voice into the output; true when it reached its end (not looping).</summary>
    private static bool Render(Voice v, Span<float> output, int frames, float gain)
    {
        var clip = v.Clip!;
        var data = clip.data;
        int n = clip.Samples;
        if (n == 0) return true;
        double step = v.Pitch * (double)clip.SampleRate / OutputSampleRate;
        double pos = v.Position;
        bool loop = v.Loop;
        if (gain <= 0f)
        {
            pos += step * frames;
            if (pos >= n)
            {
                if (!loop) return true;
                pos %= n;
            }
            v.Position = pos;
            return false;
        }

        // Indices stay inside the clip (0 <= i0, i1 < n) and the buffer (f < frames), so the loops read through refs.
        ref float src = ref MemoryMarshal.GetArrayDataReference(data);
        ref float dst = ref MemoryMarshal.GetReference(output);
        if (clip.Channels == 2)
        {
            for (int f = 0; f < frames; f++)
            {
                if (pos >= n)
                {
                    if (!loop) return true;
                    pos %= n;
                }
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1;
                if (i1 >= n) i1 = loop ? 0 : i0;
                float l0 = Unsafe.Add(ref src, 2 * i0), r0 = Unsafe.Add(ref src, 2 * i0 + 1);
                float l = l0 + (Unsafe.Add(ref src, 2 * i1) - l0) * frac;
                float r = r0 + (Unsafe.Add(ref src, 2 * i1 + 1) - r0) * frac;
                Unsafe.Add(ref dst, 2 * f) += l * gain;
                Unsafe.Add(ref dst, 2 * f + 1) += r * gain;
                pos += step;
            }
        }
        else
        {
            for (int f = 0; f < frames; f++)
            {
                if (pos >= n)
                {
                    if (!loop) return true;
                    pos %= n;
                }
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1;
                if (i1 >= n) i1 = loop ? 0 : i0;
                float s0 = Unsafe.Add(ref src, i0);
                float m = (s0 + (Unsafe.Add(ref src, i1) - s0) * frac) * gain;
                Unsafe.Add(ref dst, 2 * f) += m;
                Unsafe.Add(ref dst, 2 * f + 1) += m;
                pos += step;
            }
        }
        if (pos >= n)
        {
            if (!loop) return true;
            pos %= n;
        }
        v.Position = pos;
        return false;
    }

    /// <summary>A source's settings reach its voices at each advance.</summary>
    private static void Sync(Voice v)
    {
        var s = v.Source;
        if (s is null) return;
        v.Pitch = s.PitchValue;
        v.Mute = s.MuteValue;
        if (v.IsOneShot) return;
        v.Gain = s.VolumeValue;
        v.Loop = s.LoopValue;
    }

    // ------------------------------------------------------------------ voice bookkeeping

    internal void Start(Voice v)
    {
        if (v.IsActive) return;
        if (activeCount == active.Length) Array.Resize(ref active, active.Length * 2);
        v.ActiveIndex = activeCount;
        active[activeCount++] = v;
        Journal.Record(v);
    }

    /// <summary>Takes a voice out of the mixer. A source's own voice goes back to the start; pooled voices return to the pool.</summary>
    internal void End(Voice v)
    {
        int i = v.ActiveIndex;
        if (i < 0) return;
        int last = --activeCount;
        if (i != last)
        {
            active[i] = active[last];
            active[i].ActiveIndex = i;
        }
        active[last] = null!;
        v.ActiveIndex = -1;
        v.Position = 0;
        v.Paused = false;
        if (v.IsOneShot || v.Source is null)
        {
            v.Reset();
            freeVoices.Push(v);
        }
    }

    internal Voice RentVoice()
    {
        var v = freeVoices.Count > 0 ? freeVoices.Pop() : new Voice();
        v.Reset();
        return v;
    }

    /// <summary>Ends every one-shot that belongs to <paramref name="source"/>.</summary>
    internal void EndOneShotsOf(SoundSource source)
    {
        for (int i = activeCount - 1; i >= 0; i--)
        {
            var v = active[i];
            if (v.IsOneShot && ReferenceEquals(v.Source, source)) End(v);
        }
    }

    /// <summary>A clip at a fixed point with linear roll-off; it ends by itself.</summary>
    internal void PlayAtPoint(SoundClip clip, Vec3 position, float volume)
    {
        var v = RentVoice();
        v.Clip = clip;
        v.Gain = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        v.Spatial = true;
        v.Point = position;
        Start(v);
    }

    /// <summary>Ends every voice (sources stop, one-shots and point sounds are dropped).</summary>
    public void StopAll()
    {
        for (int i = activeCount - 1; i >= 0; i--)
        {
            var v = active[i];
            if (v.Source is { } s && !v.IsOneShot) s.Stop();
            else End(v);
        }
    }

    internal void AddListener(Listener l)
    {
        for (int i = 0; i < listeners.Count; i++) if (ReferenceEquals(listeners[i], l)) return;
        listeners.Add(l);
    }

    internal void RemoveListener(Listener l)
    {
        for (int i = 0; i < listeners.Count; i++)
            if (ReferenceEquals(listeners[i], l)) { listeners.RemoveAt(i); return; }
    }

    internal EngineContext Context => ctx;
}
