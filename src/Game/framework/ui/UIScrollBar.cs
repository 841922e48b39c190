/*
 * Keeps a handle, and an optional track, in step with a UIScroller along the axes it scrolls.
 * SetUp runs on the first frame and again when the scroll area changes; it caches the area and
 * offset, wires up the drag button and calls SetBar. From then on OnFrame compares the cached
 * values with the scroller's, places the handle again on a difference, and ends with
 * UpdateDragging. Dragging runs the other way: the button's press and release signals switch
 * isDragging, and while it is set the pointer's movement writes the scroller's offset.
 */
using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// Shows where a scroller's content stands with a nine-slice handle on this object (and an optional track), and when
/// draggable lets the user drag the content by the handle.
/// </summary>
public class UIScrollBar : Behaviour
{
    public UIScroller? scroller;
    /// <summary>
    /// Lower limits for the handle's size; they win even when the scroll area is smaller than they
    /// are.
    /// </summary>
    public float minWidth, minHeight;
    public bool draggable;
    /// <summary>Optional track behind the handle.</summary>
    public UINineSlice? bg;

    private int inputLayer;
    private Camera? uiCamera;
    private UINineSlice? barNineSlice;
    private UIButton? barButton;
    private BoxCollider2D? hitBox;
    private bool isDragging;
    private Vec3 lastInputPosition, inputOffset;
    private float maxWidth, maxHeight;
    /// <summary>
    /// The offset the handle was last placed for; OnFrame calls SetBar when the scroller's offset
    /// differs from it.
    /// </summary>
    private Vec2 scrOffset;
    private Rect scrScrollArea;
    /// <summary>
    /// Set at the end of SetUp, so OnFrame does nothing before that, nor when no scroller was
    /// given.
    /// </summary>
    private bool ready;

    public int InputLayer => inputLayer;
    public bool IsDraggingHandle => isDragging;
    public UIButton? BarButton => barButton;
    public UINineSlice? Handle => barNineSlice;

    protected override void OnFirstFrame() => SetUp();

    private void SetUp()
    {
        if (scroller == null)
        {
            Log.Warn("UIScrollBar on '" + SceneObject.Name + "': no scroller to follow; the bar is disabled");
            Enabled = false;
            return;
        }
        barNineSlice = GetComponent<UINineSlice>();
        var m = UIManager.Instance;
        uiCamera = m != null ? m.UICamera : null;
        inputLayer = scroller.inputLayer + 2;
        var area = scroller.ScrollArea;
        maxWidth = area.Width;
        maxHeight = area.Height;
        scrOffset = scroller.Offset;
        scrScrollArea = area;

        if (draggable)
        {
            hitBox = GetComponent<BoxCollider2D>() ?? SceneObject.AddComponent<BoxCollider2D>();
            barButton = GetComponent<UIButton>() ?? SceneObject.AddComponent<UIButton>();
            AddOnce(barButton.onReleaseEvent, "Signal_OnScrollbarRelease");
            AddOnce(barButton.onReleaseOutsideEvent, "Signal_OnScrollbarRelease");
            AddOnce(barButton.onPressedEvent, "Signal_OnScrollbarPressed");
            barButton.inputLayer = inputLayer;
        }

        // Reads the area cached above and resizes the hit box, so it has to come after both are
        // set.
        SetBar();

        if (bg != null && barNineSlice != null)
        {
            // The track takes the handle's order and the handle goes one higher: with the handle
            // at 5, the track gets 5 and the handle 6, in front of it.
            bg.sortingOrder = barNineSlice.sortingOrder;
            barNineSlice.sortingOrder += 1;
            barNineSlice.ApplyParameters();
            // The area's centre in world space. The track is centred on it along the scrolling
            // axis and takes the handle's position on the other axis.
            var c = scroller.Transform.TransformPoint(new Vec3(area.Center.X, area.Center.Y, 0f));
            if (scroller.ScrollX)
            {
                bg.width = area.Width;
                bg.pivot = new Vec2(bg.width / 2f, bg.height / 2f);
                bg.ApplyParameters();
                bg.Transform.Position = new Vec3(c.X, Transform.Position.Y, bg.Transform.Position.Z);
            }
            if (scroller.ScrollY)
            {
                bg.height = area.Height;
                bg.pivot = new Vec2(bg.width / 2f, bg.height / 2f);
                bg.ApplyParameters();
                bg.Transform.Position = new Vec3(Transform.Position.X, c.Y, bg.Transform.Position.Z);
            }
        }
        ready = true;
    }

    /// <summary>
    /// SetUp can run more than once on the same button, so a target already present with this
    /// object and method name is not added again. The handlers are registered by name: renaming one
    /// means changing its string in SetUp too.
    /// </summary>
    private void AddOnce(Signal s, string method)
    {
        var targets = s.Targets;
        for (int i = 0; i < targets.Count; i++)
            if (ReferenceEquals(targets[i].sceneObject, SceneObject) && targets[i].method == method) return;
        s.AddTarget(SceneObject, method);
    }

