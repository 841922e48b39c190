/*
 * Builds a helicopter template: the mesh comes from a cache keyed by name, while each call makes a
 * new root around it.
 */
using System.Collections.Concurrent;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;

namespace Torvan.Content;

public sealed partial class PooledTemplates
{
    /// <summary>
    /// The name is the whole key: once it is stored, Shared returns that mesh and ignores the build
    /// function, so different shapes need different names.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new();

    /// <summary>A mesh made once per process under its name.</summary>
    private static Mesh Shared(string name, Func<MeshKit, MeshKit> build) => Meshes.GetOrAdd(name, n => build(new MeshKit()).Build(n));

    private static SceneObject Helicopter()
    {
        var mesh = Shared("Helicopter", k =>
        {
            var hull = RoadPalettes.Rgb(0x3D5A80);
            // The hull's centre is 6 above the root, so the root's height is not the height of the
            // visible machine.
            k.Sphere(new Vec3(0f, 6f, 0f), new Vec3(2.2f, 2f, 3.6f), hull);
            k.Box(new Vec3(0f, 6.2f, -3.2f), new Vec3(0.4f, 0.4f, 3.5f), hull);
            k.Box(new Vec3(0f, 7.15f, 0f), new Vec3(7f, 0.05f, 0.3f), RoadPalettes.Tyre);
            k.Box(new Vec3(0f, 7.15f, 0f), new Vec3(0.3f, 0.05f, 7f), RoadPalettes.Tyre);
            k.Box(new Vec3(0.25f, 6.4f, -4.9f), new Vec3(0.05f, 1.2f, 0.2f), RoadPalettes.Tyre);
            return k;
        });
        var heli = Root("Helicopter", ObjectType.Helicopter, mesh, "Untagged", Layers.IgnoreRaycast);
        heli.AddComponent<HelicopterAreaBehaviour>();
        return heli;
    }
}
