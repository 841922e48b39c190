/*
 * Exercises render targets on the headless device, from the pool of temporary textures up to
 * cameras that draw through image passes. Device tests fill a target, draw into it with Graphics
 * and read single pixels back, which works at any time because RenderTexture.Active points at the
 * target. Camera tests step a whole frame and then look at what the passes were handed, at
 * Graphics.Recorder and at the resulting pixels. Active and the recorder are shared state: helpers
 * set Active back to null after use, and tests that count operations clear the recorder first.
 */
namespace Engine.Tests.Rendering;

public class RenderTexturePoolTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    /// <summary>
    /// A temporary is handed out again only after its release, and only for a request with the same
    /// size, depth and format. Taking it from the pool and releasing it again restarts its idle
    /// count.
    /// </summary>
    [Fact]
    public void TemporariesAreReusedByKeyAndFreedAfterSixtyIdleFrames()
    {
        var a = RenderTexture.GetTemporary(64, 32);
        var b = RenderTexture.GetTemporary(64, 32);
        Assert.NotSame(a, b);
        // Same size but another format, then another depth: neither request may be answered with a
        // texture of a different key.
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 0, RenderTextureFormat.ARGBHalf));
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 24));
        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(64, 32));
        RenderTexture.ReleaseTemporary(a);
        // Created on purpose while it sits in the pool, so that IsCreated turning false at the end
        // shows the pool released the texture and did not merely forget it.
        a.Create();
        Assert.True(a.IsCreated);

        e.Step(RenderTexture.PoolKeepFrames);
        // Still kept after exactly PoolKeepFrames idle frames. The release that follows starts a
        // new count, which the next step overruns by two frames.
        Assert.Same(a, RenderTexture.GetTemporary(64, 32));
        RenderTexture.ReleaseTemporary(a);
        e.Step(RenderTexture.PoolKeepFrames + 2);
        var again = RenderTexture.GetTemporary(64, 32);
        Assert.NotSame(a, again);
        Assert.False(a.IsCreated);
    }

    [Fact]
    public void ReleasingATextureThatIsNotTemporaryLeavesThePoolAlone()
    {
        // Had the pool accepted this texture, the request for 8 x 8 below would return it. A null
        // release has to pass without an exception.
        var own = new RenderTexture(8, 8);
        RenderTexture.ReleaseTemporary(own);
        RenderTexture.ReleaseTemporary(null);
        Assert.NotSame(own, RenderTexture.GetTemporary(8, 8));
    }
}

