/*
 * Turns font file bytes into line metrics and one alpha bitmap per requested codepoint. Rasterise
 * first has TrueTypeInfo check the table directory and read the line metrics, so bytes that fail
 * there never reach the native loader. The native glyphs are then copied into managed FontData and
 * released. Bad input gives null, not an exception, and no state is kept between calls.
 */
using Engine;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Rasterises TrueType fonts with Raylib's CPU-side font loader. Needs no window, so the headless host gets the
/// same glyph metrics as the desktop.
/// </summary>
public sealed unsafe class RaylibFontSource : IFontSource
{
    public FontData? Rasterise(byte[] fontFile, int pixelSize, ReadOnlySpan<int> codepoints)
    {
        if (fontFile is null || pixelSize <= 0 || codepoints.Length == 0) return null;
        if (!TrueTypeInfo.TryReadVerticalMetrics(fontFile, out int ascender, out int descender, out int lineGap)) return null;
        // Rules out a zero or negative line height, which the division below could not turn into a
        // usable scale.
        if (ascender - descender <= 0) return null;
        // Ascender to descender fills pixelSize: 1900 and -500 at 24 pixels give 0.01, so Ascent
        // 19 and Descent 5, stored positive.
        float scale = (float)pixelSize / (ascender - descender);

        var data = new FontData
        {
            PixelSize = pixelSize,
            Ascent = ascender * scale,
            Descent = -descender * scale,
            LineGap = lineGap * scale,
        };
        GlyphInfo* glyphs;
        fixed (byte* file = fontFile)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, fontFile.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) return null;
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var bmp = new GlyphBitmap
                {
                    Codepoint = g.Value, Advance = g.AdvanceX, OffsetX = g.OffsetX, OffsetY = g.OffsetY,
                    Alpha = Array.Empty<byte>(),
                };
                var img = g.Image;
                if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale)
                {
                    var alpha = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height);
                    // A glyph with no visible pixel, such as a space, keeps its advance but holds
                    // an empty Alpha.
                    if (alpha.IndexOfAnyExcept((byte)0) >= 0)
                    {
                        bmp.Width = img.Width; bmp.Height = img.Height;
                        // Copied because the finally block frees the native pixels.
                        bmp.Alpha = alpha.ToArray();
                    }
                }
                data.Glyphs.Add(bmp);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return data;
    }
}

/// <summary>Reads the few header fields of a TrueType/OpenType file that the rasteriser's line metrics come from.</summary>
internal static class TrueTypeInfo
{
    /// <summary>The horizontal header's ascender, descender and line gap (font units); false when the file is not a font.</summary>
    public static bool TryReadVerticalMetrics(ReadOnlySpan<byte> f, out int ascender, out int descender, out int lineGap)
    {
        ascender = descender = lineGap = 0;
        if (f.Length < 12) return false;
        uint version = U32(f, 0);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */) return false;
        int tables = U16(f, 4);
        // Each directory record takes 16 bytes after the 12-byte header, so 10 tables need 172
        // bytes; this keeps the loop's reads in bounds.
        if (12 + tables * 16 > f.Length) return false;
        bool hasCmap = false;
        int hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            uint tag = U32(f, rec);
            uint offset = U32(f, rec + 8), length = U32(f, rec + 12);
            // Summed as ulong because a uint sum could wrap and pass; it also ensures the offset
            // fits the int cast below.
            if ((ulong)offset + length > (ulong)f.Length) return false;
            // The minimum length keeps the three metric reads after the loop inside the file.
            if (tag == 0x68686561 /* hhea */ && length >= 36) hhea = (int)offset;
            if (tag == 0x636D6170 /* cmap */) hasCmap = true;
        }
        if (hhea < 0 || !hasCmap) return false;
        // The cast to short restores the sign: 0xFE0C reads as -500.
        ascender = (short)U16(f, hhea + 4);
        descender = (short)U16(f, hhea + 6);
        lineGap = (short)U16(f, hhea + 8);
        return true;
    }

    private static ushort U16(ReadOnlySpan<byte> f, int o) => (ushort)(f[o] << 8 | f[o + 1]);
    private static uint U32(ReadOnlySpan<byte> f, int o) => (uint)(f[o] << 24 | f[o + 1] << 16 | f[o + 2] << 8 | f[o + 3]);
}
