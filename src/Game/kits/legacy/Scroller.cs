using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// A collection that scrolls its content inside a clipped area (the clip region carries the scroller's name),
/// with inertia and a spring back into range once released.
/// </summary>
public class Scroller : UICollection
{
    public bool isDragging;

    private readonly string name;
    private Rect scrollArea;
    private Rect totalArea, offsetRect, offsetRectExtra;
    private Vec2 offset, offsetVel, prevSpringForce;
    private bool scrollX = true, scrollY = true, visible = true, active = true;
    private int inputLayer;
    private float damping = 0.8f;
    private RavixMatrix4x4 matrix = RavixMatrix4x4.identity;

    public Scroller(string name, Rect scrollArea)
    {
        this.name = name;
        this.scrollArea = OverlaysBatch.Finite(scrollArea);
    }

    public string Name => name;
    public Rect ScrollArea => scrollArea;
    public Rect TotalArea => totalArea;
    public Rect OffsetRect => offsetRect;
    public Rect OffsetRectExtra => offsetRectExtra;
    /// <summary>The content offset, snapped to whole pixels.</summary>
    public Vec2 Offset
    {
        get => new(MathF.Round(offset.X), MathF.Round(offset.Y));
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            offset = new Vec2(System.Math.Clamp(value.X, offsetRectExtra.XMin, offsetRectExtra.XMax), System.Math.Clamp(value.Y, offsetRectExtra.YMin, offsetRectExtra.YMax));
        }
    }
    public Vec2 OffsetVelocity
    {
        get => offsetVel;
        set { if (float.IsFinite(value.X) && float.IsFinite(value.Y)) offsetVel = value; }
    }
    public bool ScrollX { get => scrollX; set => scrollX = value; }
    public bool ScrollY { get => scrollY; set => scrollY = value; }
    public float Damping { get => damping; set => damping = System.Math.Clamp(OverlaysBatch.F(value), 0f, 1f); }
    public bool IsVisible => visible;
    public int InputLayer { get => inputLayer; set => inputLayer = value; }
    /// <summary>Updated and clipped; a write tells the manager, which turns the clip region's camera on or off.</summary>
    public bool Active
    {
        get => active;
        set
        {
            active = value;
            UIManager_OLD.Instance?.NotifyScrollerActive(this, value);
        }
    }

    public override void AddElement(string key, UIElement element)
    {
        base.AddElement(key, element);
        element.SetScissorRectWithTransform(name, scrollArea, matrix);
    }

    public override void AddButton(string key, Button button)
    {
        base.AddButton(key, button);
        button.SetScissorRectWithTransform(name, scrollArea, matrix);
    }

    public override void SetTransform(RavixMatrix4x4 transform)
    {
        matrix = OverlaysBatch.Finite(transform);
        base.SetTransform(matrix);
    }

    public override void SetVisibility(bool value)
    {
        visible = value;
        base.SetVisibility(value);
    }

    /// <summary>One step: content bounds and allowed offsets, inertia, clamping and the spring back into range.</summary>
    public void Update(float dt, bool isMovingUnderMouse)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        bool any = false;
        float xMin = 0, yMin = 0, xMax = 0, yMax = 0;
        foreach (var e in elements.Values)
            if (e.Visibility) Union(e.ScreenRect, ref any, ref xMin, ref yMin, ref xMax, ref yMax);
        foreach (var b in buttons.Values)
            if (b.Visibility) Union(b.HitRect, ref any, ref xMin, ref yMin, ref xMax, ref yMax);

        if (!any)
        {
            // Nothing to scroll: both ranges collapse to zero and the content rests.
            totalArea = default;
            offsetRect = offsetRectExtra = default;
            offset = offsetVel = prevSpringForce = Vec2.Zero;
            return;
        }
        totalArea = Rect.MinMax(xMin, yMin, xMax, yMax);

        var (lx, hx) = Range(scrollX, scrollArea.XMax - totalArea.XMax, scrollArea.XMin - totalArea.XMin);
        var (ly, hy) = Range(scrollY, scrollArea.YMax - totalArea.YMax, scrollArea.YMin - totalArea.YMin);
        offsetRect = Rect.MinMax(lx, ly, hx, hy);
        float ex = scrollX ? MathF.Min(totalArea.Width, scrollArea.Width) : 0f;
        float ey = scrollY ? MathF.Min(totalArea.Height, scrollArea.Height) : 0f;
        offsetRectExtra = Rect.MinMax(lx - ex, ly - ey, hx + ex, hy + ey);

        offset += offsetVel * dt;
        offsetVel *= MathF.Pow(1f - damping, dt);
        if (offsetVel.Magnitude < 1f) offsetVel = Vec2.Zero;

        // The offset is kept exact and shown snapped: snapping the stored value would undo every sub-pixel step,
        // and a spring-back at a high frame rate would stall a few pixels out of range.
        offset = new Vec2(
            System.Math.Clamp(offset.X, offsetRectExtra.XMin, offsetRectExtra.XMax),
            System.Math.Clamp(offset.Y, offsetRectExtra.YMin, offsetRectExtra.YMax));

        if (dt > RavixMath.Epsilon && !isDragging)
        {
            var (sx, fx) = Spring(offset.X, offsetVel.X, offsetRect.XMin, offsetRect.XMax, prevSpringForce.X);
            var (sy, fy) = Spring(offset.Y, offsetVel.Y, offsetRect.YMin, offsetRect.YMax, prevSpringForce.Y);
            offset = new Vec2(sx, sy);
            var force = new Vec2(fx, fy);
            offsetVel += force * dt;
            prevSpringForce = force;
            // The spring only nears its range: once the shown offset is back in range and slow, it settles there,
            // so a released list comes to rest.
            if (Settles(offset.X, offsetVel.X, offsetRect.XMin, offsetRect.XMax) && Settles(offset.Y, offsetVel.Y, offsetRect.YMin, offsetRect.YMax)
                && (offset.X < offsetRect.XMin || offset.X > offsetRect.XMax || offset.Y < offsetRect.YMin || offset.Y > offsetRect.YMax))
            {
                offset = new Vec2(System.Math.Clamp(offset.X, offsetRect.XMin, offsetRect.XMax), System.Math.Clamp(offset.Y, offsetRect.YMin, offsetRect.YMax));
                offsetVel = prevSpringForce = Vec2.Zero;
            }
        }
    }

    private static bool Settles(float s, float v, float min, float max) => s > min - 0.5f && s < max + 0.5f && MathF.Abs(v) < 1f;

    /// <summary>Ends a drag when the scroller is dropped by the manager, so it can spring back and is not dragged by a hover.</summary>
    public void EndDrag() => isDragging = false;

    private static (float, float) Range(bool scrolls, float low, float high)
    {
        if (!scrolls) return (0f, 0f);
        if (high < low) low = high;
        return (low, high);
    }

    private static (float, float) Spring(float s, float v, float min, float max, float previous)
    {
        if (s < min) return (s, (min - s) * 50f - (v >= 0f ? 15f * v : 0f));
        if (s > max) return (s, (s - max) * -50f - (v <= 0f ? 15f * v : 0f));
        if (previous != 0f) return (System.Math.Clamp(s, min, max), 0f);
        return (s, 0f);
    }

    private static void Union(Rect r, ref bool any, ref float xMin, ref float yMin, ref float xMax, ref float yMax)
    {
        if (!any) { xMin = r.XMin; yMin = r.YMin; xMax = r.XMax; yMax = r.YMax; any = true; return; }
        xMin = MathF.Min(xMin, r.XMin); yMin = MathF.Min(yMin, r.YMin);
        xMax = MathF.Max(xMax, r.XMax); yMax = MathF.Max(yMax, r.YMax);
    }
}
