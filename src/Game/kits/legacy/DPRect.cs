namespace Ravix.UI;

/// <summary>A rectangle in density-independent units (160 to the inch).</summary>
public struct DPRect
{
    public static float dpi = 160f;

    public int xMin, yMin, xMax, yMax;

    public DPRect(int x, int y, int width, int height) { xMin = x; yMin = y; xMax = x + width; yMax = y + height; }

    public readonly int width => xMax - xMin;
    public readonly int height => yMax - yMin;

    /// <summary>Every edge times the device's dots per inch over 160.</summary>
    public readonly Rect ToPixels(float deviceDpi)
    {
        float k = float.IsFinite(deviceDpi) && deviceDpi > 0 ? deviceDpi / dpi : 1f;
        return Rect.MinMax(xMin * k, yMin * k, xMax * k, yMax * k);
    }
}
