namespace Torvan.Content;

/// <summary>
/// Builds one flat-shaded, vertex-coloured mesh out of the engine's primitives, each placed, turned, scaled and
/// coloured. Road content meshes are made once per process and shared by every template.
/// </summary>
public sealed class MeshKit
{
    private readonly List<Vec3> vertices = new();
    private readonly List<Vec3> normals = new();
    private readonly List<Vec2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    private static readonly Mesh UnitBox = MeshBuilder.Box(1f);
    private static readonly Mesh UnitCylinder = MeshBuilder.Cylinder(0.5f, 1f, 10);
    private static readonly Mesh UnitSphere = MeshBuilder.Sphere(0.5f, 10, 6);

    /// <summary>Adds a copy of a mesh: scaled, turned by Euler angles in degrees, moved, in one colour.</summary>
    public MeshKit Add(Mesh source, Vec3 position, Vec3 size, Color color, Vec3 euler = default)
    {
        var rotation = Quat.Euler(euler);
        int first = vertices.Count;
        var sv = source.Vertices;
        var sn = source.Normals;
        var su = source.Uv;
        for (int i = 0; i < sv.Length; i++)
        {
            var p = sv[i];
            vertices.Add(rotation * new Vec3(p.X * size.X, p.Y * size.Y, p.Z * size.Z) + position);
            var n = i < sn.Length ? sn[i] : Vec3.Up;
            normals.Add((rotation * new Vec3(n.X / Safe(size.X), n.Y / Safe(size.Y), n.Z / Safe(size.Z))).Normalized);
            uvs.Add(i < su.Length ? su[i] : Vec2.Zero);
            colors.Add(color);
        }
        foreach (int t in source.Triangles) triangles.Add(first + t);
        return this;
    }

    private static float Safe(float s) => MathF.Abs(s) < 1e-5f ? 1e-5f : s;

    public MeshKit Box(Vec3 center, Vec3 size, Color color, Vec3 euler = default) => Add(UnitBox, center, size, color, euler);

    /// <summary>A cylinder along y of the given diameter and height; turn it for wheels and discs.</summary>
    public MeshKit Cylinder(Vec3 center, float diameter, float height, Color color, Vec3 euler = default) =>
        Add(UnitCylinder, center, new Vec3(diameter, height, diameter), color, euler);

    public MeshKit Sphere(Vec3 center, Vec3 size, Color color) => Add(UnitSphere, center, size, color);

    /// <summary>A wheel on the x axis, standing on y = −0.5 (the road surface).</summary>
    public MeshKit Wheel(float x, float z, float diameter, Color color) =>
        Cylinder(new Vec3(x, -0.5f + diameter * 0.5f, z), diameter, 0.3f, color, new Vec3(0f, 0f, 90f));

    /// <summary>Colours by height: every vertex gets the gradient's colour at its y between low and high.</summary>
    public MeshKit GradeByHeight(float low, float high, Color bottom, Color top, Color? middle = null)
    {
        for (int i = 0; i < vertices.Count; i++)
        {
            float t = Math.Clamp((vertices[i].Y - low) / (high - low), 0f, 1f);
            colors[i] = middle is { } m
                ? (t < 0.5f ? Color.Lerp(bottom, m, t * 2f) : Color.Lerp(m, top, (t - 0.5f) * 2f))
                : Color.Lerp(bottom, top, t);
        }
        return this;
    }

    public int TriangleCount => triangles.Count / 3;

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uvs.ToArray(),
            Colors = colors.ToArray(),
        };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
