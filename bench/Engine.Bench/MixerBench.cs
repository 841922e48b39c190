/*
 * Measures mixing one output buffer while 32 voices sound. Setup starts 24 looping sources, adds a
 * one-shot on each of the first eight, and throws if the total is not 32, since another count
 * would be a different load. The benchmark replaces ended one-shots on those same eight sources
 * before it mixes.
 */
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>One 1/60 s output buffer (735 stereo frames) mixed from 32 voices: looping sources and one-shots, some spatial.</summary>
[MemoryDiagnoser]
public class MixerBench
{
    /// <summary>
    /// 735 frames at 60 buffers a second make 44,100 frames a second.
    /// </summary>
    private const int Frames = 735;
    private EngineContext ctx = null!;
    private float[] buffer = null!;
    private readonly List<SoundSource> shooters = new();
    private SoundClip shot = null!;

    [GlobalSetup]
    public void Setup()
    {
        ctx = new EngineContext(new EngineSettings(), new ManualClock());
        ctx.MakeCurrent();
        ctx.Audio.OutputAttached = true;
        World.CreateObject("camera").AddComponent<Listener>();
        var mono = SoundSynth.Envelope(SoundSynth.Tone(440f, 2f, Waveform.Triangle), 0.01f, release: 0.05f);
        var stereo = SoundSynth.Stereo(SoundSynth.Noise(2f, 0.3f), SoundSynth.Sweep(200f, 900f, 2f));
        shot = SoundSynth.Tone(660f, 20f, Waveform.Square, 0.2f);
        for (int i = 0; i < 24; i++)
        {
            var o = World.CreateObject("source " + i);
            o.Transform.Position = new Vec3(i * 2f, 0f, 0f);
            var s = o.AddComponent<SoundSource>();
            s.Clip = i % 2 == 0 ? mono : stereo;
            s.Loop = true;
            s.Volume = 0.3f;
            // Pitch rises from 0.6 to 2.21, so no two sources read their clip at the same rate.
            s.Pitch = 0.6f + i * 0.07f;
            // Every third source is spatial while clips alternate, so both kinds of clip are heard
            // spatially: source 0 is mono, source 3 stereo.
            s.Spatial = i % 3 == 0;
            s.MaxDistance = 60f;
            s.Play();
            if (i < 8) { shooters.Add(s); s.PlayOneShot(shot, 0.5f); }
        }
        if (ctx.Audio.ActiveVoiceCount != 32) throw new InvalidOperationException("expected 32 voices");
        // Two floats per stereo frame, 1,470 in all.
        buffer = new float[Frames * 2];
    }

    [Benchmark]
    public int Mix32Voices()
    {
        // One-shots end after 20 s of output; start new ones so every call mixes 32 voices (pooled, no allocation).
        if (ctx.Audio.ActiveVoiceCount < 32)
            for (int i = ctx.Audio.ActiveVoiceCount; i < 32; i++) shooters[i % shooters.Count].PlayOneShot(shot, 0.5f);
        return ctx.Audio.Mix(buffer);
    }

    [GlobalCleanup]
    public void Cleanup() => ctx.Dispose();
}
