using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// The manager's registries of buttons, scrollers and animated overlays, and the once-a-frame routing of the
/// pointer to them. Callbacks fired from a state change may destroy buttons or scrollers: every pass walks by
/// index and looks at the tracked button again after each change.
/// </summary>
public sealed partial class UIManager_OLD
{
    /// <summary>How far a drag over a button must travel before the scroller takes the pointer from it.</summary>
    public const float DragHandOverDistance = 10f;

    private readonly List<Button> buttons = new();
    private Button? buttonUnderMouse;
    private readonly List<AnimatedOverlay> animatedOverlays = new();
    private int inputLayer;
    private readonly List<Scroller> scrollers = new();
    private Scroller? scrollerUnderMouse;
    private Vec2 scrollerLastMousePos;
    private Vec2 scrollerTotalDelta;

    public IReadOnlyList<Button> Buttons => buttons;
    public Button? ButtonUnderMouse => buttonUnderMouse;
    public IReadOnlyList<Scroller> Scrollers => scrollers;
    public Scroller? ScrollerUnderMouse => scrollerUnderMouse;
    public IReadOnlyList<AnimatedOverlay> AnimatedOverlays => animatedOverlays;

    /// <summary>The pointer in pixels from the top left of the device screen.</summary>
    public static Vec2 PointerPosition => new(Pointer.Position.X, Screen.Height - Pointer.Position.Y);

    public Button AddButton(UIElement? normal, UIElement? mouseOver, UIElement? pressed, UIElement? disabled) =>
        AddButton(new Button(normal, mouseOver, pressed, disabled));

    public Button AddButton(Button button)
    {
        buttons.Add(button);
        return button;
    }

    public bool DestroyButton(Button button)
    {
        if (ReferenceEquals(buttonUnderMouse, button)) buttonUnderMouse = null;
        if (!buttons.Remove(button)) return false;
        button.Destroy();
        return true;
    }

    /// <summary>Every button goes to its disabled look and the tracked one is let go.</summary>
    public void DisableAllButtons()
    {
        buttonUnderMouse = null;
        for (int i = 0; i < buttons.Count; i++) buttons[i].State = Button.StateType.Disabled;
    }

    public Scroller AddScroller(string name, Rect scrollArea)
    {
        var scroller = new Scroller(name, scrollArea);
        scrollers.Add(scroller);
        return scroller;
    }

    public bool DestroyScroller(Scroller scroller)
    {
        if (ReferenceEquals(scrollerUnderMouse, scroller)) DropScroller();
        if (!scrollers.Remove(scroller)) return false;
        scroller.Destroy();
        return true;
    }

    /// <summary>A scroller was turned on or off: its clip region's camera follows; a scroller switched off is let go.</summary>
    public void NotifyScrollerActive(Scroller scroller, bool active)
    {
        if (!active && ReferenceEquals(scrollerUnderMouse, scroller)) DropScroller();
        layer?.SetScissorRectActive(scroller.Name, active);
    }

