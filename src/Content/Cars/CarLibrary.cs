/*
 * Turns the Rows table into car templates and keeps them per engine. The first read of Current
 * builds the effects, the sounds and then all the cars; Template, Tier and TierCars afterwards
 * hand out those same objects, which callers instantiate rather than alter. BuildCar and the
 * public PlayerCarTemplate follow one path: PlayerCarRoot makes the physical root, then
 * AddBehaviours hangs the behaviours, model, anchors and lights on it. That order matters, since
 * AddBehaviours needs the PlayerKinematics the root brings. Shadow and headlight assets sit in
 * static fields shared by all engines.
 */
using Ravix.Track;
using System.Runtime.CompilerServices;

namespace Torvan.Content;

/// <summary>
/// The twenty player car templates, built once per engine and named by their car id. Each root carries the body,
/// one collider and the car's behaviours; the model, anchors, wheels, shadow and lights are its children.
/// </summary>
public static partial class CarLibrary
{
    /// <summary>One car: its id, location, number within the location, upgrade bounds and shape.</summary>
    private readonly record struct CarRow(TorvanGameplay.CarId Id, string TextKey, int Number, int MinLevel, int MaxLevel, int MinResistance, CarShape Shape);

    /// <summary>
    /// Takes channels from 0 to 255: C(214, 60, 52) becomes about 0.84, 0.24 and 0.2.
    /// </summary>
    private static Color C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    // Later cars of a tier are lower and sleeker; the upgrade bounds equal the built-in "cars" entry.
    private static readonly CarRow[] Rows =
    {
        new(TorvanGameplay.CarId.Car_1_europe, "euCarName", 1, 0, 5, 0, new(3.9f, 1.75f, 0.62f, 2.1f, 0.62f, -0.2f, 0.12f, C(214, 60, 52), C(40, 40, 44))),
        new(TorvanGameplay.CarId.Car_2_europe, "euCarName", 2, 0, 5, 0, new(4.0f, 1.78f, 0.6f, 2.0f, 0.6f, -0.25f, 0.14f, C(240, 200, 40), C(30, 30, 34))),
        new(TorvanGameplay.CarId.Car_3_europe, "euCarName", 3, 0, 5, 0, new(4.1f, 1.8f, 0.56f, 1.8f, 0.55f, -0.3f, 0.16f, C(60, 140, 220), C(230, 230, 235))),
        new(TorvanGameplay.CarId.Car_4_europe, "euCarName", 4, 0, 6, 0, new(4.2f, 1.82f, 0.52f, 1.7f, 0.5f, -0.35f, 0.18f, C(30, 30, 36), C(200, 40, 40))),
        new(TorvanGameplay.CarId.Car_5_europe, "euCarName", 5, 1, 6, 0, new(4.3f, 1.86f, 0.48f, 1.6f, 0.46f, -0.4f, 0.2f, C(235, 235, 240), C(20, 90, 200))),
        new(TorvanGameplay.CarId.Car_1_american, "usaCarName", 1, 2, 8, 1, new(4.4f, 1.86f, 0.66f, 2.3f, 0.6f, -0.3f, 0.1f, C(90, 110, 130), C(210, 210, 215))),
        new(TorvanGameplay.CarId.Car_2_american, "usaCarName", 2, 2, 8, 1, new(4.4f, 1.9f, 0.72f, 1.6f, 0.68f, 0.5f, 0.06f, C(150, 40, 40), C(60, 60, 64), Bed: true)),
        new(TorvanGameplay.CarId.Car_3_american, "usaCarName", 3, 3, 9, 2, new(4.4f, 1.9f, 0.8f, 2.6f, 0.75f, -0.2f, 0.08f, C(40, 60, 45), C(25, 25, 28))),
        new(TorvanGameplay.CarId.Car_4_american, "usaCarName", 4, 3, 9, 2, new(4.4f, 1.86f, 0.58f, 2.2f, 0.55f, -0.35f, 0.14f, C(250, 250, 250), C(200, 30, 30))),
        new(TorvanGameplay.CarId.Car_5_american, "usaCarName", 5, 3, 9, 2, new(4.4f, 1.88f, 0.54f, 2.0f, 0.5f, -0.4f, 0.16f, C(20, 40, 110), C(230, 200, 60))),
        new(TorvanGameplay.CarId.Car_1_oriental, "asiaCarName", 1, 1, 6, 0, new(4.1f, 1.76f, 0.54f, 1.9f, 0.5f, -0.3f, 0.22f, C(245, 245, 245), C(200, 20, 40))),
        new(TorvanGameplay.CarId.Car_2_oriental, "asiaCarName", 2, 1, 7, 0, new(4.2f, 1.78f, 0.52f, 1.8f, 0.48f, -0.35f, 0.24f, C(250, 120, 20), C(20, 20, 24), Wing: true)),
        new(TorvanGameplay.CarId.Car_3_oriental, "asiaCarName", 3, 1, 7, 0, new(4.25f, 1.8f, 0.5f, 1.75f, 0.46f, -0.35f, 0.26f, C(120, 200, 60), C(30, 30, 30))),
        new(TorvanGameplay.CarId.Car_4_oriental, "asiaCarName", 4, 2, 7, 1, new(4.3f, 1.82f, 0.47f, 1.7f, 0.44f, -0.4f, 0.26f, C(140, 50, 200), C(240, 240, 240), Wing: true)),
        new(TorvanGameplay.CarId.Car_5_oriental, "asiaCarName", 5, 2, 8, 1, new(4.35f, 1.86f, 0.44f, 1.6f, 0.42f, -0.45f, 0.28f, C(20, 160, 200), C(20, 20, 20))),
        new(TorvanGameplay.CarId.Car_1_muscle, "nyCarName", 1, 3, 10, 2, new(4.4f, 1.9f, 0.66f, 1.7f, 0.55f, -0.7f, 0.05f, C(200, 110, 20), C(20, 20, 20), Scoop: true)),
        new(TorvanGameplay.CarId.Car_2_muscle, "nyCarName", 2, 4, 10, 3, new(4.4f, 1.92f, 0.64f, 1.65f, 0.52f, -0.75f, 0.06f, C(30, 70, 170), C(240, 240, 240), Scoop: true)),
        new(TorvanGameplay.CarId.Car_3_muscle, "nyCarName", 3, 4, 10, 3, new(4.4f, 1.94f, 0.6f, 1.6f, 0.5f, -0.8f, 0.07f, C(180, 20, 30), C(20, 20, 20), Scoop: true)),
        new(TorvanGameplay.CarId.Car_4_muscle, "nyCarName", 4, 4, 10, 3, new(4.4f, 1.96f, 0.58f, 1.55f, 0.48f, -0.8f, 0.08f, C(25, 25, 28), C(230, 180, 30), Scoop: true)),
        new(TorvanGameplay.CarId.Car_5_muscle, "nyCarName", 5, 4, 10, 3, new(4.4f, 1.98f, 0.55f, 1.5f, 0.46f, -0.85f, 0.09f, C(90, 200, 90), C(20, 20, 20), Scoop: true)),
    };

