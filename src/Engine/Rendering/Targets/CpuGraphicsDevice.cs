/*
 * Draws, clears and reads pictures on the CPU, on row-major colour arrays with the bottom row
 * first. Clear and DrawQuad first resolve their target through Pixels, which hands back an array,
 * its stride and the region to write. DrawQuad then takes each texel from CpuSampler, shapes it
 * with the pass's fragment if there is one, and combines it with the stored pixel through
 * CpuBlend. A null target depends on the shared GraphicsState: while CameraChain.RunPasses has
 * ChainViewport set it means that rectangle of the frame, otherwise the whole screen.
 */
namespace Engine;

/// <summary>Bilinear, clamped sampling of any texture on the CPU (render textures by their headless pixels).</summary>
internal static class CpuSampler
{
    public static Color Sample(Texture t, Vec2 uv)
    {
        switch (t)
        {
            case Texture2D t2:
                // A texture whose pixels can't be read samples as transparent instead of failing.
                return t2.IsReadable ? t2.GetPixelBilinear(uv.X, uv.Y) : Color.Clear;
            case RenderTexture rt when rt.CpuPixels is { } px:
            {
                int w = rt.Width, h = rt.Height;
                // Texel centres lie at half steps, hence the 0.5 shift: with w = 4, uv.X = 0.5
                // gives x = 1.5, an even mix of columns 1 and 2.
                float x = uv.X * w - 0.5f, y = uv.Y * h - 0.5f;
                int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
                float fx = x - x0, fy = y - y0;
                // The weights are taken before this clamp, so at uv.X = 0 (x0 = -1, fx = 0.5) both
                // neighbours become column 0 and the edge colour comes out unmixed.
                int xa = Math.Clamp(x0, 0, w - 1), xb = Math.Clamp(x0 + 1, 0, w - 1);
                int ya = Math.Clamp(y0, 0, h - 1), yb = Math.Clamp(y0 + 1, 0, h - 1);
                Color a = px[ya * w + xa], b = px[ya * w + xb], c = px[yb * w + xa], d = px[yb * w + xb];
                return Color.Lerp(Color.Lerp(a, b, fx), Color.Lerp(c, d, fx), fy);
            }
            default:
                return Color.Clear;
        }
    }
}

/// <summary>
/// The headless device: render textures hold CPU pixels; quads sample their texture bilinearly, run the pass's
/// <see cref="CpuFragment"/> (else copy), then blend and mask. The frame is a screen-sized CPU picture. Cameras
/// draw no geometry here: a camera render only clears its target.
/// </summary>
internal sealed class CpuGraphicsDevice : IGraphicsDevice
{
    private readonly GraphicsState state;
    private Color[] frame = Array.Empty<Color>();
    private int frameW, frameH;

    public CpuGraphicsDevice(GraphicsState state) => this.state = state;

    public DeviceCaps Caps => DeviceCaps.Headless;

    public bool IsSupported(ShaderProgram program) => true;

    public bool Create(RenderTexture rt)
    {
        // An array of the right length is kept with its contents; a new one starts at all zeros.
        if (rt.CpuPixels is null || rt.CpuPixels.Length != rt.Width * rt.Height) rt.CpuPixels = new Color[rt.Width * rt.Height];
        return true;
    }

    public void Release(RenderTexture rt) => rt.CpuPixels = null;

    /// <summary>The pixels a target means, with the region (pixels, bottom left) a null target covers.</summary>
    private Span<Color> Pixels(RenderTexture? target, out int stride, out int x0, out int y0, out int w, out int h)
    {
        if (target is not null)
        {
            if (!target.IsCreated) target.Create();
            stride = w = target.Width; h = target.Height; x0 = y0 = 0;
            return target.CpuPixels;
        }
        var ctx = state.Context;
        int sw = ctx.Render.ScreenWidth, sh = ctx.Render.ScreenHeight;
        // A change of screen size drops the old picture, and a Frame span taken earlier still
        // points at the old array.
        if (frameW != sw || frameH != sh) { frame = new Color[sw * sh]; frameW = sw; frameH = sh; }
        stride = sw;
        if (state.ChainViewport is { } r)
        {
            // The origin is clamped first so that the size limits below can't go negative. On a
            // screen 100 wide, X = 80 and Width = 50 give x0 = 80 and w = 20.
            x0 = Math.Clamp((int)r.X, 0, sw); y0 = Math.Clamp((int)r.Y, 0, sh);
            w = Math.Clamp((int)r.Width, 0, sw - x0); h = Math.Clamp((int)r.Height, 0, sh - y0);
        }
        else { x0 = y0 = 0; w = sw; h = sh; }
        return frame;
    }

    /// <summary>The headless frame's pixels (bottom row first, screen-sized), for tests.</summary>
    public ReadOnlySpan<Color> Frame => frame;

    public void Clear(RenderTexture? target, Color color, bool clearColor, bool clearDepth)
    {
        // No depth is stored here, so a depth-only clear has nothing to do.
        if (!clearColor) return;
        var px = Pixels(target, out int stride, out int x0, out int y0, out int w, out int h);
        if (target?.Format == RenderTextureFormat.ARGB32) color = color.Clamped;
        // Filled row by row because the region can be narrower than the stride.
        for (int y = 0; y < h; y++) px.Slice((y0 + y) * stride + x0, w).Fill(color);
    }

