using Torvan.Content;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using PoolData = Torvan.TorvanObjectsPool.PoolData;
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Tests.Run;

/// <summary>
/// A headless road: the built-in configuration, "GameplayManagers" with the run controller, spawner, pool,
/// environment and obstacles, and a player car standing at z = 0 that tests move by hand.
/// </summary>
public sealed class RoadRig : IDisposable
{
    private static int sceneCounter;

    public HeadlessHost Host { get; }
    public SceneObject Managers { get; }
    public TorvanGameplay Gameplay { get; }
    public TorvanSpawnManager Spawner { get; }
    public TorvanObjectsPool Pool { get; }
    public TorvanEnvironment Environment { get; }
    public TrackObstaclesManager Obstacles { get; }
    public PlayerKinematics Player { get; }

    public RoadRig(Env env = Env.Europe, List<SpawnableObjectClass>? rules = null, List<PoolData>? basePools = null,
        string? configuration = null, Action<RoadRig>? beforeCreate = null)
    {
        Host = new HeadlessHost();
        Directory.CreateDirectory(Host.Context.App.PersistentDataPath);
        string name = "road_rig_" + Interlocked.Increment(ref sceneCounter);
        string config = configuration ?? BuiltInData.Configuration;
        Scenes.Register(name, b => MainScene.AddDataLoader(b).configuration = config);
        Scenes.Load(name);
        Host.Step();
        PlayerPersistentData.Instance.Load();

        // No body: the car stands where the test puts it, and its run distance is its z.
        var car = World.CreateObject("PlayerCar");
        car.Tag = "Player";
        Player = car.AddComponent<PlayerKinematics>();
        car.Send("OnStartRunning");

        Managers = World.CreateObject("GameplayManagers");
        Managers.Tag = "GameplayManagers";
        Managers.SetActive(false);
        Gameplay = Managers.AddComponent<TorvanGameplay>();
        Spawner = Managers.AddComponent<TorvanSpawnManager>();
        Pool = Managers.AddComponent<TorvanObjectsPool>();
        Environment = Managers.AddComponent<TorvanEnvironment>();
        Obstacles = Managers.AddComponent<TrackObstaclesManager>();
        Managers.AddComponent<TorvanTutorialManager>();
        Spawner.objectsToSpawn = rules ?? RoadContent.SpawnRules();
        Pool.poolList = basePools ?? RoadContent.BasePoolList();
        Spawner.player = Player;
        Environment.currentEnvironment = env;
        Environment.currentTrafficDirection = TorvanEnvironment.TrafficDirectionOf(env);
        beforeCreate?.Invoke(this);
        Managers.SetActive(true);
        Host.Step();
    }

    /// <summary>Fills the pools with the location's own list, as an environment load does.</summary>
    public void LoadLocation(Env env, List<PoolData>? extra = null)
    {
        Environment.currentEnvironment = env;
        Environment.currentTrafficDirection = TorvanEnvironment.TrafficDirectionOf(env);
        Pool.AddNewItems(extra ?? RoadContent.EnvironmentPoolList(env));
    }

    /// <summary>Starts the rules and the run as the run controller does.</summary>
    public void StartRun()
    {
        Managers.Send("OnStartGame");
        Managers.Send("RaceStarted", ReceiverRule.Optional);
        SetGameplay("gameplaystarted", true);
        SetGameplay("gameState", TorvanGameplay.GameplayStates.Racing);
        // Time enough that no test run times out.
        SetGameplay("gameplayTime", 1e9f);
    }

    /// <summary>Sets one of the run controller's own run flags, as its run states would.</summary>
    public void SetGameplay(string field, object value) =>
        typeof(TorvanGameplay).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(Gameplay, value);

    /// <summary>Puts the car at a run distance (z follows).</summary>
    public void DriveTo(float distance)
    {
        var p = Player.Transform.Position;
        Player.Transform.Position = new Vec3(p.X, 0f, distance);
        Player.distance = distance;   // the car model measures its run distance only while it drives itself
    }

    /// <summary>Drives in steps of <paramref name="step"/> metres, running the rules after each.</summary>
    public void DriveRules(float to, float step = 1f)
    {
        for (float d = Player.Distance + step; d <= to + 1e-3f; d += step)
        {
            DriveTo(d);
            Spawner.RunSpawnRules();
        }
    }

    public int Placed(ObjectType kind) => Spawner.opponents.Count(o => o && o.GetComponent<SpawnableObjectType>()?.type == kind);

    public IEnumerable<SceneObject> PlacedOf(ObjectType kind) => Spawner.opponents.Where(o => o && o.GetComponent<SpawnableObjectType>()?.type == kind);

    public static IEnumerable<string> LogLinesWith(string text) => Log.Lines.Where(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>A small template of a kind: a body and a root box; vehicles get their kinematics.</summary>
    public static SceneObject Template(string name, ObjectType kind, bool vehicle = false, bool body = true)
    {
        var t = Templates.Create(name);
        t.AddComponent<SpawnableObjectType>().type = kind;
        if (body)
        {
            var b = t.AddComponent<Body>();
            b.UseGravity = false;
        }
        t.AddComponent<BoxCollider>();
        if (vehicle) t.AddComponent<OpponentKinematics>();
        if (TorvanObjectsPool.IsABonus(kind)) t.AddComponent<BonusBehaviour>().bonusType = kind;
        return t;
    }

    public void Dispose() => Host.Dispose();
}