    /// <summary>
    /// Path of the empty nodes AddBehaviours creates under each root; the names there and here must
    /// change together.
    /// </summary>
    public const string RootPath = "player/ROOT";
    /// <summary>
    /// Paired by index with anchorSpots in AddBehaviours, so a name added or moved here needs its
    /// position at the same index there. The prefix "Rear" also has a meaning: those anchors are
    /// turned to face backwards.
    /// </summary>
    public static readonly string[] Anchors =
    {
        "TurboExplosion_pos", "RearTurbo_pos", "FrontTurbo_pos", "RearDraft_pos", "FrontDraft_pos", "SlipStream_pos",
        "Shield_pos", "DirtDust_pos", "RearSlipstream_pos_1", "RearSlipstream_pos_2",
    };

    /// <summary>What one engine built: the shared effects and sounds and the twenty templates.</summary>
    private sealed class Built
    {
        /// <summary>
        /// Effects and sounds are made by field initialisers, so both are ready before the first
        /// car is built.
        /// </summary>
        public readonly CarEffects Effects = CarEffects.Create();
        public readonly CarSounds Sounds = CarSounds.Create();
        /// <summary>
        /// Filled by Current after construction. Inside this class the name means the dictionary,
        /// not the Templates class that creates objects.
        /// </summary>
        public readonly Dictionary<TorvanGameplay.CarId, SceneObject> Templates = new();
    }

