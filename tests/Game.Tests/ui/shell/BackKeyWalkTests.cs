using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The back key acts on the front-most thing: an overlay, then the front popup, then the page, and on the start page the quit question.</summary>
public sealed class BackKeyWalkTests : IDisposable
{
    private readonly RunHost g = ShellFixture.OnClearStartPage();
    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    private static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;
    private static string Front => Ui.FrontPopup?.SceneObject.Name ?? "";

    private bool Settled() => !Transitions.isInTransition && !Transitions.IsClosingPopup
                              && UIEnterExitAnimations.activeAnimationsCounter <= 0;

    private void Back()
    {
        g.Host.PressKey(Key.Escape);
        g.Host.RunUntil(() => Settled() && World.FindFirst<UIHomeButton>() is not { IsGoingHome: true }, 300);
        g.Host.Step(20);
    }

    [Fact]
    public void EveryPopupOverTheStartPageIsLeftByTheBackKey()
    {
        var faults = new List<string>();
        var names = new List<string>();
        for (var p = Ui.Popups.Head; p is not null; p = p.Next)
            if (p.SceneObject.Name is not (UIRoot.PausePopupName or UIRoot.SaveMePopupName)) names.Add(p.SceneObject.Name);
        foreach (var name in names)
        {
            Transitions.OpenPopup(name);
            Assert.True(g.Host.RunUntil(Settled, 240), name + " opens");
            g.Host.Step(30);
            if (Front != name) continue;
            Back();
            if (Ui.IsPopupInStack(name)) faults.Add(name + " is still up after the back key (front " + Front + ")");
            for (int i = 0; i < 4 && Ui.PopupsInStack > 0; i++)
            {
                Transitions.ClosePopup();
                g.Host.RunUntil(() => Settled(), 240);
            }
            g.Host.Step(20);
            if (Ui.ActivePageName != UIRoot.StartPageName) faults.Add(name + ": the back key left the start page for " + Ui.ActivePageName);
            if (UIRoot.Instance!.exitPage!.ActiveSelf) { faults.Add(name + ": the quit question opened"); UIRoot.Instance.Signal_OnCancelExit(); }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void OnTheStartPageTheBackKeyAsksToQuitAndAgainTakesTheQuestionAway()
    {
        var exit = UIRoot.Instance!.exitPage!;
        Back();
        Assert.True(exit.ActiveSelf, "the quit question shows");
        Back();
        Assert.False(exit.ActiveSelf);
        Assert.Equal(UIRoot.StartPageName, Ui.ActivePageName);
    }

    [Fact]
    public void AnOverlayInFrontTakesTheBackKeyBeforeThePopupAndThePageBehindIt()
    {
        Transitions.OpenPopup("HelpPopup");
        Assert.True(g.Host.RunUntil(Settled, 240));
        bool closed = false;
        // As the leaderboard stands in for the games service: a full-window list with its Close.
        g.Host.Context.Services.Overlays.Open(OverlayKind.GamesList, "Leaderboard", new[] { "local list" },
            new[] { new OverlayButton("close", "Close", new Rect(400, 500, 160, 50)) }, new Rect(100, 80, 760, 480),
            fullWindow: true, takesPointer: true, double.PositiveInfinity, with => closed = with == "close");
        Back();
        Assert.True(closed, "the overlay closed by its own way out");
        Assert.Equal("HelpPopup", Front);
        Assert.False(UIRoot.Instance!.exitPage!.ActiveSelf);
        Back();
        Assert.Equal("", Front);
        Assert.False(UIRoot.Instance!.exitPage!.ActiveSelf);
    }
}
