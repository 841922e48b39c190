using Ravix.UI;
using Torvan.Content;
using Torvan.Tests.Partner;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>Counts every click any button of the UI gives, whoever it reaches.</summary>
public sealed class ClickCounter : Behaviour
{
    [NotContent] public readonly List<string> Clicks = new();
    public void Count(UIButton b) => Clicks.Add(b.SceneObject.Name);

    public static ClickCounter On(SceneObject ui)
    {
        var counter = ui.AddComponent<ClickCounter>();
        foreach (var b in ui.GetComponentsInChildren<UIButton>(true)) b.onReleaseEvent.AddTarget(counter.SceneObject, nameof(Count));
        return counter;
    }
}

/// <summary>
/// A tap lands where it is drawn, once: a double or triple tap on a button that changes what is in front (a
/// dialog closing, a page, an overlay, a scene or a start-up panel coming) gives one click, and nothing that came
/// in front takes the later taps.
/// </summary>
public sealed class TapOnceTests : IDisposable
{
    private RunHost? game;
    private RunHost g => game ??= ShellFixture.OnClearStartPage();
    public void Dispose() => game?.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    private static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;

    private bool Settled() => !Transitions.isInTransition && !Transitions.IsClosingPopup
                              && UIEnterExitAnimations.activeAnimationsCounter <= 0;

    /// <summary>Taps <paramref name="taps"/> times at the point, each down one frame and up the next, <paramref name="gapSeconds"/> apart.</summary>
    private void Tap(Vec2 at, int taps, double gapSeconds) => Tap(g.Host, at, taps, gapSeconds);

    private static void Tap(HeadlessHost host, Vec2 at, int taps, double gapSeconds)
    {
        // The mouse comes to rest on the point first, as a player's does before the first press.
        host.PointerPosition = at;
        host.Step();
        for (int i = 0; i < taps; i++)
        {
            host.PointerHeld = true;
            host.Step();
            host.PointerHeld = false;
            if (gapSeconds > 0) host.SetNextFrameTime(gapSeconds);
            host.Step();
        }
    }

    /// <summary>Steps until the input takes presses again, as a player who looks at a new screen before tapping.</summary>
    private static void WaitOutHoldOff(HeadlessHost host)
    {
        for (int i = 0; i < 120 && Pointer.HoldingOff; i++) host.Step();
    }

    private Vec2 ScreenPointOf(UIButton b)
    {
        var at = Ui.UICamera!.WorldToScreenPoint(b.Transform.Position);
        return new Vec2(at.X, at.Y);
    }

    /// <summary>The dialogs with a plain button that closes them, and that button.</summary>
    private static readonly (string Popup, string Button)[] Dialogs =
    {
        ("HelpPopup", "content/OkButton"),
        ("HighscoresPopup", "content/OkButton"),
        ("SingleButtonPopup", "content/OkButton"),
        ("SinglePopup", "content/CancelButton"),
        ("AreYouSurePopup", "content/CancelButton"),
        ("OptionsPopup", "content/btClose"),
    };

