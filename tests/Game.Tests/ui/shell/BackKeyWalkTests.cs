/*
 * Presses the back key over the start page with popups, overlays or nothing in front, and checks
 * that one press removes only the front-most thing. Each test starts from a cleared start page in
 * its own RunHost. Back is the common step: it lets the last change rest, presses Escape and waits
 * until Settled holds, after which the test reads Front, the active page and the quit question.
 * Opening goes through the transition manager or the overlay service, not through buttons.
 */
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

    /// <summary>
    /// All three must hold: no page transition, no popup being closed, and no enter or exit
    /// animation still counted. Checking the animations alone could report rest between two phases
    /// of a change.
    /// </summary>
    private bool Settled() => !Transitions.isInTransition && !Transitions.IsClosingPopup
                              && UIEnterExitAnimations.activeAnimationsCounter <= 0;

    /// <summary>A press once the last change has settled (a press right after one is held off), then its change settled.</summary>
    private void Back()
    {
        g.Host.Step(30);
        g.Host.PressKey(Key.Escape);
        // Going home counts as part of the change, so it is waited out too. The result of the wait
        // is not checked here; a press that never settles shows up in the caller's own checks.
        g.Host.RunUntil(() => Settled() && World.FindFirst<UIHomeButton>() is not { IsGoingHome: true }, 300);
        g.Host.Step(20);
    }

    [Fact]
    public void EveryPopupOverTheStartPageIsLeftByTheBackKey()
    {
        // Faults are collected instead of asserted one by one, so a single run names every popup
        // that fails.
        var faults = new List<string>();
        var names = new List<string>();
        // The names are copied before anything opens, so opening and closing popups cannot disturb
        // the walk along the linked list.
        for (var p = Ui.Popups.Head; p is not null; p = p.Next)
            if (p.SceneObject.Name is not (UIRoot.PausePopupName or UIRoot.SaveMePopupName)) names.Add(p.SceneObject.Name);
        foreach (var name in names)
        {
            Transitions.OpenPopup(name);
            Assert.True(g.Host.RunUntil(Settled, 240), name + " opens");
            g.Host.Step(30);
            // A popup that is not in front under its own name after opening is passed over, since
            // the key would then act on something else.
            if (Front != name) continue;
            Back();
            if (Ui.IsPopupInStack(name)) faults.Add(name + " is still up after the back key (front " + Front + ")");
            // Clears whatever the key left on the stack, with at most four closes, so one faulty
            // popup does not spoil the turn of the next.
            for (int i = 0; i < 4 && Ui.PopupsInStack > 0; i++)
            {
                Transitions.ClosePopup();
                g.Host.RunUntil(() => Settled(), 240);
            }
            g.Host.Step(20);
            if (Ui.ActivePageName != UIRoot.StartPageName) faults.Add(name + ": the back key left the start page for " + Ui.ActivePageName);
            // The question is cancelled after being noted; left open, it would take the next
            // popup's back press.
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

    /// <summary>The platform's overlays as they open: each closes by its own way out, the one that pays nothing.</summary>
    [Theory]
    [InlineData(OverlayKind.GamesList, "close")]
    [InlineData(OverlayKind.Interstitial, "close")]
    [InlineData(OverlayKind.RewardedVideo, "skip")]
    [InlineData(OverlayKind.StoreConfirm, "cancel")]
    public void AnOverlayInFrontTakesTheBackKeyBeforeThePopupAndThePageBehindIt(OverlayKind kind, string wayOut)
    {
        Transitions.OpenPopup("HelpPopup");
        Assert.True(g.Host.RunUntil(Settled, 240));
        string? closedWith = null;
        // Where there are two buttons, the paying one comes first, so a back key that simply took
        // the first button would report "finish" or "buy" and fail.
        var buttons = kind switch
        {
            OverlayKind.RewardedVideo => new[] { new OverlayButton("finish", "Finish", new Rect(300, 520, 160, 60)), new OverlayButton("skip", "Skip", new Rect(500, 520, 160, 60)) },
            OverlayKind.StoreConfirm => new[] { new OverlayButton("buy", "Buy", new Rect(300, 420, 160, 60)), new OverlayButton("cancel", "Cancel", new Rect(500, 420, 160, 60)) },
            _ => new[] { new OverlayButton("close", "Close", new Rect(400, 500, 160, 50)) },
        };
        g.Host.Context.Services.Overlays.Open(kind, "Overlay", new[] { "line" }, buttons, new Rect(100, 80, 760, 480),
            fullWindow: true, takesPointer: true, double.PositiveInfinity, with => closedWith = with);
        Back();
        Assert.Equal(wayOut, closedWith);
        // The first press is spent on the overlay and must leave the popup beneath it standing;
        // the second press then closes that popup without going on to the quit question.
        Assert.Equal("HelpPopup", Front);
        Assert.False(UIRoot.Instance!.exitPage!.ActiveSelf);
        Back();
        Assert.Equal("", Front);
        Assert.False(UIRoot.Instance!.exitPage!.ActiveSelf);
    }

    [Fact]
    public void AnAdvertOverTheStartPageClosesAloneAndTheQuitQuestionComesOnlyWithTheNextPress()
    {
        g.Host.Context.Services.Overlays.Open(OverlayKind.Interstitial, "Advert", new[] { "Advert placeholder" },
            new[] { new OverlayButton("close", "Close", new Rect(400, 500, 160, 50)) }, new Rect(0, 0, 960, 640),
            fullWindow: true, takesPointer: true, double.PositiveInfinity, _ => { });
        Back();
        Assert.Equal(0, g.Host.Context.Services.Overlays.Count);
        Assert.False(UIRoot.Instance!.exitPage!.ActiveSelf, "the quit question does not open beneath the advert");
        Back();
        Assert.True(UIRoot.Instance!.exitPage!.ActiveSelf);
    }

    /// <summary>A press while a popup still comes in is held off; the popup then stands whole and a later press leaves it.</summary>
    [Theory]
    [InlineData("HelpPopup")]
    [InlineData("OptionsPopup")]
    [InlineData("WheelPopup")]
    [InlineData("CurrencyPopup")]
    [InlineData("RankBarPopup")]
    public void APressDuringTheOpeningMotionStrandsNothing(string popup)
    {
        g.Host.Step(30);
        Transitions.OpenPopup(popup);
        // Two steps put the key press inside the opening motion, well before the popup can settle.
        g.Host.Step(2);
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Host.RunUntil(Settled, 300), "settles");
        g.Host.Step(30);
        Assert.False(Ui.disableInputs);
        Assert.True(Front == popup || Front == "", $"{popup}: front is '{Front}'");
        if (Front == popup) Assert.True(Ui.FrontPopup!.SceneObject.ActiveInHierarchy, "the popup stands whole");
        // This press must be spent on the popup: on a bare start page it would raise the quit
        // question, which the last check rules out.
        Back();
        Assert.Equal("", Front);
        Assert.Equal(UIRoot.StartPageName, Ui.ActivePageName);
        Assert.False(UIRoot.Instance!.exitPage!.ActiveSelf);
    }
}
