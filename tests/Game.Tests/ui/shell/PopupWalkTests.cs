/*
 * Walks the UI of a running game from a cleared start page, opening screens and leaving them
 * again. xUnit builds a new instance per test, so the constructor gives each one its own game and
 * Dispose ends it. Settled is the gate between steps: the tests wait on it, within a frame limit,
 * before they act on or judge the screen. UI state is read through the static manager instances,
 * which therefore need the host to exist first.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>Every placeholder popup can be opened and left again, and only the pause popup pauses the game.</summary>
public sealed class PopupWalkTests : IDisposable
{
    private readonly RunHost g = new();

    public PopupWalkTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    private static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;

    private bool Settled() => !Transitions.isInTransition && !Transitions.IsClosingPopup
                              && UIEnterExitAnimations.activeAnimationsCounter <= 0 && !Ui.disableInputs;

    [Fact]
    public void OnlyThePausePopupPausesTheGame()
    {
        for (var p = Ui.Popups.Head; p is not null; p = p.Next)
            Assert.True(p.pausesGame == (p.SceneObject.Name == UIRoot.PausePopupName), p.SceneObject.Name);
    }

    [Fact]
    public void EveryPopupOpensAndIsLeftByItsOwnButtonWithinBoundedFrames()
    {
        Assert.True(g.Host.RunUntil(Settled, 300));
        var names = new List<string>();
        // Names are gathered before anything opens, so the walk does not follow Next links while
        // the popups change. A popup qualifies by its own UIStandInPopup or by a
        // UISingleButtonPopup on its content child.
        for (var p = Ui.Popups.Head; p is not null; p = p.Next)
            if (p.GetComponent<UIStandInPopup>() != null || p.Transform.Find("content")?.SceneObject.GetComponent<UISingleButtonPopup>() != null)
                names.Add(p.SceneObject.Name);
        // An empty list would let the loop below pass without testing anything.
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            Transitions.OpenPopup(name);
            Assert.True(g.Host.RunUntil(Settled, 120), name + " opens and settles");
            var front = Ui.FrontPopup!;
            Assert.Equal(name, front.SceneObject.Name);
            var button = front.Transform.Find("content/ResumeButton") ?? front.Transform.Find("content/OkButton");
            Assert.True(button != null, name + " has a button to leave it");
            button!.SceneObject.GetComponent<UIButton>()!.Press();
            // The stack must be empty again, or the next popup would open over this one.
            Assert.True(g.Host.RunUntil(() => Ui.PopupsInStack == 0 && Settled(), 120), name + " is left");
            Assert.Equal(UIRoot.StartPageName, Ui.ActivePageName);
        }
    }

    [Theory]
    [InlineData("AnchorTop/btOptions", "OptionsPopup")]
    [InlineData("AnchorTop/btHelp", "HelpPopup")]
    [InlineData("AnchorTop/btHighscores", "HighscoresPopup")]
    [InlineData("AnchorBottomLeft/btRankings", "RankingsPage")]
    public void EachStartPageButtonLeadsToItsScreenAndTheBackKeyOrItsButtonReturns(string button, string screen)
    {
        Assert.True(g.Host.RunUntil(Settled, 300));
        var start = Ui.GetPage(UIRoot.StartPageName)!;
        start.Transform.Find(button)!.SceneObject.GetComponent<UIButton>()!.Press();
        // The target may be a popup or a page: a front popup's name wins, and with none in front
        // the active page's name is compared, as for RankingsPage.
        Assert.True(g.Host.RunUntil(() => (Ui.FrontPopup?.SceneObject.Name ?? Ui.ActivePageName) == screen && Settled(), 180), screen + " shows");
        g.Host.Step(30);
        var front = Ui.FrontPopup;
        if (front != null && front.Transform.Find("content/OkButton") is { } ok) ok.SceneObject.GetComponent<UIButton>()!.Press();
        else g.Host.PressKey(Key.Escape);
        Assert.True(g.Host.RunUntil(() => Ui.PopupsInStack == 0 && Ui.ActivePageName == UIRoot.StartPageName && Settled(), 240), "back on the start page");
        // The start page's bars stand where they were built once their motions end.
        g.Host.Step(150);
        // -250 / 320 is -0.78125, compared to three decimals.
        Assert.Equal(-250f / 320f, start.Transform.Find("AnchorBottomRight")!.LocalPosition.Y, 3);
    }
}
