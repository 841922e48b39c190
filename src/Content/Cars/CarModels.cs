namespace Torvan.Content;

/// <summary>Low-poly car bodies made of boxes and cylinders, for the stand-in car templates.</summary>
internal static class CarModels
{
    public static void Part(SceneObject parent, string name, Mesh mesh, Vec3 position, Color colour, Vec3? euler = null)
    {
        var o = parent.CreateChild(name);
        o.Layer = parent.Layer;
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalRotation = Quat.Euler(e.X, e.Y, e.Z);
        var d = o.AddComponent<MeshDrawable>();
        d.Mesh = mesh;
        d.SharedMaterial = Material.CreateLit(colour);
    }

    public static void Wheels(SceneObject model, float halfWidth, float frontZ, float backZ, float radius, float width)
    {
        var tyre = MeshBuilder.Cylinder(radius, width, 12);
        var black = new Color(0.08f, 0.08f, 0.08f);
        foreach (float z in new[] { frontZ, backZ })
            foreach (float x in new[] { -halfWidth, halfWidth })
                Part(model, "Wheel", tyre, new Vec3(x, radius, z), black, new Vec3(0f, 0f, 90f));
    }

    /// <summary>A saloon: a body, a cabin and four wheels.</summary>
    public static void Saloon(SceneObject model, Color paint)
    {
        Part(model, "Body", MeshBuilder.Box(new Vec3(1.8f, 0.55f, 4.2f)), new Vec3(0f, 0.6f, 0f), paint);
        Part(model, "Cabin", MeshBuilder.Box(new Vec3(1.5f, 0.5f, 2f)), new Vec3(0f, 1.12f, -0.3f), new Color(0.15f, 0.2f, 0.3f));
        Wheels(model, 0.85f, 1.35f, -1.35f, 0.36f, 0.3f);
    }
}
