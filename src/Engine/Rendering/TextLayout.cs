/*
 * Text becomes positioned glyph quads in two passes of Build over the same characters. The first
 * measures each line into lineWidths, which fixes the block size, Box and the alignment offsets;
 * the second walks a pen through the text and pushes quads. Both passes must skip the same line
 * breaks and tags and read code points alike, or the quads drift from the measured lines. Results
 * stay in Glyphs and Count until the next Build overwrites them, so read them before reusing the
 * instance.
 */
namespace Engine;

/// <summary>
/// The order matters: Build takes the column as value % 3 and the row as value / 3, so MiddleRight
/// (5) gives column 2, row 1.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum TextAlignment { Left, Center, Right }

/// <summary>A laid-out glyph quad in em units (y up), relative to the anchor point.</summary>
internal struct LaidGlyph
{
    public float X0, Y0, X1, Y1;
    public Vec2 UvMin, UvMax;
    public Color Color;
    /// <summary>Horizontal shift of the top edge relative to the bottom (italic slant), em units.</summary>
    public float Slant;
}

/// <summary>
/// Lays text out in em units: lines from the font's advances, one line height (times the spacing) per line, the block
/// placed by its anchor and each line aligned within the block. Rich-text tags are read only when asked for and never
/// count towards the size. Buffers are kept between calls.
/// </summary>
internal sealed class TextLayout
{
    private const float BoldOffset = 0.035f;
    private const float ItalicSlant = 0.2f;

    public LaidGlyph[] Glyphs = new LaidGlyph[16];
    /// <summary>
    /// Only the first Count entries of Glyphs belong to the latest Build; later ones may be left
    /// from a longer text.
    /// </summary>
    public int Count;
    /// <summary>The block, em units, relative to the anchor point.</summary>
    public Rect Box;
    private float[] lineWidths = new float[4];
    /// <summary>
    /// Holds the colour to return to for each open colour tag. Deeper tags are counted but not
    /// stored.
    /// </summary>
    private readonly Color[] colorStack = new Color[8];

    public void Build(ReadOnlySpan<char> text, Font font, float lineSpacing, TextAnchor anchor, TextAlignment alignment, bool rich, FontStyle style, Color color)
    {
        Count = 0;
        float lineStep = font.LineHeight * lineSpacing;

        // Pass 1: line widths.
        int lines = 1;
        float w = 0f;
        EnsureLines(1);
        lineWidths[0] = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            // The slot must exist before it is zeroed, hence the increment inside EnsureLines. A
            // trailing newline still opens an empty line, so "a\n" is two lines high.
            if (ch == '\n') { lineWidths[lines - 1] = w; w = 0f; EnsureLines(++lines); lineWidths[lines - 1] = 0f; continue; }
            if (ch == '\r') continue;
            // The loop's own i++ supplies the last step. An unrecognised '<' falls through and is
            // measured as an ordinary glyph.
            if (rich && ch == '<' && TryTag(text, i, out int len, out _, out _)) { i += len - 1; continue; }
            w += font.GetGlyph(CodepointAt(text, ref i)).Advance;
        }
        lineWidths[lines - 1] = w;
        float blockW = 0f;
        for (int l = 0; l < lines; l++) blockW = MathF.Max(blockW, lineWidths[l]);
        float blockH = lines * lineStep;

        int ax = (int)anchor % 3, ay = (int)anchor / 3; // 0 left/upper, 1 centre/middle, 2 right/lower
        float left = ax switch { 0 => 0f, 1 => -blockW / 2f, _ => -blockW };
        float top = ay switch { 0 => 0f, 1 => blockH / 2f, _ => blockH };
        // With y up, top is the upper edge, so the rectangle starts one block height below it.
        Box = new Rect(left, top - blockH, blockW, blockH);

