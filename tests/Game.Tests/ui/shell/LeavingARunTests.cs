using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>Leaving a run from the pause popup: restart without fuel, quit during the wait for the save-me offer, help while paused.</summary>
public sealed class LeavingARunTests : IDisposable
{
    private readonly RunHost g = new();

    public LeavingARunTests()
    {
        ShellFixture.ClearStartPage(g);
        g.StartRun();
    }

    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    private static string Front => Ui.FrontPopup?.SceneObject.Name ?? "";
    private static UIPausePopup Pause => World.FindFirst<UIPausePopup>()!;

    private void PauseRun()
    {
        g.Host.PressKey(Key.Escape);
        g.Host.Step();
        Assert.Equal(UIRoot.PausePopupName, Front);
    }

    [Fact]
    public void RestartWithoutFuelLeavesForTheGarageAndOffersFuel()
    {
        PauseRun();
        TorvanFuelManager.Instance!.Fuel = 0;
        Pause.Signal_OnRestartRelease(null!);
        Assert.True(g.Host.RunUntil(() => Front is UIFuelGiftPopup.PopupName or "FuelRefillPopup", 120), "a fuel popup opens, front: " + Front);
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);
        Assert.Equal(TorvanGameplay.GameplayStates.Offgame, g.Run.GameState);
        Assert.False(Ui.IsPopupInStack(UIRoot.PausePopupName));
        Assert.False(TimeManager.Instance!.MasterSource.IsPaused);
    }

    [Fact]
    public void QuittingWhileTheRunsEndWaitsCancelsTheSaveMeOfferAndStopsTheFlyers()
    {
        var root = UIRoot.Instance!;
        root.GoToRewardSequence();
        root.PlayTextFlyer("TIME OUT");
        g.Host.Step(10);
        PauseRun();
        Pause.Quit();
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);
        Assert.Equal(0, Ui.GetActiveFlyers(TorvanGameplay.SimpleFlyerName)?.Count ?? 0);
        g.Host.Step((int)(UIRoot.PostRunDelay * 60) + 60);
        Assert.False(Ui.IsPopupInStack(UIRoot.SaveMePopupName), "the save-me offer does not open over the garage");
        Assert.Equal(TorvanGameplay.GameplayStates.Offgame, g.Run.GameState);
    }

    [Fact]
    public void HelpFromThePausedRunKeepsThePauseAndLeadsBackToThePausePopup()
    {
        PauseRun();
        var master = TimeManager.Instance!.MasterSource;
        Pause.Signal_OnHelpRelease(null!);
        Assert.Equal(TorvanUITransitionManager.HelpPopup, Front);
        Assert.True(master.IsPaused, "the run stays paused under the help");
        g.Host.Step(30);
        Ui.FrontPopup!.Transform.Find("content/OkButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        Assert.True(g.Host.RunUntil(() => Front == UIRoot.PausePopupName, 120), "help closes back to the pause popup");
        Assert.True(master.IsPaused);
        Assert.True(Ui.FrontPopup!.SceneObject.ActiveSelf);
    }
}
