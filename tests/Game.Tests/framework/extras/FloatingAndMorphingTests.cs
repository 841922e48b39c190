/*
 * Tests a set of scene extras by their numeric results: floating bodies, mesh morphing, texture
 * scrolling, the frame rate label and light probes. The component tests each own an ExtrasHost,
 * build an object, step frames or call the component directly, and dispose the host afterwards.
 * DropBox and Morph fill in the component while its object is inactive, because the activation
 * that follows is what starts it. The light probe tests need no host, as they work on allocated
 * probe arrays alone.
 */
using Ravix.Core;
using Ravix.Extras;
using Torvan.Content;

namespace Torvan.Tests.Extras;

public class BuoyancyTests : IDisposable
{
    private readonly ExtrasHost h = new();
    public void Dispose() => h.Dispose();

    /// <summary>
    /// Drops a tilted 100 kg box, one metre tall, from 2.5 above zero, so it has to right itself as
    /// well as come to rest. The sample height is relative to the box's centre: 0 is the middle and
    /// -0.5 the bottom face.
    /// </summary>
    private Buoyancy DropBox(float sampleY, bool withOcean = true)
    {
        if (withOcean) World.CreateObject("Ocean").AddComponent<OceanBase>();
        var o = h.Create("box");
        o.SetActive(false);
        o.Transform.Position = new Vec3(0f, 2.5f, 0f);
        o.Transform.Rotation = Quat.Euler(8f, 0f, 0f);
        o.AddComponent<Body>().Mass = 100f;
        o.AddComponent<BoxCollider>().Size = new Vec3(1.6f, 1f, 1.6f);
        var b = o.AddComponent<Buoyancy>();
        b.samplePoints = new[] { new Vec3(0.6f, sampleY, 0.6f), new Vec3(-0.6f, sampleY, 0.6f), new Vec3(0.6f, sampleY, -0.6f), new Vec3(-0.6f, sampleY, -0.6f) };
        o.SetActive(true);
        return b;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.3f)]
    [InlineData(-0.5f)]
    public void ADroppedBoxSettlesAtTheSubmersionItsWeightAsks(float sampleY)
    {
        var b = DropBox(sampleY);
        // 720 frames are 12 seconds at 60 frames a second, time for the bobbing to die down.
        h.Step(720);
        // At rest the lift equals the weight, so submersion times waterMassRatio times the
        // component's gravity equals the physics gravity; this solves for the submersion.
        float expected = -Physics.Gravity.Y / (b.waterMassRatio * b.gravity);
        Assert.InRange(b.MeanSubmersion, expected - 0.01f, expected + 0.01f);
        // A quarter of the box's metre under water: its centre a quarter metre above the surface.
        Assert.InRange(b.Transform.Position.Y, 0.24f, 0.26f);
        Assert.True(b.GetComponent<Body>()!.Velocity.Magnitude < 0.02f);
        // Whatever sample height was given, the derived bottom points must lie on the box's bottom
        // face, half a metre below its centre.
        foreach (var p in b.bottomPoints) Assert.Equal(-0.5f, p.Y, 3);
    }

    [Fact]
    public void WithoutAnOceanTheBoxFloatsOnThePlaneAtZero()
    {
        var b = DropBox(-0.3f, withOcean: false);
        h.Step(720);
        // The same quarter metre as with an ocean, with a wider tolerance.
        Assert.InRange(b.Transform.Position.Y, 0.2f, 0.3f);
    }
}

public class MeshMorpherTests : IDisposable
{
    private readonly ExtrasHost h = new();
    public void Dispose() => h.Dispose();

    /// <summary>
    /// The target mesh is assigned before activation, so the map and the ready flag can be read as
    /// soon as this returns.
    /// </summary>
    private MeshMorpher Morph(Mesh own, Mesh target)
    {
        var o = h.Create("morph");
        o.SetActive(false);
        o.AddComponent<MeshDrawable>().Mesh = own;
        var m = o.AddComponent<MeshMorpher>();
        m.morphMesh = target;
        o.SetActive(true);
        return m;
    }

    private static Mesh Triangle(Vec3 a, Vec3 b, Vec3 c, Vec2 ua, Vec2 ub, Vec2 uc) =>
        new() { Vertices = new[] { a, b, c }, Normals = new[] { Vec3.Up, Vec3.Up, Vec3.Up }, Uv = new[] { ua, ub, uc }, Triangles = new[] { 0, 1, 2 } };

