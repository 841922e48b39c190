namespace Engine;

/// <summary>
/// The host for tests and tools: fixed 1/60 s frames as fast as possible, scripted clocks, input and events,
/// no window and no audio device.
/// </summary>
public sealed class HeadlessHost : IHostPlatform, IFrameReader, IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    public EngineHost Host { get; }
    public EngineContext Context => Host.Context;
    public ManualClock Clock { get; }
    private double? nextFrameTime;
    private readonly bool ownsDataDir;
    private readonly List<Action<InputState>> inputScript = new();
    private readonly Dictionary<long, List<Action<HeadlessHost>>> atFrame = new();

    /// <summary>When true (default) an exception thrown by game code fails the frame that saw it.</summary>
    public bool FailOnCallbackException { get; set; } = true;

    public int ScreenWidth { get; set; } = 960;
    public int ScreenHeight { get; set; } = 640;

    public HeadlessHost(EngineSettings? settings = null, string? dataDir = null)
    {
        settings ??= new EngineSettings();
        settings["Headless"] = "true";
        if (dataDir is not null) settings["DataDir"] = dataDir;
        else if (settings["DataDir"] is null)
        {
            settings["DataDir"] = Path.Combine(Path.GetTempPath(), "torvan-headless-" + Guid.NewGuid().ToString("N"));
            ownsDataDir = true;
        }
        Clock = new ManualClock();
        Clock.UtcNow += DeviceClockOffset.Of(settings);
        var ctx = new EngineContext(settings, Clock);
        Host = new EngineHost(ctx, this);
        ctx.Render.SetScreenSize(ScreenWidth, ScreenHeight);
        ctx.Services.RegisterHeadlessSubstitutes();
        ctx.FrameReader = this;
    }

    private Color32[]? fakeFrame;
    private int fakeWidth, fakeHeight;

    /// <summary>
    /// What a read-back of the frame gives, bottom row first, screen-sized. Unless set, a pattern: red rises
    /// left to right, green bottom to top, blue 64 or 192 in 32-pixel checks.
    /// </summary>
    public Color32[] FakeFrame
    {
        get
        {
            if (fakeFrame is null || fakeWidth != ScreenWidth || fakeHeight != ScreenHeight)
            {
                fakeWidth = ScreenWidth; fakeHeight = ScreenHeight;
                fakeFrame = Pattern(fakeWidth, fakeHeight);
            }
            return fakeFrame;
        }
        set
        {
            fakeFrame = value;
            fakeWidth = ScreenWidth; fakeHeight = ScreenHeight;
        }
    }

    private static Color32[] Pattern(int w, int h)
    {
        var p = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                p[y * w + x] = new Color32((byte)(255 * x / Math.Max(1, w - 1)), (byte)(255 * y / Math.Max(1, h - 1)),
                    (byte)((((x >> 5) + (y >> 5)) & 1) == 0 ? 64 : 192), 255);
        return p;
    }

    bool IFrameReader.TryRead(int x, int y, int width, int height, Span<Color32> bottomRowFirst)
    {
        var frame = FakeFrame;
        if (frame.Length != ScreenWidth * ScreenHeight || x < 0 || y < 0 || x + width > ScreenWidth || y + height > ScreenHeight) return false;
        for (int row = 0; row < height; row++)
            frame.AsSpan((y + row) * ScreenWidth + x, width).CopyTo(bottomRowFirst.Slice(row * width, width));
        return true;
    }

    /// <summary>Makes the next frame last <paramref name="seconds"/> of real time instead of 1/60 s.</summary>
    public void SetNextFrameTime(double seconds) => nextFrameTime = seconds;

    /// <summary>Runs an action at the start of a given frame's input poll.</summary>
    public void At(long frame, Action<HeadlessHost> action)
    {
        if (!atFrame.TryGetValue(frame, out var l)) atFrame[frame] = l = new List<Action<HeadlessHost>>();
        l.Add(action);
    }

    /// <summary>Sets input for the next frame only.</summary>
    public void NextInput(Action<InputState> script) => inputScript.Add(script);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Host.QuitCompleted; i++) StepOne();
    }

    /// <summary>Runs frames until <paramref name="predicate"/> holds; false when <paramref name="maxFrames"/> ran out.</summary>
    public bool RunUntil(Func<bool> predicate, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (predicate()) return true;
            if (Host.QuitCompleted) return false;
            StepOne();
        }
        return predicate();
    }

    private void StepOne()
    {
        Clock.Advance(nextFrameTime ?? FrameSeconds);
        nextFrameTime = null;
        Host.RunFrame();
        if (FailOnCallbackException && Host.FrameExceptions.Count > 0)
            throw new AggregateException("Game code threw during frame " + Context.TimeState.FrameCount, Host.FrameExceptions);
    }

    // ---- scripted platform events ----
    public void Pause() => Context.App.Enqueue(AppEvent.Minimised);
    public void Resume() => Context.App.Enqueue(AppEvent.Restored);
    public void LoseFocus() => Context.App.Enqueue(AppEvent.FocusLost);
    public void GainFocus() => Context.App.Enqueue(AppEvent.FocusGained);
    public void Close() => Context.App.Enqueue(AppEvent.Quit);

    /// <summary>Paused for a while: pause, advance the device clocks, resume (each taking effect at the next frame).</summary>
    public void PauseFor(TimeSpan span)
    {
        Pause();
        Step();
        Clock.AdvanceWhilePaused(span.TotalSeconds);
        Resume();
        Step();
    }

    // ---- keys and pointer ----
    private readonly HashSet<Key> heldKeys = new();
    public void KeyDown(Key k) => heldKeys.Add(k);
    public void KeyUp(Key k) => heldKeys.Remove(k);
    public void PressKey(Key k) { KeyDown(k); Step(); KeyUp(k); }
    public Vec2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }

    void IHostPlatform.PollEvents(EngineContext ctx)
    {
        if (atFrame.Remove(ctx.TimeState.FrameCount, out var actions)) foreach (var a in actions) a(this);
        ctx.Render.SetScreenSize(ScreenWidth, ScreenHeight);
    }

    void IHostPlatform.PollInput(EngineContext ctx)
    {
        var input = ctx.Input;
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, heldKeys.Contains(k));
        input.RawPointer = PointerPosition;
        input.RawPointerHeld = PointerHeld;
        foreach (var s in inputScript) s(input);
        inputScript.Clear();
    }

    /// <summary>Called in the draw phase of every drawn frame, as the window host calls its renderer; null for none.</summary>
    public Action<EngineContext>? FrameRenderer { get; set; }

    void IHostPlatform.Render(EngineContext ctx)
    {
        CameraChain.RunHeadless(ctx);
        FrameRenderer?.Invoke(ctx);
    }
    void IHostPlatform.Present(EngineContext ctx) { }

    public void Dispose()
    {
        string dir = Context.App.PersistentDataPath;
        Host.Dispose();
        if (!ownsDataDir) return;
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
