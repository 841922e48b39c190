/*
 * Checks kerning, glyph quads, wrapping and alignment of BitmapFontText against the gallery font,
 * whose glyphs are spread over two texture pages. Each test gets its font from Font, which
 * initialises it on the host's layer before a text asks for quads. A text draws each glyph with a
 * quad from the batch of that glyph's page, so the tests read both the text's quads and the
 * batches' used slots.
 */
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.Legacy;

public sealed class BitmapFontTextTests
{
    private static BitmapFont Font(OverlayHost h)
    {
        var font = LegacyGalleryFont.Make(World.CreateObject("font"));
        font.Initialize(h.Layer);
        return font;
    }

    /// <summary>
    /// 'A' + 'V' is 65 + 86 and 'B' + 'U' is 66 + 85, both 151, yet the pairs expect -6 and 2. A
    /// lookup keyed on the sum of the codes would mix them up.
    /// </summary>
    [Theory]
    [InlineData('A', 'V', -6f)]
    [InlineData('B', 'U', 2f)]
    [InlineData('U', 'A', 0f)] // same summed code as "AV" and "BU", no pair of its own
    [InlineData('T', 'o', -5f)]
    public void Kerning_pairs_are_found_by_their_exact_codes(char first, char second, float amount)
    {
        using var h = new OverlayHost();
        Assert.Equal(amount, Font(h).Kerning(first, second));
    }

    [Fact]
    public void Kerning_makes_a_line_shorter_and_the_glyphs_sit_on_both_pages()
    {
        using var h = new OverlayHost();
        var font = Font(h);
        var kerned = new BitmapFontText(font) { Text = "AVATAR To Yo LT" };
        var plain = new BitmapFontText(font) { UseKerning = false, Text = "AVATAR To Yo LT" };
        Assert.True(kerned.TextSize.X < plain.TextSize.X);
        Assert.Contains(kerned.GlyphQuads, q => q.Batch == font.GetBatch(0));
        Assert.Contains(kerned.GlyphQuads, q => q.Batch == font.GetBatch(1));
    }

    [Fact]
    public void A_reused_glyph_quad_moves_to_the_page_of_its_new_glyph()
    {
        using var h = new OverlayHost();
        var font = Font(h);
        var text = new BitmapFontText(font) { Text = "AB" };
        // Capitals A and B lie on page 0 and the small letters on page 1, so both existing quads
        // must give up their slots in the first batch and take new ones in the second.
        text.Text = "ab";
        Assert.All(text.GlyphQuads, q => Assert.Same(font.GetBatch(1), q.Batch));
        Assert.Equal(2, font.GetBatch(1)!.UsedIndices.Count);
        Assert.Empty(font.GetBatch(0)!.UsedIndices);
    }

    [Fact]
    public void A_shorter_text_hides_the_quads_it_does_not_need_and_skips_missing_glyphs()
    {
        using var h = new OverlayHost();
        var text = new BitmapFontText(Font(h)) { Text = "Hello World" };
        // Eleven is the full length of the string, so the space takes up a quad too.
        Assert.Equal(11, text.GlyphQuads.Count);
        text.Text = "O\u00e9k";
        Assert.Equal(2, text.GlyphsShown);
        Assert.Equal(2, text.GlyphQuads.Count(q => q.Visibility));
        text.Text = null!;
        Assert.Equal("", text.Text);
        Assert.DoesNotContain(text.GlyphQuads, q => q.Visibility);
    }

    [Fact]
    public void Wrapping_keeps_lines_inside_the_width_and_a_long_word_whole()
    {
        using var h = new OverlayHost();
        var font = Font(h);
        var lines = new List<(int, float)>();
        // The call fills the list afresh: it holds at least three lines here and just one after
        // the next call. Item2 of an entry is the width of that line.
        var size = font.GetMultilineTextSize("Overlays and texts share one batch per texture.", 260, lines);
        Assert.True(lines.Count >= 3);
        Assert.True(size.X <= 260);
        Assert.All(lines, l => Assert.True(l.Item2 <= 260));
        var word = font.GetMultilineTextSize("Uninterrupted", 120, lines);
        Assert.Single(lines);
        Assert.True(word.X > 120);
        // A width of zero turns wrapping off, so three words stay on one line.
        font.GetMultilineTextSize("one two three", 0, lines);
        Assert.Single(lines);
    }

    [Fact]
    public void Each_wrapped_line_of_a_centred_text_is_centred_on_its_own()
    {
        using var h = new OverlayHost();
        var text = new BitmapFontText(Font(h)) { Align = BitmapFontText.TextAlign.UpCenter, ScreenRect = new Rect(0, 0, 120, 200), MultiLine = true };
        text.Text = "iii Wide words";
        var first = text.GetCharacterRect(0);
        // Item1 of a line is the index where the following line begins, so the entry before the
        // last gives the first character of the last line.
        var lastLineStart = text.GetCharacterRect(text.Lines[^2].Item1);
        Assert.True(text.Lines.Count >= 2);
        Assert.NotEqual(first.X, lastLineStart.X);
        Assert.Equal(26f * (text.Lines.Count - 1), lastLineStart.Y - first.Y);
        float lastWidth = text.Lines[^1].Item2;
        Assert.Equal(MathF.Round((120f - lastWidth) / 2f), lastLineStart.X);
    }
}