    [Fact]
    public void CornersFollowTheirUvsThroughARotatedTargetTriangle()
    {
        Vec2 u0 = new(0, 0), u1 = new(1, 0), u2 = new(0, 1);
        var own = Triangle(new Vec3(0, 0, 0), new Vec3(1, 0, 0), new Vec3(0, 0, 1), u0, u1, u2);
        // The target lists the same uvs starting at its second corner.
        var target = Triangle(new Vec3(0, 5, 1), new Vec3(0, 5, 0), new Vec3(1, 5, 0), u2, u0, u1);
        var m = Morph(own, target);
        // For each own corner the map holds the target corner with the same uv: (0,0) is target
        // corner 1, (1,0) is 2 and (0,1) is 0.
        Assert.Equal(new[] { 1, 2, 0 }, m.morphMap);
        m.SetMorph(1f);
        var drawn = m.GetComponent<MeshDrawable>()!.Mesh!;
        // The morpher draws a mesh of its own; the source must stay unchanged, since it remains
        // the shape to return to.
        Assert.NotSame(own, drawn);
        Assert.Equal(new Vec3(1, 5, 0), drawn.Vertices[1]);
        Assert.Equal(new Vec3(1, 0, 0), own.Vertices[1]);
        // NaN counts as no morph, which brings the drawn mesh back to its source shape.
        m.SetMorph(float.NaN);
        Assert.Equal(own.Vertices, drawn.Vertices);
        // Values above 1 are held at 1, so own corner 0 lands exactly on target corner 1 instead
        // of shooting past it.
        m.SetMorph(7f);
        Assert.Equal(target.Vertices[1], drawn.Vertices[0]);
    }

    [Fact]
    public void AnUnmatchedTriangleTakesTheNearestTargetVertices()
    {
        // No uv of the target equals one of these, so matching falls back on position. Each own
        // corner has a target corner 0.1 away, at index 1, 2 and 0 in turn.
        var own = Triangle(new Vec3(0, 0, 0), new Vec3(1, 0, 0), new Vec3(0, 0, 1), new(0, 0), new(1, 0), new(0, 1));
        var target = Triangle(new Vec3(0, 0, 1.1f), new Vec3(0.1f, 0, 0), new Vec3(1.1f, 0, 0), new(0.5f, 0.5f), new(0.7f, 0.5f), new(0.9f, 0.5f));
        var m = Morph(own, target);
        Assert.Equal(1, m.UnmatchedTriangles);
        Assert.Equal(new[] { 1, 2, 0 }, m.morphMap);
    }

    [Fact]
    public void TheGallerysCubeBecomesTheUnitSphere()
    {
        var m = Morph(ExtrasArt.MorphCube(8, false), ExtrasArt.MorphCube(8, true));
        Assert.True(m.IsReady);
        Assert.Equal(0, m.UnmatchedTriangles);
        m.SetMorph(1f);
        // With the smallest and the largest radius both 1, every vertex lies on the unit sphere.
        var (min, max) = m.RadiusRange();
        Assert.Equal(1f, min, 3);
        Assert.Equal(1f, max, 3);
    }

    [Fact]
    public void DifferentTriangleCountsTurnMorphingOff()
    {
        var m = Morph(MeshBuilder.Box(1f), ExtrasArt.MorphCube(2, true));
        Assert.False(m.IsReady);
        // Nothing is asserted here: the call only has to return without throwing when morphing is
        // off.
        m.SetMorph(1f);
    }
}

public class TexShiftAndFrameRateTests : IDisposable
{
    private readonly ExtrasHost h = new();
    public void Dispose() => h.Dispose();

    /// <summary>
    /// The offset is the number of whole half seconds times 0.25, wrapped at 1. At 0.75 one step
    /// has passed, giving 0.25; at 2.25 four have, and 1.0 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(0.75f, 0.25f)]
    [InlineData(1.25f, 0.5f)]
    [InlineData(1.75f, 0.75f)]
    [InlineData(2.25f, 0f)]
    public void AStepsScrollMovesAQuarterEveryHalfSecond(float time, float offset)
    {
        var d = new TexShiftManager.TexShiftDesc { material = new Material(), dt = 0.5f, shift = new Vec2(0.25f, 0f), smooth = false };
        Assert.Equal(offset, TexShiftManager.OffsetAt(d, time).X, 4);
    }

