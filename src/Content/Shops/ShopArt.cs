/*
 * Paints the shop pictures pixel by pixel and keeps them for reuse. The properties that return
 * pictures first call Ensure, which builds the whole set when this thread has none or when
 * EngineContext.Current has changed, and otherwise returns at once. Most pictures are small
 * functions that map a pixel to a colour or null, composed from Disc, Box, Ellipse and Star and
 * passed to ProgressionArt.Paint.
 */
namespace Torvan.Content;

/// <summary>
/// Flat generated pictures of the booster page and the shops: the slot frame, the eight booster icons, the five
/// store packs and the spinning purchase icon. Coins, diamonds and fuel come from the progression's pictures.
/// Built once per launch and shared.
/// </summary>
public static class ShopArt
{
    /// <summary>
    /// The context the pictures were made for. Being thread-static, this and the fields below start
    /// as null on each thread, so Ensure fills them rather than an initialiser.
    /// </summary>
    [ThreadStatic] private static EngineContext? builtFor;
    [ThreadStatic] private static Sprite? frame, purchaseIcon;
    /// <summary>
    /// The properties hand out these very arrays, so callers should only read them.
    /// </summary>
    [ThreadStatic] private static Sprite[]? boosterIcons, packs;

    /// <summary>A 48-pixel light frame with a 12-pixel rim, for nine-slices tinted per state.</summary>
    public static Sprite Frame { get { Ensure(); return frame!; } }
    /// <summary>
    /// The stretchable middle of the 48-pixel frame: 12 pixels are kept on each side, leaving 48 -
    /// 2 * 12 = 24.
    /// </summary>
    public static Rect FrameCore => new(12, 12, 24, 24);
    /// <summary>By icon number 1 … 8: MultiplePack, SurprisePack, DoubleCoins, MoreCheckpointTime, SpecialCar, Turbo, DoubleExp, Shield.</summary>
    public static Sprite[] BoosterIcons { get { Ensure(); return boosterIcons!; } }
    /// <summary>The store packs 4 … 8: four coin piles, largest first, and the diamond chest.</summary>
    public static Sprite[] Packs { get { Ensure(); return packs!; } }
    public static Sprite PurchaseIcon { get { Ensure(); return purchaseIcon!; } }

    private static readonly Color Gold = new(0.98f, 0.8f, 0.2f, 1f), GoldDark = new(0.78f, 0.55f, 0.08f, 1f);
    private static readonly Color Blue = new(0.35f, 0.75f, 1f, 1f), Red = new(0.92f, 0.25f, 0.2f, 1f);
    private static readonly Color Green = new(0.35f, 0.85f, 0.4f, 1f), White = new(0.95f, 0.95f, 0.98f, 1f);
    private static readonly Color Purple = new(0.7f, 0.4f, 0.95f, 1f), Dark = new(0.12f, 0.12f, 0.16f, 1f);

    private static void Ensure()
    {
        // The frame stands for the whole set, since everything is built in the same call.
        if (frame != null && ReferenceEquals(builtFor, EngineContext.Current)) return;
        builtFor = EngineContext.Current;
        var ft = new Texture2D(48, 48) { Name = "shop_slot_frame" };
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                // Distance to the nearest side, 0 to 23. Pixel (4, 30) gives 4 and is white; below
                // 3 is the dark outline, from 6 on the grey filling.
                int edge = Math.Min(Math.Min(x, y), Math.Min(47 - x, 47 - y));
                ft.SetPixel(x, y, edge < 3 ? new Color(0.2f, 0.22f, 0.3f, 1f) : edge < 6 ? White : new Color(0.85f, 0.87f, 0.92f, 1f));
            }
        ft.Apply();
        frame = Sprite.Create(ft, new Rect(0, 0, 48, 48), new Vec2(0.5f, 0.5f), 100f);

