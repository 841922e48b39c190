namespace Engine;

/// <summary>What a host supplies besides the clocks: events, input, drawing and presentation.</summary>
public interface IHostPlatform
{
    /// <summary>Phase 2: queue window events (focus, minimise, resize, close) into the app state.</summary>
    void PollEvents(EngineContext ctx);
    /// <summary>Phase 3: fill this frame's input state.</summary>
    void PollInput(EngineContext ctx);
    /// <summary>Phase 13: draw the cameras, the overlay canvases and the platform overlays (not called in a frame that loaded a scene).</summary>
    void Render(EngineContext ctx);
    /// <summary>Phase 15: present the frame (when one was drawn), feed audio and pace the loop.</summary>
    void Present(EngineContext ctx);
}

/// <summary>Owns one engine and runs its frames in the fixed order.</summary>
public sealed class EngineHost : IDisposable
{
    public EngineContext Context { get; }
    public IHostPlatform Platform { get; }
    private readonly List<Exception> frameExceptions = new();

    /// <summary>Exceptions thrown by game callbacks during the last frame (already logged).</summary>
    public IReadOnlyList<Exception> FrameExceptions => frameExceptions;

    public EngineHost(EngineContext context, IHostPlatform platform)
    {
        Context = context;
        Platform = platform;
        context.MakeCurrent();
        context.World.CallbackFailed = e => frameExceptions.Add(e);
        int seed = context.Settings.GetInt("Seed", 12345);
        Rng.SetRootSeed(seed);
    }

    public bool QuitCompleted => Context.App.QuitCompleted;

    public void RunFrame()
    {
        var ctx = Context;
        ctx.MakeCurrent();
        frameExceptions.Clear();
        if (ctx.App.QuitCompleted) return;
        var t = ctx.TimeState;
        var w = ctx.World;

        ctx.Phase = EnginePhase.Clock;
        t.BeginFrame(ctx.HostClock.RealSeconds);

        ctx.Phase = EnginePhase.Platform;
        Platform.PollEvents(ctx);
        ctx.App.ProcessEvents();
        if (ctx.App.QuitCompleted) { ctx.Phase = EnginePhase.Idle; return; }

        ctx.Phase = EnginePhase.Input;
        ctx.Input.BeginFrame();
        Platform.PollInput(ctx);
        ctx.Input.EndPoll();
        ctx.Render.RoutePointer();

        ctx.Phase = EnginePhase.Results;
        ctx.Http.Pump();
        ctx.Services.Pump();

        ctx.Phase = EnginePhase.Loads;
        ctx.SceneManager.ProcessDue();

        ctx.Phase = EnginePhase.Physics;
        RunPhysicsSteps(ctx);

        ctx.Phase = EnginePhase.Frame;
        w.RunFirstFrames();
        w.RunPhase(w.FrameList, WorldState.CallbackKind.Frame);

        ctx.Phase = EnginePhase.DelayedCalls;
        ctx.DelayedCalls.RunDue();

        ctx.Phase = EnginePhase.Sequences;
        ctx.Sequences.RunFramePoint();

        ctx.Phase = EnginePhase.Animation;
        ctx.Tweens.Step(t.Delta);
        ctx.Clips.Step(t.Delta);
        ctx.Particles.Step(t.Delta);

        ctx.Phase = EnginePhase.AfterFrame;
        w.RunFirstFrames();
        w.RunPhase(w.AfterFrameList, WorldState.CallbackKind.AfterFrame);
        // The immediate-mode GUI pass follows the canvases' layout, so its labels can sit over them.
        ctx.Gui.BeginPass();
        w.RunPhase(w.GuiList, WorldState.CallbackKind.Gui);

        ctx.Phase = EnginePhase.Destroy;
        w.ProcessDestroys();

        ctx.Phase = EnginePhase.Render;
        // A scene loaded in this frame is first drawn in the next, after its first after-frame pass has laid it out.
        if (!ctx.SceneManager.LoadedThisFrame)
        {
            ctx.Render.BeginFrame();
            Platform.Render(ctx);
        }

        ctx.Phase = EnginePhase.EndOfFrame;
        ctx.Sequences.RunEndOfFramePoint();

        ctx.Phase = EnginePhase.Present;
        ctx.Audio.Advance(t.RealDelta);
        Platform.Present(ctx);
        ctx.Phase = EnginePhase.Idle;
    }

    private static void RunPhysicsSteps(EngineContext ctx)
    {
        var t = ctx.TimeState;
        var w = ctx.World;
        t.Accumulator += t.Delta;
        float frameDelta = t.Delta;
        while (t.Accumulator + 1e-7 >= t.PhysicsStep && t.PhysicsStep > 0f)
        {
            float step = t.PhysicsStep;
            t.Accumulator -= step;
            t.InPhysicsStep = true;
            t.Delta = step;
            t.PhysicsTime += step;
            w.RunFirstFrames();
            w.RunPhase(w.PhysicsStepList, WorldState.CallbackKind.PhysicsStep);
            ctx.Physics.Simulate(step);
            ctx.Physics.DispatchEvents();
            ctx.Physics2D.Simulate(step);
            t.InPhysicsStep = false;
            t.Delta = frameDelta;
            ctx.Sequences.RunPhysicsPoint();
            frameDelta = t.UnscaledDelta * t.Scale;
        }
        if (t.Accumulator < 0) t.Accumulator = 0;
        t.Delta = t.UnscaledDelta * t.Scale;
    }

    /// <summary>Runs the quit sequence now (pause unless paused, quit, destroy all, flush the stores).</summary>
    public void Quit()
    {
        Context.MakeCurrent();
        Context.App.RunQuit();
    }

    public void Dispose()
    {
        if (!Context.App.QuitCompleted) Quit();
        Context.Dispose();
    }
}
