/*
 * Checks the hub's update pools and the switcher that uses them to send a picture of the game to
 * the page. An updateable raises an event to ask for a pool, and the hub moves it there and ticks
 * it. The switcher joins the end-of-frame pool when a page call is requested, then goes through
 * its states: grab the screen, make the waiting calls, transmit the picture as text in chunks,
 * have it rendered. After that it leaves the pool again.
 */
using com.quillora;

namespace Torvan.Tests.portal;

public class PoolTests
{
    private sealed class Counter : AbstractUpdateable
    {
        public override event EventHandler<UpdateEventArgs>? updatePoolRequested;
        public int Ticks;
        public bool LeaveInTick;
        /// <summary>
        /// The hub does the moving, so this has no effect until the service has been added to a
        /// hub.
        /// </summary>
        public void Ask(int pool) => updatePoolRequested?.Invoke(this, new UpdateEventArgs(pool));
        public override void Update()
        {
            Ticks++;
            // Leaving from inside the tick changes the pool while the hub is walking through it.
            if (LeaveInTick) Ask(UpdatePoolId.NONE);
        }
    }

    private sealed class WithCounter : AbstractUpdateableService
    {
        public readonly Counter Counter = new();
        public override AbstractUpdateable Updateable => Counter;
        public override void ProcessData(string noticeID, string json) { }
    }

    [Fact]
    public void AnUpdateableLeavingItsPoolInItsOwnTickEndsTheTickAndTheNextOneWaits()
    {
        using var f = new PortalFixture();
        var leaving = new WithCounter();
        var staying = new WithCounter();
        f.Hub.AddService(leaving);
        f.Hub.AddService(staying);
        leaving.Counter.Ask(UpdatePoolId.UPDATE);
        staying.Counter.Ask(UpdatePoolId.UPDATE);
        leaving.Counter.LeaveInTick = true;
        f.Step();
        // The pool starts as leaving, staying. Removing the first moves the second into its place,
        // and the hub ends this tick there, so staying is first ticked in the next frame.
        Assert.Equal((1, 0), (leaving.Counter.Ticks, staying.Counter.Ticks)); // the one moved forward waits
        Assert.Equal(UpdatePoolId.NONE, leaving.Counter.currentUpdatePool);
        f.Step();
        Assert.Equal((1, 1), (leaving.Counter.Ticks, staying.Counter.Ticks));
        Assert.Equal(1, f.Hub.PoolCount(UpdatePoolId.UPDATE));
    }

    [Fact]
    public void MovesBetweenPoolsAreExactAndAFailedRemovalChangesNothing()
    {
        using var f = new PortalFixture(settings: new EngineSettings { ["PortalTrace"] = "true" });
        var s = new WithCounter();
        f.Hub.AddService(s);
        s.Counter.Ask(UpdatePoolId.END_OF_FRAME);
        // Trace lines appear only with the PortalTrace setting. Asking again for the pool it is
        // already in must not add another one.
        int traced = Log.Lines.Count(l => l.Contains("currentUpdatePool = 2"));
        s.Counter.Ask(UpdatePoolId.END_OF_FRAME);
        Assert.Equal(traced, Log.Lines.Count(l => l.Contains("currentUpdatePool")));
        f.Step();
        Assert.Equal(1, s.Counter.Ticks); // ticked at the frame's end
        s.Counter.Ask(UpdatePoolId.LATE_UPDATE);
        f.Step(3);
        Assert.Equal(1, s.Counter.Ticks); // the late pool is filled, never ticked
        s.Counter.currentUpdatePool = UpdatePoolId.UPDATE; // claims a pool it is not in
        // The hub removes from the pool the updateable claims, UPDATE, and does not find it there.
        // It logs this and stops, so the updateable remains in the late pool, whose count stays 1.
        s.Counter.Ask(UpdatePoolId.NONE);
        Assert.Contains(Log.Lines, l => l.Contains("removal from current Pool failed!"));
        Assert.Equal(1, f.Hub.PoolCount(UpdatePoolId.LATE_UPDATE));
    }
}

public class SwitcherTests
{
    private static List<string> GrabCalls(PortalFixture f) => f.Services().Select(s => s.Service).ToList();

    [Fact]
    public void TheRequestedCallComesFirstThenClearChunksAndRenderOneStatePerFrame()
    {
        using var f = new PortalFixture();
        f.Hub.ShowLoginBox();
        // The request only queues the call and joins the pool; the work waits for the end of a
        // frame, when the screen can be read.
        Assert.Equal(UpdatePoolId.END_OF_FRAME, f.Hub.FlashSwitcher.currentUpdatePool);
        f.Step(40);
        var calls = GrabCalls(f);
        Assert.Equal("showLoginBox", calls[0]);
        Assert.Equal("clearScreenGrabData", calls[1]);
        Assert.Equal("renderScreenGrab", calls[^1]);
        // Takes off the requested call, the clear and the render; the remainder must be chunks.
        int chunks = calls.Count - 3;
        Assert.All(calls.Skip(2).Take(chunks), c => Assert.Equal("receiveScreenGrabData", c));
        int length = f.Hub.FlashSwitcher.bitmapString.Length;
        // Division rounded up: a text of 16001 characters gives 32000 / 16000 = 2 chunks.
        Assert.Equal((length + 15999) / 16000, chunks);
        Assert.Equal(UpdatePoolId.NONE, f.Hub.FlashSwitcher.currentUpdatePool);
        Assert.True(Png.TryReadHeader(f.Page.LastScreenGrab, out int w, out int h));
        // The picture is a quarter of the 960 by 640 screen in each direction, so 240 by 160.
        Assert.Equal((960 / 4, 640 / 4), (w, h));
        Assert.Contains(Log.Lines, l => l.Contains("PNG String Len: " + length));
    }

