using Engine.RaylibHost;

namespace Engine.Tests.Desktop;

public class AppEventTests
{
    private sealed class Recorder : Behaviour
    {
        public static List<string>? Calls;
        protected internal override void OnAppFocus(bool focused) => Calls?.Add("focus:" + (focused ? "on" : "off"));
        protected internal override void OnAppPause(bool paused) => Calls?.Add("pause:" + (paused ? "on" : "off"));
        protected internal override void OnAppQuit() => Calls?.Add("quit");
    }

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
        Recorder.Calls = calls;
        try
        {
            foreach (var name in events.Split(',')) e.Ctx.App.Enqueue(Enum.Parse<AppEvent>(name));
            e.Step();
        }
        finally { Recorder.Calls = null; }

        Assert.Equal(expected, string.Join(",", calls));
        bool quit = events.Contains("Quit");
        Assert.Equal(quit, e.Host.Host.QuitCompleted);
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
        var tracker = new WindowEventTracker();
        var events = new List<AppEvent>();
        foreach (var f in frames.Split(' '))
            tracker.Update(f.Contains('F'), f.Contains('M'), f.Contains('C'), events.Add);
        Assert.Equal(expected, string.Join(",", events));
    }

    [Fact]
    public void CloseThroughTheTrackerRunsPauseQuitFlushAtTheNextFrame()
    {
        using var e = new TestEngine();
        var calls = new List<string>();
        World.CreateObject("recorder").AddComponent<Recorder>();
        e.Step();
        e.Ctx.App.AddFlusher(() => calls.Add("flush"));
        Recorder.Calls = calls;
        try
        {
            var tracker = new WindowEventTracker();
            tracker.Update(true, false, closeRequested: true, e.Ctx.App.Enqueue);
            Assert.Empty(calls);
            Assert.True(e.Ctx.App.QuitRequested);
            e.Step();
        }
        finally { Recorder.Calls = null; }
        Assert.Equal("pause:on,flush,quit,flush", string.Join(",", calls));
        Assert.True(e.Host.Host.QuitCompleted);
    }
}
