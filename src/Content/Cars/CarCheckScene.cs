using Ravix.Track;
using Ravix.Core;

namespace Torvan.Content;

/// <summary>
/// The check scene "car_check". By default a showroom of the twenty cars on turntables, one row per location;
/// with the setting CarCheckDrive=&lt;car id&gt; that car drives its location's road under the real camera, with a
/// slow car to draft, and a driver that sends the run's messages and writes a summary line at quit.
/// </summary>
public static class CarCheckScene
{
    public const string Name = "car_check";
    public const string DriveSetting = "CarCheckDrive";

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        RenderSettings.Ambient = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.Skybox = Material.CreateSky(new Color(0.25f, 0.45f, 0.85f), new Color(0.8f, 0.85f, 0.95f), new Color(0.3f, 0.3f, 0.3f));
        var sun = b.CreateObject("GameLight");
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        string? drive = EngineContext.Current.Settings[DriveSetting];
        if (string.IsNullOrEmpty(drive))
        {
            BuildShowroom(b);
            return;
        }
        if (!Enum.TryParse<TorvanGameplay.CarId>(drive, out var id) || CarLibrary.Template(id) == null)
        {
            Log.Warn("car_check: '" + TorvanDataLoader.Printable(drive) + "' is not a player car; the showroom is shown");
            BuildShowroom(b);
            return;
        }
        CarCheckDrive.Build(b, id);
    }

    private static void BuildShowroom(SceneBuilder b)
    {
        b.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;

        var floor = b.CreateObject("ShowroomFloor");
        floor.Transform.Position = new Vec3(0f, -0.5f, 6f);
        var fd = floor.AddComponent<MeshDrawable>();
        fd.Mesh = MeshBuilder.Plane(40f, 30f);
        fd.SharedMaterial = Material.CreateLit(new Color(0.55f, 0.56f, 0.6f));

        string[] tiers = { "europe", "american", "oriental", "muscle" };
        for (int row = 0; row < tiers.Length; row++)
        {
            var cars = CarLibrary.Tier(tiers[row]);
            for (int i = 0; i < cars.Length; i++)
            {
                var car = b.Instantiate(cars[i]);
                car.Transform.Position = new Vec3(-10f + i * 5f, 0f, row * 5.5f);
                car.Transform.Rotation = Quat.Euler(0f, 35f + 20f * i, 0f);
                var body = car.GetComponent<Body>();
                if (body != null) body.IsKinematic = true;
                // As the garage shows them: no steering, tracking, sound, draft or ground shadow.
                Disable<PlayerInputs>(car);
                Disable<NeverendingPlayer>(car);
                Disable<PlayerSounds>(car);
                Disable<PlayerDraft>(car);
                Disable<PlayerKinematics>(car);
                foreach (var s in car.GetComponentsInChildren<PlayerShadow>(true)) s.Enabled = false;
                var turn = car.AddComponent<RotationAround>();
                turn.RotateX = false;
                turn.RotateY = true;
                turn.speed = 30f;
            }
        }

        var cam = b.CreateObject("ShowroomCamera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vec3(0f, 13f, -14f);
        cam.Transform.LookAt(new Vec3(0f, 0f, 8f));
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        c.Far = 300f;
        cam.AddComponent<Listener>();
    }

    private static void Disable<T>(SceneObject o) where T : Behaviour
    {
        var c = o.GetComponent<T>();
        if (c != null) c.Enabled = false;
    }
}
