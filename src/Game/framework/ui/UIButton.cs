using Ravix.Core;

namespace Ravix.UI;

/// <summary>Margins in design pixels around a text that resizes its button.</summary>
public struct UIRectOffset
{
    public int left, right, top, bottom;

    public UIRectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }
}

/// <summary>
/// A button of the 2D UI: a 2D collider for its hit area, one child object per state and a signal per transition.
/// The UI manager drives it from the pointer after each frame.
/// </summary>
public class UIButton : IntrusiveListNode<UIButton>
{
    public enum StateType { Normal = 0, MouseOver = 1, Pressed = 2, Disabled = 3 }

    /// <summary>Global switch for press signals (buttons that clear <see cref="shouldDisablePressSignal"/> ignore it).</summary>
    [ThreadStatic] private static bool pressSignalsOff;
    [ThreadStatic] private static bool releaseSignalsOff;

    public static bool enablePressSignals { get => !pressSignalsOff; set => pressSignalsOff = !value; }
    public static bool enableReleaseSignals { get => !releaseSignalsOff; set => releaseSignalsOff = !value; }

    public SceneObject? normal, onHover, onPressed, disabled;
    /// <summary>Margins used when a text field resizes this button.</summary>
    public UIRectOffset resizeOffset;
    /// <summary>Smallest size, in design pixels, a text field gives this button.</summary>
    public Vec2 minSize;
    /// <summary>Hit-test priority: the highest layer wins; -1 while a scroller holding the button is dragged.</summary>
    public int inputLayer;
    public Signal onPressedEvent = Signal.Create<UIButton>();
    public Signal onReleaseEvent = Signal.Create<UIButton>();

    /// <summary>Presses the button as a touch would: its release signal with the button as argument.</summary>
    public void Press()
    {
        clickedAt = Time.RealTime;
        onReleaseEvent.Invoke(this);
    }
    public Signal onReleaseOutsideEvent = Signal.Create<UIButton>();
    public Signal onMouseOverEvent = Signal.Create<UIButton>();
    public Signal onMouseOutEvent = Signal.Create<UIButton>();
    public Signal onEnableEvent = Signal.Create<UIButton>();
    public Signal onDisableEvent = Signal.Create<UIButton>();
    /// <summary>This button's press signal obeys <see cref="enablePressSignals"/>.</summary>
    public bool shouldDisablePressSignal = true;
    /// <summary>This button's release signals obey <see cref="enableReleaseSignals"/>.</summary>
    public bool shouldDisableReleaseSignal = true;
    /// <summary>
    /// Seconds after a click during which this button takes no new press, so that a double or triple tap acts once
    /// and a buy button is only pressed again once its new price has been drawn. 0 for buttons made to be hammered
    /// (the run's steering halves).
    /// </summary>
    public float repeatHoldOff = DefaultRepeatHoldOff;
    public const float DefaultRepeatHoldOff = 0.3f;

    private double clickedAt = double.NegativeInfinity;

    /// <summary>Whether a press now comes too soon after this button's last click.</summary>
    public bool InRepeatHoldOff => repeatHoldOff > 0f && Time.RealTime - clickedAt < repeatHoldOff;

    /// <summary>Pointer screen position recorded by the routing before it changes the state.</summary>
    [NotContent] public Vec2 mouseOrTouchPosition;
    /// <summary>Reserved for multi-touch routing.</summary>
    [NotContent] public int touchFingerId = -1;

    /// <summary>
    /// True while a press of the pointer holds this button (set by the pointer routing): only such a press clicks
    /// when it ends over the button. A screen may show the pressed look as a highlight (a shop tile lighting its
    /// buy button while hovered); leaving that look is no click.
    /// </summary>
    internal bool pressedByPointer;

    private StateType state = StateType.Disabled;
    /// <summary>Counts state changes, so a change made from a transition's handler is noticed.</summary>
    private int inStateChange;
    private Collider2D? hitArea;

    public Collider2D? Collider => hitArea;

    public StateType State
    {
        get => state;
        set
        {
            if (value == state) return;
            int c = ++inStateChange;
            var old = state;
            bool pointerPress = pressedByPointer;
            if (value != StateType.Pressed) pressedByPointer = false;
            InvokeTransition(old, value, pointerPress);
            // A handler set this button's state meanwhile: its state stands.
            if (inStateChange != c) return;
            state = value;
            ShowStateObjects(value);
            if (hitArea is not null && !hitArea.IsDestroyed) hitArea.Enabled = value != StateType.Disabled;
        }
    }

    private void InvokeTransition(StateType from, StateType to, bool pointerPress)
    {
        if (from == StateType.Disabled) { onEnableEvent.Invoke(this); return; }
        switch (to)
        {
            case StateType.Disabled:
                onDisableEvent.Invoke(this);
                break;
            case StateType.Pressed:
                if (enablePressSignals || !shouldDisablePressSignal) onPressedEvent.Invoke(this);
                break;
            case StateType.Normal:
                if (from == StateType.MouseOver) onMouseOutEvent.Invoke(this);
                else if (enableReleaseSignals || !shouldDisableReleaseSignal) onReleaseOutsideEvent.Invoke(this);
                break;
            case StateType.MouseOver:
                if (from == StateType.Normal) onMouseOverEvent.Invoke(this);
                // Leaving a pressed look that no press of the pointer made (a highlight) is no click.
                else if (from == StateType.Pressed && !pointerPress) break;
                else if (enableReleaseSignals || !shouldDisableReleaseSignal)
                {
                    clickedAt = Time.RealTime;
                    onReleaseEvent.Invoke(this);
                }
                break;
        }
    }

