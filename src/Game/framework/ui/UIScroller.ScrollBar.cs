using Ravix.Core;

namespace Ravix.UI;

// Hit tests against the scroll area, and the handle positions a scroll bar reads and sets.
public partial class UIScroller
{
    /// <summary>Whether a point in the UI camera's axes, less this scroller's position in those axes, lies in the scroll area.</summary>
    public bool ContainsCameraPoint(Vec3 q, UIManager manager)
    {
        Vec3 sp = manager.ToCameraAxes(Transform.Position);
        float x = q.X - sp.X, y = q.Y - sp.Y;
        return x >= mScrollArea.xMin && x < mScrollArea.xMax && y >= mScrollArea.yMin && y < mScrollArea.yMax;
    }

    /// <summary>Inverse interpolation; equal ends give 0.</summary>
    public static float InverseLerp(float a, float b, float v)
    {
        if (a == b) return 0f;
        return System.Math.Clamp((v - a) / (b - a), 0f, 1f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * System.Math.Clamp(t, 0f, 1f);

    /// <summary>Where a horizontal scroll bar's handle starts for the current offset (world), or null when the content has no width.</summary>
    public Vec2? GetScrollerX()
    {
        var A = mScrollArea; var T = mTotalArea; var R = mOffsetRect;
        if (!(T.Width > 0f)) return null;
        float a = A.xMin + (T.Width - A.Width) / T.Width * A.Width;
        float tt = InverseLerp(R.xMin, R.xMax, offset.X);
        float x = Lerp(a, A.xMin, tt);
        Vec3 w = Transform.TransformPoint(new Vec3(x, A.yMin, 0f));
        return new Vec2(w.X, w.Y);
    }

    public Vec2? GetScrollerY()
    {
        var A = mScrollArea; var T = mTotalArea; var R = mOffsetRect;
        if (!(T.Height > 0f)) return null;
        float a = A.yMin + (T.Height - A.Height) / T.Height * A.Height;
        float tt = InverseLerp(R.yMin, R.yMax, offset.Y);
        float y = Lerp(a, A.yMin, tt);
        Vec3 w = Transform.TransformPoint(new Vec3(A.xMax, y, 0f));
        return new Vec2(w.X, w.Y);
    }

    /// <summary>The x offset that puts a horizontal handle's start at that world point.</summary>
    public float GetOffsetXFromPosition(Vec3 world)
    {
        var A = mScrollArea; var T = mTotalArea; var R = mOffsetRect;
        if (!(T.Width > 0f)) return offset.X;
        float a = A.xMin + (T.Width - A.Width) / T.Width * A.Width;
        Vec3 l = Transform.InverseTransformPoint(world);
        return Lerp(R.xMin, R.xMax, InverseLerp(a, A.xMin, l.X));
    }

    public float GetOffsetYFromPosition(Vec3 world)
    {
        var A = mScrollArea; var T = mTotalArea; var R = mOffsetRect;
        if (!(T.Height > 0f)) return offset.Y;
        float a = A.yMin + (T.Height - A.Height) / T.Height * A.Height;
        Vec3 l = Transform.InverseTransformPoint(world);
        return Lerp(R.yMin, R.yMax, InverseLerp(a, A.yMin, l.Y));
    }
}
