using System.Threading;
using Ravix.Core;
using Torvan.Content;

namespace Torvan.Tests.Actors;

/// <summary>
/// A headless run of one car: a level root with "GameplayManagers" (least forms), a straight road token, the car
/// from its template and the main camera; the run's start messages already sent, the car in lane 2.
/// </summary>
public sealed class CarFixture : IDisposable
{
    private static int sceneCounter;

    public HeadlessHost Host { get; }
    public SceneObject Car { get; private set; } = null!;
    public PlayerKinematics Kinematics { get; private set; } = null!;
    public PlayerDraft Draft { get; private set; } = null!;
    public SceneObject Camera { get; private set; } = null!;
    public FollowCharacter Follow { get; private set; } = null!;
    public TorvanGameplay Gameplay { get; private set; } = null!;
    public UISharedData Score { get; private set; } = null!;
    public List<string> LevelMessages { get; } = new();

    public CarFixture(TorvanGameplay.CarId id = TorvanGameplay.CarId.Car_1_europe, bool start = true, string? configuration = null)
    {
        Host = new HeadlessHost();
        Directory.CreateDirectory(Host.Context.App.PersistentDataPath);
        Rng.Shared.Reseed(7);
        string name = "car_fixture_" + Interlocked.Increment(ref sceneCounter);
        Scenes.Register(name, b => Build(b, id, configuration ?? BuiltInData.Configuration));
        Scenes.Load(name);
        Host.Step();
        Car = World.FindByTag("Player")!;
        Kinematics = Car.GetComponent<PlayerKinematics>()!;
        Draft = Car.GetComponent<PlayerDraft>()!;
        Camera = World.FindByTag("MainCamera")!;
        Follow = Camera.GetComponent<FollowCharacter>()!;
        Gameplay = World.FindFirst<TorvanGameplay>()!;
        Score = World.FindFirst<UISharedData>()!;
        World.FindFirst<LevelMessageRecorder>()!.Heard = LevelMessages;
        if (start) StartRun();
    }

    private static void Build(SceneBuilder b, TorvanGameplay.CarId id, string configuration)
    {
        var stage = CarStage.Build(b, id, configuration);
        stage.Level.AddComponent<LevelMessageRecorder>();
        stage.Managers.AddComponent<TorvanSounds>();
        stage.Managers.AddComponent<TorvanSoundsManager>();
    }

    /// <summary>The run's start in the controller's order; the gameplay counts from here.</summary>
    public void StartRun()
    {
        CarStage.StartRun(Car, Gameplay);
        Host.Step();
    }

    public float X => Car.Transform.Position.X;

    /// <summary>The x of a lane's centre on the 17.5 m road.</summary>
    public static float LaneX(int lane) => TorvanEnvironment.lanes[lane] * 8.75f;

    /// <summary>Steps frames until that many seconds of game time have passed.</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>A traffic car driving straight at a fixed speed, on the default layer, tall enough for the draft ray.</summary>
    public SceneObject AddTraffic(int lane, float aheadMetres, float kmh)
    {
        var o = World.CreateObject("TrafficVehicle");
        o.Transform.Position = new Vec3(LaneX(lane), 0f, Car.Transform.Position.Z + aheadMetres);
        var body = CarStage.MakeTraffic(o, 1000f);
        body.Velocity = new Vec3(0f, 0f, kmh / 3.6f);
        return o;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the level messages the car and draft broadcast under the level root.</summary>
public sealed class LevelMessageRecorder : Behaviour
{
    public List<string>? Heard;
    private void OnLaneChanged(int lanes) => Heard?.Add("OnLaneChanged " + lanes);
    private void OnDraft() => Heard?.Add("OnDraft");
    private void OnDraftEnd() => Heard?.Add("OnDraftEnd");
    private void PlayerIsDead() => Heard?.Add("PlayerIsDead");
}
