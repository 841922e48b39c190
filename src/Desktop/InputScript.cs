using System.Globalization;

namespace Torvan.Desktop;

/// <summary>
/// A file of timed commands run against the game, one per line ('#' starts a comment):
/// <c>wait N</c> lets N frames pass; <c>waitfor NAME</c> waits until an active object of that name (or path
/// ending in it) exists, at most <see cref="MaxWaitFrames"/> frames, after which the script stops;
/// <c>click NAME</c> waits for the object, moves the pointer to it, presses a frame later and releases the next;
/// <c>pointer X Y</c> (window fractions from the top-left), <c>press</c>, <c>release</c>; <c>key K</c> taps a key,
/// <c>hold K</c> and <c>up K</c> hold and let go of one; <c>shot FILE</c> writes the next drawn frame as PNG
/// (window only); <c>quit</c> quits as closing the window does; <c>include FILE</c> runs another script's lines
/// in place (relative to the including file, at most <see cref="MaxIncludeDepth"/> deep, no cycles). At the end
/// of the file the game keeps running. Commands name objects and keys, never code.
/// </summary>
public sealed class InputScript
{
    public const int MaxWaitFrames = 3600;
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxIncludeDepth = 8;

    public enum Kind { Wait, WaitFor, Click, Pointer, Press, Release, Key, Hold, Up, Shot, Quit }
    public readonly record struct Command(Kind Kind, int Frames, string Text, Vec2 At = default, Key Key = Key.None, int Line = 0);

    private readonly List<Command> commands;
    private int next;
    private int framesLeft;
    private int waitedFrames;
    // A click in progress: 0 none, then the frames of move, press and release.
    private int clickStep;

    private InputScript(List<Command> commands) => this.commands = commands;

    public IReadOnlyList<Command> Commands => commands;
    public bool Finished => next >= commands.Count;

    public static bool TryLoad(string path, out InputScript? script, out string error)
    {
        script = null;
        var list = new List<Command>();
        if (!TryRead(path, out string text, out error)) return false;
        var stack = new List<string> { Path.GetFullPath(path) };
        if (!TryParseInto(text, Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", stack, list, "", out error)) return false;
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
                case "click":
                    if (rest.Length == 0 || rest.IndexOf('\0') >= 0) { error = where + ": " + word + " needs an object name"; return false; }
                    list.Add(new Command(word == "click" ? Kind.Click : Kind.WaitFor, 0, rest, Line: lineNo));
                    break;
                case "pointer":
                    if (!TryFractions(rest, out var at)) { error = where + ": pointer needs two fractions of the window from 0 to 1"; return false; }
                    list.Add(new Command(Kind.Pointer, 0, "", at, Line: lineNo));
                    break;
                case "press":
                case "release":
                    if (rest.Length > 0) { error = where + ": " + word + " takes no value"; return false; }
                    list.Add(new Command(word == "press" ? Kind.Press : Kind.Release, 0, "", Line: lineNo));
                    break;
                case "key":
                case "hold":
                case "up":
                    if (!Enum.TryParse(rest, ignoreCase: false, out Key key) || key <= Key.None || key >= Key.Count || !Enum.IsDefined(key) || char.IsDigit(rest[0]))
                    { error = where + ": " + word + " needs a key name (such as Escape, Left, F7)"; return false; }
                    list.Add(new Command(word == "key" ? Kind.Key : word == "hold" ? Kind.Hold : Kind.Up, 0, "", Key: key, Line: lineNo));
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

    private static bool TryFractions(string text, out Vec2 at)
    {
        at = default;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) return false;
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) return false;
        if (!(x >= 0f && x <= 1f && y >= 0f && y <= 1f)) return false;
        at = new Vec2(x, y);
        return true;
    }

    /// <summary>
    /// Runs the commands due before the next frame. <paramref name="shot"/> is told of a screenshot request,
    /// <paramref name="quit"/> of the quit.
    /// </summary>
    public void BeforeFrame(Action<string> shot, Action quit)
    {
        var scripted = EngineContext.Current.Input.Scripted;
        while (next < commands.Count)
        {
            var c = commands[next];
            switch (c.Kind)
            {
                case Kind.Wait:
                    if (framesLeft == 0) framesLeft = c.Frames;
                    if (--framesLeft > 0) return;
                    next++;
                    return;
                case Kind.WaitFor:
                    if (!WaitFor(c)) return;
                    next++;
                    break;
                case Kind.Click:
                    if (clickStep == 0)
                    {
                        if (!WaitFor(c)) return;
                        var target = ScriptedInput.FindActive(c.Text);
                        var point = target is null ? null : ScriptedInput.ScreenPointOf(target);
                        if (point is null)
                        {
                            Log.Warn($"Input script: {c.Text} is not on the screen (line {c.Line})");
                            next++;
                            break;
                        }
                        scripted.Pointer = point;
                        scripted.PointerHeld = false;
                        clickStep = 1;
                        return;
                    }
                    if (clickStep == 1) { scripted.PointerHeld = true; clickStep = 2; return; }
                    scripted.PointerHeld = false;
                    clickStep = 0;
                    next++;
                    return;
                case Kind.Pointer:
                    scripted.Pointer = new Vec2(c.At.X * Screen.Width, (1f - c.At.Y) * Screen.Height);
                    next++;
                    break;
                case Kind.Press:
                    scripted.PointerHeld = true;
                    if (scripted.Pointer is null) scripted.Pointer = EngineContext.Current.Input.PointerPosition;
                    next++;
                    return;
                case Kind.Release:
                    scripted.PointerHeld = false;
                    next++;
                    return;
                case Kind.Key:
                    scripted.Tap(c.Key);
                    next++;
                    return;
                case Kind.Hold:
                    scripted.Hold(c.Key);
                    next++;
                    return;
                case Kind.Up:
                    scripted.Release(c.Key);
                    next++;
                    return;
                case Kind.Shot:
                    next++;
                    shot(c.Text);
                    return;
                case Kind.Quit:
                    next++;
                    Log.Info("Input script: quit");
                    quit();
                    return;
            }
        }
    }

    /// <summary>True once the object exists; after the longest wait one line, and the script stops.</summary>
    private bool WaitFor(Command c)
    {
        if (ScriptedInput.FindActive(c.Text) is null)
        {
            if (++waitedFrames <= MaxWaitFrames) return false;
            Log.Warn($"Input script: {c.Text} did not appear (line {c.Line})");
            waitedFrames = 0;
            next = commands.Count;
            return false;
        }
        if (c.Kind == Kind.WaitFor) Log.Info($"Input script: {c.Text} found at frame {Time.FrameCount.ToString(CultureInfo.InvariantCulture)}");
        waitedFrames = 0;
        return true;
    }
}
