/*
 * Supplies the building steps the actor templates share: a root object, then bodies, boxes,
 * drawables and children added to it, each helper returning what it made so that callers can
 * adjust it. Geometry goes through Shared, which keeps finished meshes in one static dictionary by
 * name, so a name has to stand for one shape and colour throughout the process. Shadow, Arrow and
 * Car are composites made from the smaller steps or from ShapeKit primitives. Create the root with
 * its layer first, because children copy the layer when they are made.
 */
using System.Collections.Concurrent;

namespace Torvan.Content;

/// <summary>The small steps every actor template is built from: the root, its body and colliders, drawables, children.</summary>
internal static class TemplateKit
{
    /// <summary>
    /// Entries are never removed. The first build under a name wins and later callers get that mesh
    /// whatever their own build would draw, so anything baked in, such as paint, belongs in the
    /// name. If two threads miss the same name at once both builds may run, though both callers
    /// receive the one stored mesh; a build must therefore have no side effects.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new();

    /// <summary>A mesh built once per process under its name and shared.</summary>
    public static Mesh Shared(string name, Func<ShapeKit, ShapeKit> build) => Meshes.GetOrAdd(name, n => build(new ShapeKit()).Build(n));

    public static SceneObject Root(string name, string tag, int layer)
    {
        var o = Templates.Create(name);
        o.Tag = tag;
        o.Layer = layer;
        return o;
    }

    /// <summary>The body the code reasons about: mass 100, no gravity.</summary>
    public static Body AddBody(SceneObject o, bool kinematic = false)
    {
        var b = o.AddComponent<Body>();
        b.Mass = 100f;
        b.UseGravity = false;
        b.IsKinematic = kinematic;
        return b;
    }

