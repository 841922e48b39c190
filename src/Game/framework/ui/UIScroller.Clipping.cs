namespace Ravix.UI;

/// <summary>Content outside the scroll area is not drawn: every drawable under the scroller is clipped to it.</summary>
public partial class UIScroller
{
    /// <summary>Whether the content is cut at the scroll area's edges (on unless a list wants its overflow shown).</summary>
    public bool clipContent = true;

    private readonly List<Drawable> clippedDrawables = new();
    private readonly List<UITextField> clippedTexts = new();

    /// <summary>The scroll area in the UI camera's screen pixels, or null without a UI camera.</summary>
    public Rect? ScreenClipRect()
    {
        var camera = UIManager.Instance?.UICamera;
        if (camera == null) return null;
        var area = mScrollArea;
        var t = Transform;
        Vec3 a = camera.WorldToScreenPoint(t.TransformPoint(new Vec3(area.xMin, area.yMin, 0f)));
        Vec3 b = camera.WorldToScreenPoint(t.TransformPoint(new Vec3(area.xMax, area.yMax, 0f)));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    // After the frame's moves, so the rectangle and the content drawn this frame agree.
    protected override void OnAfterFrame()
    {
        if (!clipContent || offsetNode == null) return;
        var clip = ScreenClipRect();
        clippedDrawables.Clear();
        offsetNode.SceneObject.GetComponentsInChildren(clippedDrawables, includeInactive: true);
        for (int i = 0; i < clippedDrawables.Count; i++) clippedDrawables[i].ClipRect = clip;
        clippedDrawables.Clear();
        // A text field draws through a mesh object of its own outside the tree.
        clippedTexts.Clear();
        offsetNode.SceneObject.GetComponentsInChildren(clippedTexts, includeInactive: true);
        for (int i = 0; i < clippedTexts.Count; i++)
            if (clippedTexts[i].TextMesh is { } mesh) mesh.ClipRect = clip;
        clippedTexts.Clear();
    }
}
