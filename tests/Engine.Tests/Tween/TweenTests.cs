/*
 * Drives tweens through a headless engine, one frame at a time, and checks the values they send,
 * the transforms they move and the moment they complete. xUnit builds a new instance of the class
 * per test, so each test has its own engine, disposed afterwards. Tests start tweens with Tweens,
 * advance with RunFrames and read what Receiver components recorded. Expected numbers rest on 60
 * frames per second of unscaled time: 0.5 s is 30 frames.
 */
namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Its private methods are reached by name as messages: OnUpdate is where Value sends unless
    /// another method, such as setAlpha, is named. Renaming one breaks the tests without a compile
    /// error.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<float> Values = new();
        public readonly List<float> Alphas = new();
        public readonly List<long> Completions = new();
        public readonly List<string> Args = new();
        public float Last;

        private void OnUpdate(float v) { Values.Add(v); Last = v; }
        private void setAlpha(float v) => Alphas.Add(v);
        /// <summary>
        /// Stores the frame number rather than a flag, so a test can check both when completion
        /// came and how often.
        /// </summary>
        private void Done() => Completions.Add(Time.FrameCount);
        private void DoneWith(string s) => Args.Add(s);
    }

    private static Receiver NewReceiver(string name = "target") => World.CreateObject(name).AddComponent<Receiver>();

    private void RunFrames(int frames) => engine.Step(frames);

    /// <summary>
    /// The completion frame is (delay + duration × count) × 60, so 0.25 s three times gives 45. A
    /// count of -1 loops forever; its expected frame of -1 marks that case, and the final value is
    /// then not checked.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, LoopType.None, 1, 30, 10f)]
    [InlineData(0.5f, 0.25f, LoopType.None, 1, 45, 10f)]
    [InlineData(0.25f, 0f, LoopType.Restart, 3, 45, 10f)]
    [InlineData(0.25f, 0f, LoopType.PingPong, 2, 30, 0f)]   // there and back ends where it started
    [InlineData(0.25f, 0f, LoopType.PingPong, 3, 45, 10f)]
    [InlineData(0.25f, 0f, LoopType.PingPong, -1, -1, 0f)]  // forever: never completes
    [InlineData(0.25f, 0f, LoopType.Restart, -1, -1, 0f)]
    public void CompletionFrameAndFinalValueFollowDurationDelayAndLoops(float duration, float delay, LoopType loop, int count,
        int completionFrame, float finalValue)
    {
        var r = NewReceiver();
        var listener = NewReceiver("listener");
        Tweens.Value(r, 0f, 10f, duration).Delay(delay).Loop(loop, count).OnComplete(listener, "Done");

        // Runs well past the latest expected completion, frame 45, so that a second completion
        // would show up in the list.
        RunFrames(200);

        if (completionFrame < 0)
        {
            Assert.Empty(listener.Completions);
            Assert.True(Tweens.IsRunning(r));
            return;
        }
        // Comparing the whole list proves one completion on exactly this frame. The final value is
        // compared without tolerance, so a tween must land on its end and not merely near it.
        Assert.Equal(new long[] { completionFrame }, listener.Completions);
        Assert.Equal(finalValue, r.Last);
        Assert.False(Tweens.IsRunning(r));
        // one value per frame once moving (the frame the delay runs out may already send the start value)
        int movingFrames = completionFrame - (int)MathF.Round(delay * 60f);
        // With a 0.25 s delay and completion at frame 45, 45 - 15 = 30 frames move, so 30 or 31
        // values are accepted; without a delay the count must be exact.
        Assert.InRange(r.Values.Count, movingFrames, delay > 0f ? movingFrames + 1 : movingFrames);
    }

    [Fact]
    public void DelayHoldsTheStartValueWhichIsReadWhenTheTweenStartsMoving()
    {
        var o = World.CreateObject("mover");
        Tweens.MoveLocal(o, "x", 10f, 0.5f).Delay(0.25f);
        RunFrames(10);
        o.Transform.LocalPosition = new Vec3(4f, 1f, 2f); // moved by the game while the tween waits
        // These 5 frames complete the 15 of the delay, and x must still be the 4 set by the game.
        RunFrames(5);
        Assert.Equal(4f, o.Transform.LocalPosition.X);

        // Half of the 30 moving frames gives 4 + (10 - 4) / 2 = 7. Had the start been read when
        // the tween was created, x would be 5 here. The next check shows that a one-axis move
        // leaves y and z as the game set them.
        RunFrames(15);
        Assert.Equal(7f, o.Transform.LocalPosition.X, 3);  // halfway from 4 to 10
        Assert.Equal(new Vec3(0, 1f, 2f), o.Transform.LocalPosition with { X = 0 });
        RunFrames(15);
        Assert.Equal(10f, o.Transform.LocalPosition.X);
        Assert.False(Tweens.IsRunning(o));
    }

    [Fact]
    public void PingPongRetracesItsEaseOnTheWayBack()
    {
        // Values[k - 1] holds frame k. Frame 30 is the peak and frame 60 the return to 0, so frame
        // 1 pairs with frame 59, index 58. An ease restarted on the way back would break this
        // symmetry.
        var r = NewReceiver();
        Tweens.Value(r, 0f, 1f, 0.5f).Ease(Ease.InQuad).Loop(LoopType.PingPong, 2);
        RunFrames(60);
        // value at frame k of the way out equals the value at the mirrored frame of the way back
        for (int k = 1; k < 30; k++) Assert.Equal(r.Values[k - 1], r.Values[59 - k], 4);
        Assert.Equal(0.25f, r.Values[14], 3);  // halfway out in time: 0.5 squared
    }

    [Fact]
    public void ZeroScaleFreezesTweensAndScaledTimeDrivesThem()
    {
        var r = NewReceiver();
        var listener = NewReceiver("listener");
        Tweens.Value(r, 0f, 1f, 0.5f).OnComplete(listener, "Done");
        RunFrames(15);
        float atPause = r.Last;
        Time.Scale = 0f;
        RunFrames(120);
        Assert.Equal(atPause, r.Last);
        Assert.Empty(listener.Completions);

        Time.Scale = 2f;
        // Seven double-speed frames bring the tween to 15 + 14 = 29 frames' worth of time, one
        // short of the 30 it needs; the eighth takes it past the end.
        RunFrames(7);
        Assert.Empty(listener.Completions);
        RunFrames(1);
        Assert.Single(listener.Completions); // 15 frames plus 8 double-speed frames = 0.5 s of scaled time
    }

    /// <summary>
    /// The value is applied during the call, but completion waits for the next step. That gap lets
    /// OnComplete, chained after the tween has already started, still register its listener.
    /// </summary>
    [Fact]
    public void ZeroLengthAppliesInsideTheCallAndCompletesAtTheNextStep()
    {
        var r = NewReceiver();
        var o = World.CreateObject("mover");
        Tweens.Value(r, 0f, 7f, 0f, "setAlpha").OnComplete(r, "DoneWith", "value");
        Tweens.MoveLocal(o, "y", 3f, 0f).OnComplete(r, "Done");
        // A negative duration is handled like zero, and a single number scales the three axes
        // alike.
        Tweens.ScaleTo(o, 2f, -1f);

        Assert.Equal(new[] { 7f }, r.Alphas);
        Assert.Equal(3f, o.Transform.LocalPosition.Y);
        Assert.Equal(new Vec3(2, 2, 2), o.Transform.LocalScale);
        Assert.Empty(r.Args);
        // The tween counts as running until its completion is sent, although its value is already
        // in place.
        Assert.True(Tweens.IsRunning(r));

        RunFrames(1);
        Assert.Equal(new[] { "value" }, r.Args);
        Assert.Equal(new long[] { 1 }, r.Completions);
        // The completing step must not send the value a second time.
        Assert.Equal(new[] { 7f }, r.Alphas);
        Assert.False(Tweens.IsRunning(r));
        Assert.False(Tweens.IsRunning(o));
    }

    [Fact]
    public void StopNeverCompletesAndOnlyStopsItsOwnTarget()
    {
        var a = NewReceiver("a");
        var b = NewReceiver("b");
        var listener = NewReceiver("listener");
        var ha = Tweens.Value(a, 0f, 1f, 0.5f).OnComplete(listener, "DoneWith", "a");
        Tweens.Value(b, 0f, 1f, 0.5f).OnComplete(listener, "DoneWith", "b");
        // Targets the Transform instead of the Receiver, yet belongs to the same scene object, so
        // Stop(a) has to end it as well.
        var hc = Tweens.Value(a.Transform, 0f, 1f, 0.2f).Loop(LoopType.PingPong).OnComplete(listener, "DoneWith", "c");
        RunFrames(10);

        Tweens.Stop(a); // a component of the object stops the object's tweens too
        Assert.False(Tweens.IsRunning(a.SceneObject));
        Assert.False(ha.IsRunning || hc.IsRunning);
        float frozen = a.Last;
        // Long enough for b to finish its remaining 20 frames, which shows that stopping a left b
        // alone.
        RunFrames(60);

        Assert.Equal(frozen, a.Last);
        Assert.Equal(new[] { "b" }, listener.Args);

        var h = Tweens.Value(b, 0f, 1f, 0.5f).OnComplete(listener, "DoneWith", "again");
        Tweens.StopAll();
        // A handle can outlive its tween, so changing it afterwards must neither revive the tween
        // nor deliver "stale".
        h.Delay(1f).OnComplete(listener, "DoneWith", "stale"); // a stale handle does nothing
        RunFrames(60);
        Assert.Equal(new[] { "b" }, listener.Args);
        Assert.Equal(0, engine.Ctx.Tweens.RunningCount);
    }

    [Fact]
    public void DestroyedTargetEndsItsTweensSilently_InactiveTargetKeepsTweening()
    {
        var doomed = World.CreateObject("doomed");
        var sleeper = World.CreateObject("sleeper");
        var listener = NewReceiver("listener");
        Tweens.Move(doomed, new Vec3(5, 5, 5), 0.5f).OnComplete(listener, "DoneWith", "doomed");
        Tweens.Move(sleeper, "x", 6f, 0.5f).OnComplete(sleeper, "Done");
        // Added after OnComplete named "Done", so the handler is looked up when the message is
        // sent, not when it is registered.
        var sleeperReceiver = sleeper.AddComponent<Receiver>();
        sleeper.SetActive(false);
        // Taken after the set-up, so the last check covers only lines logged while stepping and
        // destroying.
        int logLines = Log.Lines.Count;

        RunFrames(5);
        World.Destroy(doomed);
        RunFrames(40);

        Assert.False(Tweens.IsRunning(doomed));
        Assert.Empty(listener.Args);
        Assert.Equal(6f, sleeper.Transform.Position.X);
        Assert.Single(sleeperReceiver.Completions); // completions reach inactive objects like any send
        Assert.Equal(logLines, Log.Lines.Count);
    }

    [Fact]
    public void MovesAndScalesReachTheirTargetsInWorldAndLocalSpace()
    {
        var parent = World.CreateObject("parent");
        parent.Transform.Position = new Vec3(100, 0, 0);
        var child = World.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vec3(1, 2, 3);

        // The target is in world space: under a parent at x = 100, the child must end at local x =
        // -100. The ease is given here by its content name and below by its enum value.
        Tweens.Move(child, new Vec3(0, 10, 0), 0.5f).Ease("easeInOutQuad");
        Tweens.ScaleTo(child, new Vec3(1, 3, 1), 0.5f).Ease(Ease.OutBounce);
        RunFrames(30);

        Assert.Equal(new Vec3(0, 10, 0), child.Transform.Position);
        Assert.Equal(new Vec3(1, 3, 1), child.Transform.LocalScale);

        // Parent and child move at once; the child's local z must reach -4 whatever the parent
        // does.
        Tweens.MoveLocal(child, "z", -4f, 0.25f);
        Tweens.Move(parent, "x", 50f, 0.25f);
        RunFrames(15);
        Assert.Equal(-4f, child.Transform.LocalPosition.Z);
        Assert.Equal(new Vec3(50, 0, 0), parent.Transform.Position);
    }

    private sealed class NoArgHandler : Behaviour { public int Calls; private void OnUpdate() => Calls++; }
    private sealed class ObjectHandler : Behaviour { public object? Got; private void OnUpdate(object v) => Got = v; }
    private sealed class DoubleHandler : Behaviour { public int Calls; private void OnUpdate(double v) => Calls++; }
    /// <summary>
    /// Appends to one string, so a second overload being called would show beside the expected one.
    /// </summary>
    private sealed class Overloads : Behaviour
    {
        public string Got = "";
        private void OnUpdate() => Got += "none ";
        private void OnUpdate(object v) => Got += "object ";
        private void OnUpdate(float v) => Got += "float ";
    }

    [Fact]
    public void ValueSendsMatchHandlersLikeAnyMessageWithAFloat()
    {
        var o = World.CreateObject("handlers");
        var none = o.AddComponent<NoArgHandler>();
        var obj = o.AddComponent<ObjectHandler>();
        var dbl = o.AddComponent<DoubleHandler>();
        var over = o.AddComponent<Overloads>();

        // Zero length sends the value once, inside the call, so no frame is needed before the
        // checks.
        Tweens.Value(o, 0f, 2.5f, 0f);

        Assert.Equal(1, none.Calls);
        Assert.Equal(2.5f, obj.Got);
        Assert.Equal(0, dbl.Calls); // a float is not a double: no conversion
        Assert.Equal("float ", over.Got);
    }

    /// <summary>
    /// Chained calls such as Delay and Loop must also work on a dead handle, so callers need no
    /// check between them.
    /// </summary>
    [Fact]
    public void BadTargetsAndAxesReturnADeadHandleWithoutThrowing()
    {
        var o = World.CreateObject("o");
        World.DestroyNow(o);
        Assert.False(Tweens.Value(o, 0, 1, 1).Delay(1).IsRunning);
        Assert.False(Tweens.MoveLocal(World.CreateObject("p"), "w", 1, 1).IsRunning);
        Assert.False(Tween.None.Loop(LoopType.Restart).IsRunning);
        Assert.Contains(Log.Lines, l => l.Contains("unknown axis 'w'"));
    }

    [Fact]
    public void RunningTweensAllocateNothingPerStep()
    {
        var receivers = new List<Receiver>();
        for (int i = 0; i < 20; i++)
        {
            var r = NewReceiver("r" + i);
            receivers.Add(r);
            // Reserved up front so that growth of the test's own lists is not counted as
            // allocation by the tweens.
            r.Values.Capacity = 4096;
            Tweens.Value(r, 0f, 1f, 0.3f).Ease(Ease.InOutSine).Loop(LoopType.PingPong).OnComplete(r, "Done");
            Tweens.MoveLocal(r, "x", 5f, 0.4f).Loop(LoopType.Restart);
            Tweens.ScaleTo(r, 2f, 0.5f).Loop(LoopType.PingPong);
        }
        var one = NewReceiver("cycled");
        one.Values.Capacity = 4096;
        one.Completions.Capacity = 4096;
        var tweens = engine.Ctx.Tweens;
        // Warm-up rounds before measuring, so that first-use allocations, such as filling the
        // record pool, fall outside the count.
        for (int i = 0; i < 5; i++) { tweens.Step(1f / 60f); Tweens.Value(one, 0, 1, 0.01f); }

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Steps the tween system directly, which keeps the rest of the engine's frame out
                // of the measurement. A step of 1/60 s is longer than 0.01 s, so it ends the tween
                // started in the previous round.
                tweens.Step(1f / 60f);
                Tweens.Value(one, 0f, 1f, 0.01f).OnComplete(one, "Done"); // ends next step, its record goes back to the pool
            }
        }, attempts: 3);

        Assert.Equal(0, allocated);
        // Guards against an empty success: a system that did nothing would allocate nothing too.
        Assert.True(receivers[0].Values.Count > 100);
        Assert.True(one.Completions.Count > 100);
    }
}
