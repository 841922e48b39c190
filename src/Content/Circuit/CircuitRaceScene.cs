/*
 * Registers and builds the circuit race scene. Build creates the managers and the level root
 * first, then passes one Laid object through the layout calls, whose tokens, track and finish line
 * feed the geometry, the racing manager and the minimap. The cars come next, since they are given
 * the map and the director, followed by the camera and the HUD attached to it. Car i must hold the
 * same place in the colours, the racing manager's vehicles and the director's list, because the
 * HUD and the log derive its number from that place.
 */
using Ravix.Track;

namespace Torvan.Content;

/// <summary>
/// "circuit_race": a flat closed circuit of about 1.1 km with a pit lane. Three AI cars and a scripted car race from a
/// grid; the camera chases one of them; a minimap and a text show the race.
/// </summary>
public static class CircuitRaceScene
{
    public const string Name = "circuit_race";
    private const float Step = 0.005f;
    /// <summary>
    /// One colour per race car; the array's length also sets how many dots the HUD creates, so it
    /// has to match the loop of four.
    /// </summary>
    private static readonly Color[] Colours = { new(0.85f, 0.15f, 0.15f), new(0.2f, 0.4f, 0.9f), new(0.95f, 0.8f, 0.15f), new(0.95f, 0.95f, 0.95f) };

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        int laps = CircuitRaceSettings.Read(CircuitRaceSettings.Laps, 3);
        // Read falls back only when the value is unset or not a whole number. It does not check
        // the range, hence the clamps below.
        int followed = CircuitRaceSettings.Read(CircuitRaceSettings.FollowCar, 4);
        RenderSettings.Ambient = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.Skybox = Material.CreateSky(new Color(0.3f, 0.5f, 0.85f), new Color(0.82f, 0.86f, 0.95f), new Color(0.3f, 0.32f, 0.3f));

        var managers = b.CreateObject("Managers");
        managers.AddComponent<Ravix.Core.TimeManager>();
        managers.AddComponent<VehiclesManager>();
        managers.AddComponent<Ravix.Extras.SoundsManager>();
        var director = managers.AddComponent<CircuitRaceDirector>();
        director.quitAtEnd = CircuitRaceSettings.ReadBool(CircuitRaceSettings.QuitAtEnd);
        managers.AddComponent<PhysicsStepWhileLoaded>().step = Step;

        var levelRoot = b.CreateObject("LevelRoot");
        var root = levelRoot.AddComponent<LevelRoot>();
        root.worldBoundsMin = new Vec3(-1000f, -1000f, -1000f);
        root.worldBoundsMax = new Vec3(1000f, 1000f, 1000f);
        root.categories = new[] { "tokens" };

        var laid = new CircuitLayout.Laid();
        CircuitLayout.LayMainLoop(levelRoot.CreateChild("Blocks"), laid);
        CircuitLayout.LayPitLane(levelRoot.CreateChild("PitLane"), laid);
        CircuitLayout.AddTrack(levelRoot, laid);
        CircuitLayout.AddChecks(levelRoot, laid);
        CircuitGeometry.Build(levelRoot, laid);

        var racing = levelRoot.CreateChild("RacingManager").AddComponent<RacingManager>();
        racing.laps = laps;
        racing.finishChecklines.Add(laid.finish);
        racing.track = laid.track;

        var map = CircuitMinimap.AddMap(levelRoot, laid);
        var effects = new CircuitEffects();
        var sounds = new CircuitSounds();
        var cars = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            var car = CircuitCars.RaceCar(levelRoot, i + 1, Colours[i], map, director, effects, sounds);
            cars.Add(car);
            racing.vehicles.Add(car.GetComponent<VehicleRaceData>()!);
            director.AddCar(car);
        }
        // The pit car is added to neither the racing manager nor the director, so it takes no part
        // in the standings or the finish check.
        CircuitCars.PitCar(levelRoot);

        var camera = b.CreateObject("MainCamera");
        camera.Tag = "MainCamera";
        var followedCar = cars[System.Math.Clamp(followed, 1, 4) - 1];
        // The offset is along world axes, not the car's heading: 2.2 up and 6.5 towards negative
        // Z.
        camera.Transform.Position = followedCar.Transform.Position + new Vec3(0f, 2.2f, -6.5f);
        var cam = camera.AddComponent<Camera>();
        // CircuitMinimap.AddHud works out its layout from a 60-degree view, so changing this angle
        // shifts the overlay from the window's corners.
        cam.FieldOfView = 60f;
        cam.Far = 800f;
        camera.AddComponent<Listener>();
        director.camera = CircuitCamera.Add(camera, followedCar);
        director.followed = System.Math.Clamp(followed, 1, 4);
        var sun = b.CreateObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        director.hud = CircuitMinimap.AddHud(camera, map, Colours, followed);
        // The cars are activated last, once the director has its camera and HUD and the racing
        // manager lists all four.
        foreach (var car in cars) car.SetActive(true);
    }
}
