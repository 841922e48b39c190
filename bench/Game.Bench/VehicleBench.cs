/*
 * Times vehicle physics, a ray cast, description parsing and race AI in scenes built from code.
 * Each Setup sets the global physics step, lays the ground, adds the cars and runs some host
 * frames so that they have started before measuring. The benchmarks then call the vehicle,
 * manager, sensor and AI methods directly instead of stepping the host, which keeps the rest of
 * the frame out of the figures.
 */
using BenchmarkDotNet.Attributes;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>Steady steps of the kit's cars on flat ground, and a ray cast against many colliders.</summary>
[MemoryDiagnoser]
public class VehicleBench
{
    private HeadlessHost host = null!;
    private VehiclePhysics full = null!;
    private VehiclesManager manager = null!;
    private readonly List<RaycastHit> hits = new(256);

    /// <summary>
    /// Reports half throttle and ignores writes, so the cars keep driving with no player input.
    /// </summary>
    private sealed class Cruise : VehicleInputs
    {
        public override float Throttle { get => 0.5f; set { } }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Time.PhysicsStep = 0.005f;
        manager = World.CreateObject("Managers").AddComponent<VehiclesManager>();
        var ground = World.CreateObject("Ground");
        // The box is 2 high and centred at y = -1, which puts its top at y = 0. It reaches z =
        // 4000, leaving 7000 units ahead of cars that start at z = -3000.
        ground.Transform.Position = new Vec3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vec3(8000f, 2f, 8000f);
        for (int i = 0; i < 250; i++)
        {
            var post = World.CreateObject("Post" + i);
            // Lays the posts out as 25 columns by 10 rows, 4 apart: i = 27 gives column 2, row 1,
            // so x = -492 and z = 504. The grid is far from the cars.
            post.Transform.Position = new Vec3(-500f + (i % 25) * 4f, 3f, 500f + (i / 25) * 4f);
            post.AddComponent<BoxCollider>();
        }
        var fullCar = VehicleBuilder.FullCar(null, "Full", new Vec3(-5f, 0f, -3000f), Quat.Identity, Color.White, false);
        // Added before activation, so the input source is in place when the car wakes.
        fullCar.AddComponent<Cruise>();
        fullCar.SetActive(true);
        var simpleCar = VehicleBuilder.SimpleCar(null, "Simple", new Vec3(5f, 0f, -3000f), Quat.Identity, Color.White, false, 6000f, 150f);
        simpleCar.AddComponent<Cruise>();
        simpleCar.SetActive(true);
        host.Step(120);
        full = fullCar.GetComponent<VehiclePhysics>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FullModelStep() => full.UpdatePhysics(0.005f);

    [Benchmark]
    public void SimpleCarManagerStep() => manager.StepAll(0.005f);

    /// <summary>
    /// The ray drops from y = 10 to y = -10 inside the post grid, between the columns at x = -452
    /// and -448, and crosses the ground's top at y = 0.
    /// </summary>
    [Benchmark]
    public int RaycastAllOver250Colliders() => Physics.RaycastAll(new Vec3(-450f, 10f, 520f), Vec3.Down, 20f, Layers.AllMask, hits);

    [Benchmark]
    public void ParseDescription()
    {
        var o = World.CreateObject("Parse");
        // Staying inactive keeps car start-up out of the measurement, and destroying the object at
        // the end stops calls from leaving cars behind.
        o.SetActive(false);
        o.AddComponent<Body>();
        var v = o.AddComponent<VehiclePhysics>();
        v.xml = VehicleBuilder.CoupeDescription;
        v.ParseVehicleXml();
        World.Destroy(o);
    }
}

/// <summary>One race-AI step on an oval with three cars around: inputs, race line and sensor.</summary>
[MemoryDiagnoser]
public class RaceAiBench
{
    private HeadlessHost host = null!;
    private VehicleAIBase ai = null!;
    private VehicleRaceAI race = null!;
    private VehicleAISensor sensor = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Time.PhysicsStep = 0.005f;
        World.CreateObject("Managers").AddComponent<VehiclesManager>();
        var root = World.CreateObject("LevelRoot");
        root.AddComponent<RacingManager>();
        var track = Torvan.Content.VehicleCheckScene.AddOval(root, Vec3.Zero, new Vec3(0f, 0f, 10f));
        var ground = World.CreateObject("Ground");
        ground.Transform.Position = new Vec3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vec3(1000f, 2f, 1000f);
        var car = VehicleBuilder.FullCar(null, "AiCar", new Vec3(0f, 0f, 10f), Quat.Identity, Color.White, true);
        car.AddComponent<VehicleTrackData>();
        car.SetActive(true);
        for (int i = 0; i < 3; i++)
        {
            // The three cars stand at x = -3, 0 and 3 and z = 22, 26 and 30, which is 12 to 20
            // units beyond the AI car at z = 10.
            var other = VehicleBuilder.SimpleCar(null, "Other" + i, new Vec3(-3f + i * 3f, 0f, 22f + i * 4f), Quat.Identity, Color.White, false, 2000f, 200f);
            other.AddComponent<VehicleTrackData>();
            other.SetActive(true);
        }
        host.Step(2);
        // Built after two frames, once the cars and managers are active; the next thirty frames
        // run the AI on the finished track.
        track.Build();
        host.Step(30);
        ai = car.GetComponent<VehicleAIBase>()!;
        race = car.GetComponent<VehicleRaceAI>()!;
        sensor = car.GetComponentInChildren<VehicleAISensor>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float AiStep()
    {
        // Neighbours and race line are refreshed before the inputs, so the inputs can use this
        // step's values. Returning a value built from the results keeps the work from being
        // optimised away.
        sensor.UpdateNeighbours();
        race.UpdateRaceLine();
        ai.UpdateInputs();
        return ai.Throttle + sensor.Neighbours.Count;
    }
}
