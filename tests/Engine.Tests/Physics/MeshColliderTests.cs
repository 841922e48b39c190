/*
 * Checks ray casts, sphere casts, overlaps and closest points against a MeshCollider, mostly on a
 * flat quad at y = 0 whose answers can be worked out by hand. A larger random mesh compares the
 * collider's Cast with its CastBruteForce, which serves as the reference. The remaining tests
 * change the mesh after it is in use, or put it under a body, where it must stop answering
 * queries.
 */
namespace Engine.Tests.PhysicsTests;

/// <summary>Queries against a static mesh's triangles.</summary>
public class MeshColliderTests
{
    /// <summary>A 2 × 2 quad in the xz plane facing up (clockwise seen from above), as two triangles.</summary>
    private static Mesh UpQuad()
    {
        var m = new Mesh("quad") { Vertices = new[] { new Vec3(-1f, 0f, -1f), new Vec3(1f, 0f, -1f), new Vec3(1f, 0f, 1f), new Vec3(-1f, 0f, 1f) } };
        // The triangles share the diagonal from vertex 0 to vertex 2. Triangle 0 covers the half
        // where z > x and triangle 1 the half where x > z; the index checks below rely on this.
        // For triangle 0, (0, 0, 2) x (2, 0, 2) = (0, 4, 0), so it faces up.
        m.Triangles = new[] { 0, 3, 2, 0, 2, 1 };
        return m;
    }

    private static MeshCollider Quad(PhysicsScene s, Vec3 at)
    {
        var o = World.CreateObject("Quad");
        o.Transform.Position = at;
        var c = o.AddComponent<MeshCollider>();
        c.Mesh = UpQuad();
        return c;
    }

    /// <summary>
    /// (1, 1) is a corner and (0, 0) lies on the shared diagonal, where a ray must not slip between
    /// the triangles. 1.01 is just outside and must miss, so the edge has no slack of that size.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, true, 5f)]
    [InlineData(1f, 1f, true, 5f)]
    [InlineData(1.01f, 0f, false, 0f)]
    [InlineData(0f, 0f, true, 5f)]
    public void ARayDownFindsTheQuadOnItsFaceAndEdges(float x, float z, bool hits, float distance)
    {
        using var s = new PhysicsScene();
        var quad = Quad(s, Vec3.Zero);
        s.Run(1);
        bool found = Physics.Raycast(new Vec3(x, 5f, z), Vec3.Down, out var hit, 10f);
        Assert.Equal(hits, found);
        if (!hits) return;
        Assert.Same(quad, hit.Collider);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(Vec3.Up, hit.Normal);
        // A ray on the diagonal may be credited to either triangle, so the test accepts both.
        Assert.InRange(hit.TriangleIndex, 0, 1);
    }

    [Fact]
    public void ParallelAndBackFaceRaysMissUnlessBackFacesCount()
    {
        using var s = new PhysicsScene();
        var quad = Quad(s, Vec3.Zero);
        s.Run(1);
        Assert.False(Physics.Raycast(new Vec3(-5f, 0f, 0f), Vec3.Right, out _, 10f));
        // From below, the ray meets the side the winding faces away from, which counts only once
        // BackFaces is set. The normal is then turned towards the ray, hence Down.
        Assert.False(Physics.Raycast(new Vec3(0f, -5f, 0f), Vec3.Up, out _, 10f));
        quad.BackFaces = true;
        Assert.True(Physics.Raycast(new Vec3(0f, -5f, 0f), Vec3.Up, out var hit, 10f));
        Assert.Equal(Vec3.Down, hit.Normal);
        Assert.True(Physics.SphereCast(new Vec3(0.5f, 3f, 0.5f), 0.5f, Vec3.Down, out hit, 10f));
        // The sphere's centre starts at y = 3 and stops one radius above the quad: 3 - 0.5 = 2.5.
        Assert.Equal(2.5f, hit.Distance, 3);
        var box = World.CreateObject("Box");
        box.Transform.Position = new Vec3(0f, 0f, 20f);
        box.AddComponent<BoxCollider>();
        s.Run(1);
        Assert.True(Physics.Raycast(new Vec3(0f, 0f, 15f), Vec3.Forward, out hit, 10f));
        // A hit on a collider without triangles must overwrite the index left in hit by the
        // earlier casts.
        Assert.Equal(-1, hit.TriangleIndex);
    }

