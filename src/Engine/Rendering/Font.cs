namespace Engine;

public enum FontStyle { Normal, Bold, Italic, BoldItalic }

/// <summary>One rasterised glyph as a font source delivers it (pixels at the raster size).</summary>
public struct GlyphBitmap
{
    public int Codepoint;
    /// <summary>Pen advance in pixels.</summary>
    public float Advance;
    /// <summary>From the pen to the bitmap's left edge, pixels.</summary>
    public int OffsetX;
    /// <summary>From the top of the line (ascent above the baseline) down to the bitmap's top edge, pixels.</summary>
    public int OffsetY;
    public int Width, Height;
    /// <summary>Coverage, Width x Height, top row first.</summary>
    public byte[] Alpha;
}

/// <summary>What a font source produces: vertical metrics and glyph bitmaps at one pixel size.</summary>
public sealed class FontData
{
    /// <summary>Pixels per em: the ascent-to-descent height.</summary>
    public int PixelSize;
    /// <summary>Above the baseline, pixels.</summary>
    public float Ascent;
    /// <summary>Below the baseline, pixels (positive).</summary>
    public float Descent;
    public float LineGap;
    public List<GlyphBitmap> Glyphs = new();
}

/// <summary>Rasterises TrueType data on the CPU (no window needed), so every host gets the same metrics.</summary>
public interface IFontSource
{
    /// <summary>Null when the data is not a readable font.</summary>
    FontData? Rasterise(byte[] fontFile, int pixelSize, ReadOnlySpan<int> codepoints);
}

/// <summary>Placement of one glyph, in em units relative to the pen on the baseline (y up).</summary>
public struct Glyph
{
    public float Advance;
    public float X0, Y0, X1, Y1;
    public Vec2 UvMin, UvMax;
    /// <summary>False for the box drawn in place of a missing character.</summary>
    public bool Present;
}

/// <summary>
/// A font: per-glyph metrics in em units and an atlas texture (white with coverage in alpha). Covers codepoints
/// 32 to 383 (ASCII, Latin-1, Latin Extended-A); other characters draw as a box with the advance of "a".
/// </summary>
public sealed class Font
{
    public const int FirstCodepoint = 32, LastCodepoint = 383;

    private readonly Glyph[] glyphs = new Glyph[LastCodepoint + 1];
    private Glyph box;

    public string Name { get; }
    /// <summary>The size a text gets with FontSize 0.</summary>
    public int NativeSize { get; }
    /// <summary>Atlas pixels per em.</summary>
    public int RasterSize { get; }
    /// <summary>Em units above the baseline.</summary>
    public float Ascent { get; private set; }
    /// <summary>Em units below the baseline (positive).</summary>
    public float Descent { get; private set; }
    /// <summary>Baseline to baseline, em units.</summary>
    public float LineHeight { get; private set; }
    public Texture2D Atlas { get; private set; } = null!;

    /// <summary>The font-file rasteriser used by <see cref="Load"/>.</summary>
    public static IFontSource? Source { get; set; }
    private static byte[]? defaultFile;
    private static Font? defaultFont;
    private static Font? fallback;
    private static readonly object Gate = new();

    private Font(string name, int nativeSize, int rasterSize)
    {
        Name = name; NativeSize = nativeSize; RasterSize = rasterSize;
    }

    /// <summary>
    /// The font texts use when they name none: set directly, or built on first use from the file given to
    /// <see cref="ConfigureDefault"/>; without either, a plain box font.
    /// </summary>
    public static Font Default
    {
        get
        {
            lock (Gate)
            {
                if (defaultFont is not null) return defaultFont;
                if (defaultFile is not null && Source is not null) defaultFont = Load(defaultFile, "Default");
                return defaultFont ?? Fallback;
            }
        }
        set { lock (Gate) defaultFont = value; }
    }

    /// <summary>Installs the rasteriser and the default font file (loaded lazily).</summary>
    public static void ConfigureDefault(IFontSource source, byte[] fontFile)
    {
        lock (Gate) { Source = source; defaultFile = fontFile; defaultFont = null; }
    }

    /// <summary>A font of boxes with plain metrics, for hosts without a font source.</summary>
    public static Font Fallback
    {
        get
        {
            lock (Gate) return fallback ??= BuildFallback();
        }
    }

    /// <summary>Rasterises a TrueType file; null (logged) without a source or for unreadable data.</summary>
    public static Font? Load(byte[] fontFile, string name = "", int nativeSize = 16, int rasterSize = 48)
    {
        var src = Source;
        if (src is null) { Log.Warn($"Font '{name}': no font source installed"); return null; }
        var cps = new int[LastCodepoint - FirstCodepoint + 1];
        for (int i = 0; i < cps.Length; i++) cps[i] = FirstCodepoint + i;
        FontData? data;
        try { data = src.Rasterise(fontFile, rasterSize, cps); }
        catch (Exception e) { Log.Error($"Font '{name}': rasterising failed: {e.Message}"); return null; }
        if (data is null || data.PixelSize <= 0) { Log.Error($"Font '{name}': not a readable font"); return null; }
        return FromData(data, name, nativeSize);
    }

