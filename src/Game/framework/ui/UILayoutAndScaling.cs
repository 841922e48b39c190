using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// Keeps a UI object in place on screens whose shape differs from the 960 x 640 design: per axis it keeps its
/// distance to the nearer edge (Outer) or its relative place (Inner), and it can rescale itself.
/// </summary>
public class UILayoutAndScaling : IntrusiveListNode<UILayoutAndScaling>
{
    public enum LayoutType { None = 0, Outer = 1, Inner = 2 }
    public enum ScalingType { None = 0, KeepPixelSize = 1, KeepScreenSize = 2, Scale = 3, KeepScreenSizeMin = 4 }

    public LayoutType xLayout;
    public LayoutType yLayout;
    public ScalingType scalingType;

    private Vec3 initialPivot;
    private Vec3 initialScale;
    private bool doReset;
    private Vec3 laidOutShift;

    public Vec3 InitialPivot => initialPivot;
    public Vec3 InitialScale => initialScale;

    /// <summary>
    /// How far the last layout moved the object in its parent's space (zero while none is applied). An object that
    /// also slides in and out (a bar's enter and exit motions) adds it to its built rest places, so it slides to
    /// and from the edge it is anchored to.
    /// </summary>
    public Vec3 LaidOutShift => doReset ? laidOutShift : Vec3.Zero;

    /// <summary>Undoes the last layout, records the pose, then anchors and rescales the object.</summary>
    public void UpdateLayoutAndScaling(float heightScale, float aspectScale)
    {
        // A zero or broken scale would put objects at infinity: treat it as the design screen.
        if (!float.IsFinite(heightScale) || heightScale == 0f) heightScale = 1f;
        if (!float.IsFinite(aspectScale) || aspectScale <= 0f) aspectScale = 1f;

        if (doReset) ResetLayoutAndScaling();
        doReset = true;

        var t = Transform;
        // Recorded for every type, so a later reset never restores a scale that was never taken.
        initialScale = t.LocalScale;
        if (scalingType != ScalingType.None)
        {
            t.LocalScale = scalingType switch
            {
                ScalingType.KeepPixelSize => new Vec3(heightScale, heightScale, 1f),
                ScalingType.KeepScreenSize => new Vec3(aspectScale, aspectScale, 1f),
                ScalingType.Scale => new Vec3(aspectScale, 1f, 1f),
                _ => new Vec3(MathF.Min(aspectScale, 1f), MathF.Min(aspectScale, 1f), 1f),
            };
        }

        initialPivot = t.LocalPosition;
        laidOutShift = Vec3.Zero;
        if (xLayout == LayoutType.None && yLayout == LayoutType.None) return;

        var manager = UIManager.Instance;
        var cam = manager != null ? manager.UICamera : null;
        if (cam == null) return;

        Vec3 c = cam.WorldToCameraMatrix.MultiplyVector(t.Position);
        float o = cam.OrthographicSize, a = cam.Aspect;

        switch (xLayout)
        {
            case LayoutType.Inner:
                c.X *= aspectScale;
                break;
            case LayoutType.Outer:
            {
                float w = o * a;
                c.X = c.X >= 0f ? w - (w / aspectScale - c.X) : (w / aspectScale + c.X) - w;
                break;
            }
        }

        switch (yLayout)
        {
            case LayoutType.Inner:
                c.Y /= heightScale;
                break;
            case LayoutType.Outer:
            {
                // The real half height; the design's is that times the height scale.
                float h = manager!.DesignOrthographicSize / heightScale;
                c.Y = c.Y >= 0f ? h - (h * heightScale - c.Y) : (h * heightScale + c.Y) - h;
                break;
            }
        }

        t.Position = cam.CameraToWorldMatrix.MultiplyVector(c);
        laidOutShift = t.LocalPosition - initialPivot;
    }

    /// <summary>
    /// Undoes the last layout: takes back the shift it made, so a slide that moved the object since (a bar that
    /// left the screen) keeps its place relative to the design; an object nothing moved returns to its recorded pivot.
    /// </summary>
    public void ResetLayoutAndScaling()
    {
        if (!doReset) return;
        Transform.LocalPosition -= laidOutShift;
        laidOutShift = Vec3.Zero;
        Transform.LocalScale = initialScale;
        doReset = false;
    }

    protected override void OnActivated()
    {
        if (doReset) ResetLayoutAndScaling();
        initialPivot = Transform.LocalPosition;
        initialScale = Transform.LocalScale;
        var m = UIManager.Instance;
        if (m != null) m.AddLayout(this);
        else UIManager.LogMissing(this);
    }

    protected override void OnDeactivated()
    {
        var m = UIManager.Instance;
        if (m != null) m.RemoveLayout(this);
    }
}
