namespace Torvan.Content;

/// <summary>
/// The "actors_gallery" scene: every road-actor template in labelled rows on a lit road strip, and a driver that
/// shows what the actors do (one log line per action). Reached only with --scene.
/// </summary>
public static class ActorsGalleryScene
{
    public const string Name = "actors_gallery";

    /// <summary>Where the working vehicles stand: one per lane, across the road at this distance.</summary>
    public const float StageZ = 52f;

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        RenderSettings.Ambient = new Color(0.45f, 0.47f, 0.52f);
        RenderSettings.Skybox = Material.CreateSky(new Color(0.3f, 0.5f, 0.85f), new Color(0.85f, 0.88f, 0.95f), new Color(0.3f, 0.3f, 0.3f));

        var cam = b.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vec3(0f, 36f, -16f);
        cam.Transform.Rotation = Quat.Euler(46f, 0f, 0f);
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.AddComponent<Listener>();
        var sun = b.CreateObject("GameLight");
        sun.Transform.Rotation = Quat.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var levelRoot = b.CreateObject("LevelRoot");
        levelRoot.AddComponent<LevelRoot>();

        var road = b.CreateObject("Road");
        road.Transform.Position = new Vec3(0f, 0f, 45f);
        var rd = road.AddComponent<MeshDrawable>();
        rd.Mesh = MeshBuilder.Plane(64f, 130f);
        rd.SharedMaterial = RoadMaterial();

        var t = new ActorTemplates();
        var driver = b.CreateObject("GalleryDriver").AddComponent<ActorsGalleryDriver>();
        driver.templates = t;

        // The working vehicles stand one per lane. One of them is the player's car: the tank, whose shot and
        // magnet the gallery shows; the run controller beside the spawner finds it at its creation.
        driver.vehicles = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            var v = b.Instantiate(t.SpecialVehicles[i], levelRoot.Transform);
            v.Transform.Position = new Vec3(ActorLinks.LaneX(i), 0f, StageZ);
            v.Tag = i == 1 ? "Player" : "Untagged";
            driver.vehicles[i] = v;
        }
        var managers = b.CreateObject("GameplayManagers", levelRoot.Transform);
        managers.Tag = "GameplayManagers";
        managers.AddComponent<TorvanGameplay>();
        managers.AddComponent<TorvanSpawnManager>();
        managers.AddComponent<TorvanEnemiesManager>();
        managers.AddComponent<TorvanEnvironment>();

        float z = -1f;
        Label(b, "Pickups and road works", z);
        var row = new List<SceneObject>();
        foreach (var p in t.Pickups.Values) row.Add(p);
        row.AddRange(t.RoadWorks);
        // The pickups are small beside the cars: the gallery shows them twice their size.
        foreach (var shown in Row(b, row, z, 3.6f))
            if (shown.GetComponent<BonusBehaviour>() != null) shown.Transform.LocalScale = Vec3.One * 2f;

        z = 6f;
        Label(b, "Rails", z);
        // A run of rails as the road works lay it (start cap, centre piece, end cap), turned across the strip.
        float[] railX = { -26f, 1.5f, 29f };
        for (int i = 0; i < 3; i++) Show(b, t.Rails[RoadTemplates.RailKinds[i]], new Vec3(railX[i], 0f, z), 90f);

        z = 13f;
        Label(b, "Traffic (Europe, New York, USA, Asia)", z);
        row.Clear();
        for (int env = 0; env < 4; env++) { row.Add(t.Traffic[env][0]); row.Add(t.Traffic[env][2]); row.Add(t.Traffic[env][4]); }
        Row(b, row, z, 3.6f);

        z = 21f;
        Label(b, "Police with lights on, road block; the TV helicopter and its spotlight", z);
        row.Clear();
        row.AddRange(t.Police);
        row.Add(t.RoadBlock);
        driver.police = Row(b, row, z, 4f);
        driver.helicopter = Show(b, t.Helicopter, new Vec3(16f, 4f, z), 200f);

        z = 31f;
        Label(b, "Trucks: normal, turbo, and a transform truck per vehicle (locked, unlocked)", z + TruckTemplates.RearEnd + 2.6f - 1.4f);
        row.Clear();
        row.Add(t.Trucks[0]);
        row.Add(t.Trucks[1]);
        for (int i = 0; i < 10; i++) row.Add(t.Trucks[2]);
        var trucks = Row(b, row, z, 4f);
        driver.garageTrucks = trucks.GetRange(2, 10);

        Label(b, "Special vehicles: Bigfoot, Tank, Firetruck, Ufo, Plane", StageZ - 3.5f);
    }

    /// <summary>Instances in a row across the road, centred, with their road behaviours off so they stand still.</summary>
    private static List<SceneObject> Row(SceneBuilder b, List<SceneObject> templates, float z, float spacing)
    {
        var made = new List<SceneObject>(templates.Count);
        float x0 = -(templates.Count - 1) * spacing / 2f;
        for (int i = 0; i < templates.Count; i++) made.Add(Show(b, templates[i], new Vec3(x0 + i * spacing, 0f, z), 0f));
        return made;
    }

    private static SceneObject Show(SceneBuilder b, SceneObject template, Vec3 at, float yaw)
    {
        var o = b.Instantiate(template);
        o.Transform.Position = at;
        o.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        foreach (var c in o.GetComponents<Behaviour>())
            if (c is OpponentKinematics or PoliceBehaviour or ShooterBehaviour or SeekForPlayerBehaviour or BonusBehaviour
                or RoadWorkBehaviour or GuardRailBehaviour) c.Enabled = false;
        return o;
    }

    private static void Label(SceneBuilder b, string text, float z)
    {
        var o = b.CreateObject("Label " + text);
        o.Transform.Position = new Vec3(-21f, 0.1f, z - 2.6f);
        o.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        var d = o.AddComponent<TextDrawable>();
        d.Text = text;
        d.CharacterSize = 1f;
        d.Anchor = TextAnchor.MiddleLeft;
        d.Color = Color.White;
    }

    private static Material RoadMaterial()
    {
        const int w = 64, h = 32;
        var tex = new Texture2D(w, h) { WrapMode = TextureWrapMode.Repeat, Name = "gallery_road" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool dash = x % 16 == 0 && (y / 8) % 2 == 0;
                tex.SetPixel(x, y, dash ? new Color(0.9f, 0.9f, 0.88f) : new Color(0.24f, 0.25f, 0.27f));
            }
        tex.Apply();
        var m = Material.CreateLit(Color.White);
        m.MainTexture = tex;
        m.MainTextureScale = new Vec2(1f, 8f);
        return m;
    }
}
