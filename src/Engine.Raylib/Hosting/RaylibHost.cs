using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// The desktop host: one resizable window, keyboard and mouse polling, the mixer fed into one audio stream,
/// and screenshots of the drawn frame. Drawing itself is delegated to <see cref="FrameRenderer"/>.
/// </summary>
public sealed unsafe class RaylibHost : IHostPlatform, IFrameReader, IDisposable
{
    public const int DesignWidth = 960, DesignHeight = 640;
    /// <summary>The smallest window the game's pages are laid out for; the window does not shrink below it.</summary>
    public const int MinimumWidth = 640, MinimumHeight = 400;
    public const int SampleRate = 44100;

    /// <summary>Draws the engine's frame between the host's begin and end of drawing; null draws a placeholder.</summary>
    public Action<EngineContext>? FrameRenderer { get; set; }

    /// <summary>Where the last drawn frame is written as PNG before quitting; null for none.</summary>
    public string? ScreenshotPath { get; }
    /// <summary>True once the screenshot file has been written.</summary>
    public bool ScreenshotWritten { get; private set; }

    public bool AudioOpen => audioOpen;

    /// <summary>Setting: "true" runs frames one after the other without waiting for the frame rate's time.</summary>
    public const string UncappedFramesSetting = "UncappedFrames";
    /// <summary>Setting: a file that gets each presented frame's durations at quit (see <see cref="Engine.FrameTimes"/>).</summary>
    public const string FrameTimesSetting = "FrameTimes";

    /// <summary>Longest sleep between two input polls while a frame waits for its time.</summary>
    public const double PollSliceSeconds = 0.001;

    private readonly WindowEventTracker windowEvents = new();
    private readonly InputLatch inputLatch = new(DesktopInput.KeyTable.Length);
    private readonly CloseRequestLatch closeRequest = new();
    private long nextFrameTicks;
    private Action<AppEvent>? enqueueEvent; // cached so the per-frame poll does not allocate
    private readonly int audioFrames;
    private float[] audioBuffer = Array.Empty<float>();
    private AudioStream stream;
    private bool audioOpen;
    private bool windowOpen;
    private bool drawing;
    private bool captureRequested;
    private int targetFps;
    private int lastPixelWidth = DesignWidth, lastPixelHeight = DesignHeight;
    private IntPtr placeholderText;
    // The window benchmark's settings: frames as fast as they go, and each frame's durations kept for a file.
    private bool uncapped;
    private FrameTimes? frameTimes;
    private string? frameTimesPath;

    private RaylibHost(string? screenshotPath, int audioFrames)
    {
        ScreenshotPath = screenshotPath is null ? null : Path.GetFullPath(screenshotPath);
        this.audioFrames = audioFrames;
        placeholderText = Marshal.StringToCoTaskMemUTF8("engine check");
    }

    /// <summary>
    /// Opens the window (and, when possible, the audio device) for an engine. Returns null with a reason when
    /// the window cannot be opened. A missing audio device is only logged.
    /// </summary>
    public static RaylibHost? TryOpen(EngineContext ctx, string? screenshotPath, out string error)
    {
        var host = new RaylibHost(screenshotPath, Math.Clamp(ctx.Settings.GetInt("AudioBufferFrames", 1024), 256, 16384));
        error = "";
        using var probe = DisplayProbe.Connect(out string reason);
        if (probe is null)
        {
            host.Dispose();
            error = "the window could not be opened: " + reason;
            return null;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            Raylib.InitWindow(DesignWidth, DesignHeight, ctx.Settings.Get("ProductName", "Torvan"));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            host.Dispose();
            error = "the window library could not be loaded: " + e.Message;
            return null;
        }
        if (!Raylib.IsWindowReady())
        {
            host.Dispose();
            error = "the window could not be opened (is a display available?)";
            return null;
        }
        host.windowOpen = true;
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, never a close request
        host.targetFps = ctx.TimeState.TargetFrameRate;
        host.uncapped = ctx.Settings.GetBool(UncappedFramesSetting, false);
        if (ctx.Settings[FrameTimesSetting] is { Length: > 0 } timesPath)
        {
            host.frameTimesPath = Path.GetFullPath(timesPath);
            host.frameTimes = new FrameTimes();
        }
        // The host paces frames itself, polling input while it waits (see WaitForNextFrame).
        Raylib.SetTargetFPS(0);
        ctx.Input.TouchSupported = false;
        StartupTrace.Mark("window created");
        host.OpenAudio(ctx);
        StartupTrace.Mark("sound probed");
        host.ReadScreenSize(ctx);
        ctx.FrameReader = host;
        return host;
    }

