using Ravix.Racing;
using Ravix.VFX;

namespace Torvan;

/// <summary>
/// One wheel of the full model drawn beyond its mesh: a skid-mark ribbon while the tyre slides, a particle effect per
/// surface (smoke on asphalt, dust on grass) and the nitro flame for a car a player drives. Registers its transform as
/// the model's graphics for wheel <see cref="index"/> at creation.
/// </summary>
public class WheelGraphics : Behaviour
{
    public const float SkidSlide = 0.85f;
    private const int SurfaceCount = (int)ContactData.SurfaceType.NumSurfaces;

    [NotContent] public VehiclePhysics? vehiclePhysics;
    public int index;
    public float polylineWidth = 0.5f;
    public int polylinePoints = 25;
    public float polylineTextureMult = 1f;
    public float polylineHeightOffset = 0.01f;
    public Material? polylineMaterial;
    public SceneObject?[] particleSystems = Array.Empty<SceneObject?>();
    public SceneObject? fireParticleSystems;
    [NotContent] public bool polylineActive;
    [NotContent] public Polyline? polyline;
    [NotContent] public SceneObject? polylineGo;
    [NotContent] public readonly Particles?[] particles = new Particles?[SurfaceCount];
    [NotContent] public Particles? fireParticle;
    private bool _aiEnabled;
    private bool usable = true;
    private Body? body;

    public bool PlayerAiEnabled => _aiEnabled;
    /// <summary>Quads of the skid-mark ribbon with a non-zero area.</summary>
    public int SkidQuads => polyline?.VisibleQuads ?? 0;

    protected override void OnCreate()
    {
        if (index is < 0 or > 3)
        {
            Log.Once("wheelgraphics-index:" + SceneObject.Name, "WheelGraphics on '" + SceneObject.Name + "': wheel index " + index + " is not 0 to 3; disabled");
            usable = false;
            Enabled = false;
            return;
        }
        vehiclePhysics = SceneObject.GetComponentInParent<VehiclePhysics>();
        vehiclePhysics?.RegisterWheelGraphics(index, this);
        body = vehiclePhysics?.GetComponent<Body>();
    }

    public void IsPlayerAiEnabled(bool enabled) => _aiEnabled = enabled;

    protected override void OnFirstFrame()
    {
        if (!usable) return;
        polylineActive = false;
        var start = new Polyline.Point
        {
            point = Ravix.Math.RavixVector3.zero, tangent = Ravix.Math.RavixVector3.forward, normal = Ravix.Math.RavixVector3.up,
            width = polylineWidth, u0 = 0f, u1 = 1f, v = 0f, isFirst = false,
        };
        polyline = new Polyline(SceneObject.Name + "_pl", polylinePoints, start) { minDistBetweenPoints = 1f, minTimeBetweenPoints = 0f };
        var parent = LevelRoot.Instance?.Root;
        polylineGo = parent is not null ? parent.SceneObject.CreateChild(polyline.Mesh!.Name) : World.CreateObject(polyline.Mesh!.Name);
        var drawable = polylineGo.AddComponent<MeshDrawable>();
        drawable.Mesh = polyline.Mesh;
        if (polylineMaterial is not null) drawable.SharedMaterial = polylineMaterial;
        for (int k = 0; k < SurfaceCount; k++)
        {
            var template = particleSystems.Length > 0 ? particleSystems[System.Math.Min(k, particleSystems.Length - 1)] : null;
            particles[k] = template is null ? null : Spawn(template, Transform);
        }
        if (fireParticleSystems is not null) fireParticle = Spawn(fireParticleSystems, Transform);
    }

    private static Particles? Spawn(SceneObject template, Transform parent)
    {
        var copy = World.Instantiate(template, parent);
        copy.Transform.LocalPosition = Vec3.Zero;
        var p = copy.GetComponent<Particles>();
        p?.Stop();
        return p;
    }

    protected override void OnDestroyed()
    {
        if (polylineGo is not null) World.Destroy(polylineGo);
        polylineGo = null;
    }

