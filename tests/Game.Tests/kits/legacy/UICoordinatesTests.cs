/*
 * Checks the conversions between screen fractions, dp units and pixels by plain arithmetic, with
 * no host or frame.
 */
using Ravix.UI;

namespace Torvan.Tests.Legacy;

public sealed class UICoordinatesTests
{
    [Fact]
    public void Fractions_map_onto_a_screen_rectangle_and_back()
    {
        var screen = new Rect(100, 50, 800, 600);
        Assert.Equal(new Vec2(100, 50), new UIVector2(0, 0).ToPixels(screen));
        // An offset is only scaled, 0.5 * 800 and 0.5 * 600; the origin (100, 50) is not added.
        Assert.Equal(new Vec2(400, 300), new UIVector2(0.5f, 0.5f).AsVector2Offset(screen));
        var r = new UIRect(0.25f, 0.5f, 0.5f, 0.25f).ToPixels(screen);
        // Left is 100 + 0.25 * 800 = 300 and top is 50 + 0.5 * 600 = 350; the size is 400 x 150.
        Assert.Equal(Rect.MinMax(300, 350, 700, 500), r);
        var back = UIRect.FromPixels(r, screen);
        Assert.Equal(0.25f, back.x, 5);
        Assert.Equal(0.25f, back.height, 5);
    }

    [Fact]
    public void Moving_a_rectangle_keeps_its_size_and_a_dp_rectangle_scales_with_the_dpi()
    {
        var r = new UIRect(0.1f, 0.1f, 0.2f, 0.3f) { x = 0.5f };
        Assert.Equal(0.2f, r.width, 5);
        Assert.Equal(0.7f, r.xMax, 5);
        // At 160 dp to the inch, 160 dp on a 326 dpi screen are 326 pixels.
        Assert.Equal(326f, new DPRect(0, 0, 160, 10).ToPixels(326).Width, 3);
    }
}