public class HeadlessDeviceTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    /// <summary>
    /// Clear works on the active target, so the new texture is made active just for that call. With
    /// Active back at null, later reads address the frame again unless they choose a target.
    /// </summary>
    private static RenderTexture Filled(int w, int h, Color c)
    {
        var rt = new RenderTexture(w, h);
        RenderTexture.Active = rt;
        Graphics.Clear(c);
        RenderTexture.Active = null;
        return rt;
    }

    /// <summary>
    /// Reads one pixel, y counted from the bottom. The target must be active during ReadPixels,
    /// because without one the call means the frame and is refused outside the end of a frame.
    /// </summary>
    private static Color Read(RenderTexture rt, int x, int y)
    {
        var into = new Texture2D(1, 1);
        RenderTexture.Active = rt;
        Assert.True(Graphics.ReadPixels(into, new Rect(x, y, 1, 1), 0, 0));
        RenderTexture.Active = null;
        return into.GetPixel(0, 0);
    }

    /// <summary>
    /// Each row is source factor, destination factor, write mask and expected colour. Row one: red
    /// is 0.8 x 0.5 + 0.2 x 0.5 = 0.5 and alpha 0.5 x 0.5 + 1 x 0.5 = 0.75. With mask RGB alpha
    /// keeps the destination's 1, and in the additive row blue reaches 1.2 and is clamped to 1.
    /// </summary>
    public static TheoryData<BlendFactor, BlendFactor, ColorMask, float[]> Blends => new()
    {
        // source (0.8, 0.4, 0.2, 0.5) over destination (0.2, 0.6, 1.0, 1.0)
        { BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, ColorMask.All, new[] { 0.5f, 0.5f, 0.6f, 0.75f } },
        { BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, ColorMask.RGB, new[] { 0.5f, 0.5f, 0.6f, 1f } },
        { BlendFactor.One, BlendFactor.One, ColorMask.RGB, new[] { 1f, 1f, 1f, 1f } },
        { BlendFactor.Zero, BlendFactor.SrcColor, ColorMask.RGB, new[] { 0.16f, 0.24f, 0.2f, 1f } },
        { BlendFactor.DstColor, BlendFactor.Zero, ColorMask.All, new[] { 0.16f, 0.24f, 0.2f, 0.5f } },
        { BlendFactor.One, BlendFactor.Zero, ColorMask.A, new[] { 0.2f, 0.6f, 1f, 0.5f } },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void PassesBlendAndMaskAsTheirStateSays(BlendFactor source, BlendFactor destination, ColorMask mask, float[] expected)
    {
        var state = PassState.Blended(source, destination, mask);
        // The fragment ignores its input and returns a constant, so only the blend factors and the
        // mask can change the outcome.
        state.CpuFragment = (in CpuFragmentInput _) => new Color(0.8f, 0.4f, 0.2f, 0.5f);
        var program = ShaderProgram.Register("Test/Blend", new ProgramPass("", null, state));
        var dst = Filled(4, 4, new Color(0.2f, 0.6f, 1f, 1f));
        Graphics.Blit(Texture2D.White, dst, new Material(program), 0);
        var c = Read(dst, 1, 2);
        Assert.Equal(expected[0], c.R, 2); Assert.Equal(expected[1], c.G, 2);
        Assert.Equal(expected[2], c.B, 2); Assert.Equal(expected[3], c.A, 2);
    }

    [Fact]
    public void ABlitSamplesBilinearlyAndAPassWithoutFragmentCopies()
    {
        var src = new Texture2D(2, 1) { FilterMode = FilterMode.Bilinear };
        src.SetPixel(0, 0, Color.Black);
        src.SetPixel(1, 0, Color.White);
        var dst = new RenderTexture(4, 1);
        Graphics.Blit(src, dst, new Material(ShaderProgram.Register("Test/Copy", new ProgramPass(""))), 0);
        // Pixel centres at u = 1/8, 3/8, 5/8, 7/8 against texel centres at 1/4 and 3/4, clamped at the ends.
        Assert.Equal(0f, Read(dst, 0, 0).R, 3);
        // The weight of the white texel is (3/8 - 1/4) / (1/2) = 0.25, and 0.75 for the next
        // pixel.
        Assert.Equal(0.25f, Read(dst, 1, 0).R, 2);
        Assert.Equal(0.75f, Read(dst, 2, 0).R, 2);
        Assert.Equal(1f, Read(dst, 3, 0).R, 3);
    }

    [Fact]
    public void DrawTextureGivesHalfGreyToProgramsSoATimesTwoOverlayKeepsTheTexture()
    {
        var overlay = PassState.Blended(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, ColorMask.RGB);
        // The result equals the texture only if the vertex colour is one half: 0.5 x 200/255 x 2 =
        // 200/255. Alpha comes to 0.5 x 1 x 2 = 1, so the SrcAlpha blend replaces the black
        // completely.
        overlay.CpuFragment = (in CpuFragmentInput i) => i.VertexColor * i.Texel * 2f;
        var mat = new Material(ShaderProgram.Register("Test/Overlay", new ProgramPass("", null, overlay)));
        var dst = Filled(8, 8, Color.Black);
        var tex = Texture2D.CreateSolid(new Color32(200, 100, 50, 255));
        RenderTexture.Active = dst;
        // This matrix counts y downwards while Read counts it upwards, so a rectangle over rows 0
        // to 3 is found at y = 4 to 7. That is why y = 6 holds the texture and y = 1 is still
        // black.
        Graphics.PushPixelMatrix(8, 8);
        // Top-left pixels, y down: the top half of the target.
        Graphics.DrawTexture(new Rect(0, 0, 8, 4), tex, new Rect(0, 0, 1, 1), mat);
        Graphics.PopMatrix();
        RenderTexture.Active = null;
        var top = Read(dst, 3, 6);
        Assert.Equal(200 / 255f, top.R, 2);
        Assert.Equal(100 / 255f, top.G, 2);
        Assert.Equal(Color.Black, Read(dst, 3, 1));
    }

    [Fact]
    public void ReadPixelsReadsTheActiveTargetOutsideTheEndOfFrame()
    {
        var rt = Filled(4, 4, Color.Red);
        Assert.NotEqual(EnginePhase.EndOfFrame, e.Ctx.Phase);
        Assert.Equal(Color.Red, Read(rt, 2, 2));
        // Without an active target the frame still reads only at the end of a frame.
        Assert.False(Graphics.ReadPixels(new Texture2D(1, 1), new Rect(0, 0, 1, 1), 0, 0));
    }

    [Fact]
    public void TheRecorderKeepsTheLastOperationsWithTheValuesOfTheirTime()
    {
        var mat = new Material(ShaderProgram.Register("Test/Recorded", new ProgramPass(""), new ProgramPass("")));
        var dst = new RenderTexture(6, 3);
        Graphics.Recorder.Clear();
        for (int i = 0; i < GraphicsRecorder.Capacity + 5; i++)
        {
            // The same material changes before each blit. The recorder has to store the value at
            // that moment, or all entries would show the last one.
            mat.SetFloat("_Step", i);
            Graphics.Blit(Texture2D.White, dst, mat, 1);
        }
        Assert.Equal(GraphicsRecorder.Capacity, Graphics.Recorder.Count);
        var first = Graphics.Recorder[0];
        Assert.True(first.TryGetFloat("_Step", out float step));
        // Capacity + 5 blits push out steps 0 to 4, so index 0, the oldest entry kept, holds step
        // 5.
        Assert.Equal(5f, step);
        Assert.Equal(("Test/Recorded", 1, 6, 3), (first.Program, first.Pass, first.TargetWidth, first.TargetHeight));
    }

    [Fact]
    public void ABlitWithoutASourceIsSkipped()
    {
        Graphics.Recorder.Clear();
        Graphics.Blit(null!, null);
        Assert.Equal(0, Graphics.Recorder.Count);
    }

    [Fact]
    public void HeadlessFactsCanBeOverriddenForATest()
    {
        Assert.Equal("Headless", SystemInfo.GraphicsDeviceVersion);
        Assert.True(SystemInfo.SupportsImageEffects && SystemInfo.SupportsDepthTextures);
        SystemInfo.OverrideForTests(new DeviceCaps(false, true, false, false, "Test"));
        Assert.False(SystemInfo.SupportsImageEffects);
        Assert.Equal("Test", SystemInfo.GraphicsDeviceVersion);
        // Null removes the override, and the headless values answer again.
        SystemInfo.OverrideForTests(null);
        Assert.True(SystemInfo.SupportsImageEffects);
    }
}

