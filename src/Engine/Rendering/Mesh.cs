namespace Engine;

/// <summary>
/// Triangle geometry: vertex arrays plus one triangle list per sub-mesh. Front faces wind clockwise as seen from
/// the front, so a face normal is Cross(b - a, c - a). The arrays may change every frame: assign them back (or call
/// <see cref="MarkChanged"/>) and the renderer re-uploads.
/// </summary>
public sealed class Mesh
{
    private Vec3[] vertices = Array.Empty<Vec3>();
    private Vec3[] normals = Array.Empty<Vec3>();
    private Vec2[] uv = Array.Empty<Vec2>();
    private Vec2[] uv2 = Array.Empty<Vec2>();
    private Color[] colors = Array.Empty<Color>();
    private int[][] subMeshes = { Array.Empty<int>() };

    public string Name { get; set; } = "";
    public Bounds Bounds { get; set; }

    /// <summary>Moves on every change; the renderer compares it to its uploaded copy.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Renderer-owned GPU handle.</summary>
    internal object? GpuData;

    public Mesh() { }
    public Mesh(string name) { Name = name; }

    /// <summary>A deep copy: its own arrays, so writing into it never changes the source.</summary>
    public Mesh(Mesh source)
    {
        Name = source.Name;
        Bounds = source.Bounds;
        Dynamic = source.Dynamic;
        vertices = (Vec3[])source.vertices.Clone();
        normals = (Vec3[])source.normals.Clone();
        uv = (Vec2[])source.uv.Clone();
        uv2 = (Vec2[])source.uv2.Clone();
        colors = (Color[])source.colors.Clone();
        subMeshes = new int[source.subMeshes.Length][];
        for (int i = 0; i < subMeshes.Length; i++) subMeshes[i] = (int[])source.subMeshes[i].Clone();
    }

    // Any change the channels do not name (normals, second uvs, a whole new array) counts as all of them.
    private const MeshChannels EveryChannel = (MeshChannels)~0;

    /// <summary>Marks every array changed: the renderer uploads the mesh again.</summary>
    public void MarkChanged() => Changed(EveryChannel);

    /// <summary>Marks only the named arrays changed (written in place); a dynamic mesh can then be updated in place.</summary>
    public void MarkChanged(MeshChannels channels) => Changed(channels);

    /// <summary>Its buffers are rewritten often: the window renderer keeps them dynamic and updates them in place.</summary>
    public bool Dynamic { get; set; }

    /// <summary>The channels changed since the renderer last took them (<see cref="TakeChangedChannels"/>).</summary>
    public MeshChannels ChangedChannels { get; private set; } = EveryChannel;

    /// <summary>Renderer: the channels changed since its last upload, cleared by the reading.</summary>
    public MeshChannels TakeChangedChannels()
    {
        var c = ChangedChannels;
        ChangedChannels = 0;
        return c;
    }

    private void Changed(MeshChannels channels)
    {
        Version++;
        ChangedChannels |= channels;
    }

    public int VertexCount => vertices.Length;

