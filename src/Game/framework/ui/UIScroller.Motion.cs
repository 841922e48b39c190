/*
 * Moves the content once per call of UpdateScroller, which takes in new children, moves the offset
 * by the velocity left from the last step, places the offset node and then lets Force change the
 * velocity for the next step. UpdateOffsetRect derives the resting limits and the wider hard
 * limits from the two areas. UpdateSnapData picks the nearest snap target unless the axis is
 * easing to a chosen one. Limits must be current before the offset is clamped, and the offset
 * before the snap index is picked.
 */
using Ravix.Core;

namespace Ravix.UI;

// How the content moves: the offset's limits, snapping, and the spring step that drives both.
public partial class UIScroller
{
    private void UpdateOffsetRect()
    {
        scrollX = xDragSets != DragActions.Locked;
        scrollY = yDragSets != DragActions.Locked;
        var A = mScrollArea;
        var T = mTotalArea;
        var r = new UIArea();
        // At each limit one edge of the content meets the same edge of the scroll area. An area of
        // 0 to 1 with content from 0 to 3 gives offsets from -2 to 0.
        if (scrollX) { r.xMin = A.xMax - T.xMax; r.xMax = A.xMin - T.xMin; }
        if (scrollY) { r.yMin = A.yMax - T.yMax; r.yMax = A.yMin - T.yMin; }
        // Content smaller than the area turns the range inside out. It then collapses to one
        // value, which lines up the left edges on x and the top edges on y.
        if (r.xMax < r.xMin) r.xMin = r.xMax;
        if (r.yMax < r.yMin) r.yMax = r.yMin;
        mOffsetRect = r;
        // The content may overshoot by its own size or the area's, whichever is smaller: -2 to 0
        // becomes -3 to 1 for an area 1 wide.
        float ew = MathF.Min(T.Width, A.Width), eh = MathF.Min(T.Height, A.Height);
        var e = r;
        if (scrollX) { e.xMin -= ew; e.xMax += ew; }
        if (scrollY) { e.yMin -= eh; e.yMax += eh; }
        mOffsetRectExtra = e;
        // The inner Max keeps the upper bound from falling below the lower one, on which Clamp
        // would throw.
        if (scrollX) offset.X = System.Math.Clamp(offset.X, e.xMin, MathF.Max(e.xMin, e.xMax));
        if (scrollY) offset.Y = System.Math.Clamp(offset.Y, e.yMin, MathF.Max(e.yMin, e.yMax));
    }

    private void UpdateSnapData()
    {
        int oldX = snapIndexX, oldY = snapIndexY;
        // An easing axis keeps its chosen index while the offset passes others on the way. The
        // spacing test also guards the division in SnapIndex.
        if (!mIsEasingOnX && xDragSets == DragActions.Snap && mSnapSpace.X > 0f)
        {
            snapIndexX = SnapIndex(offset.X, mSnapSpace.X, snapStartXInterval, snapEndXInterval);
            mSnapTargets.X = mSnapSpace.X * snapIndexX;
        }
        if (!mIsEasingOnY && yDragSets == DragActions.Snap && mSnapSpace.Y > 0f)
        {
            snapIndexY = SnapIndex(offset.Y, mSnapSpace.Y, snapStartYInterval, snapEndYInterval);
            mSnapTargets.Y = mSnapSpace.Y * snapIndexY;
        }
        // Raised after both axes are updated, so a listener sees the new index of each.
        if (snapIndexX != oldX) onSnapDataChangedEvent.Invoke(this);
        if (snapIndexY != oldY) onSnapDataChangedEvent.Invoke(this);
    }

    /// <summary>The nearest snap index (exactly one half rounds down), within the interval.</summary>
    public static int SnapIndex(float offset, float space, int start, int end)
    {
        float q = offset / space;
        // Floor also works below zero: offset -1.3 with spacing 0.5 gives -2.6, floor -3,
        // remainder 0.4, so index -3.
        int i = (int)MathF.Floor(q);
        if (q - i > 0.5f) i++;
        return ClampIndex(i, start, end);
    }

    // ------------------------------------------------------------------ stepping

