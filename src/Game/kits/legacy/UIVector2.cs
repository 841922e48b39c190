/*
 * Converts a point between screen fractions and whole pixels, with or without the screen's origin.
 */
namespace Ravix.UI;

/// <summary>A point in fractions of the screen.</summary>
public struct UIVector2
{
    public float x, y;

    public UIVector2(float x, float y) { this.x = x; this.y = y; }

    /// <summary>
    /// On a screen starting at 100 and 800 wide, 0.25 gives 300 here and 200 from AsVector2Offset.
    /// </summary>
    public readonly Vec2 ToPixels(Rect screen) => new(MathF.Round(screen.X + screen.Width * x), MathF.Round(screen.Y + screen.Height * y));

    /// <summary>Pixels without the screen origin.</summary>
    public readonly Vec2 AsVector2Offset(Rect screen) => new(MathF.Round(screen.Width * x), MathF.Round(screen.Height * y));

    public static UIVector2 FromPixels(Vec2 pixels, Rect screen)
    {
        // A screen without size divides by 1, keeping the result finite.
        float w = screen.Width > 0 ? screen.Width : 1f, h = screen.Height > 0 ? screen.Height : 1f;
        return new UIVector2(MathF.Round(pixels.X - screen.X) / w, MathF.Round(pixels.Y - screen.Y) / h);
    }
}