    [Fact]
    public void TheTreeAgreesWithEveryTriangleOnARandomMesh()
    {
        using var s = new PhysicsScene();
        // A fixed seed repeats the same mesh and rays on each run, so a failure can be reproduced.
        var rng = new Random(7);
        var vertices = new Vec3[6000];
        var triangles = new int[6000];
        for (int t = 0; t < 2000; t++)
        {
            var centre = new Vec3((float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 10f, (float)rng.NextDouble() * 40f - 20f);
            for (int k = 0; k < 3; k++)
            {
                vertices[t * 3 + k] = centre + new Vec3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f);
                // No two triangles share a vertex, so ties for the nearest hit are unlikely and
                // the triangle indices can be compared directly.
                triangles[t * 3 + k] = t * 3 + k;
            }
        }
        var mesh = new Mesh("random") { Vertices = vertices };
        mesh.Triangles = triangles;
        var o = World.CreateObject("Mesh");
        var c = o.AddComponent<MeshCollider>();
        c.Mesh = mesh;
        // The random corners wind either way, so without this many triangles would be ignored.
        c.BackFaces = true;
        s.Run(1);
        for (int i = 0; i < 1200; i++)
        {
            var origin = new Vec3((float)rng.NextDouble() * 50f - 25f, 15f, (float)rng.NextDouble() * 50f - 25f);
            var dir = new Vec3((float)rng.NextDouble() - 0.5f, -1f, (float)rng.NextDouble() - 0.5f).Normalized;
            // The first 1000 casts are thin rays, the last 200 are spheres.
            float radius = i < 1000 ? 0f : 0.3f;
            bool tree = c.Cast(origin, dir, radius, 40f, out float dt, out _, out int tt);
            bool brute = c.CastBruteForce(origin, dir, radius, 40f, out float db, out int tb);
            Assert.Equal(brute, tree);
            // On a shared miss there is no distance or index to compare.
            if (!brute) continue;
            Assert.Equal(db, dt, 4);
            Assert.Equal(tb, tt);
        }
    }

    [Fact]
    public void AChangedMeshIsSeenAndBadIndicesAreSkipped()
    {
        using var s = new PhysicsScene();
        var quad = Quad(s, Vec3.Zero);
        s.Run(1);
        Assert.True(Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.Down, out _, 10f));
        var moved = quad.Mesh!.Vertices;
        for (int i = 0; i < moved.Length; i++) moved[i] += new Vec3(10f, 0f, 0f);
        quad.Mesh.Vertices = moved;
        // No step runs after the vertices are assigned, so the query itself has to notice the
        // change.
        Assert.False(Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.Down, out _, 10f));
        Assert.True(Physics.Raycast(new Vec3(10f, 5f, 0f), Vec3.Down, out _, 10f));
        // Fewer vertices than the triangles name: the first triangle (0, 3, 2) is skipped, the second still hits.
        quad.Mesh.Vertices = moved[..3];
        // Relative to the moved quad this is (-0.5, 0.5), inside the skipped triangle 0. The next
        // ray is at (0.5, -0.5), inside triangle 1, which keeps its index although the one before
        // it is skipped.
        Assert.False(Physics.Raycast(new Vec3(9.5f, 5f, 0.5f), Vec3.Down, out _, 10f));
        Assert.True(Physics.Raycast(new Vec3(10.5f, 5f, -0.5f), Vec3.Down, out var hit, 10f));
        Assert.Equal(1, hit.TriangleIndex);
        var results = new List<Collider>();
        // The sphere's centre is 0.5 above the triangle, within the radius of 0.6; at 0.7 it no
        // longer reaches.
        Assert.Equal(1, Physics.OverlapSphere(new Vec3(10.5f, 0.5f, -0.5f), 0.6f, results));
        Assert.Equal(0, Physics.OverlapSphere(new Vec3(10.5f, 0.7f, -0.5f), 0.6f, results));
        Assert.Equal(new Vec3(10.5f, 0f, -0.5f), quad.ClosestPoint(new Vec3(10.5f, 3f, -0.5f)));
    }

    [Fact]
    public void AMeshUnderABodyIsRefusedAndStaysInert()
    {
        using var s = new PhysicsScene();
        var quad = Quad(s, Vec3.Zero);
        // The body arrives after the collider already has its mesh, so the refusal must cover that
        // order too.
        PhysicsScene.AddBody(quad.SceneObject);
        s.Run(1);
        Assert.False(Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.Down, out _, 10f));
        Assert.Single(Log.Lines, l => l.Contains("MeshCollider on 'Quad' refused"));
    }
}
