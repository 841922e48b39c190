namespace Engine;

/// <summary>An 8-bit RGBA colour, the storage format of texture pixels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;
    public Color32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }

    public static implicit operator Color32(Color c)
    {
        var k = c.Clamped;
        return new Color32((byte)MathF.Round(k.R * 255f), (byte)MathF.Round(k.G * 255f), (byte)MathF.Round(k.B * 255f), (byte)MathF.Round(k.A * 255f));
    }

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? o) => o is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA32({R}, {G}, {B}, {A})");
}

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>How a texture's pixels are meant: with alpha, or opaque colour (alpha always 255).</summary>
public enum TextureFormat { RGBA32, RGB24 }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Decodes PNG or JPEG file bytes. The desktop host installs one; headless there is none.</summary>
public interface IImageDecoder
{
    /// <summary>Decodes to RGBA pixels with the top row first; false when the data is not a readable image.</summary>
    bool TryDecode(ReadOnlySpan<byte> fileData, out int width, out int height, out Color32[] pixelsTopRowFirst);
}

/// <summary>
/// A picture whose pixels live on the CPU. Row 0 is the bottom row, so uv (0, 0) is the bottom-left corner.
/// The renderer makes the GPU copy lazily and refreshes it after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>The decoder used by <see cref="LoadImage"/>; null headless unless a test installs one.</summary>
    public static IImageDecoder? Decoder { get; set; }

    /// <summary>
    /// The largest side <see cref="LoadImage"/> accepts. A PNG whose header claims more is refused before any
    /// decoding, so a small file cannot ask for a huge picture.
    /// </summary>
    public static int MaxDecodeSide { get; set; } = 4096;

    private Color32[] pixels;

    public override bool UseMipMap => HasMipChain;

    /// <summary>Bumped by <see cref="Apply"/> and by every change of size; the renderer re-uploads when it moves.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Renderer-owned GPU handle; never touched by game code.</summary>
    internal object? GpuData;

    public Texture2D(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        pixels = new Color32[Width * Height];
    }

    /// <summary>A texture of a format, with or without a chain of halved levels (<see cref="GetPixels32(int)"/>).</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height)
    {
        Format = format;
        HasMipChain = mipChain;
        if (format == TextureFormat.RGB24) Array.Fill(pixels, new Color32(0, 0, 0, 255));
    }

    private float mipBias;

    /// <summary>
    /// Shifts the mip level the renderer samples (negative: sharper, nearer the full picture); 0 by default. A value
    /// that is not a finite number is refused with one warning and the old one stays.
    /// </summary>
    public float MipBias
    {
        get => mipBias;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warn($"Texture2D '{Name}': refused mip bias {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, keeping {mipBias.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
                return;
            }
            mipBias = value;
        }
    }

    public TextureFormat Format { get; } = TextureFormat.RGBA32;
    private bool HasMipChain { get; }

    /// <summary>Levels of the mip chain: 1 without one, else one per halving down to a side of 1.</summary>
    public int MipCount => HasMipChain ? MipChain.LevelCount(Width, Height) : 1;

    /// <summary>A 2x2 white texture (bilinear-safe); shared, do not modify.</summary>
    public static Texture2D White { get; } = CreateSolid(new Color32(255, 255, 255, 255), "White");

    public static Texture2D CreateSolid(Color32 c, string name = "")
    {
        var t = new Texture2D(2, 2) { Name = name };
        Array.Fill(t.pixels, c);
        return t;
    }

    /// <summary>The pixels, bottom row first (read by the renderer).</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    public Color GetPixel(int x, int y)
    {
        x = Wrap(x, Width); y = Wrap(y, Height);
        return pixels[y * Width + x];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = c;
    }

    /// <summary>Bilinear sample at normalised coordinates.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color a = GetPixel(x0, y0), b = GetPixel(x0 + 1, y0), c = GetPixel(x0, y0 + 1), d = GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(a, b, fx), Color.Lerp(c, d, fx), fy);
    }

    private int Wrap(int i, int n) => WrapMode == TextureWrapMode.Repeat ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);

    public Color32[] GetPixels32() => IsReadable || Unreadable() ? (Color32[])pixels.Clone() : new Color32[pixels.Length];

    /// <summary>False once <see cref="Apply(bool, bool)"/> released the CPU copy: reads then give clear pixels.</summary>
    public bool IsReadable { get; private set; } = true;

    // Logs the first read of an unreadable texture; always false, so callers fall through to clear pixels.
    private bool Unreadable()
    {
        Log.Once("texture:unreadable:" + Name, $"Texture '{Name}' is not readable; its pixels read as clear");
        return false;
    }

    /// <summary>
    /// Marks the pixels as the new content (the mip levels follow them); with <paramref name="makeNoLongerReadable"/>
    /// the texture can no longer be read back on the CPU.
    /// </summary>
    public void Apply(bool updateMipmaps, bool makeNoLongerReadable)
    {
        Version++;
        if (makeNoLongerReadable) IsReadable = false;
    }

    /// <summary>
    /// The pixels of one mip level, bottom row first: level k is max(1, w &gt;&gt; k) by max(1, h &gt;&gt; k), each texel
    /// the rounded mean of its 2 x 2 block one level up. A level beyond the chain is logged and gives no pixels.
    /// </summary>
    public Color32[] GetPixels32(int mipLevel)
    {
        if (mipLevel < 0 || mipLevel >= MipCount)
        {
            Log.Error($"GetPixels32: texture '{Name}' has no mip level {mipLevel} (it has {MipCount})");
            return Array.Empty<Color32>();
        }
        if (!IsReadable && !Unreadable()) return new Color32[Math.Max(1, Width >> mipLevel) * Math.Max(1, Height >> mipLevel)];
        return MipChain.Level(pixels, Width, Height, mipLevel);
    }

    /// <summary>The pixels as PNG file bytes (with alpha unless the format is RGB24).</summary>
    public byte[] ToPng() => Png.Encode(Width, Height, pixels, Format == TextureFormat.RGBA32);

    /// <summary>Writes pixels into a block (x, y from the bottom left), bottom row first; the block must fit.</summary>
    internal void WriteBlock(int x, int y, int blockWidth, ReadOnlySpan<Color32> block)
    {
        int rows = block.Length / blockWidth;
        for (int r = 0; r < rows; r++)
            block.Slice(r * blockWidth, blockWidth).CopyTo(pixels.AsSpan((y + r) * Width + x, blockWidth));
        if (Format == TextureFormat.RGB24)
            for (int r = 0; r < rows; r++)
            {
                var row = pixels.AsSpan((y + r) * Width + x, blockWidth);
                for (int i = 0; i < row.Length; i++) row[i].A = 255;
            }
    }

    public Color[] GetPixels()
    {
        var r = new Color[pixels.Length];
        for (int i = 0; i < r.Length; i++) r[i] = pixels[i];
        return r;
    }

    /// <summary>Replaces all pixels; a wrong length is logged and ignored.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length) { Log.Error($"SetPixels32: expected {pixels.Length} pixels, got {source.Length}"); return; }
        source.CopyTo(pixels);
    }

    public void SetPixels(ReadOnlySpan<Color> source)
    {
        if (source.Length != pixels.Length) { Log.Error($"SetPixels: expected {pixels.Length} pixels, got {source.Length}"); return; }
        for (int i = 0; i < source.Length; i++) pixels[i] = source[i];
    }

    /// <summary>Fills a block of pixels (x, y from the bottom left); the block is clipped to the texture.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color c)
    {
        Color32 k = c;
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + blockHeight); j++)
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + blockWidth); i++) pixels[j * Width + i] = k;
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        pixels = new Color32[Width * Height];
        Version++;
    }

    /// <summary>Marks the CPU pixels as the new content of the GPU copy.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG. Returns false (texture unchanged) when no decoder
    /// is installed or the bytes are not an image.
    /// </summary>
    public bool LoadImage(byte[]? data)
    {
        if (data is null || data.Length == 0) return false;
        var dec = Decoder;
        if (dec is null) return false;
        if (Png.TryReadHeader(data, out int claimedWidth, out int claimedHeight) &&
            (claimedWidth > MaxDecodeSide || claimedHeight > MaxDecodeSide))
        {
            Log.Warn($"LoadImage: a {claimedWidth}x{claimedHeight} picture is larger than {MaxDecodeSide} on a side; not decoded");
            return false;
        }
        // A JPEG must name its size before it is decoded, and the decoded picture must be that size.
        int jpegWidth = 0, jpegHeight = 0;
        if (Jpeg.LooksLikeJpeg(data))
        {
            if (!Jpeg.TryReadHeader(data, out jpegWidth, out jpegHeight))
            {
                Log.Warn("LoadImage: a JPEG without a readable frame header; not decoded");
                return false;
            }
            if (jpegWidth > MaxDecodeSide || jpegHeight > MaxDecodeSide)
            {
                Log.Warn($"LoadImage: a {jpegWidth}x{jpegHeight} picture is larger than {MaxDecodeSide} on a side; not decoded");
                return false;
            }
        }
        int w, h; Color32[] top;
        try
        {
            if (!dec.TryDecode(data, out w, out h, out top)) return false;
        }
        catch (Exception e)
        {
            Log.Warn("LoadImage: decoder failed: " + e.Message);
            return false;
        }
        if (w <= 0 || h <= 0 || top.Length != w * h) return false;
        if (jpegWidth > 0 && (w != jpegWidth || h != jpegHeight))
        {
            Log.Warn($"LoadImage: the JPEG decoded to {w}x{h}, its header says {jpegWidth}x{jpegHeight}; refused");
            return false;
        }
        Width = w; Height = h;
        pixels = new Color32[w * h];
        for (int row = 0; row < h; row++)
            Array.Copy(top, (h - 1 - row) * w, pixels, row * w, w);
        Version++;
        return true;
    }
}

