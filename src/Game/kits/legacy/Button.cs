/*
 * Switches a clickable control between its normal, hover, pressed and disabled looks, and sizes it
 * to its label. The State setter is the centre: it hides the old look, picks an event from the old
 * and new states, shows the new look through ShowState and only then raises the event. Set Font
 * before the label's text, alignment or multi-line mode, since the label is created there and
 * those setters do nothing without it. Size changes run UpdateSize and then PlaceText, because the
 * label is placed inside the normal element's possibly grown rectangle.
 */
using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// Up to four state elements (normal, over, pressed, disabled) and an optional label; a state change shows the
/// state's element and fires one event by transition. The manager routes the pointer to it.
/// </summary>
public sealed class Button
{
    public delegate void Event();

    public enum StateType { Normal = 0, MouseOver = 1, Pressed = 2, Disabled = 3, StateCount = 4 }
    public enum Autoresize { Fixed = 0, ExpandFromCenter = 1, ExpandRight = 2, ExpandLeft = 3 }

    public Event? onPressed, onRelease, onReleaseOutside, onMouseOver, onMouseOut;

    private StateType state = StateType.Normal;
    private readonly UIElement?[] elements = new UIElement?[(int)StateType.StateCount];
    /// <summary>
    /// Marks hidden elements whose Transform is out of date; ShowState brings them up to date when
    /// their state is next shown.
    /// </summary>
    private readonly bool[] dirtyTransforms = new bool[(int)StateType.StateCount];
    private BitmapFontText? text;
    private Vec4 textPadding;
    private bool visible = true;
    /// <summary>
    /// The normal element's rectangle at construction. UpdateSize starts from it each time, so
    /// repeated resizing does not accumulate.
    /// </summary>
    private Rect baseRect;
    private Autoresize autoResize = Autoresize.Fixed;
    private RavixMatrix4x4 transform = RavixMatrix4x4.identity, invTransform = RavixMatrix4x4.identity;
    private int inputLayer;
    private Color textColor = Color.White, textDisabledColor = new(0.6f, 0.6f, 0.6f, 1f);
    private float minWidth, minHeight;

    public Button(UIElement? normal, UIElement? mouseOver, UIElement? pressed, UIElement? disabled)
        : this(normal, mouseOver, pressed, disabled, Vec4.Zero) { }

    /// <summary>Padding as (left, top, right, bottom) in pixels.</summary>
    public Button(UIElement? normal, UIElement? mouseOver, UIElement? pressed, UIElement? disabled, Vec4 padding)
    {
        elements[0] = normal; elements[1] = mouseOver; elements[2] = pressed; elements[3] = disabled;
        textPadding = padding;
        baseRect = normal?.ScreenRect ?? default;
        for (int s = 1; s < elements.Length; s++) if (elements[s] is { } e) e.Visibility = false;
    }

    public IReadOnlyList<UIElement?> Elements => elements;
    public bool IsValid => elements[0] is not null;
    public int InputLayer { get => inputLayer; set => inputLayer = value; }
    public Rect HitRect => elements[0]?.ScreenRect ?? baseRect;

    public StateType State
    {
        get => state;
        set
        {
            if (value == state) return;
            var old = state;
            if (text is not null) text.Visibility = false;
            if (elements[(int)old] is { } oldElement) oldElement.Visibility = false;

            // Chosen from the pair before state is overwritten. Going from Pressed to MouseOver is
            // a release on the button, from Pressed to Normal a release outside it; pairs
            // involving Disabled raise nothing.
            var handler = (old, value) switch
            {
                (StateType.Pressed, StateType.MouseOver) => onRelease,
                (StateType.Pressed, StateType.Normal) => onReleaseOutside,
                (StateType.MouseOver, StateType.Pressed) or (StateType.Normal, StateType.Pressed) => onPressed,
                (StateType.MouseOver, StateType.Normal) => onMouseOut,
                (StateType.Normal, StateType.MouseOver) => onMouseOver,
                _ => null,
            };
            state = visible ? value : StateType.Normal;
            ShowState(value);
            // Raised last, so a handler finds the state already updated and may set State again.
            handler?.Invoke();
        }
    }