    /// <summary>
    /// Holds its keys weakly: once an engine context is collected its templates can go too, and a
    /// new context gets a set of its own.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineContext, Built> PerEngine = new();

    /// <summary>This engine's templates, built on first use.</summary>
    private static Built Current
    {
        get
        {
            var ctx = EngineContext.Current;
            if (PerEngine.TryGetValue(ctx, out var built)) return built;
            built = new Built();
            // Registered before the cars are built, because BuildCar leads to EngineFor, which
            // reads Sounds through Current. That nested read must find this entry, or it would
            // start another build and recurse without end. It sees a dictionary still being
            // filled, but finished sounds.
            PerEngine.Add(ctx, built);
            foreach (var row in Rows) built.Templates[row.Id] = BuildCar(row, built);
            return built;
        }
    }

    public static CarEffects Effects => Current.Effects;
    public static CarSounds Sounds => Current.Sounds;

    /// <summary>Every car id in car-number order: europe, american, oriental, muscle.</summary>
    public static IEnumerable<TorvanGameplay.CarId> CarIds => Rows.Select(r => r.Id);

    /// <summary>The template of that car; null for special vehicles and unknown ids.</summary>
    public static SceneObject? Template(TorvanGameplay.CarId id) => Current.Templates.TryGetValue(id, out var t) ? t : null;

    /// <summary>The five templates of one location ("europe", "american", "oriental", "muscle"), in car-number order.</summary>
    public static SceneObject[] Tier(string location)
    {
        var built = Current;
        // The suffix match keeps the table's order, so Tier("muscle") runs from Car_1_muscle to
        // Car_5_muscle. An unknown location gives an empty array. The array is new on each call,
        // but the templates in it are the shared ones.
        return Rows.Where(r => r.Id.ToString().EndsWith("_" + location, StringComparison.Ordinal)).Select(r => built.Templates[r.Id]).ToArray();
    }

    /// <summary>The five cars of a run controller tier (0 Europe, 1 Asia, 2 NY, 3 USA), in car-number order.</summary>
    public static SceneObject[] TierCars(int tier) => Tier(Math.Clamp(tier, 0, 3) switch
    {
        1 => "oriental",
        2 => "muscle",
        3 => "american",
        _ => "europe",
    });

    /// <summary>The engine loop of a car's location.</summary>
    public static SoundClip EngineFor(TorvanGameplay.CarId id)
    {
        // Goes by the end of the id's name; an id without one of the three suffixes, such as that
        // of a special vehicle, gets the European loop.
        string n = id.ToString();
        if (n.EndsWith("_american", StringComparison.Ordinal)) return Sounds.EngineAmerican;
        if (n.EndsWith("_oriental", StringComparison.Ordinal)) return Sounds.EngineOriental;
        if (n.EndsWith("_muscle", StringComparison.Ordinal)) return Sounds.EngineMuscle;
        return Sounds.EngineEurope;
    }

