using Ravix.Core;

namespace Ravix.UI;

/// <summary>A rectangle kept as its four edges; <see cref="Empty"/> grows into whatever it first encloses.</summary>
public struct UIArea
{
    public float xMin, yMin, xMax, yMax;

    public UIArea(float xMin, float yMin, float xMax, float yMax)
    {
        this.xMin = xMin; this.yMin = yMin; this.xMax = xMax; this.yMax = yMax;
    }

    public static UIArea Empty => new(float.MaxValue, float.MaxValue, -float.MaxValue, -float.MaxValue);
    public static UIArea From(Rect r) => new(r.XMin, r.YMin, r.XMax, r.YMax);

    public readonly float Width => xMax - xMin;
    public readonly float Height => yMax - yMin;
    public readonly bool IsEmpty => Width < 0f || Height < 0f;
    public readonly Rect ToRect() => IsEmpty ? default : Rect.MinMax(xMin, yMin, xMax, yMax);

    public void Encapsulate(float x, float y)
    {
        if (x < xMin) xMin = x;
        if (x > xMax) xMax = x;
        if (y < yMin) yMin = y;
        if (y > yMax) yMax = y;
    }
}

/// <summary>
/// A drag-scrolled list. Its content hangs under one child, the offset node, which it moves by a 2D offset inside a
/// fixed scroll area with a small spring simulation: flicks decay, the content springs back past its ends, and a
/// snapping axis settles on multiples of the snap spacing. The UI manager steps it and turns drags into offsets.
/// </summary>
public partial class UIScroller : IntrusiveListNode<UIScroller>
{
    public enum DragActions { Free = 0, Locked = 1, Snap = 2 }

    public const float fixedDt = 0.02f;

    public int inputLayer;
    public float mSpringK = 50f;
    public float mSpringBounce;
    public float mSpringRebound = 15f;
    public float mDamping = 0.6f;
    public DragActions xDragSets = DragActions.Snap, yDragSets = DragActions.Snap;
    public int snapStartXInterval, snapEndXInterval, snapStartYInterval, snapEndYInterval;
    public float dampTime = 0.4f;
    public float maxSpeed = 32f;
    public float inputVelMult = 1f;
    public bool textfieldBoundsControl;
    /// <summary>Invoked with the scroller when a snap index changes (once per axis).</summary>
    public Signal onSnapDataChangedEvent = Signal.Create<UIScroller>();
    public Signal onClickEvent = Signal.Create<UIScroller>();
    /// <summary>Parent of the content; made at creation when not set.</summary>
    public Transform? offsetNode;
    /// <summary>The visible area, in the scroller's local plane.</summary>
    public Rect scrollArea = new(0, 0, 1, 1);
    public Vec2 snapSpacing;

    private bool isDragging;
    private Vec2 offset, offsetVelocity;
    private UIArea mOffsetRect, mOffsetRectExtra;
    private UIArea mScrollArea = new(0, 0, 1, 1);
    private UIArea mTotalArea;
    private Vec2 mSnapSpace;
    private int snapIndexX, snapIndexY;
    private bool mIsEasingOnX, mIsEasingOnY;
    private Vec2 mSnapTargets;
    private float damping = 0.8f;
    private Vec2 prevSpringForce;
    private bool scrollX = true, scrollY = true;
    private int startInputLayer;
    private readonly List<UIButton> scrButtonsList = new();
    private readonly List<int> scrButtonsInputLayers = new();
    private int elementCount;
    private BoxCollider2D? box;
    private bool isAddingElements;
    private bool created;
    private float aK, aKVel, aBounce, aBounceVel, aRebound, aReboundVel;

    private readonly List<UIButton> scratchButtons = new();
    private readonly List<UINineSlice> scratchSlices = new();
    private readonly List<UITextField> scratchTexts = new();
    private readonly List<Drawable> scratchDrawables = new();

    // ------------------------------------------------------------------ properties

    public Vec2 Offset
    {
        get => offset;
        set
        {
            float x = float.IsFinite(value.X) ? System.Math.Clamp(value.X, mOffsetRectExtra.xMin, MathF.Max(mOffsetRectExtra.xMin, mOffsetRectExtra.xMax)) : offset.X;
            float y = float.IsFinite(value.Y) ? System.Math.Clamp(value.Y, mOffsetRectExtra.yMin, MathF.Max(mOffsetRectExtra.yMin, mOffsetRectExtra.yMax)) : offset.Y;
            offset = new Vec2(x, y);
            mIsEasingOnX = mIsEasingOnY = false;
            UpdateSnapData();
        }
    }

