using Ravix.Core;

namespace Ravix.UI;

public partial class UIManager
{
    /// <summary>Most colliders one pointer hit test looks at.</summary>
    public const int HitBufferSize = 16;

    private readonly Collider2D[] buttonsBuffer = new Collider2D[HitBufferSize];
    private UIButton? buttonUnderMouse;
    private UIScroller? scrollerUnderMouse;
    private Vec2 scrollerLastMousePos;
    private Vec2 scrollerTotalDelta;
    private bool scrollerClickedOn;

    /// <summary>The button the pointer currently drives, if any.</summary>
    public UIButton? ButtonUnderMouse => buttonUnderMouse;
    /// <summary>The scroller being pressed or dragged, if any.</summary>
    public UIScroller? ScrollerUnderMouse => scrollerUnderMouse;

    /// <summary>The UI camera's screen-to-world conversion (screen origin bottom left; z is the depth in front of the camera).</summary>
    public Vec3 ScreenToWorld(Vec3 screen) => uiCamera != null ? uiCamera.ScreenToWorldPoint(screen) : screen;

    private static bool OnScreen(Vec2 p) => p.X >= 0f && p.Y >= 0f && p.X < Screen.Width && p.Y < Screen.Height && float.IsFinite(p.X) && float.IsFinite(p.Y);

    /// <summary>A world point expressed in the UI camera's local axes (rotation and scale only).</summary>
    internal Vec3 ToCameraAxes(Vec3 world) => uiCamera != null ? uiCamera.Transform.WorldToLocalMatrix.MultiplyVector(world) : world;

    /// <summary>
    /// The front-most button under the screen point: the one in the front-most band of the layering rule (the
    /// order things are drawn in), then the highest input layer; on a tie the earlier hit.
    /// </summary>
    public UIButton? GetButton(Vec2 p)
    {
        if (uiCamera == null || !OnScreen(p)) return null;
        Vec3 w = ScreenToWorld(new Vec3(p.X, p.Y, 0f));
        int n = Physics2D.OverlapPointAll(new Vec2(w.X, w.Y), uiLayers, buttonsBuffer);
        UIButton? best = null;
        Vec3 q = ToCameraAxes(w);
        for (int i = 0; i < n; i++)
        {
            var col = buttonsBuffer[i];
            buttonsBuffer[i] = null!;
            if (col == null) continue;
            var b = col.SceneObject.GetComponent<UIButton>();
            if (b is null) continue;
            var s = b.SceneObject.GetComponentInParent<UIScroller>();
            if (s is not null && !s.ContainsCameraPoint(q, this)) continue;
            if (best is null || IsInFrontOf(b, b.inputLayer, best, best.inputLayer)) best = b;
        }
        return best;
    }

    /// <summary>The button the pointer may drive: none when the front-most one belongs to a closing popup.</summary>
    private UIButton? LiveButton(Vec2 p)
    {
        var b = GetButton(p);
        return b is not null && b.SceneObject.GetComponentInParent<UIPopup>() is { IsClosing: true } ? null : b;
    }

    /// <summary>
    /// The button a press made now at <paramref name="p"/> would reach, or none: nothing there, inputs locked, the
    /// input holding off after a change of what is in front, a closing popup in front, or the button in its repeat
    /// hold-off.
    /// </summary>
    public UIButton? PressTarget(Vec2 p)
    {
        if (disableInputs || Pointer.HoldingOff || StackSettling) return null;
        var b = LiveButton(p);
        return b is { InRepeatHoldOff: false } ? b : null;
    }

    /// <summary>Seconds after the popup stack changed (a popup opening or closing) during which the back key waits.</summary>
    public const float StackSettleSeconds = (float)InputState.FrontChangeHoldOffSeconds;

    /// <summary>True while the popup stack settles after a popup opened or closed.</summary>
    public bool StackSettling => Time.RealTime - stackChangedAt < StackSettleSeconds;

    private double stackChangedAt = double.NegativeInfinity;
    private int pressFrontVersion;
    private bool swallowingPress;

    /// <summary>
    /// A press that no button may take: one on a button still in its repeat hold-off, and one held while what is
    /// in front changed (it ends with that change; the input hides it from then on, and presses made during the
    /// hold-off after the change never reach the UI).
    /// </summary>
    private bool SwallowsPress(bool pressed, bool down, Vec2 p)
    {
        if (pressed)
        {
            pressFrontVersion = Pointer.FrontVersion;
            swallowingPress = LiveButton(p) is { InRepeatHoldOff: true };
        }
        else if (pressFrontVersion != Pointer.FrontVersion)
        {
            pressFrontVersion = Pointer.FrontVersion;
            swallowingPress = down || buttonUnderMouse is { State: UIButton.StateType.Pressed };
        }
        // A press the input hid part-way (what is in front changed in the frame it began) has no release to click with.
        if (Pointer.PressHidden && buttonUnderMouse is { State: UIButton.StateType.Pressed }) swallowingPress = true;
        if (!swallowingPress) return false;
        var held = buttonUnderMouse;
        if (held is not null && held.State == UIButton.StateType.Pressed)
        {
            held.mouseOrTouchPosition = p;
            held.State = UIButton.StateType.Normal;
        }
        buttonUnderMouse = null;
        if (!down) swallowingPress = false;
        return true;
    }