    private static void Show(SceneObject? o, bool visible)
    {
        if (o != null) o.SetActive(visible);
    }

    private void ShowStateObjects(StateType s)
    {
        switch (s)
        {
            case StateType.Normal:
                if (!Same(onHover, normal)) Show(onHover, false);
                if (!Same(onPressed, onHover) && !Same(onPressed, normal)) Show(onPressed, false);
                Show(disabled, false);
                Show(normal, true);
                break;
            case StateType.MouseOver:
                Show(normal, false);
                if (!Same(onPressed, onHover) && !Same(onPressed, normal)) Show(onPressed, false);
                Show(disabled, false);
                Show(onHover, true);
                break;
            case StateType.Pressed:
                Show(normal, false);
                if (!Same(onHover, onPressed)) Show(onHover, false);
                Show(disabled, false);
                Show(onPressed, true);
                break;
            case StateType.Disabled:
                Show(normal, false);
                Show(onHover, false);
                if (!Same(onPressed, onHover)) Show(onPressed, false);
                Show(disabled, true);
                break;
        }
    }

    private static bool Same(SceneObject? a, SceneObject? b) => a is not null && ReferenceEquals(a, b);

    /// <summary>Whether the button's 2D collider contains the world point's x, y.</summary>
    public bool Contains(Vec3 world) => hitArea is not null && hitArea.OverlapPoint(new Vec2(world.X, world.Y));

    /// <summary>Whether this button sits on the scroller's object or below it.</summary>
    public bool IsInside(UIScroller scroller) => scroller is not null && Transform.IsChildOf(scroller.Transform);

    protected override void OnCreate()
    {
        hitArea = GetComponent<Collider2D>();
        State = StateType.Normal;
    }

    protected override void OnActivated()
    {
        if (hitArea is null) hitArea = GetComponent<Collider2D>();
        if (state != StateType.Disabled) State = StateType.Normal;
        var m = UIManager.Instance;
        if (m != null) m.AddButton(this);
        else UIManager.LogMissing(this);
    }

    protected override void OnDeactivated()
    {
        var m = UIManager.Instance;
        if (m != null) m.RemoveButton(this);
    }
}

/// <summary>Recolours the text fields inside a button on its transitions.</summary>
public class UIButtonTextColor : Behaviour
{
    public Color normal = Color.White;
    public Color onHover = Color.White;
    public Color onPressed = Color.White;
    public Color disabled = Color.White;

    private UITextField[] textFields = Array.Empty<UITextField>();

    public IReadOnlyList<UITextField> TextFields => textFields;

    protected override void OnCreate()
    {
        var button = GetComponent<UIButton>();
        if (button is not null)
        {
            button.onPressedEvent.AddTargetOnce(SceneObject, "UIButtonTextColor_OnPressed");
            button.onReleaseEvent.AddTargetOnce(SceneObject, "UIButtonTextColor_OnRelease");
            button.onReleaseOutsideEvent.AddTargetOnce(SceneObject, "UIButtonTextColor_OnReleaseOutside");
            button.onMouseOverEvent.AddTargetOnce(SceneObject, "UIButtonTextColor_OnMouseOver");
            button.onMouseOutEvent.AddTargetOnce(SceneObject, "UIButtonTextColor_OnMouseOut");
            button.onEnableEvent.AddTargetOnce(SceneObject, "UIButtonTextColor_OnEnable");
            button.onDisableEvent.AddTargetOnce(SceneObject, "UIButtonTextColor_OnDisable");
        }
        RefreshTextFields();
    }

    /// <summary>Collects the text fields again; stays enabled only when there is at least one.</summary>
    public void RefreshTextFields()
    {
        textFields = GetComponentsInChildren<UITextField>(true);
        if (textFields.Length > 0)
        {
            Enabled = true;
            Apply(normal);
        }
        else Enabled = false;
    }

    private void Apply(Color c)
    {
        for (int i = 0; i < textFields.Length; i++)
        {
            var t = textFields[i];
            if (t == null) continue;
            t.color = c;
            t.ApplyParameters(false);
        }
    }

    private void UIButtonTextColor_OnPressed(UIButton b) => Apply(onPressed);
    private void UIButtonTextColor_OnRelease(UIButton b) => Apply(onHover);
    private void UIButtonTextColor_OnReleaseOutside(UIButton b) => Apply(normal);
    private void UIButtonTextColor_OnMouseOver(UIButton b) => Apply(onHover);
    private void UIButtonTextColor_OnMouseOut(UIButton b) => Apply(normal);
    private void UIButtonTextColor_OnEnable(UIButton b) => Apply(normal);
    private void UIButtonTextColor_OnDisable(UIButton b) => Apply(disabled);
}
