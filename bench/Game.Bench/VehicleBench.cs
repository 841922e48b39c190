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
        ground.Transform.Position = new Vec3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vec3(8000f, 2f, 8000f);
        for (int i = 0; i < 250; i++)
        {
            var post = World.CreateObject("Post" + i);
            post.Transform.Position = new Vec3(-500f + (i % 25) * 4f, 3f, 500f + (i / 25) * 4f);
            post.AddComponent<BoxCollider>();
        }
        var fullCar = VehicleBuilder.FullCar(null, "Full", new Vec3(-5f, 0f, -3000f), Quat.Identity, Color.White, false);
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

    [Benchmark]
    public int RaycastAllOver250Colliders() => Physics.RaycastAll(new Vec3(-450f, 10f, 520f), Vec3.Down, 20f, Layers.AllMask, hits);

    [Benchmark]
    public void ParseDescription()
    {
        var o = World.CreateObject("Parse");
        o.SetActive(false);
        o.AddComponent<Body>();
        var v = o.AddComponent<VehiclePhysics>();
        v.xml = VehicleBuilder.CoupeDescription;
        v.ParseVehicleXml();
        World.Destroy(o);
    }
}
