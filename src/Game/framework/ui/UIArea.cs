/*
 * Grows a bounding rectangle point by point: start from Empty or a Rect, call Encapsulate, then
 * read ToRect.
 */
using Ravix.Core;

namespace Ravix.UI;

/// <summary>A rectangle kept as its four edges; <see cref="Empty"/> grows into whatever it first encloses.</summary>
public struct UIArea
{
    public float xMin, yMin, xMax, yMax;

    public UIArea(float xMin, float yMin, float xMax, float yMax)
    {
        this.xMin = xMin; this.yMin = yMin; this.xMax = xMax; this.yMax = yMax;
    }

    public static UIArea Empty => new(float.MaxValue, float.MaxValue, -float.MaxValue, -float.MaxValue);
    public static UIArea From(Rect r) => new(r.XMin, r.YMin, r.XMax, r.YMax);

    public readonly float Width => xMax - xMin;
    public readonly float Height => yMax - yMin;
    /// <summary>
    /// A single point has zero size and is not empty; for Empty both differences overflow to
    /// negative infinity, still below zero.
    /// </summary>
    public readonly bool IsEmpty => Width < 0f || Height < 0f;
    public readonly Rect ToRect() => IsEmpty ? default : Rect.MinMax(xMin, yMin, xMax, yMax);

    public void Encapsulate(float x, float y)
    {
        // Minimum and maximum are tested independently because the first point after Empty must
        // set both: (3, 5) gives edges 3, 5, 3, 5.
        if (x < xMin) xMin = x;
        if (x > xMax) xMax = x;
        if (y < yMin) yMin = y;
        if (y > yMax) yMax = y;
    }
}
