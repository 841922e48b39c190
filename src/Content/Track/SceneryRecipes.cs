/*
 * Holds, as plain data, what stands beside the road in each scenery, and looks a scenery's recipe
 * up by its ambient name. A recipe carries one ground colour, a palette of four colours, two
 * gateway colours and its prop rows, and a row picks its tint by palette index, 0 to 3. The table
 * is built once, when the class is initialised, and For hands out its entries themselves, so
 * callers share the same palette and row arrays and must treat them as read-only. Rows stand in
 * group order, and each recipe has at least one row for every group, so each difficulty step adds
 * something.
 */
using static Torvan.NeverendingTrackModified;

namespace Torvan.Content;

/// <summary>Which difficulty layers show a group of props: always, or from Easy, Medium or Hard on.</summary>
public enum PropGroup { Always, Few, More, Many }

/// <summary>
/// One row of props along a block: which prop, on which side (-1 left, +1 right, 0 both), how far out, how far
/// apart along the road (spanning props ignore it), their size range and palette colour, and their base height.
/// </summary>
public readonly record struct PropRow(Prop Prop, PropGroup Group, int Side, float XMin, float XMax, float Spacing,
    Vec3 SizeMin, Vec3 SizeMax, int Colour, float Y = -0.5f);

/// <summary>A scenery's look: ground colour, palette, gateway colours and its prop rows.</summary>
public sealed record SceneryRecipe(AmbientName Ambient, Color Ground, Color[] Palette, Color Gate, Color GateAccent, PropRow[] Rows);

/// <summary>The recipe table of the sixteen sceneries: data, read by one block generator.</summary>
public static class SceneryRecipes
{
    /// <summary>
    /// Fixes alpha at 1, so every colour in the table is opaque; a see-through prop or ground can't
    /// be written with this helper. Channels are fractions, with 1 as full strength: C(1f, 0.85f,
    /// 0.45f) gives (1, 0.85, 0.45, 1). Nothing clamps or checks them here, so a value typed on a 0
    /// to 255 scale would go straight into the recipe.
    /// </summary>
    private static Color C(float r, float g, float b) => new(r, g, b, 1f);
    /// <summary>
    /// Writes the two size corners of a row, with y as the height. Each component of the first
    /// corner must be no larger than the same component of the second, and equal corners pin the
    /// size: V(1, 7, 1) twice is a lamp 7 high, while V(12, 10, 14) and V(14, 20, 15) let a tower
    /// range from 10 to 20 high. Rows with spacing 0 also have z 0, as their length isn't set here.
    /// The reverse doesn't hold: palms have z 0 too, yet keep a real spacing.
    /// </summary>
    private static Vec3 V(float x, float y, float z) => new(x, y, z);

    private static readonly Color Sea = C(0.12f, 0.42f, 0.62f), River = C(0.15f, 0.3f, 0.38f);