    public bool IsButtonUnder(Vec2 p) => GetButton(p) is not null;

    /// <summary>Drives the one held button through its states from the pointer (after each frame).</summary>
    public void UpdateButtons()
    {
        if (disableInputs) return;
        var held = buttonUnderMouse;
        if (held is not null && (!held || !held.SceneObject.ActiveInHierarchy || held.State == UIButton.StateType.Disabled))
            held = buttonUnderMouse = null;

        Vec2 p = Pointer.Position;
        bool down = Pointer.Held, pressed = Pointer.Pressed;
        if (SwallowsPress(pressed, down, p)) return;

        if (held is null)
        {
            PickButton(p, pressed, down);
            return;
        }

        if (OnScreen(p) && held.Contains(ScreenToWorld(new Vec3(p.X, p.Y, 0f))))
        {
            var b = LiveButton(p);
            if (!ReferenceEquals(b, held))
            {
                held.mouseOrTouchPosition = p;
                held.State = UIButton.StateType.Normal;
                buttonUnderMouse = null;
                if (b is not null) b.mouseOrTouchPosition = p;
                PickButton(p, pressed, down);
                return;
            }
            if (pressed)
            {
                held.mouseOrTouchPosition = p;
                held.pressedByPointer = true;
                held.State = UIButton.StateType.Pressed;
            }
            else if (!down)
            {
                held.mouseOrTouchPosition = p;
                held.State = UIButton.StateType.MouseOver;
            }
            return;
        }

        if (!down || pressed)
        {
            // The pointer left the button; a press that begins out here is not the hovered button's, it goes to
            // whatever it landed on (a quick click jumps from one button to the next and presses in one frame).
            held.mouseOrTouchPosition = p;
            held.State = UIButton.StateType.Normal;
            buttonUnderMouse = null;
            if (pressed) PickButton(p, pressed, down);
        }
        else if (held.State == UIButton.StateType.MouseOver)
        {
            held.mouseOrTouchPosition = p;
            held.State = UIButton.StateType.Pressed;
        }
    }

    /// <summary>Takes the button now under the pointer as the one it drives, in the state the pointer gives it.</summary>
    private void PickButton(Vec2 p, bool pressed, bool down)
    {
        // Right after what is in front changed, the pointer resting on a newcomer neither hovers nor presses it.
        var b = Pointer.HoldingOff ? null : LiveButton(p);
        buttonUnderMouse = b;
        if (b is null) return;
        // A press that arrives with the pointer's first frame over the button (a tap, a fast jump) presses it;
        // a press that began elsewhere and slides on does not.
        b.pressedByPointer = pressed;
        b.State = pressed ? UIButton.StateType.Pressed : down ? UIButton.StateType.Normal : UIButton.StateType.MouseOver;
    }

    // ------------------------------------------------------------------ scroller dragging

    /// <summary>Steps every scroller and turns pointer drags into offset changes (each frame).</summary>
    public void UpdateScrollers()
    {
        float dt = uiTimeSource.DeltaTime;
        for (var s = scrollers.Head; s is not null;)
        {
            var next = s.Next;
            s.UpdateScroller(dt, ReferenceEquals(s, scrollerUnderMouse) && s.IsDragging);
            s = next;
        }

        if (scrollerUnderMouse is not null && (!scrollerUnderMouse || !scrollerUnderMouse.SceneObject.ActiveInHierarchy))
            scrollerUnderMouse = null;
        if (uiCamera == null) return;

        Vec2 sp = Pointer.Position;
        Vec3 w = ScreenToWorld(new Vec3(sp.X, sp.Y, 0f));
        Vec3 q3 = ToCameraAxes(w);
        var q = new Vec2(q3.X, q3.Y);

        var s0 = scrollerUnderMouse;
        if (s0 is null)
        {
            scrollerUnderMouse = GetScroller(q3, sp);
            return;
        }

        if (!s0.IsDragging)
        {
            var b = GetButton(sp);
            if (b is not null && !b.IsInside(s0) && IsInFrontOf(b, b.inputLayer, s0, s0.InputLayer))
            {
                scrollerUnderMouse = null;
                return;
            }
            if (!s0.ContainsCameraPoint(q3, this))
            {
                // Outside its area and not dragging: let the next frame pick again, so another scroller can be used.
                if (!Pointer.Held) { scrollerUnderMouse = null; scrollerClickedOn = false; }
                return;
            }
            if (Pointer.Pressed)
            {
                scrollerLastMousePos = q;
                scrollerClickedOn = true;
            }
            else if (!scrollerClickedOn) return;

            if (Pointer.Held && (q - scrollerLastMousePos).Magnitude > 10f / pixelsPerUnit)
            {
                scrollerClickedOn = false;
                s0.IsDragging = true;
                s0.OffsetVelocity = Vec2.Zero;
                scrollerLastMousePos = q;
            }
            return;
        }

        Vec2 delta = q - scrollerLastMousePos;
        scrollerTotalDelta += delta;
        s0.Offset = s0.Offset + delta;
        scrollerLastMousePos = q;
        if (Pointer.Released || !Pointer.Held)
        {
            // No release velocity from a frame without UI time: it would divide by zero.
            float uiDt = uiTimeSource.DeltaTime;
            if (uiDt > 0f) s0.OffsetVelocity = s0.OffsetVelocity + delta * (s0.inputVelMult / uiDt);
            scrollerTotalDelta = Vec2.Zero;
            s0.IsDragging = false;
            scrollerUnderMouse = null;
        }
    }