    public Vec2 OffsetVelocity
    {
        get => offsetVelocity;
        set
        {
            float x = float.IsFinite(value.X) ? System.Math.Clamp(value.X, -maxSpeed, maxSpeed) : offsetVelocity.X;
            float y = float.IsFinite(value.Y) ? System.Math.Clamp(value.Y, -maxSpeed, maxSpeed) : offsetVelocity.Y;
            offsetVelocity = new Vec2(x, y);
        }
    }

    public Rect OffsetRect => Rect.MinMax(mOffsetRect.xMin, mOffsetRect.yMin, mOffsetRect.xMax, mOffsetRect.yMax);
    public Rect OffsetRectExtra => Rect.MinMax(mOffsetRectExtra.xMin, mOffsetRectExtra.yMin, mOffsetRectExtra.xMax, mOffsetRectExtra.yMax);

    public Rect ScrollArea
    {
        get => mScrollArea.ToRect();
        set
        {
            mScrollArea = UIArea.From(value);
            scrollArea = value;
            if (box is not null)
            {
                box.Offset = value.Center;
                box.Size = value.Size;
            }
            UpdateOffsetRect();
            UpdateSnapData();
        }
    }

    public Rect TotalArea
    {
        get => Rect.MinMax(mTotalArea.xMin, mTotalArea.yMin, mTotalArea.xMax, mTotalArea.yMax);
        set
        {
            mTotalArea = UIArea.From(value);
            UpdateOffsetRect();
            UpdateSnapData();
        }
    }

    public Vec2 snapSpace
    {
        get => mSnapSpace;
        set
        {
            mSnapSpace = value;
            snapSpacing = value;
            UpdateSnapData();
        }
    }

    public int snapX
    {
        get => snapIndexX;
        set
        {
            int i = ClampIndex(value, snapStartXInterval, snapEndXInterval);
            int old = snapIndexX;
            snapIndexX = i;
            mSnapTargets.X = mSnapSpace.X * i;
            offset.X = mSnapTargets.X;
            mIsEasingOnX = false;
            if (old != i) onSnapDataChangedEvent.Invoke(this);
        }
    }

    public int snapY
    {
        get => snapIndexY;
        set
        {
            int i = ClampIndex(value, snapStartYInterval, snapEndYInterval);
            int old = snapIndexY;
            snapIndexY = i;
            mSnapTargets.Y = mSnapSpace.Y * i;
            offset.Y = mSnapTargets.Y;
            mIsEasingOnY = false;
            if (old != i) onSnapDataChangedEvent.Invoke(this);
        }
    }

    private static int ClampIndex(int i, int a, int b) => System.Math.Clamp(i, System.Math.Min(a, b), System.Math.Max(a, b));

    public void easeToSnapX(int index)
    {
        if (xDragSets != DragActions.Snap) return;
        int i = ClampIndex(index, snapStartXInterval, snapEndXInterval);
        int old = snapIndexX;
        snapIndexX = i;
        mSnapTargets.X = mSnapSpace.X * i;
        mIsEasingOnX = true;
        if (old != i) onSnapDataChangedEvent.Invoke(this);
    }

    public void easeToSnapY(int index)
    {
        if (yDragSets != DragActions.Snap) return;
        int i = ClampIndex(index, snapStartYInterval, snapEndYInterval);
        int old = snapIndexY;
        snapIndexY = i;
        mSnapTargets.Y = mSnapSpace.Y * i;
        mIsEasingOnY = true;
        if (old != i) onSnapDataChangedEvent.Invoke(this);
    }

    public bool IsEasing => mIsEasingOnX || mIsEasingOnY;

    public bool IsDragging
    {
        get => isDragging;
        set
        {
            if (isDragging == value) return;
            isDragging = value;
            if (value)
            {
                aK = aKVel = aBounce = aBounceVel = aRebound = aReboundVel = 0f;
                for (int i = 0; i < scrButtonsList.Count; i++)
                {
                    var b = scrButtonsList[i];
                    if (b == null) continue;
                    b.inputLayer = -1;
                    if (b.State != UIButton.StateType.Disabled) b.State = UIButton.StateType.Normal;
                }
            }
            else
            {
                for (int i = 0; i < scrButtonsList.Count; i++)
                {
                    var b = scrButtonsList[i];
                    if (b == null) continue;
                    b.inputLayer = scrButtonsInputLayers[i] + startInputLayer;
                }
            }
        }
    }

