namespace Torvan.Content;

/// <summary>
/// Flat-shaded, vertex-coloured low-poly meshes built from boxes, wedges, discs, cones and domes, with one triangle
/// list per sub-mesh. Positions are metres in the template's own frame (+z forward, y up).
/// </summary>
public sealed class ShapeKit
{
    private readonly List<Vec3> vertices = new();
    private readonly List<Vec3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vec2> uvs = new();
    private readonly List<List<int>> subMeshes = new() { new List<int>() };
    private int current;

    /// <summary>Later shapes go to this sub-mesh.</summary>
    public ShapeKit Sub(int index)
    {
        while (subMeshes.Count <= index) subMeshes.Add(new List<int>());
        current = index;
        return this;
    }

    public int TriangleCount { get { int n = 0; foreach (var s in subMeshes) n += s.Count / 3; return n; } }

    /// <summary>One flat triangle; its front faces the side the winding a, b, c appears clockwise from.</summary>
    public void Tri(Vec3 a, Vec3 b, Vec3 c, Color color, Vec2 ua = default, Vec2 ub = default, Vec2 uc = default)
    {
        var n = Vec3.Cross(b - a, c - a).Normalized;
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(color); colors.Add(color); colors.Add(color);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc);
        var t = subMeshes[current];
        t.Add(i); t.Add(i + 1); t.Add(i + 2);
    }

    /// <summary>A quad a, b, c, d going clockwise seen from its front.</summary>
    public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Color color)
    {
        Tri(a, b, c, color, new Vec2(0, 0), new Vec2(0, 1), new Vec2(1, 1));
        Tri(a, c, d, color, new Vec2(0, 0), new Vec2(1, 1), new Vec2(1, 0));
    }

    /// <summary>A box from its centre and size.</summary>
    public ShapeKit Box(Vec3 center, Vec3 size, Color color) => Wedge(center, size, size.Y, size.Y, color);

    /// <summary>
    /// A box whose top slopes along z: <paramref name="rearHeight"/> at -z, <paramref name="frontHeight"/> at +z,
    /// both measured from the bottom (the ramp, cab noses, windscreens).
    /// </summary>
    public ShapeKit Wedge(Vec3 center, Vec3 size, float rearHeight, float frontHeight, Color color)
    {
        float x0 = center.X - size.X / 2, x1 = center.X + size.X / 2;
        float y0 = center.Y - size.Y / 2;
        float z0 = center.Z - size.Z / 2, z1 = center.Z + size.Z / 2;
        float yr = y0 + rearHeight, yf = y0 + frontHeight;
        Vec3 lbr = new(x0, y0, z0), rbr = new(x1, y0, z0), lbf = new(x0, y0, z1), rbf = new(x1, y0, z1);
        Vec3 ltr = new(x0, yr, z0), rtr = new(x1, yr, z0), ltf = new(x0, yf, z1), rtf = new(x1, yf, z1);
        Quad(ltr, ltf, rtf, rtr, color);            // top
        Quad(lbr, rbr, rbf, lbf, Shade(color, 0.6f));     // bottom
        Quad(lbf, rbf, rtf, ltf, Shade(color, 0.9f));     // front (+z)
        Quad(rbr, lbr, ltr, rtr, Shade(color, 0.85f));    // rear (-z)
        Quad(lbr, lbf, ltf, ltr, Shade(color, 0.8f));     // left (-x)
        Quad(rbf, rbr, rtr, rtf, Shade(color, 0.8f));     // right (+x)
        return this;
    }

    /// <summary>A flat disc in the xz plane facing up (or down), from its centre.</summary>
    public ShapeKit Disc(Vec3 center, float radius, int segments, Color color, bool facingUp = true)
    {
        for (int i = 0; i < segments; i++)
        {
            var a = center + Around(radius, i, segments);
            var b = center + Around(radius, i + 1, segments);
            if (facingUp) Tri(center, b, a, color, new Vec2(0.5f, 0.5f), Uv(i + 1, segments), Uv(i, segments));
            else Tri(center, a, b, color, new Vec2(0.5f, 0.5f), Uv(i, segments), Uv(i + 1, segments));
        }
        return this;
    }

    /// <summary>A closed cylinder standing on <paramref name="baseCenter"/>.</summary>
    public ShapeKit Cylinder(Vec3 baseCenter, float radius, float height, int segments, Color color)
    {
        var top = baseCenter + new Vec3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            var a = Around(radius, i, segments);
            var b = Around(radius, i + 1, segments);
            Quad(baseCenter + a, top + a, top + b, baseCenter + b, Shade(color, 0.85f));
        }
        Disc(top, radius, segments, color);
        Disc(baseCenter, radius, segments, Shade(color, 0.6f), facingUp: false);
        return this;
    }

    /// <summary>A cylinder lying along x (wheels, barrels), centred on <paramref name="center"/>.</summary>
    public ShapeKit Wheel(Vec3 center, float radius, float width, int segments, Color color)
    {
        float x0 = center.X - width / 2, x1 = center.X + width / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vec3(0, MathF.Sin(a0) * radius, MathF.Cos(a0) * radius);
            var p1 = new Vec3(0, MathF.Sin(a1) * radius, MathF.Cos(a1) * radius);
            Vec3 c = new(0, center.Y, center.Z);
            Quad(new Vec3(x0, 0, 0) + c + p0, new Vec3(x1, 0, 0) + c + p0, new Vec3(x1, 0, 0) + c + p1, new Vec3(x0, 0, 0) + c + p1, Shade(color, 0.8f));
            Tri(new Vec3(x1, center.Y, center.Z), new Vec3(x1, 0, 0) + c + p1, new Vec3(x1, 0, 0) + c + p0, color);
            Tri(new Vec3(x0, center.Y, center.Z), new Vec3(x0, 0, 0) + c + p0, new Vec3(x0, 0, 0) + c + p1, color);
        }
        return this;
    }

    /// <summary>A cone with its apex at <paramref name="apex"/>, opening along <paramref name="axis"/> to a ring of that radius.</summary>
    public ShapeKit Cone(Vec3 apex, Vec3 axis, float radius, int segments, Color color)
    {
        var dir = axis.Normalized;
        var side = MathF.Abs(dir.Y) > 0.9f ? Vec3.Right : Vec3.Cross(Vec3.Up, dir).Normalized;
        var up = Vec3.Cross(dir, side).Normalized;
        var baseCenter = apex + axis;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = baseCenter + (side * MathF.Cos(a0) + up * MathF.Sin(a0)) * radius;
            var p1 = baseCenter + (side * MathF.Cos(a1) + up * MathF.Sin(a1)) * radius;
            Tri(apex, p1, p0, color);
            Tri(apex, p0, p1, color);
        }
        return this;
    }

    /// <summary>A half sphere standing on <paramref name="baseCenter"/>.</summary>
    public ShapeKit Dome(Vec3 baseCenter, float radius, float height, int segments, int rings, Color color)
    {
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI / 2 * r / rings, t1 = MathF.PI / 2 * (r + 1) / rings;
            for (int i = 0; i < segments; i++)
            {
                Vec3 P(float t, int k) => baseCenter + new Vec3(MathF.Cos(MathF.Tau * k / segments) * MathF.Cos(t) * radius, MathF.Sin(t) * height,
                                                               MathF.Sin(MathF.Tau * k / segments) * MathF.Cos(t) * radius);
                var shade = Shade(color, 0.8f + 0.2f * r / rings);
                if (r == rings - 1) Tri(P(t0, i), P(t1, i), P(t0, i + 1), shade);
                else Quad(P(t0, i), P(t1, i), P(t1, i + 1), P(t0, i + 1), shade);
            }
        }
        return this;
    }

    private static Color Shade(Color c, float s) => new(c.R * s, c.G * s, c.B * s, c.A);

    private static Vec3 Around(float radius, int i, int n) => new(MathF.Cos(MathF.Tau * i / n) * radius, 0f, MathF.Sin(MathF.Tau * i / n) * radius);
    private static Vec2 Uv(int i, int n) => new(0.5f + 0.5f * MathF.Cos(MathF.Tau * i / n), 0.5f + 0.5f * MathF.Sin(MathF.Tau * i / n));

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Colors = colors.ToArray(), Uv = uvs.ToArray() };
        for (int i = 0; i < subMeshes.Count; i++) m.SetTriangles(subMeshes[i].ToArray(), i);
        m.RecalculateBounds();
        return m;
    }
}
