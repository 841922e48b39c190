/*
 * Calls the UI root's results bar and the back button manager directly from a cleared start page,
 * then reads the scene objects they switch. UiChild resolves paths below the UI root, so renaming
 * a node on such a path makes the lookup fail. No button is pressed: the tests cover what the
 * calls show and hide.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The results bar's texts and Play, and the desktop's stand-in for the native quit alert.</summary>
public sealed class RewardBarAndQuitTests : IDisposable
{
    private readonly RunHost g = new();

    public RewardBarAndQuitTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    private static SceneObject UiChild(string path) => UIRoot.Instance!.Transform.Find(path)!.SceneObject;

    [Fact]
    public void TheResultsBarShowsATipAndItsLabels()
    {
        var root = UIRoot.Instance!;
        // The spin count is set before the bar is shown, as the Remaining badge is expected to be
        // active for it.
        PlayerPersistentData.Instance.ExtraSpin = 2;
        root.ShowRewardBar(true, true);
        g.Host.Step(2);
        var tip = UiChild("RewarBottomBar/BottomCenterAnchor/BestLabelTextField").GetComponent<UITextField>()!;
        // Which tip appears is not fixed here, so the shown text is matched against the texts of
        // tips_tip1 up to TipsCount.
        var tips = Enumerable.Range(1, UIRoot.TipsCount).Select(n => TorvanDataLoader.Instance!.GetLocaleString("tips_tip" + n)).ToList();
        Assert.Contains(tip.ShownText, tips);
        Assert.True(tip.GetRendererBounds().Size.X > 0.05f, "the tip is drawn");
        Assert.Equal(TorvanDataLoader.Instance!.GetLocaleString("btPlay"),
            UiChild("RewarBottomBar/BottomRightAnchor/PlayButton/TextField").GetComponent<UITextField>()!.ShownText);
        Assert.True(UiChild("RewarBottomBar/BottomLeftAnchor/SpinWheelButton/Remaining").ActiveSelf);

        // With the second argument false the bar comes without its tip.
        root.ShowRewardBar(true, false);
        Assert.False(UiChild("RewarBottomBar/BottomCenterAnchor/BestLabelTextField").ActiveSelf);
        root.ShowRewardBar(false, false);
    }

    [Fact]
    public void TheQuitAlertShowsTheConfirmationAndItsNoLeavesTheGameRunning()
    {
        var manager = World.FindFirst<TorvanBackButtonManager>()!;
        var exitPage = UIRoot.Instance!.exitPage!;
        manager.AndroidQuitGame();
        Assert.True(exitPage.ActiveSelf);
        manager.AndroidQuitGame();
        Assert.True(exitPage.ActiveSelf, "a second request keeps it up");
        // The answer "0" is the No: it hides the page.
        manager.onExitPopupClicked("0");
        Assert.False(exitPage.ActiveSelf);
    }
}
