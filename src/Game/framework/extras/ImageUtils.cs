using Ravix.Extras;

namespace Ravix.Core;

/// <summary>The image canvas's five blending programs, one overlay template with a blend state and mask per operation.</summary>
public static class ImageUtils
{
    /// <summary>The overlay template: no lighting, no culling, no depth writes, depth test always, colour = vertex colour x texture x 2.</summary>
    public static string shader => ExtrasPrograms.Source("Overlay.frag.glsl");

    private static Material?[]? blitMaterials;

    /// <summary>The program's name per operation ("Hidden/Image-Copy" …).</summary>
    public static string ProgramName(BlitOpType type) => "Hidden/Image-" + type;

    internal static void RegisterPrograms()
    {
        string glsl = shader;
        for (var t = BlitOpType.Copy; t < BlitOpType.Count; t++)
            ShaderProgram.Register(ProgramName(t), new ProgramPass(glsl, null, ExtrasPrograms.OverlayState(State(t))));
    }

    /// <summary>The blend and channels of each operation: copy, alpha blend, multiply, add, alpha only.</summary>
    public static PassState State(BlitOpType type) => type switch
    {
        BlitOpType.Blend => PassState.Blended(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, ColorMask.RGB),
        BlitOpType.Multiply => PassState.Blended(BlendFactor.Zero, BlendFactor.SrcColor, ColorMask.RGB),
        BlitOpType.Add => PassState.Blended(BlendFactor.One, BlendFactor.One, ColorMask.RGB),
        BlitOpType.CopyAlpha => new PassState { Mask = ColorMask.A },
        _ => new PassState { Mask = ColorMask.RGBA },
    };

    /// <summary>Makes <paramref name="canvas"/> the active target with a top-left pixel matrix of its size; returns the previous target.</summary>
    public static RenderTexture? BeginRenderOn(RenderTexture canvas)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = canvas;
        Graphics.PushPixelMatrix(canvas.Width, canvas.Height);
        return previous;
    }

    public static void EndRender(RenderTexture? previous)
    {
        Graphics.PopMatrix();
        RenderTexture.Active = previous;
    }

    /// <summary>
    /// Draws one op on the active canvas. The source rectangle becomes texture coordinates with v flipped, widened by
    /// half a texel in u and narrowed by half a texel in v, as the blending materials always sampled them.
    /// </summary>
    public static void Blit(BlitOp op)
    {
        var src = op.source;
        if (src == null)
        {
            Log.Once("image:no-source", "Image: a blit op without a source is skipped");
            return;
        }
        float tw = 1f / src.Width, th = 1f / src.Height;
        Rect s = op.sourceRect;
        float u0 = (s.XMin - 0.5f) * tw, u1 = (s.XMax + 0.5f) * tw;
        float vTop = 1f - (s.YMin + 0.5f) * th, vBottom = 1f - (s.YMax - 0.5f) * th;
        if (op.destRect.Width <= 0f || op.destRect.Height <= 0f) return;
        Graphics.DrawTexture(op.destRect, src, new Rect(u0, vBottom, u1 - u0, vTop - vBottom), GetMaterial(op.type));
    }

    /// <summary>The active canvas read into a new texture, applied (no longer readable when <paramref name="compressed"/>).</summary>
    public static Texture2D ReadPixels(TextureFormat format, bool useMipMaps, bool compressed)
    {
        var canvas = RenderTexture.Active;
        int w = canvas?.Width ?? Screen.Width, h = canvas?.Height ?? Screen.Height;
        var t = new Texture2D(w, h, format, useMipMaps) { Name = "Image" };
        Graphics.ReadPixels(t, new Rect(0, 0, w, h), 0, 0);
        t.Apply(useMipMaps, compressed);
        return t;
    }

    /// <summary>The material of an operation, made on first use (null for <see cref="BlitOpType.Count"/>).</summary>
    public static Material? GetMaterial(BlitOpType type) => GetBlitMaterial(type);

    /// <summary>The material of an operation, made on first use (null for <see cref="BlitOpType.Count"/>).</summary>
    public static Material? GetBlitMaterial(BlitOpType type)
    {
        if (type < BlitOpType.Copy || type >= BlitOpType.Count) return null;
        ExtrasPrograms.RegisterAll();
        blitMaterials ??= new Material?[(int)BlitOpType.Count];
        var program = ShaderProgram.Find(ProgramName(type));
        return program is null ? null : blitMaterials[(int)type] ??= new Material(program, ProgramName(type));
    }
}