    private static SceneObject BuildCar(CarRow row, Built built)
    {
        // Passing null gives each car of the table the same collider, whatever its shape.
        var root = PlayerCarRoot(row.Id.ToString(), row.Id, built, null);
        var data = root.AddComponent<PlayerGameData>();
        // Text key and number join into the name's key: "euCarName" and 1 give "euCarName1".
        data.carName = row.TextKey + row.Number;
        // One pair of levels bounds acceleration, top speed and turbo alike. Resistance shares the
        // maximum but has its own minimum: Car_5_american runs from 3 to 9, and its resistance
        // from 2 to 9.
        data.minAcceleration = data.minMaxSpeed = data.minTurboSpeed = row.MinLevel;
        data.maxAcceleration = data.maxMaxSpeed = data.maxResistance = data.maxTurboSpeed = row.MaxLevel;
        data.minResistance = row.MinResistance;
        // The shape's width and length place the shadow, lights and anchors; they do not touch the
        // collider.
        AddBehaviours(root, row.Id, built, model => CarModels.Build(model, row.Shape), row.Shape.Width, row.Shape.Length);
        return root;
    }

    /// <summary>
    /// A template with the player car's body, collider and behaviours around a model of its own (the special
    /// vehicles); without a collider size it takes the cars' one collider.
    /// </summary>
    public static SceneObject PlayerCarTemplate(string name, TorvanGameplay.CarId id, Action<SceneObject> buildModel, Vec3? colliderSize = null)
    {
        // The first call on an engine also builds all the table's cars. The result is a new
        // template each time and is not stored, so Template will not find it.
        var built = Current;
        var root = PlayerCarRoot(name, id, built, colliderSize);
        // Repeats the default from PlayerCarRoot, so that lights and anchors fit the collider;
        // change both together.
        var size = colliderSize ?? new Vec3(1.9f, 1.4f, 4.4f);
        // The wrapper shifts the model down before the caller fills it. Its empty result means
        // that no parts of these vehicles are registered for blinking.
        AddBehaviours(root, id, built, model =>
        {
            // These models stand on their own y = 0, the road half a metre under the car's origin; they bring their own shadow.
            model.Transform.LocalPosition = new Vec3(0f, CarModels.GroundY, 0f);
            buildModel(model);
            return Array.Empty<SceneObject>();
        }, size.X, size.Z, withShadow: false);
        return root;
    }

    private static SceneObject PlayerCarRoot(string name, TorvanGameplay.CarId id, Built built, Vec3? colliderSize)
    {
        var root = Templates.Create(name);
        root.Layer = Layers.Player;

        var body = root.AddComponent<Body>();
        body.Mass = 100f;
        body.UseGravity = false;
        body.Drag = 0f;
        // Keeps physics from lifting or turning the car: collisions can push it only along X and
        // Z.
        body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
        var box = root.AddComponent<BoxCollider>();
        box.Size = colliderSize ?? new Vec3(1.9f, 1.4f, 4.4f);
        box.Center = new Vec3(0f, 0.2f, 0f);
        // The looping dirt sound is only prepared here; nothing in this method starts it.
        var dirt = root.AddComponent<SoundSource>();
        dirt.Loop = true;
        dirt.Clip = built.Sounds.DirtLoop;
        dirt.Spatial = true;
        dirt.MinDistance = 1f;
        dirt.MaxDistance = 40f;
        // Added here rather than with the other behaviours because AddBehaviours looks it up
        // first.
        root.AddComponent<PlayerKinematics>().carId = id;
        return root;
    }

