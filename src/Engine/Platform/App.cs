namespace Engine;

public enum RuntimePlatform { LinuxDesktop, WindowsDesktop, MacDesktop, Headless }

/// <summary>Application facts, events and URLs.</summary>
public static class App
{
    private static AppState S => EngineContext.Current.App;
    private static EngineSettings Settings => EngineContext.Current.Settings;

    /// <summary>Asks for the quit sequence; it runs at the next platform-event point.</summary>
    public static void Quit() => S.Enqueue(AppEvent.Quit);

    /// <summary>True: the loop keeps running without focus.</summary>
    public static bool RunInBackground { get; set; } = true;
    public static RuntimePlatform Platform => EngineContext.Current.Settings.GetBool("Headless", false) ? RuntimePlatform.Headless :
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop : OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop : RuntimePlatform.LinuxDesktop;
    public static bool IsEditor => false;
    public static bool IsPaused => S.Paused;
    public static bool IsFocused => S.Focused;

    /// <summary>Two-letter device language.</summary>
    public static string Language => Settings.Get("Language", "en");
    public static string Version => Settings.Get("Version", "1.0");
    public static string Identifier => Settings.Get("Identifier", "com.torvan.highway");
    public static string ProductName => Settings.Get("ProductName", "Torvan");
    public static string OperatingSystemName => Settings.Get("OperatingSystem", System.Runtime.InteropServices.RuntimeInformation.OSDescription);
    public static string DeviceId => "";
    public static float SleepTimeout { get; set; }

    /// <summary>The per-user data folder (overridden by DataDir).</summary>
    public static string PersistentDataPath => S.PersistentDataPath;
    /// <summary>The read-only install data folder.</summary>
    public static string DataPath => AppContext.BaseDirectory;

    /// <summary>True exactly when the settings name a network host.</summary>
    public static bool InternetReachable =>
        !string.IsNullOrWhiteSpace(Settings["ConfigHost"]) || !string.IsNullOrWhiteSpace(Settings["AllowedHosts"]);

    /// <summary>Opens http(s) in the browser only when allowed by the openBrowser setting; otherwise journals it.</summary>
    public static bool OpenUrl(string url) => S.OpenUrl(url);

    public static IReadOnlyList<string> OpenedUrls => S.OpenedUrls;
}

public enum AppEvent { FocusLost, FocusGained, Minimised, Restored, Quit }

/// <summary>Application state: focus, pause, quit; the queue of window events.</summary>
public sealed class AppState
{
    private readonly EngineContext ctx;
    private readonly List<AppEvent> queue = new();
    internal readonly List<string> OpenedUrls = new();
    private readonly List<Action> flushers = new();

    public bool Paused { get; private set; }
    public bool Focused { get; private set; } = true;
    public bool QuitCompleted { get; private set; }
    public string PersistentDataPath { get; set; }

    /// <summary>Set by the host when the browser may be opened for a URL.</summary>
    public Action<string>? BrowserOpener { get; set; }

    internal AppState(EngineContext ctx)
    {
        this.ctx = ctx;
        PersistentDataPath = ctx.Settings["DataDir"] ?? DefaultDataPath();
    }

    /// <summary>The per-user application-data folder of the product (used when no DataDir is set).</summary>
    public static string DefaultDataPath()
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
        return Path.Combine(baseDir, "Torvan");
    }

    /// <summary>Registers a store to be flushed on pause and quit.</summary>
    public void AddFlusher(Action flush) => flushers.Add(flush);

    public void Enqueue(AppEvent e) => queue.Add(e);

    /// <summary>True when a quit is queued and will run at the next platform-event point.</summary>
    public bool QuitRequested => queue.Contains(AppEvent.Quit);

    /// <summary>Phase 2: maps window events to the app callbacks.</summary>
    internal void ProcessEvents()
    {
        if (queue.Count == 0) return;
        var events = queue.ToArray();
        queue.Clear();
        foreach (var e in events)
        {
            if (QuitCompleted) return;
            switch (e)
            {
                case AppEvent.FocusLost: SetFocus(false); break;
                case AppEvent.FocusGained: SetFocus(true); break;
                case AppEvent.Minimised:
                    SetFocus(false);
                    SetPause(true);
                    break;
                case AppEvent.Restored:
                    SetPause(false);
                    SetFocus(true);
                    break;
                case AppEvent.Quit: RunQuit(); break;
            }
        }
    }

    private void SetFocus(bool focused)
    {
        if (Focused == focused) return;
        Focused = focused;
        ctx.World.ForEachBehaviourOnActive(i => i.HasAppFocus, b => b.OnAppFocus(focused));
    }

    private void SetPause(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        ctx.World.ForEachBehaviourOnActive(i => i.HasAppPause, b => b.OnAppPause(paused));
        if (paused) Flush();
    }

    internal void RunQuit()
    {
        if (QuitCompleted) return;
        if (!Paused) SetPause(true);
        ctx.World.ForEachBehaviourOnActive(i => i.HasAppQuit, b => b.OnAppQuit());
        ctx.World.DestroyAll();
        Flush();
        QuitCompleted = true;
    }

    private void Flush()
    {
        try { ctx.Prefs.Save(); } catch (Exception e) { Log.Exception(e, "saving preferences"); }
        foreach (var f in flushers)
        {
            try { f(); } catch (Exception e) { Log.Exception(e, "flushing a store"); }
        }
    }

    internal bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { Log.Warn("OpenUrl refused: not a URL"); return false; }
        switch (uri.Scheme)
        {
            case "http":
            case "https":
                OpenedUrls.Add(url);
                if (ctx.Settings.GetBool("openBrowser", false) && BrowserOpener is not null) BrowserOpener(url);
                else Log.Info("OpenUrl (journalled): " + url);
                return true;
            case "market":
                OpenedUrls.Add(url);
                Log.Info("OpenUrl (journalled): " + url);
                return true;
            default:
                Log.Warn("OpenUrl refused scheme: " + uri.Scheme);
                return false;
        }
    }
}
