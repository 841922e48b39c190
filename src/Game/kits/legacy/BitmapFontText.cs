/*
 * Measures a string with a bitmap font, places it in a rectangle or at a given point, and lays out
 * one quad per drawable character. The setters for font, text, position and layout store their
 * value and run Refresh, which measures, then aligns, then calls RenderText; alignment needs the
 * measured size, and line starts need the widths in lineEndIndices. Quads live in the inherited
 * overlays list, which only grows until Destroy, and glyphsShown tells how many at its front
 * belong to the current text.
 */
using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// A text drawn glyph by glyph from a bitmap font. Glyph quads are kept for the text's life and reused in order;
/// a new text only redraws them and hides the ones it does not need.
/// </summary>
public sealed class BitmapFontText : OverlayGroup, UIElement
{
    public enum TextAlign { UpLeft = 0, UpCenter = 1, UpRight = 2, MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5, DownLeft = 6, DownCenter = 7, DownRight = 8 }

    private BitmapFont? font;
    private string text = "";
    private Vec2 position;
    /// <summary>
    /// Set by writing Position and cleared by RefreshPositionFromAlign; while it is set, Refresh
    /// leaves position alone whatever the alignment or rectangle.
    /// </summary>
    private bool forcedPosition;
    private Vec2 textSize;
    private Rect scrRect;
    private TextAlign align = TextAlign.UpLeft;
    private bool multiline;
    /// <summary>
    /// One entry per line: the character index at which the line ends and its width in pixels. A
    /// single-line text has one entry, its length and full width.
    /// </summary>
    private readonly List<(int, float)> lineEndIndices = new();
    private bool visible = true;
    private bool useKerning = true;
    private int glyphsShown;

    public BitmapFontText(BitmapFont font) { this.font = font; }

    public BitmapFont? Font { get => font; set { font = value; Refresh(); } }
    public string Text { get => text; set { text = value ?? ""; Refresh(); } }
    public Vec2 Position { get => position; set { position = value; forcedPosition = true; Refresh(); } }
    public Vec2 TextSize => textSize;
    public Rect ScreenRect { get => scrRect; set { scrRect = OverlaysBatch.Finite(value); Refresh(); } }
    public TextAlign Align { get => align; set { align = value; Refresh(); } }
    public bool MultiLine { get => multiline; set { multiline = value; Refresh(); } }
    public bool UseKerning { get => useKerning; set { useKerning = value; Refresh(); } }
    public IReadOnlyList<(int, float)> Lines => lineEndIndices;
    /// <summary>Glyph quads drawn for the current text (the rest are hidden).</summary>
    public int GlyphsShown => glyphsShown;
    public IReadOnlyList<Overlay> GlyphQuads => overlays;

    public OverlaysBatch? Batch => overlays.Count > 0 ? overlays[0].Batch : font?.GetBatch(0);

    public bool Visibility
    {
        get => visible;
        // Quads past glyphsShown are leftovers of a longer text and stay hidden even when the
        // element is shown.
        set { visible = value; for (int i = 0; i < overlays.Count; i++) overlays[i].Visibility = value && i < glyphsShown; }
    }

    private void Refresh()
    {
        if (font is null) return;
        if (multiline) textSize = font.GetMultilineTextSize(text, scrRect.Width, lineEndIndices, useKerning);
        else { lineEndIndices.Clear(); textSize = font.GetTextSize(text, useKerning); lineEndIndices.Add((text.Length, textSize.X)); }
        if (!forcedPosition) AlignIn(scrRect);
        RenderText(position, text);
    }

    /// <summary>Places the text in the rectangle by its alignment (halves round to even).</summary>
    public void RefreshPositionFromAlign(Rect rect)
    {
        forcedPosition = false;
        AlignIn(rect);
        RenderText(position, text);
    }

    private void AlignIn(Rect rect)
    {
        // The enum values run row by row, three to a row: MiddleRight is 5, so column 5 % 3 = 2
        // and row 5 / 3 = 1. A 31 pixel wide text centred between 0 and 100 would start at 34.5,
        // which rounds to 34.
        int column = (int)align % 3, row = (int)align / 3;
        float x = column switch { 0 => rect.XMin, 1 => MathF.Round((rect.XMin + rect.XMax - textSize.X) / 2f), _ => rect.XMax - textSize.X };
        float y = row switch { 0 => rect.YMin, 1 => MathF.Round((rect.YMin + rect.YMax - textSize.Y) / 2f), _ => rect.YMax - textSize.Y };
        position = new Vec2(x, y);
    }

    private float LineStartX(float origin, float lineWidth) => ((int)align % 3) switch
    {
        0 => origin,
        1 => origin + MathF.Round((textSize.X - lineWidth) / 2f),
        _ => origin + textSize.X - lineWidth,
    };

    public void RenderText(Vec2 at, string? value)
    {
        if (font is null) return;
        value ??= "";
        int line = 0;
        float penX = LineStartX(at.X, lineEndIndices.Count > 0 ? lineEndIndices[0].Item2 : textSize.X), penY = at.Y;
        int used = 0;
        for (int i = 0; i < value.Length; i++)
        {
            // A loop, not a single test, because empty lines share an end index: with ends 3, 3
            // and 7, character 3 passes two lines and the pen drops twice.
            while (multiline && line < lineEndIndices.Count - 1 && i >= lineEndIndices[line].Item1)
            {
                line++;
                penY += font.lineHeight;
                penX = LineStartX(at.X, lineEndIndices[line].Item2);
            }
            // A character without a glyph takes no quad and leaves the pen where it is, so quad
            // numbers can fall behind character indices.
            if (!font.TryGetCharacter(value[i], out var g)) continue;
            var batch = font.GetBatch(g.batchIndex);
            if (batch is null) continue;
            var screen = new Rect(penX + g.offset.X, penY + g.offset.Y, g.rect.Width, g.rect.Height);
            if (used < overlays.Count)
            {
                var quad = overlays[used];
                // A reused quad follows its glyph to that glyph's page.
                if (quad.Batch != batch) quad.Batch = batch;
                quad.ScreenRect = screen;
                quad.ImageRect = g.rect;
                quad.Color = color;
                quad.Visibility = visible;
            }
            else
            {
                var quad = scissorRectName is not null
                    ? new Overlay(batch, transform, screen, g.rect, color, scissorRectName, scissorRect)
                    : new Overlay(batch, transform, screen, g.rect, color);
                if (!visible) quad.Visibility = false;
                if (depth >= 0) quad.Depth = depth;
                overlays.Add(quad);
            }
            used++;
            penX += font.Advance(g, i + 1 < value.Length ? value[i + 1] : '\0', useKerning);
        }
        for (int i = used; i < overlays.Count; i++) overlays[i].Visibility = false;
        glyphsShown = used;
    }

    public Rect GetCharacterRect(int index) => index >= 0 && index < overlays.Count ? overlays[index].ScreenRect : default;

    public override void Destroy()
    {
        // Font and text stay, so a later setter call builds new quads.
        base.Destroy();
        glyphsShown = 0;
    }
}
