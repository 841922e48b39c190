/*
 * Holds one slot in an OverlaysBatch and keeps the quad's full state, so the quad can be rebuilt
 * in another batch. Setters clean the value, store it and pass it on to the batch under index0.
 * Clipping works by moving the quad: the layer hands out a batch for the named region, and the
 * vertices are then placed against the region's rectangle. RemoveScissorRect gives that reference
 * back to the layer, and Destroy calls it too.
 */
using Ravix.Math;

namespace Ravix.UI;

/// <summary>One textured quad in a batch. Each property write stores the value and refreshes only its part of the quad.</summary>
public sealed class Overlay : UIElement
{
    private OverlaysBatch? batch;
    /// <summary>
    /// Slot number in batch, or -1 when there is none; the setters check it before touching the
    /// batch.
    /// </summary>
    private int index0 = -1;
    private RavixMatrix4x4 transform;
    private Rect scrRect, imgRect;
    private Color color;
    private bool visible = true;
    private int depth;
    private string? scissorRectName;
    private Rect scissorRect;

    public Overlay(OverlaysBatch batch, RavixMatrix4x4 transform, Rect scrRect, Rect imgRect, Color color)
        : this(batch, transform, scrRect, imgRect, color, null, default) { }

    public Overlay(OverlaysBatch batch, RavixMatrix4x4 transform, Rect scrRect, Rect imgRect, Color color, string? clipName, Rect clipRect)
    {
        this.transform = OverlaysBatch.Finite(transform);
        this.scrRect = OverlaysBatch.Finite(scrRect);
        this.imgRect = OverlaysBatch.Finite(imgRect);
        this.color = OverlaysBatch.Clamp(color);
        depth = batch.BaseDepth;
        // The clipped batch replaces the given one before a slot is taken, so the quad never
        // occupies a slot in the unclipped batch.
        if (clipName is not null && batch.Layer is { } layer && layer.AddScissorRectRef(batch, clipName, clipRect) is { } clipped && clipped != batch)
        {
            scissorRectName = clipName;
            scissorRect = OverlaysBatch.Finite(clipRect);
            batch = clipped;
        }
        this.batch = batch;
        index0 = batch.AddOverlay(this.transform, this.scrRect, this.imgRect, this.color);
        if (scissorRectName is not null) RefillVertices();
    }

    public OverlaysBatch? Batch
    {
        get => batch;
        set
        {
            if (value is null || value == batch) return;
            // The old slot is freed while index0 still refers to it. The new slot starts visible,
            // in sub-mesh 0 and placed against PixelRect, so vertices, visibility and depth are
            // then applied again.
            if (batch is not null && index0 >= 0) batch.RemoveOverlay(index0);
            batch = value;
            index0 = batch.AddOverlay(transform, scrRect, imgRect, color);
            RefillVertices();
            if (!visible) batch.SetVisibility(index0, false);
            ApplyDepth();
        }
    }

    public int Slot => index0;

    public RavixMatrix4x4 Transform { get => transform; set { transform = OverlaysBatch.Finite(value); RefillVertices(); } }
    public Rect ScreenRect { get => scrRect; set { scrRect = OverlaysBatch.Finite(value); RefillVertices(); } }
    public Rect ImageRect
    {
        get => imgRect;
        set { imgRect = OverlaysBatch.Finite(value); if (index0 >= 0) batch?.FillUVs(index0, imgRect); }
    }
    public Color Color { get => color; set { color = OverlaysBatch.Clamp(value); if (index0 >= 0) batch?.FillColors(index0, color); } }
    public bool Visibility
    {
        get => visible;
        set
        {
            if (value == visible) return;
            visible = value;
            if (index0 >= 0) batch?.SetVisibility(index0, value);
        }
    }
    public int Depth { get => depth; set { depth = System.Math.Max(0, value); ApplyDepth(); } }

    private void ApplyDepth() { if (index0 >= 0 && batch is not null && depth != batch.BaseDepth) batch.SetDepth(index0, depth); }

    private void RefillVertices()
    {
        if (index0 < 0 || batch is null) return;
        var pixels = scissorRectName is not null ? scissorRect : batch.PixelRect;
        batch.FillVertices(index0, transform, scrRect, pixels);
    }

    public void SetScissorRect(string name, Rect rect)
    {
        if (batch?.Layer is not { } layer) return;
        var source = batch;
        if (scissorRectName is not null && scissorRectName != name) RemoveScissorRect();
        // Removing the old clip can move the quad back to another batch, so the batch is read
        // again.
        source = batch;
        if (layer.AddScissorRectRef(source!, name, rect) is not { } clipped || clipped == source)
        {
            return;
        }
        // Stored before the move, because the Batch setter refills the vertices and picks its
        // pixel rectangle by these fields.
        scissorRectName = name;
        scissorRect = OverlaysBatch.Finite(rect);
        Batch = clipped;
        RefillVertices();
    }

    public void SetScissorRectWithTransform(string name, Rect rect, RavixMatrix4x4 newTransform)
    {
        transform = OverlaysBatch.Finite(newTransform);
        SetScissorRect(name, rect);
        // SetScissorRect can return without refilling, and the new transform must still reach the
        // vertices.
        RefillVertices();
    }

    public void RemoveScissorRect()
    {
        if (scissorRectName is null || batch?.Layer is not { } layer) return;
        var back = layer.ReleaseScissorRectRef(batch, scissorRectName);
        scissorRectName = null;
        if (back is not null) Batch = back;
        RefillVertices();
    }

    public string? GetScissorRectName() => scissorRectName;

    public void Destroy()
    {
        // Must come first: it needs the current batch and may give the quad a new slot, which is
        // then the one to free.
        RemoveScissorRect();
        if (index0 >= 0) batch?.RemoveOverlay(index0);
        index0 = -1;
    }

    /// <summary>translate(pivot) x rotate(angle about the forward axis) x translate(-pivot).</summary>
    public static RavixMatrix4x4 RotateAroundPivot(float angle, Vec2 pivot) =>
        Translate(pivot.X, pivot.Y) * RavixMatrix4x4.TRS(RavixVector3.zero, RavixQuaternion.AngleAxis(angle, RavixVector3.forward), RavixVector3.one) * Translate(-pivot.X, -pivot.Y);

    /// <summary>
    /// Moves the pivot to the origin, scales, and moves back: with scale 2 and pivot 10, x = 15
    /// becomes 5, then 10, then 20, while the pivot stays put.
    /// </summary>
    public static RavixMatrix4x4 ScaleAroundPivot(Vec2 scale, Vec2 pivot) =>
        Translate(pivot.X, pivot.Y) * RavixMatrix4x4.TRS(RavixVector3.zero, RavixQuaternion.identity, new RavixVector3(scale.X, scale.Y, 1f)) * Translate(-pivot.X, -pivot.Y);

    private static RavixMatrix4x4 Translate(float x, float y) => RavixMatrix4x4.TRS(new RavixVector3(x, y, 0), RavixQuaternion.identity, RavixVector3.one);
}
