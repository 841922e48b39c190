/*
 * Checks how window state becomes application events and how those reach behaviours, above all the
 * order of calls when the game quits. The path has three stages: a latch holds a close request
 * seen by some poll, a tracker turns per-frame window state into events, and the application queue
 * delivers them at the next engine step. Tests drive one stage or several in a row, and a recorder
 * behaviour and a flusher write what they hear to one shared list, compared as a single string.
 */
using Engine.RaylibHost;

namespace Engine.Tests.Desktop;

public class AppEventTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Shared by the recorders and null outside the measured part, when calls are dropped. Each
        /// test that sets it clears it in a finally block, so that nothing leaks into the next
        /// test.
        /// </summary>
        public static List<string>? Calls;
        protected internal override void OnAppFocus(bool focused) => Calls?.Add("focus:" + (focused ? "on" : "off"));
        protected internal override void OnAppPause(bool paused) => Calls?.Add("pause:" + (paused ? "on" : "off"));
        protected internal override void OnAppQuit() => Calls?.Add("quit");
    }

    /// <summary>
    /// Rows show that a state already reported is not repeated. Minimising after losing focus gives
    /// no second focus:off, and quitting while minimised gives no second pause, though it flushes
    /// again after the quit. Events queued behind Quit are not delivered.
    /// </summary>
    [Theory]
    [InlineData("FocusLost,FocusGained", "focus:off,focus:on")]
    [InlineData("Minimised", "focus:off,pause:on,flush")]
    [InlineData("FocusLost,Minimised", "focus:off,pause:on,flush")]
    [InlineData("Minimised,Restored", "focus:off,pause:on,flush,pause:off,focus:on")]
    [InlineData("Quit", "pause:on,flush,quit,flush")]
    [InlineData("Minimised,Quit", "focus:off,pause:on,flush,quit,flush")]
    [InlineData("FocusLost,Quit,FocusGained", "focus:off,pause:on,flush,quit,flush")]
    public void WindowEventsReachBehavioursAsTheDesktopMappingSays(string events, string expected)
    {
        using var e = new TestEngine();
        var calls = new List<string>();
        var recorder = World.CreateObject("recorder").AddComponent<Recorder>();
        recorder.Enabled = false; // disabled behaviours still hear application events
        e.Step();
        e.Ctx.App.AddFlusher(() => calls.Add("flush"));
        // Set after the first step, so that calls made during start-up are not recorded.
        Recorder.Calls = calls;
        try
        {
            // The events are queued together and delivered in order within the single step that
            // follows.
            foreach (var name in events.Split(',')) e.Ctx.App.Enqueue(Enum.Parse<AppEvent>(name));
            e.Step();
        }
        finally { Recorder.Calls = null; }

        Assert.Equal(expected, string.Join(",", calls));
        bool quit = events.Contains("Quit");
        Assert.Equal(quit, e.Host.Host.QuitCompleted);
        // The variable still holds a reference; the comparison reports a destroyed object as null.
        if (quit) Assert.True(recorder == null, "quit destroys every object");
    }

    // Per frame: F = focused, f = not focused; M = minimised; C = close requested.
    [Theory]
    [InlineData("F F f f F", "FocusLost,FocusGained")]
    [InlineData("F fM fM fM f F", "Minimised,Restored,FocusLost,FocusGained")]
    [InlineData("F FM fM FM F", "Minimised,Restored")]
    [InlineData("f fM", "FocusLost,Minimised")]
    [InlineData("F FC FC fC", "Quit,FocusLost")]
    public void WindowStateChangesBecomeOneEventEach(string frames, string expected)
    {
        // One tracker sees the whole row, as it compares each frame with the one before. It starts
        // out focused: a first frame F gives no event, while f gives FocusLost. Losing focus while
        // minimised is not reported until the window is restored still unfocused, as in the second
        // row.
        var tracker = new WindowEventTracker();
        var events = new List<AppEvent>();
        foreach (var f in frames.Split(' '))
            tracker.Update(f.Contains('F'), f.Contains('M'), f.Contains('C'), events.Add);
        Assert.Equal(expected, string.Join(",", events));
    }

    /// <summary>Runs <paramref name="drive"/> on an engine whose quit sequence is recorded; the calls it made, in order.</summary>
    private static string QuitSequence(Action<TestEngine, List<string>> drive)
    {
        using var e = new TestEngine();
        var calls = new List<string>();
        World.CreateObject("recorder").AddComponent<Recorder>();
        e.Step();
        e.Ctx.App.AddFlusher(() => calls.Add("flush"));
        Recorder.Calls = calls;
        try { drive(e, calls); }
        finally { Recorder.Calls = null; }
        // The callback has to step the engine far enough for the quit to finish. The engine is
        // disposed after the list is detached, so its own shutdown adds nothing to the result.
        Assert.True(e.Host.Host.QuitCompleted);
        return string.Join(",", calls);
    }

    [Fact]
    public void CloseThroughTheTrackerRunsPauseQuitFlushAtTheNextFrame()
    {
        Assert.Equal("pause:on,flush,quit,flush", QuitSequence((e, calls) =>
        {
            var tracker = new WindowEventTracker();
            tracker.Update(true, false, closeRequested: true, e.Ctx.App.Enqueue);
            // The update queues the quit without running it: the request is visible at once, but
            // no behaviour is called until the step.
            Assert.Empty(calls);
            Assert.True(e.Ctx.App.QuitRequested);
            e.Step();
        }));
    }

    // Per frame, the window's close flag at each poll while the frame waited: C set, . clear. The window library
    // clears the flag at its next poll, so a request shows in one poll only.
    [Theory]
    [InlineData("... ..C. ... ...", "none,noticed,quit,quit")]
    [InlineData("C... ... ...", "noticed,quit,quit")]
    [InlineData("... ... ...", "none,none,none")]
    public void ACloseSeenByAnyPollIsKeptUntilTheGameQuits(string polls, string expected)
    {
        // In the first row the request shows in the middle poll of frame two and is gone by the
        // next poll, yet that frame reports noticed and the later ones quit. A request in a
        // frame's first poll is kept in the same way.
        var close = new CloseRequestLatch();
        var steps = new List<string>();
        foreach (var frame in polls.Split(' '))
        {
            foreach (char poll in frame) close.Sample(poll == 'C');
            steps.Add(close.NextFrame().ToString().ToLowerInvariant());
        }
        Assert.Equal(expected, string.Join(",", steps));
    }

    [Fact]
    public void ACloseBetweenFramesDrawsOneMoreFrameThenQuitsInOrder()
    {
        Assert.Equal("drawn,pause:on,flush,quit,flush", QuitSequence((e, calls) =>
        {
            var close = new CloseRequestLatch();
            // Trace: frame one does nothing, frame two notices the request and is still drawn, and
            // frame three hands the close to the tracker and quits during its step. In frame four
            // the latch still says quit, but the loop ends there.
            var tracker = new WindowEventTracker();
            // Frame polls as the host makes them: the request in one poll, cleared by the next.
            foreach (var frame in new[] { "..", ".C.", "..", ".." })
            {
                foreach (char poll in frame) close.Sample(poll == 'C');
                var step = close.NextFrame();
                tracker.Update(true, false, step == CloseRequestLatch.Step.Quit, e.Ctx.App.Enqueue);
                if (step == CloseRequestLatch.Step.Noticed) calls.Add("drawn");
                // Keeps the loop from stepping an engine whose quit has already completed.
                if (e.Host.Host.QuitCompleted) break;
                e.Step();
            }
        }));
    }
}
