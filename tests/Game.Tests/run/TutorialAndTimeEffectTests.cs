/*
 * Checks the tutorial flag, the slow-motion effects and what a launch of the game sets up. Effects
 * wait in InterpolatedTimeEffects, and stepping the host blends them into the master clock's
 * TimeMultiplier, so the tests count steps at 60 a second. LaunchTests builds its hosts inside
 * each test, because one test needs two launches on the same data folder and the other a world
 * without a player's car.
 */
using Ravix.Core;

namespace Torvan.Tests.Run;

public class TutorialAndTimeEffectTests : IDisposable
{
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    private static TorvanTutorialManager Tutorial => TorvanTutorialManager.Get()!;
    private static InterpolatedTimeEffects Effects => InterpolatedTimeEffects.Get()!;
    private static TimeSource Master => TimeManager.Instance!.MasterSource;

    [Fact]
    public void ANewPlayerWantsTheTutorialYetRunsStartStraightAway()
    {
        // The stored flag is the player's saved wish; TutorialActive is what a run acts on, and it
        // stays off even while the wish is on.
        Assert.True(Tutorial.StoredTutorialActive);
        Assert.False(Tutorial.TutorialActive);
        g.StartRun();
        Assert.Equal(0, RunHost.Ui!.PopupsInStack);
        Tutorial.StoredTutorialActive = false;
        Tutorial.Save();
        Tutorial.Load();
        Assert.False(Tutorial.StoredTutorialActive);
    }

    [Fact]
    public void AnEffectBlendsTheMasterClockAndEndsOnItsLastFactor()
    {
        Effects.AddInterpEffect(1f, 1f, 0.2f);
        // Half of a one-second blend from 1 to 0.2, where a straight line would give 0.6; the wide
        // range leaves the curve open. The next 40 steps go past the end, 70 against 60.
        g.Host.Step(30);
        Assert.InRange(Master.TimeMultiplier, 0.4f, 0.8f);
        g.Host.Step(40);
        Assert.Equal(0.2f, Master.TimeMultiplier, 3);
        Assert.True(Effects.IsRallenty());
        Effects.ReturnToNormal(0.5f);
        g.Host.Step(40);
        Assert.Equal(1f, Master.TimeMultiplier, 3);
        Assert.Equal(0, Effects.Count);
    }

    [Fact]
    public void AnEffectQueuedBehindAnotherCountsFromWhenItWasQueued()
    {
        Effects.AddInterpEffect(1f, 1f, 0.5f);
        // This half-second effect counts from now, not from the end of the first. Both are over
        // after 61 steps, so one more step is enough to finish it; counted from the first one's
        // end, it would need about 30.
        Effects.AddInterpEffect(0.5f, 0.5f, 0.8f);
        g.Host.Step(61);
        g.Host.Step();
        Assert.Equal(0.8f, Master.TimeMultiplier, 3);
        Assert.Equal(0, Effects.Count);
    }

    [Fact]
    public void RemovingEffectsBeforeAnyLeavesThePhysicsStepAlone()
    {
        // The physics step is global, so clearing an empty queue must not write to it.
        float step = Time.PhysicsStep;
        Effects.RemoveAllInterpEffects();
        Assert.Equal(step, Time.PhysicsStep);
        Assert.Equal(1f, Master.TimeMultiplier);
    }
}

public class LaunchTests
{
    [Fact]
    public void TheMusicAndSoundSwitchesAreKeptAcrossLaunches()
    {
        // The random name gives the test a folder without earlier settings, which both launches
        // then share.
        string dir = Path.Combine(Path.GetTempPath(), "torvan-switches-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends the first launch before the second starts, so the switches can only
            // come back from the folder.
            using (var first = new RunHost(dataDir: dir))
            {
                var page = RunHost.StartPage;
                page.OnMusicReleased(null!);
                page.OnSoundReleased(null!);
                Assert.False(TorvanSoundsManager.Instance!.MusicActive);
                first.Host.Step();
                var music = RunHost.Ui!.GetPage(UIRoot.StartPageName)!.Transform.Find("AnchorTop/MusicButton")!.Find("Label")!.SceneObject.GetComponent<Ravix.UI.UITextField>()!;
                Assert.Equal("Music: off", music.ShownText);
            }
            // Disposed at the end of the try block, before the finally block deletes the folder it
            // uses.
            using var second = new RunHost(dataDir: dir);
            Assert.False(TorvanSoundsManager.Instance!.MusicActive);
            Assert.False(TorvanSoundsManager.Instance.SoundsActive);
            Assert.True(TorvanInterfaceSounds.Instance!.MusicSource.Mute);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AControllerWithoutAPlayersCarSaysSoOnceAndMakesOneLater()
    {
        // A bare host is used because RunHost would bring a car of its own.
        using var host = new HeadlessHost();
        var root = World.CreateObject("LevelRoot").AddComponent<LevelRoot>();
        var template = Templates.Create("Car_1_europe");
        template.AddComponent<Body>().UseGravity = false;
        template.AddComponent<PlayerKinematics>();
        var managers = root.SceneObject.CreateChild(TorvanGameplay.GameplayManagersTag);
        // The tag has to be set before TorvanGameplay is added, since the controller already looks
        // for its player while being added, as the log check right after it shows.
        managers.Tag = TorvanGameplay.GameplayManagersTag;
        // Only lines logged after this count are searched, so start-up messages of the host do not
        // matter.
        int before = Log.Lines.Count;
        var run = managers.AddComponent<TorvanGameplay>();
        Assert.Single(Log.Lines.Skip(before), l => l.Contains("no object tagged \"Player\""));
        // The list is filled after the failed search, so InitializeGameplay has to build the
        // player's car from this template and tag it.
        run.carsList = new List<SceneObject?> { template };
        run.InitializeGameplay();
        Assert.NotNull(run.PlayerKinematics);
        Assert.Equal(TorvanGameplay.PlayerTag, run.PlayerKinematics!.SceneObject.Tag);
        Assert.Equal(TorvanGameplay.GameplayStates.Offgame, run.GameState);
    }
}
