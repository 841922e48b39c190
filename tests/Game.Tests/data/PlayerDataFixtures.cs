using System.Text.Json;

namespace Torvan.Tests.Data;

/// <summary>
/// A headless game over one data folder: the player-data services in a scene, optionally with the core object and
/// a "GameplayManagers" stand-in. A restart is a new instance over the same folder.
/// </summary>
public sealed class DataGame : IDisposable
{
    public const string SceneName = "playerdata-test";
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public ManualClock Clock => Host.Clock;

    [ThreadStatic] private static Options? building;

    public sealed class Options
    {
        public bool Services = true;
        public bool Core;
        public bool GameplayManagers;
        public Action<SceneBuilder>? Extra;
    }

    static DataGame()
    {
        Scenes.Register(SceneName, b =>
        {
            var o = building ?? new Options();
            if (o.Services)
            {
                b.CreateObject("DateTimeManager").AddComponent<DateTimeManager>();
                b.CreateObject("TorvanSessionsManager").AddComponent<TorvanSessionsManager>();
                b.CreateObject("TorvanCoinsService").AddComponent<TorvanCoinsService>();
                b.CreateObject("TorvanFuelManager").AddComponent<TorvanFuelManager>();
                b.CreateObject("TorvanNotificationManager").AddComponent<TorvanNotificationManager>();
                b.CreateObject("TorvanPlayTimeCounter").AddComponent<TorvanPlayTimeCounter>();
                b.CreateObject("TorvanNewsIntegration").AddComponent<TorvanNewsIntegration>();
                b.CreateObject("TorvanLogger").AddComponent<TorvanLogger>();
            }
            if (o.GameplayManagers)
            {
                var gm = b.CreateObject("GameplayManagers");
                gm.Tag = PlayerPersistentData.GameplayManagersTag;
                gm.AddComponent<TorvanEnvironment>();
                gm.AddComponent<StepRecorder>();
            }
            if (o.Core) b.CreateObject("TorvanCore").AddComponent<TorvanCore>();
            o.Extra?.Invoke(b);
        });
    }

    public DataGame(string? dataDir = null, Options? options = null, EngineSettings? settings = null, DateTime? deviceNow = null)
    {
        DataDir = dataDir ?? NewDataDir();
        Host = new HeadlessHost(settings, DataDir);
        Host.Context.MakeCurrent();
        ServiceLinks.Clear();
        if (deviceNow is { } now) Host.Clock.UtcNow = now;
        building = options ?? new Options();
        try
        {
            Scenes.Load(SceneName);
            Host.Step(); // the scene goes live: every creation callback runs
        }
        finally { building = null; }
    }

    public static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvan-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public TorvanSessionsManager Sessions => TorvanSessionsManager.Instance!;
    public TorvanFuelManager Fuel => TorvanFuelManager.Instance!;
    public DateTimeManager Clockm => DateTimeManager.Instance!;

    public void Step(int n = 1) => Host.Step(n);

    /// <summary>Frames for that many seconds of real time.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / HeadlessHost.FrameSeconds);
        Host.Step(frames);
    }

    /// <summary>The plain store file as JSON (after a flush).</summary>
    public JsonDocument ReadStoreFile() => JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, PrefsStore.FileName)));

    public void Dispose()
    {
        ServiceLinks.Clear();
        Host.Dispose();
    }

    /// <summary>Disposes and deletes the folder.</summary>
    public void DisposeAndDelete()
    {
        Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Records the profile's messages to the "GameplayManagers" object in a shared journal.</summary>
public class StepRecorder : Behaviour
{
    [ThreadStatic] public static List<string>? Journal;
    private void Load() => Journal?.Add("Load message");
    private void Save() => Journal?.Add("Save message");
}
