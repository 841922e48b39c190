/*
 * Assembles the check scene in code: it reads three settings, replaces missing or unusable ones
 * with defaults, then creates the time manager, car, camera, status text and light. The track
 * comes either from a registered environment scene, which the driver loads later, or is built here
 * directly. The driver is created last because it is handed references to the objects made before
 * it.
 */
using System.Globalization;
using Ravix.Core;
using Ravix.Track;

namespace Torvan.Content;

/// <summary>
/// The check scene "road_check": a stand-in car driving the endless road of one location at a fixed speed, the
/// camera 6 m behind and 4 m above it, the sceneries changed every few hundred metres. Settings:
/// "RoadCheckLocation" (eu, ny, us or as), "RoadCheckSpeed" (m/s) and "RoadCheckStage" (metres between scenery
/// changes). No shipped path reaches it.
/// </summary>
public static class RoadCheckScene
{
    public const string Name = "road_check";

    /// <summary>
    /// Only stores the builder under the name; Build runs when the scene is loaded.
    /// </summary>
    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        var settings = EngineContext.Current.Settings;
        var location = ReadLocation(settings["RoadCheckLocation"]);
        float speed = ReadPositive(settings["RoadCheckSpeed"], "RoadCheckSpeed", 60f);
        float stage = ReadPositive(settings["RoadCheckStage"], "RoadCheckStage", 400f);

        RenderSettings.Ambient = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.Skybox = Material.CreateSky(new Color(0.3f, 0.5f, 0.85f), new Color(0.85f, 0.88f, 0.95f), new Color(0.4f, 0.38f, 0.35f));

        b.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;

        // The car comes before the environment: the track finds its tracker at creation.
        var car = b.CreateObject("Player");
        car.Tag = "Player";
        car.Layer = Layers.Player;
        var tracker = car.AddComponent<NeverendingPlayer>();
        var body = b.CreateObject("Body", car.Transform);
        body.Layer = Layers.Player;
        body.Transform.LocalPosition = new Vec3(0f, 0.2f, 0f);
        var bodyDrawable = body.AddComponent<MeshDrawable>();
        bodyDrawable.Mesh = MeshBuilder.Box(new Vec3(1.9f, 1.3f, 4.4f));
        bodyDrawable.SharedMaterial = Material.CreateLit(new Color(0.85f, 0.1f, 0.1f));

        var cameraObject = b.CreateObject("MainCamera");
        cameraObject.Tag = "MainCamera";
        // Equals the driver's CameraOffset for a car at the origin. Change both together, or the
        // view jumps on the first driven frame; the driver never touches the rotation set below.
        cameraObject.Transform.Position = new Vec3(0f, 4f, -6f);
        cameraObject.Transform.Rotation = Quat.Euler(14f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 300f;
        cameraObject.AddComponent<Listener>();

        // A child of the camera, so the text stays fixed in view while the driver moves only the
        // camera.
        var status = b.CreateObject("Status", cameraObject.Transform);
        status.Transform.LocalPosition = new Vec3(-2.05f, 1.25f, 2.5f);
        var statusText = status.AddComponent<TextDrawable>();
        statusText.CharacterSize = 0.06f;
        statusText.Anchor = TextAnchor.UpperLeft;
        statusText.Color = Color.White;

        var sun = b.CreateObject("Light");
        sun.Transform.Rotation = Quat.Euler(45f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        string postfix = TrackContent.Postfix(location);
        string environmentScene = "scene_" + postfix;
        // Exactly one source supplies the track: if the scene is registered nothing is built here,
        // otherwise the track goes under a new root.
        bool loadScene = Scenes.IsRegistered(environmentScene);
        if (!loadScene)
        {
            var root = b.CreateObject("Root_" + postfix);
            TrackContent.AddTrack(b, root.Transform, location);
        }

        var driver = b.CreateObject("RoadCheck").AddComponent<RoadCheckDriver>();
        driver.location = location;
        driver.speed = speed;
        driver.stageMetres = stage;
        driver.car = tracker;
        driver.cameraObject = cameraObject.Transform;
        driver.status = statusText;
        // An empty name tells the driver to skip loading, since the track already exists in this
        // scene.
        driver.environmentScene = loadScene ? environmentScene : "";
    }

    /// <summary>
    /// A missing value selects Europe silently; an unknown one does the same but logs a warning, so
    /// a typo is noticed.
    /// </summary>
    private static TorvanEnvironment.Environments ReadLocation(string? value)
    {
        if (string.IsNullOrEmpty(value)) return TorvanEnvironment.Environments.Europe;
        var location = TrackContent.FromPostfix(value);
        if (location != TorvanEnvironment.Environments.None) return location;
        Log.Warn("road_check: RoadCheckLocation '" + value + "' is not eu, ny, us or as; driving eu");
        return TorvanEnvironment.Environments.Europe;
    }

    /// <summary>
    /// Returns a finite number above zero or the fallback, warning only when a value was given.
    /// "1e3" is read as 1000, while "0", "-5", "NaN" and "60,5" are refused, the last because
    /// parsing uses the invariant culture. Zero must not pass: a stage of 0 would never move the
    /// driver's threshold on and would request a scenery every frame.
    /// </summary>
    private static float ReadPositive(string? value, string key, float fallback)
    {
        if (string.IsNullOrEmpty(value)) return fallback;
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v > 0f) return v;
        Log.Warn("road_check: " + key + " '" + value + "' is not a positive number; using " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }
}