    /// <summary>The scroller a press at camera-axes point <paramref name="q"/> would drag, if any.</summary>
    public UIScroller? GetScroller(Vec3 q, Vec2 p)
    {
        if (!OnScreen(p)) return null;
        var b = GetButton(p);
        UIScroller? bs = b is not null ? b.SceneObject.GetComponentInParent<UIScroller>() : null;
        UIScroller? best = null;
        for (var s = scrollers.Head; s is not null; s = s.Next)
        {
            if (!s.ScrollX && !s.ScrollY) continue;
            if (!s.ContainsCameraPoint(q, this)) continue;
            if (!(ReferenceEquals(s, bs) || b is null || IsInFrontOf(s, s.InputLayer, b, b.inputLayer))) continue;
            if (best is null || IsInFrontOf(s, s.InputLayer, best, best.InputLayer)) best = s;
        }
        return best;
    }

    public Vec2 ScrollerTotalDelta => scrollerTotalDelta;

    // ------------------------------------------------------------------ flyers

    /// <summary>Makes a pool of clones of a flyer template (inactive until played).</summary>
    public void RegisterFlyerTemplate(UIFlyer template, int poolSize = 0)
    {
        EnsureFlyers();
        if (template == null) { Log.Warn("UIManager.RegisterFlyerTemplate: no template"); return; }
        if (template.SceneObject.GetComponentInChildren<ClipPlayer>(true) is null)
            Log.Warn("UIManager: flyer template '" + template.SceneObject.Name + "' has no clip player; each play ends at the next flyer pass");
        flyers.RegisterTemplate(template, poolSize);
    }

    /// <summary>Makes a flyer already in the scene the first member of its own pool.</summary>
    public void RegisterFlyer(UIFlyer flyer, int poolSize = 0)
    {
        EnsureFlyers();
        if (flyer == null) return;
        flyers.RegisterInstance(flyer, poolSize);
    }

    public uint GetFlyerID(string flyerName)
    {
        EnsureFlyers();
        return flyers.GetOriginalID(flyerName);
    }

    public uint GetFlyerID(UIFlyer flyer) => flyer.OriginalID;

    public IntrusiveList<UIFlyer>? GetActiveFlyers(uint flyerID)
    {
        EnsureFlyers();
        return flyers.GetActiveList(flyerID);
    }

    public IntrusiveList<UIFlyer>? GetActiveFlyers(string flyerName) => GetActiveFlyers(GetFlyerID(flyerName));
    public IntrusiveList<UIFlyer>? GetActiveFlyers(UIFlyer flyer) => GetActiveFlyers(flyer.OriginalID);

    /// <summary>The pool's free (inactive) flyers of that id.</summary>
    public IntrusiveList<UIFlyer>? GetInactiveFlyers(uint flyerID)
    {
        EnsureFlyers();
        return flyers.GetInactiveList(flyerID);
    }

    /// <summary>Takes a flyer from its pool, places it in this manager's space and starts it; null for an unknown id.</summary>
    public UIFlyer? PlayFlyer(uint flyerID, Vec3 position, Quat rotation)
    {
        EnsureFlyers();
        var f = flyers.Instantiate(flyerID);
        if (f is null) return null;
        // A flyer belongs to what is in front when it starts: over the front popup, or over the pages.
        GroupOf(f).SortingOrder = FlyerOrderNow();
        f.Transform.Position = Transform.TransformPoint(position);
        f.Transform.Rotation = Transform.Rotation * rotation;
        f.Play();
        return f;
    }

    public UIFlyer? PlayFlyer(string flyerName, Vec3 position, Quat rotation)
    {
        uint id = GetFlyerID(flyerName);
        if (id == PoolCollection<UIFlyer>.NoID) Log.Warn("UIManager.PlayFlyer: no flyer template named '" + flyerName + "'");
        return PlayFlyer(id, position, rotation);
    }

    public UIFlyer? PlayFlyer(UIFlyer flyer, Vec3 position, Quat rotation) => PlayFlyer(flyer.OriginalID, position, rotation);

    /// <summary>Steps every flyer in use, pool by pool; a flyer may return to its pool during the walk.</summary>
    public void UpdateFlyers()
    {
        if (flyers.IsNull) return;
        int slots = flyers.SlotCount;
        for (uint id = 0; id < slots; id++)
        {
            var list = flyers.GetActiveList(id);
            if (list is null) continue;
            for (var f = list.Head; f is not null;)
            {
                var next = f.Next;
                f.UpdateFlyer();
                f = next;
            }
        }
    }
}
