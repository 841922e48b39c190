using Engine.RaylibHost;

namespace Engine.Tests.Rendering;

/// <summary>Clip rectangles: carried from a drawable onto its draws, and mapped onto the framebuffer as a scissor box.</summary>
public class ClipTests
{
    [Fact]
    public void AClippedDrawableCarriesItsRectangleAndOthersNone()
    {
        using var e = new TestEngine();
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vec3(0, 0, -10);
        var tex = new Texture2D(4, 4);
        var clipped = World.CreateObject("clipped").AddComponent<SpriteDrawable>();
        clipped.Sprite = Sprite.Create(tex, 4);
        var plain = World.CreateObject("plain").AddComponent<SpriteDrawable>();
        plain.Sprite = Sprite.Create(tex, 4);
        var text = World.CreateObject("text").AddComponent<TextDrawable>();
        text.Text = "clip";
        var area = new Rect(100, 50, 300, 120);
        clipped.ClipRect = area;
        text.ClipRect = area;

        var items = e.Ctx.Render.BuildDrawList(cam).Transparent.ToArray();
        var byName = items.ToDictionary(i => i.Source!.Name);
        Assert.True(byName["clipped"].Clipped);
        Assert.Equal(area, byName["clipped"].Clip);
        Assert.True(byName["text"].Clipped);
        Assert.False(byName["plain"].Clipped);

        clipped.ClipRect = null;
        Assert.DoesNotContain(e.Ctx.Render.BuildDrawList(cam).Transparent.ToArray(), i => i.Source!.Name == "clipped" && i.Clipped);
    }

    [Theory]
    // clip x, y, w, h | camera pixels x, y, w, h | target x0, y0, w, h | expected box
    [InlineData(100, 50, 300, 120, 0, 0, 960, 640, 0, 0, 960, 640, 100, 50, 300, 120)]   // same size: as it is
    [InlineData(100, 50, 300, 120, 0, 0, 960, 640, 0, 0, 1920, 1280, 200, 100, 600, 240)] // a framebuffer twice the screen
    [InlineData(100.4f, 50.6f, 10, 10, 0, 0, 960, 640, 0, 0, 960, 640, 100, 50, 11, 11)]  // rounded outward
    [InlineData(-50, -20, 200, 100, 0, 0, 960, 640, 0, 0, 960, 640, 0, 0, 150, 80)]       // cut at the camera's edges
    [InlineData(2000, 50, 100, 100, 0, 0, 960, 640, 0, 0, 960, 640, 960, 50, 0, 100)]     // outside: an empty box
    [InlineData(480, 0, 240, 320, 480, 0, 480, 640, 100, 20, 480, 640, 100, 20, 240, 320)] // a camera on the right half, drawn into a target
    public void AClipRectangleBecomesTheScissorBoxOfTheCamerasRectangle(
        float cx, float cy, float cw, float ch, float px, float py, float pw, float ph,
        int x0, int y0, int w, int h, int ex, int ey, int ew, int eh)
    {
        var box = RaylibRenderer.ScissorOf(new Rect(cx, cy, cw, ch), new Rect(px, py, pw, ph), x0, y0, w, h);
        Assert.Equal((ex, ey, ew, eh), box);
    }
}
