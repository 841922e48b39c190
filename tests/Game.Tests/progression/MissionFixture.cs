using Torvan.Tests.Data;

namespace Torvan.Tests.Progression;

/// <summary>
/// The mission manager on the headless host over one data folder: a "GameplayManagers" object with the
/// environment and the missions, the achievements beside it. A restart is a new instance over the same folder.
/// </summary>
public sealed class MissionGame : IDisposable
{
    public const string SceneName = "missions-test";
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    static MissionGame()
    {
        Scenes.Register(SceneName, b =>
        {
            b.CreateObject("TorvanAchievements").AddComponent<TorvanAchievements>();
            b.CreateObject("TorvanConsumableBonusManager").AddComponent<TorvanConsumableBonusManager>();
            var gm = b.CreateObject("GameplayManagers");
            gm.Tag = TorvanGameplay.GameplayManagersTag;
            gm.AddComponent<TorvanEnvironment>();
            gm.AddComponent<TorvanSingleRunMissions>();
        });
    }

    public MissionGame(string? dataDir = null, EngineSettings? settings = null, int seed = 7)
    {
        DataDir = dataDir ?? DataGame.NewDataDir();
        Host = new HeadlessHost(settings, DataDir);
        Host.Context.MakeCurrent();
        ServiceLinks.Clear();
        Rng.Shared.Reseed(seed);
        Scenes.Load(SceneName);
        Host.Step(2);
    }

    public TorvanSingleRunMissions Missions => TorvanSingleRunMissions.Instance!;
    public TorvanEnvironment Environment => World.FindByTag(TorvanGameplay.GameplayManagersTag)!.GetComponent<TorvanEnvironment>()!;

    public TorvanSingleRunMissions.DriverMission Mission(string id) =>
        Missions.missions.Concat(Missions.firstTimeMissions).First(m => m.id == id);

    /// <summary>Starts counting as a fresh run does, in the location of that slot.</summary>
    public void StartRun(int slot = 0)
    {
        Environment.currentEnvironment = TorvanGameplay.EnvironmentFromIdx(slot);
        World.FindByTag(TorvanGameplay.GameplayManagersTag)!.Send(GameplayMessages.OnInitGameplayTime);
    }

    /// <summary>Puts a mission into a slot as a refill would.</summary>
    public void Place(int slot, string id)
    {
        var old = Missions.activeMissions[slot];
        if (old != null) old.Active = -1;
        var m = Mission(id);
        m.Active = slot;
        Missions.activeMissions[slot] = m;
        EncryptedPlayerPrefs.SetString("actm_id_" + slot, id);
    }

    /// <summary>Passes the slot's mission by its own events, as a run would.</summary>
    public void Pass(int slot)
    {
        var m = Missions.activeMissions[slot]!;
        StartRun(slot);
        Missions.DoMissionEvent(m.type, m.checkCounter);
    }

    public void Flush() => EncryptedPlayerPrefs.Save();

    /// <summary>A copy of the data folder as a crash now would leave it on disk.</summary>
    public static string Snapshot(string dataDir)
    {
        string copy = DataGame.NewDataDir();
        foreach (string f in Directory.GetFiles(dataDir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }

    /// <summary>Runs the action while every write of the preferences file fails.</summary>
    public static void WithFailingStore(Action action)
    {
        Files.FaultBeforeReplace = p => p.EndsWith(PrefsStore.FileName, StringComparison.Ordinal);
        try { action(); }
        finally { Files.FaultBeforeReplace = null; }
    }

    public void Dispose()
    {
        ServiceLinks.Clear();
        Host.Dispose();
    }
}
