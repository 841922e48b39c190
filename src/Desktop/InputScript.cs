using System.Globalization;

namespace Torvan.Desktop;

/// <summary>
/// A file of timed commands run against the game, one per line ('#' starts a comment):
/// <c>wait N</c> lets N frames pass; <c>waitfor NAME</c> waits until an active object of that name (or of a path
/// ending in it) exists, at most <see cref="MaxWaitFrames"/> frames, after which one line is logged, the script
/// stops and the launch quits; <c>key K</c> taps a key for one frame, <c>hold K</c> and <c>up K</c> hold and let
/// go of one;
/// <c>move X Y</c> puts the pointer at screen pixels from the bottom left, <c>pointer X Y</c> at fractions of the
/// window from the top left (it stays there); <c>press</c> and <c>release</c> work its button; <c>tap</c> presses and
/// releases it within one frame; <c>drag X Y N</c> moves it (held or not) to the window fractions X Y in N one-frame
/// steps; <c>release X Y</c> moves it there and releases it in the same frame; <c>click X Y</c>
/// moves the pointer there, presses for one frame and releases the next; <c>click NAME</c> waits for the object as
/// <c>waitfor</c> does, moves the pointer onto it, presses a frame later and releases the next; <c>shot FILE</c>
/// writes the next drawn frame as PNG (window only); <c>quit</c> quits as closing the window does; <c>include FILE</c> runs another
/// script's lines in place (relative to the including file, at most <see cref="MaxIncludeDepth"/> deep, never
/// itself again); <c>overlay ID</c> clicks button ID of the topmost platform overlay (an advert, the store's
/// dialog), waiting at most <see cref="MaxOverlayWaitFrames"/> frames for it; <c>focus off</c> and <c>focus on</c> make the
/// window lose and regain the focus. At the end of the file the game keeps running, and the device's keyboard and
/// pointer reach it again. Commands name objects and keys, never code.
/// </summary>
public sealed class InputScript
{
    public const int MaxWaitFrames = 3600;
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxIncludeDepth = 8;

    /// <summary>Frames an <c>overlay ID</c> command waits for its platform overlay (headless substitutes draw none).</summary>
    public const int MaxOverlayWaitFrames = 600;

    public enum Kind { Wait, WaitFor, Key, Hold, Up, Move, Pointer, Press, Release, Click, ClickObject, Shot, Quit, Overlay, Tap, Drag, ReleaseAt, Focus }
    public readonly record struct Command(Kind Kind, int Frames, string Text, Key Key = Key.None, Vec2 Point = default, int Line = 0);

    private readonly List<Command> commands;
    private int next;
    private int framesLeft;
    private int waitedFrames;

    // What the script gives the next frame's input: keys to tap, keys held, and the pointer once it has been placed.
    private readonly List<Key> keysToTap = new();
    private readonly HashSet<Key> keysHeld = new();
    private Vec2? pointer;
    private bool pointerHeld;
    private enum ClickPhase { None, Aimed, Press, Release }
    private ClickPhase click;
    private bool tapNext;
    private Vec2 dragFrom;
    private int dragStep;
    private Action? quitLaunch; // the launch's quit, as the last BeforeFrame was given it
    private int appliedThrough; // the commands run before the last frame whose input the script gave

    private InputScript(List<Command> commands) => this.commands = commands;

    public IReadOnlyList<Command> Commands => commands;
    public bool Finished => next >= commands.Count;

    public static bool TryLoad(string path, out InputScript? script, out string error)
    {
        script = null;
        if (!TryRead(path, out string text, out error)) return false;
        string full = Path.GetFullPath(path);
        var list = new List<Command>();
        if (!TryParseInto(text, Path.GetDirectoryName(full) ?? ".", new List<string> { full }, list, "", out error)) return false;
        script = new InputScript(list);
        return true;
    }

    /// <summary>Parses a script's text; an include is read relative to the current folder.</summary>
    public static bool TryParse(string text, out InputScript? script, out string error)
    {
        script = null;
        var list = new List<Command>();
        if (!TryParseInto(text, Directory.GetCurrentDirectory(), new List<string>(), list, "", out error)) return false;
        script = new InputScript(list);
        return true;
    }