public class CameraImagePassTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    private sealed class Pass : Behaviour
    {
        public readonly List<string> Seen = new();
        public string Label = "";
        public List<string>? Order;
        /// <summary>
        /// Notes the size, the kind of destination and the origin of the source, then copies the
        /// image on. Without that blit the next pass, or the frame, would not receive the picture.
        /// </summary>
        protected internal override void OnImagePass(RenderTexture source, RenderTexture? destination)
        {
            Order?.Add($"{Label} {source.Width}x{source.Height} -> {(destination is null ? "frame" : destination == source ? "same" : "temp")}");
            Order?.Add($"{Label} source {(source.Name == "Temporary" ? "pooled" : source.Name)}");
            Graphics.Blit(source, destination);
        }
    }

    private sealed class AfterRender : Behaviour
    {
        public int Calls;
        protected internal override void OnAfterRender() => Calls++;
    }

    [Fact]
    public void PassesRunInComponentOrderEachDestinationTheNextSourceTheLastIntoTheFrame()
    {
        var o = World.CreateObject("cam");
        var cam = o.AddComponent<Camera>();
        cam.BackgroundColor = Color.Green;
        var order = new List<string>();
        var a = o.AddComponent<Pass>(); a.Label = "A"; a.Order = order;
        // Placed between the two active passes, so the expected list also shows that a disabled
        // pass is left out of the chain and B still receives A's output.
        var skipped = o.AddComponent<Pass>(); skipped.Label = "off"; skipped.Order = order; skipped.Enabled = false;
        var b = o.AddComponent<Pass>(); b.Label = "B"; b.Order = order;
        var after = o.AddComponent<AfterRender>();
        Graphics.Recorder.Clear();
        e.Step();
        Assert.Equal(new[] { "A 960x640 -> temp", "A source pooled", "B 960x640 -> frame", "B source pooled" }, order);
        Assert.Equal(1, after.Calls);
        // The second blit read the first's destination and wrote the frame.
        var last = Graphics.Recorder[Graphics.Recorder.Count - 1];
        Assert.True(last.ToFrame);
        var frame = ((CpuGraphicsDevice)GraphicsState.Of(e.Ctx).Device).Frame;
        // Green is the camera's clear colour, so finding it here means the image went through both
        // passes unchanged.
        Assert.Equal(Color.Green, frame[100 * 960 + 100]);
    }

    [Fact]
    public void ACameraWithoutPassesDrawsNoTargetsAndCameraRenderWaitsForTheDrawPhase()
    {
        var o = World.CreateObject("cam");
        var cam = o.AddComponent<Camera>();
        var after = o.AddComponent<AfterRender>();
        Graphics.Recorder.Clear();
        e.Step();
        Assert.Equal(0, Graphics.Recorder.Count);
        Assert.Equal(1, after.Calls);
        // Called after the step, outside the draw phase, so the request must leave no recorded
        // operation.
        cam.Render();
        Assert.Equal(0, Graphics.Recorder.Count);
    }
}

