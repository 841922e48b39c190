using System.Globalization;

namespace Torvan.Desktop;

/// <summary>
/// A file of timed commands run against the game, one per line ('#' starts a comment):
/// <c>wait N</c> lets N frames pass; <c>waitfor NAME</c> waits until an active object of that name exists (at most
/// <see cref="MaxWaitFrames"/> frames, then one line and on); <c>key NAME</c> presses a key for one frame;
/// <c>move X Y</c> puts the pointer at screen pixels from the bottom left (it stays there); <c>click X Y</c> moves
/// it there, presses for one frame and releases the next; <c>shot FILE</c> writes the next drawn frame as PNG
/// (window only); <c>quit</c> quits as closing the window does. At the end of the file the game keeps running.
/// </summary>
public sealed class InputScript
{
    public const int MaxWaitFrames = 3600;
    public const int MaxFileBytes = 64 * 1024;

    public enum Kind { Wait, WaitFor, Key, Move, Click, Shot, Quit }
    public readonly record struct Command(Kind Kind, int Frames, string Text, Key Key = Key.None, Vec2 Point = default);

    private readonly List<Command> commands;
    private int next;
    private int framesLeft;
    private int waitedFrames;

    // What the script gives the next frame's input: a key to press, and the pointer once it has been placed.
    private Key keyToPress;
    private Vec2? pointer;
    private enum ClickPhase { None, Press, Release }
    private ClickPhase click;

    private InputScript(List<Command> commands) => this.commands = commands;

    public IReadOnlyList<Command> Commands => commands;
    public bool Finished => next >= commands.Count;

    public static bool TryLoad(string path, out InputScript? script, out string error)
    {
        script = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "input script not found: " + path; return false; }
            if (info.Length > MaxFileBytes) { error = $"input script larger than {MaxFileBytes} bytes: {path}"; return false; }
            return TryParse(File.ReadAllText(path), out script, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "input script cannot be read: " + e.Message;
            return false;
        }
    }

    public static bool TryParse(string text, out InputScript? script, out string error)
    {
        script = null;
        var list = new List<Command>();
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
            string where = $"input script line {i + 1}";
            switch (word)
            {
                case "wait":
                    if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    { error = where + ": wait needs a whole number of frames"; return false; }
                    list.Add(new Command(Kind.Wait, n, ""));
                    break;
                case "waitfor":
                    if (rest.Length == 0) { error = where + ": waitfor needs an object name"; return false; }
                    list.Add(new Command(Kind.WaitFor, 0, rest));
                    break;
                case "key":
                    if (!Enum.TryParse(rest, ignoreCase: true, out Key key) || key <= Key.None || key >= Key.Count || int.TryParse(rest, out _))
                    { error = where + ": key needs a key name such as Space, Escape, Left or A"; return false; }
                    list.Add(new Command(Kind.Key, 0, "", key));
                    break;
                case "move" or "click":
                    var xy = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
                        !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(x) || !float.IsFinite(y))
                    { error = where + ": " + word + " needs two numbers, X and Y in pixels"; return false; }
                    list.Add(new Command(word == "move" ? Kind.Move : Kind.Click, 0, "", Key.None, new Vec2(x, y)));
                    break;
                case "shot":
                    if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || rest.IndexOf('\0') >= 0)
                    { error = where + ": shot needs a .png file name"; return false; }
                    list.Add(new Command(Kind.Shot, 0, rest));
                    break;
                case "quit":
                    if (rest.Length > 0) { error = where + ": quit takes no value"; return false; }
                    list.Add(new Command(Kind.Quit, 0, ""));
                    break;
                default:
                    error = where + ": unknown command '" + word + "'";
                    return false;
            }
        }
        script = new InputScript(list);
        error = "";
        return true;
    }

    /// <summary>
    /// Runs the commands due before the next frame. <paramref name="shot"/> is told of a screenshot request,
    /// <paramref name="quit"/> of the quit.
    /// </summary>
    public void BeforeFrame(Action<string> shot, Action quit)
    {
        if (click == ClickPhase.Release) return; // the click's release takes this frame
        while (next < commands.Count)
        {
            var c = commands[next];
            switch (c.Kind)
            {
                case Kind.Key:
                    next++;
                    keyToPress = c.Key;
                    return;
                case Kind.Move:
                    next++;
                    pointer = c.Point;
                    return;
                case Kind.Click:
                    next++;
                    pointer = c.Point;
                    click = ClickPhase.Press;
                    return;
                case Kind.Wait:
                    if (framesLeft == 0) framesLeft = c.Frames;
                    if (--framesLeft > 0) return;
                    next++;
                    return;
                case Kind.WaitFor:
                    if (World.FindByName(c.Text) is null)
                    {
                        if (++waitedFrames <= MaxWaitFrames) return;
                        Log.Warn($"Input script: gave up waiting for {c.Text} after {MaxWaitFrames} frames");
                    }
                    else Log.Info($"Input script: {c.Text} found at frame {Time.FrameCount.ToString(CultureInfo.InvariantCulture)}");
                    waitedFrames = 0;
                    next++;
                    break;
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

    /// <summary>Applies the script's key and pointer to this frame's input (after the host's poll).</summary>
    public void ApplyInput(InputState input)
    {
        if (keyToPress != Key.None)
        {
            input.SetKey(keyToPress, true);
            input.TapKey(keyToPress);
            keyToPress = Key.None;
        }
        if (pointer is not Vec2 p) return;
        input.RawPointer = p;
        input.RawPointerHeld = click == ClickPhase.Press;
        click = click switch { ClickPhase.Press => ClickPhase.Release, _ => ClickPhase.None };
    }
}
