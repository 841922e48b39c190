using Ravix.Track;

namespace Torvan.Content;

/// <summary>
/// "vehicle_check": a flat grid ground, a small oval and four cars. "FullCar" and "SimpleCar" drive one script;
/// on the oval the race AI drives "AiCar" and the slow "PaceCar". The log records what they do.
/// </summary>
public static class VehicleCheckScene
{
    public const string Name = "vehicle_check";
    private const float CheckStep = 0.005f;

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        RenderSettings.Ambient = new Color(0.4f, 0.42f, 0.48f);
        RenderSettings.Skybox = Material.CreateSky(new Color(0.3f, 0.5f, 0.85f), new Color(0.8f, 0.85f, 0.95f), new Color(0.3f, 0.3f, 0.3f));

        var managers = b.CreateObject("Managers");
        managers.AddComponent<Ravix.Core.TimeManager>();
        managers.AddComponent<VehiclesManager>();
        managers.AddComponent<PhysicsStepWhileLoaded>().step = CheckStep;

        var levelRoot = b.CreateObject("LevelRoot");
        var root = levelRoot.AddComponent<LevelRoot>();
        root.worldBoundsMin = new Vec3(-2500f, -1000f, -2500f);
        root.worldBoundsMax = new Vec3(2500f, 1000f, 2500f);
        root.categories = new[] { "tokens" };
        levelRoot.AddComponent<RacingManager>();

        var ground = b.CreateObject("FlatGround");
        ground.Transform.Position = new Vec3(0f, -1f, 0f);
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vec3(4000f, 2f, 4000f);
        groundBox.Friction = VehicleBuilder.ChassisFriction;
        var grid = ground.CreateChild("Grid");
        grid.Transform.LocalPosition = new Vec3(0f, 1.001f, 0f);
        var gd = grid.AddComponent<MeshDrawable>();
        gd.Mesh = MeshBuilder.Plane(4000f, 4000f);
        gd.SharedMaterial = GridMaterial();

        var start = new Vec3(200f, 0f, -1890f);
        var track = AddOval(levelRoot, new Vec3(200f, 0f, -1900f), start);
        DrawOval(track.Transform.Find("Branch0")!.SceneObject);

