namespace Engine;

/// <summary>
/// Input laid over the host's by a script: a pointer position and button, held keys and key taps. The host's
/// own input is read first; the script's is applied on top before the frame reads it, so a script drives the
/// game the same way on the window host and the headless one.
/// </summary>
public sealed class ScriptedInput
{
    private readonly HashSet<Key> heldKeys = new();
    private readonly List<Key> taps = new();

    /// <summary>The scripted pointer (bottom-left origin, pixels); null leaves the host's pointer.</summary>
    public Vec2? Pointer { get; set; }
    public bool PointerHeld { get; set; }

    public void Hold(Key k) => heldKeys.Add(k);
    public void Release(Key k) => heldKeys.Remove(k);
    /// <summary>A press and release within the next frame.</summary>
    public void Tap(Key k) => taps.Add(k);

    internal void Apply(InputState input)
    {
        if (Pointer is Vec2 p)
        {
            input.RawPointer = p;
            input.RawPointerHeld = PointerHeld;
        }
        foreach (var k in heldKeys) input.SetKey(k, true);
        foreach (var k in taps) input.TapKey(k);
        taps.Clear();
    }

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

    /// <summary>The first active object named <paramref name="path"/>'s last segment whose parents match the segments before it.</summary>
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
