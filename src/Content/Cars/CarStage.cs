using Ravix.Track;
using Ravix.Core;

namespace Torvan.Content;

/// <summary>
/// One car on a straight road with the run's managers around it: the clock, the configuration, a level root with
/// "GameplayManagers", a road token, the car tagged "Player" and the main camera following it. The car check, the
/// car tests and the car benchmarks stand on it.
/// </summary>
public static class CarStage
{
    public sealed class Parts
    {
        public SceneObject Level = null!;
        public SceneObject Car = null!;
        public SceneObject Managers = null!;
        public TorvanGameplay Gameplay = null!;
        public TorvanSpawnManager Spawner = null!;
        public SceneObject Camera = null!;
    }

    public static Parts Build(SceneBuilder b, TorvanGameplay.CarId id, string? configuration = null)
    {
        var parts = new Parts();
        b.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;
        var loader = b.CreateObject("TorvanDataLoader").AddComponent<TorvanDataLoader>();
        loader.configuration = configuration ?? BuiltInData.Configuration;
        loader.localization = BuiltInData.Localization;
        loader.version = BuiltInData.Version;

        parts.Level = b.CreateObject("LevelRoot");
        parts.Level.AddComponent<LevelRoot>();
        var level = parts.Level.Transform;

        // The car comes before the run controller, which looks for it at its creation.
        parts.Car = b.Instantiate(CarLibrary.Template(id)!, level);
        parts.Car.Name = id.ToString();
        parts.Car.Tag = "Player";

        var managers = parts.Managers = b.CreateObject("GameplayManagers", level);
        managers.Tag = "GameplayManagers";
        parts.Gameplay = managers.AddComponent<TorvanGameplay>();
        managers.AddComponent<TorvanEnvironment>();
        parts.Spawner = managers.AddComponent<TorvanSpawnManager>();
        managers.AddComponent<TorvanObjectsPool>();
        managers.AddComponent<TorvanTutorialManager>();
        managers.AddComponent<UISharedData>();
        CarLibrary.Effects.SetTrails(parts.Gameplay);

        // A lone straight road piece: without a track the car's tracker keeps it as the piece under the car.
        var token = b.CreateObject("Token", level);
        token.Transform.Position = new Vec3(0f, -0.5f, 0f);
        var piece = token.AddComponent<Token>();
        piece.width = 17.5f;
        piece.lengthOrRadius = 100000f;
        var tracker = parts.Car.GetComponent<NeverendingPlayer>();
        if (tracker != null) tracker.lastToken = piece;

        parts.Camera = CameraContent.AddMainCamera(b, level, parts.Car);
        return parts;
    }

    /// <summary>
    /// Makes <paramref name="o"/> a plain traffic car: a body without gravity, one box tall enough for the draft ray
    /// (which runs 1 m above the car origins) and the traffic behaviour.
    /// </summary>
    public static Body MakeTraffic(SceneObject o, float mass)
    {
        var body = o.AddComponent<Body>();
        body.Mass = mass;
        body.UseGravity = false;
        body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vec3(1.9f, 1.6f, 4.4f);
        box.Center = new Vec3(0f, 0.3f, 0f);
        // The blinkers a traffic car announces lane changes with (a plain car never blinks).
        o.CreateChild("arrow_left").SetActive(false);
        o.CreateChild("arrow_right").SetActive(false);
        o.AddComponent<OpponentKinematics>();
        return body;
    }

    /// <summary>The run's start messages in the run controller's order; the car then drives.</summary>
    public static void StartRun(SceneObject car, TorvanGameplay? gameplay)
    {
        car.Send("OnStartGame", ReceiverRule.Optional);
        car.Send("OnStartPlayerRun", ReceiverRule.Optional);
        car.Send("RaceStarted", ReceiverRule.Optional);
        gameplay?.RaceStarted();
        StartRunningWithoutTrack(car);
    }

    /// <summary>What the track does for the car when a run starts: the car is activated whole and told that it runs.</summary>
    public static void StartRunningWithoutTrack(SceneObject car)
    {
        car.SetActiveWithChildren(true);
        car.Send("OnStartRunning", ReceiverRule.Optional);
        World.FindByTag("MainCamera")?.Send("OnStartRunning", ReceiverRule.Optional);
    }
}
