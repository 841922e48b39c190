namespace Engine;

public sealed partial class Camera
{
    /// <summary>Where the camera draws (null: the frame).</summary>
    public RenderTexture? TargetTexture;
    /// <summary>Which depth picture the camera leaves for its image passes.</summary>
    public DepthTextureMode DepthTextureMode;

    /// <summary>Takes every drawing setting of <paramref name="other"/> (not its pose, object or enabled state).</summary>
    public void CopyFrom(Camera other)
    {
        if (other is null) return;
        Orthographic = other.Orthographic; FieldOfView = other.FieldOfView; KeepWidthBelowAspect = other.KeepWidthBelowAspect; OrthographicSize = other.OrthographicSize;
        Near = other.Near; Far = other.Far; Depth = other.Depth; ClearMode = other.ClearMode; BackgroundColor = other.BackgroundColor;
        CullingMask = other.CullingMask; Viewport = other.Viewport; aspectOverride = other.aspectOverride;
        TargetTexture = other.TargetTexture; DepthTextureMode = other.DepthTextureMode;
    }

    /// <summary>Draws the camera's scene into its target now, also when it is disabled; only while the frame is drawn.</summary>
    public void Render() => RenderNow(null, null);

    /// <summary>
    /// Like <see cref="Render"/>, but draws only materials whose <paramref name="tag"/> has the value the program
    /// gives it, each with that program.
    /// </summary>
    public void RenderWithReplacement(ShaderProgram program, string tag) => RenderNow(program, tag);

    private void RenderNow(ShaderProgram? replacement, string? tag)
    {
        var ctx = owner is not null ? owner.World.Context : EngineContext.Current;
        if (ctx.Phase != EnginePhase.Render)
        {
            Log.Once("camera-render-phase", "Camera.Render: a camera can draw only while the frame is drawn");
            return;
        }
        var s = GraphicsState.Of(ctx);
        var (w, h) = s.SizeOf(TargetTexture);
        s.Recorder.Record(GraphicsOpKind.CameraRender, null, 0, null, w, h, TargetTexture is null, ctx.Render.FrameCount);
        s.Device.RenderCamera(this, TargetTexture, replacement, tag);
    }

    /// <summary>Whether an active, enabled behaviour on the camera's object has an image pass.</summary>
    internal bool HasImagePasses
    {
        get
        {
            if (owner is null) return false;
            var comps = owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.Info.HasImagePass && b.IsActiveAndEnabled) return true;
            return false;
        }
    }
}

/// <summary>
/// A camera's image passes, shared by both hosts: the scene is drawn into a pooled target of the camera's pixel size,
/// then each enabled pass behaviour runs in component order, each destination the next source, the last into the
/// camera's viewport of the frame (or into its target texture).
/// </summary>
internal static class CameraChain
{
    /// <summary>The target the camera's scene is drawn into when it has image passes (release it with <see cref="RenderTexture.ReleaseTemporary"/>).</summary>
    public static RenderTexture SourceFor(Camera cam)
    {
        var pool = GraphicsState.Of(cam.SceneObject.World.Context).Pool;
        return cam.TargetTexture is { } t
            ? pool.Get(t.Width, t.Height, 24, RenderTextureFormat.ARGB32)
            : pool.Get(cam.PixelWidth, cam.PixelHeight, 24, RenderTextureFormat.ARGB32);
    }

    /// <summary>The camera's object hears that its scene was drawn.</summary>
    public static void AfterRender(Camera cam)
    {
        var comps = cam.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Info.HasAfterRender || !b.IsActiveAndEnabled) continue;
            try { b.OnAfterRender(); }
            catch (Exception e) { cam.SceneObject.World.Report(e, b, "after render"); }
        }
    }

    /// <summary>Runs the passes from <paramref name="source"/> into the frame rectangle <paramref name="viewportPixels"/> (bottom left).</summary>
    public static void RunPasses(Camera cam, RenderTexture source, Rect viewportPixels)
    {
        var ctx = cam.SceneObject.World.Context;
        var s = GraphicsState.Of(ctx);
        s.ChainViewport = viewportPixels;
        s.ChainSource = source;
        s.ChainCamera = cam;
        var comps = cam.SceneObject.components;
        int count = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Info.HasImagePass && b.IsActiveAndEnabled) count++;
        RenderTexture current = source;
        int done = 0;
        try
        {
            for (int i = 0; i < comps.Count && done < count; i++)
            {
                if (comps[i] is not Behaviour b || !b.Info.HasImagePass || !b.IsActiveAndEnabled) continue;
                bool last = ++done == count;
                RenderTexture? dst = last ? cam.TargetTexture : s.Pool.Get(source.Width, source.Height, 0, source.Format);
                s.Active = dst;
                try { b.OnImagePass(current, dst); }
                catch (Exception e) { ctx.World.Report(e, b, "image pass"); }
                if (current != source) s.Pool.Put(current);
                // The last destination is the frame or the camera's own target: nothing of the pool is left held.
                current = last || dst is null ? source : dst;
            }
            if (done == 0) Graphics.Blit(source, cam.TargetTexture);
        }
        finally
        {
            if (current != source) s.Pool.Put(current);
            s.Active = null;
            s.ChainViewport = null;
            s.ChainSource = null;
            s.ChainCamera = null;
        }
    }

    /// <summary>
    /// The headless frame: cameras draw no geometry, so each camera with image passes runs them on a source filled
    /// with its clear colour; every camera's object hears that it was drawn.
    /// </summary>
    public static void RunHeadless(EngineContext ctx)
    {
        var s = GraphicsState.Of(ctx);
        s.Pool.Trim();
        var cameras = ctx.Render.CamerasToDraw();
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.HasImagePasses)
            {
                if (cam.TargetTexture is { } target) s.Device.RenderCamera(cam, target, null, null);
                AfterRender(cam);
                continue;
            }
            var source = SourceFor(cam);
            s.Device.Clear(source, cam.BackgroundColor, true, true);
            AfterRender(cam);
            RunPasses(cam, source, cam.PixelRect);
            s.Pool.Put(source);
        }
    }
}
