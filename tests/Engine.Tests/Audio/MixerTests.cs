/*
 * Drives the audio mixer by hand, in the place of a device, and checks the interleaved stereo
 * floats it writes and how far each voice moves. A test builds an engine with an output attached,
 * starts sources through the fixture, pulls a number of frames and compares the buffer with a
 * constant. Constant clips make this simple: each output sample then equals the gain that reached
 * it. Because voices stay in the same engine between pulls, a test that changes the scene has to
 * stop earlier sounds, or allow for them in the next sum.
 */
using static Engine.Tests.Audio.AudioFixture;

namespace Engine.Tests.Audio;

/// <summary>What the mixer writes when a device pulls samples.</summary>
public class MixerTests
{
    /// <summary>
    /// Marks an output as attached, so that pulling frames moves the voices and stepping the engine
    /// does not. The caller owns the engine and must dispose it.
    /// </summary>
    private static TestEngine Attached()
    {
        var e = new TestEngine();
        e.Ctx.Audio.OutputAttached = true;
        return e;
    }

    /// <summary>
    /// Compares buffer[from..to) with one value, within 1e-5. The bounds count floats, not frames,
    /// so frame 100 of a stereo buffer starts at index 200. A negative end means the whole buffer.
    /// </summary>
    private static void AllEqual(float expected, float[] buffer, int from = 0, int to = -1)
    {
        if (to < 0) to = buffer.Length;
        for (int i = from; i < to; i++)
            if (MathF.Abs(buffer[i] - expected) > 1e-5f) Assert.Fail($"sample {i} is {buffer[i]}, expected {expected}");
    }

    /// <summary>
    /// The clip is 1 throughout, so the output is volume times master: 0.5 * 0.5 = 0.25 in the last
    /// row. A volume of 10 counts as 1, and mute gives 0 whatever the volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1f, 0.5f)]
    [InlineData(10f, false, 1f, 1f)]
    [InlineData(1f, true, 1f, 0f)]
    [InlineData(1f, false, 0.25f, 0.25f)]
    [InlineData(0.5f, false, 0.5f, 0.25f)]
    public void ConstantClipMixesAtItsGain(float volume, bool mute, float master, float expected)
    {
        using var e = Attached();
        var s = Source(SoundSynth.Constant(1f, 1f));
        s.Volume = volume;
        s.Mute = mute;
        Engine.Audio.MasterVolume = master;
        s.Play();
        AllEqual(expected, Pull(e, 735));
        // Muted or not, the position moves by the frames pulled: 735 / 44100 is one sixtieth of a
        // second.
        Assert.Equal(735f / 44100f, s.Time, 5);
    }

    [Fact]
    public void WithAnOutputOnlyMixingMovesTheVoices()
    {
        using var e = Attached();
        var s = Source(SoundSynth.Constant(0.5f, 1f));
        s.Play();
        e.Step(10);
        // Ten engine frames have passed, yet the position is exactly 0, since the attached output
        // is what drives it.
        Assert.Equal(0f, s.Time);
        Pull(e, 4410);
        Assert.Equal(0.1f, s.Time, 5);

        // Pausing and muting both write silence but differ in position: under PauseAll the time
        // holds at 0.1, while a muted voice runs on to 0.2.
        Engine.Audio.PauseAll = true;
        AllEqual(0f, Pull(e, 4410));
        Assert.Equal(0.1f, s.Time, 5);
        s.Mute = true;
        Engine.Audio.PauseAll = false;
        AllEqual(0f, Pull(e, 4410));
        Assert.Equal(0.2f, s.Time, 5);
    }

    /// <summary>
    /// 4410 output frames are 0.1 s, so the expected time is 0.1 times the pitch, whatever the
    /// clip's own rate. At 11025 Hz and pitch 3 that is 0.3 s of clip, about 3307 of its samples.
    /// </summary>
    [Theory]
    [InlineData(44100, 1f, 0.1f)]
    [InlineData(44100, 2f, 0.2f)]
    [InlineData(22050, 1f, 0.1f)]
    [InlineData(22050, 0.5f, 0.05f)]
    [InlineData(11025, 3f, 0.3f)]
    public void PositionFollowsPitchAndClipRate(int clipRate, float pitch, float expectedTime)
    {
        using var e = Attached();
        var s = Source(SoundSynth.Constant(0.5f, 1f, sampleRate: clipRate));
        s.Pitch = pitch;
        s.Play();
        var buffer = Pull(e, 4410);
        Assert.Equal(expectedTime, s.Time, 4);
        AllEqual(0.5f, buffer);
    }