    private static void AddBehaviours(SceneObject root, TorvanGameplay.CarId id, Built built, Func<SceneObject, SceneObject[]> buildModel, float width, float length,
        bool withShadow = true)
    {
        // Relies on PlayerCarRoot having run on this root; without the component the wheels would
        // have no speed source.
        var kinematics = root.GetComponent<PlayerKinematics>()!;
        var draft = root.AddComponent<PlayerDraft>();
        draft.draftStartSound = built.Sounds.DraftStart;
        root.AddComponent<NeverendingPlayer>();
        root.AddComponent<PlayerInputs>();
        var sounds = root.AddComponent<PlayerSounds>();
        // Reads the sounds through Current, not through the built argument, which is why Current
        // registers its entry early.
        sounds.engineClip = EngineFor(id);
        sounds.hits = built.Sounds.Hits;
        sounds.turboStartClip = built.Sounds.TurboStart;
        var fx = root.AddComponent<PlayerFx>();

        var model = Child(root, "PlayerCar", Vec3.Zero);
        // The builder returns the parts that PlayerFx may blink, so it must run before the wheel
        // search and fill the model.
        fx.blinkingParts = buildModel(model);
        foreach (var wheelName in CarModels.WheelNames)
        {
            // Wheels are found by name under the model. One that is missing is skipped, so a
            // special vehicle without such names simply has no turning wheels.
            var wheelTransform = model.Transform.Find(wheelName);
            if (wheelTransform == null) continue;
            var wheel = wheelTransform.SceneObject;
            var spin = wheel.AddComponent<PlayerWheelsRotation>();
            spin.playerRef = kinematics;
            spin.wheelRadius = CarModels.WheelRadius;
        }
        if (withShadow) fx.shadow = AddShadow(root, model, width, length);

        // Creates the two nested nodes that RootPath names.
        Child(Child(root, "player", Vec3.Zero), "ROOT", Vec3.Zero);

        // Front and rear anchors are measured from the half length, so they follow each car's
        // size: a length of 3.9 gives 1.95 and puts RearTurbo_pos at Z = -2.05.
        float hl = length * 0.5f;
        var anchorSpots = new[]
        {
            new Vec3(0f, 0.3f, 0f), new Vec3(0f, -0.1f, -hl - 0.1f), new Vec3(0f, 0f, hl + 0.1f), new Vec3(0f, 0.2f, -hl - 0.3f),
            new Vec3(0f, 0.4f, hl + 0.6f), new Vec3(0f, 0.3f, -hl - 0.5f), new Vec3(0f, 0.2f, 0f), new Vec3(0f, -0.4f, 0f),
            new Vec3(-0.55f, -0.1f, -hl - 0.1f), new Vec3(0f, 0f, -hl - 0.2f),
        };
        for (int i = 0; i < Anchors.Length; i++)
        {
            var a = Child(root, Anchors[i], anchorSpots[i]);
            // Exhaust and trail anchors look backwards so their particles stream away from the car.
            if (a.Name.StartsWith("Rear", StringComparison.Ordinal)) a.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        }

        // Runs twice, with -1 for the left lamp and 1 for the right.
        for (int side = -1; side <= 1; side += 2)
        {
            // Lamps sit 0.3 in from each side: a width of 1.75 puts them at X = -0.575 and 0.575.
            var lamp = Child(root, side < 0 ? "HeadLight_L" : "HeadLight_R", new Vec3(side * (width * 0.5f - 0.3f), -0.1f, hl + 0.05f));
            lamp.Tag = "TunnelLights";
            var d = lamp.AddComponent<MeshDrawable>();
            d.Mesh = LightConeMesh;
            d.SharedMaterial = LightConeMaterial;
        }

        // These are references to the shared templates, not copies; PlayerFx must leave the
        // originals as they are.
        var e = built.Effects;
        fx.TurboExplosionRef = e.TurboExplosionRef;
        fx.RearTurboBoostRef = e.RearTurboBoostRef;
        fx.FrontTurboBoostRef = e.FrontTurboBoostRef;
        fx.RearDraftRef = e.RearDraftRef;
        fx.FrontDraftRef = e.FrontDraftRef;
        fx.SlipStreamRef = e.SlipStreamRef;
        fx.LandExplosionRef = e.LandExplosionRef;
        fx.DirtDustRef = e.DirtDustRef;
        fx.ShieldRef = e.ShieldRef;
        fx.BrokenShieldRef = e.BrokenShieldRef;
        fx.MagnetFxRef = e.MagnetFxRef;
    }