    public static TheoryData<int, double> Patterns() => new()
    {
        { 1, 0.0 }, { 2, 0.0 }, { 3, 0.0 }, // consecutive frames
        { 2, 0.04 }, { 3, 0.04 }, // 40 ms apart
        { 3, 0.1 }, { 3, 0.2 }, // slower triple taps: the last one comes 0.2 s and 0.4 s after the first
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ARepeatedTapOnADialogsButtonClicksOnceAndNothingBehindIt(int taps, double gapSeconds)
    {
        _ = g; // the game at its start page
        var faults = new List<string>();
        var counter = ClickCounter.On(Ui.SceneObject);
        foreach (var (popup, button) in Dialogs)
        {
            Transitions.OpenPopup(popup);
            Assert.True(g.Host.RunUntil(Settled, 240), popup + " opens");
            g.Host.Step(30);
            var b = Ui.FrontPopup!.Transform.Find(button);
            if (b == null || !b.SceneObject.ActiveInHierarchy) { faults.Add(popup + ": no " + button); continue; }
            var at = Ui.UICamera!.WorldToScreenPoint(b.Position);
            counter.Clicks.Clear();
            Tap(new Vec2(at.X, at.Y), taps, gapSeconds);
            g.Host.RunUntil(() => Ui.PopupsInStack == 0 && Settled(), 240);
            g.Host.Step(30);
            string clicks = string.Join(", ", counter.Clicks);
            if (clicks != b.SceneObject.Name) faults.Add(popup + ": clicks " + clicks);
            if (Ui.PopupsInStack != 0 || Ui.ActivePageName != UIRoot.StartPageName)
                faults.Add(popup + ": left " + Ui.ActivePageName + " under " + Ui.FrontPopup?.SceneObject.Name);
            Ui.ClearPopups();
            g.Host.RunUntil(Settled, 240);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ARepeatedTapOnThePausePopupsRestartRestartsOnceAndBuysNothingOnThePageItOpens(int taps, double gapSeconds)
    {
        g.StartRun();
        g.Host.PressKey(Key.Escape);
        g.Host.Step();
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == UIRoot.PausePopupName && Settled(), 240), "the pause popup opens");
        WaitOutHoldOff(g.Host);
        var restart = Ui.FrontPopup!.SceneObject.GetComponentsInChildren<UIButton>(true).Single(b => b.SceneObject.Name == "ReplayButton");
        var counter = ClickCounter.On(Ui.SceneObject);

        Tap(ScreenPointOf(restart), taps, gapSeconds);
        g.Host.Step(60);

        Assert.Equal("ReplayButton", string.Join(", ", counter.Clicks));
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ARepeatedTapOnAVideosFinishEndsWithTheVideoAndNothingUnderItActs(int taps, double gapSeconds)
    {
        _ = g; // the game at its start page
        // The video's Finish lies over the start page's Rankings, as the free-coins video's does in the window.
        var rankings = Ui.ActivePage!.SceneObject.GetComponentsInChildren<UIButton>(true).Single(b => b.SceneObject.Name == "btRankings");
        var overlays = g.Host.Context.Services.Overlays;
        var finishAt = overlays.ScreenToReference(ScreenPointOf(rankings));
        string? closedWith = null;
        overlays.Open(OverlayKind.RewardedVideo, "Video", new[] { "Video placeholder" },
            new[] { new OverlayButton("finish", "Finish", new Rect(finishAt.X - 80, finishAt.Y - 30, 160, 60)) },
            new Rect(0, 0, PlatformOverlays.ReferenceWidth, PlatformOverlays.ReferenceHeight),
            fullWindow: true, takesPointer: true, double.PositiveInfinity, with => closedWith = with);
        WaitOutHoldOff(g.Host);
        var counter = ClickCounter.On(Ui.SceneObject);

        Tap(ScreenPointOf(rankings), taps, gapSeconds);
        g.Host.Step(60);

        Assert.Equal("finish", closedWith);
        Assert.Equal(UIRoot.StartPageName, Ui.ActivePageName);
        Assert.True(counter.Clicks.Count == 0, "the rest of the tap reached " + string.Join(", ", counter.Clicks));
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ARepeatedTapOnThePrivacyPanelsAcceptOpensTheSignInPanelAndPressesNothingOnIt(int taps, double gapSeconds)
    {
        using var folder = new LaunchFolder();
        using var host = folder.Launch();
        Assert.True(host.RunUntil(() => Scenes.Active == SignInPage.SceneName, 300), "the privacy panel shows");
        host.Step();
        WaitOutHoldOff(host);
        var accept = ScriptTargets.FindActive("Accept")!;

        Tap(host, ScriptTargets.ScreenPointOf(accept)!.Value, taps, gapSeconds);
        host.Step(60);

        Assert.Equal("true", Prefs.GetString(SignInPage.PrivacyAcceptKey));
        Assert.NotNull(ScriptTargets.FindActive("signInPage"));
        Assert.Equal(SignInPage.SceneName, Scenes.Active);
    }
}
