using Engine.RaylibHost;

namespace Engine.Tests.Rendering;

/// <summary>
/// Clip rectangles: carried from a drawable, or from a canvas clip above the elements, onto their draws, and mapped
/// onto the framebuffer as a scissor box.
/// </summary>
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

    /// <summary>
    /// A canvas twice the reference size: a scroll window (a clip) of 400 x 200 reference pixels in the middle
    /// (y 220 to 420), its content moved up so the first row sticks out half above the window (y 370 to 470) and the
    /// second row shows inside it (y 220 to 320), and a title above the window.
    /// </summary>
    private sealed class ScrollCanvas : IDisposable
    {
        public readonly TestEngine E = new();
        public readonly SceneObject Window, Content, FirstRow, SecondRow, Title;
        public int FirstClicks, SecondClicks;

        public ScrollCanvas()
        {
            E.Host.ScreenWidth = 1920;
            E.Host.ScreenHeight = 1280;
            var canvas = World.CreateObject("ui").AddComponent<Canvas>();
            Window = Box("Window", canvas.Transform, Vec2.Zero, new Vec2(400, 200));
            Window.AddComponent<UiClip>();
            Content = Box("Content", Window.Transform, new Vec2(0, 100), new Vec2(400, 600));
            FirstRow = Box("FirstRow", Content.Transform, new Vec2(0, 0), new Vec2(300, 100));
            SecondRow = Box("SecondRow", Content.Transform, new Vec2(0, -150), new Vec2(300, 100));
            FirstRow.AddComponent<UiButton>().OnClick.AddListener(() => FirstClicks++);
            SecondRow.AddComponent<UiButton>().OnClick.AddListener(() => SecondClicks++);
            var label = SecondRow.CreateChild("Label");
            label.AddComponent<UiRect>().Stretch();
            label.AddComponent<UiText>().Text = "second";
            Title = Box("Title", canvas.Transform, new Vec2(0, 270), new Vec2(400, 60));
            E.Step();
        }

        private static SceneObject Box(string name, Transform parent, Vec2 at, Vec2 size)
        {
            var o = World.CreateObject(name, parent);
            var rect = o.AddComponent<UiRect>();
            rect.AnchoredPosition = at;
            rect.SizeDelta = size;
            o.AddComponent<Image>().Color = new Color(0.5f, 0.5f, 0.5f, 1f);
            return o;
        }

        /// <summary>The window in screen pixels: 800 x 400 around the middle of 1920 x 1280.</summary>
        public static readonly Rect WindowOnScreen = new(560, 440, 800, 400);

        public void ScrollTo(float y)
        {
            Content.GetComponent<UiRect>()!.AnchoredPosition = new Vec2(0, y);
            E.Step();
        }

        /// <summary>A click at a point of the canvas's reference pixels.</summary>
        public void Click(float x, float y)
        {
            E.WaitOutHoldOff();
            E.Host.PointerPosition = new Vec2(x * 2, y * 2);
            E.Host.PointerHeld = true;
            E.Step();
            E.Host.PointerHeld = false;
            E.Step();
        }

        public void Dispose() => E.Dispose();
    }

    [Fact]
    public void ACanvasClipCutsTheBatchesUnderItAndNoneBesideIt()
    {
        using var f = new ScrollCanvas();
        var batches = f.E.Ctx.Render.BuildCanvasDrawList().Batches.ToArray();
        // Window, content and rows, then the second row's label, are cut at the window; the title after them is not.
        Assert.Equal(new[] { true, true, false }, batches.Select(b => b.Clipped).ToArray());
        Assert.Equal(ScrollCanvas.WindowOnScreen, batches[0].Clip);
        Assert.Equal(ScrollCanvas.WindowOnScreen, batches[1].Clip);
        Assert.Equal(4, batches[0].QuadCount);
        Assert.Equal(1, batches[2].QuadCount);

        // A clip inside the clip cuts at both: the second row, scrolled half out below, ends at the window's bottom.
        f.SecondRow.AddComponent<UiClip>();
        f.ScrollTo(50);
        var nested = f.E.Ctx.Render.BuildCanvasDrawList().Batches.ToArray();
        var rowClip = new Rect(660, 440, 600, 100);
        Assert.Equal(new[] { ScrollCanvas.WindowOnScreen, rowClip, rowClip }, nested.Where(b => b.Clipped).Select(b => b.Clip).ToArray());

        f.Window.GetComponent<UiClip>()!.Enabled = false;
        f.SecondRow.GetComponent<UiClip>()!.Enabled = false;
        Assert.DoesNotContain(f.E.Ctx.Render.BuildCanvasDrawList().Batches.ToArray(), b => b.Clipped);
    }

    [Fact]
    public void OnlyWhatShowsInsideTheWindowCatchesThePointer()
    {
        using var f = new ScrollCanvas();
        // The first row's upper half sticks out above the window: pressed there, nothing is hit.
        f.Click(480, 450);
        Assert.Equal(0, f.FirstClicks);
        f.Click(480, 400);
        Assert.Equal(1, f.FirstClicks);

        // Scrolled just below the window, the second row cannot be pressed where it would be drawn.
        f.ScrollTo(0);
        f.Click(480, 170);
        Assert.Equal(0, f.SecondClicks);
        f.ScrollTo(100);
        f.Click(480, 270);
        Assert.Equal(1, f.SecondClicks);

        // Pressed where it shows and released on its part outside the window, the first row does not click.
        f.E.Host.PointerPosition = new Vec2(960, 800);
        f.E.Host.PointerHeld = true;
        f.E.Step();
        f.E.Host.PointerPosition = new Vec2(960, 900);
        f.E.Step();
        f.E.Host.PointerHeld = false;
        f.E.Step();
        Assert.Equal(1, f.FirstClicks);
    }

    [Theory]
    // clip x, y, w, h | screen w, h | framebuffer w, h | expected box
    [InlineData(560, 440, 800, 400, 1920, 1280, 1920, 1280, 560, 440, 800, 400)] // the window host: screen and framebuffer agree
    [InlineData(100, 50, 300, 120, 960, 640, 1920, 1280, 200, 100, 600, 240)]    // a framebuffer twice the screen
    [InlineData(-40, 600, 200, 100, 960, 640, 960, 640, 0, 600, 160, 40)]        // cut at the screen's edges
    public void ACanvasClipBecomesTheScissorBoxOfTheWholeFramebuffer(
        float cx, float cy, float cw, float ch, int sw, int sh, int fw, int fh, int ex, int ey, int ew, int eh)
    {
        var box = RaylibRenderer.ScissorOf(new Rect(cx, cy, cw, ch), RaylibRenderer.CanvasPixels(sw, sh), 0, 0, fw, fh);
        Assert.Equal((ex, ey, ew, eh), box);
    }
}
