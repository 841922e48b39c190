/*
 * Holds the scroller's settings and state, and the properties through which other code moves it.
 * Setters that touch the offset, the areas or the spacing refresh what depends on them at once,
 * limits first and snap index second. Snap requests all go through SetSnapIndex, which either
 * jumps or marks the axis as easing for the spring step to finish. IsDragging switches the carried
 * buttons and the springs between the dragged and the resting state. Several public fields are
 * only starting values, copied into private ones by OnCreate.
 */
using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// A drag-scrolled list. Its content hangs under one child, the offset node, which it moves by a 2D offset inside a
/// fixed scroll area with a small spring simulation: flicks decay, the content springs back past its ends, and a
/// snapping axis settles on multiples of the snap spacing. The UI manager steps it and turns drags into offsets.
/// </summary>
public partial class UIScroller : IntrusiveListNode<UIScroller>
{
    /// <summary>
    /// Free is held by the content's ends alone, Snap is pulled to its snap target instead, and
    /// Locked gets no scroll range.
    /// </summary>
    public enum DragActions { Free = 0, Locked = 1, Snap = 2 }

    /// <summary>
    /// Longest time one spring sub-step covers.
    /// </summary>
    public const float fixedDt = 0.02f;

    /// <summary>
    /// Copied to startInputLayer at creation; that copy, not this field, is added to the buttons'
    /// layers.
    /// </summary>
    public int inputLayer;
    /// <summary>
    /// Pull per unit of distance from the snap target or the passed end.
    /// </summary>
    public float mSpringK = 50f;
    /// <summary>
    /// Damping while the content moves away from where it should rest; 0 lets it swing out freely.
    /// </summary>
    public float mSpringBounce;
    /// <summary>
    /// Damping while the content moves back to where it should rest.
    /// </summary>
    public float mSpringRebound = 15f;
    /// <summary>
    /// Starting value for Damping, read at creation.
    /// </summary>
    public float mDamping = 0.6f;
    public DragActions xDragSets = DragActions.Snap, yDragSets = DragActions.Snap;
    /// <summary>
    /// Inclusive index bounds, in either order. Scrolling towards the right end makes the offset
    /// negative, so content 3 wide in an area 1 wide with spacing 1 uses -2 to 0. Equal bounds pin
    /// the axis to one index.
    /// </summary>
    public int snapStartXInterval, snapEndXInterval, snapStartYInterval, snapEndYInterval;
    /// <summary>
    /// Roughly the time the springs take to regain their strength after a drag.
    /// </summary>
    public float dampTime = 0.4f;
    /// <summary>
    /// Limit for each axis on its own. It must not be negative, or the clamps to plus and minus
    /// this value throw.
    /// </summary>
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
    /// <summary>
    /// Read at creation; later changes go through snapSpace, which sets this and the value the
    /// steps use.
    /// </summary>
    public Vec2 snapSpacing;

    private bool isDragging;
    private Vec2 offset, offsetVelocity;
    /// <summary>
    /// The first is the range in which the content rests, the second the wider one the offset may
    /// not leave.
    /// </summary>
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
    /// <summary>
    /// Runs parallel to scrButtonsList: entry i is that button's own layer without the start layer.
    /// Both lists must change together.
    /// </summary>
    private readonly List<int> scrButtonsInputLayers = new();
    /// <summary>
    /// Child count of the offset node when last taken in; a difference triggers a new collection.
    /// </summary>
    private int elementCount;
    private BoxCollider2D? box;
    private bool isAddingElements;
    private bool created;
    /// <summary>
    /// Current spring strength and dampings, each followed by the rate that SmoothDamp carries from
    /// one sub-step to the next.
    /// </summary>
    private float aK, aKVel, aBounce, aBounceVel, aRebound, aReboundVel;

