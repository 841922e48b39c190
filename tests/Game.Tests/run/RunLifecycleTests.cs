/*
 * Checks how a run moves between its states: preload, start, running out of time, the save-me
 * offer, pause, minimise and quit. xUnit builds a new instance per test, so the field gives each
 * test its own freshly preloaded game and Dispose ends it. The tests act through the host's keys
 * and steps or directly on the run, then read the state, the pages and popups, and the log. Sixty
 * host steps make one second of game time, which is how the frame counts below are chosen.
 */
using Ravix.Core;
using Ravix.UI;
using S = Torvan.TorvanGameplay.GameplayStates;

namespace Torvan.Tests.Run;

public class RunLifecycleTests : IDisposable
{
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    [Fact]
    public void APreloadLeavesTheDefaultCarParkedOffgameOnTheEuropeRoad()
    {
        Assert.Contains(Log.Lines, l => l == "INFO Environment loaded: scene_eu" || l.EndsWith("Environment loaded: scene_eu", StringComparison.Ordinal));
        Assert.Equal(new[] { "scene", "scene_eu" }, Scenes.Loaded.OrderBy(s => s, StringComparer.Ordinal));
        Assert.NotNull(g.Run.EnvironmentSceneGo);
        Assert.Equal("Root_eu", g.Run.EnvironmentSceneGo!.Name);
        Assert.Single(World.AllObjects(), o => o.CompareTag(TorvanGameplay.PlayerTag));
        // The car exists before any run, so it must stand still until Play is pressed.
        Assert.Equal(0f, RunHost.Car!.Speed);
        Assert.Equal(0, RunHost.NoReceiverLines());
    }

    [Fact]
    public void AParkedCarWaitsForItsRoadQuietlyAndACarInARunWithoutOneSaysSoOnce()
    {
        // Counts over the whole log so far, so the expected values below are running totals and
        // not counts per phase.
        static int Lines() => Log.Lines.Count(l => l.Contains("no track piece under the car"));
        g.Host.Step(60);
        Assert.Equal(0, Lines());
        g.StartRun();
        g.Host.Step(30);
        Assert.Equal(0, Lines());
        var car = RunHost.Car!;
        car.playerData = null; // a run's car that lost its road tracker
        g.Host.Step(30);
        // The missing track is met on many of the 30 frames, yet the total is one, so the report
        // must not repeat per frame.
        Assert.Equal(1, Lines());
    }

    [Theory]
    [InlineData(S.ReadyToRace, S.Racing, true, 0)]
    [InlineData(S.Offgame, S.Racing, false, 0)]
    [InlineData(S.Racing, S.Offgame, false, 1)]
    [InlineData(S.Offgame, S.Offgame, false, 0)]
    [InlineData(S.Racing, S.Start, false, 1)]
    [InlineData(S.Racing, S.GameOver, false, 1)]
    [InlineData(S.Start, S.GameOver, false, 0)]
    public void EachStateRequestBroadcastsWhatItsTableSays(S from, S to, bool restartsEnemies, int gameovers)
    {
        // Passing through Racing first gives every row the same history before it enters its from
        // state. The listener is attached only after that, so broadcasts from the set-up are not
        // heard. For Offgame to Offgame, the set-up itself leaves Racing, but the count for the
        // tested request stays 0.
        var run = g.Run;
        run.ChangeState(S.Racing);
        run.ChangeState(from);
        var listener = StateListener.Attach();
        run.ChangeState(to);
        Assert.Equal(to, run.GameState);
        Assert.Equal(restartsEnemies, listener.Heard.Contains("RestartEnemiesManager"));
        // In the table OnGameover belongs to leaving Racing: Racing to Start gives one, while
        // Start to GameOver gives none although its target is GameOver.
        Assert.Equal(gameovers, listener.Heard.Count(h => h == "OnGameover"));
    }

    [Fact]
    public void AnUnknownStateIsIgnored()
    {
        // C# lets any number be cast to an enum, so 42 reaches ChangeState as a value without a
        // name and must leave the state as it was.
        g.Run.ChangeState((S)42);
        Assert.Equal(S.Offgame, g.Run.GameState);
    }

    [Fact]
    public void ARunCountsDownEndsInTheSaveMeOfferAndASkipShowsTheResultsAndCreditsTheCoins()
    {
        g.StartRun();
        float start = g.Run.GameplayTime;
        Assert.Equal(36f, start);
        // 30 steps are 0.5 s, inside the 1.5 s freeze. The 120 that follow bring the total to 2.5
        // s, so the time must have begun to fall.
        g.Host.Step(30);
        Assert.Equal(start, g.Run.GameplayTime); // the start freezes the time for 1.5 s
        g.Host.Step(120);
        Assert.True(g.Run.GameplayTime < start);
        g.Run.CoinsCollected = 25;
        // Read before the run ends, because the wallet is credited later and the check needs the
        // balance without this run.
        float coinsBefore = PlayerPersistentData.Instance.Coins;
        g.RunToSaveMe();
        int runCoins = g.Run.CoinsCollected; // 25 and the drafts' combo coins landed on the way
        Assert.True(runCoins >= 25);
        Assert.True(RunHost.Car!.PlayerIsDead);
        Assert.Equal(0f, g.Run.GameplayTime);
        Assert.False(RunHost.Ui!.GetPage(TorvanGameplay.IngamePageName)!.SceneObject.ActiveSelf);

        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        g.Host.Step();
        Assert.Equal(TorvanGameplay.RewardPageName, RunHost.Ui.ActivePageName);
        Assert.Equal(S.Offgame, g.Run.GameState);
        g.Host.Step(40); // the coins reach the wallet when their count-up starts, 0.5 s in
        Assert.Equal(coinsBefore + runCoins, PlayerPersistentData.Instance.Coins);
        Assert.Single(Log.Lines, l => l.Contains("Run result:") && l.Contains(runCoins + " coins, 0 continuations"));
        // A further 400 steps, over six seconds, show that the results page credits the coins once
        // and does not add them again.
        g.Host.Step(400);
        Assert.Equal(coinsBefore + runCoins, PlayerPersistentData.Instance.Coins);
        Assert.Equal(0, RunHost.NoReceiverLines());
    }

