using System.Globalization;
using Engine.RaylibHost;
using Torvan.Content;

namespace Torvan.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        Run(args, Console.Out, Console.Error, AppContext.BaseDirectory);

    /// <summary>
    /// One launch: reads settings.json in <paramref name="baseDir"/> and the options, starts the chosen host on
    /// the first scene and runs until an orderly quit. Returns the exit code; a failure writes one line to
    /// <paramref name="stderr"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, string baseDir)
    {
        StartupTrace.Mark("main");
        if (!CommandLine.TryReadSettingsFile(Path.Combine(baseDir, "settings.json"), out var fileSettings, out string? fileError))
            return Fail(stderr, CommandLine.ExitBadOptions, fileError!);

        string language = CommandLine.DefaultLanguage(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName, Environment.GetEnvironmentVariable);
        var parsed = CommandLine.Parse(args, fileSettings, language, ClockSeed);
        if (!parsed.Ok) return Fail(stderr, CommandLine.ExitBadOptions, parsed.Error!);
        var options = parsed.Options!;
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return CommandLine.ExitOk;
        }

        StartupTrace.Mark("options read");
        ContentRegistry.RegisterAll();
        // The shipped font is rasterised on the CPU, so both hosts measure text the same way.
        BuiltinFont.Install(new RaylibFontSource());
        // The window decodes pictures with its library; the headless host with the engine's own PNG reader.
        Texture2D.Decoder = options.Headless ? new PngDecoder() : new RaylibImageDecoder();
        string scene = options.Scene ?? ContentRegistry.FirstScene;
        if (!Scenes.IsRegistered(scene))
            return Fail(stderr, CommandLine.ExitBadOptions,
                $"unknown scene '{scene}' (registered: {string.Join(", ", Scenes.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal))})");

        if (!Torvan.Content.CircuitRaceSettings.TryValidate(key => options.Settings[key], out string circuitError))
            return Fail(stderr, CommandLine.ExitBadOptions, circuitError);

        InputScript? input = null;
        if (options.Input is string inputPath && !InputScript.TryLoad(inputPath, out input, out string inputError))
            return Fail(stderr, CommandLine.ExitBadOptions, inputError);

        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDir ?? AppState.DefaultDataPath());
            Directory.CreateDirectory(dataDir);
            ProbeWritable(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(stderr, CommandLine.ExitStartFailed, $"the data folder cannot be used: {e.Message}");
        }
        options.Settings["DataDir"] = dataDir;

        try
        {
            return options.Headless ? RunHeadless(options, scene, dataDir, input) : RunWindow(options, scene, dataDir, stderr, input);
        }
        catch (Exception e)
        {
            try { Log.Exception(e, "the main loop"); } catch (Exception) { }
            return Fail(stderr, CommandLine.ExitFailed, "stopped by an unexpected error: " + e.Message);
        }
    }

    /// <summary>
    /// Creates and removes a small file, so that a folder that exists but cannot be written stops the start
    /// instead of losing every save at quit.
    /// </summary>
    private static void ProbeWritable(string dataDir)
    {
        string probe = Path.Combine(dataDir, ".write-probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        if (File.Exists(probe)) File.Delete(probe);
    }

    private static int RunHeadless(LaunchOptions options, string scene, string dataDir, InputScript? input)
    {
        using var stop = new StopSignal();
        using var headless = new HeadlessHost(options.Settings, dataDir) { FailOnCallbackException = false };
        var ctx = headless.Context;
        ctx.MakeCurrent();
        StartLog(ctx, options, dataDir, "headless");
        LoadHostPageScript(ctx);
        if (input is not null) ctx.Input.Scripted = input.ApplyInput;
        Scenes.Load(scene);
        Action<string> scriptShot = file => Log.Info("Input script: no window to take shot " + file + " from");
        Action scriptQuit = headless.Close;
        while (!headless.Host.QuitCompleted)
        {
            if ((options.Frames is int n && ctx.TimeState.FrameCount >= n) || stop.Take()) headless.Close();
            input?.BeforeFrame(scriptShot, scriptQuit);
            headless.Step();
        }
        Log.Info("Quit at frame " + ctx.TimeState.FrameCount.ToString(CultureInfo.InvariantCulture));
        return CommandLine.ExitOk;
    }

    private static int RunWindow(LaunchOptions options, string scene, string dataDir, TextWriter stderr, InputScript? input)
    {
        var ctx = new EngineContext(options.Settings, new SystemClock(DeviceClockOffset.Of(options.Settings)));
        ctx.MakeCurrent();
        StartLog(ctx, options, dataDir, "window");
        // The default font is rasterised on the CPU while the window opens, so the first frame need not wait for it.
        _ = Task.Run(() => Font.Default);
        var window = RaylibHost.TryOpen(ctx, options.Screenshot, out string error);
        if (window is null)
        {
            Log.Error("Start failed: " + error);
            ctx.Dispose();
            return Fail(stderr, CommandLine.ExitStartFailed, "cannot start: " + error);
        }

        bool screenshotMissing;
        using var stop = new StopSignal();
        using (window)
        using (var renderer = new RaylibRenderer())
        using (var host = new EngineHost(ctx, window))
        {
            ctx.App.BrowserOpener = RaylibHost.OpenInBrowser;
            ctx.Services.RegisterDesktopSubstitutes(dataDir);
            window.FrameRenderer = renderer.Render;
            renderer.Attach(ctx);
            LoadHostPageScript(ctx);
            if (input is not null) ctx.Input.Scripted = input.ApplyInput;
            Scenes.Load(scene);
            StartupTrace.Mark("scene requested");
            bool scriptQuits = false;
            Action<string> scriptShot = window.CaptureNextFrame;
            Action scriptQuit = () => scriptQuits = true;
            while (!host.QuitCompleted)
            {
                if (options.Frames is int n)
                {
                    long next = ctx.TimeState.FrameCount + 1;
                    if (next == n) window.CaptureThisFrame();
                    else if (next > n) ctx.App.Enqueue(AppEvent.Quit); // the same path as the close button
                }
                // A stop request, or the script's quit, draws one more frame (the screenshot's) and quits at the next.
                input?.BeforeFrame(scriptShot, scriptQuit);
                bool stopping = stop.Take() || scriptQuits;
                if (stopping) window.CaptureThisFrame();
                host.RunFrame();
                if (stopping) ctx.App.Enqueue(AppEvent.Quit);
            }
            Log.Info("Quit at frame " + ctx.TimeState.FrameCount.ToString(CultureInfo.InvariantCulture));
            window.WriteFrameTimes();
            screenshotMissing = options.Screenshot is not null && !window.ScreenshotWritten;
        }
        if (screenshotMissing)
            return Fail(stderr, CommandLine.ExitStartFailed, "the screenshot could not be written to " + Path.GetFullPath(options.Screenshot!));
        return CommandLine.ExitOk;
    }

    /// <summary>
    /// With the check setting HostPageScript, a scripted page stands in for a hosting web page from the start.
    /// A bad script is one line and no page.
    /// </summary>
    private static void LoadHostPageScript(EngineContext ctx)
    {
        if (ctx.Settings["HostPageScript"] is not { Length: > 0 } path) return;
        var page = ctx.Services.Substitutes?.HostPage;
        if (page is null) return;
        if (HostPageScript.TryLoad(path, out var script, out string error)) page.Script = script;
        else Log.Warn("Host page script: " + error);
    }

    private static void StartLog(EngineContext ctx, LaunchOptions options, string dataDir, string hostName)
    {
        ctx.LogState.EchoToConsole = options.Settings.GetBool("LogToConsole", false);
        ctx.LogState.OpenFile(dataDir);
        Log.Info($"{ctx.Settings.Get("ProductName", "Torvan")} {ctx.Settings.Get("Version", "1.0")} on the {hostName} host; " +
                 $"seed {options.Seed.ToString(CultureInfo.InvariantCulture)}, language {options.Language}, data {dataDir}");
        foreach (string check in CheckSettings)
            if (ctx.Settings[check] is { Length: > 0 } value) Log.Info("Check setting: " + check + "=" + value);
        if (DeviceClockOffset.TryRead(ctx.Settings, out double hours, out string clockError))
            Log.Info("Check setting: " + DeviceClockOffset.Setting + "=" + hours.ToString(CultureInfo.InvariantCulture));
        else if (clockError.Length > 0) Log.Warn(clockError);
    }

    /// <summary>
    /// Ctrl+C and termination requests become an orderly quit: the signal only sets a flag, and the main
    /// loop queues the quit at its next frame.
    /// </summary>
    private sealed class StopSignal : IDisposable
    {
        private int requested;
        private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> registrations = new();

        public StopSignal()
        {
            foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM })
            {
                try
                {
                    registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, c =>
                    {
                        c.Cancel = true;
                        Interlocked.Exchange(ref requested, 1);
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }
        }

        /// <summary>True once after a stop request.</summary>
        public bool Take() => Interlocked.Exchange(ref requested, 0) == 1;

        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }

    /// <summary>Settings that only checks use; each one set is named in the log.</summary>
    private static readonly string[] CheckSettings = { RaylibHost.UncappedFramesSetting, RaylibHost.FrameTimesSetting, "HostPageScript", "PortalTrace", "RunTimeOut", "ForceMission", "StartExperience", "SaveMeOffer", "ForceSkipMission", "ForceLevelUp",
        Torvan.Content.CircuitRaceSettings.Laps, Torvan.Content.CircuitRaceSettings.FollowCar, Torvan.Content.CircuitRaceSettings.QuitAtEnd };

    private static int ClockSeed()
    {
        long t = DateTime.UtcNow.Ticks;
        return unchecked((int)t ^ (int)(t >> 32));
    }

    private static int Fail(TextWriter stderr, int code, string message)
    {
        stderr.WriteLine("Torvan: " + message);
        return code;
    }
}
