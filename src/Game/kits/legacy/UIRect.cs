/*
 * Stores a screen-relative rectangle as four edges and derives position and size from them.
 * ToPixels and FromPixels convert against a screen rectangle that the caller passes in.
 */
namespace Ravix.UI;

/// <summary>A rectangle in fractions of the screen; converts to pixels against a screen rectangle (nearest, halves to even).</summary>
public struct UIRect
{
    public float xMin, yMin, xMax, yMax;

    public UIRect(float x, float y, float width, float height) { xMin = x; yMin = y; xMax = x + width; yMax = y + height; }

    /// <summary>
    /// Moves the rectangle and keeps its width, which must be read before xMin changes; setting
    /// width instead moves only the right edge.
    /// </summary>
    public float x { readonly get => xMin; set { float w = width; xMin = value; xMax = value + w; } }
    public float y { readonly get => yMin; set { float h = height; yMin = value; yMax = value + h; } }
    public float width { readonly get => xMax - xMin; set => xMax = xMin + value; }
    public float height { readonly get => yMax - yMin; set => yMax = yMin + value; }

    /// <summary>
    /// Rounds edges, not sizes, so rectangles sharing an edge value meet without a gap: on a screen
    /// 101 wide from 0, an edge at 0.5 lands on 50 for both.
    /// </summary>
    public readonly Rect ToPixels(Rect screen) => Rect.MinMax(
        MathF.Round(screen.X + screen.Width * xMin), MathF.Round(screen.Y + screen.Height * yMin),
        MathF.Round(screen.X + screen.Width * xMax), MathF.Round(screen.Y + screen.Height * yMax));

    public static UIRect FromPixels(Rect pixels, Rect screen)
    {
        // An empty screen divides by 1, which avoids infinite or undefined fractions.
        float w = screen.Width > 0 ? screen.Width : 1f, h = screen.Height > 0 ? screen.Height : 1f;
        return new UIRect(MathF.Round(pixels.X - screen.X) / w, MathF.Round(pixels.Y - screen.Y) / h, MathF.Round(pixels.Width) / w, MathF.Round(pixels.Height) / h);
    }
}