    public float Damping { get => damping; set => damping = System.Math.Clamp(value, 0f, 1f); }
    public int InputLayer { get => inputLayer; set => inputLayer = value; }
    public int StartInputLayer => startInputLayer;
    public bool ScrollX { get => scrollX; set => scrollX = value; }
    public bool ScrollY { get => scrollY; set => scrollY = value; }
    public int NumberOfElements => elementCount;
    public Vec2 SnapTargets => mSnapTargets;
    public Vec2 PrevSpringForce => prevSpringForce;

    // ------------------------------------------------------------------ lifecycle

    protected override void OnCreate()
    {
        created = true;
        aK = mSpringK; aBounce = mSpringBounce; aRebound = mSpringRebound;
        aKVel = aBounceVel = aReboundVel = 0f;
        damping = mDamping;
        startInputLayer = inputLayer;
        mScrollArea = UIArea.From(scrollArea);
        mSnapSpace = snapSpacing;
        var t = Transform;
        if (offsetNode == null)
        {
            var o = World.CreateObject("offsetNode", t);
            o.Layer = SceneObject.Layer;
            offsetNode = o.Transform;
            offsetNode.Position = t.Position;
            offsetNode.Rotation = t.Rotation;
            offsetNode.LocalScale = Vec3.One;
        }
        CollectButtons(scrButtonsList, scrButtonsInputLayers, keepRecorded: false);
        for (int i = 0; i < t.ChildCount;)
        {
            var c = t.GetChild(i);
            if (ReferenceEquals(c, offsetNode)) { i++; continue; }
            c.SetParent(offsetNode, true);
        }
        offsetNode.LocalPosition = Vec3.Zero;
        SetTotalArea();
        elementCount = offsetNode.ChildCount;
        box = GetComponent<BoxCollider2D>();
        if (box is not null)
        {
            box.Offset = mScrollArea.ToRect().Center;
            box.Size = new Vec2(mScrollArea.Width, mScrollArea.Height);
        }
        UpdateSnapData();
    }

    protected override void OnActivated()
    {
        if (offsetNode != null)
        {
            offsetNode.SceneObject.SetActive(true);
            if (offsetNode.ChildCount != elementCount) Recount();
        }
        var m = UIManager.Instance;
        if (m != null) m.AddScroller(this);
        else UIManager.LogMissing(this);
    }

    protected override void OnDeactivated()
    {
        if (offsetNode != null && !offsetNode.IsDestroyed)
        {
            if (offsetNode.ChildCount != elementCount) Recount();
            offsetNode.SceneObject.SetActive(false);
        }
        var m = UIManager.Instance;
        if (m != null) m.RemoveScroller(this);
    }

    private void Recount()
    {
        elementCount = offsetNode!.ChildCount;
        CollectButtons(scrButtonsList, scrButtonsInputLayers, keepRecorded: true);
        offsetNode.LocalPosition = Vec3.Zero;
        SetTotalArea();
    }

    /// <summary>
    /// Collects every button under the scroller and puts each on its recorded layer plus the scroller's start layer.
    /// A button seen before keeps its recorded layer, so collecting twice never adds the start layer twice.
    /// </summary>
    private void CollectButtons(List<UIButton> list, List<int> layers, bool keepRecorded)
    {
        scratchButtons.Clear();
        SceneObject.GetComponentsInChildren(scratchButtons, includeInactive: true);
        var newLayers = new int[scratchButtons.Count];
        for (int i = 0; i < scratchButtons.Count; i++)
        {
            var b = scratchButtons[i];
            int recorded = b.inputLayer;
            if (keepRecorded)
            {
                int k = list.IndexOf(b);
                if (k >= 0) recorded = layers[k];
                else if (isDragging) recorded = System.Math.Max(0, b.inputLayer);
            }
            newLayers[i] = recorded;
        }
        list.Clear();
        layers.Clear();
        for (int i = 0; i < scratchButtons.Count; i++)
        {
            var b = scratchButtons[i];
            list.Add(b);
            layers.Add(newLayers[i]);
            b.inputLayer = isDragging ? -1 : newLayers[i] + startInputLayer;
        }
        scratchButtons.Clear();
    }

