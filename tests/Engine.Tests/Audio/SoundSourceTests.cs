/*
 * Checks the state and position of sound sources when no output is attached. In that mode each
 * engine step moves the voices by the frame's real time, one sixtieth of a second unless a test
 * sets another, so 30 steps are half a second. Tests start a source on a constant clip, step the
 * engine, and read the state, the time and the number of active voices. The sample values hardly
 * matter here; a clip's length does, as it decides when a voice ends or wraps.
 */
using static Engine.Tests.Audio.AudioFixture;

namespace Engine.Tests.Audio;

/// <summary>Playback state and position of sources on the silent (headless) backend.</summary>
public class SoundSourceTests
{
    /// <summary>
    /// Decimal places for comparing times, which gather rounding error as frame times add up. A
    /// rewound source is compared with exactly 0 instead.
    /// </summary>
    private const int Precision = 3;

    [Fact]
    public void PauseThenPlayResumesWherePaused()
    {
        using var e = new TestEngine();
        var s = Source(SoundSynth.Constant(0.5f, 2f));
        s.Play();
        e.Step(30);
        Assert.Equal(0.5f, s.Time, Precision);

        s.Pause();
        Assert.True(s.IsPaused);
        Assert.False(s.IsPlaying);
        // Half a second passes while paused and must not count: the resumed source ends at 1.0,
        // not 1.5.
        e.Step(30);
        Assert.Equal(0.5f, s.Time, Precision);

        s.Play();
        Assert.True(s.IsPlaying);
        Assert.False(s.IsPaused);
        e.Step(30);
        Assert.Equal(1.0f, s.Time, Precision);
    }

    [Fact]
    public void SetTimeThenPlayStartsThere()
    {
        using var e = new TestEngine();
        var s = Source(SoundSynth.Constant(0.5f, 2f));
        s.Time = 1.25f;
        Assert.False(s.IsPlaying);
        // A stopped source keeps the time it was given; stepping does not move it.
        e.Step(10);
        Assert.Equal(1.25f, s.Time, Precision);

        s.Play();
        // Six steps are 0.1 s, so 1.25 becomes 1.35.
        e.Step(6);
        Assert.Equal(1.35f, s.Time, Precision);

        // Setting while playing jumps and keeps playing; past the end clamps to the clip.
        s.Time = 0.2f;
        Assert.True(s.IsPlaying);
        e.Step(6);
        Assert.Equal(0.3f, s.Time, Precision);
        s.Time = 99f;
        Assert.Equal(2f, s.Time, Precision);
    }

    [Fact]
    public void StopAndReachingTheEndRewindToZero()
    {
        using var e = new TestEngine();
        var s = Source(SoundSynth.Constant(0.5f, 1f));
        s.Play();
        e.Step(30);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        s.Play();
        // The 1 s clip lasts 60 steps. The extra one carries the voice past the end even if the
        // summed frame times fall slightly short.
        e.Step(61);
        Assert.False(s.IsPlaying);
        Assert.False(s.IsPaused);
        Assert.Equal(0f, s.Time);

        // A finished source plays again from the start.
        s.Play();
        e.Step(15);
        Assert.Equal(0.25f, s.Time, Precision);
    }

    /// <summary>
    /// Pitch is held between 0.1 and 3, so 10 reads back as 3 and 0 as 0.1. Time after half a
    /// second is 0.5 times the held pitch. The 3 s clip is long enough that even the fastest row,
    /// at 1.5 s, has not ended.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 2f, 1.0f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(10f, 3f, 1.5f)]
    [InlineData(0f, 0.1f, 0.05f)]
    public void PitchScalesThePlaybackSpeed(float set, float expectedPitch, float timeAfterHalfSecond)
    {
        using var e = new TestEngine();
        var s = Source(SoundSynth.Constant(0.5f, 3f));
        s.Pitch = set;
        Assert.Equal(expectedPitch, s.Pitch);
        s.Play();
        e.Step(30);
        Assert.Equal(timeAfterHalfSecond, s.Time, Precision);
    }

    [Fact]
    public void LoopingWrapsAndKeepsPlaying()
    {
        using var e = new TestEngine();
        var s = Source(SoundSynth.Constant(0.5f, 1f));
        s.Loop = true;
        s.Play();
        // 90 steps are 1.5 s, which on a 1 s clip is one wrap and 0.5 s more.
        e.Step(90);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, Precision);

        // Turning the loop off while playing lets it end at the next pass over the end.
        s.Loop = false;
        // From 0.5 s, 31 steps go just past the end at 1 s. With the loop off the voice stops
        // there and rewinds.
        e.Step(31);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    /// <summary>
    /// Values outside 0 to 1 go to the nearer end, and NaN becomes full volume. No clip is needed,
    /// as nothing is played.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void VolumeIsClampedToTheUnitRange(float set, float expected)
    {
        using var e = new TestEngine();
        var s = Source(null);
        s.Volume = set;
        Assert.Equal(expected, s.Volume);
    }

    [Fact]
    public void SilentBackendAdvancesByRealFrameTimeIgnoringTimeScale()
    {
        using var e = new TestEngine();
        var s = Source(SoundSynth.Constant(0.5f, 5f));
        // With game time stopped, 60 steps still move the sound by a full second.
        Engine.Time.Scale = 0f;
        s.Play();
        e.Step(60);
        Assert.Equal(1f, s.Time, Precision);

        // A long frame moves the sound by its real length.
        e.Host.SetNextFrameTime(0.75);
        e.Step();
        Assert.Equal(1.75f, s.Time, Precision);
        // An empty buffer has room for no frames, so the mixer reports 0.
        Assert.Equal(0, e.Ctx.Audio.Mix(Span<float>.Empty));
    }

