/*
 * Paints the progression's icons in code, with no image files. Each public property calls Ensure,
 * which paints the whole set on first use and again when the thread's current engine context has
 * changed. A picture is a rule that maps a pixel to a colour or null; Paint runs it over the grid,
 * and Disc, Wheel, Box and Ellipse are the shape tests the rules combine. In a rule the first
 * matching test wins, so the order of tests decides what lies in front.
 */
namespace Torvan.Content;

/// <summary>
/// Flat generated pictures of the progression: location badges, a car silhouette per location, the five special
/// vehicles and the rank-up reward kinds. Built once per launch and shared.
/// </summary>
public static class ProgressionArt
{
    /// <summary>
    /// The rules use fixed coordinates around the centre (32, 32), so a change here means redrawing
    /// them all.
    /// </summary>
    private const int Size = 64;
    private static readonly Color Dark = new(0.12f, 0.12f, 0.16f, 1f);
    /// <summary>
    /// Indexed by location in Ensure, which expects four entries. The badge and the car of a
    /// location share a colour.
    /// </summary>
    private static readonly Color[] TierColours =
    {
        new(0.25f, 0.5f, 0.95f, 1f), new(0.9f, 0.3f, 0.35f, 1f), new(0.95f, 0.75f, 0.2f, 1f), new(0.3f, 0.8f, 0.45f, 1f),
    };

    /// <summary>
    /// Thread-static, so each thread keeps its own set and the context it was made for. An
    /// initializer would run for one thread only, which is why Ensure fills the fields.
    /// </summary>
    [ThreadStatic] private static EngineContext? builtFor;
    [ThreadStatic] private static Sprite[]? tiers, cars, vehicles;
    [ThreadStatic] private static Sprite? gems, coins, fuel, fuelFreeze, freeSpins;

    /// <summary>
    /// Answers the cached array itself, not a copy, so callers must not write to it.
    /// </summary>
    public static Sprite[] Tiers { get { Ensure(); return tiers!; } }
    public static Sprite[] Cars { get { Ensure(); return cars!; } }
    /// <summary>In special-vehicle order: Bigfoot, Tank, Firetruck, saucer, biplane.</summary>
    public static Sprite[] SpecialVehicles { get { Ensure(); return vehicles!; } }
    public static Sprite Gems { get { Ensure(); return gems!; } }
    public static Sprite Coins { get { Ensure(); return coins!; } }
    public static Sprite Fuel { get { Ensure(); return fuel!; } }
    public static Sprite FuelFreeze { get { Ensure(); return fuelFreeze!; } }
    public static Sprite FreeSpins { get { Ensure(); return freeSpins!; } }

