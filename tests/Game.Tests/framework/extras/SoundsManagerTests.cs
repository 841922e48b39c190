/*
 * Checks how SoundsManager stores its music and effect switches in Prefs and applies them to
 * SoundSource objects, and how RandomSound behaves with and without a manager. The test class is
 * built anew for each test, so the ExtrasHost, its clock and its objects belong to one test and
 * are disposed after it. MakeManager names one clip as the music, and sources made by Source count
 * as music or effect by the clip they carry. Tests that depend on a stored switch write it before
 * the component that reads it is made.
 */
using Ravix.Extras;

namespace Torvan.Tests.Extras;

public class SoundsManagerTests : IDisposable
{
    private readonly ExtrasHost h = new();
    public void Dispose() => h.Dispose();

    private static readonly SoundClip Music = SoundSynth.Tone(440f, 2f), Effect = SoundSynth.Tone(880f, 2f);

    private SoundsManager MakeManager()
    {
        var m = h.Create("Sounds").AddComponent<SoundsManager>();
        m.musicClip = Music;
        return m;
    }

    private SoundSource Source(SoundClip? clip, string name = "source")
    {
        // Looping keeps a started source playing, so IsPlaying cannot turn false merely because
        // the two-second clip ran out.
        var s = h.Create(name).AddComponent<SoundSource>();
        s.Clip = clip;
        s.Loop = true;
        return s;
    }

    [Fact]
    public void SwitchesReadOnWhenAbsentAndAreStoredAtEachToggle()
    {
        var m = MakeManager();
        Assert.True(m.MusicActive);
        Assert.True(m.SoundsActive);
        m.MusicActive = false;
        m.SoundsActive = false;
        // Assigning the same value twice must leave 0 stored: the setter stores a state and does
        // not flip it.
        m.SoundsActive = false;
        // The default passed here is 1, so a result of 0 can only come from a stored value.
        Assert.Equal(0, Prefs.GetInt(SoundsManager.MusicKey, 1));
        Assert.Equal(0, Prefs.GetInt(SoundsManager.SoundsKey, 1));
        // The first manager has to be gone before the second is made, so that the second can learn
        // its switches only from Prefs.
        World.Destroy(m.SceneObject);
        h.Step();
        Assert.Null(SoundsManager.Instance);
        var again = MakeManager();
        Assert.False(again.MusicActive);
        Assert.False(again.SoundsActive);
    }

    /// <summary>
    /// The switch compares with exactly 1: a stored 2 reads as off, so a test for non-zero would
    /// fail here.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void OnlyAStoredOneIsOn(int stored, bool on)
    {
        Prefs.SetInt(SoundsManager.MusicKey, stored);
        Assert.Equal(on, MakeManager().MusicActive);
    }

    [Fact]
    public void TheToggleTouchesOnlyItsOwnKindOfSource()
    {
        var m = MakeManager();
        var music = Source(Music, "music");
        var effect = Source(Effect, "effect");
        var bare = Source(null, "bare");
        m.ToggleMusicOnOff();
        Assert.True(music.Mute);
        Assert.False(effect.Mute);
        m.ToggleSoundsOnOff();
        Assert.True(effect.Mute);
        // A source without a clip does not carry the music clip, so it is muted together with the
        // effects.
        Assert.True(bare.Mute);
        m.musicClip = null;
        m.ToggleMusicOnOff(); // stored, no source touched
        Assert.True(music.Mute);
        // The second toggle turns music back on in Prefs, while the source stays muted because no
        // clip identifies it as music.
        Assert.Equal(1, Prefs.GetInt(SoundsManager.MusicKey, 0));
    }

    [Fact]
    public void AnEffectPlayedWhileOffPlaysMutedAndIsHeardWhenTurnedOn()
    {
        var m = MakeManager();
        m.SoundsActive = false;
        var effect = Source(Effect);
        m.PlaySource(effect, false);
        Assert.True(effect.IsPlaying);
        Assert.True(effect.Mute);
        m.SoundsActive = true;
        Assert.False(effect.Mute);
    }

    [Fact]
    public void APausedClockHoldsEffectsAndTheResumePlaysOnlyThoseThatWerePlaying()
    {
        var m = MakeManager();
        var held = Source(Effect, "held");
        var forced = Source(Effect, "forced");
        var stopped = Source(Effect, "stopped");
        h.Time.MasterSource.Pause();
        m.PlaySource(held, false);
        Assert.True(held.IsPaused);
        // The second argument decides the case: true starts the source despite the paused clock,
        // false leaves it held until the resume.
        m.PlaySource(forced, true);
        Assert.True(forced.IsPlaying);
        m.PlaySource(stopped, false);
        // Stopping a held source takes it out of the resume, so it must stay silent when the clock
        // runs again.
        m.StopSource(stopped);
        h.Time.MasterSource.Resume();
        Assert.True(held.IsPlaying);
        Assert.False(stopped.IsPlaying);
    }

    [Fact]
    public void WithTheAlternativeBehaviourNothingStartsDuringAPause()
    {
        var m = MakeManager();
        m.useAlternativeBehavior = true;
        var effect = Source(Effect);
        h.Time.MasterSource.Pause();
        // In this mode the request is dropped, not held, which is why the source is still silent
        // after the resume.
        m.PlaySource(effect, false);
        Assert.False(effect.IsPlaying);
        h.Time.MasterSource.Resume();
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void RandomSoundWithoutAManagerPlaysItselfMutedWhenEffectsAreStoredOff()
    {
        Prefs.SetInt(SoundsManager.SoundsKey, 0);
        var o = h.Create("gulls");
        // The object is inactive while the component is set up, so the clips are already in place
        // when activation runs its start-up.
        o.SetActive(false);
        var r = o.AddComponent<RandomSound>();
        r.soundClips = new[] { Effect, Music };
        o.SetActive(true);
        Assert.True(r.soundSource!.IsPlaying);
        Assert.True(r.soundSource.Mute);
        // The clip is picked at random, so only its membership in the array can be checked.
        Assert.Contains(r.soundSource.Clip, r.soundClips);
    }

    [Fact]
    public void RandomSoundWithTheManagerGoesThroughItAndWithoutPlayOnAwakeStaysOnTheFirstClip()
    {
        var m = MakeManager();
        m.SoundsActive = false;
        var o = h.Create("gulls");
        o.SetActive(false);
        var r = o.AddComponent<RandomSound>();
        r.soundClips = new[] { Effect, Music };
        r.playOnAwake = false;
        o.SetActive(true);
        Assert.Same(Effect, r.soundSource!.Clip);
        Assert.False(r.soundSource.IsPlaying);
        // Added to an active object, this component starts with no clips assigned and must cope
        // with that: no clip, no playback.
        var quiet = h.Create("quiet").AddComponent<RandomSound>();
        Assert.Null(quiet.soundSource!.Clip);
        Assert.False(quiet.soundSource.IsPlaying);
    }
}
