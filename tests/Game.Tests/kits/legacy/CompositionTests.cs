/*
 * Checks how a Composition cuts an image into borders and a centre around a core rectangle and
 * lays the pieces over a screen rectangle. The core is given in image coordinates, and what lies
 * outside it forms the borders. Make uses a 300 by 60 screen area and, by default, a 100 by 40
 * image, with the edges and centre either stretched or tiled.
 */
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Tests.Legacy;

public sealed class CompositionTests
{
    private static readonly RavixMatrix4x4 Id = RavixMatrix4x4.identity;

    private static Composition Make(OverlayHost h, bool stretch, Rect core, Rect? image = null) =>
        new(h.Layer.AddBatch(16, h.Texture, Id), Id, core, new Rect(0, 0, 300, 60), image ?? new Rect(0, 0, 100, 40), stretch, Color.White);

    [Fact]
    public void A_stretched_nine_slice_has_nine_pieces_and_its_centre_covers_the_rest()
    {
        using var h = new OverlayHost();
        var c = Make(h, true, new Rect(10, 10, 80, 20));
        Assert.Equal(9, c.Pieces.Count);
        var centre = c.Pieces[^1].ScreenRect;
        // The core leaves borders of 10 on all sides, so the centre, last in the list, measures
        // 300 - 20 by 60 - 20.
        Assert.Equal(new Rect(10, 10, 280, 40), centre);
        Assert.Equal(new Rect(290, 50, 10, 10), c.Pieces[2].ScreenRect);
    }

    [Fact]
    public void Tiled_borders_take_whole_copies_and_the_centre_overhangs()
    {
        using var h = new OverlayHost();
        var c = Make(h, false, new Rect(10, 10, 80, 20));
        var topTiles = c.Pieces.Where(p => p.ScreenRect.Y == 0 && p.ImageRect.Width == 80).ToList();
        // The top edge is 280 long and a tile 80, so 3.5 copies round down to 3, which end at 10 +
        // 3 * 80 = 250.
        Assert.Equal(3, topTiles.Count);
        Assert.Equal(250, topTiles.Max(p => p.ScreenRect.XMax));
        // The centre rounds up instead: 4 columns for 280 / 80 and 2 rows for 40 / 20 make 8
        // pieces.
        Assert.Equal(8, c.Pieces.Count(p => p.ImageRect == new Rect(10, 10, 80, 20)));
    }

    [Fact]
    public void A_bar_whose_core_spans_its_height_is_three_pieces_and_rebuilds_on_a_new_rectangle()
    {
        using var h = new OverlayHost();
        var c = Make(h, true, new Rect(12, 0, 40, 24), new Rect(0, 0, 64, 24));
        Assert.Equal(3, c.Pieces.Count);
        var batch = c.Batch!;
        c.ScreenRect = new Rect(0, 0, 500, 24);
        Assert.Equal(3, c.Pieces.Count);
        // Three used slots after the rebuild show that the old pieces gave theirs back.
        Assert.Equal(3, batch.UsedIndices.Count);
    }

    [Fact]
    public void Tiling_over_a_zero_image_span_or_past_the_cap_is_one_stretched_piece()
    {
        using var h = new OverlayHost();
        var flat = Make(h, false, new Rect(0, 0, 0, 40), new Rect(0, 0, 100, 40));
        Assert.Single(flat.Pieces, p => p.ImageRect.Width == 0);
        // Tiles of 1 by 1 over 5000 by 5000 would need 25 million quads, so one stretched piece
        // takes their place.
        var c = new Composition(h.Layer.AddBatch(16, h.Texture, Id), Id, new Rect(0, 0, 1, 1), new Rect(0, 0, 5000, 5000), new Rect(0, 0, 1, 1), false, Color.White);
        Assert.Single(c.Pieces);
    }
}