    private void OpenAudio(EngineContext ctx)
    {
        SoundLibraryQuiet.During(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warn("Audio device unavailable; the game runs silent");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(audioFrames);
        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warn("Audio stream could not be created; the game runs silent");
            Raylib.CloseAudioDevice();
            return;
        }
        audioBuffer = new float[audioFrames * 2];
        audioOpen = true;
        ctx.Audio.OutputAttached = true;
        FeedAudio(ctx);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Asks for the frame being run to be written as the screenshot (the runner's last frame).</summary>
    public void CaptureThisFrame() => captureRequested = true;

    // A screenshot asked for during the run (an input script's shot), written when the next frame is presented.
    private string? extraShotPath;

    /// <summary>Writes the next drawn frame to <paramref name="path"/> as PNG (besides the quit screenshot).</summary>
    public void CaptureNextFrame(string path) => extraShotPath = Path.GetFullPath(path);

    /// <summary>
    /// The size a window of <paramref name="width"/> by <paramref name="height"/> must grow to, so that it keeps the
    /// minimum size even where no window manager holds it there; false when it is large enough (or has no size,
    /// as while minimised).
    /// </summary>
    public static bool TryGrowToMinimum(int width, int height, out int grownWidth, out int grownHeight)
    {
        grownWidth = Math.Max(width, MinimumWidth);
        grownHeight = Math.Max(height, MinimumHeight);
        return width > 0 && height > 0 && (grownWidth != width || grownHeight != height);
    }

    // The last growth asked for, from a too small size to the minimum: each too small size is grown once, so a
    // window manager that refuses is not asked again every frame.
    private (int Width, int Height) grownFrom, grownTo;

    private void KeepMinimumSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (Raylib.IsWindowMinimized()) return;
        if (!TryGrowToMinimum(w, h, out int grownWidth, out int grownHeight))
        {
            if ((w, h) != grownTo) grownFrom = default; // resized by the player since: a later shrink is grown again
            return;
        }
        if (grownFrom == (w, h)) return;
        grownFrom = (w, h);
        grownTo = (grownWidth, grownHeight);
        Raylib.SetWindowSize(grownWidth, grownHeight);
    }

    private void ReadScreenSize(EngineContext ctx)
    {
        KeepMinimumSize();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0) { lastPixelWidth = w; lastPixelHeight = h; } // keep the last size while minimised
        ctx.Render.SetScreenSize(lastPixelWidth, lastPixelHeight);
    }