    private void AppendButtonsOf(Transform element)
    {
        scratchButtons.Clear();
        element.SceneObject.GetComponentsInChildren(scratchButtons, includeInactive: true);
        for (int i = 0; i < scratchButtons.Count; i++)
        {
            var b = scratchButtons[i];
            if (scrButtonsList.Contains(b)) continue;
            scrButtonsList.Add(b);
            scrButtonsInputLayers.Add(b.inputLayer);
            b.inputLayer = isDragging ? -1 : b.inputLayer + startInputLayer;
        }
        scratchButtons.Clear();
    }

    // ------------------------------------------------------------------ content

    public void BeginAddElements()
    {
        if (isAddingElements)
        {
            Log.Warn("UIScroller.BeginAddElements on '" + SceneObject.Name + "': a batch is already open; it stays open");
            return;
        }
        isAddingElements = true;
        if (offsetNode == null)
        {
            var o = World.CreateObject("offsetNode", Transform);
            o.Layer = SceneObject.Layer;
            offsetNode = o.Transform;
            offsetNode.LocalPosition = Vec3.Zero;
            offsetNode.LocalRotation = Quat.Identity;
            offsetNode.LocalScale = Vec3.One;
            elementCount = 0;
            mTotalArea = UIArea.Empty;
            scrButtonsList.Clear();
            scrButtonsInputLayers.Clear();
        }
        else
        {
            offsetNode.LocalPosition = Vec3.Zero;
            elementCount = offsetNode.ChildCount;
            CollectButtons(scrButtonsList, scrButtonsInputLayers, keepRecorded: true);
            SetTotalArea();
        }
    }

    public void AddElement(Transform element) => AddElement(element, element.LocalScale);

    public void AddElement(Transform element, Vec3 localScale)
    {
        if (!isAddingElements || offsetNode == null)
        {
            Log.Warn("UIScroller.AddElement on '" + SceneObject.Name + "': " + (isAddingElements ? "no offset node" : "no batch is open") + "; nothing added");
            return;
        }
        if (element == null) return;
        if (elementCount == 0) mTotalArea = UIArea.Empty;
        elementCount++;
        element.SetParent(offsetNode, true);
        element.LocalScale = localScale;
        ExtendBy(element);
        AppendButtonsOf(element);
    }

    public void EndAddElements()
    {
        if (mTotalArea.IsEmpty) mTotalArea = mScrollArea;
        UpdateOffsetRect();
        UpdateSnapData();
        isAddingElements = false;
    }

    public bool IsAddingElements => isAddingElements;

    private void SetTotalArea()
    {
        mTotalArea = UIArea.Empty;
        if (offsetNode != null)
            for (int i = 0; i < offsetNode.ChildCount; i++) ExtendBy(offsetNode.GetChild(i));
        if (mTotalArea.IsEmpty) mTotalArea = mScrollArea;
        UpdateOffsetRect();
    }

    /// <summary>Grows the total area by an element's nine-slices, text fields (when asked) and drawables, hidden ones too.</summary>
    private void ExtendBy(Transform element)
    {
        var o = element.SceneObject;
        Mat4 inv = Transform.WorldToLocalMatrix;
        scratchSlices.Clear();
        o.GetComponentsInChildren(scratchSlices, includeInactive: true);
        for (int i = 0; i < scratchSlices.Count; i++) Extend(inv, scratchSlices[i].GetBounds());
        scratchSlices.Clear();
        if (textfieldBoundsControl)
        {
            scratchTexts.Clear();
            o.GetComponentsInChildren(scratchTexts, includeInactive: true);
            for (int i = 0; i < scratchTexts.Count; i++)
                if (scratchTexts[i].TextMesh is not null) Extend(inv, scratchTexts[i].GetRendererBounds());
            scratchTexts.Clear();
        }
        scratchDrawables.Clear();
        o.GetComponentsInChildren(scratchDrawables, includeInactive: true);
        for (int i = 0; i < scratchDrawables.Count; i++) Extend(inv, scratchDrawables[i].Bounds);
        scratchDrawables.Clear();
    }

