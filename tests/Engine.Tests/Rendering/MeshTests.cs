/*
 * Checks the geometry that MeshBuilder makes, how Mesh handles new normals and bad triangle lists,
 * and that a copied mesh has arrays of its own. The builder test takes shape names from Builders
 * and turns them into meshes through Build. MeshCopyTests needs no engine; the test of bad lists
 * makes one and reads the log.
 */
namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each name needs an arm in Build; an unknown one would quietly be built as a sphere.
    /// </summary>
    public static IEnumerable<object[]> Builders() => new[]
    {
        new object[] { "box" }, new object[] { "plane" }, new object[] { "quad" }, new object[] { "cylinder" }, new object[] { "sphere" },
    };

    private static Mesh Build(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vec3(1, 2, 3)),
        "plane" => MeshBuilder.Plane(4, 6, 3, 2),
        "quad" => MeshBuilder.Quad(2, 1),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        _ => MeshBuilder.Sphere(1f, 12, 8),
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void BuiltMeshesWindClockwiseTowardsTheirNormals(string name)
    {
        var m = Build(name);
        var v = m.Vertices; var n = m.Normals; var t = m.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of the two edges from the first corner gives the side the winding
            // faces; it must agree with the summed corner normals.
            Vec3 face = Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle without area, as may occur at a sphere's pole, has no direction to
            // compare.
            if (face.SqrMagnitude < 1e-12f) continue;
            Vec3 avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vec3.Dot(face, avg) > 0f, $"{name}: triangle {i / 3} faces away from its normals");
        }
        foreach (var p in v) Assert.True(m.Bounds.Contains(p));
    }

    [Fact]
    public void RecalculateNormalsFollowsTheWindingAndChangesTheVersion()
    {
        var m = MeshBuilder.Box();
        // Cloned, because the recalculation could otherwise overwrite the very values it is
        // compared with.
        var expected = (Vec3[])m.Normals.Clone();
        int version = m.Version;
        m.RecalculateNormals();
        for (int i = 0; i < expected.Length; i++) Assert.True((m.Normals[i] - expected[i]).Magnitude < 1e-5f);
        Assert.NotEqual(version, m.Version);
    }

    [Fact]
    public void BadTriangleListsAreDroppedWithALog()
    {
        using var e = new TestEngine();
        var m = new Mesh("bad") { Vertices = new Vec3[3] };
        // Index 5 is out of range for three vertices. Setting submesh 1 first also makes the count
        // 2, even though the list is dropped.
        m.SetTriangles(new[] { 0, 1, 5 }, 1);
        // Two indices do not make a whole triangle.
        m.SetTriangles(new[] { 0, 1 }, 0);
        Assert.Equal(2, m.SubMeshCount);
        Assert.Empty(m.GetTriangles(0));
        Assert.Empty(m.GetTriangles(1));
        Assert.Equal(2, Log.Lines.Count(l => l.Contains("Mesh 'bad'")));
    }
}

public class MeshCopyTests
{
    [Fact]
    public void ACopyOwnsItsArrays()
    {
        var source = MeshBuilder.Box(1f);
        var copy = new Mesh(source);
        Assert.Equal(source.Vertices, copy.Vertices);
        Assert.Equal(source.Triangles, copy.Triangles);
        Assert.Equal(source.Uv, copy.Uv);
        // Writing through the copy's arrays would show in the source if the two shared them.
        copy.Vertices[0] = new Vec3(9f, 9f, 9f);
        copy.Triangles[0] = 5;
        Assert.NotEqual(new Vec3(9f, 9f, 9f), source.Vertices[0]);
        Assert.NotEqual(5, source.Triangles[0]);
    }
}
