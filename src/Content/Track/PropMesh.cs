namespace Torvan.Content;

/// <summary>
/// Builds one merged, vertex-coloured mesh out of simple props (boxes, prisms, planes), each placed by a centre,
/// a size and a turn about the up axis. Front faces wind clockwise seen from outside.
/// </summary>
public sealed class PropMesh
{
    private readonly List<Vec3> vertices = new();
    private readonly List<Vec3> normals = new();
    private readonly List<Color> colours = new();
    private readonly List<int> triangles = new();

    public int TriangleCount => triangles.Count / 3;
    public bool IsEmpty => triangles.Count == 0;

    /// <summary>A quad from corner o along edges u and v; its front faces the side Cross(v, u) points to.</summary>
    public void Quad(Vec3 o, Vec3 u, Vec3 v, Color colour)
    {
        var n = Vec3.Cross(v, u).Normalized;
        int a = Add(o, n, colour), b = Add(o + u, n, colour), c = Add(o + u + v, n, colour), d = Add(o + v, n, colour);
        triangles.Add(a); triangles.Add(d); triangles.Add(c);
        triangles.Add(a); triangles.Add(c); triangles.Add(b);
    }

    /// <summary>A flat rectangle facing up, from x0 to x1 and z0 to z1 at height y.</summary>
    public void Ground(float x0, float x1, float z0, float z1, float y, Color colour) =>
        Quad(new Vec3(x0, y, z0), new Vec3(x1 - x0, 0f, 0f), new Vec3(0f, 0f, z1 - z0), colour);

    /// <summary>A box standing on its base: centre of the base at <paramref name="baseCentre"/>, turned by yaw degrees.</summary>
    public void Box(Vec3 baseCentre, Vec3 size, Color colour, float yaw = 0f, bool withBottom = false)
    {
        var rot = Quat.Euler(0f, yaw, 0f);
        float x = size.X * 0.5f, y = size.Y, z = size.Z * 0.5f;
        Vec3 P(float px, float py, float pz) => baseCentre + rot * new Vec3(px, py, pz);
        Vec3 D(float dx, float dy, float dz) => rot * new Vec3(dx, dy, dz);
        var side = Shade(colour, 0.85f);
        Quad(P(-x, 0, -z), D(2 * x, 0, 0), D(0, y, 0), side);            // back (-Z)
        Quad(P(x, 0, z), D(-2 * x, 0, 0), D(0, y, 0), side);             // front (+Z)
        Quad(P(-x, 0, z), D(0, 0, -2 * z), D(0, y, 0), colour);          // left (-X)
        Quad(P(x, 0, -z), D(0, 0, 2 * z), D(0, y, 0), colour);           // right (+X)
        Quad(P(-x, y, -z), D(2 * x, 0, 0), D(0, 0, 2 * z), Shade(colour, 1.1f)); // top
        if (withBottom) Quad(P(-x, 0, z), D(2 * x, 0, 0), D(0, 0, -2 * z), Shade(colour, 0.6f));
    }

    /// <summary>A gable roof along Z on a base of the given size, ridge height above the base.</summary>
    public void Roof(Vec3 baseCentre, Vec3 size, Color colour, float yaw = 0f)
    {
        var rot = Quat.Euler(0f, yaw, 0f);
        float x = size.X * 0.5f, h = size.Y, z = size.Z * 0.5f;
        Vec3 P(float px, float py, float pz) => baseCentre + rot * new Vec3(px, py, pz);
        var l0 = P(-x, 0, -z); var l1 = P(-x, 0, z); var r0 = P(x, 0, -z); var r1 = P(x, 0, z);
        var t0 = P(0, h, -z); var t1 = P(0, h, z);
        Quad(l0, t0 - l0, l1 - l0, colour);                 // left slope
        Quad(r1, t1 - r1, r0 - r1, colour);                 // right slope
        Triangle(l0, t0, r0, Shade(colour, 0.8f));          // back gable
        Triangle(r1, t1, l1, Shade(colour, 0.8f));          // front gable
    }

    /// <summary>A single triangle; its front is the side from which a, b, c run clockwise.</summary>
    public void Triangle(Vec3 a, Vec3 b, Vec3 c, Color colour)
    {
        var n = Vec3.Cross(b - a, c - a).Normalized;
        int i = Add(a, n, colour), j = Add(b, n, colour), k = Add(c, n, colour);
        triangles.Add(i); triangles.Add(j); triangles.Add(k);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Colors = colours.ToArray() };
        m.Triangles = triangles.ToArray();
        m.RecalculateBounds();
        return m;
    }

    public static Color Shade(Color c, float f) => new(MathX.Clamp01(c.R * f), MathX.Clamp01(c.G * f), MathX.Clamp01(c.B * f), c.A);

    private int Add(Vec3 p, Vec3 n, Color c)
    {
        vertices.Add(p);
        normals.Add(n);
        colours.Add(c);
        return vertices.Count - 1;
    }
}
