namespace Engine;

/// <summary>Keys the game reads. The host maps its own key codes to these.</summary>
public enum Key
{
    None = 0,
    Escape, Space, Enter, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    public Vec2 Position;
    public Vec2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>Keyboard state of this frame. State holds for the whole frame; there is no event queue.</summary>
public static class Input
{
    private static InputState S => EngineContext.Current.Input;
    public static bool KeyHeld(Key k) => S.Held(k);
    public static bool KeyDown(Key k) => S.Down(k);
    public static bool KeyUp(Key k) => S.Up(k);
    /// <summary>The device back key (Escape on the desktop), once per press.</summary>
    public static bool BackKeyDown => S.Down(Key.Escape);
    public static bool AnyKeyDown => S.AnyDown;
    public static bool TouchSupported => S.TouchSupported;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    /// <summary>Value of a named axis ("Horizontal", "Vertical") in [-1, 1]; 0 when unknown.</summary>
    public static float GetAxis(string name) => S.GetAxis(name);
}

/// <summary>The mouse (or the primary touch) in screen pixels, measured from the bottom left.</summary>
public static class Pointer
{
    private static InputState S => EngineContext.Current.Input;
    public static Vec2 Position => S.PointerPosition;
    public static bool Held => S.PointerHeld;
    public static bool Pressed => S.PointerPressed;
    public static bool Released => S.PointerReleased;
    public static float ScrollDelta => S.ScrollDelta;

    /// <summary>
    /// Tells the input that what is in front changed (a page, popup, overlay, scene or canvas panel came or went):
    /// a press held now ends with it, and no new press is taken for <see cref="InputState.FrontChangeHoldOffSeconds"/>.
    /// </summary>
    public static void FrontChanged() => S.FrontChanged();
    /// <summary>True while no new press is taken after a change of what is in front.</summary>
    public static bool HoldingOff => S.HoldingOff;
    /// <summary>Counts the changes of what is in front; a press that saw another count ended with a change.</summary>
    public static int FrontVersion => S.FrontVersion;
    /// <summary>True while the current press is hidden from the game (taken by an overlay, or ended by a change of what is in front).</summary>
    public static bool PressHidden => S.PressConsumed;
}

/// <summary>
/// Per-frame input. The host writes raw state between BeginFrame and EndPoll; the rest of the frame reads it.
/// Canvas overlays may consume a press so the game never sees it.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] prevHeld = new bool[(int)Key.Count];
    private readonly bool[] pressedThisFrame = new bool[(int)Key.Count];
    private readonly Touch[] touches = new Touch[4];
    private int touchCount;
    private bool prevPointerHeld;
    private Vec2 prevPointer;
    private bool mouseAsTouchActive;
    private bool tapPending, tapEnding;
    private readonly Dictionary<string, float> axes = new();

    public bool TouchSupported { get; set; }
    public Vec2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Raw pointer written by the host (bottom-left origin, pixels).</summary>
    public Vec2 RawPointer { get; set; }
    public bool RawPointerHeld { get; set; }
    public float RawScroll { get; set; }

    /// <summary>
    /// A tool's input (an input script), applied after the host's poll each frame: the keys and pointer it sets
    /// win over the device's for that frame.
    /// </summary>
    public Action<InputState>? Scripted { get; set; }

    /// <summary>
    /// When true, the current press and its release are hidden from the game: an overlay or a canvas took it, it
    /// came while the input held off after a change of what is in front, or it was held across such a change.
    /// </summary>
    internal bool PressConsumed;

    /// <summary>
    /// Seconds of real time after a change of what is in front, and after each press swallowed since, during which
    /// no press is taken: the rest of a double or triple tap on the control that made the change ends there instead
    /// of reaching what came in front.
    /// </summary>
    public const double FrontChangeHoldOffSeconds = 0.3;

    private double frontChangedAt = double.NegativeInfinity;

    /// <summary>Counts the changes of what is in front (see <see cref="FrontChanged"/>).</summary>
    public int FrontVersion { get; private set; }

    /// <summary>True while no new press is taken after a change of what is in front.</summary>
    public bool HoldingOff => EngineContext.Current.TimeState.RealTime - frontChangedAt < FrontChangeHoldOffSeconds;

    /// <summary>
    /// What is in front changed: a press held now is hidden until its release, and presses that begin during the
    /// hold-off are hidden with their release.
    /// </summary>
    public void FrontChanged()
    {
        frontChangedAt = EngineContext.Current.TimeState.RealTime;
        FrontVersion++;
        if (RawPointerHeld || PointerHeld) PressConsumed = true;
    }

    internal void BeginFrame()
    {
        Array.Copy(held, prevHeld, held.Length);
        Array.Clear(pressedThisFrame);
        RawScroll = 0;
    }

    /// <summary>Host: set a key's held state for this frame.</summary>
    public void SetKey(Key k, bool isHeld)
    {
        if (k <= Key.None || k >= Key.Count) return;
        held[(int)k] = isHeld;
    }

    /// <summary>Host: a key went down and up within one poll (fast taps still count as a press).</summary>
    public void TapKey(Key k)
    {
        if (k <= Key.None || k >= Key.Count) return;
        pressedThisFrame[(int)k] = true;
    }

