using BenchmarkDotNet.Attributes;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>A road for the actor benchmarks: the player's car, the managers, the in-run page and a way to place actors.</summary>
internal sealed class ActorRoad : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly SceneObject Player;
    public readonly ActorTemplates Templates;

    public ActorRoad()
    {
        Host.Context.MakeCurrent();
        var root = World.CreateObject("LevelRoot");
        root.AddComponent<LevelRoot>();
        Player = World.CreateObject("Player");
        Player.Tag = "Player";
        Player.Layer = Layers.Player;
        var body = Player.AddComponent<Body>();
        body.UseGravity = false;
        body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
        var box = Player.AddComponent<BoxCollider>();
        box.Size = new Vec3(1.9f, 1.5f, 4.3f);
        box.Center = new Vec3(0f, 0.75f, 0f);
        Player.AddComponent<PlayerKinematics>().Enabled = false;
        var managers = World.CreateObject("GameplayManagers", root.Transform);
        managers.Tag = "GameplayManagers";
        managers.AddComponent<TorvanGameplay>();
        managers.AddComponent<TorvanSpawnManager>();
        managers.AddComponent<TorvanEnvironment>();
        Templates = new ActorTemplates();
        Host.Step(1);
    }

    public SceneObject Place(SceneObject template, int lane, float z, float speedKmh = 0f)
    {
        var o = World.Instantiate(template);
        o.Transform.Position = new Vec3(ActorLinks.LaneX(lane), 0f, z);
        var car = o.GetComponent<OpponentKinematics>();
        if (car != null) { car.CurrentLane = lane; car.maxSpeed = speedKmh; car.maxSpeedBackwards = speedKmh; if (speedKmh == 0f) car.forwardAcc = 0f; }
        var b = o.GetComponent<Body>();
        if (b != null) b.Position = o.Transform.Position;
        var bonus = o.GetComponent<BonusBehaviour>();
        if (bonus != null) bonus.bonusSpeed = speedKmh;
        return o;
    }

    /// <summary>Steps until every actor has had its first frame and the caches are warm.</summary>
    public void Warm() => Host.Step(30);

    public void Dispose() => Host.Dispose();
}

/// <summary>Traffic and pickups stepped by the spawner each physics step, with the physics step itself.</summary>
[MemoryDiagnoser]
public class TrafficSteppingBench
{
    [Params(10, 40, 100)] public int Cars;
    private ActorRoad road = null!;

    [GlobalSetup]
    public void Setup()
    {
        road = new ActorRoad();
        // Cars hold their lanes at the player's speed, so the road stays the same from one frame to the next.
        for (int i = 0; i < Cars; i++) road.Place(road.Templates.Traffic[0][i % 6], i % 5, 20f + (i / 5) * 12f, 0f);
        for (int i = 0; i < 20; i++) road.Place(road.Templates.Pickups[TorvanObjectsPool.ObjectType.BonusMoney], i % 5, 15f + i * 3f);
        road.Warm();
    }

    [GlobalCleanup] public void Cleanup() => road.Dispose();

    /// <summary>One frame: a physics step in which every car and pickup is stepped.</summary>
    [Benchmark] public void Frame() => road.Host.Step();
}

/// <summary>Police look-ahead and probe rays: three cars keeping station with a car ahead of each.</summary>
[MemoryDiagnoser]
public class PoliceStepBench
{
    private ActorRoad road = null!;

    [GlobalSetup]
    public void Setup()
    {
        road = new ActorRoad();
        var police = road.Templates.Police;
        for (int i = 0; i < 3; i++)
        {
            var o = road.Place(police[0], 1 + i, 30f, 0f);
            var p = o.GetComponent<PoliceBehaviour>()!;
            p.state = PoliceBehaviour.EnemyState.KeepDistance;
            p.lifeTime = p.lifeTimer = float.MaxValue;
            p.ResetPoliceLights();
            road.Place(road.Templates.Traffic[0][0], 1 + i, 36f, 0f);
        }
        road.Warm();
    }

    [GlobalCleanup] public void Cleanup() => road.Dispose();

    [Benchmark] public void Frame() => road.Host.Step();
}

/// <summary>The weapons: tank aim and fire, the water jet sweep, plane bursts, the Ufo carrying five cars.</summary>
[MemoryDiagnoser]
public class SpecialVehiclesBench
{
    private ActorRoad road = null!;
    private SceneObject tank = null!;

