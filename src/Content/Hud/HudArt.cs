/*
 * Paints the HUD's sprites pixel by pixel from formulas, so no image files are read here. Make
 * fills a new HudArt; Round, Bolt, Arrow and Icon each turn a shape into a colour function and
 * pass it to Paint, which has Texture run it over the pixels and wraps the result as a sprite.
 * BarLeft skips Paint because it needs its own pixel scale. Row 0 is the bottom of a picture, so y
 * and v grow upwards.
 */
namespace Torvan.Content;

/// <summary>The HUD's pictures, drawn into small textures at load: bars, clock, coin, bolts, arrows, icons, badges.</summary>
public sealed class HudArt
{
    /// <summary>
    /// HudBuilder has a constant of the same value, and its Block scales by pixel width alone: 200
    /// pixels from the 4-pixel sprite is a scale of 50. If the two differ, blocks and icons no
    /// longer come out at their design size.
    /// </summary>
    public const float PixelsPerUnit = 320f;
    /// <summary>The pause dim's shade at its top and bottom edges.</summary>
    public const float GradientTopAlpha = 0.35f, GradientBottomAlpha = 0.75f;

    /// <summary>
    /// These stay null on an instance made with new; Make is what fills them.
    /// </summary>
    public Sprite Block = null!, BarLeft = null!, Disc = null!, Ring = null!, Coin = null!, Clock = null!;
    public Sprite BoltLit = null!, BoltGhost = null!, ArrowLeft = null!, ArrowRight = null!;
    public Sprite Pause = null!, Resume = null!, Camera = null!, Replay = null!, Quit = null!, Help = null!;
    public Sprite Bigfoot = null!, Firetruck = null!, Tank = null!, Pointer = null!, Stamp = null!, Gradient = null!;

    /// <summary>
    /// Each call paints new textures, so keep the result and share it. Pointer is a triangle
    /// standing on its tip: row 2 lights columns 11 and 12, row 23 lights 1 to 22, and the pivot
    /// lies at the tip. Gradient has alpha 0.75 in row 0 and 0.35 in row 31.
    /// </summary>
    public static HudArt Make() => new()
    {
        Block = Paint(4, 4, new Vec2(0.5f, 0.5f), (_, _) => Color.White, "hud_block"),
        // One unit wide with its pivot on the left edge: a bar's width is its x scale.
        BarLeft = Sprite.Create(Texture(4, 4, (_, _) => Color.White, "hud_bar"), new Rect(0, 0, 4, 4), new Vec2(0f, 0.5f), 4f),
        Disc = Round(64, 0f, Color.White, Color.White, "hud_disc"),
        Ring = Round(64, 0.78f, new Color(0f, 0f, 0f, 0f), Color.White, "hud_ring"),
        Coin = Round(48, 0.6f, new Color(1f, 0.8f, 0.15f), new Color(0.75f, 0.5f, 0.05f), "hud_coin"),
        Clock = Round(48, 0.75f, Color.White, new Color(0.95f, 0.55f, 0.1f), "hud_clock"),
        BoltLit = Bolt(new Color(1f, 0.85f, 0.15f), "hud_bolt"),
        BoltGhost = Bolt(new Color(1f, 1f, 1f, 0.25f), "hud_bolt_ghost"),
        ArrowLeft = Arrow(true, "hud_arrow_left"),
        ArrowRight = Arrow(false, "hud_arrow_right"),
        Pause = Icon("hud_pause", (u, v) => (u is > 0.28f and < 0.43f || u is > 0.57f and < 0.72f) && v is > 0.25f and < 0.75f),
        Resume = Icon("hud_resume", (u, v) => u > 0.32f && u < 0.75f && MathF.Abs(v - 0.5f) < (0.75f - u) * 0.6f),
        Camera = Icon("hud_camera", (u, v) => u is > 0.22f and < 0.78f && v is > 0.32f and < 0.68f && !(MathF.Pow(u - 0.5f, 2) + MathF.Pow(v - 0.5f, 2) < 0.012f)),
        Replay = Icon("hud_replay", (u, v) => { float d = MathF.Sqrt(MathF.Pow(u - 0.5f, 2) + MathF.Pow(v - 0.5f, 2)); return d is > 0.18f and < 0.27f && !(u > 0.5f && v > 0.5f); }),
        Quit = Icon("hud_quit", (u, v) => MathF.Abs(u - v) < 0.07f && u is > 0.25f and < 0.75f || MathF.Abs(u + v - 1f) < 0.07f && u is > 0.25f and < 0.75f),
        Help = Icon("hud_help", (u, v) => MathF.Abs(u - 0.5f) < 0.06f && v is > 0.25f and < 0.62f || MathF.Abs(u - 0.5f) < 0.06f && v is > 0.7f and < 0.78f),
        Bigfoot = Icon("hud_bigfoot", (u, v) => u is > 0.2f and < 0.8f && v is > 0.45f and < 0.62f || Wheel(u, v, 0.32f) || Wheel(u, v, 0.68f)),
        Firetruck = Icon("hud_firetruck", (u, v) => u is > 0.15f and < 0.85f && v is > 0.38f and < 0.6f || u is > 0.2f and < 0.7f && MathF.Abs(v - 0.7f - (u - 0.2f) * 0.2f) < 0.04f),
        Tank = Icon("hud_tank", (u, v) => u is > 0.18f and < 0.82f && v is > 0.32f and < 0.5f || u is > 0.35f and < 0.62f && v is > 0.5f and < 0.64f || u is > 0.6f and < 0.9f && v is > 0.55f and < 0.6f),
        Pointer = Paint(24, 24, new Vec2(0.5f, 0f), (x, y) => MathF.Abs(x - 11.5f) < y * 0.5f ? Color.White : Color.Clear, "hud_pointer"),
        Stamp = Round(96, 0.82f, new Color(0.2f, 0.75f, 0.3f, 0.9f), new Color(0.1f, 0.45f, 0.15f), "hud_stamp"),
        Gradient = Paint(4, 32, new Vec2(0.5f, 0.5f), (_, y) => new Color(0f, 0f, 0f, GradientTopAlpha + (GradientBottomAlpha - GradientTopAlpha) * (1f - y / 31f)), "bg_black_gradient"),
    };