    public UIAnimation CreateUIAnimation(string name, string batchName, string baseOverlayName, int startFrame, int endFrame)
    {
        var frames = new List<Rect>();
        if (startFrame < 0 || endFrame < 0) frames.Add(GetOverlayRect(batchName, baseOverlayName));
        else
            for (int i = startFrame; i <= endFrame; i++)
                frames.Add(GetOverlayRect(batchName, baseOverlayName + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return new UIAnimation(name, GetBatch(batchName)!, frames);
    }

    public AnimatedOverlay AddAnimatedOverlay(RavixMatrix4x4 transform, Rect scrRect, Color color, UIAnimation animation)
    {
        var overlay = new AnimatedOverlay(transform, scrRect, color, animation);
        animatedOverlays.Add(overlay);
        return overlay;
    }

    public bool DestroyAnimatedOverlay(AnimatedOverlay animatedOverlay)
    {
        if (!animatedOverlays.Remove(animatedOverlay)) return false;
        animatedOverlay.Destroy();
        return true;
    }

    /// <summary>Lets the scroller go; one dropped in the middle of a drag ends that drag, so it can spring back.</summary>
    private void DropScroller()
    {
        if (scrollerUnderMouse is { isDragging: true } dragged)
        {
            dragged.EndDrag();
            scrollerTotalDelta = Vec2.Zero;
        }
        scrollerUnderMouse = null;
    }

    private void UpdateScrollers()
    {
        float dt = UiStep;
        for (int i = 0; i < scrollers.Count; i++)
        {
            var s = scrollers[i];
            if (!s.Active) continue;
            s.Update(dt, ReferenceEquals(s, scrollerUnderMouse) && s.isDragging);
            layer?.SetScissorRectOffset(s.Name, s.Offset);
        }

        if (scrollerUnderMouse is { IsVisible: false }) DropScroller();

        var p = PointerPosition;
        if (scrollerUnderMouse is null)
        {
            for (int i = 0; i < scrollers.Count; i++)
            {
                var s = scrollers[i];
                if ((s.ScrollX || s.ScrollY) && s.Active && s.IsVisible && s.InputLayer == inputLayer && Inside(s.ScrollArea, p))
                {
                    scrollerUnderMouse = s;
                    break;
                }
            }
            return;
        }

        var under = scrollerUnderMouse;
        if (!under.isDragging)
        {
            if (Inside(under.ScrollArea, p) && Pointer.Pressed)
            {
                under.isDragging = true;
                under.OffsetVelocity = Vec2.Zero;
                scrollerLastMousePos = p;
            }
            return;
        }

        var delta = p - scrollerLastMousePos;
        scrollerTotalDelta += delta;
        under.Offset += delta;
        scrollerLastMousePos = p;
        if (buttonUnderMouse is { } button && scrollerTotalDelta.Magnitude >= DragHandOverDistance)
        {
            buttonUnderMouse = null;
            button.State = Button.StateType.Normal;
        }
        if (Pointer.Released)
        {
            // A release while the UI clock stands still adds no speed (no step to divide by).
            if (dt > 0f && float.IsFinite(dt)) under.OffsetVelocity += delta / dt;
            scrollerTotalDelta = Vec2.Zero;
            under.isDragging = false;
            if (ReferenceEquals(scrollerUnderMouse, under)) scrollerUnderMouse = null;
        }
    }

    private static bool Inside(Rect r, Vec2 p) => p.X >= r.XMin && p.X < r.XMax && p.Y >= r.YMin && p.Y < r.YMax;

    private bool Usable(Button b) =>
        b.State != Button.StateType.Disabled && b.Visibility && !b.Clipped && b.InputLayer == inputLayer;

    private void UpdateButtons()
    {
        if (buttonUnderMouse is { } kept && !Usable(kept)) buttonUnderMouse = null;

        var p = PointerPosition;
        bool held = Pointer.Held;
        if (buttonUnderMouse is null)
        {
            var found = GetButton(p);
            if (found is null) return;
            buttonUnderMouse = found;
            found.State = held ? Button.StateType.Normal : Button.StateType.MouseOver;
            if (!ReferenceEquals(buttonUnderMouse, found)) return;
        }

        var button = buttonUnderMouse;
        if (button.Contains(p))
        {
            if (Pointer.Pressed) button.State = Button.StateType.Pressed;
            else if (!held) button.State = Button.StateType.MouseOver;
        }
        else if (!held)
        {
            buttonUnderMouse = null;
            button.State = Button.StateType.Normal;
        }
        else if (button.State == Button.StateType.MouseOver) button.State = Button.StateType.Pressed;
    }

    /// <summary>The first usable button under the point, inside its clip region when it has one.</summary>
    public Button? GetButton(Vec2 p)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!Usable(b) || !b.Contains(p)) continue;
            if (b.Elements[0] is { } first && first.GetScissorRectName() is { } clipName && first.Batch?.Layer is { } clipLayer &&
                clipLayer.GetScissorRect(clipName, out var clip) && !Inside(clip, p))
                continue;
            return b;
        }
        return null;
    }
}