        var camera = b.CreateObject("MainCamera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vec3(190f, 150f, -1935f);
        camera.Transform.Rotation = Quat.Euler(62f, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 60f;
        var sun = b.CreateObject("Sun");
        sun.Transform.Rotation = Quat.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var statusObject = camera.CreateChild("Status");
        statusObject.Transform.LocalPosition = new Vec3(-0.95f, 0.52f, 1.2f);
        var status = statusObject.AddComponent<TextDrawable>();
        status.CharacterSize = 0.035f;
        status.Anchor = TextAnchor.UpperLeft;
        status.Color = Color.White;
        status.Text = "Vehicle check";

        var log = levelRoot.AddComponent<VehicleCheckLog>();
        log.status = status;

        var facing = Quat.Identity;
        var full = VehicleBuilder.FullCar(levelRoot.Transform, "FullCar", new Vec3(185f, 0f, -1900f), facing, new Color(0.85f, 0.2f, 0.2f), false);
        full.AddComponent<VehicleCheckScript>();
        var simple = VehicleBuilder.SimpleCar(levelRoot.Transform, "SimpleCar", new Vec3(175f, 0f, -1900f), facing, new Color(0.2f, 0.45f, 0.9f), false, 6000f, 150f);
        simple.AddComponent<VehicleCheckScript>();
        var ai = VehicleBuilder.FullCar(levelRoot.Transform, "AiCar", start, facing, new Color(0.95f, 0.75f, 0.15f), true);
        // The race driver keeps its driven wheels near their grip: anti-spin steps in at twice the peak slip.
        ai.GetComponent<VehiclePhysics>()!.ASR_engageCoeff = 1f;
        AddRacing(ai);
        var pace = VehicleBuilder.SimpleCar(levelRoot.Transform, "PaceCar", start + Vec3.Forward * 60f, facing, new Color(0.3f, 0.8f, 0.35f), true, 2000f, 200f);
        AddRacing(pace);
        foreach (var car in new[] { full, simple, ai, pace })
        {
            log.cars.Add(car);
            car.SetActive(true);
        }
    }

    private static void AddRacing(SceneObject car)
    {
        car.AddComponent<VehicleTrackData>();
        car.AddComponent<MovableLevelObject>();
        var race = car.GetComponent<VehicleRaceAI>()!;
        race.lookAheadCoeff = 1f;
        // The race line aims at the inside of a curve; a shorter look-ahead at speed keeps the chord on the road.
        race.lookAheddCoeffSpeed = 0.3f;
        race.evadeWidth = 0.5f;
        car.GetComponent<VehicleAIBase>()!.skill = 1f;
        var sensor = car.Transform.Find("Sensor")!.SceneObject.GetComponent<VehicleAISensor>()!;
        sensor.latTreshold = 1.5f;
        sensor.longTreshold = 3f;
    }

    /// <summary>
    /// The oval's road tokens, 12 m wide: a 120 m straight heading north from <paramref name="origin"/>, a right
    /// half-turn of radius 25 m, the straight back and a second half-turn that closes on the first straight.
    /// </summary>
    public static Token[] LayOval(SceneObject parent, Vec3 origin)
    {
        var lay = new CircuitTokens(parent, origin, Quat.Identity, OvalWidth);
        var tokens = new[]
        {
            lay.Rect("Token0", 120f),
            lay.Curve("Token1", 25f, 180f, -1f),
            lay.Rect("Token2", 120f),
            lay.Curve("Token3", 25f, 180f, -1f),
        };
        CircuitTokens.Link(tokens[^1], tokens[0]);
        return tokens;
    }

    public const float OvalWidth = 12f;

    /// <summary>
    /// The oval as a circuit below the level root: its tokens, a track starting at <paramref name="start"/> with one
    /// looping branch, the tokens manager, and the race manager's track set.
    /// </summary>
    public static Track AddOval(SceneObject levelRoot, Vec3 origin, Vec3 start)
    {
        var trackObject = levelRoot.CreateChild("TestTrack");
        var tokens = LayOval(trackObject.CreateChild("Branch0"), origin);
        var track = trackObject.AddComponent<Track>();
        var startObject = trackObject.CreateChild("TrackStart");
        startObject.Transform.Position = start;
        track.startTransforms.Add(startObject.Transform);
        var node = trackObject.CreateChild("Node0").AddComponent<BranchNode>();
        node.startToken = tokens[0];
        node.endToken = tokens[^1];
        if (levelRoot.GetComponent<RacingManager>() is { } manager) manager.track = track;
        // A car up to a half-width off the road keeps its place on the circuit, so the race AI finds its way back.
        levelRoot.CreateChild("TokensManager").AddComponent<TokensManager>().trasversalExt = 1f;
        return track;
    }

    /// <summary>The oval drawn dark with white edges, as strips of quads along its tokens.</summary>
    private static void DrawOval(SceneObject parent)
    {
        var tokens = parent.GetComponentsInChildren<Token>(true);
        var asphalt = Material.CreateLit(new Color(0.16f, 0.16f, 0.18f));
        var edge = Material.CreateLit(new Color(0.95f, 0.95f, 0.95f));
        int piece = 0;
        foreach (var token in tokens)
        {
            int pieces = System.Math.Max(1, (int)MathF.Ceiling(token.Length / 2.5f));
            for (int i = 0; i < pieces; i++, piece++)
            {
                float l0 = (float)i / pieces, l1 = (float)(i + 1) / pieces;
                foreach (var (name, t, w, h, m) in new[] { ("Road", 0f, OvalWidth, 0.02f, asphalt), ("EdgeR", 1f, 0.8f, 0.03f, edge), ("EdgeL", -1f, 0.8f, 0.03f, edge) })
                {
                    token.TokenToWorld(l0, t, out var a, out _);
                    token.TokenToWorld(l1, t, out var c, out _);
                    Segment(parent, name + piece, a, c, w, h, m);
                }
            }
        }
    }

    private static void Segment(SceneObject parent, string name, Vec3 a, Vec3 b, float width, float height, Material material)
    {
        var o = parent.CreateChild(name);
        Vec3 d = b - a;
        o.Transform.Position = (a + b) * 0.5f + Vec3.Up * height;
        o.Transform.Rotation = Quat.LookRotation(new Vec3(d.X, 0f, d.Z).Normalized, Vec3.Up);
        var m = o.AddComponent<MeshDrawable>();
        m.Mesh = MeshBuilder.Plane(width, d.Magnitude + 0.3f);
        m.SharedMaterial = material;
    }

    private static Material GridMaterial()
    {
        const int size = 64;
        var tex = new Texture2D(size, size) { WrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, x < 2 || y < 2 ? new Color(0.75f, 0.78f, 0.72f) : new Color(0.36f, 0.5f, 0.32f));
        tex.Apply();
        var m = Material.CreateLit(Color.White);
        m.MainTexture = tex;
        m.MainTextureScale = new Vec2(400f, 400f);
        return m;
    }
}

/// <summary>Sets the physics step while its scene is loaded and puts the previous one back when it goes.</summary>
public sealed class PhysicsStepWhileLoaded : Behaviour
{
    public float step = 0.02f;
    private float previous = -1f;

    protected override void OnCreate()
    {
        previous = Time.PhysicsStep;
        Time.PhysicsStep = step;
    }

    protected override void OnDestroyed()
    {
        if (previous > 0f) Time.PhysicsStep = previous;
    }
}
