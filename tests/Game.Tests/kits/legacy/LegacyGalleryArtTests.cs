/*
 * Checks that the cuts of the gallery atlas and the glyph rectangles of its font stay inside their
 * textures and do not overlap. Both tests turn their data into pairs of page and rectangle and
 * hand them to InsideAndApart with a function that gives the size of a page.
 */
using Torvan.Content;

namespace Torvan.Tests.Legacy;

public sealed class LegacyGalleryArtTests
{
    private static void InsideAndApart(IReadOnlyList<(int Page, Rect Rect)> rects, Func<int, (int W, int H)> size)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            var (page, r) = rects[i];
            var (w, h) = size(page);
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= w && r.YMax <= h, $"rectangle {i} {r} leaves its texture");
            // Comparing only with earlier rectangles covers each pair once.
            for (int j = 0; j < i; j++)
            {
                var (otherPage, o) = rects[j];
                // The comparisons are strict, so rectangles that merely share an edge pass, and so
                // do those on different pages.
                bool overlap = page == otherPage && r.XMin < o.XMax && o.XMin < r.XMax && r.YMin < o.YMax && o.YMin < r.YMax;
                Assert.False(overlap, $"rectangles {j} {o} and {i} {r} overlap");
            }
        }
    }

    [Fact]
    public void Atlas_cuts_lie_inside_the_texture_and_apart()
    {
        var art = LegacyGalleryArt.Make();
        InsideAndApart(art.Cuts.Select(c => (0, c.rect)).ToList(), _ => (art.Atlas.Width, art.Atlas.Height));
        Assert.Equal(13, art.Cuts.Length);
    }

    [Fact]
    public void Glyph_rectangles_lie_inside_their_pages_and_apart()
    {
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        var font = LegacyGalleryFont.Make(World.CreateObject("font"));
        InsideAndApart(font.chars.Select(c => (c.batchIndex, c.rect)).ToList(), p => (font.pages[p].Width, font.pages[p].Height));
        Assert.Equal(95, font.chars.Length);
        // Codes from 91 up belong to the second page, so 'Z' (90) is on page 0 and 'a' (97) on
        // page 1.
        Assert.All(font.chars, c => Assert.Equal(c.code >= 91 ? 1 : 0, c.batchIndex));
    }
}