    /// <summary>The dark blob under the car, kept on the road while the car jumps.</summary>
    private static SceneObject AddShadow(SceneObject root, SceneObject model, float width, float length)
    {
        // Hung under the model at road height, with the car's root as the object PlayerShadow
        // follows.
        var shadowObject = Child(model, "veh_shadow", new Vec3(0f, CarModels.GroundY, 0f));
        var shadow = shadowObject.AddComponent<PlayerShadow>();
        shadow.playerRef = root;
        shadow.shadowVerticalOffset = -0.5f;
        shadow.terrainHeight = 0f;
        var blob = shadowObject.AddComponent<MeshDrawable>();
        // The blob reaches past the body by 0.2 on each side and 0.25 at each end, because its
        // edges fade to nothing.
        blob.Mesh = ShadowMesh(width + 0.4f, length + 0.5f);
        blob.SharedMaterial = ShadowMaterial;
        return shadowObject;
    }

    private static SceneObject Child(SceneObject parent, string name, Vec3 localPosition) =>
        TemplateKit.Child(parent, name, localPosition, Layers.Player);

    /// <summary>
    /// Shared by the whole process, unlike the templates: each is made on first use and then serves
    /// the cars of every engine.
    /// </summary>
    private static Material? shadowMaterial, lightConeMaterial;
    private static Mesh? lightCone;

    /// <summary>
    /// White leaves the texture as it is; the black and its softness come from the blob's pixels.
    /// </summary>
    private static Material ShadowMaterial => shadowMaterial ??= new Material(MaterialKind.Standard, BlendMode.Alpha, false, "CarShadow")
    {
        Color = Color.White,
        MainTexture = BlobTexture(),
    };

    private static Material LightConeMaterial => lightConeMaterial ??= Material.CreateUnlit(new Color(1f, 0.95f, 0.75f, 0.35f), BlendMode.Additive);

    private static Texture2D BlobTexture()
    {
        // Even at 32 pixels the blob looks smooth, since it holds nothing but a gradual fade.
        const int size = 32;
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to the range -1 to 1: x = 0 gives about -0.97 and x = 31
                // about 0.97, so the blob is symmetric.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Opacity falls in a straight line from the middle: the four centre pixels get
                // about 0.62, and a radius of 1 or more gives 0. The corners are therefore clear
                // and the square plane shows no outline.
                t.SetPixel(x, y, new Color(0f, 0f, 0f, MathX.Clamp01(1f - r) * 0.65f));
            }
        t.Apply();
        return t;
    }

    /// <summary>A ground plane raised 0.01 m so it never fights the road surface.</summary>
    private static Mesh ShadowMesh(float width, float length)
    {
        var m = MeshBuilder.Plane(width, length);
        var v = m.Vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y += 0.01f;
        // The edited array is assigned back so that the mesh takes the raised heights, and the
        // bounds are then recalculated to match them.
        m.Vertices = v;
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A four-sided cone pointing forward, for the tunnel headlights.</summary>
    private static Mesh LightConeMesh
    {
        get
        {
            // Built once and then shared by both lamps of all cars.
            if (lightCone != null) return lightCone;
            var f = new CarModels.Faces();
            var tip = Vec3.Zero;
            // The far end is a rectangle 1.8 wide and 0.9 high, 6 m ahead of the lamp. From a lamp
            // at -0.1 the underside meets the road at -0.5 about 4.8 m ahead.
            var c0 = new Vec3(-0.9f, -0.5f, 6f); var c1 = new Vec3(0.9f, -0.5f, 6f); var c2 = new Vec3(0.9f, 0.4f, 6f); var c3 = new Vec3(-0.9f, 0.4f, 6f);
            var white = Color.White;
            // Each side joins the tip to one edge of the rectangle, and the last argument names
            // the direction that side faces. The far end stays open.
            f.Triangle(tip, c0, c1, white, Vec3.Down);
            f.Triangle(tip, c1, c2, white, Vec3.Right);
            f.Triangle(tip, c2, c3, white, Vec3.Up);
            f.Triangle(tip, c3, c0, white, Vec3.Left);
            return lightCone = f.Build("HeadLightCone");
        }
    }
}