    [Theory]
    [InlineData(16000, 1)]
    [InlineData(16001, 2)]
    [InlineData(32000, 2)]
    public void TheTextGoesOutInChunksOfAtMost16000(int length, int chunks)
    {
        using var f = new PortalFixture();
        var s = f.Hub.FlashSwitcher;
        s.bitmapString = new string('A', length);
        // Enters the transmission directly and ticks it by hand, so the text length is exact and
        // no grab replaces it.
        s.StateMachine.ChangeState(StateId.TRANSMITTING_BMP_DATA);
        for (int i = 0; i < chunks; i++) s.Update();
        Assert.Equal(StateId.TRANSMITTING_BMP_DATA, s.StateMachine.CurrentState!.Id);
        // One tick sends one chunk, and the state changes only on a tick that finds nothing left.
        // For 16001 characters that is 16000, then 1, then the change on the third tick.
        s.Update();
        Assert.Equal(StateId.RENDERING_SCREEN_GRAB, s.StateMachine.CurrentState!.Id);
        var sent = f.Services().Where(c => c.Service == "receiveScreenGrabData").Select(c => c.Data!.Length).ToArray();
        Assert.Equal(Enumerable.Range(0, chunks).Select(i => Math.Min(16000, length - i * 16000)).ToArray(), sent);
    }

    [Fact]
    public void TwoRequestsInOneFrameAreBothSentInOrder()
    {
        using var f = new PortalFixture();
        f.Hub.SaveHighscore(120, 2, "Alps");
        f.Hub.ShowLoginBox();
        f.Step(40);
        var calls = GrabCalls(f);
        // Both calls wait in one queue and go out before the picture, which is sent once for the
        // two of them.
        Assert.Equal(new[] { "saveHighscore", "showLoginBox", "clearScreenGrabData" }, calls.Take(3).ToArray());
        Assert.Single(calls, c => c == "renderScreenGrab");
    }

    [Fact]
    public void ARequestInALaterStateStartsAgainAndItsCallIsSentOnce()
    {
        using var f = new PortalFixture();
        f.Hub.SaveHighscore(1);
        // The first call must already have left the queue here; the restart would otherwise send
        // it along with the second.
        f.Step(3); // past the call, into the transmission
        f.Hub.ShowLoginBox();
        f.Step(60);
        var calls = GrabCalls(f);
        Assert.Equal(1, calls.Count(c => c == "saveHighscore"));
        Assert.Equal(1, calls.Count(c => c == "showLoginBox"));
        // The interrupted run may have sent its own clear, so the count is open; what matters is
        // that a clear follows the second call.
        Assert.True(calls.Count(c => c == "clearScreenGrabData") >= 1);
        Assert.True(calls.IndexOf("showLoginBox") < calls.LastIndexOf("clearScreenGrabData"));
    }

    [Fact]
    public void AGrabThatCannotReadTheScreenSendsTheOnePixelFallback()
    {
        using var f = new PortalFixture();
        var s = f.Hub.FlashSwitcher;
        s.StateMachine.ChangeState(StateId.TAKING_SCREEN_GRAB);
        // The exception is caught and a fixed picture is used instead. The switcher still moves on
        // to the waiting calls, so a failed grab does not lose the request.
        s.Update(); // outside the end of a frame: nothing can be read
        Assert.Equal(TakingScreenGrab.FallbackPng, s.bitmapString);
        Assert.Contains(Log.Lines, l => l.Contains("-> TakeScreenGrab::Update - exception:"));
        Assert.Equal(StateId.CALLING_REQUESTED_FUNCTION, s.StateMachine.CurrentState!.Id);
    }

    [Fact]
    public void TheSeventeenthWaitingCallIsRefused()
    {
        using var f = new PortalFixture();
        // No frame runs in the loop, so nothing leaves the queue and the last call meets a full
        // one.
        for (int i = 0; i < FlashSwitcher.MaxQueuedCalls + 1; i++) f.Hub.FlashSwitcher.DisplayServicesAndCall("call" + i);
        Assert.Equal(FlashSwitcher.MaxQueuedCalls, f.Hub.FlashSwitcher.QueuedCallCount);
        Assert.Contains(Log.Lines, l => l.Contains("too many page calls waiting"));
    }

    [Fact]
    public void TheStateMachineChangesOnlyToKnownStatesAndNotIntoTheCurrentOne()
    {
        var m = new StateMachine();
        var entered = new List<string>();
        m.AddState(new Probe("a", m, entered));
        m.AddState(new Probe("b", m, entered));
        m.SetStartState("a");
        // Setting the start state does not run Enter, and changing to the current state reports
        // success without Exit or Enter.
        Assert.Empty(entered);
        Assert.True(m.ChangeState("a"));
        Assert.Empty(entered);
        // An unknown id returns false and leaves the machine in a, as the "exit a" that follows
        // shows.
        Assert.False(m.ChangeState("zzz"));
        Assert.True(m.ChangeState("b"));
        Assert.True(m.RevertToPreviousState());
        Assert.Equal(new[] { "exit a", "enter b", "exit b", "enter a" }, entered);
    }

    private sealed class Probe : State
    {
        private readonly List<string> log;
        public Probe(string id, StateMachine m, List<string> log) : base(id, m) => this.log = log;
        public override void Enter() => log.Add("enter " + Id);
        public override void Exit() => log.Add("exit " + Id);
    }
}
