/*
 * Answers ray, swept-sphere and overlap queries against a mesh by keeping its triangles in world
 * space under a tree of boxes. Cast and OverlapsSphere first check Usable, then call EnsureBuilt,
 * which rebuilds when its record of the last build no longer matches, and then walk the tree down
 * to the exact triangle tests. Build packs the accepted triangles into parallel arrays, and
 * BuildNode sorts an index list over them so that each leaf owns one contiguous run. The tree
 * walks share one stack array, so two of them must not overlap in time on the same collider.
 */
namespace Engine;

/// <summary>
/// A static, query-only collider made of a mesh's triangles (all sub-meshes, object space): rays, sphere casts and
/// overlaps find its triangles, bodies never touch it (cars stand on it by their wheel rays). Only front faces
/// (clockwise seen from the front) are hit unless <see cref="BackFaces"/> is set. Under a body or as a trigger it
/// stays inert. The world triangles and their box tree are built on first use and again whenever the mesh or the
/// object's world matrix changes.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>
    /// A node with this many triangles or fewer is not split.
    /// </summary>
    private const int LeafSize = 4;

    public Mesh? Mesh { get; set; }
    /// <summary>
    /// Read at each cast, so changing it needs no rebuild. OverlapsSphere and ClosestPointOnMesh
    /// ignore facing.
    /// </summary>
    public bool BackFaces;

    /// <summary>
    /// World-space corners and unit normals, all indexed by packed triangle number. Entries from
    /// triangleCount onwards are leftovers, because skipped triangles leave the tail unfilled.
    /// </summary>
    private Vec3[] a = Array.Empty<Vec3>(), b = Array.Empty<Vec3>(), c = Array.Empty<Vec3>(), normals = Array.Empty<Vec3>();
    /// <summary>
    /// Maps a packed triangle to its number in the mesh, counted through all sub-meshes with
    /// skipped triangles included. Casts report this number.
    /// </summary>
    private int[] sourceIndex = Array.Empty<int>();
    /// <summary>
    /// Packed triangle numbers in tree order; a leaf's Start and Count select a run of this list,
    /// not of the corner arrays.
    /// </summary>
    private int[] order = Array.Empty<int>();
    private Node[] nodes = Array.Empty<Node>();
    private int nodeCount;
    private int triangleCount;
    /// <summary>
    /// Each inner node visited removes one entry and adds two, so the need grows by one per level.
    /// Halving splits a million triangles in 18 levels, which takes 19 entries.
    /// </summary>
    private readonly int[] stack = new int[128];
    private Mesh? builtMesh;
    private int builtVersion = -1;
    private Mat4 builtMatrix;
    /// <summary>
    /// The root node's box, or a box of zero size at the object's position when there are no
    /// triangles.
    /// </summary>
    private Bounds bounds;
    private bool refusalReported;

    private struct Node
    {
        public Vec3 Min, Max;
        /// <summary>
        /// Left is -1 in a leaf, and that is how queries tell the two kinds apart. Start and Count
        /// matter in leaves; an inner node has Count 0.
        /// </summary>
        public int Left, Right, Start, Count;
    }

    /// <summary>Whether queries see this collider: static and solid, with a mesh.</summary>
    internal bool Usable
    {
        get
        {
            if (owner is null || destroyed || Mesh is null) return false;
            // Checked at every query rather than stored, so a change of trigger flag or body
            // counts at once. The warning is logged a single time per collider.
            if (IsTrigger || PhysicsWorld.FindBody(this) is not null)
            {
                if (!refusalReported)
                {
                    refusalReported = true;
                    Log.Warn($"MeshCollider on '{owner.Name}' refused: it must be static (no body on it or above it) and not a trigger; it stays inert");
                }
                return false;
            }
            return true;
        }
    }

    internal override void ComputeShape(out WorldShape s)
    {
        EnsureBuilt();
        // Gives an unrotated world box around the triangles, not the triangles themselves, so a
        // hit on this shape says nothing about a hit on the mesh.
        s = WorldShape.Box(bounds.Center, Quat.Identity, bounds.Extents);
    }

    internal override void ShapeParams(out Vec4 a, out Vec4 b)
    {
        var mesh = Mesh;
        // Carries the mesh's version and identity, so that an edit or a swap can show up as
        // different numbers. The parameters a and b hide the corner arrays of the same names here.
        a = new Vec4(mesh?.Version ?? -1, mesh is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh), 0f, 0f);
        b = default;
    }

    internal override float Volume() => 0f;
    internal override Vec3 UnitInertia() => Vec3.Zero;

    // ------------------------------------------------------------------ building

    private void EnsureBuilt()
    {
        var mesh = Mesh;
        if (owner is null || mesh is null)
        {
            triangleCount = 0;
            nodeCount = 0;
            bounds = new Bounds(owner is null ? Vec3.Zero : Transform.Position, Vec3.Zero);
            return;
        }
        Mat4 m = Transform.LocalToWorldMatrix;
        // An edit to the mesh is noticed through its Version alone. Any change of the matrix, even
        // a small move, costs a full rebuild at the next query, since the corners are stored in
        // world space.
        if (ReferenceEquals(mesh, builtMesh) && mesh.Version == builtVersion && m.Equals(builtMatrix)) return;
        builtMesh = mesh;
        builtVersion = mesh.Version;
        builtMatrix = m;
        Build(mesh, m);
    }

    private void Build(Mesh mesh, Mat4 m)
    {
        var vertices = mesh.Vertices;
        int total = 0;
        // An upper bound taken before triangles are skipped, so the arrays cannot overflow. The
        // division drops leftover indices just as the loop below does: 7 indices make 2 triangles.
        for (int s = 0; s < mesh.SubMeshCount; s++) total += mesh.GetTriangles(s).Length / 3;
        // A moved collider is built again with the same mesh: its arrays are reused.
        if (a is null || a.Length != total)
        {
            a = new Vec3[total]; b = new Vec3[total]; c = new Vec3[total]; normals = new Vec3[total];
            sourceIndex = new int[total];
        }
        int n = 0, source = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            // source advances in the loop header so that a skipped triangle still uses up its
            // number: if triangle 1 is dropped, packed slot 1 holds source 2.
            for (int i = 0; i + 2 < tris.Length; i += 3, source++)
            {
                int i0 = tris[i], i1 = tris[i + 1], i2 = tris[i + 2];
                // Triangles with an index outside the vertices are skipped.
                if ((uint)i0 >= (uint)vertices.Length || (uint)i1 >= (uint)vertices.Length || (uint)i2 >= (uint)vertices.Length) continue;
                Vec3 p0 = m.MultiplyPoint3x4(vertices[i0]), p1 = m.MultiplyPoint3x4(vertices[i1]), p2 = m.MultiplyPoint3x4(vertices[i2]);
                Vec3 normal = Vec3.Cross(p1 - p0, p2 - p0);
                // A triangle without area has no normal. The test is written as a negation so that
                // NaN fails it too.
                if (!(normal.SqrMagnitude > 1e-20f) || !p0.IsFinite || !p1.IsFinite || !p2.IsFinite) continue;
                a[n] = p0; b[n] = p1; c[n] = p2; normals[n] = normal.Normalized; sourceIndex[n] = source;
                n++;
            }
        }
        triangleCount = n;
        if (order is null || order.Length != n) order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        // Every leaf holds at least one triangle, so n triangles need at most 2n - 1 nodes. The
        // minimum of 1 covers an empty mesh.
        if (nodes is null || nodes.Length != Math.Max(1, 2 * n)) nodes = new Node[Math.Max(1, 2 * n)];
        nodeCount = 0;
        if (n > 0) BuildNode(0, n);
        if (n == 0) bounds = new Bounds(Transform.Position, Vec3.Zero);
        else bounds.SetMinMax(nodes[0].Min, nodes[0].Max);
    }

    private int BuildNode(int start, int count)
    {
        // The slot is taken before the children are built, which puts the root at index 0, where
        // queries and the bounds expect it. Ten triangles split into 5 and 5, then 2 and 3 on each
        // side: seven nodes.
        int index = nodeCount++;
        Vec3 min = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity), max = -min;
        Vec3 cmin = min, cmax = max;
        for (int i = start; i < start + count; i++)
        {
            int t = order[i];
            min = Vec3.Min(min, Vec3.Min(a[t], Vec3.Min(b[t], c[t])));
            max = Vec3.Max(max, Vec3.Max(a[t], Vec3.Max(b[t], c[t])));
            Vec3 centre = (a[t] + b[t] + c[t]) / 3f;
            cmin = Vec3.Min(cmin, centre);
            cmax = Vec3.Max(cmax, centre);
        }
        // Written as a leaf first; if the node is split, the child links are filled in after both
        // recursive calls return.
        nodes[index] = new Node { Min = min, Max = max, Left = -1, Right = -1, Start = start, Count = count };
        if (count <= LeafSize) return index;
        Vec3 extent = cmax - cmin;
        // Splits along the axis where the triangle centres spread most; ties prefer X, then Y.
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        centreOrder ??= new CentreOrder(this);
        centreOrder.Axis = axis;
        // Sorts this node's run and no more, so both halves stay contiguous and other nodes keep
        // theirs. Halving by count also ends the recursion when all centres coincide.
        Array.Sort(order, start, count, centreOrder);
        int half = count / 2;
        int left = BuildNode(start, half);
        int right = BuildNode(start + half, count - half);
        nodes[index].Left = left;
        nodes[index].Right = right;
        nodes[index].Count = 0;
        return index;
    }

    private float Centre(int t, int axis) => ((a[t] + b[t] + c[t]) / 3f)[axis];

    /// <summary>
    /// One comparer serves all nodes: Axis is set just before each sort, and the recursion changes
    /// it only after that sort is done.
    /// </summary>
    private CentreOrder? centreOrder;

    /// <summary>Triangles by their centre along one axis; kept, so a rebuild sorts without allocating.</summary>
    private sealed class CentreOrder : IComparer<int>
    {
        private readonly MeshCollider collider;
        public int Axis;
        public CentreOrder(MeshCollider collider) => this.collider = collider;
        public int Compare(int x, int y) => collider.Centre(x, Axis).CompareTo(collider.Centre(y, Axis));
    }

    // ------------------------------------------------------------------ queries

    /// <summary>The nearest triangle hit by a ray (radius 0) or swept sphere within <paramref name="maxDistance"/>.</summary>
    internal bool Cast(Vec3 origin, Vec3 dir, float radius, float maxDistance, out float distance, out Vec3 normal, out int triangle)
    {
        // Doubles as the search limit: it shrinks with each hit, so boxes beyond the nearest hit
        // are passed over. On a miss it still holds maxDistance.
        distance = maxDistance;
        normal = default;
        triangle = -1;
        if (!Usable) return false;
        EnsureBuilt();
        if (triangleCount == 0) return false;
        // A zero component becomes infinity here, which RayHitsBox allows for.
        Vec3 inv = new(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        int top = 0;
        stack[top++] = 0;
        bool found = false;
        while (top > 0)
        {
            ref var node = ref nodes[stack[--top]];
            if (!RayHitsBox(origin, inv, node.Min - new Vec3(radius, radius, radius), node.Max + new Vec3(radius, radius, radius), distance)) continue;
            if (node.Left >= 0)
            {
                if (top + 2 > stack.Length) continue;
                stack[top++] = node.Left;
                stack[top++] = node.Right;
                continue;
            }
            for (int i = node.Start; i < node.Start + node.Count; i++)
            {
                int t = order[i];
                if (!CastTriangle(t, origin, dir, radius, out float d, out Vec3 n)) continue;
                // Equal distances go to the lowest source number, so the answer doesn't depend on
                // the tree's order. A ray meeting triangles 3 and 7 at 2.0 reports 3, whichever is
                // tested first.
                if (d > distance || (found && d == distance && sourceIndex[t] > triangle)) continue;
                distance = d;
                normal = n;
                triangle = sourceIndex[t];
                found = true;
            }
        }
        return found;
    }

    /// <summary>One triangle against a ray or swept sphere; false when it faces away (unless back faces count) or the sweep starts touching it.</summary>
    internal bool CastTriangle(int t, Vec3 origin, Vec3 dir, float radius, out float distance, out Vec3 normal)
    {
        distance = 0f;
        normal = normals[t];
        float facing = Vec3.Dot(dir, normal);
        if (facing >= 0f)
        {
            // Flipping both the normal and its sign lets the rest treat a back face as a front
            // face. A path parallel to the plane is refused either way.
            if (!BackFaces || facing == 0f) return false;
            normal = -normal;
            facing = -facing;
        }
        if (radius > 0f && DistanceToTriangle(t, origin) <= radius) return false;
        // The face, pushed out by the radius.
        Vec3 planePoint = a[t] + normal * radius;
        // For a floor at height 0, an origin 5 above it, a downward path and radius 1, this is (1
        // - 5) / -1 = 4.
        float d = Vec3.Dot(planePoint - origin, normal) / facing;
        bool found = false;
        float best = float.PositiveInfinity;
        if (d >= 0f)
        {
            // Moves from the sphere's centre at contact back by the radius, onto the triangle's
            // own plane, as Inside expects.
            Vec3 p = origin + dir * d - normal * radius;
            if (Inside(t, p)) { best = d; found = true; }
        }
        if (radius > 0f)
        {
            // The edges and corners of the swept sphere's path.
            for (int e = 0; e < 3; e++)
            {
                Vec3 p0 = e == 0 ? a[t] : e == 1 ? b[t] : c[t];
                Vec3 p1 = e == 0 ? b[t] : e == 1 ? c[t] : a[t];
                var capsule = WorldShape.Capsule(p0, p1, 0f);
                // The edge has radius 0 and Cast grows it by the sweep's radius; the rounded ends
                // cover the corners. The edge's own normal is discarded, so an edge hit still
                // reports the face normal.
                if (Geometry.Cast(capsule, origin, dir, radius, out float tc, out _) && tc < best) { best = tc; found = true; }
            }
        }
        distance = best;
        return found;
    }

    private bool Inside(int t, Vec3 p)
    {
        Vec3 n = normals[t];
        // For a point in the plane, each product is positive on the inner side of its edge. The
        // small tolerance lets a point on a shared edge count for both triangles.
        return Vec3.Dot(Vec3.Cross(b[t] - a[t], p - a[t]), n) >= -1e-6f
            && Vec3.Dot(Vec3.Cross(c[t] - b[t], p - b[t]), n) >= -1e-6f
            && Vec3.Dot(Vec3.Cross(a[t] - c[t], p - c[t]), n) >= -1e-6f;
    }

    private float DistanceToTriangle(int t, Vec3 p) => Vec3.Distance(ClosestOnTriangle(t, p), p);

    /// <summary>The point of triangle <paramref name="t"/> nearest to <paramref name="p"/>.</summary>
    private Vec3 ClosestOnTriangle(int t, Vec3 p)
    {
        Vec3 ta = a[t], tb = b[t], tc = c[t];
        Vec3 ab = tb - ta, ac = tc - ta, ap = p - ta;
        // The dot products place p relative to each corner, and the tests run through corners and
        // edges before the face. With corners (0,0,0), (4,0,0), (0,4,0) and p = (2,-1,0), d1 = 8,
        // d3 = -8 and vc = -64, so the first edge gives (2,0,0).
        float d1 = Vec3.Dot(ab, ap), d2 = Vec3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return ta;
        Vec3 bp = p - tb;
        float d3 = Vec3.Dot(ab, bp), d4 = Vec3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return tb;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return ta + ab * (d1 / (d1 - d3));
        Vec3 cp = p - tc;
        float d5 = Vec3.Dot(ab, cp), d6 = Vec3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return tc;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return ta + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return tb + (tc - tb) * ((d4 - d3) / (d4 - d3 + d5 - d6));
        // Only the face is left, so the three weights are scaled to sum to 1. Build drops
        // triangles without area, which keeps the sum above zero.
        float denom = 1f / (va + vb + vc);
        return ta + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>The nearest point of the mesh's triangles (the point itself without triangles).</summary>
    internal Vec3 ClosestPointOnMesh(Vec3 p)
    {
        EnsureBuilt();
        Vec3 best = p;
        float bestSq = float.PositiveInfinity;
        // Scans all triangles without the tree and does not ask Usable, so a collider refused for
        // queries still gives a point.
        for (int t = 0; t < triangleCount; t++)
        {
            Vec3 q = ClosestOnTriangle(t, p);
            float sq = (q - p).SqrMagnitude;
            if (sq < bestSq) { bestSq = sq; best = q; }
        }
        return best;
    }

    /// <summary>Whether any triangle lies within <paramref name="radius"/> of a point.</summary>
    internal bool OverlapsSphere(Vec3 centre, float radius)
    {
        if (!Usable) return false;
        EnsureBuilt();
        if (triangleCount == 0) return false;
        Vec3 r = new(radius, radius, radius);
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref nodes[stack[--top]];
            // The grown box holds every point within the radius but also some farther ones near
            // its corners, so leaves still measure the true distance.
            Vec3 lo = node.Min - r, hi = node.Max + r;
            if (centre.X < lo.X || centre.Y < lo.Y || centre.Z < lo.Z || centre.X > hi.X || centre.Y > hi.Y || centre.Z > hi.Z) continue;
            if (node.Left >= 0)
            {
                if (top + 2 > stack.Length) continue;
                stack[top++] = node.Left;
                stack[top++] = node.Right;
                continue;
            }
            for (int i = node.Start; i < node.Start + node.Count; i++)
                if (DistanceToTriangle(order[i], centre) <= radius) return true;
        }
        return false;
    }

    /// <summary>Every triangle, without the tree (for checks).</summary>
    internal bool CastBruteForce(Vec3 origin, Vec3 dir, float radius, float maxDistance, out float distance, out int triangle)
    {
        distance = maxDistance;
        triangle = -1;
        if (!Usable) return false;
        EnsureBuilt();
        bool found = false;
        for (int t = 0; t < triangleCount; t++)
        {
            if (!CastTriangle(t, origin, dir, radius, out float d, out _)) continue;
            // Same tie rule as in Cast, so that both can be compared by triangle number as well as
            // by distance.
            if (d > distance || (found && d == distance && sourceIndex[t] > triangle)) continue;
            distance = d;
            triangle = sourceIndex[t];
            found = true;
        }
        return found;
    }

    private static bool RayHitsBox(Vec3 o, Vec3 inv, Vec3 min, Vec3 max, float maxDistance)
    {
        // Starting at 0 ignores boxes behind the origin and counts an origin inside the box as a
        // hit.
        float t0 = 0f, t1 = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float near = (min[i] - o[i]) * inv[i], far = (max[i] - o[i]) * inv[i];
            // Zero times infinity: the ray runs parallel to these faces and starts exactly on one
            // of them, so the origin's position decides.
            if (float.IsNaN(near) || float.IsNaN(far))
            {
                if (o[i] < min[i] || o[i] > max[i]) return false;
                continue;
            }
            if (near > far) (near, far) = (far, near);
            t0 = MathF.Max(t0, near);
            t1 = MathF.Min(t1, far);
            if (t0 > t1) return false;
        }
        return true;
    }

    internal override void EngineActivated()
    {
        // Read for its side effect: a refused collider logs its warning on activation instead of
        // at the first query.
        _ = Usable;
        base.EngineActivated();
    }
}
