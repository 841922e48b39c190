namespace Ravix.Extras;

/// <summary>
/// Blends its mesh towards <see cref="morphMesh"/>, a mesh of the same triangles; corners are matched by their uvs.
/// Writes into its own copy of the shared mesh.
/// </summary>
public class MeshMorpher : Behaviour
{
    private const float UvTolerance = 0.001f;

    [NotContent] public Mesh? morphMesh;
    [NotContent] public MeshDrawable? meshFilter;
    [NotContent] public Vec3[] vertices = Array.Empty<Vec3>(), normals = Array.Empty<Vec3>();
    [NotContent] public Vec3[] morphVertices = Array.Empty<Vec3>(), morphNormals = Array.Empty<Vec3>();
    [NotContent] public int[] morphMap = Array.Empty<int>();
    [NotContent] public Vec3[] destVertices = Array.Empty<Vec3>(), destNormals = Array.Empty<Vec3>();

    private Mesh? ownMesh;
    /// <summary>Whether the two meshes could be paired; a disabled morpher leaves the mesh alone.</summary>
    public bool IsReady => ownMesh != null;
    /// <summary>Own triangles that had no uv match and were mapped by nearest vertex.</summary>
    public int UnmatchedTriangles { get; private set; }

    protected override void OnCreate()
    {
        meshFilter ??= GetComponent<MeshDrawable>();
        var shared = meshFilter?.Mesh;
        if (shared == null || morphMesh == null)
        {
            Log.Info($"MeshMorpher: {SceneObject.Name} has no mesh or no target, morphing off");
            return;
        }
        int[] own = shared.Triangles, target = morphMesh.Triangles;
        if (own.Length != target.Length)
        {
            Log.Info($"MeshMorpher: {SceneObject.Name} has {own.Length / 3} triangles, its target {target.Length / 3}; morphing off");
            return;
        }
        vertices = shared.Vertices;
        normals = shared.Normals;
        morphVertices = morphMesh.Vertices;
        morphNormals = morphMesh.Normals;
        morphMap = BuildMap(shared, morphMesh, out int unmatched);
        UnmatchedTriangles = unmatched;
        if (unmatched > 0) Log.Info($"MeshMorpher: {SceneObject.Name} has {unmatched} triangle(s) without a uv match, mapped to the nearest target vertex");
        destVertices = new Vec3[vertices.Length];
        destNormals = new Vec3[vertices.Length];
        ownMesh = new Mesh(shared);
        meshFilter!.Mesh = ownMesh;
    }

    /// <summary>For each own vertex the target vertex it moves to.</summary>
    internal static int[] BuildMap(Mesh own, Mesh target, out int unmatched)
    {
        int[] ot = own.Triangles, tt = target.Triangles;
        Vec2[] ou = own.Uv, tu = target.Uv;
        var map = new int[own.VertexCount];
        unmatched = 0;
        for (int i = 0; i + 2 < ot.Length; i += 3)
        {
            int a = ot[i], b = ot[i + 1], c = ot[i + 2];
            int r = -1, at = 0;
            for (int j = 0; j + 2 < tt.Length && r < 0; j += 3)
            {
                for (int rot = 0; rot < 3; rot++)
                {
                    if (Near(ou, a, tu, tt[j + rot]) && Near(ou, b, tu, tt[j + (rot + 1) % 3]) && Near(ou, c, tu, tt[j + (rot + 2) % 3]))
                    {
                        r = rot;
                        at = j;
                        break;
                    }
                }
            }
            if (r >= 0)
            {
                map[a] = tt[at + r];
                map[b] = tt[at + (r + 1) % 3];
                map[c] = tt[at + (r + 2) % 3];
                continue;
            }
            unmatched++;
            map[a] = Nearest(own.Vertices[a], target.Vertices);
            map[b] = Nearest(own.Vertices[b], target.Vertices);
            map[c] = Nearest(own.Vertices[c], target.Vertices);
        }
        return map;
    }

    private static bool Near(Vec2[] ou, int i, Vec2[] tu, int j) =>
        i < ou.Length && j < tu.Length && MathF.Abs(ou[i].X - tu[j].X) <= UvTolerance && MathF.Abs(ou[i].Y - tu[j].Y) <= UvTolerance;

    private static int Nearest(Vec3 p, Vec3[] candidates)
    {
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < candidates.Length; i++)
        {
            float d = (candidates[i] - p).SqrMagnitude;
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>Blends the mesh: 0 is the own mesh, 1 the target; outside clamps, NaN reads 0.</summary>
    public void SetMorph(float t)
    {
        if (ownMesh == null) return;
        t = float.IsNaN(t) ? 0f : System.Math.Clamp(t, 0f, 1f);
        for (int i = 0; i < vertices.Length; i++)
        {
            int j = morphMap[i];
            destVertices[i] = Vec3.Lerp(vertices[i], morphVertices[j], t);
            if (i < normals.Length && j < morphNormals.Length)
                destNormals[i] = Vec3.Lerp(normals[i], morphNormals[j], t).Normalized;
        }
        // The arrays are written in place, so the mesh only needs telling that they changed.
        Array.Copy(destVertices, ownMesh.Vertices, destVertices.Length);
        if (ownMesh.Normals.Length == destNormals.Length) Array.Copy(destNormals, ownMesh.Normals, destNormals.Length);
        ownMesh.MarkChanged();
    }

    /// <summary>The smallest and largest distance of the morphed vertices from the mesh's origin.</summary>
    public (float min, float max) RadiusRange()
    {
        float min = float.PositiveInfinity, max = 0f;
        var v = ownMesh?.Vertices ?? vertices;
        foreach (var p in v) { float r = p.Magnitude; min = MathF.Min(min, r); max = MathF.Max(max, r); }
        return (v.Length == 0 ? 0f : min, max);
    }
}
