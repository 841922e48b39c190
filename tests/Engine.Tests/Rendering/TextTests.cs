/*
 * Checks how TextDrawable measures, colours and places text, and what the raylib font source
 * delivers. Most tests share one font, rasterised from the shipped file on first use, and build a
 * text object with MakeText inside a running TestEngine. Bounds are read straight after a property
 * changes, with no frame stepped between. Glyph metrics are in ems, so expected sizes multiply
 * them by the text's EmSize.
 */
using Engine.RaylibHost;

namespace Engine.Tests.Rendering;

public class TextTests
{
    /// <summary>
    /// Lazy, so the costly rasterising runs once and the tests share the result. They only read
    /// from this font.
    /// </summary>
    private static readonly Lazy<Font> Shipped = new(() => LoadShipped()!);

    private static Font? LoadShipped()
    {
        byte[] file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));
        // Both ends of the codepoint range are included, hence the + 1. A null from Rasterise is
        // passed on as a null font.
        var data = new RaylibFontSource().Rasterise(file, 48, Enumerable.Range(Font.FirstCodepoint, Font.LastCodepoint - Font.FirstCodepoint + 1).ToArray());
        return data is null ? null : Font.FromData(data, "DejaVu Sans");
    }

    private static TextDrawable MakeText(string text, Font font)
    {
        var t = World.CreateObject("text").AddComponent<TextDrawable>();
        t.Font = font;
        t.Text = text;
        return t;
    }

    [Fact]
    public void SpacedTextMeasuresInTheSameCallWithoutAFrame()
    {
        using var e = new TestEngine();
        var t = MakeText("a", Shipped.Value);
        float a = t.Bounds.Size.X;
        t.Text = "a a";
        float aa = t.Bounds.Size.X;
        float space = Shipped.Value.GetGlyph(' ').Advance * t.EmSize;

        Assert.True(a > 0f);
        Assert.Equal(2 * a + space, aa, 4);
        // Guards against a space that is dropped or nearly collapsed, which the sum above would
        // accept because it uses the same advance.
        Assert.True(space > 0.1f * a);
    }

    [Theory]
    [InlineData(0, 1f, 16f)]   // FontSize 0 is the native size
    [InlineData(16, 1f, 16f)]
    [InlineData(32, 1f, 32f)]
    [InlineData(16, 0.5f, 8f)]
    [InlineData(40, 0.25f, 10f)]
    public void OneEmIsCharacterSizeTimesFontSizeTimesATenth(int fontSize, float characterSize, float effectiveSize)
    {
        using var e = new TestEngine();
        var font = Shipped.Value;
        var t = MakeText("Wa", font);
        t.FontSize = fontSize;
        t.CharacterSize = characterSize;
        // For font size 40 and character size 0.25 the effective size is 10, so one em is 1 world
        // unit. Size 0 counts as 16 here although the atlas was rasterised at 48.
        float em = effectiveSize * 0.1f;

        Assert.Equal(em, t.EmSize, 5);
        float expectedWidth = (font.GetGlyph('W').Advance + font.GetGlyph('a').Advance) * em;
        Assert.Equal(expectedWidth, t.Bounds.Size.X, 4);
        Assert.Equal(font.LineHeight * em, t.Bounds.Size.Y, 4);

        t.Text = "Wa\nWa";
        t.LineSpacing = 1.5f;
        // The spacing scales each line, the last included: two lines at 1.5 are 3 line heights
        // tall.
        Assert.Equal(2 * font.LineHeight * 1.5f * em, t.Bounds.Size.Y, 4);
    }

    [Fact]
    public void TheRaylibSourceGivesTheSameMetricsOnEveryLoadWithoutAWindow()
    {
        var again = LoadShipped()!;
        var font = Shipped.Value;
        Assert.Equal(font.Ascent, again.Ascent);
        Assert.Equal(font.LineHeight, again.LineHeight);
        for (int c = Font.FirstCodepoint; c <= Font.LastCodepoint; c++)
            Assert.Equal(font.GetGlyph(c), again.GetGlyph(c));
        Assert.True(font.Atlas.Pixels.SequenceEqual(again.Atlas.Pixels));
        // Descent counts as a positive length below the baseline, so the two add up to about one
        // em.
        Assert.InRange(font.Ascent + font.Descent, 0.99f, 1.01f); // pixel size = ascent to descent
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('~', true)]
    [InlineData('é', true)]     // Latin-1
    [InlineData('Ł', true)]     // Latin Extended-A
    [InlineData('ž', true)]
    [InlineData('€', false)]    // outside the covered range: drawn as a box
    [InlineData('中', false)]
    public void CoversLatinExtendedAAndBoxesTheRestWithTheAdvanceOfA(char c, bool covered)
    {
        var font = Shipped.Value;
        Assert.Equal(covered, font.HasCharacter(c));
        var g = font.GetGlyph(c);
        if (!covered)
        {
            Assert.Equal(font.GetGlyph('a').Advance, g.Advance);
            Assert.True(g.X1 > g.X0 && g.Y1 > g.Y0, "the box has a visible quad");
        }
        else if (c != ' ')
        {
            Assert.True(g.Present && g.Advance > 0f);
        }
    }

    /// <summary>
    /// Tags are stripped only when RichText is on. In the last row the named colour leaves its
    /// opening tag as visible text, while the closing tag still disappears.
    /// </summary>
    [Theory]
    [InlineData("<b>ab</b>", true, "ab")]
    [InlineData("<color=#ff0000>ab</color>", true, "ab")]
    [InlineData("a<i>b</i>", true, "ab")]
    [InlineData("<b>ab</b>", false, "<b>ab</b>")]
    [InlineData("<color=red>ab</color>", true, "<color=red>ab")] // unsupported tags stay text
    public void RichTextTagsDoNotCountTowardsTheSize(string text, bool rich, string measuredAs)
    {
        using var e = new TestEngine();
        var t = MakeText(text, Shipped.Value);
        t.RichText = rich;
        var plain = MakeText(measuredAs, Shipped.Value);
        Assert.Equal(plain.Bounds.Size.X, t.Bounds.Size.X, 4);
    }

    [Fact]
    public void RichTextIsOffByDefaultAndColoursTheTaggedGlyphs()
    {
        using var e = new TestEngine();
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vec3(0, 0, -10);
        var t = MakeText("a<color=#00ff00>b</color>c", Shipped.Value);
        Assert.False(t.RichText);
        t.RichText = true;
        t.Color = Color.White;

        var list = e.Ctx.Render.BuildDrawList(cam);
        var item = list.Transparent[0];
        // One quad per visible glyph and none for the tags, so quads 0, 1 and 2 are a, b and c.
        Assert.Equal(3, item.QuadCount);
        var v = list.QuadVertices;
        Assert.Equal(Color.White, v[item.QuadStart * 4].Color);
        Assert.Equal(new Color(0, 1, 0, 1), v[(item.QuadStart + 1) * 4].Color);
        // After the closing tag the colour returns to the text's own.
        Assert.Equal(Color.White, v[(item.QuadStart + 2) * 4].Color);
    }

    /// <summary>
    /// fx and fy give the offset from the object to the block's minimum corner, in block sizes.
    /// With y upwards, UpperLeft hangs the block below the object, so its minimum is one full
    /// height down.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, -1f)]
    [InlineData(TextAnchor.MiddleCenter, -0.5f, -0.5f)]
    [InlineData(TextAnchor.LowerRight, -1f, 0f)]
    public void AnchorPlacesTheBlockAroundTheObject(TextAnchor anchor, float fx, float fy)
    {
        using var e = new TestEngine();
        var t = MakeText("Hello", Shipped.Value);
        t.Anchor = anchor;
        t.Transform.Position = new Vec3(10, 20, 0);
        Bounds b = t.Bounds;
        Assert.Equal(10 + fx * b.Size.X, b.Min.X, 4);
        Assert.Equal(20 + fy * b.Size.Y, b.Min.Y, 4);
    }

    /// <summary>
    /// The fallback font must still give every measurement a positive size, so layout does not
    /// collapse to nothing.
    /// </summary>
    [Fact]
    public void WithoutAFontSourceTextStillMeasures()
    {
        using var e = new TestEngine();
        var t = MakeText("ab", Font.Fallback);
        Assert.True(t.Bounds.Size.X > 0f && t.Bounds.Size.Y > 0f);
    }

    [Theory]
    [InlineData('H')]
    [InlineData('x')]
    [InlineData('E')]
    public void GlyphsWithoutDescendersSitOnTheBaseline(char c)
    {
        var font = Shipped.Value;
        var g = font.GetGlyph(c);
        // One raster pixel in ems. At 48 pixels that is about 0.021, so the baseline may be missed
        // by roughly 0.031 through rasterising.
        float pixel = 1f / font.RasterSize;
        Assert.InRange(g.Y0, -1.5f * pixel, 1.5f * pixel);
        Assert.InRange(g.Y1, 0.4f, font.Ascent + pixel);
        // Shows that Y0 can go below zero, without which the baseline check above would prove
        // little.
        Assert.True(font.GetGlyph('g').Y0 < -0.1f, "descenders go below the baseline");
    }

    [Fact]
    public void GarbageIsNotAFont()
    {
        // Unreadable data is reported as null, not as an exception, which is the case LoadShipped
        // tests for.
        Assert.Null(new RaylibFontSource().Rasterise(new byte[64], 16, new[] { 65 }));
    }
}
