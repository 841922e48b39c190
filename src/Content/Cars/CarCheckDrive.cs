/*
 * Assembles the driving check in one pass: CarStage supplies the car, managers, level and camera,
 * and Build adds sounds, a slow traffic car, a road and a verge, then hands the references to a
 * CarCheckDriver. From then on the driver moves the scene frame by frame. The car's id decides the
 * environment, which in turn decides the verge's colour. CarCheckCounters sits on the car, where
 * it receives the car's messages, and the driver reads its totals for the summary.
 */
using Ravix.Core;

namespace Torvan.Content;

/// <summary>The drive of "car_check": one car and the real camera on a straight road with a slow car to draft.</summary>
public static class CarCheckDrive
{
    public const float SlowCarKmh = 150f;

    public static void Build(SceneBuilder b, TorvanGameplay.CarId id)
    {
        var stage = CarStage.Build(b, id);
        stage.Managers.AddComponent<TorvanSounds>();
        stage.Managers.AddComponent<TorvanSoundsManager>();
        var env = stage.Managers.GetComponent<TorvanEnvironment>()!;
        // Set before the verge is made, because the verge's colour is read back from this field.
        env.currentEnvironment = LocationOf(id);
        var car = stage.Car;
        car.AddComponent<CarCheckCounters>();

        var slow = b.CreateObject("TrafficVehicle_slow");
        // 8.75 is half of the 17.5 m road, so the lane entry acts as a fraction of the half width.
        // CarCheckDriver repeats this product when it moves the slow car.
        slow.Transform.Position = new Vec3(TorvanEnvironment.lanes[1] * 8.75f, 0f, 60f);
        CarStage.MakeTraffic(slow, 800f);
        var model = slow.CreateChild("Model");
        CarModels.Build(model, new CarShape(4.4f, 1.9f, 0.75f, 2.4f, 0.7f, -0.2f, 0.08f, new Color(0.55f, 0.58f, 0.6f), new Color(0.2f, 0.2f, 0.22f)));

        var road = b.CreateObject("Road");
        road.Transform.Position = new Vec3(0f, -0.5f, 0f);
        var rd = road.AddComponent<MeshDrawable>();
        rd.Mesh = MeshBuilder.Plane(17.5f, 400f);
        rd.SharedMaterial = RoadMaterial();
        var verge = b.CreateObject("Verge");
        // Two centimetres below the road, so the two planes do not fight for the same depth where
        // they overlap.
        verge.Transform.Position = new Vec3(0f, -0.52f, 0f);
        var vd = verge.AddComponent<MeshDrawable>();
        vd.Mesh = MeshBuilder.Plane(200f, 400f);
        vd.SharedMaterial = Material.CreateLit(VergeColour(env.currentEnvironment));

        var camera = stage.Camera;
        camera.Transform.Position = new Vec3(0f, 6f, -6f);

        // Placed under the level root so that messages broadcast down the level can reach it.
        var driver = b.CreateObject("CarCheckDriver", stage.Level.Transform).AddComponent<CarCheckDriver>();
        driver.car = car;
        driver.slowCar = slow;
        driver.spawner = stage.Spawner;
        driver.gameplay = stage.Gameplay;
        driver.road = road.Transform;
        driver.verge = verge.Transform;
        driver.follow = camera.GetComponent<FollowCharacter>();
        driver.slowSpeed = SlowCarKmh * VehicleUtils.ToMetersPerSecs;
    }

    private static TorvanEnvironment.Environments LocationOf(TorvanGameplay.CarId id)
    {
        // The id's suffix carries the location, so Car_2_muscle gives NY; a name with none of the
        // three suffixes counts as Europe.
        string n = id.ToString();
        if (n.EndsWith("_american", StringComparison.Ordinal)) return TorvanEnvironment.Environments.USA;
        if (n.EndsWith("_oriental", StringComparison.Ordinal)) return TorvanEnvironment.Environments.Asia;
        if (n.EndsWith("_muscle", StringComparison.Ordinal)) return TorvanEnvironment.Environments.NY;
        return TorvanEnvironment.Environments.Europe;
    }

    private static Color VergeColour(TorvanEnvironment.Environments env) => env switch
    {
        TorvanEnvironment.Environments.USA => new Color(0.72f, 0.6f, 0.42f),
        TorvanEnvironment.Environments.Asia => new Color(0.35f, 0.5f, 0.32f),
        TorvanEnvironment.Environments.NY => new Color(0.4f, 0.4f, 0.43f),
        _ => new Color(0.3f, 0.55f, 0.3f),
    };

    private static Material RoadMaterial()
    {
        // Seventy pixels make five lanes of 14, which puts the dashes at x = 14, 28, 42 and 56.
        // They fill rows 0-7 and 16-23 of the 32, so the pattern joins up when it repeats along
        // the road.
        const int w = 70, h = 32;
        var tex = new Texture2D(w, h) { WrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool edge = x < 2 || x >= w - 2;
                // Dashes between the five lanes (14 pixels each).
                bool dash = x % 14 == 0 && x > 0 && x < w - 1 && (y / 8) % 2 == 0;
                tex.SetPixel(x, y, edge || dash ? new Color(0.92f, 0.92f, 0.9f) : new Color(0.23f, 0.24f, 0.26f));
            }
        tex.Apply();
        var m = Material.CreateLit(Color.White);
        m.MainTexture = tex;
        m.MainTextureScale = new Vec2(1f, 40f);
        return m;
    }
}

/// <summary>Counts what the drive's car reports about itself: hits and landings.</summary>
public sealed class CarCheckCounters : Behaviour
{
    public int hits, jumps;

    private void PlayPlayerSound(PlayerSounds.PlayerSoundsType type)
    {
        // Reached by message name, so the method's name and parameter type are its contract. Other
        // sound types are ignored.
        if (type == PlayerSounds.PlayerSoundsType.Hit) hits++;
    }

    private void OnPlayerLand() => jumps++;
}