    public Vec3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vec3>(); Changed(EveryChannel); } }
    public Vec3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vec3>(); Changed(EveryChannel); } }
    public Vec2[] Uv { get => uv; set { uv = value ?? Array.Empty<Vec2>(); Changed(EveryChannel); } }
    public Vec2[] Uv2 { get => uv2; set { uv2 = value ?? Array.Empty<Vec2>(); Changed(EveryChannel); } }
    public Color[] Colors { get => colors; set { colors = value ?? Array.Empty<Color>(); Changed(EveryChannel); } }

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == subMeshes.Length) return;
            var s = new int[n][];
            for (int i = 0; i < n; i++) s[i] = i < subMeshes.Length ? subMeshes[i] : Array.Empty<int>();
            subMeshes = s;
            Changed(EveryChannel);
        }
    }

    /// <summary>The triangles of sub-mesh 0 (setting them makes a single sub-mesh).</summary>
    public int[] Triangles
    {
        get => subMeshes[0];
        set { subMeshes = new[] { Checked(value) }; Changed(EveryChannel); }
    }

    /// <summary>Sets one sub-mesh's triangle list, growing the sub-mesh count when needed.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh < 0) { Log.Error("SetTriangles: negative sub-mesh index"); return; }
        if (subMesh >= subMeshes.Length) SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = Checked(triangles);
        Changed(EveryChannel);
    }

    public int[] GetTriangles(int subMesh) => subMesh >= 0 && subMesh < subMeshes.Length ? subMeshes[subMesh] : Array.Empty<int>();

    /// <summary>Triangle lists must be whole triangles of valid indices; bad lists are logged and dropped.</summary>
    private int[] Checked(int[]? tris)
    {
        if (tris is null) return Array.Empty<int>();
        if (tris.Length % 3 != 0) { Log.Error($"Mesh '{Name}': triangle list length {tris.Length} is not a multiple of 3"); return Array.Empty<int>(); }
        foreach (int i in tris)
            if ((uint)i >= (uint)vertices.Length) { Log.Error($"Mesh '{Name}': triangle index {i} out of range ({vertices.Length} vertices)"); return Array.Empty<int>(); }
        return tris;
    }

    public void Clear()
    {
        vertices = Array.Empty<Vec3>(); normals = Array.Empty<Vec3>(); uv = Array.Empty<Vec2>(); uv2 = Array.Empty<Vec2>();
        colors = Array.Empty<Color>(); subMeshes = new[] { Array.Empty<int>() };
        Bounds = default;
        Changed(EveryChannel);
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vec3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++) { min = Vec3.Min(min, vertices[i]); max = Vec3.Max(max, vertices[i]); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>Area-weighted smooth normals from the triangles of every sub-mesh (shared vertices are smoothed).</summary>
    public void RecalculateNormals()
    {
        var n = normals.Length == vertices.Length ? normals : new Vec3[vertices.Length];
        Array.Clear(n);
        foreach (var tris in subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
                Vec3 f = Vec3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized;
        normals = n;
        Changed(EveryChannel);
    }
}

/// <summary>Builders of simple meshes, centred on the origin, with normals, uvs and bounds.</summary>
public static class MeshBuilder
{
    private sealed class Builder
    {
        public readonly List<Vec3> V = new();
        public readonly List<Vec3> N = new();
        public readonly List<Vec2> U = new();
        public readonly List<int> T = new();

        public int Add(Vec3 p, Vec3 n, Vec2 uv) { V.Add(p); N.Add(n); U.Add(uv); return V.Count - 1; }

        /// <summary>A quad from corner o along edges u and v; the front faces the side Cross(v, u) points to.</summary>
        public void Quad(Vec3 o, Vec3 u, Vec3 v, Vec3 normal)
        {
            int a = Add(o, normal, new Vec2(0, 0));
            int b = Add(o + u, normal, new Vec2(1, 0));
            int c = Add(o + u + v, normal, new Vec2(1, 1));
            int d = Add(o + v, normal, new Vec2(0, 1));
            // a, d, c and a, c, b are clockwise seen from the normal's side.
            T.Add(a); T.Add(d); T.Add(c);
            T.Add(a); T.Add(c); T.Add(b);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = V.ToArray(), Normals = N.ToArray(), Uv = U.ToArray() };
            m.Triangles = T.ToArray();
            m.RecalculateBounds();
            return m;
        }
    }

    /// <summary>A box of the given size.</summary>
    public static Mesh Box(Vec3 size)
    {
        var b = new Builder();
        Vec3 h = size * 0.5f;
        float x = h.X, y = h.Y, z = h.Z;
        b.Quad(new Vec3(-x, -y, -z), new Vec3(2 * x, 0, 0), new Vec3(0, 2 * y, 0), Vec3.Back);     // -Z face
        b.Quad(new Vec3(x, -y, z), new Vec3(-2 * x, 0, 0), new Vec3(0, 2 * y, 0), Vec3.Forward);   // +Z face
        b.Quad(new Vec3(-x, -y, z), new Vec3(0, 0, -2 * z), new Vec3(0, 2 * y, 0), Vec3.Left);     // -X face
        b.Quad(new Vec3(x, -y, -z), new Vec3(0, 0, 2 * z), new Vec3(0, 2 * y, 0), Vec3.Right);     // +X face
        b.Quad(new Vec3(-x, y, -z), new Vec3(2 * x, 0, 0), new Vec3(0, 0, 2 * z), Vec3.Up);        // top
        b.Quad(new Vec3(-x, -y, z), new Vec3(2 * x, 0, 0), new Vec3(0, 0, -2 * z), Vec3.Down);     // bottom
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vec3(size, size, size));

    /// <summary>A horizontal plane (normal +Y) of width along X and length along Z, split into segments.</summary>
    public static Mesh Plane(float width = 10f, float length = 10f, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX); segmentsZ = Math.Max(1, segmentsZ);
        var b = new Builder();
        for (int j = 0; j <= segmentsZ; j++)
            for (int i = 0; i <= segmentsX; i++)
            {
                float u = (float)i / segmentsX, v = (float)j / segmentsZ;
                b.Add(new Vec3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vec3.Up, new Vec2(u, v));
            }
        int row = segmentsX + 1;
        for (int j = 0; j < segmentsZ; j++)
            for (int i = 0; i < segmentsX; i++)
            {
                int a = j * row + i, bb = a + 1, c = a + row + 1, d = a + row;
                b.T.Add(a); b.T.Add(d); b.T.Add(c);
                b.T.Add(a); b.T.Add(c); b.T.Add(bb);
            }
        return b.Build("Plane");
    }

    /// <summary>A quad in the XY plane facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        b.Quad(new Vec3(-width / 2, -height / 2, 0), new Vec3(width, 0, 0), new Vec3(0, height, 0), Vec3.Back);
        return b.Build("Quad");
    }

    /// <summary>A capped cylinder along Y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float hy = height / 2;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            var n = new Vec3(MathF.Sin(a), 0, MathF.Cos(a));
            float u = (float)i / segments;
            b.Add(n * radius + new Vec3(0, -hy, 0), n, new Vec2(u, 0));
            b.Add(n * radius + new Vec3(0, hy, 0), n, new Vec2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int lo0 = i * 2, hi0 = lo0 + 1, lo1 = lo0 + 2, hi1 = lo0 + 3;
            b.T.Add(lo0); b.T.Add(hi1); b.T.Add(hi0);
            b.T.Add(lo0); b.T.Add(lo1); b.T.Add(hi1);
        }
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? -hy : hy;
            var n = cap == 0 ? Vec3.Down : Vec3.Up;
            int centre = b.Add(new Vec3(0, y, 0), n, new Vec2(0.5f, 0.5f));
            int first = b.V.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.PI * 2f / segments;
                b.Add(new Vec3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), n, new Vec2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int i = 0; i < segments; i++)
            {
                if (cap == 1) { b.T.Add(centre); b.T.Add(first + i); b.T.Add(first + i + 1); }
                else { b.T.Add(centre); b.T.Add(first + i + 1); b.T.Add(first + i); }
            }
        }
        return b.Build("Cylinder");
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the bottom pole
            float y = -MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.PI * 2f / segments;
                var n = new Vec3(MathF.Sin(a) * s, y, MathF.Cos(a) * s);
                b.Add(n * radius, n, new Vec2((float)i / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                int lo0 = r * row + i, lo1 = lo0 + 1, hi0 = lo0 + row, hi1 = hi0 + 1;
                if (r != rings - 1) { b.T.Add(lo0); b.T.Add(hi1); b.T.Add(hi0); }
                if (r != 0) { b.T.Add(lo0); b.T.Add(lo1); b.T.Add(hi1); }
            }
        return b.Build("Sphere");
    }
}
