using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// A glyph table over pages of texture, with kerning pairs and word wrapping. Each page draws from its own batch,
/// so a text mixing pages uses several batches.
/// </summary>
public sealed class BitmapFont : Behaviour
{
    public struct CharacterDesc
    {
        public int code;
        public Rect rect;
        public Vec2 offset;
        public int batchIndex;
        public float xAdvance;
    }

    public struct CharsKerning
    {
        public int firstChar, secondChar;
        public float amount;
        public CharsKerning(char first, char second, float amount) { firstChar = first; secondChar = second; this.amount = amount; }
    }

    /// <summary>Where a wrapped line may end: line feed, tab, space, full stop, comma, semicolon, colon, hyphen.</summary>
    public static readonly char[] lineEndingChars = { '\n', '\t', ' ', '.', ',', ';', ':', '-' };

    public string fontName = "";
    public string fontFace = "";
    public float fontSize;
    public float lineHeight;
    public CharacterDesc[] chars = Array.Empty<CharacterDesc>();
    public CharsKerning[] kernings = Array.Empty<CharsKerning>();
    public Texture2D[] pages = Array.Empty<Texture2D>();
    public int capacityPerPage = 256;
    public float extraSpacing;

    private readonly Dictionary<int, CharacterDesc> charsDict = new();
    private readonly Dictionary<int, List<CharsKerning>> kernHash = new();
    private OverlaysBatch[] batches = Array.Empty<OverlaysBatch>();

    public bool IsInitialized => batches.Length > 0;

    /// <summary>Indexes the glyphs and kerning pairs and makes one batch per page, named fontName + "_" + page.</summary>
    public void Initialize(OverlaysLayer layer)
    {
        charsDict.Clear();
        foreach (var c in chars) charsDict[c.code] = c;
        kernHash.Clear();
        foreach (var k in kernings)
        {
            int key = k.firstChar + k.secondChar;
            if (!kernHash.TryGetValue(key, out var list)) kernHash[key] = list = new List<CharsKerning>();
            list.Add(k);
        }
        batches = new OverlaysBatch[pages.Length];
        for (int p = 0; p < pages.Length; p++)
        {
            batches[p] = layer.AddBatch(capacityPerPage, pages[p], RavixMatrix4x4.identity);
            batches[p].Name = fontName + "_" + (p + 1);
        }
    }

    public OverlaysBatch? GetBatch(int index) => index >= 0 && index < batches.Length ? batches[index] : null;

    public bool HasCharacter(char c) => charsDict.ContainsKey(c);

    public bool TryGetCharacter(char c, out CharacterDesc desc) => charsDict.TryGetValue(c, out desc);

    /// <summary>The pair's amount: found by the summed codes, then by the exact first and second codes.</summary>
    public float Kerning(char first, char second)
    {
        if (!kernHash.TryGetValue(first + second, out var list)) return 0f;
        foreach (var k in list)
            if (k.firstChar == first && k.secondChar == second) return k.amount;
        return 0f;
    }

    /// <summary>How far a glyph moves the pen, with the pair's kerning when a next character is given.</summary>
    public float Advance(in CharacterDesc glyph, char next, bool useKerning) =>
        glyph.offset.X + glyph.xAdvance + extraSpacing + (useKerning && next != '\0' ? Kerning((char)glyph.code, next) : 0f);

    public Vec2 GetTextSize(string? text, bool useKerning = true)
    {
        text ??= "";
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            if (!charsDict.TryGetValue(text[i], out var g)) continue;
            width += Advance(g, i + 1 < text.Length ? text[i + 1] : '\0', useKerning);
        }
        return new Vec2(width, lineHeight);
    }

    /// <summary>
    /// Wraps the text at break characters so each line fits maxWidth; a word longer than the width stays whole.
    /// Each entry of <paramref name="lineEndIndices"/> is where the next line starts and the line's width.
    /// </summary>
    public Vec2 GetMultilineTextSize(string? text, float maxWidth, List<(int, float)> lineEndIndices, bool useKerning = true)
    {
        text ??= "";
        lineEndIndices.Clear();
        bool wraps = float.IsFinite(maxWidth) && maxWidth > 0f;
        int lineStart = 0;
        int lastBreak = -1;
        float pen = 0f, widthAtBreak = 0f, widest = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lineEndIndices.Add((i + 1, pen));
                widest = MathF.Max(widest, pen);
                pen = 0f; lineStart = i + 1; lastBreak = -1; lines++;
                continue;
            }
            float advance = charsDict.TryGetValue(c, out var g) ? Advance(g, i + 1 < text.Length ? text[i + 1] : '\0', useKerning) : 0f;
            if (wraps && pen + advance > maxWidth && lastBreak >= lineStart)
            {
                int next = lastBreak + 1;
                if (next < text.Length && text[next] == ' ') next++;
                lineEndIndices.Add((next, widthAtBreak));
                widest = MathF.Max(widest, widthAtBreak);
                lines++;
                lineStart = next;
                lastBreak = -1;
                // Measure the carried-over characters again from the new line's start.
                pen = 0f;
                for (int k = next; k < i; k++)
                    if (charsDict.TryGetValue(text[k], out var carried)) pen += Advance(carried, text[k + 1], useKerning);
            }
            pen += advance;
            if (Array.IndexOf(lineEndingChars, c) >= 0)
            {
                lastBreak = i;
                // A space or tab ends the line before itself; other break characters stay on the line.
                widthAtBreak = c is ' ' or '\t' ? pen - advance : pen;
            }
        }
        lineEndIndices.Add((text.Length, pen));
        widest = MathF.Max(widest, pen);
        return new Vec2(widest, lines * lineHeight);
    }
}