    private void ShowState(StateType s)
    {
        if (!visible || elements[(int)s] is not { } e) return;
        if (dirtyTransforms[(int)s]) { e.Transform = transform; dirtyTransforms[(int)s] = false; }
        e.Visibility = true;
        if (text is not null)
        {
            text.Visibility = true;
            text.Color = s == StateType.Disabled ? textDisabledColor : textColor;
        }
    }

    public bool Visibility
    {
        get => visible;
        set
        {
            if (value == visible) return;
            visible = value;
            foreach (var e in elements) if (e is not null) e.Visibility = false;
            if (text is not null) text.Visibility = false;
            // Written to the field, so hiding raises no event; the button comes back in its normal
            // state.
            if (!visible) state = StateType.Normal;
            else ShowState(state);
        }
    }

    public RavixMatrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = OverlaysBatch.Finite(value);
            // Cached here so that Contains can take a screen point back to the elements' own
            // coordinates without inverting at each test.
            invTransform = transform.inverse;
            for (int s = 0; s < elements.Length; s++)
            {
                if (elements[s] is not { } e) continue;
                // Among the elements, just the current one and the normal one are moved now.
                // Moving a button in the Normal state flags slots 1 to 3, and each catches up when
                // its state is first shown.
                if (s == (int)state || s == 0) e.Transform = transform;
                else dirtyTransforms[s] = true;
            }
            if (text is not null) text.Transform = transform;
        }
    }

    public Vec2 Position
    {
        get => new(transform.m30, transform.m31);
        // Builds a pure translation, so any rotation or scale set through Transform is replaced.
        set => Transform = RavixMatrix4x4.TRS(new RavixVector3(value.X, value.Y, 0), RavixQuaternion.identity, RavixVector3.one);
    }

    public int Depth
    {
        get => elements[0]?.Depth ?? 0;
        set { foreach (var e in elements) if (e is not null) e.Depth = value; if (text is not null) text.Depth = value + 1; }
    }

    public BitmapFont? Font
    {
        get => text?.Font;
        set
        {
            if (value is null) return;
            if (text is null)
            {
                text = new BitmapFontText(value) { Transform = transform, Color = textColor };
                text.Visibility = visible;
            }
            else text.Font = value;
            PlaceText();
        }
    }

    public string Text
    {
        get => text?.Text ?? "";
        // The order matters: the new text is measured first, UpdateSize reads that size, and
        // PlaceText reads the rectangle UpdateSize leaves.
        set { if (text is null) return; text.Text = value; UpdateSize(); PlaceText(); }
    }

    public BitmapFontText.TextAlign TextAlign
    {
        get => text?.Align ?? BitmapFontText.TextAlign.MiddleCenter;
        set { if (text is not null) { text.Align = value; PlaceText(); } }
    }

    /// <summary>
    /// Stored for ShowState to apply; the label changes at once only when the current state uses
    /// this colour.
    /// </summary>
    public Color TextColor { get => textColor; set { textColor = value; if (text is not null && state != StateType.Disabled) text.Color = value; } }
    public Color TextDisabledColor { get => textDisabledColor; set { textDisabledColor = value; if (text is not null && state == StateType.Disabled) text.Color = value; } }
    public Vec4 TextPadding { get => textPadding; set { textPadding = value; UpdateSize(); PlaceText(); } }
    public float MinWidth { get => minWidth; set { minWidth = OverlaysBatch.F(value); UpdateSize(); PlaceText(); } }
    public float MinHeight { get => minHeight; set { minHeight = OverlaysBatch.F(value); UpdateSize(); PlaceText(); } }
    public Autoresize AutoResize { get => autoResize; set { autoResize = value; UpdateSize(); PlaceText(); } }
    public bool MultiLine { get => text?.MultiLine ?? false; set { if (text is not null) { text.MultiLine = value; UpdateSize(); PlaceText(); } } }
    public BitmapFontText? Label => text;

    /// <summary>Grows the state elements with the label, from the base rectangle (its size clamped by the minimums).</summary>
    public void UpdateSize()
    {
        if (autoResize == Autoresize.Fixed || text is null) return;
        var b = new Rect(baseRect.X, baseRect.Y, MathF.Max(baseRect.Width, minWidth), MathF.Max(baseRect.Height, minHeight));
        Rect r = b;
        if (!text.MultiLine)
        {
            float width = MathF.Max(b.Width, text.TextSize.X + textPadding.X + textPadding.Z);
            // With a base at X 10 and width 100, a 91 pixel text and 10 of padding on each side,
            // width is 111. ExpandRight keeps X at 10, ExpandLeft moves it to -1 so that the right
            // edge stays at 110, and the centred case grows by ceil(5.5) = 6 each way, to X 4 and
            // width 112.
            r = autoResize switch
            {
                Autoresize.ExpandLeft => new Rect(b.XMax - width, b.Y, width, b.Height),
                Autoresize.ExpandRight => new Rect(b.X, b.Y, width, b.Height),
                _ => Grow(b, MathF.Ceiling((width - b.Width) / 2f), 0),
            };
        }
        else
        {
            // A multi-line label grows the button in height alone: ExpandLeft keeps the bottom
            // edge in place and ExpandRight the top edge.
            float height = MathF.Max(b.Height, text.TextSize.Y + textPadding.Y + textPadding.W);
            r = autoResize switch
            {
                Autoresize.ExpandLeft => new Rect(b.X, b.YMax - height, b.Width, height),
                Autoresize.ExpandRight => new Rect(b.X, b.Y, b.Width, height),
                _ => Grow(b, 0, MathF.Ceiling((height - b.Height) / 2f)),
            };
        }
        foreach (var e in elements) if (e is not null) e.ScreenRect = r;
    }

    private static Rect Grow(Rect r, float dx, float dy) => new(r.X - dx, r.Y - dy, r.Width + 2 * dx, r.Height + 2 * dy);

    private void PlaceText()
    {
        if (text is null) return;
        var hit = HitRect;
        text.ScreenRect = new Rect(hit.X + textPadding.X, hit.Y + textPadding.Y, hit.Width - textPadding.X - textPadding.Z, hit.Height - textPadding.Y - textPadding.W);
    }

    /// <summary>The normal element is clipped away (its clip region holds none of its rectangle).</summary>
    public bool Clipped
    {
        get
        {
            if (elements[0] is not { } e || e.GetScissorRectName() is not { } name || e.Batch?.Layer is not { } layer) return false;
            if (!layer.GetScissorRect(name, out var clip)) return false;
            layer.GetScissorRectOffset(name, out var offset);
            var r = e.ScreenRect;
            var moved = new Rect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
            // Strict comparisons: rectangles that only share an edge count as clipped. An element
            // at 0 to 50 moved by -60 spans -60 to -10 and misses a clip of 0 to 100.
            return !(moved.XMin < clip.XMax && clip.XMin < moved.XMax && moved.YMin < clip.YMax && clip.YMin < moved.YMax);
        }
    }

    /// <summary>The point (pixels, top left) lies on the normal element, after its clip region's offset and the button's placement.</summary>
    public bool Contains(Vec2 position)
    {
        if (elements[0] is not { } e) return false;
        // Undoes the placement in reverse: the clip offset comes off first, then the inverse
        // transform is applied.
        if (e.GetScissorRectName() is { } name && e.Batch?.Layer is { } layer && layer.GetScissorRectOffset(name, out var offset))
            position -= offset;
        var p = invTransform.MultiplyPoint3x4(new RavixVector3(position.X, position.Y, 0));
        var r = e.ScreenRect;
        // Left and top edges are inside, right and bottom are not, so of two buttons sharing an
        // edge only one takes a point on it.
        return p.x >= r.XMin && p.x < r.XMax && p.y >= r.YMin && p.y < r.YMax;
    }

    public void SetScissorRectWithTransform(string name, Rect rect, RavixMatrix4x4 newTransform)
    {
        transform = OverlaysBatch.Finite(newTransform);
        invTransform = transform.inverse;
        foreach (var e in elements) e?.SetScissorRectWithTransform(name, rect, transform);
        text?.SetScissorRectWithTransform(name, rect, transform);
    }

    public void Destroy()
    {
        // Cleared slots make IsValid and Contains false, and HitRect falls back to the base
        // rectangle.
        for (int s = 0; s < elements.Length; s++) { elements[s]?.Destroy(); elements[s] = null; }
        text?.Destroy();
        text = null;
    }
}