    void IHostPlatform.PollEvents(EngineContext ctx)
    {
        closeRequest.Sample(Raylib.WindowShouldClose());
        var close = closeRequest.NextFrame();
        if (close == CloseRequestLatch.Step.Noticed)
        {
            captureRequested = true;
            Log.Info("Window: close requested");
        }
        enqueueEvent ??= ctx.App.Enqueue;
        windowEvents.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), close == CloseRequestLatch.Step.Quit, enqueueEvent);
        ReadScreenSize(ctx);
        targetFps = ctx.TimeState.TargetFrameRate;
    }

    void IHostPlatform.PollInput(EngineContext ctx)
    {
        Raylib.PollInputEvents();
        SampleInput();
        inputLatch.Deliver(ctx.Input, DesktopInput.EngineKeys);
    }

    /// <summary>Reads what the window's last poll left: the close flag, held keys, queued key presses, the pointer and the wheel.</summary>
    private void SampleInput()
    {
        closeRequest.Sample(Raylib.WindowShouldClose());
        var keys = DesktopInput.KeyTable;
        for (int i = 0; i < keys.Length; i++)
        {
            var (_, main, alt) = keys[i];
            inputLatch.SampleKey(i, Raylib.IsKeyDown(main) || (alt != KeyboardKey.Null && Raylib.IsKeyDown(alt)));
        }
        // The queue holds presses whose release came in the same poll, which the held state never shows.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            inputLatch.SampleKeyPressed(DesktopInput.KeyIndexOf(code));
        var m = Raylib.GetMousePosition();
        inputLatch.SamplePointer(
            DesktopInput.ToPointer(m.X, m.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), lastPixelWidth, lastPixelHeight),
            Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMove());
    }

    /// <summary>
    /// Waits for the next frame's time, polling input in slices of about a millisecond meanwhile, so that a click
    /// that starts and ends between two frames is still seen. A frame that ran late starts the schedule anew.
    /// </summary>
    private void WaitForNextFrame()
    {
        if (targetFps <= 0 || uncapped) return;
        long period = Stopwatch.Frequency / targetFps;
        long now = Stopwatch.GetTimestamp();
        if (nextFrameTicks == 0 || now - nextFrameTicks > period) nextFrameTicks = now;
        nextFrameTicks += period;
        long slice = (long)(Stopwatch.Frequency * PollSliceSeconds);
        while (true)
        {
            long left = nextFrameTicks - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (left > slice) Thread.Sleep(1);
            else Thread.Yield();
            Raylib.PollInputEvents();
            SampleInput();
        }
    }

    void IHostPlatform.Render(EngineContext ctx)
    {
        frameTimes?.BeginSubmit();
        Raylib.BeginDrawing();
        drawing = true;
        var renderer = FrameRenderer;
        if (renderer is null) DrawPlaceholder(ctx);
        else
        {
            try { renderer(ctx); }
            catch (Exception e) { Log.Once("frame-renderer-failed", "Frame renderer failed: " + e); }
        }
        frameTimes?.EndSubmit();
    }

    /// <summary>Writes the recorded frame durations to the file the setting named, if any.</summary>
    public void WriteFrameTimes()
    {
        if (frameTimes is not null && frameTimesPath is not null) frameTimes.WriteTo(frameTimesPath);
    }

    private void DrawPlaceholder(EngineContext ctx)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(28, 36, 52, 255));
        int w = ctx.Render.ScreenWidth, h = ctx.Render.ScreenHeight;
        Raylib.DrawRectangle(0, h * 2 / 3, w, h / 3, new Raylib_cs.Color(60, 64, 72, 255));
        Raylib.DrawText((sbyte*)placeholderText, 20, 20, 24, new Raylib_cs.Color(235, 235, 235, 255));
    }

    void IHostPlatform.Present(EngineContext ctx)
    {
        if (audioOpen) FeedAudio(ctx);
        if (drawing)
        {
            // The last drawn frame: the runner's final frame, the frame drawn after a close request, or the frame
            // in which the game asked to quit.
            if (ScreenshotPath is not null && (captureRequested || ctx.App.QuitRequested))
                WriteScreenshot();
            captureRequested = false;
            if (extraShotPath is not null)
            {
                WriteImage(extraShotPath);
                extraShotPath = null;
            }
            frameTimes?.BeginSwap();
            Raylib.EndDrawing(); // swaps and polls the window once
            frameTimes?.EndSwap(ctx.TimeState.FrameCount);
            drawing = false;
            StartupTrace.FirstFramePresented();
            SampleInput();
            // Only a frame that was shown waits for its time: the frame that loads a scene is not drawn.
            WaitForNextFrame();
        }
    }

    private void WriteScreenshot() => ScreenshotWritten = WriteImage(ScreenshotPath!);

    private static bool WriteImage(string path)
    {
        Rlgl.DrawRenderBatchActive(); // flush pending draws so the read-back holds the whole frame
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool written = Raylib.ExportImage(image, path);
            if (written) Log.Info("Screenshot written: " + path);
            else Log.Error("Screenshot could not be written: " + path);
            return written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshot could not be written: " + e.Message);
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }

    // The frame read back this frame (top row first), so several reads of one frame cost one transfer.
    private Color32[] readBack = Array.Empty<Color32>();
    private int readBackWidth, readBackHeight;
    private long readBackFrame = -1;

    bool IFrameReader.TryRead(int x, int y, int width, int height, Span<Color32> bottomRowFirst)
    {
        if (!drawing) return false;
        long frame = Engine.Time.FrameCount;
        if (readBackFrame != frame)
        {
            Rlgl.DrawRenderBatchActive(); // flush pending draws so the read-back holds the whole frame
            var image = Raylib.LoadImageFromScreen();
            try
            {
                readBackWidth = image.Width; readBackHeight = image.Height;
                if (readBack.Length != image.Width * image.Height) readBack = new Color32[image.Width * image.Height];
                var colors = Raylib.LoadImageColors(image);
                try
                {
                    for (int i = 0; i < readBack.Length; i++)
                        readBack[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, 255);
                }
                finally { Raylib.UnloadImageColors(colors); }
            }
            finally { Raylib.UnloadImage(image); }
            readBackFrame = frame;
        }
        if (x < 0 || y < 0 || x + width > readBackWidth || y + height > readBackHeight) return false;
        Graphics.FlipAndCrop(readBack, readBackWidth, readBackHeight, x, y, width, height, bottomRowFirst);
        return true;
    }

    private void FeedAudio(EngineContext ctx)
    {
        // Two sub-buffers at most are waiting; each refill takes one.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            int frames = Math.Clamp(ctx.Audio.Mix(audioBuffer), 0, audioFrames);
            if (frames < audioFrames) Array.Clear(audioBuffer, frames * 2, (audioFrames - frames) * 2);
            fixed (float* p = audioBuffer) Raylib.UpdateAudioStream(stream, p, audioFrames);
        }
    }

    /// <summary>Opens an http(s) address in the system browser, passing it as one argument with no shell.</summary>
    public static void OpenInBrowser(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https")) return;
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(uri.AbsoluteUri);
            }
            using var _ = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn("Browser could not be opened: " + e.Message);
        }
    }

    public void Dispose()
    {
        if (audioOpen)
        {
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
            audioOpen = false;
        }
        if (windowOpen)
        {
            Raylib.CloseWindow();
            windowOpen = false;
        }
        if (placeholderText != IntPtr.Zero) Marshal.FreeCoTaskMem(placeholderText);
        placeholderText = IntPtr.Zero;
    }
}