    /// <summary>Builds metrics and the atlas from rasterised glyphs.</summary>
    public static Font FromData(FontData data, string name = "", int nativeSize = 16)
    {
        var f = new Font(name, Math.Max(1, nativeSize), data.PixelSize);
        f.Build(data);
        return f;
    }

    private static Font BuildFallback()
    {
        const int px = 16;
        var d = new FontData { PixelSize = px, Ascent = 12.8f, Descent = 3.2f, LineGap = 2.4f };
        d.Glyphs.Add(new GlyphBitmap { Codepoint = 'a', Advance = 9, Alpha = Array.Empty<byte>() });
        var f = new Font("Fallback", px, px);
        f.Build(d);
        // Every printable character is a box of the advance of "a"; space stays empty.
        for (int c = FirstCodepoint; c <= LastCodepoint; c++) f.glyphs[c] = f.box;
        f.glyphs[' '] = new Glyph { Advance = f.box.Advance, Present = true };
        return f;
    }

    private void Build(FontData data)
    {
        float px = data.PixelSize;
        Ascent = data.Ascent / px;
        Descent = data.Descent / px;
        LineHeight = (data.Ascent + data.Descent + data.LineGap) / px;
        if (LineHeight <= 0f) LineHeight = 1f;

        // The box glyph: a hollow rectangle sized like a lower-case letter.
        float aAdvance = 0.5f * px;
        foreach (var g in data.Glyphs) if (g.Codepoint == 'a') aAdvance = g.Advance;
        int bw = Math.Max(3, (int)MathF.Round(aAdvance * 0.8f)), bh = Math.Max(3, (int)MathF.Round(data.Ascent * 0.7f));
        int stroke = Math.Max(1, data.PixelSize / 16);
        var boxAlpha = new byte[bw * bh];
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
                if (x < stroke || y < stroke || x >= bw - stroke || y >= bh - stroke) boxAlpha[y * bw + x] = 255;

        // Shelf packing, top-down coordinates, 2 px gaps for bilinear filtering.
        var items = new List<(GlyphBitmap g, int x, int y)>();
        const int pad = 2;
        int atlasW = 512, penX = pad, penY = pad, shelf = 0;
        void Place(GlyphBitmap g)
        {
            if (g.Width <= 0 || g.Height <= 0 || g.Alpha is null || g.Alpha.Length < g.Width * g.Height) { items.Add((g, -1, -1)); return; }
            if (penX + g.Width + pad > atlasW) { penX = pad; penY += shelf + pad; shelf = 0; }
            items.Add((g, penX, penY));
            penX += g.Width + pad;
            shelf = Math.Max(shelf, g.Height);
        }
        Place(new GlyphBitmap { Codepoint = -1, Advance = aAdvance, OffsetX = (int)MathF.Round((aAdvance - bw) / 2), OffsetY = (int)MathF.Round(data.Ascent - bh), Width = bw, Height = bh, Alpha = boxAlpha });
        foreach (var g in data.Glyphs) Place(g);
        int atlasH = 16;
        while (atlasH < penY + shelf + pad) atlasH *= 2;

        var atlas = new Texture2D(atlasW, atlasH) { Name = (Name.Length > 0 ? Name : "Font") + " Atlas", FilterMode = FilterMode.Bilinear };
        var pix = new Color32[atlasW * atlasH];
        for (int i = 0; i < pix.Length; i++) pix[i] = new Color32(255, 255, 255, 0);
        foreach (var (g, x, y) in items)
        {
            var glyph = new Glyph { Advance = g.Advance / px, Present = g.Codepoint >= 0 };
            if (x >= 0)
            {
                for (int j = 0; j < g.Height; j++)
                {
                    int row = atlasH - 1 - (y + j);
                    for (int i = 0; i < g.Width; i++) pix[row * atlasW + x + i].A = g.Alpha[j * g.Width + i];
                }
                glyph.X0 = g.OffsetX / px;
                glyph.X1 = (g.OffsetX + g.Width) / px;
                glyph.Y1 = (data.Ascent - g.OffsetY) / px;
                glyph.Y0 = glyph.Y1 - g.Height / px;
                glyph.UvMin = new Vec2((float)x / atlasW, (float)(atlasH - y - g.Height) / atlasH);
                glyph.UvMax = new Vec2((float)(x + g.Width) / atlasW, (float)(atlasH - y) / atlasH);
            }
            if (g.Codepoint < 0) box = glyph with { Present = false };
            else if (g.Codepoint <= LastCodepoint) glyphs[g.Codepoint] = glyph;
        }
        atlas.SetPixels32(pix);
        atlas.Apply();
        Atlas = atlas;
    }

    /// <summary>True when the font has a glyph for the codepoint (others draw as a box).</summary>
    public bool HasCharacter(int codepoint) => codepoint is >= 0 and <= LastCodepoint && glyphs[codepoint].Present;

    /// <summary>The glyph for a codepoint, or the box with the advance of "a".</summary>
    public Glyph GetGlyph(int codepoint) => HasCharacter(codepoint) ? glyphs[codepoint] : box;

    public override string ToString() => Name;
}
