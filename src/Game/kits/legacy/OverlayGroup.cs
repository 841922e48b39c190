using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// An element drawn as several overlays (a text's glyphs, a panel's pieces). What is set on the element as a whole
/// (transform, colour, depth, clip) reaches every overlay it holds; the element keeps it for the overlays it makes later.
/// </summary>
public abstract class OverlayGroup
{
    protected readonly List<Overlay> overlays = new();
    protected RavixMatrix4x4 transform = RavixMatrix4x4.identity;
    protected Color color = Color.White;
    /// <summary>Negative until a depth is set: new overlays keep their batch's own depth.</summary>
    protected int depth = -1;
    protected string? scissorRectName;
    protected Rect scissorRect;

    public RavixMatrix4x4 Transform
    {
        get => transform;
        set { transform = OverlaysBatch.Finite(value); foreach (var o in overlays) o.Transform = transform; }
    }

    public Color Color { get => color; set { color = OverlaysBatch.Clamp(value); foreach (var o in overlays) o.Color = color; } }

    public int Depth { get => depth; set { depth = System.Math.Max(0, value); foreach (var o in overlays) o.Depth = depth; } }

    public void SetScissorRect(string name, Rect rect)
    {
        scissorRectName = name;
        scissorRect = rect;
        foreach (var o in overlays) o.SetScissorRect(name, rect);
    }

    public void SetScissorRectWithTransform(string name, Rect rect, RavixMatrix4x4 newTransform)
    {
        transform = OverlaysBatch.Finite(newTransform);
        scissorRectName = name;
        scissorRect = rect;
        foreach (var o in overlays) o.SetScissorRectWithTransform(name, rect, transform);
    }

    public void RemoveScissorRect()
    {
        scissorRectName = null;
        foreach (var o in overlays) o.RemoveScissorRect();
    }

    public string? GetScissorRectName() => scissorRectName;

    public virtual void Destroy()
    {
        foreach (var o in overlays) o.Destroy();
        overlays.Clear();
    }
}