    [GlobalSetup]
    public void Setup()
    {
        road = new ActorRoad();
        var v = road.Templates.SpecialVehicles;
        tank = Vehicle(v[1], 1);
        Vehicle(v[2], 2);
        Vehicle(v[4], 4);
        var ufo = Vehicle(v[3], 3);
        ufo.GetComponent<FlyingBehaviour>()!.StartFlying();
        road.Host.Step(200);
        for (int i = 0; i < 5; i++) road.Place(road.Templates.Traffic[0][i], 3, 0f, 0f);
        road.Warm();
    }

    private SceneObject Vehicle(SceneObject template, int lane)
    {
        var o = World.Instantiate(template);
        o.Tag = "Untagged";
        o.Transform.Position = new Vec3(ActorLinks.LaneX(lane), 0f, 0f);
        o.GetComponent<Body>()!.Position = o.Transform.Position;
        return o;
    }

    [GlobalCleanup] public void Cleanup() => road.Dispose();

    /// <summary>A frame with every weapon running; every 60th frame the tank is asked to fire.</summary>
    [Benchmark]
    public void Frame()
    {
        if (Time.FrameCount % 60 == 0)
        {
            tank.Send("OnRightInputDown", ReceiverRule.Optional);
            tank.Send("OnRightInputUp", ReceiverRule.Optional);
        }
        road.Host.Step();
    }
}

/// <summary>30 traffic cars casting their lane rays and a look-ahead, with a given number of colliders on the road.</summary>
[MemoryDiagnoser]
public class LaneRaysBench
{
    [Params(50, 200, 800)] public int Colliders;
    private ActorRoad road = null!;
    private readonly List<OpponentKinematics> cars = new();

    [GlobalSetup]
    public void Setup()
    {
        road = new ActorRoad();
        for (int i = 0; i < 30; i++) cars.Add(road.Place(road.Templates.Traffic[0][i % 6], i % 5, 20f + i * 8f, 0f).GetComponent<OpponentKinematics>()!);
        for (int i = 0; i < Colliders - 30; i++)
        {
            var o = World.CreateObject("prop" + i);
            o.Transform.Position = new Vec3(12f + (i % 4) * 3f, 0f, i * 2f);
            o.AddComponent<BoxCollider>();
        }
        road.Warm();
    }

    [GlobalCleanup] public void Cleanup() => road.Dispose();

    /// <summary>Per car: the two neighbouring lanes and its own lane ahead (90 rays in all).</summary>
    [Benchmark(OperationsPerInvoke = 90)]
    public int Rays()
    {
        int clear = 0;
        foreach (var car in cars)
        {
            int lane = car.CurrentLane;
            if (car.CheckLaneByIndex(Math.Max(0, lane - 1))) clear++;
            if (car.CheckLaneByIndex(Math.Min(4, lane + 1))) clear++;
            if (car.CheckLaneByIndex(lane)) clear++;
        }
        return clear;
    }
}

/// <summary>A busy road frame: 40 traffic cars, 20 pickups, two trucks and a police group.</summary>
[MemoryDiagnoser]
public class BusyRoadBench
{
    private ActorRoad road = null!;

    [GlobalSetup]
    public void Setup()
    {
        road = new ActorRoad();
        for (int i = 0; i < 40; i++) road.Place(road.Templates.Traffic[0][i % 6], i % 5, 30f + (i / 5) * 15f, 0f);
        for (int i = 0; i < 20; i++) road.Place(road.Templates.Pickups[i % 2 == 0 ? TorvanObjectsPool.ObjectType.BonusMoney : TorvanObjectsPool.ObjectType.BonusTurbo], i % 5, 20f + i * 4f);
        road.Place(road.Templates.Trucks[0], 1, 200f, 0f).GetComponent<OpponentKinematics>()!.IsTruck = true;
        road.Place(road.Templates.Trucks[2], 3, 260f, 0f).GetComponent<OpponentKinematics>()!.IsTruck = true;
        for (int i = 0; i < 3; i++)
        {
            var p = road.Place(road.Templates.Police[i], i, -10f - 40f * i, 0f).GetComponent<PoliceBehaviour>()!;
            p.state = PoliceBehaviour.EnemyState.KeepDistance;
            p.lifeTime = p.lifeTimer = float.MaxValue;
        }
        road.Warm();
    }

    [GlobalCleanup] public void Cleanup() => road.Dispose();

    [Benchmark] public void Frame() => road.Host.Step();
}