        // Pass 2: glyph quads.
        bool bold = style is FontStyle.Bold or FontStyle.BoldItalic;
        bool italic = style is FontStyle.Italic or FontStyle.BoldItalic;
        int tagBold = 0, tagItalic = 0, colorDepth = 0;
        Color current = color;
        int line = 0;
        float penX = left + LineOffset(0, blockW, alignment);
        // Half the extra spacing goes above the line, then half of what ascent and descent leave
        // of the line height. With height 1.2, ascent 0.9, descent 0.2 and spacing 1.5, the
        // baseline is 0.3 + 0.9 + 0.05 = 1.25 below top.
        float baseline = top - (lineStep - font.LineHeight) / 2f - font.Ascent - (font.LineHeight - font.Ascent - font.Descent) / 2f;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                line++;
                penX = left + LineOffset(line, blockW, alignment);
                baseline -= lineStep;
                continue;
            }
            if (ch == '\r') continue;
            if (rich && ch == '<' && TryTag(text, i, out int len, out var tag, out var tagColor))
            {
                i += len - 1;
                switch (tag)
                {
                    case Tag.Bold: tagBold++; break;
                    // A stray end tag is ignored, so the count can't go negative and swallow a
                    // later start tag.
                    case Tag.EndBold: if (tagBold > 0) tagBold--; break;
                    case Tag.Italic: tagItalic++; break;
                    case Tag.EndItalic: if (tagItalic > 0) tagItalic--; break;
                    case Tag.Color:
                        if (colorDepth < colorStack.Length) colorStack[colorDepth] = current;
                        colorDepth++;
                        // Alpha is scaled by the base colour's, not the enclosing tag's, so fading
                        // the whole text fades tagged parts once however deeply they nest.
                        current = new Color(tagColor.R, tagColor.G, tagColor.B, tagColor.A * color.A);
                        break;
                    case Tag.EndColor:
                        // Ends above the stored depth fall back to the base colour, while counting
                        // keeps the outer pairs matched.
                        if (colorDepth > 0) { colorDepth--; current = colorDepth < colorStack.Length ? colorStack[colorDepth] : color; }
                        break;
                }
                continue;
            }
            var g = font.GetGlyph(CodepointAt(text, ref i));
            if (g.X1 > g.X0 && g.Y1 > g.Y0)
            {
                bool b = bold || tagBold > 0;
                float slant = italic || tagItalic > 0 ? ItalicSlant * (g.Y1 - g.Y0) : 0f;
                // For a glyph from 0 to 0.7, slant is 0.14 and shift -0.035, which offsets part of
                // the lean.
                float shift = italic || tagItalic > 0 ? -ItalicSlant * (g.Y0 + g.Y1) / 2f * 0.5f : 0f;
                Push(new LaidGlyph
                {
                    X0 = penX + g.X0 + shift, X1 = penX + g.X1 + shift, Y0 = baseline + g.Y0, Y1 = baseline + g.Y1,
                    UvMin = g.UvMin, UvMax = g.UvMax, Color = current, Slant = slant,
                });
                if (b)
                {
                    // LaidGlyph is a struct, so this edits a copy and leaves the first quad in
                    // place; a bold glyph takes two entries.
                    var last = Glyphs[Count - 1];
                    last.X0 += BoldOffset; last.X1 += BoldOffset;
                    Push(last);
                }
            }
            // Bold adds no advance, which keeps the pen in step with the measured widths.
            penX += g.Advance;
        }
    }

    /// <summary>
    /// Needs the finished widths of the first pass. In a block 5 wide, a line of 3 starts at 1 when
    /// centred and at 2 when right-aligned.
    /// </summary>
    private float LineOffset(int line, float blockW, TextAlignment alignment) => alignment switch
    {
        TextAlignment.Center => (blockW - lineWidths[line]) / 2f,
        TextAlignment.Right => blockW - lineWidths[line],
        _ => 0f,
    };

    private void EnsureLines(int n)
    {
        if (n > lineWidths.Length) Array.Resize(ref lineWidths, Math.Max(n, lineWidths.Length * 2));
    }

    private void Push(LaidGlyph g)
    {
        if (Count == Glyphs.Length) Array.Resize(ref Glyphs, Glyphs.Length * 2);
        Glyphs[Count++] = g;
    }

    private static int CodepointAt(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            // Leaves i on the low surrogate, so the caller's i++ passes the pair. An unpaired
            // surrogate is returned as it stands.
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    private enum Tag { Bold, EndBold, Italic, EndItalic, Color, EndColor }

    /// <summary>Reads one of the supported tags at <paramref name="i"/>: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; and their ends.</summary>
    private static bool TryTag(ReadOnlySpan<char> s, int i, out int length, out Tag tag, out Color color)
    {
        color = Color.White; tag = Tag.Bold; length = 0;
        var rest = s[i..];
        if (rest.StartsWith("<b>")) { tag = Tag.Bold; length = 3; return true; }
        if (rest.StartsWith("</b>")) { tag = Tag.EndBold; length = 4; return true; }
        if (rest.StartsWith("<i>")) { tag = Tag.Italic; length = 3; return true; }
        if (rest.StartsWith("</i>")) { tag = Tag.EndItalic; length = 4; return true; }
        if (rest.StartsWith("</color>")) { tag = Tag.EndColor; length = 8; return true; }
        if (rest.StartsWith("<color=#"))
        {
            int close = rest.IndexOf('>');
            if (close < 0) return false;
            // Starts at 7 to keep the '#': "<color=#ff0000>" closes at 14, giving seven characters
            // and a tag length of 15. Other lengths are refused and the tag shows as text.
            var hex = rest[7..close];
            if ((hex.Length == 7 || hex.Length == 9) && Color.TryParseHex(hex, out color)) { tag = Tag.Color; length = close + 1; return true; }
        }
        return false;
    }
}
