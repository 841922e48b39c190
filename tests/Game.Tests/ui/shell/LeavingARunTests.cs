/*
 * Checks the ways out of a paused race: restart, quit, help and the leave confirmation. The
 * constructor clears the start page and starts a run, PauseRun opens the pause popup with the
 * Escape key, and the tests then call the popup's handlers or press its buttons. Afterwards they
 * compare the front popup, active page, run state and master clock, which have to agree: back in
 * the garage the clock runs again, under a popup of the paused run it stands.
 */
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
    /// <summary>
    /// Gives an empty string when no popup is open, so it can be polled inside RunUntil without
    /// failing on null.
    /// </summary>
    private static string Front => Ui.FrontPopup?.SceneObject.Name ?? "";
    private static UIPausePopup Pause => World.FindFirst<UIPausePopup>()!;

    /// <summary>
    /// Checks that the pause popup is in front before returning, so a failed pause is reported here
    /// and not as an odd result later on.
    /// </summary>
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
        // The tank is emptied after the run has started, so it is the restart that meets the lack
        // of fuel.
        TorvanFuelManager.Instance!.Fuel = 0;
        Pause.Signal_OnRestartRelease(null!);
        // Either fuel popup is accepted, so the test does not depend on which of the two offers
        // comes up.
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
        // A sixth of a second, so the quit comes while the run's end is still waiting and the
        // flyer is still up.
        g.Host.Step(10);
        PauseRun();
        Pause.Quit();
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);
        // A missing flyer list counts as zero, so both an empty list and none at all pass.
        Assert.Equal(0, Ui.GetActiveFlyers(TorvanGameplay.SimpleFlyerName)?.Count ?? 0);
        // Waits out the whole delay and one second more; an offer that the quit had not cancelled
        // would have opened by then.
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
        // The front popup changes but the clock must not start, or the race would go on unseen
        // behind the help.
        Assert.True(master.IsPaused, "the run stays paused under the help");
        g.Host.Step(30);
        Ui.FrontPopup!.Transform.Find("content/OkButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        Assert.True(g.Host.RunUntil(() => Front == UIRoot.PausePopupName, 120), "help closes back to the pause popup");
        Assert.True(master.IsPaused);
        Assert.True(Ui.FrontPopup!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Collects the texts a player could see: the field is active up through its parents and its
    /// mesh has some width. Hidden or empty fields are left out, so a string that is set but not
    /// drawn does not pass.
    /// </summary>
    private static List<string> DrawnUnder(UIPopup popup)
    {
        var texts = new List<string>();
        foreach (var f in popup.SceneObject.GetComponentsInChildren<UITextField>())
            if (f.SceneObject.ActiveInHierarchy && f.TextMesh is { } mesh && mesh.Bounds.Size.X > 0f) texts.Add(f.ShownText);
        return texts;
    }

    [Fact]
    public void TheLeaveConfirmationsCancelReturnsToThePauseAndItsYesLeavesForTheGarage()
    {
        PauseRun();
        var root = UIRoot.Instance!;
        root.ShowAreYouSurePopup(UIRoot.AreYouSureType.Exit, null);
        g.Host.Step(2);
        // Fetched once and used for both rounds below, since showing the confirmation again brings
        // up the same popup.
        var sure = Ui.GetPopup(UIRoot.AreYouSurePopupName)!;
        Assert.Equal(UIRoot.AreYouSurePopupName, Front);
        var drawn = DrawnUnder(sure);
        Assert.Contains("Do you really want to quit?", drawn);
        Assert.Contains("YES", drawn);
        Assert.Contains("NO", drawn);
        sure.Transform.Find("content/CancelButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        // Also waits until no popup is closing, so the second confirmation does not open in the
        // middle of the first one's close.
        Assert.True(g.Host.RunUntil(() => Front == UIRoot.PausePopupName && !TorvanUITransitionManager.Instance!.IsClosingPopup, 120), "cancel goes back to the pause popup (a close over a paused run needs no motion)");
        Assert.True(TimeManager.Instance!.MasterSource.IsPaused);

        root.ShowAreYouSurePopup(UIRoot.AreYouSureType.Exit, null);
        g.Host.Step(2);
        sure.Transform.Find("content/OkButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        g.Host.Step(2);
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);
        // Yes has to remove the pause popup underneath as well as the confirmation, so the stack
        // must be empty.
        Assert.Equal(0, Ui.PopupsInStack);
        Assert.Equal(TorvanGameplay.GameplayStates.Offgame, g.Run.GameState);
        Assert.False(TimeManager.Instance!.MasterSource.IsPaused);
    }
}