    [Fact]
    public void PitchTwoPlaysTheWaveAnOctaveHigher()
    {
        using var e = Attached();
        var s = Source(SoundSynth.Tone(441f, 1f));
        s.Pitch = 2f;
        s.Play();
        var buffer = Pull(e, 44100 / 2);
        // Counts sign changes on the left channel, which sits at the even indices of the
        // interleaved buffer.
        int crossings = 0;
        for (int f = 1; f < buffer.Length / 2; f++)
            if ((buffer[2 * f - 2] < 0f) != (buffer[2 * f] < 0f)) crossings++;
        // 882 Hz for half a second: 441 cycles, two crossings each.
        Assert.InRange(crossings, 880, 884);
    }

    [Fact]
    public void LoopWrapsWithoutAGapAndAShortClipEndsMidBuffer()
    {
        using var e = Attached();
        var looped = Source(new SoundClip("short", Enumerable.Repeat(0.25f, 100).ToArray()));
        looped.Loop = true;
        looped.Play();
        var buffer = Pull(e, 250);
        AllEqual(0.25f, buffer);
        // 250 frames over a 100-frame clip are two full passes and 50 frames of the third.
        Assert.Equal(50f / 44100f, looped.Time, 6);

        // The looping voice has to go first, or it would fill the silent tail and keep the active
        // count above zero.
        looped.Stop();
        var once = Source(new SoundClip("short", Enumerable.Repeat(0.25f, 100).ToArray()), "once");
        once.Play();
        buffer = Pull(e, 250);
        // The 100 clip frames fill 200 floats; the rest of the buffer must be zero, and the voice
        // is released within that same pull.
        AllEqual(0.25f, buffer, 0, 200);
        AllEqual(0f, buffer, 200);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, e.Ctx.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void StereoClipsKeepTheirChannelsAndTheSumIsClamped()
    {
        using var e = Attached();
        var stereo = new SoundClip("lr", new[] { 0.2f, -0.6f, 0.2f, -0.6f, 0.2f, -0.6f, 0.2f, -0.6f }, channels: 2);
        Source(stereo, "a").Play();
        // Three of the clip's four frames are pulled, so one is left for the next mix.
        var buffer = Pull(e, 3);
        Assert.Equal(new[] { 0.2f, -0.6f, 0.2f, -0.6f, 0.2f, -0.6f }, buffer);

        var loud = SoundSynth.Constant(0.8f, 1f);
        var quiet = SoundSynth.Constant(-0.8f, 1f);
        Source(loud, "b").Play();
        Source(loud, "c").Play();
        // Two voices at 0.8 sum to 1.6 and clamp to 1. The leftover stereo frame does not disturb
        // this: its left side sums to 1.8 and its right to 0.8 + 0.8 - 0.6 = 1.
        AllEqual(1f, Pull(e, 100));
        // Without this the loud pair would cancel the quiet pair to 0 and the lower clamp would
        // not be reached.
        e.Ctx.Audio.StopAll();
        Source(quiet, "d").Play();
        Source(quiet, "e").Play();
        AllEqual(-1f, Pull(e, 100));
    }

    /// <summary>
    /// Gain is 1 up to MinDistance, 0 from MaxDistance, and falls in a straight line between: at
    /// distance 4 it is 1 - (4 - 2) / (10 - 2) = 0.75. The last row shows that a source that is not
    /// spatial ignores distance.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 2f, 1f)]
    [InlineData(true, 4f, 0.75f)]
    [InlineData(true, 6f, 0.5f)]
    [InlineData(true, 10f, 0f)]
    [InlineData(true, 50f, 0f)]
    [InlineData(false, 50f, 1f)]
    public void SpatialSourcesRollOffLinearlyFromTheListener(bool spatial, float distance, float expected)
    {
        using var e = Attached();
        var ear = World.CreateObject("camera");
        // The listener stands away from the origin, so a roll-off measured from the world's centre
        // would give other gains.
        ear.Transform.Position = new Vec3(5, 1, -2);
        ear.AddComponent<Listener>();
        var s = Source(SoundSynth.Constant(1f, 1f), "car", new Vec3(5, 1, -2) + new Vec3(0, 0, distance));
        s.Spatial = spatial;
        s.MinDistance = 2f;
        s.MaxDistance = 10f;
        s.Play();
        AllEqual(expected, Pull(e, 64));
    }

    [Fact]
    public void RollOffFollowsTheListenerAndTheSourceAsTheyMove()
    {
        using var e = Attached();
        var first = World.CreateObject("camera");
        first.AddComponent<Listener>();
        var second = World.CreateObject("other camera");
        second.Transform.Position = new Vec3(100, 0, 0);
        second.AddComponent<Listener>();

        var s = Source(SoundSynth.Constant(1f, 5f), "car", new Vec3(6, 0, 0));
        s.Spatial = true;
        s.MinDistance = 2f;
        s.MaxDistance = 10f;
        s.Play();
        // While both listeners are active the first one counts: distance 6 gives 1 - 4/8 = 0.5.
        // From the second, 94 away, the source would be silent.
        AllEqual(0.5f, Pull(e, 32));

        s.Transform.Position = new Vec3(0, 8, 0);
        AllEqual(0.25f, Pull(e, 32));

        // With the first listener gone the next active one counts.
        first.SetActive(false);
        s.Transform.Position = new Vec3(96, 0, 0);
        // Measured from the second listener at x = 100 the distance is 4, hence 0.75.
        AllEqual(0.75f, Pull(e, 32));

        // With no listener at all a spatial source plays without roll-off.
        second.SetActive(false);
        AllEqual(1f, Pull(e, 32));

        // A point sound uses the default distances: full within 1, silent from 500.
        s.Stop();
        second.SetActive(true);
        Engine.Audio.PlayClipAtPoint(SoundSynth.Constant(1f, 1f), new Vec3(100, 0, 250.5f), 0.8f);
        // The distance is 250.5, so the roll-off is 1 - 249.5 / 499 = 0.5, and times the volume
        // 0.8 that makes 0.4.
        AllEqual(0.4f, Pull(e, 32));
    }

    [Fact]
    public void MixingAndAdvancingThirtyTwoVoicesAllocatesNothing()
    {
        using var e = Attached();
        var listener = World.CreateObject("camera");
        listener.AddComponent<Listener>();
        var tone = SoundSynth.Tone(440f, 4f);
        var stereo = SoundSynth.Stereo(SoundSynth.Noise(2f, 0.3f), SoundSynth.Sweep(200f, 800f, 2f));
        var longTone = SoundSynth.Tone(330f, 20f); // one-shots outlast every measuring attempt
        // Twenty-four looping sources plus a one-shot on each of the first eight make the 32
        // voices. They vary between mono and stereo, pitch, and spatial or not, so the measured
        // mix runs through these cases together.
        for (int i = 0; i < 24; i++)
        {
            var s = Source(i % 2 == 0 ? tone : stereo, "s" + i, new Vec3(i, 0, 0));
            s.Loop = true;
            s.Pitch = 0.5f + i * 0.1f;
            s.Spatial = i % 3 == 0;
            s.MaxDistance = 30f;
            s.Play();
            if (i < 8) s.PlayOneShot(longTone, 0.5f);
        }
        Assert.Equal(32, e.Ctx.Audio.ActiveVoiceCount);
        var buffer = new float[735 * 2];
        // One mix before measuring keeps first-call costs out of the figure.
        e.Ctx.Audio.Mix(buffer);
        long mixed = Allocations.Least(() => { for (int i = 0; i < 100; i++) e.Ctx.Audio.Mix(buffer); });
        Assert.True(mixed == 0, "mixing allocated " + mixed + " bytes");
        // The count must still be 32, or the measurement would have covered fewer voices than it
        // claims.
        Assert.Equal(32, e.Ctx.Audio.ActiveVoiceCount);

        // The silent backend's per-frame advance allocates nothing either.
        e.Ctx.Audio.OutputAttached = false;
        long advanced = Allocations.Least(() => { for (int i = 0; i < 100; i++) e.Ctx.Audio.Advance(1f / 60f); });
        Assert.True(advanced == 0, "advancing allocated " + advanced + " bytes");
    }
}
