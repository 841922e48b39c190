/*
 * Checks the time sources that a TimeManager steps, with a headless host that advances frames on
 * demand, 1/60 s each unless told otherwise. The constructor builds the manager, one listener
 * under a LevelRoot and one outside it, then steps once so that each test starts after a first
 * frame. Tests change the master source or send app events through the host, step, and compare the
 * source's own delta and pause count with the engine's Time.Scale.
 */
using Ravix.Core;

namespace Torvan.Tests.Core;

public class TimeSourceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TimeManager tm;
    private readonly Listener underRoot;
    private readonly Listener outside;

    public TimeSourceTests()
    {
        var tmObj = World.CreateObject("TimeManager");
        tm = tmObj.AddComponent<TimeManager>();
        World.KeepAcrossLoads(tmObj);
        var root = World.CreateObject("LevelRoot");
        root.AddComponent<LevelRoot>();
        underRoot = root.CreateChild("Car").AddComponent<Listener>();
        outside = World.CreateObject("Pooled").AddComponent<Listener>();
        host.Step();
    }

    public void Dispose() => host.Dispose();
    private TimeSource Master => tm.MasterSource;

    [Fact]
    public void MasterAdvancesByCappedScaledSteps()
    {
        float before = Master.TotalTime;
        // The 0.5 s frame counts as only 1/12 s, and the next one, at double speed, as 2/60 s, so
        // the total grows by about 0.1167.
        host.SetNextFrameTime(0.5);
        host.Step();
        Assert.Equal(1f / 12f, Master.DeltaTime, 5);
        Master.TimeMultiplier = 2f;
        Assert.Equal(2f, Time.Scale);
        host.Step();
        Assert.Equal(2f / 60f, Master.DeltaTime, 5);
        Assert.Equal(before + 1f / 12f + 2f / 60f, Master.TotalTime, 4);
    }

    [Fact]
    public void PauseAndResumeReachTheLevelRootSubtreeOnly()
    {
        Master.Pause();
        Master.Pause();
        // Pauses are counted: 2 - 1 leaves one, so the source stays paused until the second
        // Resume.
        Master.Resume();
        Assert.True(Master.IsPaused);
        Assert.Equal(0f, Time.Scale);
        host.Step();
        Assert.Equal(0f, Master.DeltaTime);
        Master.Resume();
        Assert.False(Master.IsPaused);
        Assert.Equal(1f, Time.Scale);
        // Two pauses and two resumes give one message of each kind: listeners hear the change of
        // state, not each call.
        Assert.Equal(new[] { "OnPause", "OnResume" }, underRoot.Heard);
        Assert.Empty(outside.Heard);
    }

    [Fact]
    public void FirstStepAfterAResumeIsAnOrdinaryFrame()
    {
        Master.Pause();
        host.Step(120);
        Master.Resume();
        host.Step();
        // The 120 paused frames, two seconds, are not made up here; a catch-up would show as a
        // delta above 1/60.
        Assert.Equal(1f / 60f, Master.DeltaTime, 5);
    }

    [Fact]
    public void StrayResumeChangesNothing()
    {
        Master.Resume();
        // The count stops at zero. At -1, the Pause below would only bring it back to 0 and the
        // source would keep running.
        Assert.Equal(0, Master.PauseCount);
        Master.Pause();
        Assert.True(Master.IsPaused);
        Assert.Equal(0f, Time.Scale);
    }

    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void MultiplierIsNeverNegativeAndSetsTheEngineScale(float set, float expected)
    {
        Master.TimeMultiplier = set;
        Assert.Equal(expected, Time.Scale);
        Assert.False(Master.IsPaused);
        // NaN is refused and the last value stays: 0 in the first case, 0.5 in the second.
        Master.TimeMultiplier = float.NaN;
        Assert.Equal(expected, Time.Scale);
    }

    [Fact]
    public void MultiplierSetWhilePausedTakesEffectOnTheEngineAtOnce()
    {
        Master.Pause();
        Master.TimeMultiplier = 0.25f;
        Assert.Equal(0.25f, Time.Scale);
        Assert.True(Master.IsPaused);
        // During a pause the source reports 0 but remembers the 0.25, which the getter returns
        // again after Resume.
        Assert.Equal(0f, Master.TimeMultiplier);
        Master.Resume();
        Assert.Equal(0.25f, Master.TimeMultiplier);
    }

    [Fact]
    public void AppPauseStacksOnAPopupPause()
    {
        tm.managefocus = false; // as the scenes set it
        Master.Pause(); // a popup
        host.Pause();
        host.Step();
        Assert.Equal(2, Master.PauseCount);
        host.Resume();
        host.Step();
        Assert.True(Master.IsPaused);
        Assert.Equal(1, Master.PauseCount);
    }

    [Fact]
    public void FocusLossDoesNotPauseWhenManageFocusIsOff()
    {
        tm.managefocus = false;
        host.LoseFocus();
        host.Step();
        Assert.False(Master.IsPaused);
        tm.managefocus = true;
        // Focus was lost above while the manager ignored it, so it is regained first to make the
        // next loss a new change.
        host.GainFocus();
        host.Step();
        host.LoseFocus();
        host.Step();
        Assert.True(Master.IsPaused);
    }

    [Fact]
    public void ExtraSourcesStepAfterTheMasterAndRunOnWhileItIsPaused()
    {
        var ui = new TimeSource();
        tm.AddSource(ui);
        host.Step(); // the first step of a new source covers the time since start
        Master.Pause();
        host.Step();
        Assert.Equal(1f / 60f, ui.DeltaTime, 5);
        Assert.Equal(0f, Master.DeltaTime);
        Assert.True(tm.RemoveSource(ui));
        Assert.False(tm.RemoveSource(ui));
    }
}
