/*
 * Paints the atlas texture pixel by pixel, so the gallery needs no image asset. Make walks the cut
 * table once, and for each entry it records the cut's rectangle and fills the same area by asking
 * Pixel for a colour. Pixel picks the drawing by the cut's name and relies on Rounded, Button and
 * Walker for the shapes. Table names are therefore both lookup keys and drawing choices, and must
 * agree with the switch.
 */
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The legacy gallery's atlas, drawn in code: one 256 x 256 texture with named cuts in texels from the top left
/// (cut row y is texture row Height - 1 - y).
/// </summary>
public sealed class LegacyGalleryArt
{
    public const string AtlasName = "gallery_atlas";

    public Texture2D Atlas { get; }
    public UIAtlas.CutData[] Cuts { get; }

    /// <summary>
    /// The rectangles must not overlap and must stay inside 256 x 256, since later entries would
    /// paint over earlier ones.
    /// </summary>
    private static readonly (string Name, int X, int Y, int W, int H)[] CutTable =
    {
        ("panel", 0, 0, 48, 48), ("tile", 48, 0, 32, 32), ("bar", 80, 0, 64, 24),
        ("btn_n", 0, 48, 48, 32), ("btn_o", 48, 48, 48, 32), ("btn_p", 96, 48, 48, 32), ("btn_d", 144, 48, 48, 32),
        ("row", 192, 48, 32, 32),
        ("walk1", 0, 80, 32, 32), ("walk2", 32, 80, 32, 32), ("walk3", 64, 80, 32, 32), ("walk4", 96, 80, 32, 32),
        ("dot", 144, 0, 8, 8),
    };

    private LegacyGalleryArt(Texture2D atlas, UIAtlas.CutData[] cuts) { Atlas = atlas; Cuts = cuts; }

    public static LegacyGalleryArt Make()
    {
        var t = new Texture2D(256, 256) { Name = AtlasName, FilterMode = FilterMode.Point };
        var clear = new Color32[256 * 256];
        t.SetPixels32(clear);
        var cuts = new UIAtlas.CutData[CutTable.Length];
        for (int i = 0; i < CutTable.Length; i++)
        {
            var (name, x, y, w, h) = CutTable[i];
            cuts[i] = new UIAtlas.CutData(name, new Rect(x, y, w, h));
            // Rows are flipped while writing: cut row 0 of "panel" lands on texture row 255, and
            // its row 47 on 208.
            for (int py = 0; py < h; py++)
                for (int px = 0; px < w; px++)
                    t.SetPixel(x + px, t.Height - 1 - (y + py), Pixel(name, px, py, w, h));
        }
        t.Apply();
        return new LegacyGalleryArt(t, cuts);
    }

    private static readonly Color Clear = new(0, 0, 0, 0);

    private static Color Pixel(string name, int x, int y, int w, int h)
    {
        // Distance in texels to the nearest side, 0 on the outermost ring: in a 48 x 48 cut, (2,
        // 10) gives 2, which "panel" still paints as border.
        int edge = Math.Min(Math.Min(x, y), Math.Min(w - 1 - x, h - 1 - y));
        // True when the texel lies inside the rounded shape, so the cases below clear it when this
        // is false.
        bool corner = Rounded(x, y, w, h, 6);
        switch (name)
        {
            case "panel":
                if (!corner) return Clear;
                return edge < 3 ? new Color(0.85f, 0.88f, 0.95f) : new Color(0.12f, 0.14f, 0.2f, 0.92f);
            case "tile":
                if (edge < 2) return new Color(0.9f, 0.92f, 1f);
                return ((x / 8) + (y / 8)) % 2 == 0 ? new Color(0.2f, 0.35f, 0.75f) : new Color(0.35f, 0.55f, 0.95f);
            case "bar":
                return Rounded(x, y, w, h, h / 2) ? (edge < 2 ? new Color(1f, 0.95f, 0.7f) : new Color(0.95f, 0.6f, 0.15f)) : Clear;
            case "btn_n": return Button(corner, edge, new Color(0.2f, 0.4f, 0.85f));
            case "btn_o": return Button(corner, edge, new Color(0.45f, 0.65f, 1f));
            case "btn_p": return !corner ? Clear : edge < 4 ? new Color(0.05f, 0.1f, 0.3f) : new Color(0.1f, 0.2f, 0.5f);
            case "btn_d": return Button(corner, edge, new Color(0.45f, 0.45f, 0.48f));
            case "row": return edge < 1 ? new Color(0.6f, 0.7f, 0.8f) : new Color(0.18f, 0.22f, 0.3f);
            case "dot": return (x - 3.5f) * (x - 3.5f) + (y - 3.5f) * (y - 3.5f) <= 12f ? Color.White : Clear;
            default:
                // Names without a case end up here, and the last character chooses the step:
                // "walk1" gives 0, "walk4" gives 3.
                return Walker(name[^1] - '1', x, y);
        }
    }

    private static Color Button(bool inside, int edge, Color fill) => !inside ? Clear : edge < 2 ? new Color(0.9f, 0.95f, 1f) : fill;

    private static bool Rounded(int x, int y, int w, int h, int r)
    {
        // Capping the radius at half the shorter side also keeps the lower bound of each Clamp
        // below from passing the upper one, which would throw.
        r = Math.Min(r, Math.Min(w, h) / 2);
        // Measures from the texel's centre to the nearest point of the rectangle inset by r. With
        // 48 x 48 and r = 6, texel (0, 0) is 5.5 off on both axes, 60.5 > 36, so outside; (2, 2)
        // gives 24.5, inside.
        float cx = Math.Clamp(x + 0.5f, r, w - r), cy = Math.Clamp(y + 0.5f, r, h - r);
        float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>A stick figure whose legs and arms swing over four steps.</summary>
    private static Color Walker(int step, int x, int y)
    {
        var body = new Color(0.95f, 0.85f, 0.3f);
        float headX = 16, headY = 6;
        if ((x - headX) * (x - headX) + (y - headY) * (y - headY) <= 12f) return body;
        if (x >= 15 && x <= 17 && y >= 9 && y <= 19) return body;
        int swing = step switch { 0 => 5, 1 => 2, 2 => -5, _ => -2 };
        if (y >= 20 && y <= 30)
        {
            float t = (y - 20) / 10f;
            // Two mirrored lines spread from x = 16 as t goes from 0 to 1: at y = 30 a swing of 5
            // puts the feet around 11 and 21.
            if (Math.Abs(x - (16 + swing * t)) < 1.5f || Math.Abs(x - (16 - swing * t)) < 1.5f) return body;
        }
        if (y >= 11 && y <= 17)
        {
            float t = (y - 11) / 6f;
            if (Math.Abs(x - (16 + swing * t)) < 1.2f || Math.Abs(x - (16 - swing * t)) < 1.2f) return body;
        }
        return Clear;
    }
}
