using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Content;

/// <summary>
/// The templates the pool lists take, one set per engine context: the road actors' own templates (the helicopter
/// with its spotlight among them), and the checkpoint gate and every effect made here. Meshes are made once per
/// process and shared.
/// </summary>
public sealed partial class PooledTemplates
{
    private static readonly ConditionalWeakTable<EngineContext, PooledTemplates> PerContext = new();

    private readonly Dictionary<ObjectType, List<SceneObject>> byKind = new();

    /// <summary>The road actors' templates (traffic, trucks, police, pickups, barriers, rails).</summary>
    public ActorTemplates Actors { get; }

    /// <summary>The library of the running engine, built on first use.</summary>
    public static PooledTemplates Current => PerContext.GetValue(EngineContext.Current, _ => new PooledTemplates());

    private PooledTemplates()
    {
        Actors = new ActorTemplates();
        MarkActorKinds();
        Register(ObjectType.Checkpoint, Checkpoint());
        BuildEffects();
    }

    /// <summary>The templates of a kind (traffic: Europe's); empty for a kind without templates.</summary>
    public IReadOnlyList<SceneObject> Of(ObjectType kind) =>
        byKind.TryGetValue(kind, out var list) ? list : Actors.ForKind(kind);

    // Every pooled template names its own kind, so removal code knows its pool from the first placement on.
    private void MarkActorKinds()
    {
        for (var kind = (ObjectType)0; kind < ObjectType.Count; kind++)
            for (var env = Env.Europe; env < Env.Count; env++)
            {
                foreach (var t in Actors.ForKind(kind, env))
                    if (t.GetComponent<SpawnableObjectType>() is null) t.AddComponent<SpawnableObjectType>().type = kind;
                if (kind != ObjectType.TrafficVehicle) break;
            }
    }

    /// <summary>The six traffic templates of a location.</summary>
    public IReadOnlyList<SceneObject> Traffic(Env env) => Actors.ForKind(ObjectType.TrafficVehicle, env);

    private void Register(ObjectType kind, SceneObject template)
    {
        if (!byKind.TryGetValue(kind, out var list)) byKind[kind] = list = new List<SceneObject>();
        list.Add(template);
    }

    // ---- shared building blocks ----

    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new();

    /// <summary>A mesh made once per process under its name.</summary>
    private static Mesh Shared(string name, Func<MeshKit, MeshKit> build) => Meshes.GetOrAdd(name, n => build(new MeshKit()).Build(n));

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

    private static void KinematicBody(SceneObject o)
    {
        var body = o.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

}