        // The first matching shape wins, so what lies in front is tested first. The order must
        // follow the icon numbers, index = number - 1. The shield widens from a point at y = 8 to
        // a half-width of 24 at y = 40: at y = 24 it is 24 * 16 / 32 = 12.
        boosterIcons = new[]
        {
            Paint("booster_multiple", (x, y) => Box(x, y, 8, 6, 56, 22) ? Red : Box(x, y, 12, 24, 52, 40) ? Blue : Box(x, y, 16, 42, 48, 58) ? Green : null),
            Paint("booster_surprise", (x, y) => Box(x, y, 29, 8, 35, 50) || Box(x, y, 8, 30, 56, 36) ? Gold : Box(x, y, 8, 8, 56, 44) ? Purple : Box(x, y, 4, 44, 60, 54) ? Purple : null),
            Paint("booster_double_coins", (x, y) => Disc(x, y, 24, 28, 18) ? (Disc(x, y, 24, 28, 12) ? Gold : GoldDark) : Disc(x, y, 40, 36, 18) ? (Disc(x, y, 40, 36, 12) ? Gold : GoldDark) : null),
            Paint("booster_more_time", (x, y) => Box(x, y, 30, 32, 34, 50) || Box(x, y, 32, 30, 46, 34) ? Dark : Disc(x, y, 32, 32, 26) ? (Disc(x, y, 32, 32, 21) ? White : Blue) : null),
            Paint("booster_special_car", (x, y) => Disc(x, y, 16, 16, 10) || Disc(x, y, 48, 16, 10) ? Dark : Box(x, y, 6, 24, 58, 42) ? Red : null),
            Paint("booster_turbo", (x, y) => Math.Abs(x - 32) < (y - 6) / 2 && y < 58 ? (Math.Abs(x - 32) < (y - 20) / 3 ? Gold : Red) : null),
            Paint("booster_double_exp", (x, y) => Star(x, y) ? Green : null),
            Paint("booster_shield", (x, y) => y > 8 && Math.Abs(x - 32) < (y > 40 ? 24 : 24 * (y - 8) / 32f) ? (Math.Abs(x - 32) < 4 ? White : Blue) : null),
        };
        packs = new Sprite[5];
        for (int i = 0; i < 4; i++)
        {
            // Gives 6, 5, 4 and 3 coins for the packs 4 to 7. Coin k = 4 is centred at (32, 40):
            // column 1, then 12 + 12 + 16.
            int coinsHigh = 4 - i;
            packs[i] = Paint("pack_coins_" + (i + 4), (x, y) =>
            {
                for (int k = 0; k < coinsHigh + 2; k++)
                    if (Ellipse(x, y, 16 + (k % 3) * 16, 12 + (k / 3) * 12 + k * 4, 12, 6)) return k % 2 == 0 ? Gold : GoldDark;
                return null;
            });
        }
        packs[4] = Paint("pack_diamonds", (x, y) => Math.Abs(x - 32) + Math.Abs(y - 36) <= 20 ? Blue : Box(x, y, 6, 6, 58, 24) ? GoldDark : null);
        purchaseIcon = Paint("purchase_spinner", (x, y) =>
        {
            float d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32));
            // A ring between radius 18 and 27. Angles from -π to -1.2 are left out, a gap of about
            // 111 degrees that makes the spinning visible.
            return d is > 18 and < 27 && MathF.Atan2(y - 32, x - 32) > -1.2f ? White : null;
        });
    }

    private static bool Disc(int x, int y, int cx, int cy, int r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    /// <summary>
    /// The upper bounds are exclusive, so the width is exactly x1 - x0.
    /// </summary>
    private static bool Box(int x, int y, int x0, int y0, int x1, int y1) => x >= x0 && x < x1 && y >= y0 && y < y1;
    private static bool Ellipse(int x, int y, int cx, int cy, int rx, int ry) =>
        (x - cx) * (x - cx) / (float)(rx * rx) + (y - cy) * (y - cy) / (float)(ry * ry) <= 1f;

    /// <summary>A five-pointed star around the centre.</summary>
    private static bool Star(int x, int y)
    {
        float dx = x - 32, dy = y - 32;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx) + MathF.PI / 2f;
        // k is 1 at multiples of 72 degrees and 0 halfway between, so the outline swings between
        // radius 28 and 12. At a = 36 degrees the fraction is 0.5 and k is 0. Adding 1 before the
        // second remainder brings negative angles into 0 to 1.
        float k = MathF.Abs(((a / (2f * MathF.PI / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
        return r < 12f + 16f * k;
    }

    /// <summary>
    /// Shortens the calls above; the texture itself is made by ProgressionArt.
    /// </summary>
    private static Sprite Paint(string name, Func<int, int, Color?> pixel) => ProgressionArt.Paint(name, pixel);
}
