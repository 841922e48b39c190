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
/// back into a texture. The canvas is a render texture; every operation draws on it through
/// <see cref="ImageUtils"/>'s bracket and the op type's material.
/// </summary>
public sealed class Image : IDisposable
{
    private readonly RenderTexture rt;
    public int width { get; }
    public int height { get; }
    public Rect screenRect => new(0f, 0f, width, height);
    public Rect rect => screenRect;
    /// <summary>The canvas itself.</summary>
    public RenderTexture texture => rt;
    public bool useMipMap { get; set; }

    public Image(int width, int height)
    {
        this.width = System.Math.Max(1, width);
        this.height = System.Math.Max(1, height);
        rt = new RenderTexture(this.width, this.height) { Name = "Image" };
    }

    public Image(int width, int height, IEnumerable<BlitOp> ops) : this(width, height) => Blit(ops);

    public Image(int width, int height, Color clear, IEnumerable<BlitOp> ops) : this(width, height) => ClearAndBlit(clear, ops);

    public Image(Texture2D source, IEnumerable<BlitOp>? ops = null) : this(source.Width, source.Height)
    {
        Blit(new BlitOp(BlitOpType.Copy, source, new Rect(0, 0, source.Width, source.Height), screenRect));
        if (ops != null) Blit(ops);
    }

    /// <summary>The canvas pixel at (x, y) from the top left (read back from the canvas).</summary>
    public Color this[int x, int y]
    {
        get
        {
            var one = new Texture2D(1, 1);
            var previous = ImageUtils.BeginRenderOn(rt);
            Graphics.ReadPixels(one, new Rect(x, height - 1 - y, 1, 1), 0, 0);
            ImageUtils.EndRender(previous);
            return one.GetPixel(0, 0);
        }
    }

    /// <summary>Clears the colour (the canvas has no depth).</summary>
    public void Clear(Color c)
    {
        var previous = ImageUtils.BeginRenderOn(rt);
        Graphics.Clear(c, true, false);
        ImageUtils.EndRender(previous);
    }

    public void ClearAndBlit(Color c, IEnumerable<BlitOp> ops)
    {
        var previous = ImageUtils.BeginRenderOn(rt);
        Graphics.Clear(c, true, false);
        foreach (var op in ops) ImageUtils.Blit(op);
        ImageUtils.EndRender(previous);
    }

    public void Blit(IEnumerable<BlitOp> ops)
    {
        var previous = ImageUtils.BeginRenderOn(rt);
        foreach (var op in ops) ImageUtils.Blit(op);
        ImageUtils.EndRender(previous);
    }

    public void Blit(BlitOp op)
    {
        var previous = ImageUtils.BeginRenderOn(rt);
        ImageUtils.Blit(op);
        ImageUtils.EndRender(previous);
    }

    public Texture2D Finalize(TextureFormat format) => Finalize(format, true, true);
    public Texture2D Finalize(TextureFormat format, bool useMipMaps) => Finalize(format, useMipMaps, true);

    /// <summary>
    /// Reads the canvas into a new texture. No compression exists here: a compressed result stays uncompressed but
    /// is no longer readable on the CPU.
    /// </summary>
    public Texture2D Finalize(TextureFormat format, bool useMipMaps, bool compressed)
    {
        var previous = ImageUtils.BeginRenderOn(rt);
        var t = ImageUtils.ReadPixels(format, useMipMaps, compressed);
        ImageUtils.EndRender(previous);
        return t;
    }

    /// <summary>Frees the canvas at once.</summary>
    public void Dispose() => rt.Release();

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