    /// <summary>Sizes and places the handle (and the track) for the scroller's current offset.</summary>
    public void SetBar()
    {
        if (scroller == null || barNineSlice == null) return;
        var h = barNineSlice;
        var A = scrScrollArea;
        var T = scroller.TotalArea;
        var s = scroller.Transform.LossyScale;
        float z = Transform.Position.Z;
        Vec3 c = scroller.Transform.TransformPoint(new Vec3(A.Center.X, A.Center.Y, 0f));

        // The handle is to the area as the area is to the content: 200 visible out of 800 gives
        // 200 * 200 / 800 = 50. Content that fits the width leaves the handle untouched.
        if (scroller.ScrollX && A.Width < T.Width)
        {
            // Math.Clamp throws when its minimum exceeds its maximum, hence the inner Max:
            // minWidth 40 in an area 30 wide gives the range 40 to 40.
            h.width = System.Math.Clamp(A.Width * A.Width / T.Width, minWidth, MathF.Max(minWidth, maxWidth));
            h.pivot = new Vec2(h.width / 2f, h.pivot.Y);
            var p = scroller.GetScrollerX();
            if (p.HasValue) Transform.Position = new Vec3(p.Value.X + s.X * h.width / 2f, p.Value.Y, z);
            if (bg != null && bg.Transform.LocalPosition.Y != Transform.LocalPosition.Y)
            {
                bg.height = h.height;
                bg.Transform.LocalPosition = new Vec3(c.X, Transform.LocalPosition.Y, bg.Transform.LocalPosition.Z);
            }
        }
        if (scroller.ScrollY)
        {
            // Zero content height takes the full size instead of dividing by zero. Short content
            // is handled here as well: an area of 300 over content of 200 gives 450, which the
            // clamp cuts to 300 (for a minHeight up to 300), and the handle is then centred on the
            // area.
            float th = T.Height > 0f ? A.Height * A.Height / T.Height : maxHeight;
            h.height = System.Math.Clamp(th, minHeight, MathF.Max(minHeight, maxHeight));
            h.pivot = new Vec2(h.pivot.X, h.height / 2f);
            var p = scroller.GetScrollerY();
            if (p.HasValue)
                Transform.Position = T.Height <= A.Height
                    ? new Vec3(p.Value.X, c.Y, z)
                    : new Vec3(p.Value.X, p.Value.Y + s.Y * h.height / 2f, z);
            if (bg != null && bg.Transform.Position.X != Transform.Position.X)
            {
                bg.width = h.width;
                bg.Transform.Position = new Vec3(Transform.Position.X, c.Y, bg.Transform.Position.Z);
                bg.ApplyParameters();
            }
        }
        if (draggable && hitBox is not null)
        {
            // The panel's centre relative to this object's origin.
            hitBox.Offset = new Vec2(h.width / 2f - h.pivot.X, h.height / 2f - h.pivot.Y);
            hitBox.Size = new Vec2(h.width, h.height);
        }
    }

    protected override void OnFrame()
    {
        if (!ready || scroller == null) return;
        // SetUp also refreshes scrOffset, so the offset check that follows does not place the
        // handle a second time.
        if (scroller.ScrollArea != scrScrollArea) SetUp();
        if (scroller.Offset != scrOffset)
        {
            SetBar();
            scrOffset = scroller.Offset;
        }
        UpdateDragging();
    }

    private Vec3 PointerWorld()
    {
        var p = Pointer.Position;
        // Looks the camera up again if SetUp found none; until there is one, raw screen
        // coordinates stand in for world ones.
        if (uiCamera == null) { var m = UIManager.Instance; uiCamera = m != null ? m.UICamera : null; }
        return uiCamera != null ? uiCamera.ScreenToWorldPoint(new Vec3(p.X, p.Y, 0f)) : new Vec3(p.X, p.Y, 0f);
    }

    /// <summary>Moves the content while the handle is held.</summary>
    public void UpdateDragging()
    {
        if (!isDragging || scroller == null || barNineSlice == null) return;
        Vec3 w = PointerWorld();
        // A pointer held still writes nothing, so an offset set elsewhere meanwhile is kept and
        // shown by SetBar.
        if (w == lastInputPosition) return;
        lastInputPosition = w;
        float z = Transform.Position.Z;
        var h = barNineSlice;
        if (scroller.ScrollX)
        {
            // Subtracting the grab distance keeps the handle from jumping to the pointer. Grabbed
            // at 105 with its origin at 100, the distance is 5; a pointer at 125 puts the origin
            // at 120, and a handle 40 wide passes its left edge, 100, to the scroller.
            var pos = new Vec3(w.X - inputOffset.X, Transform.Position.Y, z);
            float nx = scroller.GetOffsetXFromPosition(pos - new Vec3(h.width / 2f, 0f, 0f));
            scroller.Offset = new Vec2(nx, scroller.Offset.Y);
            // The position is read back from the scroller, so the handle shows the offset it now
            // holds; the pointer's position serves only when there is none to read.
            var p = scroller.GetScrollerX();
            Transform.Position = p.HasValue ? new Vec3(p.Value.X + h.width / 2f, p.Value.Y, z) : pos;
        }
        if (scroller.ScrollY)
        {
            var pos = new Vec3(Transform.Position.X, w.Y - inputOffset.Y, z);
            float ny = scroller.GetOffsetYFromPosition(pos - new Vec3(0f, h.height / 2f, 0f));
            scroller.Offset = new Vec2(scroller.Offset.X, ny);
            var p = scroller.GetScrollerY();
            Transform.Position = p.HasValue ? new Vec3(p.Value.X, p.Value.Y + h.height / 2f, z) : pos;
        }
        // Marks the new offset as already shown, so the next OnFrame does not run SetBar for the
        // drag's own change.
        scrOffset = scroller.Offset;
    }

    private void Signal_OnScrollbarPressed(UIButton b)
    {
        if (!draggable) return;
        isDragging = true;
        lastInputPosition = PointerWorld();
        inputOffset = lastInputPosition - Transform.Position;
    }

    private void Signal_OnScrollbarRelease(UIButton b)
    {
        if (!draggable) return;
        isDragging = false;
    }
}