    /// <summary>
    /// Entries may stand in any order except the first, which For also returns for a name it can't
    /// find. As an example, the EU_TUNNEL row "Box, Few, 0, 10.6f, 10.6f, 20f" puts boxes on both
    /// sides, exactly 10.6 out because both limits agree, 20 apart, in palette entry 3 and with
    /// their base at 0.5 instead of the default -0.5. Base heights belong together within a recipe:
    /// the far boxes of AS_BRIDGE share the water's -8 and those of NY_BRIDGE its -12, so move them
    /// as one. Gateway colours are separate values, so changing an equal palette entry leaves them
    /// alone.
    /// </summary>
    public static readonly SceneryRecipe[] All =
    {
        new(AmbientName.BEACH, C(0.86f, 0.78f, 0.55f), new[] { C(0.2f, 0.6f, 0.25f), C(0.95f, 0.45f, 0.35f), C(0.3f, 0.7f, 0.85f), C(0.82f, 0.72f, 0.48f) },
            C(0.95f, 0.85f, 0.6f), C(0.2f, 0.55f, 0.75f), new PropRow[]
        {
            new(Prop.Water, PropGroup.Always, 1, 11f, 260f, 0, V(260, 0, 0), V(260, 0, 0), 2, -0.9f),
            new(Prop.Sand, PropGroup.Always, -1, 8.75f, 200f, 0, V(200, 0, 0), V(200, 0, 0), 3, -0.53f),
            new(Prop.Palm, PropGroup.Always, -1, 13f, 22f, 28f, V(3, 6, 0), V(4, 9, 0), 0),
            new(Prop.Hut, PropGroup.Few, -1, 16f, 26f, 22f, V(3, 2.5f, 3), V(4, 3, 4), 1),
            new(Prop.Palm, PropGroup.More, -1, 11f, 30f, 9f, V(3, 6, 0), V(4, 10, 0), 0),
            new(Prop.Hut, PropGroup.Many, -1, 12f, 40f, 9f, V(3, 2.5f, 3), V(4, 3, 4), 2),
            new(Prop.Lamp, PropGroup.Many, 1, 10.5f, 10.5f, 20f, V(1, 7, 1), V(1, 7, 1), 3),
        }),
        new(AmbientName.EU_CITY, C(0.55f, 0.52f, 0.48f), new[] { C(0.85f, 0.65f, 0.4f), C(0.75f, 0.35f, 0.25f), C(0.93f, 0.88f, 0.75f), C(0.6f, 0.45f, 0.3f) },
            C(0.75f, 0.35f, 0.25f), C(0.93f, 0.88f, 0.75f), new PropRow[]
        {
            new(Prop.Tower, PropGroup.Always, 0, 14f, 16f, 16f, V(12, 10, 14), V(14, 20, 15), 0),
            new(Prop.Lamp, PropGroup.Few, 0, 10.5f, 10.5f, 20f, V(1, 6, 1), V(1, 6, 1), 3),
            new(Prop.Tower, PropGroup.More, 0, 28f, 34f, 15f, V(12, 12, 12), V(16, 22, 14), 1),
            new(Prop.Box, PropGroup.Many, 0, 11.5f, 12.5f, 8f, V(1.2f, 1.2f, 2.5f), V(1.6f, 2f, 4f), 1),
            new(Prop.Tree, PropGroup.Many, 0, 11f, 12f, 12f, V(2, 5, 2), V(3, 6, 3), 3),
        }),
        new(AmbientName.EU_TUNNEL, C(0.35f, 0.35f, 0.36f), new[] { C(0.62f, 0.62f, 0.6f), C(1f, 0.85f, 0.45f), C(0.45f, 0.45f, 0.47f), C(0.9f, 0.55f, 0.15f) },
            C(0.55f, 0.55f, 0.55f), C(1f, 0.85f, 0.45f), new PropRow[]
        {
            new(Prop.TunnelShell, PropGroup.Always, 0, 11f, 11f, 0, V(1, 12, 0), V(1, 12, 0), 0),
            new(Prop.Box, PropGroup.Few, 0, 10.6f, 10.6f, 20f, V(0.4f, 1.2f, 1.2f), V(0.4f, 1.2f, 1.2f), 3, 0.5f),
            new(Prop.Lamp, PropGroup.More, 0, 10.6f, 10.6f, 10f, V(1, 8, 1), V(1, 8, 1), 1),
            new(Prop.Box, PropGroup.Many, 0, 10.7f, 10.7f, 6f, V(0.6f, 2.5f, 3f), V(0.6f, 3f, 4f), 2),
        }),
        new(AmbientName.EU_UPTOWN, C(0.35f, 0.6f, 0.3f), new[] { C(0.96f, 0.95f, 0.9f), C(0.75f, 0.3f, 0.2f), C(0.2f, 0.5f, 0.2f), C(0.3f, 0.45f, 0.25f) },
            C(0.96f, 0.95f, 0.9f), C(0.3f, 0.45f, 0.25f), new PropRow[]
        {
            new(Prop.Hedge, PropGroup.Always, 0, 11f, 11f, 0, V(0.8f, 1.3f, 0), V(0.8f, 1.3f, 0), 3),
            new(Prop.Villa, PropGroup.Always, 0, 22f, 30f, 30f, V(10, 6, 9), V(13, 7, 11), 0),
            new(Prop.Tree, PropGroup.Few, 0, 13f, 18f, 16f, V(3, 6, 3), V(4, 8, 4), 2),
            new(Prop.Tree, PropGroup.More, 0, 12f, 40f, 8f, V(3, 6, 3), V(5, 9, 5), 2),
            new(Prop.Villa, PropGroup.Many, 0, 40f, 55f, 18f, V(9, 6, 9), V(12, 8, 10), 0),
        }),
        new(AmbientName.AS_OLDCITY, C(0.5f, 0.42f, 0.33f), new[] { C(0.8f, 0.72f, 0.6f), C(0.55f, 0.12f, 0.1f), C(0.9f, 0.2f, 0.15f), C(0.2f, 0.35f, 0.3f) },
            C(0.75f, 0.12f, 0.1f), C(0.2f, 0.35f, 0.3f), new PropRow[]
        {
            new(Prop.CurvedRoofHouse, PropGroup.Always, 0, 14f, 16f, 14f, V(9, 4, 10), V(11, 6, 12), 0),
            new(Prop.Lantern, PropGroup.Few, 0, 10.5f, 10.5f, 12f, V(1, 4, 1), V(1, 4, 1), 1),
            new(Prop.CurvedRoofHouse, PropGroup.More, 0, 26f, 32f, 12f, V(9, 5, 9), V(12, 7, 11), 3),
            new(Prop.Lantern, PropGroup.Many, 0, 11f, 12f, 6f, V(1, 3, 1), V(1, 5, 1), 1),
            new(Prop.Tree, PropGroup.Many, 0, 12f, 13f, 15f, V(2, 4, 2), V(3, 5, 3), 3),
        }),
        new(AmbientName.AS_DOWNTOWN, C(0.42f, 0.42f, 0.46f), new[] { C(0.25f, 0.3f, 0.4f), C(0.95f, 0.25f, 0.55f), C(0.2f, 0.85f, 0.9f), C(1f, 0.8f, 0.1f) },
            C(0.25f, 0.3f, 0.4f), C(0.95f, 0.25f, 0.55f), new PropRow[]
        {
            new(Prop.BandedTower, PropGroup.Always, 0, 16f, 20f, 22f, V(14, 30, 14), V(16, 60, 16), 0),
            new(Prop.Lamp, PropGroup.Few, 0, 10.5f, 10.5f, 20f, V(1, 7, 1), V(1, 7, 1), 2),
            new(Prop.BandedTower, PropGroup.More, 0, 36f, 46f, 20f, V(14, 40, 14), V(18, 80, 18), 0),
            new(Prop.Box, PropGroup.Many, 0, 11.5f, 13f, 7f, V(1.5f, 2f, 3f), V(2f, 3f, 5f), 3),
        }),
        new(AmbientName.AS_TUNNEL, C(0.3f, 0.32f, 0.32f), new[] { C(0.75f, 0.82f, 0.8f), C(1f, 0.3f, 0.2f), C(0.2f, 0.5f, 0.5f), C(0.95f, 0.95f, 0.9f) },
            C(0.2f, 0.5f, 0.5f), C(1f, 0.3f, 0.2f), new PropRow[]
        {
            new(Prop.TunnelShell, PropGroup.Always, 0, 11f, 11f, 0, V(1, 11.5f, 0), V(1, 11.5f, 0), 0),
            new(Prop.Box, PropGroup.Few, 0, 10.6f, 10.6f, 16f, V(0.4f, 1f, 2f), V(0.4f, 1f, 2f), 1, 1f),
            new(Prop.Box, PropGroup.More, 0, 10.6f, 10.6f, 8f, V(0.4f, 0.6f, 6f), V(0.4f, 0.6f, 6f), 2, 3f),
            new(Prop.Box, PropGroup.Many, 0, 10.7f, 10.7f, 5f, V(0.6f, 2f, 2.5f), V(0.6f, 3f, 3f), 3),
        }),
        new(AmbientName.AS_BRIDGE, C(0.6f, 0.6f, 0.62f), new[] { C(0.9f, 0.9f, 0.92f), C(0.85f, 0.3f, 0.2f), C(0.18f, 0.4f, 0.55f), C(0.5f, 0.5f, 0.55f) },
            C(0.85f, 0.3f, 0.2f), C(0.9f, 0.9f, 0.92f), new PropRow[]
        {
            new(Prop.Water, PropGroup.Always, 0, 10.5f, 300f, 0, V(300, 0, 0), V(300, 0, 0), 2, -8f),
            new(Prop.CableStays, PropGroup.Always, 0, 10.5f, 10.5f, 0, V(1, 16, 0), V(1, 16, 0), 0),
            new(Prop.Pylon, PropGroup.Few, 0, 12f, 12f, 40f, V(3, 40, 3), V(3, 40, 3), 1),
            new(Prop.Lamp, PropGroup.More, 0, 10.5f, 10.5f, 10f, V(1, 8, 1), V(1, 8, 1), 3),
            new(Prop.Box, PropGroup.Many, 0, 60f, 120f, 12f, V(8, 2, 20), V(12, 3, 30), 3, -8f),
        }),
        new(AmbientName.US_CANYON, C(0.7f, 0.38f, 0.22f), new[] { C(0.72f, 0.3f, 0.18f), C(0.85f, 0.5f, 0.3f), C(0.55f, 0.25f, 0.15f), C(0.45f, 0.5f, 0.3f) },
            C(0.55f, 0.25f, 0.15f), C(0.95f, 0.8f, 0.55f), new PropRow[]
        {
            new(Prop.Rock, PropGroup.Always, 0, 20f, 26f, 12f, V(14, 20, 16), V(20, 34, 22), 0),
            new(Prop.Rock, PropGroup.Few, 0, 12f, 15f, 18f, V(2, 1.5f, 2), V(4, 3, 4), 2),
            new(Prop.Rock, PropGroup.More, 0, 12f, 18f, 9f, V(2, 2, 2), V(5, 4, 5), 1),
            new(Prop.Cactus, PropGroup.Many, 0, 11f, 16f, 8f, V(1, 3, 1), V(1, 5, 1), 3),
        }),
        new(AmbientName.US_DESERT, C(0.88f, 0.72f, 0.48f), new[] { C(0.3f, 0.55f, 0.25f), C(0.75f, 0.4f, 0.25f), C(0.65f, 0.5f, 0.35f), C(0.9f, 0.85f, 0.7f) },
            C(0.75f, 0.4f, 0.25f), C(0.9f, 0.85f, 0.7f), new PropRow[]
        {
            new(Prop.Mesa, PropGroup.Always, 0, 90f, 160f, 40f, V(40, 20, 50), V(70, 45, 80), 1),
            new(Prop.Cactus, PropGroup.Few, 0, 14f, 24f, 20f, V(1, 3, 1), V(1, 5, 1), 0),
            new(Prop.Rock, PropGroup.More, 0, 12f, 30f, 12f, V(1.5f, 1, 1.5f), V(3, 2, 3), 2),
            new(Prop.Cactus, PropGroup.Many, 0, 11f, 40f, 6f, V(1, 3, 1), V(1, 6, 1), 0),
        }),
        new(AmbientName.US_SMALLTOWN, C(0.6f, 0.55f, 0.42f), new[] { C(0.85f, 0.75f, 0.55f), C(0.2f, 0.45f, 0.7f), C(0.8f, 0.25f, 0.2f), C(0.7f, 0.72f, 0.75f) },
            C(0.2f, 0.45f, 0.7f), C(0.85f, 0.75f, 0.55f), new PropRow[]
        {
            new(Prop.Shop, PropGroup.Always, 0, 15f, 17f, 18f, V(10, 4, 12), V(12, 6, 14), 0),
            new(Prop.WaterTower, PropGroup.Few, 1, 30f, 34f, 80f, V(6, 18, 6), V(6, 18, 6), 3),
            new(Prop.Shop, PropGroup.More, 0, 15f, 17f, 14f, V(9, 4, 10), V(11, 5, 12), 2),
            new(Prop.Box, PropGroup.Many, 0, 11f, 13f, 8f, V(1.8f, 1.4f, 4f), V(2f, 1.6f, 4.5f), 1),
            new(Prop.Lamp, PropGroup.Many, 0, 10.5f, 10.5f, 16f, V(1, 6, 1), V(1, 6, 1), 3),
        }),
        new(AmbientName.US_TUNNEL, C(0.35f, 0.25f, 0.18f), new[] { C(0.5f, 0.32f, 0.2f), C(1f, 0.75f, 0.35f), C(0.4f, 0.27f, 0.18f), C(0.65f, 0.45f, 0.3f) },
            C(0.5f, 0.32f, 0.2f), C(1f, 0.75f, 0.35f), new PropRow[]
        {
            new(Prop.TunnelShell, PropGroup.Always, 0, 11f, 11f, 0, V(1, 12.5f, 0), V(1, 12.5f, 0), 0),
            new(Prop.Rock, PropGroup.Few, 0, 11.2f, 11.2f, 14f, V(1.5f, 2, 2), V(2, 3, 3), 2),
            new(Prop.Lamp, PropGroup.More, 0, 10.6f, 10.6f, 9f, V(1, 8, 1), V(1, 8, 1), 1),
            new(Prop.Rock, PropGroup.Many, 0, 11.2f, 11.2f, 5f, V(1.5f, 3, 2), V(2, 4, 3), 3),
        }),
        new(AmbientName.NY_BRIDGE, C(0.45f, 0.45f, 0.45f), new[] { C(0.35f, 0.45f, 0.4f), C(0.55f, 0.6f, 0.55f), C(0.15f, 0.3f, 0.38f), C(0.7f, 0.7f, 0.68f) },
            C(0.35f, 0.45f, 0.4f), C(0.7f, 0.7f, 0.68f), new PropRow[]
        {
            new(Prop.Water, PropGroup.Always, 0, 10.5f, 300f, 0, V(300, 0, 0), V(300, 0, 0), 2, -12f),
            new(Prop.Truss, PropGroup.Always, 0, 10.5f, 10.5f, 0, V(1, 11.5f, 0), V(1, 11.5f, 0), 0),
            new(Prop.Lamp, PropGroup.Few, 0, 10.5f, 10.5f, 20f, V(1, 6, 1), V(1, 6, 1), 3),
            new(Prop.Box, PropGroup.More, 0, 70f, 140f, 25f, V(10, 20, 10), V(16, 60, 16), 3, -12f),
            new(Prop.Box, PropGroup.Many, 0, 40f, 90f, 20f, V(6, 2, 20), V(8, 3, 30), 1, -12f),
        }),
        new(AmbientName.NY_TUNNEL, C(0.32f, 0.32f, 0.3f), new[] { C(0.92f, 0.9f, 0.82f), C(0.2f, 0.5f, 0.3f), C(1f, 0.9f, 0.6f), C(0.55f, 0.55f, 0.5f) },
            C(0.2f, 0.5f, 0.3f), C(0.92f, 0.9f, 0.82f), new PropRow[]
        {
            new(Prop.TunnelShell, PropGroup.Always, 0, 11f, 11f, 0, V(1, 11.5f, 0), V(1, 11.5f, 0), 0),
            new(Prop.Wall, PropGroup.Always, 0, 10.9f, 10.9f, 0, V(0.2f, 0.6f, 0), V(0.2f, 0.6f, 0), 1, 3f),
            new(Prop.Box, PropGroup.Few, 0, 10.7f, 10.7f, 18f, V(0.4f, 1f, 1.5f), V(0.4f, 1f, 1.5f), 2, 5f),
            new(Prop.Box, PropGroup.More, 0, 10.7f, 10.7f, 8f, V(0.4f, 0.5f, 3f), V(0.4f, 0.5f, 3f), 2, 7f),
            new(Prop.Box, PropGroup.Many, 0, 10.7f, 10.7f, 5f, V(0.6f, 2f, 2f), V(0.6f, 3f, 3f), 3),
        }),
        new(AmbientName.NY_CITY, C(0.4f, 0.4f, 0.42f), new[] { C(0.55f, 0.3f, 0.22f), C(0.35f, 0.55f, 0.75f), C(0.65f, 0.4f, 0.3f), C(0.2f, 0.3f, 0.45f) },
            C(0.55f, 0.3f, 0.22f), C(0.35f, 0.55f, 0.75f), new PropRow[]
        {
            new(Prop.Tower, PropGroup.Always, 0, 13f, 14f, 14f, V(11, 25, 12), V(13, 45, 13), 0),
            new(Prop.Lamp, PropGroup.Few, 0, 10.5f, 10.5f, 18f, V(1, 7, 1), V(1, 7, 1), 3),
            new(Prop.Tower, PropGroup.More, 0, 27f, 32f, 14f, V(12, 50, 12), V(16, 90, 16), 1),
            new(Prop.Box, PropGroup.Many, 0, 11f, 12f, 7f, V(1.2f, 2.5f, 1.2f), V(1.5f, 3f, 1.5f), 2),
        }),
        new(AmbientName.NY_HARBOUR, C(0.45f, 0.45f, 0.42f), new[] { C(0.8f, 0.3f, 0.2f), C(0.2f, 0.45f, 0.7f), C(0.95f, 0.75f, 0.2f), C(0.25f, 0.6f, 0.35f) },
            C(0.95f, 0.75f, 0.2f), C(0.2f, 0.45f, 0.7f), new PropRow[]
        {
            new(Prop.Water, PropGroup.Always, 1, 40f, 300f, 0, V(300, 0, 0), V(300, 0, 0), 1, -2f),
            new(Prop.Container, PropGroup.Always, 1, 14f, 30f, 10f, V(3, 2.6f, 12), V(3, 2.6f, 12), 0),
            new(Prop.Crane, PropGroup.Few, 1, 34f, 36f, 40f, V(14, 28, 2), V(16, 32, 2), 2),
            new(Prop.Container, PropGroup.More, 0, 12f, 22f, 7f, V(3, 2.6f, 6), V(3, 2.6f, 12), 1),
            new(Prop.Container, PropGroup.Many, -1, 24f, 40f, 6f, V(3, 2.6f, 12), V(3, 2.6f, 12), 3),
        }),
    };

    /// <summary>
    /// Never returns null: a name without a recipe gets the first entry, BEACH, with no error or
    /// log. A forgotten recipe therefore shows up as a beach in the wrong location, and a caller
    /// that needs to know can compare the result's Ambient with the name it asked for. All sixteen
    /// sceneries in TrackContent's stage tables have an entry, so a new scenery added there needs
    /// one here as well. The result is the shared table entry, not a copy, so writing into its
    /// Palette or Rows would change that scenery for every later caller.
    /// </summary>
    public static SceneryRecipe For(AmbientName ambient)
    {
        // Scans from the top and stops at the first match: AS_TUNNEL is found at the seventh
        // entry, and a name that is missing costs all sixteen comparisons before the fallback. If
        // two entries had the same Ambient, the later one would never be reached, so replace a
        // recipe in place instead of adding a second one below it. Matching on the name and not on
        // the enum's number keeps the table free to be reordered after its first entry. The
        // fallback needs at least one entry, since indexing an empty array throws.
        foreach (var r in All) if (r.Ambient == ambient) return r;
        return All[0];
    }
}
