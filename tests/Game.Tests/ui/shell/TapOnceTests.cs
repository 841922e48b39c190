using Ravix.UI;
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
/// A tap lands where it is drawn, once: a double or triple tap on a dialog's button gives one click, and nothing
/// behind the dialog takes the later taps while it closes.
/// </summary>
public sealed class TapOnceTests : IDisposable
{
    private readonly RunHost g = ShellFixture.OnClearStartPage();
    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    private static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;

    private bool Settled() => !Transitions.isInTransition && !Transitions.IsClosingPopup
                              && UIEnterExitAnimations.activeAnimationsCounter <= 0;

    /// <summary>Taps <paramref name="taps"/> times at the point, each down one frame and up the next, <paramref name="gapSeconds"/> apart.</summary>
    private void Tap(Vec2 at, int taps, double gapSeconds)
    {
        g.Host.PointerPosition = at;
        for (int i = 0; i < taps; i++)
        {
            g.Host.PointerHeld = true;
            g.Host.Step();
            g.Host.PointerHeld = false;
            if (gapSeconds > 0) g.Host.SetNextFrameTime(gapSeconds);
            g.Host.Step();
        }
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
        { 2, 0.0 }, { 3, 0.0 }, // consecutive frames
        { 2, 0.04 }, { 3, 0.04 }, // 40 ms apart
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ARepeatedTapOnADialogsButtonClicksOnceAndNothingBehindIt(int taps, double gapSeconds)
    {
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
}
