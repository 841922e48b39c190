using BenchmarkDotNet.Attributes;
using Torvan.Content;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Bench;

/// <summary>A headless road with the shipped content: managers, pools filled for a location, a car at z = 0.</summary>
internal sealed class RoadBenchRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public TorvanSpawnManager Spawner { get; }
    public TorvanObjectsPool Pool { get; }
    public PlayerKinematics Player { get; }
    public Body Body { get; }
    public SceneObject Managers { get; }

    public RoadBenchRig(Env env)
    {
        Host.Context.MakeCurrent();
        Directory.CreateDirectory(Host.Context.App.PersistentDataPath);
        Scenes.Register("road_bench", b => MainScene.AddDataLoader(b));
        Scenes.Load("road_bench");
        Host.Step();
        PlayerPersistentData.Instance.Load();
        var car = World.CreateObject("PlayerCar");
        car.Tag = "Player";
        // A kinematic body that the rig moves: the car's run distance, which the spawn rules go by, follows it.
        Body = car.AddComponent<Body>();
        Body.IsKinematic = true;
        Body.UseGravity = false;
        Player = car.AddComponent<PlayerKinematics>();
        car.Send("OnStartRunning");

        Managers = World.CreateObject("GameplayManagers");
        Managers.Tag = "GameplayManagers";
        Managers.SetActive(false);
        var gameplay = Managers.AddComponent<TorvanGameplay>();
        Spawner = Managers.AddComponent<TorvanSpawnManager>();
        Pool = Managers.AddComponent<TorvanObjectsPool>();
        var environment = Managers.AddComponent<TorvanEnvironment>();
        Managers.AddComponent<TrackObstaclesManager>();
        Managers.AddComponent<TorvanTutorialManager>();
        RoadContent.ConfigureManagers(Spawner, Pool, environment);
        Spawner.player = Player;
        environment.currentEnvironment = env;
        environment.currentTrafficDirection = TorvanEnvironment.TrafficDirectionOf(env);
        Managers.SetActive(true);
        Host.Step();
        Pool.AddNewItems(RoadContent.EnvironmentPoolList(env));
        Managers.Send("OnStartGame");
        Managers.Send("RaceStarted", ReceiverRule.Optional);
        Set(gameplay, "gameplaystarted", true);
        Set(gameplay, "gameState", TorvanGameplay.GameplayStates.Racing);
        Set(gameplay, "gameplayTime", 1e9f);
    }

    private static void Set(TorvanGameplay g, string field, object value) =>
        typeof(TorvanGameplay).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(g, value);

    public void DriveTo(float z)
    {
        var p = Body.Position;
        Body.Position = new Vec3(p.X, 0f, z);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Stepping the cars and pickups through the intrusive lists, then the rule loop.</summary>
[MemoryDiagnoser]
public class RoadStepBench
{
    private RoadBenchRig rig = null!;

    [Params(10, 50, 200)]
    public int Actors;

    [GlobalSetup]
    public void Setup()
    {
        rig = new RoadBenchRig(Env.Europe);
        rig.DriveTo(1000f);
        var car = new SpawnableObjectClass(ObjectType.TrafficVehicle, 0, 0, 0, 0, 0);
        var coin = new SpawnableObjectClass(ObjectType.BonusMagnet, 0, 0, 0, 0, 0);
        for (int i = 0; i < Actors; i++) rig.Spawner.SpawnObject(i % 2 == 0 ? car : coin, 1, 0f, i % 5, Vec3.Zero);
        for (int i = 0; i < 4; i++) rig.Spawner.StepRoad();
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark]
    public void PhysicsStep() => rig.Spawner.StepRoad();

    /// <summary>The removal check over a list of this length (every entry stays).</summary>
    [Benchmark]
    public void RemovalCheck() => rig.Spawner.CheckForRemoval();
}

/// <summary>Taking objects and effects from warm pools and giving them back.</summary>
[MemoryDiagnoser]
public class RoadPoolBench
{
    private RoadBenchRig rig = null!;
    private Transform at = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new RoadBenchRig(Env.NY);
        at = rig.Player.Transform;
        RequestAndReturn();
        EffectThroughRelease();
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark]
    public void RequestAndReturn()
    {
        var o = rig.Pool.RequestObject(ObjectType.TrafficVehicle)!;
        rig.Pool.NotifyDestroyingParent(o, ObjectType.TrafficVehicle);
    }

    /// <summary>A pickup burst from its request to its release one second later (60 frames).</summary>
    [Benchmark]
    public void EffectThroughRelease()
    {
        rig.Pool.RequestEffect(at, Vec3.Zero, ObjectType.PickupCoins, false);
        rig.Host.Step(60);
    }

    /// <summary>The same 60 frames with no effect, for comparison.</summary>
    [Benchmark]
    public void SixtyIdleFrames() => rig.Host.Step(60);

    /// <summary>A location change: every pool destroyed and filled again with New York's content.</summary>
    [Benchmark]
    public void LocationChange()
    {
        rig.Pool.DestroyPoolElements();
        rig.Pool.AddNewItems(RoadContent.EnvironmentPoolList(Env.NY));
    }
}

/// <summary>A scripted run frame at base speed with full traffic, pickups, road works and effects.</summary>
[MemoryDiagnoser]
public class RoadRunBench
{
    private RoadBenchRig rig = null!;
    private float z;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        rig = new RoadBenchRig(Env.NY);
        for (int i = 0; i < 6000; i++) RunFrame();
        if (rig.Spawner.opponents.Count < 8) throw new InvalidOperationException("the scripted run placed almost nothing");
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark]
    public void RunFrame()
    {
        z += 250f / 3.6f / 60f;
        rig.DriveTo(z);
        if (++frame % 30 == 0) rig.Pool.RequestEffect(rig.Player.Transform, Vec3.Zero, ObjectType.Sparks, false);
        rig.Host.Step();
    }
}
