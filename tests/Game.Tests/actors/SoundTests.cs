/*
 * Checks the sound managers inside a hosted game, and the clips of the sound library as plain
 * sample data. The manager tests read the play journal, which lists each play with its clip and
 * mute state, and also look at the sources themselves. The constructor switches the journal on and
 * empties it, and tests that start a run and then count plays empty it again, since the run's own
 * sounds are recorded too. The clip tests need no game and collect the clips by reflection.
 */
using Ravix.Core;
using Torvan.Content;
using Torvan.Tests.Run;

namespace Torvan.Tests.Actors;

public class SoundManagerTests : IDisposable
{
    private readonly RunHost g = new();
    private readonly PlayJournal journal;

    public SoundManagerTests()
    {
        // The host is built by its field initialiser, before this body runs, so the current engine
        // context is there to be read.
        journal = EngineContext.Current.Audio.Journal;
        journal.Enabled = true;
        journal.Clear();
    }

    public void Dispose() => g.Dispose();

    /// <summary>
    /// Looked up at each use and not kept, so a test gets the instance that is current at that
    /// moment.
    /// </summary>
    private static TorvanSoundsManager M => TorvanSoundsManager.Instance!;
    private static TorvanSounds Director => TorvanSounds.Instance!;

    [Fact]
    public void TheMenuMusicPlaysOnTheStartPageAndTheRunMusicInARun()
    {
        // The library hands out the same clip object each time, so identity is enough to tell
        // which music is set.
        Assert.Same(SoundLibrary.OffgameMusic, M.musicClip);
        Assert.True(TorvanInterfaceSounds.Instance!.MusicSource.IsPlaying);
        g.StartRun();
        Assert.Same(SoundLibrary.IngameMusic("eu"), M.musicClip);
        Assert.True(Director.IsInGameMusicPlaying());
        Assert.Contains(journal.Records, r => r.Clip == SoundLibrary.Ready);
        Assert.Contains(journal.Records, r => r.Clip == SoundLibrary.Go);
    }

    [Fact]
    public void TheSwitchesPersistAndTouchOnlyTheirOwnSources()
    {
        g.StartRun();
        var music = Director.MusicSource;
        M.MusicActive = false;
        Assert.True(music.Mute);
        // The fallback is 1, so reading 0 proves that the switch was really stored.
        Assert.Equal(0, Prefs.GetInt(TorvanSoundsManager.MusicKey, 1));
        Director.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.Ramp);
        Assert.False(journal.Records[^1].Mute);

