/*
 * Verifies the depth of field and motion blur effects mainly through the graphics operations they
 * record, not through finished pictures. The constructor registers the shader programs and places
 * a camera; AddDepthOfField and AddMotionBlur attach the effects, frames are stepped, and
 * LastFrameOps with Describe turns the newest frame into lines to compare. Other tests read the
 * matrices, the helper geometry or a rendered pixel directly. A separate class checks that
 * warmed-up frames allocate no memory.
 */
using Ravix.Extras;
using Ravix.ImageEffects;

namespace Torvan.Tests.Extras;

public class ImageEffectsTests : IDisposable
{
    private readonly ExtrasHost h = new();
    private readonly Camera cam;

    public ImageEffectsTests()
    {
        // Registration comes first because the helpers and tests look the programs up by name.
        ExtrasPrograms.RegisterAll();
        var o = World.CreateObject("Main Camera");
        cam = o.AddComponent<Camera>();
        cam.Far = 400f;
        cam.FieldOfView = 55f;
        o.Transform.Position = new Vec3(0f, 4f, -16f);
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The camera's object is switched off while the effect is added, so both shaders are assigned
    /// before it starts.
    /// </summary>
    private DepthOfField AddDepthOfField()
    {
        cam.SceneObject.SetActive(false);
        var d = cam.SceneObject.AddComponent<DepthOfField>();
        d.blurShader = ShaderProgram.Find(ExtrasPrograms.SeparableBlur);
        d.dofShader = ShaderProgram.Find(ExtrasPrograms.DepthOfFieldComposite);
        cam.SceneObject.SetActive(true);
        return d;
    }

    private MotionBlur AddMotionBlur()
    {
        var m = cam.SceneObject.AddComponent<MotionBlur>();
        // Layer 16 alone is kept sharp; the helper camera's culling mask is later compared with
        // this value.
        m.noBlurMask = 1 << 16;
        m.updateFunction = MotionBlur.UpdateFunction.LateFrame;
        m.quality = MotionBlur.Quality.Medium;
        return m;
    }

    /// <summary>
    /// Collects the operations that carry the same frame number as the newest one, in recorded
    /// order. Earlier frames still held by the recorder are left out, and an empty recorder gives
    /// an empty list.
    /// </summary>
    private static List<GraphicsOp> LastFrameOps()
    {
        var ops = new List<GraphicsOp>();
        var r = Graphics.Recorder;
        if (r.Count == 0) return ops;
        long frame = r[r.Count - 1].Frame;
        for (int i = 0; i < r.Count; i++) if (r[i].Frame == frame) ops.Add(r[i]);
        return ops;
    }

    /// <summary>
    /// Yields text such as "Blit #0 960x640-&gt;480x320". A plain copy has no program name, hence
    /// the space before the pass number, and a draw to the screen shows "frame" in place of a size.
    /// </summary>
    private static string Describe(GraphicsOp op) =>
        $"{op.Kind} {op.Program}#{op.Pass} {op.SourceWidth}x{op.SourceHeight}->{(op.ToFrame ? "frame" : $"{op.TargetWidth}x{op.TargetHeight}")}";

    /// <summary>
    /// The expected blur size is the screen divided by the downsampling: 1000 x 600 at x8 gives 125
    /// x 75. The last column lists the blur passes: 1 and 4 for kernel x5, 2 and 5 for x7, none for
    /// x0.
    /// </summary>
    [Theory]
    [InlineData(960, 640, DownsampleSize.x2, GaussianBlurKernelSize.x5, 480, 320, "1,4")]
    [InlineData(1000, 600, DownsampleSize.x8, GaussianBlurKernelSize.x7, 125, 75, "2,5")]
    [InlineData(960, 640, DownsampleSize.x1, GaussianBlurKernelSize.x0, 960, 640, "")]
    public void DepthOfFieldBlursADownsampledCopyThenComposites(int w, int hgt, DownsampleSize down, GaussianBlurKernelSize kernel, int bw, int bh, string blurPasses)
    {
        h.Host.ScreenWidth = w; h.Host.ScreenHeight = hgt;
        var d = AddDepthOfField();
        d.downsample = down;
        d.blurKernelSize = kernel;
        h.Step(2);
        var ops = LastFrameOps().ConvertAll(Describe);
        // The copy is expected even at x1 without blur, where it keeps the full size.
        var expected = new List<string> { $"Blit #0 {w}x{hgt}->{bw}x{bh}" };
        // Splitting an empty string gives one empty entry; without the option the case with no
        // blur would expect a pass that does not exist.
        foreach (var p in blurPasses.Split(',', StringSplitOptions.RemoveEmptyEntries))
            expected.Add($"Blit {ExtrasPrograms.SeparableBlur}#{p} {bw}x{bh}->{bw}x{bh}");
        expected.Add($"Blit {ExtrasPrograms.DepthOfFieldComposite}#0 {w}x{hgt}->frame");
        Assert.Equal(expected, ops);
        Assert.Equal(DepthTextureMode.Depth, cam.DepthTextureMode);
    }

    [Fact]
    public void TheCurveCentresOnTheFocalPointOrOnHalfTheFarPlaneWithoutOne()
    {
        var d = AddDepthOfField();
        d.focalSize = 4f;
        d.focalForegroundSmooth = 20f;
        d.focalBackgroundSmooth = 10f;
        d.strength = 0.5f;
        var target = World.CreateObject("focus");
        target.Transform.Position = new Vec3(0f, 4f, 24f); // 40 in front of the camera
        d.focalPoint = target.Transform;
        h.Step(2);
        var composite = LastFrameOps().Find(op => op.Program == ExtrasPrograms.DepthOfFieldComposite)!;
        Assert.True(composite.TryGetVector("_CurveParams", out var curve));
        // Distances are fractions of the far plane: 40 of 400 is 0.1, and half the focal size, 2
        // of 400, is 0.005 to either side. The first two values are the smoothing settings, passed
        // on unchanged.
        Assert.Equal(new Vec4(20f, 10f, 0.1f - 0.005f, 0.1f + 0.005f), curve);
        Assert.True(composite.TryGetFloat("_Strength", out float s));
        Assert.Equal(0.5f, s);

        d.focalPoint = null;
        h.Step();
        // Without a focal point the focus falls back to half the far plane.
        Assert.Equal(0.5f, d.focalDistance01);
    }

    [Fact]
    public void DisablingDepthOfFieldRestoresTheCamerasDepthMode()
    {
        // Set before the effect is added, since the mode found at that time is the one to come
        // back when it is disabled.
        cam.DepthTextureMode = DepthTextureMode.None;
        var d = AddDepthOfField();
        h.Step();
        Assert.Equal(DepthTextureMode.Depth, cam.DepthTextureMode);
        d.Enabled = false;
        Assert.Equal(DepthTextureMode.None, cam.DepthTextureMode);
    }

    [Fact]
    public void MotionBlurDrawsVelocitiesBlendsTheSharpObjectsThenBlursAlongThem()
    {
        var m = AddMotionBlur();
        h.Step(2);
        var ops = LastFrameOps().ConvertAll(Describe);
        // The order matters: the sharp objects are drawn first, then the velocities, then the two
        // are blended, and the last pass blurs along the result into the frame.
        Assert.Equal(new[]
        {
            "CameraRender #0 0x0->960x640",
            $"ClipQuad {ExtrasPrograms.MotionBlur}#0 0x0->960x640",
            $"DrawTexture {ExtrasPrograms.MotionBlurBlend}#0 960x640->960x640",
            $"Blit {ExtrasPrograms.MotionBlur}#2 960x640->frame",
        }, ops);
        Assert.NotNull(World.FindByName(MotionBlur.HelperCameraName));
        // The helper camera stays disabled so that it does not render by itself; its picture is
        // drawn when the effect asks for it.
        Assert.False(m.noBlurCamera!.Enabled);
        Assert.Equal(1 << 16, m.noBlurCamera.CullingMask);
    }

    [Fact]
    public void EachRefreshComparesWithThePreviousViewProjection()
    {
        var m = AddMotionBlur();
        h.Step();
        // Taken after the first step and before the camera moves, so it is the view-projection the
        // second step must treat as the previous one.
        Mat4 first = cam.ProjectionMatrix * cam.WorldToCameraMatrix;
        cam.Transform.Position += new Vec3(1f, 0f, 0f);
        h.Step();
        // The previous view-projection times the current camera-to-world matrix carries a point
        // from today's camera space to where it was projected a frame ago.
        Assert.Equal(first * cam.CameraToWorldMatrix, m.matrix);
        Assert.Equal(cam.ProjectionMatrix * cam.WorldToCameraMatrix, m.prevViewProj);
        // The same two matrices multiplied in the opposite order, so this is not interchangeable
        // with prevViewProj.
        Assert.Equal(cam.WorldToCameraMatrix * cam.ProjectionMatrix, m.objPrevViewProj);
        var blur = LastFrameOps().Find(op => op.Kind == GraphicsOpKind.Blit)!;
        Assert.True(blur.TryGetFloat("_BlurStrength", out float strength));
        Assert.Equal(12f, strength);
    }

    [Fact]
    public void AMovedCameraWritesVelocityAndAStillOneNone()
    {
        var m = AddMotionBlur();
        h.Step(2);
        var v = RenderTexture.GetTemporary(4, 4);
        // Draws the velocity pass into the small target with the component's current matrix and
        // leaves that target active, as Read depends on it.
        void Velocity()
        {
            m.blurMat!.SetMatrix("_PrevViewProj", m.matrix);
            m.blurMat.SetFloat("_VelocityMult", 2f);
            RenderTexture.Active = v;
            Helper.DrawFsQuadRecPos(cam, m.blurMat, 0);
        }
        // Must follow Velocity: it reads one pixel from the active target and then clears the
        // active target.
        Color Read()
        {
            var t = new Texture2D(1, 1);
            Graphics.ReadPixels(t, new Rect(1, 1, 1, 1), 0, 0);
            RenderTexture.Active = null;
            return t.GetPixel(0, 0);
        }
        Velocity();
        var still = Read();
        // Velocity is stored around a midpoint, so 0.5 in both channels means no movement.
        Assert.Equal(0.5f, still.R, 2);
        Assert.Equal(0.5f, still.G, 2);
        cam.Transform.Rotation = Quat.Euler(0f, 2f, 0f);
        // Refreshed directly instead of stepping a frame, so the matrix compares the view before
        // the turn with the one after it.
        m.RefreshMatrices();
        Velocity();
        Assert.NotEqual(0.5f, Read().R, 2);
    }

    [Fact]
    public void FarPlaneRaysFollowTheFieldOfViewAndAnOrthographicCameraGetsNoQuad()
    {
        cam.FieldOfView = 90f;
        cam.Far = 100f;
        cam.Aspect = 2f;
        Span<Vec3> rays = stackalloc Vec3[4];
        Helper.FarPlaneRays(cam, rays);
        // At 90 degrees the half height equals the far distance, 100, and an aspect of 2 makes the
        // half width 200. Forward is negative Z. Index 0 is the bottom left corner, 2 the top
        // right and 3 the top left.
        Assert.Equal(-200f, rays[0].X, 3); Assert.Equal(-100f, rays[0].Y, 3); Assert.Equal(-100f, rays[0].Z, 3);
        Assert.Equal(200f, rays[2].X, 3); Assert.Equal(100f, rays[2].Y, 3);
        Assert.Equal(new Vec3(-200f, 100f, -100f), rays[3]);

        cam.Orthographic = true;
        var mat = new Material(ShaderProgram.Find(ExtrasPrograms.MotionBlur)!);
        // Cleared so that the count below covers just the two refused calls.
        Graphics.Recorder.Clear();
        Assert.False(Helper.DrawFsQuad(cam, mat, 0));
        Assert.False(Helper.DrawFsQuadRecPos(cam, mat, 0));
        Assert.Equal(0, Graphics.Recorder.Count);
    }

    [Fact]
    public void WithoutDeviceSupportBothEffectsPassThePictureThroughAndSaySoOnce()
    {
        // The capabilities are replaced before the effects are added, so both find them lacking
        // from the start.
        SystemInfo.OverrideForTests(new DeviceCaps(true, true, false, false, "Test"));
        AddDepthOfField();
        AddMotionBlur();
        h.Step(3);
        var ops = LastFrameOps().ConvertAll(Describe);
        // Each effect still copies its input onward: the first into a texture for the second, the
        // second to the screen. Three frames ran, yet each warning may appear only once.
        Assert.Equal(new[] { "Blit #0 960x640->960x640", "Blit #0 960x640->frame" }, ops);
        var lines = h.Host.Context.LogState.Lines;
        Assert.Single(lines, l => l.Contains("DepthOfField: not supported here"));
        Assert.Single(lines, l => l.Contains("MotionBlur: not supported here"));
    }

    [Fact]
    public void AMissingProgramGivesNoMaterial()
    {
        // No program gives null, the same program reuses the existing material, and a different
        // program gets a new one.
        Assert.Null(Helper.CreateMaterial(null, null));
        var program = ShaderProgram.Find(ExtrasPrograms.SeparableBlur)!;
        var existing = new Material(program);
        Assert.Same(existing, Helper.CreateMaterial(program, existing));
        Assert.NotSame(existing, Helper.CreateMaterial(ShaderProgram.Find(ExtrasPrograms.DepthOfFieldComposite), existing));
    }
}

public class ImageEffectsAllocationTests : IDisposable
{
    private readonly ExtrasHost h = new();
    public void Dispose() => h.Dispose();

    [Fact]
    public void FramesWithBothEffectsOnAllocateNothingOnceWarm()
    {
        ExtrasPrograms.RegisterAll();
        h.Host.ScreenWidth = 96; h.Host.ScreenHeight = 64;
        var o = World.CreateObject("Main Camera");
        o.SetActive(false);
        o.AddComponent<Camera>();
        var d = o.AddComponent<DepthOfField>();
        d.blurShader = ShaderProgram.Find(ExtrasPrograms.SeparableBlur);
        d.dofShader = ShaderProgram.Find(ExtrasPrograms.DepthOfFieldComposite);
        o.AddComponent<MotionBlur>().updateFunction = MotionBlur.UpdateFunction.LateFrame;
        o.SetActive(true);
        // The warm-up lets first-use work, such as creating materials and temporary textures,
        // happen before anything is measured.
        h.Step(90);
        // Thirty frames in a row allocate nothing (the least of a few tries, so the runtime's own one-off work does not count).
        Assert.Equal(0, Engine.Tests.Allocations.Least(() => h.Step(30)));
    }
}
