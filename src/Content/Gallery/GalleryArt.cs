/*
 * Paints the gallery's sprites pixel by pixel, so that the widgets need no image files. Make is
 * the entry point: it calls Face for buttons, Frame for nine-slice pictures and CardArt for the
 * cards, and builds the blocker itself. Each helper fills a texture, applies it and wraps it in a
 * sprite. The core rectangles are written by hand and must agree with the sizes and borders passed
 * to Frame.
 */
namespace Torvan.Content;

/// <summary>The gallery's pictures, drawn into textures at load: button faces, a panel with its core, card art.</summary>
public sealed class GalleryArt
{
    public const float PixelsPerUnit = 320f;

    public Sprite ButtonNormal = null!, ButtonHover = null!, ButtonPressed = null!, ButtonDisabled = null!;
    public Sprite SmallNormal = null!, SmallHover = null!, SmallPressed = null!;
    public Sprite Panel = null!;
    /// <summary>The panel's stretchable centre, in pixels of <see cref="Panel"/>.</summary>
    public Rect PanelCore;
    public Sprite Handle = null!;
    public Rect HandleCore;
    public Sprite Blocker = null!;
    public Sprite[] Cards = Array.Empty<Sprite>();

    public static GalleryArt Make()
    {
        var a = new GalleryArt
        {
            ButtonNormal = Face(200, 56, new Color(0.20f, 0.42f, 0.78f), "btn_normal"),
            ButtonHover = Face(200, 56, new Color(0.33f, 0.58f, 0.95f), "btn_hover"),
            ButtonPressed = Face(200, 56, new Color(0.12f, 0.26f, 0.52f), "btn_pressed"),
            ButtonDisabled = Face(200, 56, new Color(0.40f, 0.40f, 0.42f), "btn_disabled"),
            SmallNormal = Face(120, 36, new Color(0.85f, 0.45f, 0.15f), "small_normal"),
            SmallHover = Face(120, 36, new Color(0.98f, 0.62f, 0.28f), "small_hover"),
            SmallPressed = Face(120, 36, new Color(0.60f, 0.30f, 0.08f), "small_pressed"),
        };
        a.Panel = Frame(48, 48, 12, new Color(0.93f, 0.93f, 0.96f), new Color(0.16f, 0.18f, 0.24f), "panel");
        // The core is what remains inside the 12 pixel border: 48 - 2 * 12 = 24 each way. Changing
        // the border or size above means changing this too, or the slices would cut through the
        // edge.
        a.PanelCore = new Rect(12, 12, 24, 24);
        a.Handle = Frame(24, 16, 6, new Color(0.95f, 0.85f, 0.30f), new Color(0.55f, 0.45f, 0.10f), "handle");
        // A border of 6 leaves 24 - 12 = 12 by 16 - 12 = 4 pixels.
        a.HandleCore = new Rect(6, 6, 12, 4);
        var dim = new Texture2D(4, 4) { Name = "blocker" };
        dim.SetPixels(0, 0, 4, 4, new Color(0f, 0f, 0f, 0.55f));
        dim.Apply();
        // At 4 / 20 = 0.2 pixels per unit, the 4 pixel texture spans 20 units, so a tiny picture
        // covers a large area.
        a.Blocker = Sprite.Create(dim, new Rect(0, 0, 4, 4), new Vec2(0.5f, 0.5f), 4f / 20f);
        a.Cards = new Sprite[6];
        for (int i = 0; i < a.Cards.Length; i++) a.Cards[i] = CardArt(i);
        return a;
    }

    /// <summary>A rounded face with a lighter top half and a dark rim.</summary>
    private static Sprite Face(int w, int h, Color c, string name)
    {
        var t = new Texture2D(w, h) { Name = name };
        const int r = 10;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // The offset is zero between the corners and grows to 10 at either edge: for a width
            // of 200, x = 190 gives 1 and x = 199 gives 10. Only in corners are both offsets
            // non-zero, so only there can the distance exceed r and the pixel be cleared.
            float dx = x < r ? r - x : x >= w - r ? x - (w - r - 1) : 0;
            float dy = y < r ? r - y : y >= h - r ? y - (h - r - 1) : 0;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > r) { t.SetPixel(x, y, Color.Clear); continue; }
            bool rim = d > r - 2 || x < 2 || y < 2 || x >= w - 2 || y >= h - 2;
            float shade = y > h / 2 ? 1.12f : 1f;
            // Brightening is capped at 1: a blue of 0.95 times 1.12 would otherwise come to 1.064.
            var px = rim ? new Color(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, 1f) : new Color(MathF.Min(1f, c.R * shade), MathF.Min(1f, c.G * shade), MathF.Min(1f, c.B * shade), 1f);
            t.SetPixel(x, y, px);
        }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, w, h), new Vec2(0.5f, 0.5f), PixelsPerUnit);
    }

    /// <summary>A panel with a border of <paramref name="border"/> pixels; bottom-left pivot for nine-slicing.</summary>
    private static Sprite Frame(int w, int h, int border, Color fill, Color edge, string name)
    {
        var t = new Texture2D(w, h) { Name = name };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int d = Math.Min(Math.Min(x, y), Math.Min(w - 1 - x, h - 1 - y));
            // With a border of 12, distances 0 to 3 are pure edge colour, 4 to 11 blend from 0 to
            // 0.875, and 12 onwards is fill, so the stretched core has one flat colour.
            t.SetPixel(x, y, d < border / 3 ? edge : d < border ? Color.Lerp(edge, fill, (d - border / 3f) / (border - border / 3f)) : fill);
        }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, w, h), Vec2.Zero, PixelsPerUnit);
    }

    private static Sprite CardArt(int i)
    {
        const int n = 64;
        var t = new Texture2D(n, n) { Name = "card" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        // The index varies hue, stripe slope and disc size, so each card can be told apart. The
        // formulas suit small indexes: from 8 on, the disc's radius of 10 + 3 * i passes the 32
        // pixels from centre to edge, and from 9 on, blue falls below zero.
        var hue = new Color(0.3f + 0.12f * (i % 3), 0.25f + 0.1f * (i % 4), 0.85f - 0.1f * i, 1f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            bool stripe = ((x + y * (i + 1)) / 8) % 2 == 0;
            float dx = x - n / 2f, dy = y - n / 2f;
            bool disc = dx * dx + dy * dy < (10 + 3 * i) * (10 + 3 * i);
            t.SetPixel(x, y, disc ? Color.White : stripe ? hue : new Color(hue.R * 0.6f, hue.G * 0.6f, hue.B * 0.6f, 1f));
        }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, n, n), new Vec2(0.5f, 0.5f), PixelsPerUnit);
    }
}