        M.SoundsActive = false;
        Assert.True(music.Mute);
        Director.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.Landing);
        Assert.True(journal.Records[^1].Mute);
        M.MusicActive = true;
        // The music comes back while the other sounds are still off, so neither switch drives the
        // other's sources.
        Assert.False(music.Mute);
        Assert.Equal(0, Prefs.GetInt(TorvanSoundsManager.SoundsKey, 1));
    }

    [Fact]
    public void ASourceMutedWhileSoundWasOffIsHeardOnceSoundIsBack()
    {
        // A pooled source outside the level root: the switch does not reach it, the next play does.
        var pooled = World.CreateObject("PoliceSiren").AddComponent<SoundSource>();
        pooled.Clip = SoundLibrary.FiretruckSiren;
        M.SoundsActive = false;
        M.PlaySource(pooled, false);
        Assert.True(pooled.Mute);
        M.SoundsActive = true;
        // The mute is set anew at each play, so a source silenced earlier does not stay silent for
        // good.
        M.PlaySource(pooled, false);
        Assert.False(pooled.Mute);
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("2", false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void AStoredSwitchIsOnExactlyWhenItIsOneAndDefaultsToOn(string stored, bool on)
    {
        // "yes" is no number and is stored as text. Reading it as a number falls back to the
        // default, which is on, while the stored number 2 counts as off.
        if (int.TryParse(stored, out int n)) Prefs.SetInt(TorvanSoundsManager.MusicKey, n);
        else Prefs.SetString(TorvanSoundsManager.MusicKey, stored);
        // Made after the preference is written, so that the new manager picks up the stored value.
        var probe = World.CreateObject("Probe").AddComponent<TorvanSoundsManager>();
        Assert.Equal(on, probe.MusicActive);
        World.DestroyNow(probe.SceneObject);
    }

    [Fact]
    public void APausedGameHoldsEverySoundAndResumesItWhereItWas()
    {
        g.StartRun();
        Director.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.StartTank);
        Director.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.Ramp);
        // Sounds take the sources in order, so the first holds the tank's start and the second the
        // ramp.
        var held = Director.GameSoundsSources[0];
        var stopped = Director.GameSoundsSources[1];
        g.Host.Step(10);
        var master = TimeManager.Instance!.MasterSource;
        master.Pause();
        // The pause reaches the sources in the next step, not in the Pause call.
        g.Host.Step();
        Assert.True(held.IsPaused);
        Assert.True(Director.MusicSource.IsPaused);
        float at = held.Time;
        // Stopped while held: the resume below must not bring it back.
        M.StopSource(stopped);
        g.Host.Step(30);
        // Thirty steps pass, but the play position must not move, or the sound would skip ahead
        // after the pause.
        Assert.Equal(at, held.Time);
        master.Resume();
        g.Host.Step();
        Assert.True(held.IsPlaying);
        Assert.True(held.Time >= at);
        Assert.True(Director.MusicSource.IsPlaying);
        Assert.False(stopped.IsPlaying || stopped.IsPaused);
    }

    [Fact]
    public void AClickInAPausedGameIsHeardOnceAtTheCameraOnlyWithSoundOn()
    {
        g.StartRun();
        TimeManager.Instance!.MasterSource.Pause();
        journal.Clear();
        TorvanInterfaceSounds.Instance!.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        Assert.Single(journal.Records, r => r.AtPoint && r.Clip == SoundLibrary.Click);
        TorvanInterfaceSounds.Instance.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Ready);
        // Still the one click: the Ready sound leaves no record while the game is paused.
        Assert.Single(journal.Records);
        M.SoundsActive = false;
        TorvanInterfaceSounds.Instance.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        Assert.Single(journal.Records);
    }

    [Fact]
    public void AnEleventhGameSoundAndANinthExplosionAreNotHeard()
    {
        g.StartRun();
        journal.Clear();
        // No step runs between the plays, so no source can finish and become free; the eleventh
        // finds the ten taken.
        for (int i = 0; i < 11; i++) Director.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.TankCannon);
        Assert.Equal(10, journal.Records.Count);
        journal.Clear();
        for (int i = 0; i < 9; i++) TorvanEffectsSounds.Instance!.PlayFxSoundInPosition(0, 0, 0, TorvanObjectsPool.ObjectType.Explosion);
        // The explosions have sources of their own, and eight of them.
        Assert.Equal(8, journal.Records.Count);
        Assert.All(journal.Records, r => Assert.Contains(r.Clip, SoundLibrary.Explosions));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachBoltPlaysItsOwnClip(int count)
    {
        Director.PlayTurboBonusCollected(count);
        // Counts begin at 1 and the clips at 0, so a count of 3 plays the clip at index 2.
        Assert.Same(SoundLibrary.BonusTurbo[count - 1], journal.Records[^1].Clip);
    }

    [Fact]
    public void BoltCountsOutsideTheClipsAndMissingClipsPlayNothing()
    {
        Director.PlayTurboBonusCollected(0);
        // 0 and 4 lie just outside the three clips and would index -1 and 3.
        Director.PlayTurboBonusCollected(4);
        TorvanEffectsSounds.Instance!.Explosions = Array.Empty<SoundClip?>();
        TorvanEffectsSounds.Instance.PlayFxSoundInPosition(0, 0, 0, TorvanObjectsPool.ObjectType.Explosion);
        TorvanInterfaceSounds.Instance!.checkPointClips = Array.Empty<SoundClip?>();
        TorvanInterfaceSounds.Instance.PlayCheckpointSound();
        Assert.Empty(journal.Records);
    }

    [Fact]
    public void TheEndingTimeCueHoldsAroundAVehicleAndResumesOnlyAfterAHold()
    {
        var ui = TorvanInterfaceSounds.Instance!;
        // Ending a hold that never began must not start the cue.
        ui.PauseEndingTimeSound(false);
        Assert.Empty(journal.Records);
        ui.PlayEndingTimeSound();
        g.Host.Step(30);
        ui.PauseEndingTimeSound(true);
        Assert.False(ui.EndingTimeSource.IsPlaying);
        ui.PauseEndingTimeSound(false);
        Assert.True(ui.EndingTimeSource.IsPlaying);
        // Thirty steps are half a second, so a position above 0.3 shows that the cue went on from
        // where it was held and did not start over.
        Assert.True(ui.EndingTimeSource.Time > 0.3f);
    }

    [Fact]
    public void TwoWheelTicksCloserThanTheIntervalPlayOnce()
    {
        var ui = TorvanInterfaceSounds.Instance!;
        ui.WheelTick();
        ui.WheelTick();
        Assert.Single(journal.Records);
        var tick = journal.Records[0].Clip;
        // Three steps, about 0.05 s, are enough to get past the interval, so the next tick is
        // heard.
        g.Host.Step(3);
        ui.WheelTick();
        // The parked car's engine may start meanwhile; only the ticks count here.
        Assert.Equal(2, journal.Records.Count(r => r.Clip == tick));
    }

    [Fact]
    public void ThePurchaseSoundIsLinkedWhileTheInterfaceSoundsLive()
    {
        Assert.NotNull(ServiceLinks.BuySound);
        ServiceLinks.BuySound!();
        Assert.Same(SoundLibrary.Buy, journal.Records[^1].Clip);
        // The link must go with the object; otherwise a purchase would call into destroyed sounds.
        World.DestroyNow(World.FindByTag(TorvanGameplay.SoundsTag));
        Assert.Null(ServiceLinks.BuySound);
    }
}