    private static bool TryRead(string path, out string text, out string error)
    {
        text = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "input script not found: " + path; return false; }
            if (info.Length > MaxFileBytes) { error = $"input script larger than {MaxFileBytes} bytes: {path}"; return false; }
            text = File.ReadAllText(path);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "input script cannot be read: " + e.Message;
            return false;
        }
    }

    private static bool TryParseInto(string text, string folder, List<string> includeStack, List<Command> list, string fileLabel, out string error)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            string where = $"input script line {i + 1}{fileLabel}";
            int lineNo = i + 1;
            switch (word)
            {
                case "wait":
                    if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    { error = where + ": wait needs a whole number of frames"; return false; }
                    list.Add(new Command(Kind.Wait, n, "", Line: lineNo));
                    break;
                case "waitfor":
                    if (rest.Length == 0 || rest.IndexOf('\0') >= 0) { error = where + ": waitfor needs an object name"; return false; }
                    list.Add(new Command(Kind.WaitFor, 0, rest, Line: lineNo));
                    break;
                case "key" or "hold" or "up":
                    if (!Enum.TryParse(rest, ignoreCase: true, out Key key) || key <= Key.None || key >= Key.Count || int.TryParse(rest, out _))
                    { error = where + ": " + word + " needs a key name such as Space, Escape, Left or A"; return false; }
                    list.Add(new Command(word == "key" ? Kind.Key : word == "hold" ? Kind.Hold : Kind.Up, 0, "", key, Line: lineNo));
                    break;
                case "move" or "click" or "pointer":
                    var xy = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (word == "click" && xy.Length >= 1 && !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _) && rest.IndexOf('\0') < 0)
                    {
                        list.Add(new Command(Kind.ClickObject, 0, rest, Line: lineNo));
                        break;
                    }
                    if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
                        !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(x) || !float.IsFinite(y))
                    {
                        error = where + ": " + word + (word == "pointer" ? " needs two fractions of the window from 0 to 1"
                            : " needs two numbers, X and Y in pixels" + (word == "click" ? ", or an object name" : ""));
                        return false;
                    }
                    if (word == "pointer" && !(x >= 0f && x <= 1f && y >= 0f && y <= 1f))
                    { error = where + ": pointer needs two fractions of the window from 0 to 1"; return false; }
                    var kind = word switch { "move" => Kind.Move, "click" => Kind.Click, _ => Kind.Pointer };
                    list.Add(new Command(kind, 0, "", Key.None, new Vec2(x, y), lineNo));
                    break;
                case "release" when rest.Length > 0:
                case "drag":
                    if (!TryParseFractions(rest, word == "drag" ? 3 : 2, out var at, out int steps))
                    {
                        error = where + (word == "drag" ? ": drag needs two fractions of the window from 0 to 1 and a whole number of frames"
                            : ": release takes no value, or two fractions of the window from 0 to 1");
                        return false;
                    }
                    list.Add(new Command(word == "drag" ? Kind.Drag : Kind.ReleaseAt, steps, "", Key.None, at, lineNo));
                    break;
                case "tap":
                    if (rest.Length > 0) { error = where + ": tap takes no value"; return false; }
                    list.Add(new Command(Kind.Tap, 0, "", Line: lineNo));
                    break;
                case "press" or "release":
                    if (rest.Length > 0) { error = where + ": " + word + " takes no value"; return false; }
                    list.Add(new Command(word == "press" ? Kind.Press : Kind.Release, 0, "", Line: lineNo));
                    break;
                case "shot":
                    if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || rest.IndexOf('\0') >= 0)
                    { error = where + ": shot needs a .png file name"; return false; }
                    list.Add(new Command(Kind.Shot, 0, rest, Line: lineNo));
                    break;
                case "quit":
                    if (rest.Length > 0) { error = where + ": quit takes no value"; return false; }
                    list.Add(new Command(Kind.Quit, 0, "", Line: lineNo));
                    break;
                case "overlay":
                    if (rest.Length == 0 || rest.IndexOf(' ') >= 0 || rest.IndexOf('\0') >= 0)
                    { error = where + ": overlay needs a button id such as finish, skip, close or buy"; return false; }
                    list.Add(new Command(Kind.Overlay, 0, rest, Line: lineNo));
                    break;
                case "focus":
                    if (rest is not ("on" or "off")) { error = where + ": focus needs on or off"; return false; }
                    list.Add(new Command(Kind.Focus, rest == "on" ? 1 : 0, rest, Line: lineNo));
                    break;
                case "include":
                    if (!TryInclude(rest, folder, includeStack, list, where, out error)) return false;
                    break;
                default:
                    error = where + ": unknown command '" + word + "'";
                    return false;
            }
        }
        error = "";
        return true;
    }

    /// <summary>X and Y as fractions of the window from 0 to 1, then (for three values) a whole number of frames from 1.</summary>
    private static bool TryParseFractions(string rest, int count, out Vec2 at, out int frames)
    {
        at = default;
        frames = 0;
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count ||
            !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !(x >= 0f && x <= 1f) ||
            !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !(y >= 0f && y <= 1f))
            return false;
        if (count == 3 && (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1 || frames > MaxWaitFrames))
            return false;
        at = new Vec2(x, y);
        return true;
    }

    private static Vec2 WindowPoint(Vec2 fractions) => new(fractions.X * Screen.Width, (1f - fractions.Y) * Screen.Height);

    private static bool TryInclude(string name, string folder, List<string> includeStack, List<Command> list, string where, out string error)
    {
        if (name.Length == 0 || name.IndexOf('\0') >= 0) { error = where + ": include needs a file name"; return false; }
        if (includeStack.Count >= MaxIncludeDepth) { error = where + $": includes nest deeper than {MaxIncludeDepth}"; return false; }
        string full;
        try { full = Path.GetFullPath(Path.Combine(folder, name)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { error = where + ": include has a bad file name"; return false; }
        if (includeStack.Contains(full, StringComparer.Ordinal)) { error = where + ": include of " + name + " would repeat itself"; return false; }
        if (!TryRead(full, out string text, out string readError)) { error = where + ": " + readError; return false; }
        includeStack.Add(full);
        bool ok = TryParseInto(text, Path.GetDirectoryName(full) ?? folder, includeStack, list, " of " + Path.GetFileName(full), out error);
        includeStack.RemoveAt(includeStack.Count - 1);
        return ok;
    }

    /// <summary>
    /// Runs the commands due before the next frame. <paramref name="shot"/> is told of a screenshot request,
    /// <paramref name="quit"/> of the quit.
    /// </summary>
    public void BeforeFrame(Action<string> shot, Action quit)
    {
        quitLaunch = quit;
        if (click == ClickPhase.Release) return; // the click's release takes this frame
        if (click == ClickPhase.Aimed)
        {
            // The pointer stood on the object for a frame; now the press.
            click = ClickPhase.Press;
            next++;
            return;
        }
        while (next < commands.Count)
        {
            var c = commands[next];
            switch (c.Kind)
            {
                case Kind.Key:
                    next++;
                    keysToTap.Add(c.Key);
                    return;
                case Kind.Hold:
                    next++;
                    keysHeld.Add(c.Key);
                    return;
                case Kind.Up:
                    next++;
                    keysHeld.Remove(c.Key);
                    return;
                case Kind.Move:
                    next++;
                    pointer = c.Point;
                    return;
                case Kind.Pointer:
                    next++;
                    pointer = WindowPoint(c.Point);
                    return;
                case Kind.Press:
                    next++;
                    pointer ??= EngineContext.Current.Input.PointerPosition;
                    pointerHeld = true;
                    return;
                case Kind.Release:
                    next++;
                    pointerHeld = false;
                    return;
                case Kind.Tap:
                    next++;
                    pointer ??= EngineContext.Current.Input.PointerPosition;
                    pointerHeld = false;
                    tapNext = true;
                    return;
                case Kind.Drag:
                    if (dragStep == 0) dragFrom = pointer ?? EngineContext.Current.Input.PointerPosition;
                    dragStep++;
                    var to = WindowPoint(c.Point);
                    pointer = dragFrom + (to - dragFrom) * ((float)dragStep / c.Frames);
                    if (dragStep >= c.Frames) { dragStep = 0; next++; }
                    return;
                case Kind.ReleaseAt:
                    next++;
                    pointer = WindowPoint(c.Point);
                    pointerHeld = false;
                    return;
                case Kind.Click:
                    if (WaitsOutHoldOff()) return;
                    next++;
                    pointer = c.Point;
                    click = ClickPhase.Press;
                    return;
                case Kind.ClickObject:
                    if (!WaitFor(c)) return;
                    var target = ScriptTargets.FindActive(c.Text);
                    var point = target is null ? null : ScriptTargets.ScreenPointOf(target);
                    if (point is null)
                    {
                        Log.Warn($"Input script: {c.Text} is not on the screen (line {c.Line})");
                        next++;
                        break;
                    }
                    pointer = point;
                    var cover = CoverOf(target!, point.Value, out bool settling);
                    if (cover is null && (settling || Pointer.HoldingOff) && ++waitedFrames <= MaxSettleFrames) return;
                    waitedFrames = 0;
                    if (cover is not null)
                    {
                        // A player's click there reaches what is in front: the script fails where the player would.
                        Log.Warn($"Input script: {c.Text} is covered by {cover} (line {c.Line})");
                        Log.Warn("Input script: failed");
                        pointer = null;
                        next = commands.Count;
                        quit();
                        return;
                    }
                    click = ClickPhase.Aimed;
                    return;
                case Kind.Overlay:
                    var button = TopmostOverlayButton(c.Text);
                    if (button is null)
                    {
                        if (++waitedFrames <= MaxOverlayWaitFrames) return;
                        Log.Warn($"Input script: no overlay button {c.Text} (line {c.Line})");
                        waitedFrames = 0;
                        next++;
                        break;
                    }
                    if (WaitsOutHoldOff()) return;
                    next++;
                    pointer = Platform.Overlays.ReferenceToScreen(button.Rect.Center);
                    click = ClickPhase.Press;
                    return;
                case Kind.Wait:
                    if (framesLeft == 0) framesLeft = c.Frames;
                    if (--framesLeft > 0) return;
                    next++;
                    return;
                case Kind.WaitFor:
                    if (!WaitFor(c)) return;
                    Log.Info($"Input script: {c.Text} found at frame {Time.FrameCount.ToString(CultureInfo.InvariantCulture)}");
                    next++;
                    break;
                case Kind.Shot:
                    next++;
                    shot(c.Text);
                    return;
                case Kind.Focus:
                    next++;
                    EngineContext.Current.App.Enqueue(c.Frames == 1 ? AppEvent.FocusGained : AppEvent.FocusLost);
                    return;
                case Kind.Quit:
                    next++;
                    Log.Info("Input script: quit");
                    quit();
                    return;
            }
        }
    }

    /// <summary>Frames a click waits for the object to take a press (a popup still opening, a button in its hold-off).</summary>
    private const int MaxSettleFrames = 120;

    /// <summary>
    /// True while a click should wait: the input takes no press for a moment after what is in front changed, and a
    /// script clicks as a player who looked at the new screen first would. Clears the wait count once it clicks.
    /// </summary>
    private bool WaitsOutHoldOff()
    {
        if (Pointer.HoldingOff && ++waitedFrames <= MaxSettleFrames) return true;
        waitedFrames = 0;
        return false;
    }

    /// <summary>
    /// What a press at <paramref name="point"/> reaches instead of <paramref name="target"/> (a platform overlay, or
    /// the UI's front-most button when it is neither the object nor inside it, nor the button holding it); null
    /// when the press reaches the object. <paramref name="settling"/>: the object is in front but takes no press yet.
    /// </summary>
    private static string? CoverOf(SceneObject target, Vec2 point, out bool settling)
    {
        settling = false;
        var overlays = Platform.Overlays;
        var reference = overlays.ScreenToReference(point);
        for (int i = overlays.Items.Count - 1; i >= 0; i--)
        {
            var o = overlays.Items[i];
            if (o.FullWindow || (o.TakesPointer && o.Bounds.Contains(reference))) return "the " + o.Kind + " overlay";
        }
        // A canvas takes a press before the game sees it: the canvas target there is what the click reaches.
        if (EngineContext.Current.Render.CanvasTargetAt(point) is { } canvasTarget)
            return canvasTarget.Transform.IsChildOf(target.Transform) || target.Transform.IsChildOf(canvasTarget.Transform) ? null : canvasTarget.Name;
        if (ScriptTargets.PointerTarget is not { } hitTest) return null;
        var (front, takes) = hitTest(point);
        if (front is null) return null;
        if (!front.Transform.IsChildOf(target.Transform) && !target.Transform.IsChildOf(front.Transform)) return front.Name;
        settling = !takes;
        return null;
    }

    /// <summary>The button of that id on the topmost platform overlay that has one, or null.</summary>
    private static OverlayButton? TopmostOverlayButton(string id)
    {
        var items = Platform.Overlays.Items;
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].FindButton(id) is { } b) return b;
        return null;
    }

    /// <summary>
    /// True once the object exists. After the longest wait one line, and the script stops and quits the launch (for
    /// <c>waitfor</c> and <c>click NAME</c> alike), so a check fails at once instead of running on until something
    /// kills it.
    /// </summary>
    private bool WaitFor(Command c)
    {
        if (ScriptTargets.FindActive(c.Text) is not null)
        {
            waitedFrames = 0;
            return true;
        }
        if (++waitedFrames <= MaxWaitFrames) return false;
        Log.Warn($"Input script: {c.Text} did not appear (line {c.Line})");
        waitedFrames = 0;
        next = commands.Count;
        quitLaunch?.Invoke();
        return false;
    }

    /// <summary>
    /// True once the last command has run and a frame has carried its input (and a click's release): from then on
    /// the device's keyboard and pointer are the game's again.
    /// </summary>
    public bool InputDone => Finished && appliedThrough == next && click == ClickPhase.None && keysToTap.Count == 0 && !tapNext;

    /// <summary>Applies the script's keys and pointer to this frame's input (after the host's poll), while it runs.</summary>
    public void ApplyInput(InputState input)
    {
        if (InputDone) return;
        appliedThrough = next;
        foreach (var k in keysToTap)
        {
            input.SetKey(k, true);
            input.TapKey(k);
        }
        keysToTap.Clear();
        foreach (var k in keysHeld) input.SetKey(k, true);
        if (pointer is not Vec2 p) return;
        input.RawPointer = p;
        input.RawPointerHeld = pointerHeld || click == ClickPhase.Press;
        if (tapNext) { input.TapPointer(); tapNext = false; }
        click = click switch { ClickPhase.Press => ClickPhase.Release, ClickPhase.Aimed => ClickPhase.Aimed, _ => ClickPhase.None };
    }
}