    /// <summary>
    /// Tool: the pointer goes down and up within this frame (a scripted tap): <see cref="PointerPressed"/> and
    /// <see cref="PointerReleased"/> are both true and <see cref="PointerHeld"/> false; touch 0 begins now and ends next frame.
    /// </summary>
    public void TapPointer() => tapPending = true;

    /// <summary>Host (headless): scripted touches, up to four.</summary>
    public void SetTouches(ReadOnlySpan<Touch> scripted)
    {
        touchCount = Math.Min(4, scripted.Length);
        for (int i = 0; i < touchCount; i++) touches[i] = scripted[i];
        mouseAsTouchActive = false;
    }

    internal void EndPoll()
    {
        Scripted?.Invoke(this);
        ScrollDelta = RawScroll;
        PointerPosition = RawPointer;
        PointerHeld = RawPointerHeld;
        PointerPressed = RawPointerHeld && !prevPointerHeld;
        PointerReleased = !RawPointerHeld && prevPointerHeld;
        bool tapped = tapPending;
        tapPending = false;
        if (tapped)
        {
            PointerHeld = false;
            PointerPressed = PointerReleased = true;
        }
        if (PointerPressed)
        {
            PressConsumed = HoldingOff;
            // Each tap of a burst that the hold-off swallows keeps it going: the whole double or triple tap ends
            // with the change, however slow its last tap, and the next press after a pause is taken.
            if (PressConsumed) frontChangedAt = EngineContext.Current.TimeState.RealTime;
        }

        // The mouse also shows as touch 0 (when no touches are scripted).
        if (!TouchSupported && (mouseAsTouchActive || touchCount == 0))
        {
            if (PointerPressed)
            {
                touches[0] = new Touch { FingerId = 0, Position = PointerPosition, Phase = TouchPhase.Began };
                touchCount = 1; mouseAsTouchActive = true;
                tapEnding = tapped;
            }
            else if (tapEnding && mouseAsTouchActive)
            {
                // The tap's touch ends in the frame after it began, as a real press and release would.
                touches[0] = new Touch { FingerId = 0, Position = PointerPosition, DeltaPosition = PointerPosition - prevPointer, Phase = TouchPhase.Ended };
                touchCount = 1;
                tapEnding = false;
            }
            else if (PointerHeld && mouseAsTouchActive)
            {
                var d = PointerPosition - prevPointer;
                touches[0] = new Touch { FingerId = 0, Position = PointerPosition, DeltaPosition = d, Phase = d.SqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary };
                touchCount = 1;
            }
            else if (PointerReleased && mouseAsTouchActive)
            {
                touches[0] = new Touch { FingerId = 0, Position = PointerPosition, DeltaPosition = PointerPosition - prevPointer, Phase = TouchPhase.Ended };
                touchCount = 1;
            }
            else if (mouseAsTouchActive)
            {
                touchCount = 0; mouseAsTouchActive = false;
            }
        }

        prevPointerHeld = RawPointerHeld && !tapped;
        prevPointer = PointerPosition;
        if (PressConsumed) HidePressAndRelease();
        UpdateAxes();
    }

    private void UpdateAxes()
    {
        float dt = EngineContext.Current.TimeState.UnscaledDelta;
        Ramp("Horizontal", (Held(Key.Right) || Held(Key.D) ? 1f : 0f) - (Held(Key.Left) || Held(Key.A) ? 1f : 0f), dt);
        Ramp("Vertical", (Held(Key.Up) || Held(Key.W) ? 1f : 0f) - (Held(Key.Down) || Held(Key.S) ? 1f : 0f), dt);
    }

    private void Ramp(string axis, float target, float dt)
    {
        axes.TryGetValue(axis, out float v);
        axes[axis] = MathX.MoveTowards(v, target, 3f * dt);
    }

    public float GetAxis(string name) => axes.TryGetValue(name, out float v) ? v : 0f;

    public bool Held(Key k) => k > Key.None && k < Key.Count && held[(int)k];
    public bool Down(Key k) => k > Key.None && k < Key.Count && ((held[(int)k] && !prevHeld[(int)k]) || pressedThisFrame[(int)k]);
    public bool Up(Key k) => k > Key.None && k < Key.Count && ((!held[(int)k] && prevHeld[(int)k]) || (pressedThisFrame[(int)k] && !held[(int)k]));

    public bool AnyDown
    {
        get
        {
            for (int i = 1; i < held.Length; i++) if ((held[i] && !prevHeld[i]) || pressedThisFrame[i]) return true;
            return PointerPressed;
        }
    }

    public int TouchCount => touchCount;
    public Touch GetTouch(int i) => i >= 0 && i < touchCount ? touches[i] : default;

    /// <summary>Pointer state as the game sees it: hidden while an overlay holds the press.</summary>
    internal void HidePress()
    {
        PressConsumed = true;
        PointerPressed = false;
    }

    /// <summary>While an overlay holds the press: hides the held state, the release and the mouse's touch too.</summary>
    internal void HideHeldPress()
    {
        if (PressConsumed) HidePressAndRelease();
    }

    private void HidePressAndRelease()
    {
        PointerPressed = false;
        PointerHeld = false;
        PointerReleased = false;
        if (mouseAsTouchActive) touchCount = 0;
    }
}