    private void Extend(Mat4 inv, Bounds b)
    {
        Vec3 mn = b.Min, mx = b.Max;
        Vec3 p0 = inv.MultiplyPoint3x4(new Vec3(mn.X, mn.Y, mn.Z));
        Vec3 p1 = inv.MultiplyPoint3x4(new Vec3(mx.X, mn.Y, mn.Z));
        Vec3 p2 = inv.MultiplyPoint3x4(new Vec3(mn.X, mx.Y, mn.Z));
        Vec3 p3 = inv.MultiplyPoint3x4(new Vec3(mx.X, mx.Y, mn.Z));
        mTotalArea.Encapsulate(p0.X, p0.Y);
        mTotalArea.Encapsulate(p1.X, p1.Y);
        mTotalArea.Encapsulate(p2.X, p2.Y);
        mTotalArea.Encapsulate(p3.X, p3.Y);
    }

    // ------------------------------------------------------------------ offsets and snapping

    private void UpdateOffsetRect()
    {
        scrollX = xDragSets != DragActions.Locked;
        scrollY = yDragSets != DragActions.Locked;
        var A = mScrollArea;
        var T = mTotalArea;
        var r = new UIArea();
        if (scrollX) { r.xMin = A.xMax - T.xMax; r.xMax = A.xMin - T.xMin; }
        if (scrollY) { r.yMin = A.yMax - T.yMax; r.yMax = A.yMin - T.yMin; }
        if (r.xMax < r.xMin) r.xMin = r.xMax;
        if (r.yMax < r.yMin) r.yMax = r.yMin;
        mOffsetRect = r;
        float ew = MathF.Min(T.Width, A.Width), eh = MathF.Min(T.Height, A.Height);
        var e = r;
        if (scrollX) { e.xMin -= ew; e.xMax += ew; }
        if (scrollY) { e.yMin -= eh; e.yMax += eh; }
        mOffsetRectExtra = e;
        if (scrollX) offset.X = System.Math.Clamp(offset.X, e.xMin, MathF.Max(e.xMin, e.xMax));
        if (scrollY) offset.Y = System.Math.Clamp(offset.Y, e.yMin, MathF.Max(e.yMin, e.yMax));
    }

    private void UpdateSnapData()
    {
        int oldX = snapIndexX, oldY = snapIndexY;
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
        if (snapIndexX != oldX) onSnapDataChangedEvent.Invoke(this);
        if (snapIndexY != oldY) onSnapDataChangedEvent.Invoke(this);
    }

    /// <summary>The nearest snap index (exactly one half rounds down), within the interval.</summary>
    public static int SnapIndex(float offset, float space, int start, int end)
    {
        float q = offset / space;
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
        dt = MathF.Min(dt, 0.04f);
        var t = Transform;

        if (t.ChildCount >= 2)
        {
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

        if (offsetNode.ChildCount != elementCount)
        {
            elementCount = offsetNode.ChildCount;
            CollectButtons(scrButtonsList, scrButtonsInputLayers, keepRecorded: true);
            offsetNode.LocalPosition = Vec3.Zero;
            SetTotalArea();
        }

        UpdateOffsetRect();

        offset += offsetVelocity * dt;
        float keep = MathF.Pow(MathF.Max(0f, 1f - damping), dt);
        offsetVelocity *= keep;
        if (offsetVelocity.SqrMagnitude <= 0.16f) offsetVelocity = Vec2.Zero;

        var e = mOffsetRectExtra;
        offset = new Vec2(System.Math.Clamp(offset.X, e.xMin, MathF.Max(e.xMin, e.xMax)), System.Math.Clamp(offset.Y, e.yMin, MathF.Max(e.yMin, e.yMax)));
        offsetNode.Position = t.TransformPoint(new Vec3(offset.X, offset.Y, 0f));
        UpdateSnapData();

        if (elementCount == 0 || dt < 1e-5f || isMovingUnderMouse) return;

        float remaining = dt;
        while (remaining > 0f)
        {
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
            if (MathF.Abs(d) <= 0.01f)
            {
                pos = target;
                easing = false;
                return 0f;
            }
            float c = d * v >= 0f ? aRebound : aBounce;
            return d * aK - v * c;
        }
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

    // ------------------------------------------------------------------ hit areas and scroll bar support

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
