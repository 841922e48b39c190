/*
 * Checks where ScreenPicture components land on the screen and in what order they draw. Picture
 * builds an object whose position gives a point as a fraction of the screen and whose inset adds
 * pixels to it. After a step, Drawn asks the renderer for its canvas draw list and flattens the
 * batches into one entry per quad, in draw order, which the tests compare.
 */
namespace Engine.Tests.Rendering;

public class ScreenPictureTests
{
    private static ScreenPicture Picture(string name, Vec3 position, Rect inset, Texture2D? texture)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = position;
        var p = o.AddComponent<ScreenPicture>();
        p.PixelInset = inset;
        p.Texture = texture;
        return p;
    }

    private static List<(Texture2D Texture, float X0, float Y0, float X1, float Y1)> Drawn(TestEngine e)
    {
        var list = e.Ctx.Render.BuildCanvasDrawList();
        var result = new List<(Texture2D, float, float, float, float)>();
        foreach (var b in list.Batches.ToArray())
            for (int q = 0; q < b.QuadCount; q++)
            {
                // A quad owns four consecutive vertices, and QuadStart counts quads, hence the
                // factor 4. Vertices 0 and 2 are opposite corners, enough to describe an upright
                // rectangle.
                var v = list.Vertices.Slice((b.QuadStart + q) * 4, 4);
                result.Add((b.Texture, v[0].Position.X, v[0].Position.Y, v[2].Position.X, v[2].Position.Y));
            }
        return result;
    }

    [Fact]
    public void APictureCoversItsScreenPointPlusItsInsetInBottomLeftPixels()
    {
        using var e = new TestEngine();
        var tex = new Texture2D(4, 4);
        Picture("P", new Vec3(0.25f, 0.5f, 0), new Rect(-100, -24, 200, 48), tex);
        e.Step();
        var d = Assert.Single(Drawn(e));
        Assert.Same(tex, d.Texture);
        // The far corner adds the inset's size: 140 + 200 = 340 and 296 + 48 = 344.
        Assert.Equal((140f, 296f, 340f, 344f), (d.X0, d.Y0, d.X1, d.Y1)); // 0.25 x 960 - 100, 0.5 x 640 - 24
    }

    [Fact]
    public void PicturesDrawAfterTheCanvasesLowerDepthFirstAndOnlyWithATextureWhileActive()
    {
        using var e = new TestEngine();
        var canvasObject = World.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var panel = canvasObject.CreateChild("Panel");
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<Image>();
        var near = new Texture2D(2, 2) { Name = "near" };
        var far = new Texture2D(2, 2) { Name = "far" };
        Picture("Near", new Vec3(0, 0, -0.0002f), new Rect(0, 0, 10, 10), near);
        Picture("Far", new Vec3(0, 0, 0.5f), new Rect(0, 0, 10, 10), far);
        // At depths -1 and -2 this picture and the hidden one would come before Near if they were
        // drawn, so both the count and the order would expose them.
        Picture("Empty", new Vec3(0, 0, -1f), new Rect(0, 0, 10, 10), null);
        var hidden = Picture("Hidden", new Vec3(0, 0, -2f), new Rect(0, 0, 10, 10), new Texture2D(2, 2));
        hidden.SceneObject.SetActive(false);
        e.Step();
        var drawn = Drawn(e);
        Assert.Equal(3, drawn.Count);
        Assert.Same(Texture2D.White, drawn[0].Texture); // the canvas image
        Assert.Same(near, drawn[1].Texture);
        Assert.Same(far, drawn[2].Texture);
    }
}