/// <summary>A rectangle of a texture with a pivot and a pixel-to-world scale.</summary>
public sealed class Sprite
{
    public Texture2D Texture { get; }
    /// <summary>Pixel rectangle in the texture, from its bottom left.</summary>
    public Rect Rect { get; }
    /// <summary>Pivot, normalised over the rectangle: (0.5, 0.5) is the centre.</summary>
    public Vec2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; } = "";

    private Sprite(Texture2D texture, Rect rect, Vec2 pivot, float ppu)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = ppu;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vec2 pivot, float pixelsPerUnit = 100f)
    {
        if (texture is null) { Log.Error("Sprite.Create: no texture; using a white one"); texture = Texture2D.White; }
        if (!(pixelsPerUnit > 0f)) pixelsPerUnit = 100f;
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>The whole texture, centred.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f)
    {
        var t = texture ?? Texture2D.White;
        return Create(texture!, new Rect(0, 0, t.Width, t.Height), new Vec2(0.5f, 0.5f), pixelsPerUnit);
    }

    /// <summary>Size in world units.</summary>
    public Vec2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public Vec2 UvMin => new(Rect.XMin / Texture.Width, Rect.YMin / Texture.Height);
    public Vec2 UvMax => new(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>Local bounds around the pivot, in world units.</summary>
    public Bounds Bounds
    {
        get
        {
            Vec2 s = WorldSize;
            var b = new Bounds();
            b.SetMinMax(new Vec3(-Pivot.X * s.X, -Pivot.Y * s.Y, 0), new Vec3((1 - Pivot.X) * s.X, (1 - Pivot.Y) * s.Y, 0));
            return b;
        }
    }
}