    /// <summary>
    /// The size is the full extent, not half of it, and the center is local to the object. A 1.5 m
    /// high box standing on the ground needs its center at y 0.75.
    /// </summary>
    public static BoxCollider AddBox(SceneObject o, Vec3 center, Vec3 size, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static MeshDrawable AddMesh(SceneObject o, Mesh mesh, params Material[] materials)
    {
        var d = o.AddComponent<MeshDrawable>();
        d.Mesh = mesh;
        // Without materials the drawable gets a single body material, which fits a mesh with one
        // sub-mesh. Otherwise pass one per sub-mesh, in sub-mesh order.
        d.SharedMaterials = materials.Length == 0 ? new Material?[] { ActorArt.Shared.Body } : materials;
        return d;
    }

    /// <summary>A looping sound heard from 10 m and gone at 150 m; the actor's behaviour starts it.</summary>
    public static SoundSource AddLoopingSound(SceneObject o, SoundClip clip)
    {
        var sound = o.AddComponent<SoundSource>();
        sound.Clip = clip;
        sound.Loop = true;
        sound.Spatial = true;
        sound.MinDistance = 10f;
        sound.MaxDistance = 150f;
        sound.PlayOnActivate = false;
        return sound;
    }

    public static SceneObject Child(SceneObject parent, string name, Vec3 localPosition, int? layer = null)
    {
        var c = parent.CreateChild(name);
        // Only null falls back to the parent's layer; an explicit layer is kept even if its value
        // is zero. The copy is made once and does not follow later changes.
        c.Layer = layer ?? parent.Layer;
        c.Transform.LocalPosition = localPosition;
        return c;
    }

    /// <summary>A blob shadow on the ground under the object, kept there by <see cref="PlayerShadow"/>.</summary>
    public static SceneObject Shadow(SceneObject parent, Vec2 size, bool withStripes = false)
    {
        // The small lift keeps the quad from lying in the same plane as the ground. The same
        // height is given to shadowVerticalOffset below, so keep them equal.
        var s = Child(parent, "veh_shadow", new Vec3(0f, 0.02f, 0f));
        var art = ActorArt.Shared;
        // Only the stripes change the geometry, so only they change the name. The size stays out
        // of it because the quad is 1 by 1 and gets scaled afterwards.
        var mesh = Shared("shadow_quad" + (withStripes ? "_2" : ""), k =>
        {
            k.Quad(new Vec3(-0.5f, 0, -0.5f), new Vec3(-0.5f, 0, 0.5f), new Vec3(0.5f, 0, 0.5f), new Vec3(0.5f, 0, -0.5f), Color.White);
            // The stripes form a second sub-mesh 1 cm above the first so the two do not coincide;
            // the Y scale of 1 preserves that gap.
            if (withStripes) k.Sub(1).Quad(new Vec3(-0.5f, 0.01f, -0.5f), new Vec3(-0.5f, 0.01f, 0.5f), new Vec3(0.5f, 0.01f, 0.5f), new Vec3(0.5f, 0.01f, -0.5f), Color.White);
            return k;
        });
        if (withStripes) AddMesh(s, mesh, art.Shadow, art.ShadowStripes);
        else AddMesh(s, mesh, art.Shadow);
        s.Transform.LocalScale = new Vec3(size.X, 1f, size.Y);
        var ps = s.AddComponent<PlayerShadow>();
        ps.playerRef = parent;
        ps.shadowVerticalOffset = 0.02f;
        return s;
    }

    /// <summary>A flat chevron pointing sideways, at a rear corner 1 m up.</summary>
    public static SceneObject Arrow(SceneObject parent, string name, float side, float rearZ)
    {
        var a = Child(parent, name, new Vec3(side * 0.8f, 1f, rearZ));
        var mesh = Shared("arrow_chevron", k =>
        {
            k.Tri(new Vec3(0, 0, 0), new Vec3(0.5f, 0.3f, 0), new Vec3(0.5f, -0.3f, 0), Color.White);
            k.Tri(new Vec3(0, 0, 0), new Vec3(0.5f, -0.3f, 0), new Vec3(0.5f, 0.3f, 0), Color.White);
            return k;
        });
        AddMesh(a, mesh, ActorArt.Shared.Arrow);
        // The mesh extends 0.5 m from its tip along +X. A half turn for a negative side makes it
        // extend along -X, so both arrows reach outwards from the car.
        a.Transform.LocalRotation = Quat.Euler(0f, side < 0 ? 180f : 0f, 0f);
        return a;
    }

    /// <summary>A car body: chassis, cabin and four wheels, <paramref name="length"/> long.</summary>
    public static ShapeKit Car(ShapeKit k, Color body, float width, float length, float height, bool boxy = false)
    {
        var dark = new Color(0.08f, 0.08f, 0.09f);
        var glass = new Color(0.25f, 0.35f, 0.45f);
        // The height parameter is not the overall height: chassis and cabin take 40 percent each,
        // on top of 0.35 m of clearance. For 1.45 the chassis runs from 0.35 to 0.93 and the cabin
        // ends at 1.51.
        k.Box(new Vec3(0, 0.35f + height * 0.2f, 0), new Vec3(width, height * 0.4f, length), body);
        float cabinLength = boxy ? length * 0.9f : length * 0.55f;
        k.Wedge(new Vec3(0, 0.35f + height * 0.4f + height * 0.2f, boxy ? 0f : -length * 0.05f), new Vec3(width * 0.9f, height * 0.4f, cabinLength),
                height * 0.4f, boxy ? height * 0.4f : height * 0.3f, glass);
        // Axles sit at 32 percent of the length from the middle, so a 4.2 m car has them at z
        // -1.344 and 1.344. A wheel's radius equals its center height, so it touches y 0.
        float wz = length * 0.32f, wx = width * 0.5f - 0.1f;
        foreach (float x in new[] { -wx, wx })
            foreach (float z in new[] { -wz, wz })
                k.Wheel(new Vec3(x, 0.35f, z), 0.35f, 0.25f, 8, dark);
        return k;
    }
}
