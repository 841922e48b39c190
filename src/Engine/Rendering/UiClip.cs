namespace Engine;

/// <summary>
/// Cuts the drawing of its canvas object and everything under it at the object's rectangle, as a scroll view's
/// window does with its content; only what shows inside catches the pointer. Clips inside clips cut at both.
/// </summary>
public sealed class UiClip : Behaviour
{
    /// <summary>The part of <paramref name="area"/> inside <paramref name="clip"/>; false when nothing of it is left.</summary>
    internal static bool Cut(Rect area, Rect clip, out Rect inside)
    {
        float x0 = MathF.Max(area.XMin, clip.XMin), x1 = MathF.Min(area.XMax, clip.XMax);
        float y0 = MathF.Max(area.YMin, clip.YMin), y1 = MathF.Min(area.YMax, clip.YMax);
        inside = Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        return x1 > x0 && y1 > y0;
    }

    /// <summary>Whether <paramref name="canvasPoint"/> (reference pixels) lies inside every clip over <paramref name="o"/>.</summary>
    internal static bool Shows(SceneObject o, Vec2 canvasPoint)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var at = t.SceneObject;
            if (On(at) && !CanvasLayout.RectOf(at).Contains(canvasPoint)) return false;
            if (at.GetComponent<Canvas>()) break;
        }
        return true;
    }

    /// <summary>Whether <paramref name="o"/> carries an enabled clip.</summary>
    internal static bool On(SceneObject o)
    {
        var comps = o.components;
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is UiClip c && !c.destroyed && c.Enabled) return true;
        return false;
    }
}