    /// <summary>One step of the content: stray children, free motion, placement, snapping, then the springs.</summary>
    public void UpdateScroller(float dt, bool isMovingUnderMouse)
    {
        if (!created || offsetNode == null) return;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        // A long frame counts as at most 0.04, which is two spring sub-steps.
        dt = MathF.Min(dt, 0.04f);
        var t = Transform;

        if (t.ChildCount >= 2)
        {
            // New children are measured and attached with the node at the scroller's own position,
            // so the current scroll does not shift them within the content. The placement below
            // restores the offset.
            offsetNode.Position = t.Position;
            for (int i = 0; i < t.ChildCount;)
            {
                var c = t.GetChild(i);
                if (ReferenceEquals(c, offsetNode)) { i++; continue; }
                ExtendBy(c);
                c.SetParent(offsetNode, true);
                AppendButtonsOf(c);
            }
            elementCount = offsetNode.ChildCount;
            UpdateOffsetRect();
        }

        // Reached when children were added to or removed from the node directly; everything is
        // then collected and measured again.
        if (offsetNode.ChildCount != elementCount)
        {
            elementCount = offsetNode.ChildCount;
            CollectButtons(scrButtonsList, scrButtonsInputLayers, keepRecorded: true);
            offsetNode.LocalPosition = Vec3.Zero;
            SetTotalArea();
        }

        UpdateOffsetRect();

        offset += offsetVelocity * dt;
        // Decay depends on time, not on the number of frames: damping 0.6 leaves 40 percent of the
        // speed after one second.
        float keep = MathF.Pow(MathF.Max(0f, 1f - damping), dt);
        offsetVelocity *= keep;
        // Speeds up to 0.4 are cut to zero, but only after the move above, so a weak spring pull
        // still shifts the content a little each step.
        if (offsetVelocity.SqrMagnitude <= 0.16f) offsetVelocity = Vec2.Zero;

        var e = mOffsetRectExtra;
        offset = new Vec2(System.Math.Clamp(offset.X, e.xMin, MathF.Max(e.xMin, e.xMax)), System.Math.Clamp(offset.Y, e.yMin, MathF.Max(e.yMin, e.yMax)));
        offsetNode.Position = t.TransformPoint(new Vec3(offset.X, offset.Y, 0f));
        UpdateSnapData();

        // While the pointer moves the content, the springs must not pull against it.
        if (elementCount == 0 || dt < 1e-5f || isMovingUnderMouse) return;

        float remaining = dt;
        while (remaining > 0f)
        {
            // A dt of 0.03 runs as 0.02 and then 0.01. The loop changes the velocity; the offset
            // changes only when Force settles it on a target.
            float h = MathF.Min(fixedDt, remaining);
            aK = MathX.SmoothDamp(aK, mSpringK, ref aKVel, dampTime, mSpringK / MathF.Max(0.0001f, dampTime), h);
            aBounce = MathX.SmoothDamp(aBounce, mSpringBounce, ref aBounceVel, dampTime, mSpringBounce / MathF.Max(0.0001f, dampTime), h);
            aRebound = MathX.SmoothDamp(aRebound, mSpringRebound, ref aReboundVel, dampTime, mSpringRebound / MathF.Max(0.0001f, dampTime), h);
            var f = new Vec2(
                Force(xDragSets, ref offset.X, offsetVelocity.X, mSnapTargets.X, ref mIsEasingOnX, mOffsetRect.xMin, mOffsetRect.xMax),
                Force(yDragSets, ref offset.Y, offsetVelocity.Y, mSnapTargets.Y, ref mIsEasingOnY, mOffsetRect.yMin, mOffsetRect.yMax));
            var v = offsetVelocity + f * h;
            offsetVelocity = new Vec2(System.Math.Clamp(v.X, -maxSpeed, maxSpeed), System.Math.Clamp(v.Y, -maxSpeed, maxSpeed));
            prevSpringForce = f;
            remaining -= fixedDt;
        }
    }

    private float Force(DragActions action, ref float pos, float v, float target, ref bool easing, float rMin, float rMax)
    {
        if (action == DragActions.Snap)
        {
            float d = target - pos;
            // Close enough: the offset lands exactly on the target and the ease ends.
            if (MathF.Abs(d) <= 0.01f)
            {
                pos = target;
                easing = false;
                return 0f;
            }
            // Rebound damps motion towards the target, bounce motion away from it. With strength
            // 50 and rebound 15, distance 0.5 and speed 1 give 25 - 15 = 10.
            float c = d * v >= 0f ? aRebound : aBounce;
            return d * aK - v * c;
        }
        // Free and locked axes feel a force only outside the resting limits: 0.2 past an end at
        // rest gives 10 back with strength 50.
        if (pos < rMin)
        {
            float c = v >= 0f ? aRebound : aBounce;
            return (rMin - pos) * mSpringK - v * c;
        }
        if (pos > rMax)
        {
            float c = v > 0f ? aBounce : aRebound;
            return -(pos - rMax) * mSpringK - v * c;
        }
        return 0f;
    }
}
