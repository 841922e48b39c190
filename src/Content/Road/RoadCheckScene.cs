/*
 * Assembles a scene in which the road content runs without a real player car. Build creates the
 * camera, light, car, managers, road and environment root, then hands the root, road and camera to
 * a RoadCheckDriver. The driver finds the car and managers by their tags on its first frame,
 * starts the run, and from then on moves the car, camera and road. Register has to run before the
 * scene can be requested by name.
 */
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Content;

/// <summary>
/// "road_check": the road content driven along a straight stand-in car, without the run controller's scenes.
/// The location comes from the "AutoPlay" setting ("eu", "ny", "us", "as"; Europe otherwise). It shows the
/// spawner filling the road, the pools recycling, the road works or rails of the location and its sky.
/// </summary>
public static class RoadCheckScene
{
    public const string Name = "road_check";

    public static void Register() => Scenes.Register(Name, Build);

    /// <summary>The location named by a scene postfix; Europe for anything else.</summary>
    public static Env LocationOf(string? postfix) => postfix switch
    {
        "ny" => Env.NY,
        "us" => Env.USA,
        "as" => Env.Asia,
        _ => Env.Europe,
    };

    /// <summary>
    /// Mirrors LocationOf, so the two must change together; here it only names the environment
    /// root.
    /// </summary>
    public static string Postfix(Env env) => env switch { Env.NY => "ny", Env.USA => "us", Env.Asia => "as", _ => "eu" };

    public static void Build(SceneBuilder b)
    {
        // A missing or unknown setting falls through to Europe in LocationOf.
        var env = LocationOf(EngineContext.Current.Settings["AutoPlay"]);
        MainScene.Build(b);
        RenderSettings.Ambient = new Color(0.45f, 0.45f, 0.5f);

        var camera = b.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        // The far plane must stay beyond RoadArt.SkyRadius (280), or the dome would be clipped.
        cam.Far = 300f;

        var sun = b.CreateObject("GameLight");
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var player = b.CreateObject("PlayerCar");
        player.Tag = "Player";
        var body = player.AddComponent<Body>();
        // The driver writes the car's position itself, so gravity and forces must not move the
        // body.
        body.IsKinematic = true;
        body.UseGravity = false;
        player.AddComponent<PlayerKinematics>();
        var look = player.AddComponent<MeshDrawable>();
        look.Mesh = new MeshKit().Box(new Vec3(0f, 0.1f, 0f), new Vec3(1.9f, 0.7f, 4.2f), RoadPalettes.Rgb(0xFFFFFF))
            .Box(new Vec3(0f, 0.7f, -0.3f), new Vec3(1.6f, 0.5f, 2f), RoadPalettes.Glass).Build("CheckCar");
        look.SharedMaterial = Material.CreateLit(Color.White);

        var managers = b.CreateObject("GameplayManagers");
        managers.Tag = "GameplayManagers";
        managers.AddComponent<TorvanGameplay>();
        var spawner = managers.AddComponent<TorvanSpawnManager>();
        var pool = managers.AddComponent<TorvanObjectsPool>();
        var environment = managers.AddComponent<TorvanEnvironment>();
        managers.AddComponent<TrackObstaclesManager>();
        managers.AddComponent<TorvanTutorialManager>();
        managers.AddComponent<TorvanFBFriendsSpawner>();
        // Runs after the components are added, because ConfigureManagers silently skips any that
        // is null. It also fills the asphalt list, one material per location in enum order.
        RoadContent.ConfigureManagers(spawner, pool, environment);
        environment.currentEnvironment = env;
        environment.currentTrafficDirection = TorvanEnvironment.DefaultDirection(env);
        spawner.player = player.GetComponent<PlayerKinematics>();

        var road = b.CreateObject("Road");
        var roadDrawable = road.AddComponent<MeshDrawable>();
        roadDrawable.Mesh = MeshBuilder.Plane(TorvanEnvironment.HalfRoadWidth * 2f, 600f);
        roadDrawable.SharedMaterial = RoadArt.Asphalt(env);
        // The road top lies at -0.5, the level on which the templates' collision boxes stand.
        road.Transform.Position = new Vec3(0f, -0.5f, 0f);

        var root = b.CreateObject("Root_" + Postfix(env));
        root.CreateChild("Track");
        EnvironmentDressing.Dress(root, env, null);

        var driver = b.CreateObject("RoadCheckDriver").AddComponent<RoadCheckDriver>();
        // The driver tolerates null in these fields: a missing one does not fail, it just leaves
        // the extra pools, road or camera untouched.
        driver.environmentRoot = root;
        driver.road = road.Transform;
        driver.cameraTransform = camera.Transform;
    }
}
