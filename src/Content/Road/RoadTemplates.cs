using System.Runtime.CompilerServices;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Content;

/// <summary>
/// The templates of every pooled road object and effect, made once per engine context from shared meshes.
/// Each kind has its templates here and nowhere else; the pool lists take them from this library.
/// </summary>
public sealed partial class RoadTemplates
{
    private static readonly ConditionalWeakTable<EngineContext, RoadTemplates> PerContext = new();

    private readonly Dictionary<ObjectType, List<SceneObject>> byKind = new();
    private readonly Dictionary<Env, List<SceneObject>> trafficByLocation = new();

    /// <summary>The library of the running engine, built on first use.</summary>
    public static RoadTemplates Current => PerContext.GetValue(EngineContext.Current, _ => new RoadTemplates());

    private RoadTemplates()
    {
        BuildActors();
        BuildPickups();
        BuildRoadPieces();
        BuildEffects();
        for (var env = Env.Europe; env < Env.Count; env++) trafficByLocation[env] = BuildTraffic(env);
    }

    /// <summary>The templates of a kind shared by every location; empty for a kind without templates.</summary>
    public IReadOnlyList<SceneObject> Of(ObjectType kind) => byKind.TryGetValue(kind, out var list) ? list : Array.Empty<SceneObject>();

    /// <summary>The six traffic templates of a location.</summary>
    public IReadOnlyList<SceneObject> Traffic(Env env) => trafficByLocation.TryGetValue(env, out var list) ? list : Array.Empty<SceneObject>();

    /// <summary>Every template in the library.</summary>
    public IEnumerable<SceneObject> All => byKind.Values.SelectMany(l => l).Concat(trafficByLocation.Values.SelectMany(l => l));

    private void Register(ObjectType kind, SceneObject template)
    {
        if (!byKind.TryGetValue(kind, out var list)) byKind[kind] = list = new List<SceneObject>();
        list.Add(template);
    }

    // ---- shared building blocks ----

    private static readonly Material VertexLit = Material.CreateLit(Color.White);
    private static readonly Material VertexUnlit = Material.CreateUnlit(Color.White);

    /// <summary>A template root with its kind, mesh, tag and layer.</summary>
    private static SceneObject Root(string name, ObjectType kind, Mesh? mesh, string tag, int layer, bool lit = true)
    {
        var root = Templates.Create(name);
        root.Tag = tag;
        root.Layer = layer;
        root.AddComponent<SpawnableObjectType>().type = kind;
        if (mesh is not null)
        {
            var drawable = root.AddComponent<MeshDrawable>();
            drawable.Mesh = mesh;
            drawable.SharedMaterial = lit ? VertexLit : VertexUnlit;
        }
        return root;
    }

    private static BoxCollider Box(SceneObject o, Vec3 center, Vec3 size, bool trigger)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A road vehicle's body: heavy, no gravity, held on the road plane and upright.</summary>
    private static void VehicleBody(SceneObject o)
    {
        var body = o.AddComponent<Body>();
        body.Mass = 100f;
        body.UseGravity = false;
        body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
    }

    private static void KinematicBody(SceneObject o)
    {
        var body = o.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    /// <summary>A pickup's body: it moves by velocity, without gravity.</summary>
    private static void PickupBody(SceneObject o)
    {
        var body = o.AddComponent<Body>();
        body.UseGravity = false;
        body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
    }
}