    /// <summary>A bar of <paramref name="w"/> by <paramref name="h"/> pixels pivoted on its left edge, so its x scale is its fill.</summary>
    public static Sprite Bar(int w, int h, Color c, string name) =>
        Paint(w, h, new Vec2(0f, 0.5f), (x, y) => y == 0 || y == h - 1 ? new Color(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, c.A) : c, name);

    /// <summary>
    /// Compares squared distances, so the radius is √0.012, about 0.11 or 7 pixels of an icon. The
    /// wheel's top reaches 0.47, just into the Bigfoot body that starts at 0.45.
    /// </summary>
    private static bool Wheel(float u, float v, float cx) => MathF.Pow(u - cx, 2) + MathF.Pow(v - 0.36f, 2) < 0.012f;

    private static Texture2D Texture(int w, int h, Func<int, int, Color> colour, string name)
    {
        var t = new Texture2D(w, h) { Name = name };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, colour(x, y));
        // Called once after the loop, when the whole picture has been set.
        t.Apply();
        return t;
    }

    /// <summary>
    /// The pivot is a share of the size, not pixels. A 64-pixel picture comes out 0.2 units wide.
    /// </summary>
    private static Sprite Paint(int w, int h, Vec2 pivot, Func<int, int, Color> colour, string name) =>
        Sprite.Create(Texture(w, h, colour, name), new Rect(0, 0, w, h), pivot, PixelsPerUnit);

    /// <summary>A disc with a rim: <paramref name="core"/> is the inner share of the radius in the fill colour.</summary>
    private static Sprite Round(int size, float core, Color fill, Color rim, string name)
    {
        float r = size / 2f;
        return Paint(size, size, new Vec2(0.5f, 0.5f), (x, y) =>
        {
            // Measures from the pixel's centre, hence the 0.5, as a share of the radius. At size
            // 64 the corner pixel gives about 1.39 and stays clear, while the middle of an edge
            // gives 0.98 and is painted.
            float d = MathF.Sqrt(MathF.Pow(x + 0.5f - r, 2) + MathF.Pow(y + 0.5f - r, 2)) / r;
            // With core 0 the fill is never chosen and the disc is all rim colour; a clear fill
            // leaves a hole, as in the ring, whose band is about 7 pixels wide.
            return d > 1f ? Color.Clear : d < core ? fill : rim;
        }, name);
    }

    private static Sprite Bolt(Color c, string name) => Paint(32, 48, new Vec2(0.5f, 0.5f), (x, y) =>
    {
        float u = x / 31f, v = y / 47f;
        // The left edge is the larger of two slanted limits, which cross near v 0.77 and give the
        // bolt its kink. At v 0.45 the part spans u 0.5 to about 0.7.
        bool upper = v > 0.45f && u > 0.35f + (v - 0.45f) * 0.5f - 0.3f && u < 0.75f - (1f - v) * 0.1f && u > 0.5f - (v - 0.45f) * 0.9f;
        // Narrows from 0.4 wide at v 0.55 to almost nothing at the bottom. Both parts cover v 0.45
        // to 0.55, so no gap shows between them.
        bool lower = v <= 0.55f && u > 0.25f + (0.55f - v) * 0.2f && u < 0.65f - (0.55f - v) * 0.5f;
        return upper || lower ? c : Color.Clear;
    }, name);

    private static Sprite Arrow(bool left, string name) => Paint(64, 64, new Vec2(0.5f, 0.5f), (x, y) =>
    {
        // Mirroring u lets one shape serve both directions: the formulas below draw an arrow
        // pointing to u 0.95, which is near x 3 for the left one.
        float u = left ? 1f - x / 63f : x / 63f, v = y / 63f;
        // Half the head's height falls from 0.45 at its base to zero at the tip; the shaft ends
        // where the head begins.
        bool head = u > 0.45f && MathF.Abs(v - 0.5f) < (0.95f - u) * 0.9f;
        bool shaft = u is > 0.1f and <= 0.45f && MathF.Abs(v - 0.5f) < 0.12f;
        return head || shaft ? Color.White : Color.Clear;
    }, name);

    /// <summary>A white symbol on a dark round button face.</summary>
    private static Sprite Icon(string name, Func<float, float, bool> symbol) => Paint(64, 64, new Vec2(0.5f, 0.5f), (x, y) =>
    {
        float u = x / 63f, v = y / 63f;
        float d = MathF.Sqrt(MathF.Pow(u - 0.5f, 2) + MathF.Pow(v - 0.5f, 2));
        // The order of these tests matters: cutting the circle first keeps a symbol from spilling
        // past the face, and testing the symbol before the rim lets it cover the orange edge,
        // which is about 3 pixels wide.
        if (d > 0.5f) return Color.Clear;
        if (symbol(u, v)) return Color.White;
        return d > 0.45f ? new Color(0.95f, 0.6f, 0.1f, 1f) : new Color(0.1f, 0.12f, 0.18f, 0.8f);
    }, name);
}