    [Fact]
    public void TheOfferRunsOutByItselfAfterItsSeconds()
    {
        g.StartRun();
        g.RunToSaveMe();
        float duration = TorvanDataLoader.Instance!.GetSaveMeDuration();
        // Stops 10 frames short of the offer's end, where it must still be open; the next 20
        // frames go 10 past it. With a duration of 5 s that is frame 290, then frame 310.
        g.Host.Step((int)(duration * 60) - 10);
        Assert.Equal(UIRoot.SaveMePopupName, RunHost.Ui!.FrontPopup?.Name);
        g.Host.Step(20);
        Assert.Equal(TorvanGameplay.RewardPageName, RunHost.Ui.ActivePageName);
    }

    [Fact]
    public void EscapePausesARunAndEscapeAgainResumesIt()
    {
        g.StartRun();
        // The master clock is checked along with the state, since the popup alone would not prove
        // that game time has stopped.
        var master = TimeManager.Instance!.MasterSource;
        g.Host.PressKey(Key.Escape);
        Assert.Equal(S.Paused, g.Run.GameState);
        Assert.Equal(UIRoot.PausePopupName, RunHost.Ui!.FrontPopup?.Name);
        Assert.True(master.IsPaused);
        float t = g.Run.GameplayTime;
        g.Host.Step(60);
        // Exact equality is meant: a whole second of frames under the popup may not take even a
        // fraction off the run.
        Assert.Equal(t, g.Run.GameplayTime);
        g.Host.PressKey(Key.Escape);
        Assert.Equal(S.Racing, g.Run.GameState);
        Assert.False(master.IsPaused);
        Assert.Null(RunHost.Ui.FrontPopup);
    }

    [Fact]
    public void MinimisingSavesAndPausesARunButNotARunUnderAPopup()
    {
        g.StartRun();
        // The host's Pause stands for minimising the window. The step after it lets the game
        // handle the event before the state is read.
        g.Host.Pause();
        g.Host.Step();
        Assert.Equal(S.Paused, g.Run.GameState);
        Assert.Equal(UIRoot.PausePopupName, RunHost.Ui!.FrontPopup?.Name);
        Assert.True(g.Run.checkForDailyBonusAfterPause);
        g.Host.Resume();
        g.Host.Step();
        // Still under the pause popup: a second minimise changes nothing.
        g.Host.Pause();
        g.Host.Step();
        // The count is what catches a second pause popup laid over the first; the front popup's
        // name would look the same.
        Assert.Equal(1, RunHost.Ui.PopupsInStack);
        Assert.Equal(S.Paused, g.Run.GameState);
    }

    [Fact]
    public void MinimisingUnderTheSaveMeOfferLeavesTheRunAlone()
    {
        g.StartRun();
        g.RunToSaveMe();
        g.Host.Pause();
        g.Host.Step();
        // The state is still Racing while the save-me offer is open, so the state alone cannot
        // tell whether minimising should pause; the open popup has to count too.
        Assert.Equal(S.Racing, g.Run.GameState);
        Assert.Equal(UIRoot.SaveMePopupName, RunHost.Ui!.FrontPopup?.Name);
        Assert.False(RunHost.Ui.IsPopupInStack(UIRoot.PausePopupName));
    }

    [Fact]
    public void TheFrameCounterShowsItsFirstValueAfterMoreThanASecond()
    {
        var core = World.FindFirst<TorvanCore>()!;
        // The switch is a private field, so it is set by reflection. Renaming the field breaks
        // this line at run time, not at compile time.
        typeof(TorvanCore).GetField("fpsIsEnabled", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(core, true);
        core.fpsText!.SceneObject.SetActive(true);
        // 60 frames come to one second but not more, so the text is still empty. Two more frames
        // pass the limit and give the first value.
        g.Host.Step(60);
        Assert.Equal("", core.fpsText.text);
        g.Host.Step(2);
        Assert.Equal("FPS: 60", core.fpsText.text);
        g.Host.Step();
        Assert.Equal("FPS: 60", core.fpsText.ShownText);
    }

    [Fact]
    public void QuittingFromThePausePopupLeavesTheRunAndRestoresTheClock()
    {
        g.StartRun();
        g.Host.PressKey(Key.Escape);
        // Leaves a time effect pending when the run is quit. Quitting has to drop it and put the
        // multiplier back to 1, or it would carry over into the garage and the next run.
        InterpolatedTimeEffects.Get()!.AddInterpEffect(1f, 1f, 0.2f);
        World.FindFirst<UIPausePopup>()!.Quit();
        g.Host.Step();
        Assert.Equal(S.Offgame, g.Run.GameState);
        Assert.Equal(UIRoot.GaragePageName, RunHost.Ui!.ActivePageName);
        Assert.Equal(1f, TimeManager.Instance!.MasterSource.TimeMultiplier);
        Assert.Equal(0, InterpolatedTimeEffects.Get()!.Count);
    }
}