    /// <summary>
    /// Reused between calls to avoid a new list each time, and emptied after use so that it holds
    /// on to no buttons.
    /// </summary>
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
            // A component that is not finite leaves its axis where it was.
            float x = float.IsFinite(value.X) ? System.Math.Clamp(value.X, mOffsetRectExtra.xMin, MathF.Max(mOffsetRectExtra.xMin, mOffsetRectExtra.xMax)) : offset.X;
            float y = float.IsFinite(value.Y) ? System.Math.Clamp(value.Y, mOffsetRectExtra.yMin, MathF.Max(mOffsetRectExtra.yMin, mOffsetRectExtra.yMax)) : offset.Y;
            offset = new Vec2(x, y);
            // Must come before UpdateSnapData, which skips an axis that is still easing.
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
            // May clamp the offset, so the snap index is picked only afterwards.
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
            // A spacing of zero or less leaves the axis's index and target as they were.
            UpdateSnapData();
        }
    }

    public int snapX
    {
        get => snapIndexX;
        // Works whatever the axis's drag setting is, unlike easeToSnapX.
        set => SetSnapIndex(value, snapStartXInterval, snapEndXInterval, mSnapSpace.X, ref snapIndexX, ref mSnapTargets.X, ref offset.X, ref mIsEasingOnX, jump: true);
    }

    public int snapY
    {
        get => snapIndexY;
        set => SetSnapIndex(value, snapStartYInterval, snapEndYInterval, mSnapSpace.Y, ref snapIndexY, ref mSnapTargets.Y, ref offset.Y, ref mIsEasingOnY, jump: true);
    }

    public void easeToSnapX(int index)
    {
        // Only the snap branch of Force ends an ease, so on another kind of axis the easing flag
        // would stay set.
        if (xDragSets != DragActions.Snap) return;
        SetSnapIndex(index, snapStartXInterval, snapEndXInterval, mSnapSpace.X, ref snapIndexX, ref mSnapTargets.X, ref offset.X, ref mIsEasingOnX, jump: false);
    }

    public void easeToSnapY(int index)
    {
        if (yDragSets != DragActions.Snap) return;
        SetSnapIndex(index, snapStartYInterval, snapEndYInterval, mSnapSpace.Y, ref snapIndexY, ref mSnapTargets.Y, ref offset.Y, ref mIsEasingOnY, jump: false);
    }

    /// <summary>
    /// Puts one axis on a snap index within its interval: a jump moves the offset there at once, an ease leaves
    /// the way there to the springs. Listeners hear of it when the index changed.
    /// </summary>
    private void SetSnapIndex(int requested, int start, int end, float space, ref int index, ref float target, ref float axisOffset, ref bool easing, bool jump)
    {
        // With interval 0 to 4 and spacing 0.5, a request for 9 becomes index 4 and target 2.
        int i = ClampIndex(requested, start, end);
        int old = index;
        index = i;
        target = space * i;
        if (jump) axisOffset = target;
        // While set, UpdateSnapData leaves this index alone, so the offset's current place cannot
        // replace the request.
        easing = !jump;
        // Comes last, so listeners find index, target and offset already in agreement.
        if (old != i) onSnapDataChangedEvent.Invoke(this);
    }

    /// <summary>
    /// Sorting the bounds allows an interval such as 0 to -5, on which Clamp alone would throw.
    /// </summary>
    private static int ClampIndex(int i, int a, int b) => System.Math.Clamp(i, System.Math.Min(a, b), System.Math.Max(a, b));

    public bool IsEasing => mIsEasingOnX || mIsEasingOnY;

    public bool IsDragging
    {
        get => isDragging;
        set
        {
            // Repeated sets do nothing, so a drag in progress does not reset the springs again.
            if (isDragging == value) return;
            isDragging = value;
            if (value)
            {
                // From zero the springs grow back over dampTime, so released content is drawn in
                // gently instead of with a jerk.
                aK = aKVel = aBounce = aBounceVel = aRebound = aReboundVel = 0f;
                for (int i = 0; i < scrButtonsList.Count; i++)
                {
                    var b = scrButtonsList[i];
                    if (b == null) continue;
                    // The recorded layer stays in scrButtonsInputLayers, from which the end of the
                    // drag restores it.
                    b.inputLayer = -1;
                    // A disabled button stays disabled; any other state returns to Normal.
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

    /// <summary>
    /// Share of the speed lost per second: 0 keeps it all, 1 stops the content after a single step.
    /// </summary>
    public float Damping { get => damping; set => damping = System.Math.Clamp(value, 0f, 1f); }
    public int InputLayer { get => inputLayer; set => inputLayer = value; }
    public int StartInputLayer => startInputLayer;
    public bool ScrollX { get => scrollX; set => scrollX = value; }
    public bool ScrollY { get => scrollY; set => scrollY = value; }
    public int NumberOfElements => elementCount;
    public Vec2 SnapTargets => mSnapTargets;
    /// <summary>
    /// Force of the latest spring sub-step; it keeps its value through steps that skip the springs.
    /// </summary>
    public Vec2 PrevSpringForce => prevSpringForce;
}
