namespace Engine;

/// <summary>
/// A picture placed on the screen by its object's position: x and y are fractions of the screen from the bottom
/// left, z the depth (lower z drawn first). It covers (x·W + inset.x, y·H + inset.y, inset.width, inset.height)
/// in screen pixels, after every camera and canvas and before the platform overlays. Without a texture nothing is drawn.
/// </summary>
public sealed class ScreenPicture : Behaviour
{
    public Texture2D? Texture;
    public Color Color = Color.White;
    /// <summary>The pixel rectangle around the object's screen point.</summary>
    public Rect PixelInset;

    /// <summary>The screen pixels covered now (bottom-left origin).</summary>
    public Rect ScreenRect
    {
        get
        {
            var p = Transform.Position;
            var r = owner.World.Context.Render;
            return new Rect(p.X * r.ScreenWidth + PixelInset.X, p.Y * r.ScreenHeight + PixelInset.Y, PixelInset.Width, PixelInset.Height);
        }
    }

    internal override void EngineActivated() => owner.World.Context.Render.Add(this);
    internal override void EngineDeactivated() => owner.World.Context.Render.Remove(this);

    internal void AddTo(CanvasDrawList list)
    {
        var tex = Texture;
        if (tex is null) return;
        Rect rect = ScreenRect;
        var v = list.AddQuads(1, Material.DefaultSprite, tex);
        float x0 = rect.XMin, x1 = rect.XMax, y0 = rect.YMin, y1 = rect.YMax;
        v[0] = new QuadVertex(new Vec3(x0, y0, 0), new Vec2(0, 0), Color);
        v[1] = new QuadVertex(new Vec3(x1, y0, 0), new Vec2(1, 0), Color);
        v[2] = new QuadVertex(new Vec3(x1, y1, 0), new Vec2(1, 1), Color);
        v[3] = new QuadVertex(new Vec3(x0, y1, 0), new Vec2(0, 1), Color);
    }
}
