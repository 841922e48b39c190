/*
 * Draws the shell's small pictures in code, pixel by pixel, instead of loading images. Make is the
 * entry point: it fills each sprite field by handing Paint a function from pixel position to
 * colour. An instance created without Make has an empty snapshot array and null padlock and dot
 * sprites.
 */
namespace Torvan.Content;

/// <summary>
/// Generated pictures of the start-up shell: a snapshot per location (sky, skyline and road in the location's
/// colours), a padlock, an open padlock and a page dot.
/// </summary>
public sealed class ShellArt
{
    private const int SnapWidth = 100, SnapHeight = 45;

    /// <summary>
    /// Indexed by location; a row added here also adds a snapshot, since Make sizes its array from
    /// this table.
    /// </summary>
    private static readonly (Color Sky, Color Skyline, Color Road)[] Locations =
    {
        (new Color(0.45f, 0.7f, 0.95f, 1f), new Color(0.85f, 0.75f, 0.6f, 1f), new Color(0.3f, 0.32f, 0.35f, 1f)),
        (new Color(0.2f, 0.1f, 0.35f, 1f), new Color(0.9f, 0.3f, 0.6f, 1f), new Color(0.15f, 0.15f, 0.2f, 1f)),
        (new Color(0.3f, 0.35f, 0.5f, 1f), new Color(0.55f, 0.55f, 0.6f, 1f), new Color(0.2f, 0.2f, 0.22f, 1f)),
        (new Color(0.95f, 0.65f, 0.35f, 1f), new Color(0.75f, 0.45f, 0.25f, 1f), new Color(0.35f, 0.3f, 0.28f, 1f)),
    };

    public Sprite[] Snapshots = Array.Empty<Sprite>();
    public Sprite Padlock = null!, PadlockOpen = null!, Dot = null!;

    public static ShellArt Make()
    {
        var a = new ShellArt { Snapshots = new Sprite[Locations.Length] };
        for (int i = 0; i < Locations.Length; i++) a.Snapshots[i] = Snapshot(i);
        a.Padlock = Lock("padlock", open: false);
        a.PadlockOpen = Lock("padlock_open", open: true);
        a.Dot = Paint("page_dot", 16, 16, (x, y) => (x - 7.5f) * (x - 7.5f) + (y - 7.5f) * (y - 7.5f) <= 49f ? Color.White : null);
        return a;
    }

    private static Sprite Snapshot(int location)
    {
        var (sky, skyline, road) = Locations[location];
        return Paint("tier_snapshot_" + location, SnapWidth, SnapHeight, (x, y) =>
        {
            if (y < 14) return (y == 7 && x % 12 < 6) ? Color.White : road;
            // Each nine-pixel column gets a height step from 0 to 12, shifted by location: for
            // location 1 at x = 20, (2 * 7 + 5) % 13 = 6, so the building fills rows 14 to 23.
            int building = (x / 9 * 7 + location * 5) % 13;
            if (y < 18 + building) return skyline;
            return Color.Lerp(sky, Color.White, (y - 14) / 60f);
        });
    }

    private static Sprite Lock(string name, bool open) => Paint(name, 32, 32, (x, y) =>
    {
        var body = new Color(0.95f, 0.8f, 0.25f, 1f);
        if (x >= 6 && x < 26 && y >= 2 && y < 17) return (x - 16) * (x - 16) + (y - 10) * (y - 10) <= 5 ? new Color(0.3f, 0.2f, 0.05f, 1f) : body;
        // The shackle is a ring 6 to 9 pixels from its centre, cut off below row 17, where the
        // body ends. Opening moves it 6 pixels right, to x = 31 at most, the last column.
        float cx = open ? 22f : 16f, cy = 19f, d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return y >= 17 && d >= 6f && d <= 9f ? new Color(0.75f, 0.75f, 0.8f, 1f) : null;
    });

    /// <summary>
    /// Where the pixel function returns null, the pixel stays clear.
    /// </summary>
    private static Sprite Paint(string name, int w, int h, Func<int, int, Color?> pixel)
    {
        var t = new Texture2D(w, h) { Name = name };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, pixel(x, y) ?? Color.Clear);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, w, h), new Vec2(0.5f, 0.5f), UiBuilder.PixelsPerUnit);
    }
}