public class CameraTargetTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    /// <summary>
    /// Remembers its destination and copies the image without altering it, so the target should end
    /// up with the camera's clear colour.
    /// </summary>
    private sealed class Tint : Behaviour
    {
        public RenderTexture? LastDestination;
        protected internal override void OnImagePass(RenderTexture source, RenderTexture? destination)
        {
            LastDestination = destination;
            Graphics.Blit(source, destination);
        }
    }

    [Fact]
    public void ACameraWithATargetDrawsIntoItAndItsLastPassWritesThere()
    {
        var o = World.CreateObject("cam");
        var cam = o.AddComponent<Camera>();
        cam.ClearMode = CameraClear.Color;
        cam.BackgroundColor = Color.Blue;
        var target = new RenderTexture(32, 16);
        cam.TargetTexture = target;
        e.Step();
        var read = new Texture2D(1, 1);
        RenderTexture.Active = target;
        Graphics.ReadPixels(read, new Rect(5, 5, 1, 1), 0, 0);
        RenderTexture.Active = null;
        Assert.Equal(Color.Blue, read.GetPixel(0, 0));

        var pass = o.AddComponent<Tint>();
        // A new colour, since the blue left by the first step would otherwise satisfy the final
        // read even if nothing were drawn.
        cam.BackgroundColor = Color.Red;
        Graphics.Recorder.Clear();
        e.Step();
        Assert.Same(target, pass.LastDestination);
        var blit = Graphics.Recorder[Graphics.Recorder.Count - 1];
        // The pass reads from a texture of the target's size, not the screen's, and the last write
        // goes to the target where a camera without one would write the frame.
        Assert.Equal((32, 16, false), (blit.SourceWidth, blit.SourceHeight, blit.ToFrame));
        RenderTexture.Active = target;
        Graphics.ReadPixels(read, new Rect(5, 5, 1, 1), 0, 0);
        RenderTexture.Active = null;
        Assert.Equal(Color.Red, read.GetPixel(0, 0));
    }
}
