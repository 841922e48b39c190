/*
 * Paints the sprites of the reward screens in code, pixel by pixel. Make is the entry point and
 * fills every sprite field; before it runs they are null or empty arrays. Each helper writes a new
 * texture, applies it and wraps it in a sprite whose pixels per unit equal its width. Callers pick
 * icons by array position, so the order of the arrays must not change on its own. A call to Make
 * draws a whole new set, which is why RewardsContent shares one instance between its builders.
 */
namespace Torvan.Content;

/// <summary>
/// The reward screens' pictures, drawn into textures at load: a plain block, round prize icons in each kind's
/// colour (a darker ring marks the large amounts), and the calendar's tile faces. Each icon is one unit wide.
/// </summary>
public sealed class RewardsArt
{
    public static readonly Color Coin = new(1f, 0.78f, 0.15f), Diamond = new(0.35f, 0.85f, 1f), Fuel = new(0.9f, 0.25f, 0.2f);
    public static readonly Color Spin = new(0.7f, 0.4f, 0.95f), Mystery = new(0.95f, 0.35f, 0.75f);
    public static readonly Color[] BoosterColours =
    {
        new(1f, 0.55f, 0.1f), new(0.3f, 0.6f, 1f), new(0.55f, 0.9f, 0.3f),
        new(1f, 0.9f, 0.2f), new(0.4f, 1f, 0.8f), new(0.9f, 0.9f, 0.9f),
    };
    /// <summary>
    /// Indexed by tier, in the same order as DailyBonusContent.TierFirstCar. CarIcons gets one
    /// picture per entry, and DailyBonusContent.CarIcons reads four of them, so a shorter list
    /// would fail there.
    /// </summary>
    public static readonly Color[] TierColours = { new(0.2f, 0.5f, 0.95f), new(0.95f, 0.3f, 0.3f), new(0.95f, 0.85f, 0.2f), new(0.3f, 0.85f, 0.4f) };

    public Sprite Block = null!;
    /// <summary>The calendar's ten pictures: coins small 0, fuel small 1, spins small 2, coins medium 3, diamonds small 4, unused 5, fuel large 6, spins large 7, coins large 8, diamonds large 9.</summary>
    public Sprite[] DailyBonusIcons = Array.Empty<Sprite>();
    public Sprite MysteryIcon = null!;
    public Sprite[] BoosterIcons = Array.Empty<Sprite>();
    public Sprite[] CarIcons = Array.Empty<Sprite>();
    public Sprite TilePassed = null!, TileNormal = null!, TileToday = null!;
    public Sprite WheelDisc = null!, Dot = null!, Pointer = null!;
    /// <summary>Wheel prize icons by <see cref="UIWheelItem.WheelItem"/>.</summary>
    public Sprite[] WheelIcons = Array.Empty<Sprite>();

    public static RewardsArt Make()
    {
        var a = new RewardsArt();
        var block = new Texture2D(4, 4) { Name = "rewards_block" };
        block.SetPixels(0, 0, 4, 4, Color.White);
        block.Apply();
        a.Block = Sprite.Create(block, new Rect(0, 0, 4, 4), new Vec2(0.5f, 0.5f), 4f);
        // Position is meaning here: DailyBonusContent takes 0 and 4 for the coin and diamond on
        // its buy button and 9 for the lost-streak picture. The grey entry at 5 keeps the later
        // ones in their places.
        a.DailyBonusIcons = new[]
        {
            Disc(Coin, 1, "coins_small"), Disc(Fuel, 1, "fuel_small"), Disc(Spin, 1, "spins_small"), Disc(Coin, 2, "coins_medium"),
            Disc(Diamond, 1, "diamonds_small"), Disc(new Color(0.5f, 0.5f, 0.5f), 1, "unused"), Disc(Fuel, 3, "fuel_large"), Disc(Spin, 3, "spins_large"),
            Disc(Coin, 3, "coins_large"), Disc(Diamond, 3, "diamonds_large"),
        };
        a.MysteryIcon = Disc(Mystery, 2, "mystery");
        a.BoosterIcons = new Sprite[BoosterColours.Length];
        for (int i = 0; i < BoosterColours.Length; i++) a.BoosterIcons[i] = Disc(BoosterColours[i], 2, "booster_" + i);
        a.CarIcons = new Sprite[TierColours.Length];
        for (int i = 0; i < TierColours.Length; i++) a.CarIcons[i] = Disc(TierColours[i], 4, "car_" + i);
        a.TilePassed = Tile(new Color(0.3f, 0.3f, 0.34f), "tile_passed");
        a.TileNormal = Tile(new Color(0.16f, 0.3f, 0.6f), "tile_normal");
        a.TileToday = Tile(new Color(1f, 0.72f, 0.15f), "tile_today");
        a.WheelDisc = Disc8("wheel_disc");
        a.Dot = Disc(new Color(1f, 0.95f, 0.6f), 0, "wheel_dot");
        a.Pointer = PointerArt("wheel_pointer");
        // Borrows four sprites from DailyBonusIcons, so this step has to follow the one that fills
        // that array; on the empty default the index would throw.
        a.WheelIcons = new[]
        {
            Disc(TierColours[0], 4, "wheel_car"), a.DailyBonusIcons[3], a.DailyBonusIcons[9], a.DailyBonusIcons[6],
            a.DailyBonusIcons[7], Disc(new Color(0.6f, 0.9f, 1f), 2, "wheel_freeze"),
        };
        return a;
    }