    [Fact]
    public void ActivationRestartsAPlayOnActivateSourceFromZero()
    {
        using var e = new TestEngine();
        var s = Source(SoundSynth.Constant(0.5f, 2f));
        // The object was already active when this was set, so it takes the switch off and on below
        // to start the source.
        s.PlayOnActivate = true;
        s.SceneObject.SetActive(false);
        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
        e.Step(30);
        Assert.Equal(0.5f, s.Time, Precision);

        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, e.Ctx.Audio.ActiveVoiceCount);
        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
        // Playback had reached 0.5 s before deactivation; activation starts over instead of
        // resuming.
        Assert.Equal(0f, s.Time);

        // Disabling the component ends the voice the same way.
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.Equal(0, e.Ctx.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void InstantiatedCopyKeepsSettingsAndHasItsOwnVoice()
    {
        using var e = new TestEngine();
        var clip = SoundSynth.Constant(0.5f, 2f);
        var template = Templates.Create("horn");
        var t = template.AddComponent<SoundSource>();
        t.Clip = clip;
        t.Volume = 0.3f;
        t.Pitch = 2f;
        t.Loop = true;
        t.PlayOnActivate = true;

        var a = World.Instantiate(template).GetComponent<SoundSource>()!;
        // Stepping between the two copies sets them apart: 15 steps at pitch 2 bring the first to
        // 0.5 s while the second is still at 0. A shared voice would show one time for both.
        e.Step(15);
        var b = World.Instantiate(template).GetComponent<SoundSource>()!;

        Assert.Same(clip, a.Clip);
        Assert.Equal((0.3f, 2f, true), (a.Volume, a.Pitch, a.Loop));
        Assert.True(a.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.Equal(0.5f, a.Time, Precision);
        Assert.Equal(0f, b.Time);
        Assert.NotEqual(a, b);
        // The component on the template must stay silent although PlayOnActivate is set on it too.
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void OneShotsEndByThemselvesAndLeaveTheSourceAlone()
    {
        using var e = new TestEngine();
        var audio = e.Ctx.Audio;
        var s = Source(SoundSynth.Constant(0.5f, 2f));
        var blip = SoundSynth.Tone(880f, 0.1f);
        s.PlayOneShot(blip);
        s.PlayOneShot(blip, 0.5f);
        Engine.Audio.PlayClipAtPoint(blip, new Vec3(3, 0, 0));
        Assert.Equal(3, audio.ActiveVoiceCount);
        // One-shots are voices of their own, so three are active while the source itself does not
        // count as playing.
        Assert.False(s.IsPlaying);

        // The 0.1 s blip lasts six steps; the seventh is past its end.
        e.Step(7);
        Assert.Equal(0, audio.ActiveVoiceCount);
        Assert.Equal(0f, s.Time);

        // Stop leaves a started one-shot playing; destroying the source ends it.
        s.Play();
        s.PlayOneShot(SoundSynth.Constant(0.5f, 1f));
        s.Stop();
        Assert.Equal(1, audio.ActiveVoiceCount);
        World.Destroy(s.SceneObject);
        // The count is read after a step, by which time the destruction has taken effect.
        e.Step();
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public void PlayWithoutClipOrWhileInactiveIsIgnoredWithAWarning()
    {
        using var e = new TestEngine();
        var none = Source(null, "empty");
        none.Play();
        // A null clip must be refused with a warning, not an exception.
        none.PlayOneShot(null!);
        Assert.False(none.IsPlaying);

        var off = Source(SoundSynth.Constant(0.5f, 1f), "hidden");
        off.SceneObject.SetActive(false);
        off.Play();
        Assert.False(off.IsPlaying);
        Assert.Equal(0, e.Ctx.Audio.ActiveVoiceCount);
        // One warning for each refused call: Play without a clip, the null one-shot, and Play on
        // the inactive object.
        Assert.Equal(3, Log.Lines.Count(l => l.Contains("WARN") && l.Contains("SoundSource.")));
    }

    [Fact]
    public void PauseAllHoldsEveryVoiceWithoutChangingTheirState()
    {
        using var e = new TestEngine();
        var s = Source(SoundSynth.Constant(0.5f, 2f));
        s.Play();
        e.Step(30);
        Engine.Audio.PauseAll = true;
        e.Step(30);
        // A global pause is not a pause of the source: IsPlaying stays true while the time holds,
        // and playback goes on once the flag is cleared.
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, Precision);
        Engine.Audio.PauseAll = false;
        e.Step(30);
        Assert.Equal(1f, s.Time, Precision);
    }
}

/// <summary>
/// Checks that warnings about playing on an inactive object do not flood the log: however often it
/// is asked, each source gets a single line.
/// </summary>
public class InactiveSourceTests
{
    [Fact]
    public void AnInactiveSourceAskedToPlayLogsOneLinePerSource()
    {
        using var e = new TestEngine();
        var first = Source(SoundSynth.Constant(0.5f, 1f), "first");
        var second = Source(SoundSynth.Constant(0.5f, 1f), "second");
        e.Step();
        first.SceneObject.SetActive(false);
        second.SceneObject.SetActive(false);
        // The first source is asked in two ways, Play and PlayOneShot, over five frames. Its ten
        // refused calls must share one line, and the other source still gets its own.
        for (int i = 0; i < 5; i++)
        {
            first.Play();
            first.PlayOneShot(SoundSynth.Constant(0.5f, 0.1f));
            second.Play();
            e.Step();
        }
        Assert.False(first.IsPlaying);
        Assert.Single(Log.Lines, l => l.Contains("'first'", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.Contains("'second'", StringComparison.Ordinal));
    }
}
