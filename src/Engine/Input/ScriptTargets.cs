namespace Engine;

/// <summary>
/// What an input script needs to aim at an object by name: the active object a name or path names, and the
/// screen point where a pointer reaches it.
/// </summary>
public static class ScriptTargets
{
    /// <summary>
    /// The game's pointer hit test, for a script that checks what its click reaches: the front-most object a press
    /// at a screen point would reach (null: nothing there), and whether a press made now would be taken. Set by the
    /// UI while it is up; null without one.
    /// </summary>
    [ThreadStatic] private static Func<Vec2, (SceneObject? Front, bool TakesPress)>? pointerTarget;

    public static Func<Vec2, (SceneObject? Front, bool TakesPress)>? PointerTarget { get => pointerTarget; set => pointerTarget = value; }

    /// <summary>
    /// The screen point (bottom-left origin, pixels) where a pointer reaches <paramref name="o"/>: the centre of
    /// its canvas rectangle, else its position through the highest-depth camera that draws its layer; null when
    /// no camera sees it.
    /// </summary>
    public static Vec2? ScreenPointOf(SceneObject o)
    {
        if (o.GetComponent<UiRect>() is { } rect)
        {
            var canvas = CanvasOf(o);
            if (canvas is null) return null;
            return rect.CanvasRect.Center * canvas.ScaleFactor;
        }
        var cameras = Camera.AllCameras;
        int bit = 1 << o.Layer;
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled || (cam.CullingMask & bit) == 0) continue;
            var p = cam.WorldToScreenPoint(o.Transform.Position);
            return new Vec2(p.X, p.Y);
        }
        return null;
    }

    private static Canvas? CanvasOf(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>
    /// The first active object named by <paramref name="path"/>: a name, or a path ("StartPage/AnchorBottomRight/Play")
    /// whose last segment is the object's name and whose earlier segments are its nearest parents.
    /// </summary>
    public static SceneObject? FindActive(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        if (segments.Length == 1) return World.FindByName(segments[0]);
        foreach (var o in World.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.Name != segments[^1]) continue;
            var t = o.Transform.Parent;
            int i = segments.Length - 2;
            for (; i >= 0 && t is not null; i--, t = t.Parent)
                if (t.SceneObject.Name != segments[i]) break;
            if (i < 0) return o;
        }
        return null;
    }
}