    /// <summary>Stops every playing surface particle and the flame.</summary>
    public void ResetParticles()
    {
        foreach (var p in particles) if (p is not null && p.IsPlaying) p.Stop();
        if (fireParticle is not null && fireParticle.IsPlaying) fireParticle.Stop();
    }

    protected override void OnFrame() => UpdateGraphics();

    /// <summary>This frame's skid mark, surface particles and flame.</summary>
    public void UpdateGraphics()
    {
        var model = vehiclePhysics;
        if (!usable || model is null || !model.Initialized || polyline is null) return;
        var contact = model.GetWheelContactProperties(index);
        if (contact is null) return;
        float slide = model.GetTyreSlide(index);
        float speed = model.Speed;
        var surface = contact.surfaceType;
        bool onGround = model.wheelOnGround(index);
        Vec3 p = contact.position + Vec3.Up * polylineHeightOffset;
        Vec3 tangent = body is not null ? body.GetPointVelocity(Transform.Position) : Vec3.Zero;
        Vec3 normal = contact.normal;
        float v = polyline.Length * polylineTextureMult;

        polylineActive = NextSkid(polylineActive, slide, surface, onGround, out bool started);
        if (started) polyline.AddPoint(Point(p, tangent, normal, v, true));
        if (polylineActive)
        {
            var point = Point(p, tangent, normal, v, started);
            if (!polyline.AddPoint(point) && !polyline.Back.isFirst) polyline[polyline.Count - 1] = point;
            polyline.Flush();
        }

        Vec3 forward = model.ForwardVector;
        for (int k = 0; k < particles.Length; k++)
        {
            var particle = particles[k];
            if (particle is null) continue;
            var t = particle.Transform;
            t.Position = contact.position;
            Aim(t, contact.position + normal - forward);
            bool play = ParticlePlays(k, surface, polylineActive, speed);
            if (play && !particle.IsPlaying) particle.Play();
            else if (!play && particle.IsPlaying) particle.Stop();
        }
        if (fireParticle is not null)
        {
            var t = fireParticle.Transform;
            t.Position = contact.position + Vec3.Up * 0.1f;
            Aim(t, contact.position + normal - forward * 5f);
            bool flame = FlamePlays(_aiEnabled, onGround, model.EngineNitroPower);
            if (flame && !fireParticle.IsPlaying) fireParticle.Play();
            else if (!flame && fireParticle.IsPlaying) fireParticle.Stop();
        }
    }

    /// <summary>
    /// Whether a skid runs after this frame: a running one stops unless the tyre still slides on a surface with the
    /// wheel down; a new one starts (<paramref name="started"/>) when the tyre slides on a surface.
    /// </summary>
    public static bool NextSkid(bool running, float slide, ContactData.SurfaceType surface, bool onGround, out bool started)
    {
        bool sliding = slide >= SkidSlide && surface != ContactData.SurfaceType.None;
        if (running && !(sliding && onGround)) running = false;
        started = sliding && !running;
        return running || started;
    }

    /// <summary>Surface particle <paramref name="k"/> plays on its surface while a skid runs; grass dust also at 2 m/s or more.</summary>
    public static bool ParticlePlays(int k, ContactData.SurfaceType surface, bool skidding, float speed) =>
        ((int)surface == k && skidding) || (k == (int)ContactData.SurfaceType.Grass && surface == ContactData.SurfaceType.Grass && speed >= 2f);

    /// <summary>The nitro flame burns for a player's car with the wheel down and nitro power on, never for the AI.</summary>
    public static bool FlamePlays(bool aiEnabled, bool onGround, float nitroPower) => !aiEnabled && onGround && nitroPower > 0f;

    private static void Aim(Transform t, Vec3 at)
    {
        Vec3 d = at - t.Position;
        if (d.SqrMagnitude > 1e-10f) t.Rotation = Quat.LookRotation(d.Normalized, Vec3.Up);
    }

    private Polyline.Point Point(Vec3 p, Vec3 tangent, Vec3 normal, float v, bool first) => new()
    {
        point = p, tangent = tangent, normal = normal, width = polylineWidth, u0 = 0f, u1 = 1f, v = v, isFirst = first,
    };
}
