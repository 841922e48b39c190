using Ravix.UI;

namespace Torvan;

/// <summary>
/// Follows drags of a snapping row: a drag that lets go on the element it started from still moves one element
/// in its direction (a short flick), within 0..4. Both garage rows and the special-vehicles carousel use it.
/// </summary>
public sealed class ScrollerFlick
{
    private const int None = -999;
    private int direction = None;
    private float startX = None;

    /// <summary>The snap position (as a positive element index) seen at the last step.</summary>
    public int OldIndex;

    public void Reset(int index)
    {
        OldIndex = index;
        direction = None;
        startX = None;
    }

    /// <summary>One frame: the new selection when a flick has just ended on its starting element, else −1.</summary>
    public int Step(UIScroller s, int selected)
    {
        int k = Math.Abs(s.snapX);
        float spacing = s.snapSpacing.X;
        if (s.IsDragging)
        {
            if (startX == None) startX = spacing * k;
            float d = s.Offset.X + spacing * k;
            if (MathF.Abs(d) > 0.001f * spacing) direction = MathF.Sign(d);
            return -1;
        }
        int result = -1;
        if (direction > None && spacing * OldIndex == startX)
        {
            result = Math.Clamp(selected - direction, 0, 4);
            s.easeToSnapX(-result);
        }
        direction = None;
        startX = None;
        return result;
    }
}
