/*
 * Checks a frame that is carried along a curve without twisting, and the meshes built from it. The
 * Frame helper creates marker objects for the points, sets the curve type and closure and then
 * calls Build; Step, MoveToSpace and ResetAtSpace move the frame by distance along the curve,
 * called its space. Columns 0, 1 and 2 of the matrix are the side, up and tangent axes, and its
 * translation is the point on the curve. The mesh tests compare exact vertex and index counts, so
 * a change to ring order or winding shows up here.
 */
using Curve = Ravix.Math.Curve;

namespace Torvan.Tests.VehicleSim;

/// <summary>Transport frames: no twist on straights, turns and a helix; landing on a space; extrusion and merged copies.</summary>
public class ParallelTransportFrameTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The interpolation kind and the closed flag must be set before Build, which makes the curve
    /// from them and the points. With a single point Build leaves the identity frame.
    /// </summary>
    private static ParallelTransportFrame Frame(IEnumerable<Vec3> at, Curve.Interpolation kind = Curve.Interpolation.CatmullRom, bool closed = false)
    {
        var ptf = World.CreateObject("Frame").AddComponent<ParallelTransportFrame>();
        int i = 0;
        foreach (var p in at)
        {
            var marker = World.CreateObject($"P{i++}");
            marker.Transform.Position = p;
            ptf.points.Add(marker.AddComponent<PTFPoint>());
        }
        ptf.curveIntType = kind;
        ptf.curveIsClosed = closed;
        ptf.Build();
        return ptf;
    }

    private static IEnumerable<Vec3> Straight(float length, float every)
    {
        // The small margin keeps the last point when repeated float addition lands just above the
        // length. Straight(40, 4) gives 11 points.
        for (float z = 0; z <= length + 1e-3f; z += every) yield return new Vec3(0, 0, z);
    }

    private static IEnumerable<Vec3> Helix(int n, float radius, float rise)
    {
        for (int i = 0; i < n; i++)
        {
            // Points are 0.3 radians apart, about 21 to a turn, and the height grows by rise per
            // radian, not per turn.
            float a = i * 0.3f;
            yield return new Vec3(MathF.Cos(a) * radius, rise * a, MathF.Sin(a) * radius);
        }
    }

    private static void Close(Vec3 expected, Vec3 actual, float tol = 1e-3f)
    {
        if (Vec3.Distance(expected, actual) > tol) Assert.Fail($"expected {expected}, got {actual}");
    }

    [Fact]
    public void OnAStraightLevelPathTheFrameKeepsItsOrientation()
    {
        var ptf = Frame(Straight(40, 4));
        // 35 steps of 1.3 add up to 45.5 on a path of 40, so the last steps run into the end,
        // where the space must stop at the curve's length.
        for (int k = 0; k < 35; k++)
        {
            ptf.Step(1.3f);
            Close(Vec3.Right, ptf.Frame.GetColumn3(0));
            Close(Vec3.Up, ptf.Frame.GetColumn3(1));
            Close(Vec3.Forward, ptf.Frame.GetColumn3(2));
        }
        Assert.Equal(ptf.Curve.Length, ptf.Space, 3);
        Close(new Vec3(0, 0, 40), ptf.Frame.Translation);

        float before = ptf.Space;
        ptf.Step(5e-6f);
        Assert.Equal(before, ptf.Space);
    }

    [Fact]
    public void OnALevelTurnTheFrameTurnsWithTheTangentAndStaysUpright()
    {
        var ring = Torvan.Tests.Core.CurveTests.Ring(24, 30, false).GetRange(0, 12);
        var ptf = Frame(ring);
        for (int k = 0; k < 80; k++)
        {
            // Step returns the curve's values at the new place; f1, once normalised, is the
            // tangent that column 2 has to match.
            var e = ptf.Step(0.5f);
            Close(e.f1.Normalized, ptf.Frame.GetColumn3(2), 2e-3f);
            Close(Vec3.Up, ptf.Frame.GetColumn3(1), 2e-3f);
        }
    }

    [Fact]
    public void OnAHelixTheFrameFollowsTheTangentWithoutTwistingAboutIt()
    {
        var ptf = Frame(Helix(30, 20, 2));
        // The previous step's side and up axes are kept, because twist shows only in the change
        // from one frame to the next.
        Vec3 side = ptf.Frame.GetColumn3(0), up = ptf.Frame.GetColumn3(1);
        for (int k = 0; k < 200; k++)
        {
            var e = ptf.Step(0.25f);
            Vec3 s = ptf.Frame.GetColumn3(0);
            Close(e.f1.Normalized, ptf.Frame.GetColumn3(2), 2e-3f);
            // Parallel transport: the side axis never turns toward the up axis (no spin about the tangent).
            Assert.True(MathF.Abs(Vec3.Dot(s - side, up)) < 1e-3f, $"twist at step {k}: {Vec3.Dot(s - side, up)}");
            Assert.Equal(0f, Vec3.Dot(s, ptf.Frame.GetColumn3(2)), 3);
            side = s;
            up = ptf.Frame.GetColumn3(1);
        }
    }

    /// <summary>
    /// Some targets are not whole multiples of the step: 10.5 with step 1, or 7.3 with step 2. The
    /// frame must still land on the target and not on the nearest full step.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(1f, 10.5f)]
    [InlineData(0.5f, 60f)]
    [InlineData(2f, 7.3f)]
    public void ResetAtSpaceLandsOnTheSpace(float step, float space)
    {
        var ptf = Frame(Straight(100, 10), Curve.Interpolation.Linear);
        ptf.ResetAtSpace(step, space);
        Assert.Equal(space, ptf.Space, 3);
        Close(new Vec3(0, 0, space), ptf.Frame.Translation);
    }

    [Fact]
    public void PushAndPopRestoreTheFrame()
    {
        var ptf = Frame(Helix(20, 15, 1));
        ptf.MoveToSpace(1, 12);
        var frame = ptf.Frame;
        ptf.PushState();
        ptf.MoveToSpace(1, 20);
        ptf.PopState();
        // The comparison is exact, without tolerance: popping has to bring back the stored space
        // and matrix, not walk back to them with rounding.
        Assert.Equal((12f, frame), (ptf.Space, ptf.Frame));
    }

    [Fact]
    public void AnExtrusionEndsOnItsDistanceAndItsSurfaceFacesUpWhenTheSectionRunsEastToWest()
    {
        var ptf = Frame(Straight(20, 4), Curve.Interpolation.Linear);
        var section = new Vec3[] { new(6, 0, 0), new(3, 0, 0), new(0, 0, 0), new(-3, 0, 0), new(-6, 0, 0) };
        // The two uv rows alternate from ring to ring, which is why vertex 0 reads Y = 0 and
        // vertex 5, the first of the second ring, reads Y = 1.
        var uvs = new[] { new Vec2[5], new[] { new Vec2(0, 1), new Vec2(0, 1), new Vec2(0, 1), new Vec2(0, 1), new Vec2(0, 1) } };
        var mesh = new Mesh();
        ptf.Extrude(mesh, Mat4.Identity, section, uvs, false, 1, 9);

        // A distance of 9 with step 1 gives 10 rings of 5 points. Between them lie 9 bands of 4
        // segments, with 6 indices to a segment.
        Assert.Equal(10 * 5, mesh.VertexCount);
        Assert.Equal(6 * 4 * 9, mesh.Triangles.Length);
        Assert.Equal(9f, mesh.Vertices[^1].Z, 3);
        Assert.Equal((0f, 1f), (mesh.Uv[0].Y, mesh.Uv[5].Y));
        foreach (var n in mesh.Normals) Close(Vec3.Up, n);
        // The first band: two triangles per segment, rows joined in order.
        Assert.Equal(new[] { 0, 1, 6, 6, 5, 0 }, mesh.Triangles[..6]);
    }

    [Fact]
    public void AClosedExtrusionJoinsItsLastRingToItsFirst()
    {
        var ptf = Frame(Torvan.Tests.Core.CurveTests.Ring(16, 40, false), closed: true);
        var mesh = new Mesh();
        ptf.Extrude(mesh, Mat4.Identity, new Vec3[] { new(1, 0, 0), new(0, 1, 0), new(-1, 0, 0) }, null, true, 2, ptf.Curve.Length);
        // p is the number of points in the section and n the index of the last ring. The extra
        // band from ring n back to ring 0 makes n + 1 bands, and the closed section has 3 segments
        // in each.
        int p = 3, n = mesh.VertexCount / p - 1;
        Assert.Equal(6 * 3 * (n + 1), mesh.Triangles.Length);
        Assert.Equal(new[] { n * p, n * p + 1, 1, 1, 0, n * p }, mesh.Triangles[(6 * 3 * n)..(6 * 3 * n + 6)]);
        // The wrapping segment of a closed figure closes the section.
        Assert.Equal(new[] { 2, 0, 3, 3, 5, 2 }, mesh.Triangles[12..18]);
    }

    [Fact]
    public void MergedCopiesOffsetTheirTrianglesAndCanSkipTheLastRing()
    {
        var ptf = Frame(Straight(20, 4), Curve.Interpolation.Linear);
        var slab = MeshBuilder.Box(new Vec3(1, 0.04f, 2));
        var offsets = new Vec3[] { new(6.5f, 0, 0), new(-6.5f, 0, 0) };
        var mesh = new Mesh();
        ptf.DuplicateMerge(mesh, Mat4.Identity, slab, offsets, true, true, 2, 10);

        // Step 2 over 10 gives 6 places; leaving out the last makes 5, each with one copy per
        // offset.
        int copies = 5 * 2;
        Assert.Equal(copies * slab.VertexCount, mesh.VertexCount);
        Assert.Equal(copies * slab.Triangles.Length, mesh.Triangles.Length);
        Assert.Equal(slab.Triangles[0] + slab.VertexCount, mesh.Triangles[slab.Triangles.Length]);
        // Copies run through the offsets before moving on, so copy 9 is the second offset at the
        // fifth place: x = -6.5 and z = 4 * 2 = 8.
        Close(slab.Vertices[0] + new Vec3(-6.5f, 0, 8), mesh.Vertices[9 * slab.VertexCount]);
        Assert.Equal(slab.Normals[0], mesh.Normals[0]);
    }

    [Fact]
    public void BadInputKeepsTheIdentityFrameAndWritesNothing()
    {
        var lone = Frame(new[] { new Vec3(5, 0, 5) });
        Assert.Equal(Mat4.Identity, lone.Frame);
        // The mesh starts as a filled box, so a count of 0 proves that a refused extrusion empties
        // it and does not just leave it alone.
        var mesh = MeshBuilder.Box(1);
        lone.Extrude(mesh, Mat4.Identity, new[] { Vec3.Zero, Vec3.Right }, null, false, 1, 5);
        Assert.Equal(0, mesh.VertexCount);

        var ptf = Frame(Straight(20, 4), Curve.Interpolation.Linear);
        foreach (float step in new[] { 0f, -1f, float.NaN })
        {
            ptf.Extrude(mesh, Mat4.Identity, new[] { Vec3.Zero, Vec3.Right }, null, false, step, 5);
            Assert.Equal(0, mesh.VertexCount);
        }
        // The uv rows hold one entry for a section of two points. The shape is still built, 6
        // rings of 2 points, but without uvs and with a log line.
        ptf.Extrude(mesh, Mat4.Identity, new[] { Vec3.Zero, Vec3.Right }, new[] { new Vec2[1], new Vec2[1] }, false, 1, 5);
        Assert.Equal((12, 0), (mesh.VertexCount, mesh.Uv.Length));
        Assert.Contains(Log.Lines, l => l.Contains("uv arrays do not match"));
    }
}