    private static void Ensure()
    {
        // One pass fills every picture, so tiers alone stands for the whole set.
        if (tiers != null && ReferenceEquals(builtFor, EngineContext.Current)) return;
        builtFor = EngineContext.Current;
        tiers = new Sprite[4];
        cars = new Sprite[4];
        for (int t = 0; t < 4; t++)
        {
            var c = TierColours[t];
            // Radius 24 is the coloured face and 24 to 30 the dark ring. Pixel (60, 32) is 28 from
            // the centre, so it is dark.
            tiers[t] = Paint("tier_badge_" + t, (x, y) => Disc(x, y, 30) ? (Disc(x, y, 24) ? c : Dark) : null);
            cars[t] = Paint("rank_car_" + t, (x, y) => Wheel(x, y, 16, 18) || Wheel(x, y, 48, 18) ? Dark
                : Box(x, y, 6, 20, 58, 34) || Box(x, y, 18, 34, 46, 46) ? c : null);
        }
        var metal = new Color(0.55f, 0.58f, 0.6f, 1f);
        var olive = new Color(0.4f, 0.5f, 0.25f, 1f);
        var red = new Color(0.85f, 0.15f, 0.1f, 1f);
        var teal = new Color(0.3f, 0.85f, 0.8f, 1f);
        var yellow = new Color(0.95f, 0.8f, 0.2f, 1f);
        // The order must match the one promised by SpecialVehicles, since callers pick by index.
        vehicles = new[]
        {
            Paint("sv_bigfoot", (x, y) => Wheel(x, y, 16, 16, 13) || Wheel(x, y, 48, 16, 13) ? Dark : Box(x, y, 8, 28, 56, 44) ? red : null),
            Paint("sv_tank", (x, y) => Box(x, y, 4, 8, 60, 24) ? Dark : Box(x, y, 8, 24, 56, 36) || Box(x, y, 20, 36, 40, 46) || Box(x, y, 40, 40, 62, 43) ? olive : null),
            Paint("sv_firetruck", (x, y) => Wheel(x, y, 14, 14) || Wheel(x, y, 50, 14) ? Dark : Box(x, y, 2, 18, 62, 38) || Box(x, y, 44, 38, 62, 48) ? red : Box(x, y, 6, 40, 40, 43) ? metal : null),
            Paint("sv_saucer", (x, y) => Ellipse(x, y, 32, 30, 30, 9) ? metal : Ellipse(x, y, 32, 38, 13, 11) ? teal : null),
            Paint("sv_biplane", (x, y) => Box(x, y, 4, 22, 60, 26) || Box(x, y, 4, 40, 60, 44) ? yellow : Box(x, y, 26, 18, 38, 48) ? red : Box(x, y, 12, 26, 14, 40) || Box(x, y, 50, 26, 52, 40) ? Dark : null),
        };
        gems = Paint("reward_gems", (x, y) => Math.Abs(x - 32) + Math.Abs(y - 32) <= 26 ? new Color(0.35f, 0.75f, 1f, 1f) : null);
        coins = Paint("reward_coins", (x, y) => Disc(x, y, 28) ? (Disc(x, y, 20) ? yellow : new Color(0.8f, 0.6f, 0.1f, 1f)) : null);
        fuel = Paint("reward_fuel", (x, y) => Box(x, y, 14, 6, 50, 50) || Box(x, y, 36, 50, 46, 58) ? new Color(0.3f, 0.75f, 0.3f, 1f) : null);
        // Four bands through the centre, upright, level and both diagonals, make an eight-armed
        // flake, which the disc trims to radius 28.
        fuelFreeze = Paint("reward_fuel_freeze", (x, y) => Math.Abs(x - 32) <= 3 || Math.Abs(y - 32) <= 3 || Math.Abs(x - y) <= 3 || Math.Abs(x + y - 64) <= 3
            ? (Disc(x, y, 28) ? new Color(0.6f, 0.85f, 1f, 1f) : null) : null);
        // The angle over 45 degrees gives -4 to 4; adding 8 keeps it positive, so the cast rounds
        // down everywhere. Without it, -0.5 and 0.5 would both become 0 and merge two sectors.
        // Pixel (50, 40) gives 8.53, so 8, red; (40, 50) gives 9.47, so 9, yellow.
        freeSpins = Paint("reward_free_spins", (x, y) => Disc(x, y, 29) ? (((int)(MathF.Atan2(y - 32, x - 32) / (MathF.PI / 4f) + 8) % 2 == 0) ? red : yellow) : null);
    }

    private static bool Disc(int x, int y, int r) => (x - 32) * (x - 32) + (y - 32) * (y - 32) <= r * r;
    private static bool Wheel(int x, int y, int cx, int cy, int r = 8) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    /// <summary>
    /// The upper bounds are excluded, so boxes that meet at y = 36, like the tank's hull and
    /// turret, touch without overlapping.
    /// </summary>
    private static bool Box(int x, int y, int x0, int y0, int x1, int y1) => x >= x0 && x < x1 && y >= y0 && y < y1;
    /// <summary>
    /// The casts matter: integer division would give 0 for every offset shorter than the radius and
    /// fill out the corners.
    /// </summary>
    private static bool Ellipse(int x, int y, int cx, int cy, int rx, int ry) =>
        (x - cx) * (x - cx) / (float)(rx * rx) + (y - cy) * (y - cy) / (float)(ry * ry) <= 1f;

    /// <summary>A 64-pixel picture from a pixel rule (clear where it gives none).</summary>
    internal static Sprite Paint(string name, Func<int, int, Color?> pixel)
    {
        var t = new Texture2D(Size, Size) { Name = name };
        // The rule runs here, once per pixel and before Paint returns, so it may capture locals of
        // the caller.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++) t.SetPixel(x, y, pixel(x, y) ?? Color.Clear);
        t.Apply();
        // At 100 pixels per unit the picture is 0.64 units wide, pivoted at its centre.
        return Sprite.Create(t, new Rect(0, 0, Size, Size), new Vec2(0.5f, 0.5f), 100f);
    }
}
