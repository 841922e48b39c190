using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>How the desktop window's devices map onto the engine's input state.</summary>
public static class DesktopInput
{
    /// <summary>Every engine key with the window key codes that hold it (the first is the main one).</summary>
    public static readonly (Key Key, KeyboardKey Main, KeyboardKey Alternate)[] KeyTable = BuildKeyTable();

    /// <summary>The engine keys of <see cref="KeyTable"/>, in its order.</summary>
    public static readonly Key[] EngineKeys = Array.ConvertAll(KeyTable, k => k.Key);

    private static readonly int[] IndexOfKeyCode = BuildKeyCodeIndex();

    /// <summary>The <see cref="KeyTable"/> row of a window key code (main or alternate); -1 for a key the game does not use.</summary>
    public static int KeyIndexOf(int keyCode) => (uint)keyCode < (uint)IndexOfKeyCode.Length ? IndexOfKeyCode[keyCode] : -1;

    private static int[] BuildKeyCodeIndex()
    {
        var index = new int[512];
        Array.Fill(index, -1);
        for (int i = 0; i < KeyTable.Length; i++)
        {
            index[(int)KeyTable[i].Main] = i;
            if (KeyTable[i].Alternate != KeyboardKey.Null) index[(int)KeyTable[i].Alternate] = i;
        }
        return index;
    }

    private static (Key, KeyboardKey, KeyboardKey)[] BuildKeyTable()
    {
        var t = new List<(Key, KeyboardKey, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
            (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
            (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
            (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
            (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
            (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
            (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
            (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
            (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
            (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null),
            (Key.RightShift, KeyboardKey.RightShift, KeyboardKey.Null),
            (Key.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null),
            (Key.RightControl, KeyboardKey.RightControl, KeyboardKey.Null),
            (Key.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null),
            (Key.RightAlt, KeyboardKey.RightAlt, KeyboardKey.Null),
        };
        for (int i = 0; i < 26; i++) t.Add((Key.A + i, KeyboardKey.A + i, KeyboardKey.Null));
        for (int i = 0; i < 10; i++) t.Add((Key.Alpha0 + i, KeyboardKey.Zero + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) t.Add((Key.F1 + i, KeyboardKey.F1 + i, KeyboardKey.Null));
        return t.ToArray();
    }

    /// <summary>
    /// Converts a mouse position in window coordinates (top-left origin, screen units) to engine pointer
    /// coordinates: framebuffer pixels measured from the bottom left.
    /// </summary>
    public static Vec2 ToPointer(float mouseX, float mouseY, int windowWidth, int windowHeight, int pixelWidth, int pixelHeight)
    {
        float sx = windowWidth > 0 ? (float)pixelWidth / windowWidth : 1f;
        float sy = windowHeight > 0 ? (float)pixelHeight / windowHeight : 1f;
        return new Vec2(mouseX * sx, pixelHeight - mouseY * sy);
    }
}

/// <summary>
/// Turns the window's focus and minimised flags, read once per frame, into application events:
/// minimising implies losing focus, restoring implies gaining it.
/// </summary>
public sealed class WindowEventTracker
{
    private bool focused = true;
    private bool minimised;
    private bool closeSent;

    /// <summary>Reads this frame's window state and queues what changed since the last frame.</summary>
    public void Update(bool isFocused, bool isMinimised, bool closeRequested, Action<AppEvent> emit)
    {
        if (isMinimised && !minimised)
        {
            minimised = true;
            focused = false;
            emit(AppEvent.Minimised);
        }
        else if (!isMinimised && minimised)
        {
            minimised = false;
            focused = true;
            emit(AppEvent.Restored);
        }

        if (!minimised && isFocused != focused)
        {
            focused = isFocused;
            emit(isFocused ? AppEvent.FocusGained : AppEvent.FocusLost);
        }

        if (closeRequested && !closeSent)
        {
            closeSent = true;
            emit(AppEvent.Quit);
        }
    }
}
