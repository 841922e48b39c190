namespace Ravix.Core;

public enum BlitOpType { Copy = 0, Blend = 1, Multiply = 2, Add = 3, CopyAlpha = 4, Count = 5 }

/// <summary>One drawing step of an <see cref="Image"/>: a source rectangle (texels, top left) drawn into a canvas rectangle.</summary>
public struct BlitOp
{
    public BlitOpType type;
    public Texture2D? source;
    public Rect sourceRect;
    public Rect destRect;

    public BlitOp(BlitOpType type, Texture2D? source, Rect sourceRect, Rect destRect)
    {
        this.type = type;
        this.source = source;
        this.sourceRect = sourceRect;
        this.destRect = destRect;
    }
}

/// <summary>
/// An off-screen canvas on which textures are copied, blended, multiplied or added rectangle by rectangle, then read
/// back into a texture. Pixels are kept on the CPU, so the result is the same on every host.
/// </summary>
public sealed class Image : IDisposable
{
    private Color[] canvas;
    public int width { get; }
    public int height { get; }
    public Rect screenRect => new(0f, 0f, width, height);
    public Rect rect => screenRect;
    public bool useMipMap { get; set; }

    public Image(int width, int height)
    {
        this.width = System.Math.Max(1, width);
        this.height = System.Math.Max(1, height);
        canvas = new Color[this.width * this.height];
    }

    public Image(int width, int height, IEnumerable<BlitOp> ops) : this(width, height) => Blit(ops);

    public Image(int width, int height, Color clear, IEnumerable<BlitOp> ops) : this(width, height) => ClearAndBlit(clear, ops);

    public Image(Texture2D source, IEnumerable<BlitOp>? ops = null) : this(source.Width, source.Height)
    {
        Blit(new BlitOp(BlitOpType.Copy, source, new Rect(0, 0, source.Width, source.Height), screenRect));
        if (ops != null) Blit(ops);
    }

    /// <summary>The canvas pixel at (x, y) from the top left.</summary>
    public Color this[int x, int y] => canvas[y * width + x];

    public void Clear(Color c) => Array.Fill(canvas, c);

    public void ClearAndBlit(Color c, IEnumerable<BlitOp> ops)
    {
        Clear(c);
        Blit(ops);
    }

    public void Blit(IEnumerable<BlitOp> ops)
    {
        foreach (var op in ops) Blit(op);
    }

    /// <summary>
    /// Draws one op. The source rectangle becomes texture coordinates with v flipped, widened by half a texel in u
    /// and narrowed by half a texel in v, as the blending materials always sampled them.
    /// </summary>
    public void Blit(BlitOp op)
    {
        var src = op.source;
        if (src == null)
        {
            Log.Once("image:no-source", "Image: a blit op without a source is skipped");
            return;
        }
        float tw = 1f / src.Width, th = 1f / src.Height;
        Rect s = op.sourceRect, d = op.destRect;
        float u0 = (s.XMin - 0.5f) * tw, u1 = (s.XMax + 0.5f) * tw;
        float v0 = 1f - (s.YMin + 0.5f) * th, v1 = 1f - (s.YMax - 0.5f) * th;
        int x0 = System.Math.Max(0, (int)MathF.Floor(d.XMin)), x1 = System.Math.Min(width, (int)MathF.Ceiling(d.XMax));
        int y0 = System.Math.Max(0, (int)MathF.Floor(d.YMin)), y1 = System.Math.Min(height, (int)MathF.Ceiling(d.YMax));
        if (d.Width <= 0f || d.Height <= 0f) return;
        for (int y = y0; y < y1; y++)
        {
            float fy = (y + 0.5f - d.YMin) / d.Height;
            for (int x = x0; x < x1; x++)
            {
                float fx = (x + 0.5f - d.XMin) / d.Width;
                var c = src.GetPixelBilinear(u0 + (u1 - u0) * fx, v0 + (v1 - v0) * fy);
                ref var dst = ref canvas[y * width + x];
                dst = Combine(op.type, c, dst);
            }
        }
    }

    /// <summary>The blend state of each op type: copy, alpha blend, multiply and add leave alpha alone but copy's.</summary>
    internal static Color Combine(BlitOpType type, Color src, Color dst) => type switch
    {
        BlitOpType.Copy => src,
        BlitOpType.Blend => new Color(src.R * src.A + dst.R * (1f - src.A), src.G * src.A + dst.G * (1f - src.A), src.B * src.A + dst.B * (1f - src.A), dst.A),
        BlitOpType.Multiply => new Color(dst.R * src.R, dst.G * src.G, dst.B * src.B, dst.A),
        BlitOpType.Add => new Color(System.Math.Min(1f, src.R + dst.R), System.Math.Min(1f, src.G + dst.G), System.Math.Min(1f, src.B + dst.B), dst.A),
        BlitOpType.CopyAlpha => new Color(dst.R, dst.G, dst.B, src.A),
        _ => dst,
    };

    public Texture2D Finalize(TextureFormat format) => Finalize(format, true, true);
    public Texture2D Finalize(TextureFormat format, bool useMipMaps) => Finalize(format, useMipMaps, true);

    /// <summary>
    /// Reads the canvas into a new texture. No compression exists here: a compressed result stays uncompressed but
    /// is no longer readable on the CPU.
    /// </summary>
    public Texture2D Finalize(TextureFormat format, bool useMipMaps, bool compressed)
    {
        var t = new Texture2D(width, height, format, useMipMaps) { Name = "Image" };
        var rows = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                rows[(height - 1 - y) * width + x] = canvas[y * width + x];
        t.SetPixels32(rows);
        t.Apply(useMipMaps, compressed);
        return t;
    }

    public void Dispose() => canvas = Array.Empty<Color>();

    public static Texture2D CreateTexture(Texture2D source, IEnumerable<BlitOp> ops, TextureFormat format, bool useMipMaps = true, bool compressed = true)
    {
        using var image = new Image(source, ops);
        return image.Finalize(format, useMipMaps, compressed);
    }

    public static Texture2D CreateTexture(int width, int height, Color clear, IEnumerable<BlitOp> ops, TextureFormat format, bool useMipMaps = true, bool compressed = true)
    {
        using var image = new Image(width, height, clear, ops);
        return image.Finalize(format, useMipMaps, compressed);
    }
}