    /// <summary>A disc with <paramref name="rings"/> darker rings: more rings, a larger amount.</summary>
    private static Sprite Disc(Color c, int rings, string name)
    {
        const int size = 64;
        var t = new Texture2D(size, size) { Name = name };
        // Pixels run from 0 to 63, so the true middle is 31.5. The radius of 31 keeps the edge
        // just inside the texture.
        float centre = (size - 1) / 2f, radius = size / 2f - 1f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
            if (d > radius) { t.SetPixel(x, y, Color.Clear); continue; }
            // Bands are 5 pixels deep and count inward from the edge; odd ones below rings * 2 are
            // darkened. With one ring, a pixel at distance 24 has (31 - 24) / 5 = 1.4, band 1, and
            // turns dark; with three, bands 1, 3 and 5 do. The innermost band is 6, so a count of
            // 4 looks the same as 3.
            int band = (int)((radius - d) / 5f);
            bool ring = band < rings * 2 && band % 2 == 1;
            float shade = ring ? 0.6f : y > size / 2 ? 1f : 0.85f;
            t.SetPixel(x, y, new Color(c.R * shade, c.G * shade, c.B * shade, 1f));
        }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, size, size), new Vec2(0.5f, 0.5f), size);
    }

    /// <summary>The wheel: eight slots of alternating colours (slot 0 from 45° to 90°, counter-clockwise from right) and a rim.</summary>
    private static Sprite Disc8(string name)
    {
        const int size = 256;
        var t = new Texture2D(size, size) { Name = name };
        float c = (size - 1) / 2f, radius = size / 2f - 1f;
        var a = new Color(0.85f, 0.2f, 0.25f);
        var b = new Color(0.15f, 0.35f, 0.75f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > radius) { t.SetPixel(x, y, Color.Clear); continue; }
            if (d > radius - 10f) { t.SetPixel(x, y, new Color(0.95f, 0.75f, 0.2f)); continue; }
            float angle = MathF.Atan2(dy, dx) * 180f / MathF.PI;
            if (angle < 0f) angle += 360f;
            // Slots are numbered clockwise from the top. Angle 60 gives 390 / 45 = 8.67, so 8 % 8
            // = slot 0; angle 30 gives 9.33, slot 1; angle 100 gives 7.78, slot 7. Adding 360
            // keeps the dividend positive for angles past 90.
            int slot = (int)MathF.Floor((90f - angle + 360f) / 45f) % 8;
            // Degrees past the last slot border. A value near 0 or near 45 is close to a border:
            // 89.5 leaves 44.5 and is painted white, 46 leaves 1 and is not.
            float edge = MathF.Abs(((angle % 45f) + 45f) % 45f);
            bool line = edge < 0.8f || edge > 44.2f;
            t.SetPixel(x, y, line ? Color.White : slot % 2 == 0 ? a : b);
        }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, size, size), new Vec2(0.5f, 0.5f), size);
    }

    /// <summary>A downward pointer, one unit wide.</summary>
    private static Sprite PointerArt(string name)
    {
        const int w = 32, h = 48;
        var t = new Texture2D(w, h) { Name = name };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Half the width of this row, growing from the tip at y 0: at y 24 it is 8, which
            // covers the 16 pixels from x 8 to 23. Rows 0 and 1 stay clear, as the nearest pixel
            // is 0.5 from the middle.
            float half = (w / 2f) * y / h;
            bool inside = MathF.Abs(x - (w - 1) / 2f) <= half;
            t.SetPixel(x, y, inside ? new Color(0.9f, 0.1f, 0.1f) : Color.Clear);
        }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, w, h), new Vec2(0.5f, 0.5f), w);
    }

    /// <summary>A tile face with a light rim, one unit wide and 1.3 high.</summary>
    private static Sprite Tile(Color c, string name)
    {
        const int w = 50, h = 65;
        var t = new Texture2D(w, h) { Name = name };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            bool rim = x < 3 || y < 3 || x >= w - 3 || y >= h - 3;
            t.SetPixel(x, y, rim ? new Color(1f, 1f, 1f, 0.9f) : c);
        }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, w, h), new Vec2(0.5f, 0.5f), w);
    }
}