public class ClipTests
{
    /// <summary>
    /// Lists the clips with the peak each one should have. Single clips and arrays come from the
    /// library's public static properties, and clips from arrays are expected at the effect peak.
    /// The run music is made by a method, which a search of properties does not find, so its four
    /// variants are added by hand.
    /// </summary>
    private static IEnumerable<(string Name, SoundClip Clip, float Peak)> All()
    {
        var t = typeof(SoundLibrary);
        foreach (var p in t.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            var v = p.GetValue(null);
            if (v is SoundClip c) yield return (p.Name, c, PeakOf(p.Name));
            else if (v is SoundClip[] a) foreach (var x in a) yield return (p.Name, x, SoundLibrary.EffectPeak);
        }
        foreach (var postfix in new[] { "eu", "ny", "us", "as" }) yield return ("IngameMusic " + postfix, SoundLibrary.IngameMusic(postfix), SoundLibrary.MusicPeak);
    }

    /// <summary>
    /// Only the names listed here differ: a new music property would be held to the effect peak
    /// until it is added.
    /// </summary>
    private static float PeakOf(string name) => name switch
    {
        "OffgameMusic" or "IngameMusicBadGuys" => SoundLibrary.MusicPeak,
        "Wind" => SoundLibrary.MusicPeak * 2f,
        _ => SoundLibrary.EffectPeak,
    };

    [Fact]
    public void EveryClipIsHeardMonoAtTheRateAndWithinItsPeak()
    {
        var clips = All().ToList();
        // Guards the loop below: if reflection found few clips or none, the checks would pass
        // without testing much.
        Assert.True(clips.Count >= 55, clips.Count.ToString());
        foreach (var (name, clip, peak) in clips)
        {
            Assert.Equal(1, clip.Channels);
            Assert.Equal(44100, clip.SampleRate);
            float max = 0f;
            foreach (float s in clip.Data) max = MathF.Max(max, MathF.Abs(s));
            // Both sides matter: a clip that is silent or too quiet fails the lower bound, and one
            // that is too loud fails the upper.
            Assert.True(max > peak * 0.99f && max <= peak + 1e-4f, $"{name}: peak {max}");
        }
        // A ratio of 3.98 is 12 dB, so the music stays at least that far below the effects.
        Assert.True(SoundLibrary.MusicPeak <= SoundLibrary.EffectPeak / 3.98f);
    }

    [Fact]
    public void ClipsAreMadeOnceAndTheSameOnEveryRun()
    {
        Assert.Same(SoundLibrary.Go, SoundLibrary.Go);
        // Finishing a clip that is already finished must change nothing, down to the single
        // sample.
        var made = SoundLibrary.Finish("again", SoundLibrary.Explosions[0], SoundLibrary.EffectPeak);
        Assert.True(made.Data.SequenceEqual(SoundLibrary.Explosions[0].Data));
        Assert.True(SoundLibrary.EndingTime.Length >= 5f);
        Assert.NotEqual(SoundLibrary.IngameMusic("eu").Length, SoundLibrary.IngameMusic("as").Length);
    }

    [Fact]
    public void LoopsJoinWithoutAJump()
    {
        foreach (var loop in new[] { SoundLibrary.FiretruckSiren, SoundLibrary.Wind, SoundLibrary.OffgameMusic, SoundLibrary.IngameMusic("ny"), SoundLibrary.BlinkCar })
        {
            var d = loop.Data;
            float jump = MathF.Abs(d[^1] - d[0]);
            float typical = 0f;
            for (int i = 1; i < d.Length; i++) typical = MathF.Max(typical, MathF.Abs(d[i] - d[i - 1]));
            // A loop plays its first sample right after its last, so that step may be no larger
            // than the largest step inside the clip. For samples 0, 0.2, 0.1 the join is 0.1
            // against 0.2 and passes.
            Assert.True(jump <= typical + 1e-4f, $"{loop.Name}: {jump} > {typical}");
        }
    }
}