    /// <summary>
    /// The area is in fractions of the target region, not pixels, and uv is the part of the texture
    /// stretched over it.
    /// </summary>
    public void DrawQuad(RenderTexture? target, Rect area, Texture? tex, Rect uv, Material? mat, int pass, Color vertexColor, ReadOnlySpan<Vec3> rays)
    {
        var px = Pixels(target, out int stride, out int x0, out int y0, out int w, out int h);
        var passDef = mat?.Program?.GetPass(pass);
        var st = passDef?.State ?? default;
        var fragment = st.CpuFragment;
        bool clamp = target is null || target.Format == RenderTextureFormat.ARGB32;
        int mask = st.WriteMask;
        bool hasRays = rays.Length >= 4;
        var cam = state.ChainCamera;
        // Outside a camera chain there is no camera, and fragments receive zeros.
        Vec4 projection = cam is null ? default : new Vec4(1f, cam.Near, cam.Far, 1f / MathF.Max(1e-6f, cam.Far));
        Vec3 r0 = default, r1 = default, r2 = default, r3 = default;
        if (hasRays) { r0 = rays[0]; r1 = rays[1]; r2 = rays[2]; r3 = rays[3]; }
        // Pixels whose centres fall inside the area.
        int ax0 = Math.Max(0, (int)MathF.Ceiling(area.XMin * w - 0.5f)), ax1 = Math.Min(w, (int)MathF.Ceiling(area.XMax * w - 0.5f));
        // The range is half-open, so quads sharing an edge never both draw a pixel: with h = 4,
        // YMin 0.25 and YMax 0.75 give rows 1 and 2.
        int ay0 = Math.Max(0, (int)MathF.Ceiling(area.YMin * h - 0.5f)), ay1 = Math.Min(h, (int)MathF.Ceiling(area.YMax * h - 0.5f));
        float aw = MathF.Max(1e-6f, area.Width), ah = MathF.Max(1e-6f, area.Height);
        for (int y = ay0; y < ay1; y++)
        {
            float fy = ((y + 0.5f) / h - area.Y) / ah;
            int row = (y0 + y) * stride + x0;
            for (int x = ax0; x < ax1; x++)
            {
                float fx = ((x + 0.5f) / w - area.X) / aw;
                var quv = new Vec2(fx, fy);
                var tuv = new Vec2(uv.X + fx * uv.Width, uv.Y + fy * uv.Height);
                // Sampling reads live pixels, so a render texture that is also the target would
                // show pixels already overwritten by this loop.
                Color texel = tex is null ? Color.White : CpuSampler.Sample(tex, tuv);
                Color src;
                // Without a fragment, the vertex colour counts only when there is no texture; it
                // does not tint one.
                if (fragment is null) src = tex is null ? vertexColor : texel;
                else
                {
                    // The corner rays run bottom left, bottom right, top right, top left, so r3
                    // pairs with r2 along the top.
                    Vec3 ray = hasRays ? Vec3.Lerp(Vec3.Lerp(r0, r1, fx), Vec3.Lerp(r3, r2, fx), fy) : Vec3.Zero;
                    src = fragment(new CpuFragmentInput { Uv = tuv, Texel = texel, VertexColor = vertexColor, Ray = ray, Material = mat, ProjectionParams = projection });
                }
                ref Color dst = ref px[row + x];
                Color result = st.Blend ? CpuBlend.Apply(src, dst, st.Source, st.Destination) : src;
                // Clamping follows blending, so sums above 1 are cut only in the final value.
                if (clamp) result = result.Clamped;
                dst = mask == 15 ? result : CpuBlend.Mask(result, dst, mask);
            }
        }
    }

    public void RenderCamera(Camera camera, RenderTexture? target, ShaderProgram? replacement, string? tag)
    {
        // A sky clear uses the background colour too, as no sky is drawn.
        var bg = camera.ClearMode is CameraClear.Color or CameraClear.Sky ? camera.BackgroundColor : Color.Clear;
        if (camera.ClearMode != CameraClear.None && camera.ClearMode != CameraClear.DepthOnly) Clear(target, bg, true, true);
    }

    /// <summary>
    /// Writes rows tightly packed into the span, which must hold width * height entries; the
    /// rectangle must lie inside the source, since nothing is clipped. Returns false, leaving the
    /// span untouched, when the source has no pixels.
    /// </summary>
    public bool Read(RenderTexture source, int x, int y, int width, int height, Span<Color32> into)
    {
        if (source.CpuPixels is not { } px) return false;
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
                into[row * width + col] = px[(y + row) * source.Width + x + col];
        return true;
    }
}

/// <summary>The blend equation and channel mask as the headless device applies them.</summary>
internal static class CpuBlend
{
    /// <summary>
    /// With SrcAlpha and OneMinusSrcAlpha, red at alpha 0.25 over opaque blue gives red 0.25, blue
    /// 0.75 and alpha 0.8125, because the factors weight alpha as well.
    /// </summary>
    public static Color Apply(Color src, Color dst, BlendFactor sf, BlendFactor df) =>
        src * Factor(sf, src, dst) + dst * Factor(df, src, dst);

    /// <summary>
    /// A factor not listed here acts as One.
    /// </summary>
    private static Color Factor(BlendFactor f, Color src, Color dst) => f switch
    {
        BlendFactor.One => Color.White,
        BlendFactor.Zero => Color.Clear,
        BlendFactor.SrcAlpha => new Color(src.A, src.A, src.A, src.A),
        BlendFactor.OneMinusSrcAlpha => new Color(1f - src.A, 1f - src.A, 1f - src.A, 1f - src.A),
        BlendFactor.SrcColor => src,
        BlendFactor.DstColor => dst,
        _ => Color.White,
    };

    /// <summary>
    /// Bits 1, 2, 4 and 8 let red, green, blue and alpha through; mask 7 keeps the stored alpha.
    /// </summary>
    public static Color Mask(Color result, Color dst, int mask) => new(
        (mask & 1) != 0 ? result.R : dst.R, (mask & 2) != 0 ? result.G : dst.G,
        (mask & 4) != 0 ? result.B : dst.B, (mask & 8) != 0 ? result.A : dst.A);
}
