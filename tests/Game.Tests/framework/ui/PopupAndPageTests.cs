/*
 * Checks how UIManager stacks popups, switches pages and pauses the game clock, by calling it
 * directly and comparing the signals that come back. xUnit builds a new instance for each test, so
 * each one starts with its own UiHost, which Dispose shuts down. The Popup and Page helpers create
 * a named widget and hook it to the SignalLog, whose joined lines show both which signals came and
 * in what order. Tests clear the log between steps so that an assertion covers just the last call.
 * The second class builds its own host, because it needs one with no time manager.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan.Tests.UI;

public class PopupAndPageTests : IDisposable
{
    private readonly UiHost ui = new();
    private readonly SignalLog log;

    /// <summary>
    /// The ui field initialiser has already run, so the headless world exists before the log object
    /// is created in it.
    /// </summary>
    public PopupAndPageTests() => log = World.CreateObject("Log").AddComponent<SignalLog>();
    public void Dispose() => ui.Dispose();

    private UIPopup Popup(string name, bool pauses)
    {
        var o = ui.Child(name, Vec3.Zero);
        var p = o.AddComponent<UIPopup>();
        p.pausesGame = pauses;
        log.Watch(p);
        return p;
    }

    private UIPage Page(string name, bool show = false)
    {
        var o = ui.Child(name, Vec3.Zero);
        // On an active object the component's creation would run before showOnAwake is set and
        // before the log listens.
        o.SetActive(false);
        var p = o.AddComponent<UIPage>();
        p.showOnAwake = show;
        log.Watch(p);
        o.SetActive(true); // creation runs now: the page hides itself (and shows again when asked to)
        return p;
    }

    private TimeSource Master => ui.Time.MasterSource;

    /// <summary>
    /// The second argument of PushPopup decides whether the popup underneath is hidden, hence "hide
    /// A" before "show B". A keeps its pause while hidden, so the clock stays stopped although B
    /// does not pause.
    /// </summary>
    [Fact]
    public void PopAndRemoveRunHideResumeRemovedThenShowTheNewTop()
    {
        var a = Popup("A", pauses: true);
        var b = Popup("B", pauses: false);
        ui.Manager.PushPopup("A", true);
        ui.Manager.PushPopup("B", true);
        Assert.Equal("show A, hide A, show B", log.Joined);
        Assert.True(Master.IsPaused);
        log.Lines.Clear();

        Assert.True(ui.Manager.PopPopup());
        Assert.Equal("hide B, removed B, show A", log.Joined);
        log.Lines.Clear();

        Assert.True(ui.Manager.RemovePopupFromStack(a));
        Assert.Equal("hide A, removed A", log.Joined);
        Assert.False(Master.IsPaused);
        Assert.False(ui.Manager.PopPopup());
        Assert.False(b.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Pauses are counted: two pausing entries give 2, popping B leaves A's one, and clearing the
    /// stack releases that and restarts the clock.
    /// </summary>
    [Fact]
    public void EachPausingEntryHoldsOnePauseUntilItLeaves()
    {
        Popup("A", pauses: true);
        Popup("B", pauses: true);
        ui.Manager.PushPopup("A", true);
        ui.Manager.PushPopup("B", false);
        Assert.Equal(2, Master.PauseCount);
        ui.Manager.PopPopup();
        Assert.True(Master.IsPaused);
        ui.Manager.ClearPopups();
        Assert.False(Master.IsPaused);
        Assert.Equal(0, ui.Manager.PopupsInStack);
    }

    /// <summary>
    /// B is pushed with false, so A never hides, and a show on uncovering it would be a duplicate.
    /// </summary>
    [Fact]
    public void AnUncoveredPopupThatStayedVisibleGetsNoSecondShow()
    {
        var a = Popup("A", pauses: false);
        Popup("B", pauses: false);
        ui.Manager.PushPopup("A", true);
        ui.Manager.PushPopup("B", false);
        Assert.True(a.SceneObject.ActiveSelf);
        log.Lines.Clear();
        ui.Manager.PopPopup();
        Assert.Equal("hide B, removed B", log.Joined);
    }

    [Fact]
    public void RemovingFromTheMiddleKeepsOrderAndTheTop()
    {
        var a = Popup("A", false);
        var b = Popup("B", false);
        var c = Popup("C", false);
        ui.Manager.PushPopup(a, false);
        ui.Manager.PushPopup(b, false);
        ui.Manager.PushPopup(c, false);
        log.Lines.Clear();
        Assert.True(ui.Manager.RemovePopupFromStack("B"));
        Assert.Equal("hide B, removed B", log.Joined);
        // Index 0 is the top of the stack, so with B gone the order is C, then A.
        Assert.Same(c, ui.Manager.PopupAt(0));
        Assert.Same(a, ui.Manager.PopupAt(1));
        Assert.True(c.SceneObject.ActiveSelf);

        log.Lines.Clear();
        // C is already in front: the call succeeds but raises no signal.
        Assert.True(ui.Manager.BringPopupToFront(c));
        Assert.Empty(log.Lines);
        Assert.True(ui.Manager.BringPopupToFront(a));
        Assert.Equal("hide C", log.Joined); // A stayed visible under C: no second show
        Assert.Same(a, ui.Manager.FrontPopup);
    }

    [Fact]
    public void UnknownKeysChangeNothingAndSayWhich()
    {
        Popup("A", true);
        ui.Manager.PushPopup("Nope", true);
        Assert.Equal(0, ui.Manager.PopupsInStack);
        Assert.False(ui.Manager.RemovePopupFromStack("Nope"));
        Assert.False(ui.Manager.BringPopupToFront("Nope"));
        Assert.False(ui.Manager.IsPopupInStack("Nope"));
        Assert.Contains(Log.Lines, l => l.Contains("'Nope'"));
        Assert.False(Master.IsPaused);
    }

    [Fact]
    public void APopupDestroyedInTheStackLeavesItAndResumes()
    {
        var a = Popup("A", true);
        ui.Manager.PushPopup(a, true);
        Assert.True(Master.IsPaused);
        // No pop is called here; destruction alone must take the entry out and release its pause,
        // or the game would stay stopped.
        World.DestroyNow(a.SceneObject);
        Assert.Equal(0, ui.Manager.PopupsInStack);
        Assert.False(Master.IsPaused);
        Assert.Contains("removed A", log.Lines);
    }

    [Fact]
    public void PageSwitchExitsHidesShowsAndEnters()
    {
        var first = Page("First", show: true);
        var second = Page("Second");
        Assert.Same(first, ui.Manager.ActivePage);
        Assert.Empty(log.Lines); // shown at its creation: no enter
        Assert.False(second.SceneObject.ActiveSelf);

        ui.Manager.GoToPage("Second");
        Assert.Equal("exit First, enter Second", log.Joined);
        log.Lines.Clear();

        // Going to the page already shown is a full switch: it exits, enters again and becomes its
        // own previous page.
        ui.Manager.GoToPage("Second");
        Assert.Equal("exit Second, enter Second", log.Joined);
        Assert.Same(second, ui.Manager.PreviousPage);

        // An unknown name still leaves the current page, so afterwards no page is active and the
        // name is empty.
        ui.Manager.GoToPage("Missing");
        Assert.Null(ui.Manager.ActivePage);
        Assert.Equal("", ui.Manager.ActivePageName);
        Assert.False(second.SceneObject.ActiveSelf);
    }

    [Fact]
    public void UiClockRunsWhileAPausingPopupStopsTheGameClock()
    {
        Popup("A", true);
        ui.Manager.PushPopup("A", true);
        float game = Master.TotalTime, uiTime = ui.Manager.UITimeSource.TotalTime;
        // 30 frames of 1/60 s are 0.5 s of UI time, checked with 0.05 s of slack.
        ui.Host.Step(30);
        Assert.Equal(game, Master.TotalTime);
        Assert.InRange(ui.Manager.UITimeSource.TotalTime - uiTime, 0.45f, 0.55f);
    }
}

public class MissingTimeManagerTests
{
    [Fact]
    public void WithoutTimeManagerTheUiClockStaysAtZeroAndPopupsDoNotPause()
    {
        using var bare = new UiHost(withTimeManager: false);
        bare.Host.Step(5);
        Assert.Equal(0f, bare.Manager.UITimeSource.TotalTime);
        // The host has stepped six times by now, one of them in its constructor, yet the message
        // is logged once.
        Assert.Single(Log.Lines, l => l.Contains("no time manager"));
        var p = bare.Child("P", Vec3.Zero).AddComponent<UIPopup>();
        bare.Manager.PushPopup(p, true);
        Assert.Equal(1, bare.Manager.PopupsInStack);
        Assert.True(bare.Manager.PopPopup());
    }

}
