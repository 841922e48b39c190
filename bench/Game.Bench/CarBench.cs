using System.Reflection;
using BenchmarkDotNet.Attributes;
using Ravix.Core;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>
/// The player's car and camera on a headless run: the car's physics step against traffic, the car's and camera's
/// frame, the landing blast, a hit and a trail step. Each calls the behaviours' own callbacks, so only their cost
/// is measured.
/// </summary>
[MemoryDiagnoser]
public class CarBench
{
    [Params(0, 20, 60)] public int Traffic;

    private HeadlessHost host = null!;
    private SceneObject car = null!;
    private PlayerKinematics kinematics = null!;
    private PlayerDraft draft = null!;
    private FiniteStateMachine cameraStates = null!;
    private Action[] physicsStep = null!, frame = null!;
    private Action landingBlast = null!;
    private Action<Contact> contact = null!;
    private Contact frontalHit = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        Scenes.Register("car_bench", b => CarStage.Build(b, TorvanGameplay.CarId.Car_3_muscle));
        Scenes.Load("car_bench");
        host.Step();
        car = World.FindByTag("Player")!;
        kinematics = car.GetComponent<PlayerKinematics>()!;
        draft = car.GetComponent<PlayerDraft>()!;
        cameraStates = World.FindByTag("MainCamera")!.GetComponent<FiniteStateMachine>()!;

        var spawner = World.FindFirst<TorvanSpawnManager>()!;
        for (int i = 0; i < Traffic; i++)
        {
            var o = World.CreateObject("TrafficVehicle" + i);
            // Spread over the lanes ahead and beside the car, some within the blast radius.
            o.Transform.Position = new Vec3(TorvanEnvironment.lanes[i % 5] * 8.75f, 0f, 6f + 9f * (i / 5));
            o.AddComponent<Body>().UseGravity = false;
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vec3(1.9f, 1.6f, 4.4f);
            o.AddComponent<OpponentKinematics>();
        }

        CarStage.StartRun(car, World.FindFirst<TorvanGameplay>());
        host.Step(120);

        var wheels = car.GetComponentsInChildren<PlayerWheelsRotation>();
        physicsStep = new[] { Callback(kinematics, "OnPhysicsStep"), Callback(draft, "OnPhysicsStep") }
            .Concat(wheels.Select(w => Callback(w, "OnPhysicsStep"))).ToArray();
        frame = new[]
        {
            Callback(car.GetComponent<PlayerFx>()!, "OnFrame"),
            Callback(car.GetComponent<PlayerSounds>()!, "OnFrame"),
            Callback(car.GetComponentInChildren<PlayerShadow>()!, "OnFrame"),
            Callback(car.GetComponent<PlayerInputs>()!, "OnFrame"),
            cameraStates.ForceUpdate,
        };
        landingBlast = Callback(kinematics, "LandingBlast");
        contact = typeof(PlayerKinematics).GetMethod("OnContact", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action<Contact>>(kinematics);
        frontalHit = FrontalContact(car.GetComponent<Collider>()!);

        // Warm every path once: method caches, pooled lists, the trail copies.
        PhysicsStep(); CarAndCameraFrame(); LandingBlast(); Hit(); TrailStepUpAndReset();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private static Action Callback(object target, string name) =>
        target.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.CreateDelegate<Action>(target);

    /// <summary>A contact from straight ahead with one point (normal from the other car to this one).</summary>
    private static Contact FrontalContact(Collider self)
    {
        var c = new Contact();
        typeof(Contact).GetProperty(nameof(Contact.Points))!.SetValue(c, new[] { new ContactPoint { Normal = new Vec3(0f, 0f, -1f) } });
        typeof(Contact).GetProperty(nameof(Contact.ThisCollider))!.SetValue(c, self);
        typeof(Contact).GetProperty(nameof(Contact.OtherObject))!.SetValue(c, self.SceneObject);
        return c;
    }

    [Benchmark]
    public void PhysicsStep()
    {
        for (int i = 0; i < physicsStep.Length; i++) physicsStep[i]();
    }

    [Benchmark]
    public void CarAndCameraFrame()
    {
        for (int i = 0; i < frame.Length; i++) frame[i]();
    }

    [Benchmark]
    public void LandingBlast() => landingBlast();

    [Benchmark]
    public void Hit()
    {
        kinematics.avoidFrequentCollisionTime = -1f;
        contact(frontalHit);
    }

    [Benchmark]
    public void TrailStepUpAndReset()
    {
        draft.StepUpTrail();
        draft.StepUpTrail();
        draft.ResetTrail();
    }
}