    [Fact]
    public void AZeroScaleKeepsItsOffsetAndBadStepsAreIgnored()
    {
        var m = h.Create("shift").AddComponent<TexShiftManager>();
        // With no scale along X the X offset has to stay at 0, while Y, whose scale is 1, scrolls.
        var flat = new Material { MainTextureScale = new Vec2(0f, 1f) };
        m.AddMaterial(flat, 1f, new Vec2(0.3f, 0.3f), true);
        m.AddMaterial(new Material(), 0f, Vec2.One, true);
        m.AddMaterial(new Material(), float.NaN, Vec2.One, true);
        // The zero and NaN intervals were refused, so only the flat material is listed.
        Assert.Single(m.texShiftDescs);
        h.Step(30);
        Assert.Equal(0f, flat.MainTextureOffset.X);
        Assert.True(flat.MainTextureOffset.Y > 0f);
        m.RemoveMaterial(flat);
        Assert.Equal(Vec2.Zero, flat.MainTextureOffset);
    }

    [Fact]
    public void TheFrameRateLabelNeverReadsNaNOverAPause()
    {
        var fps = h.Create("fps").AddComponent<FpsCounter>();
        h.Step(2);
        Assert.Empty(Gui.FrameLabels);
        fps.SetGUIVisibility(true);
        h.Step(40);
        Assert.Equal("60.0 FPS", Gui.FrameLabels.Single().Text);
        // The time source and the engine's scale are both stopped, so 90 frames pass with no time
        // to divide by; the label must keep its last good reading.
        h.Time.MasterSource.Pause();
        Engine.Time.Scale = 0f;
        h.Step(90);
        var shown = Gui.FrameLabels.Single();
        Assert.DoesNotContain("NaN", shown.Text);
        Assert.Equal("60.0 FPS", shown.Text);
        Assert.Equal(new Rect(10f, 10f, 75f, 50f), shown.Rect);
    }
}

public class LightProbeTests
{
    [Fact]
    public void ALightStraightUpTouchesOnlyTheZonalCoefficients()
    {
        var p = LightProbeUtils.AllocateProbes(1);
        LightProbeUtils.AddDirectionalLight(new Color(1f, 0f, 0f), Vec3.Up, 1f, p, 0);
        float scale = 2f * 2.956793f;
        // For a light straight up only these four of the nine basis values differ from zero. Each
        // is multiplied by the scale: coefficient 0 comes to 0.282095 x 5.913586, about 1.668.
        var expected = new Dictionary<int, float> { [0] = 0.282095f, [1] = -0.488603f, [6] = -0.315392f, [8] = -0.546274f };
        for (int k = 0; k < 9; k++)
        {
            float want = expected.TryGetValue(k, out var b) ? b * scale : 0f;
            // The channels are interleaved, red first, so coefficient k starts at k * 3. The light
            // is pure red and green must stay exactly 0.
            Assert.Equal(want, p.Item1[k * 3], 3);
            Assert.Equal(0f, p.Item1[k * 3 + 1]);
        }
    }

    [Fact]
    public void OneLightComesBackAlongItsDirectionAndOutsideIndicesDoNothing()
    {
        var p = LightProbeUtils.AllocateProbes(2);
        var d = new Vec3(0.3f, 0.8f, -0.5f).Normalized;
        LightProbeUtils.AddAmbientLight(new Color(0.2f, 0.2f, 0.2f), p, 1);
        LightProbeUtils.AddDirectionalLight(Color.White, d, 0.5f, p, 1);
        // Two probes make 2 and -1 invalid indices. These calls must write nothing, which the zero
        // intensities of probe 0 confirm below.
        LightProbeUtils.AddDirectionalLight(Color.White, d, 0.5f, p, 2);
        LightProbeUtils.AddAmbientLight(Color.White, p, -1);
        var lights = LightProbeUtils.ExtractDirectionalLights(p);
        for (int c = 0; c < 3; c++)
        {
            // Results come three to a probe, one for each channel, so probe 1 starts at index 3.
            // The grey ambient light added earlier must not bend the direction.
            Assert.True(Vec3.Dot(lights.Directions[3 + c], d) > 0.999f);
            Assert.True(lights.Intensities[3 + c] > 0f);
            Assert.Equal(0f, lights.Intensities[c]);
        }
    }
}
