/*
 * Runs the game in a RunHost and checks how locations are loaded and how an AutoPlay launch
 * behaves. The environment tests share one host per test, call LoadNewLevel and step frames until
 * environmentLoading clears, then compare the loaded scenes, the log and the player's car. The
 * flag given to LoadNewLevel matters: with false an already loaded location is kept, with true it
 * is loaded again. The AutoPlay tests each start a host with a location name and follow it from
 * launch to the run and its results.
 */
namespace Torvan.Tests.Run;

public class EnvironmentTests : IDisposable
{
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    // Every environment load fills the pools once and says so.
    private static int PoolFills => Log.Lines.Count(l => l.Contains("Pools filled:", StringComparison.Ordinal));

    [Fact]
    public void AnotherLocationLoadsItsSceneAndRemovesTheOldOne()
    {
        // Tier 2 leads to the ny location. The base scene stays loaded beside it, and only the
        // location's own scene is exchanged.
        g.StartRun(tier: 2);
        Assert.Equal(new[] { "scene", "scene_ny" }, Scenes.Loaded.OrderBy(s => s, StringComparer.Ordinal));
        Assert.Equal("Root_ny", g.Run.EnvironmentSceneGo!.Name);
        Assert.Null(World.FindByName("Root_eu"));
        Assert.Contains(Log.Lines, l => l.EndsWith("Environment loaded: scene_ny", StringComparison.Ordinal));
        Assert.Equal(Torvan.Content.SoundLibrary.IngameMusic("ny"), TorvanSounds.Instance!.ingameMusic);
    }

    [Fact]
    public void TheSameLocationAnswersAtOnce()
    {
        // The fill count is taken first because the set-up has already filled the pools; only a
        // difference shows a reload.
        int before = PoolFills;
        g.Run.LoadNewLevel(false);
        Assert.False(g.Run.environmentLoading);
        Assert.Equal(before, PoolFills);
    }

    [Fact]
    public void ASecondPreloadFindsTheEnvironmentAgainAndMakesANewCar()
    {
        // The old car must be remembered before the reload, since RunHost.Car gives the new one
        // afterwards.
        var oldCar = RunHost.Car!.SceneObject;
        int before = PoolFills;
        g.Run.LoadNewLevel(true);
        Assert.True(g.Host.RunUntil(() => !g.Run.environmentLoading, 30));
        g.Host.Step();
        Assert.Equal("Root_eu", g.Run.EnvironmentSceneGo!.Name);
        Assert.Equal(before + 1, PoolFills);
        Assert.False(World.Exists(oldCar));
        Assert.NotNull(RunHost.Car);
        Assert.Equal(TorvanGameplay.GameplayStates.Offgame, g.Run.GameState);
    }

    [Fact]
    public void ALocationChangeAnswersWithinAFewFrames()
    {
        var env = RunHost.Managers.GetComponent<TorvanEnvironment>()!;
        // The location is chosen on the environment component first. LoadNewLevel(false) then
        // finds that it differs from the loaded one and starts a load.
        env.currentEnvironment = TorvanEnvironment.Environments.Asia;
        g.Run.LoadNewLevel(false);
        int frames = 0;
        // The cap of 60 turns a load that never ends into a failed range check instead of a hang.
        // The lower limit of 1 shows that the load is not finished within the call itself.
        while (g.Run.environmentLoading && frames < 60) { g.Host.Step(); frames++; }
        Assert.InRange(frames, 1, 4);
        Assert.Equal(new[] { "scene", "scene_as" }, Scenes.Loaded.OrderBy(s => s, StringComparer.Ordinal));
    }

    [Fact]
    public void AnEnvironmentWithoutItsExtraItemsIsNamedOnceAndStillFinishes()
    {
        // Removes the child from the live scene, then forces a reload with true, because false
        // would return at once for the same location.
        World.DestroyNow(g.Run.EnvironmentSceneGo!.Transform.Find(TorvanGameplay.AdditionalItemsName)!.SceneObject);
        int lines = Log.Lines.Count;
        g.Run.LoadNewLevel(true);
        Assert.True(g.Host.RunUntil(() => !g.Run.environmentLoading, 30));
        Assert.Single(Log.Lines.Skip(lines), l => l.Contains("scene_eu has no Root_eu with AdditionalItems"));
        Assert.Equal(TorvanGameplay.GameplayStates.Offgame, g.Run.GameState);
        Assert.NotNull(RunHost.Car);
    }

    [Fact]
    public void AnUnknownLocationKeepsTheLoadedEnvironment()
    {
        var env = RunHost.Managers.GetComponent<TorvanEnvironment>()!;
        // None has no scene to load, so the request must leave the loaded eu environment and its
        // postfix as they are.
        env.currentEnvironment = TorvanEnvironment.Environments.None;
        g.Run.LoadNewLevel(false);
        Assert.Equal("eu", g.Run.EnvironmentPostfixLoaded);
        Assert.Contains("scene_eu", Scenes.Loaded);
    }
}

public class AutoPlayTests
{
    [Fact]
    public void AnAutoPlayThatIsNoLocationIsIgnoredWithOneLine()
    {
        using var g = new RunHost("mars");
        // Two seconds of frames give a wrongly accepted name time to leave the start page.
        g.Host.Step(120);
        Assert.Equal(UIRoot.StartPageName, RunHost.Ui!.ActivePageName);
        Assert.Single(Log.Lines, l => l.Contains("AutoPlay") && l.Contains("mars"));
    }

    [Fact]
    public void AnAutoPlayRunOnAFreshFolderIsNotCoveredByTheDailyBonusCalendar()
    {
        using var g = new RunHost("eu");
        var ui = RunHost.Ui!;
        var calendar = ui.GetPopup(TorvanDailyBonusManager.DailyBonusPopupName)!;
        // Gathered with |= on each check, so a calendar that opens and closes again before the end
        // is still noticed.
        bool shown = false;
        g.Host.RunUntil(() => { shown |= ui.IsPopupInStack(calendar); return g.Run.Gameplaystarted && g.Run.GameState == TorvanGameplay.GameplayStates.Racing; }, 600);
        // Ten more seconds cover a calendar that would open only after racing has begun.
        for (int i = 0; i < 600; i++) { g.Host.Step(); shown |= ui.IsPopupInStack(calendar); }
        Assert.True(g.Run.Gameplaystarted, "the run started");
        Assert.False(shown, "the calendar opened during an AutoPlay launch");
        Assert.Single(Log.Lines, l => l.Contains("Daily bonus: calendar skipped"));
    }

    [Fact]
    public void AutoPlayStartsOneRunAndTheResultsLeadToTheGarage()
    {
        using var g = new RunHost("us");
        Assert.True(g.Host.RunUntil(() => g.Run.Gameplaystarted, 400));
        Assert.Equal(TorvanEnvironment.Environments.USA, RunHost.Managers.GetComponent<TorvanEnvironment>()!.currentEnvironment);
        // Allows up to 60 * 600 frames, ten minutes of game time, for the run to end by itself.
        Assert.True(g.Host.RunUntil(() => RunHost.Ui!.ActivePageName == UIRoot.GaragePageName, 60 * 600));
        Assert.Single(Log.Lines, l => l.Contains("Run result:"));
        // Five more seconds on the garage page show that AutoPlay does not start a second run.
        g.Host.Step(300);
        Assert.False(g.Run.Gameplaystarted);
        Assert.Equal(0, RunHost.NoReceiverLines());
    }
}
