/*
 * Reads a JSON text into the address, answers and timed notices that LocalHostPage replays in
 * place of a real page. TryLoad checks the file and hands its text to TryParse, which calls Read.
 * Read and its helpers throw a FormatException at the first thing they do not accept, and TryParse
 * turns that into false with the message as the reason, so a half-read script never reaches the
 * caller. Tokens and padding are worked out during reading, so every stored notice is already the
 * final text.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// A scripted stand-in for the page that hosts the game, read from JSON:
/// {"address": A, "answers": [{"service": S, "repeat": bool, "notices": [N, …]}], "notices": [{"frame": F, …N}]}.
/// A notice N is {"id", "payload"} (an object or array payload is written as JSON, a string as it is) or
/// {"text"} (the raw notice), with optional "delayFrames" and "padTo" (spaces appended up to that length).
/// In string values "{{png W H RRGGBB}}" becomes the Base64 of a generated picture and "{{pngheader W H}}"
/// the Base64 of a bare PNG header claiming that size.
/// </summary>
public sealed class HostPageScript
{
    /// <summary>
    /// TryLoad compares this with the file's byte length, TryParse with the text's character count.
    /// UTF-8 never decodes to more characters than it has bytes, so a file that passes the first
    /// check passes the second.
    /// </summary>
    public const int MaxFileBytes = 1024 * 1024;
    public const int MaxPadTo = 4 * 1024 * 1024;
    /// <summary>
    /// Bounds the pixel array of a generated picture: 4096 x 4096 is 16,777,216 pixels, so w * h
    /// fits an int. A "pngheader" token is not held to it, because no pixels are made for one.
    /// </summary>
    public const int MaxPictureSide = 4096;

    /// <summary>
    /// DelayFrames counts from the frame after the call: LocalHostPage makes a delay of 0 on a call
    /// in frame 10 due in frame 11.
    /// </summary>
    public sealed record ScriptNotice(string Text, int DelayFrames);
    /// <summary>
    /// One call uses up one answer, but a repeating answer is not used up, so answers listed after
    /// it for the same service are not reached.
    /// </summary>
    public sealed record ScriptAnswer(string Service, bool Repeat, IReadOnlyList<ScriptNotice> Notices);
    /// <summary>
    /// Frame already includes the notice's delay and counts from the frame in which the script was
    /// set: 30 in a script set at frame 100 is due at 130.
    /// </summary>
    public sealed record TimedNotice(long Frame, string Text);

    /// <summary>
    /// Holds the same answers as the Answers list, grouped by exact, case-sensitive service name.
    /// Read fills both; AnswersFor looks only here.
    /// </summary>
    private readonly Dictionary<string, List<ScriptAnswer>> answersByService = new(StringComparer.Ordinal);

    public string Address { get; private set; } = "";
    public List<ScriptAnswer> Answers { get; } = new();
    public List<TimedNotice> TimedNotices { get; } = new();

    /// <summary>The answers for one service, in the script's order.</summary>
    public IReadOnlyList<ScriptAnswer> AnswersFor(string service) =>
        answersByService.TryGetValue(service, out var l) ? l : (IReadOnlyList<ScriptAnswer>)Array.Empty<ScriptAnswer>();

    /// <summary>Reads a script file (at most 1 MiB); false with a reason for a missing, large or bad file.</summary>
    public static bool TryLoad(string path, out HostPageScript? script, out string error)
    {
        script = null;
        try
        {
            // The size is checked before the read, so an oversized file is not pulled into memory.
            var info = new FileInfo(path);
            if (!info.Exists) { error = "file not found: " + Path.GetFileName(path); return false; }
            if (info.Length > MaxFileBytes) { error = $"file larger than {MaxFileBytes} bytes"; return false; }
            return TryParse(File.ReadAllText(path, Encoding.UTF8), out script, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "file cannot be read: " + e.Message;
            return false;
        }
    }

    public static bool TryParse(string text, out HostPageScript? script, out string error)
    {
        script = null;
        if (text.Length > MaxFileBytes) { error = $"script larger than {MaxFileBytes} bytes"; return false; }
        if (!Json.TryParse(text, out var root, out string? parseError)) { error = "not JSON: " + parseError; return false; }
        try
        {
            // The out parameter is set only if Read returns, so it stays null on failure.
            script = Read(root);
            error = "";
            return true;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static HostPageScript Read(JsonItem root)
    {
        if (!root.IsObject) throw new FormatException("the script is not a JSON object");
        // An unknown member is refused, so a misspelt name gives an error instead of being
        // silently ignored.
        Only(root, "script", "address", "answers", "notices");
        var s = new HostPageScript();
        var address = root["address"];
        if (address is null || !address.IsString || address.AsString().Length == 0) throw new FormatException("\"address\" must be a non-empty string");
        s.Address = address.AsString();
        foreach (var a in ArrayOf(root, "answers"))
        {
            if (!a.IsObject) throw new FormatException("an answer is not an object");
            Only(a, "answer", "service", "repeat", "notices");
            var service = a["service"];
            if (service is null || !service.IsString) throw new FormatException("an answer has no \"service\" string");
            var notices = new List<ScriptNotice>();
            foreach (var n in ArrayOf(a, "notices")) notices.Add(ReadNotice(n, allowFrame: false, out _));
            // A missing "repeat" counts as false; one that is not a boolean is refused.
            var answer = new ScriptAnswer(service.AsString(), a["repeat"] is { } r && BoolOf(r, "repeat"), notices);
            s.Answers.Add(answer);
            if (!s.answersByService.TryGetValue(answer.Service, out var list)) s.answersByService[answer.Service] = list = new();
            list.Add(answer);
        }
        foreach (var n in ArrayOf(root, "notices"))
        {
            var notice = ReadNotice(n, allowFrame: true, out long frame);
            // The two offsets are added here: "frame" 60 with "delayFrames" 5 is stored as 65.
            s.TimedNotices.Add(new TimedNotice(frame + notice.DelayFrames, notice.Text));
        }
        return s;
    }

    /// <summary>
    /// Builds the final text in a fixed order: tokens are expanded first, then the padding is
    /// measured on the result. Only top-level notices allow "frame"; for an answer's notice it is
    /// an unknown member and the out value stays 0.
    /// </summary>
    private static ScriptNotice ReadNotice(JsonItem n, bool allowFrame, out long frame)
    {
        frame = 0;
        if (!n.IsObject) throw new FormatException("a notice is not an object");
        if (allowFrame) Only(n, "notice", "frame", "id", "payload", "text", "delayFrames", "padTo");
        else Only(n, "notice", "id", "payload", "text", "delayFrames", "padTo");
        if (allowFrame)
        {
            if (n["frame"] is not { IsNumber: true } f || f.AsLong(-1) < 0) throw new FormatException("a timed notice needs a \"frame\" of at least 0");
            frame = f.AsLong();
        }
        string text;
        if (n["text"] is { } raw)
        {
            if (!raw.IsString || n.Has("id") || n.Has("payload")) throw new FormatException("a \"text\" notice is one string and has no \"id\" or \"payload\"");
            text = Expand(raw.AsString());
        }
        else
        {
            if (n["id"] is not { IsString: true } id) throw new FormatException("a notice needs an \"id\" string or a \"text\"");
            var payload = n["payload"];
            // A missing payload gives an empty body, and a value that is not a string is written
            // as JSON. The line break after the id is where LocalHostPage splits the notice, at
            // the first one it finds.
            string body = payload is null ? "" : payload.IsString ? Expand(payload.AsString()) : ExpandTokens(payload).ToJson();
            text = id.AsString() + "\n" + body;
        }
        int delay = 0;
        if (n["delayFrames"] is { } d)
        {
            if (!d.IsNumber || d.AsInt(-1) < 0) throw new FormatException("\"delayFrames\" must be a whole number of at least 0");
            delay = d.AsInt();
        }
        if (n["padTo"] is { } p)
        {
            // A value that is not a number becomes -1, so the range check below refuses it too.
            int padTo = p.IsNumber ? p.AsInt(-1) : -1;
            if (padTo < 0 || padTo > MaxPadTo) throw new FormatException($"\"padTo\" must be 0 to {MaxPadTo}");
            // The length counts the id and line break as well: a 3-character text with "padTo" 10
            // gets 7 spaces. Longer text is left uncut.
            if (text.Length < padTo) text = text.PadRight(padTo);
        }
        return new ScriptNotice(text, delay);
    }

    // Tokens inside the string values of a payload object or array.
    private static JsonItem ExpandTokens(JsonItem item)
    {
        // Copies objects and arrays recursively instead of changing them in place. Member names
        // are not expanded, and numbers, booleans and nulls are returned as they are.
        if (item.IsString) return JsonItem.String(Expand(item.AsString()));
        if (item.IsObject)
        {
            var o = JsonItem.Object();
            foreach (var m in item.Members) o.Set(m.Key, ExpandTokens(m.Value));
            return o;
        }
        if (item.IsArray)
        {
            var a = JsonItem.Array();
            foreach (var i in item.Items) a.Add(ExpandTokens(i));
            return a;
        }
        return item;
    }

    /// <summary>
    /// A token must be the whole string: "see {{png 8 8 FF0000}}" is returned unchanged because it
    /// does not start with the braces. A string that does start with them must be a valid token, or
    /// the script is refused.
    /// </summary>
    private static string Expand(string value)
    {
        if (!value.StartsWith("{{", StringComparison.Ordinal)) return value;
        if (!value.EndsWith("}}", StringComparison.Ordinal)) throw new FormatException("bad token: " + LogText.Cut(value));
        var parts = value[2..^2].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The colour needs exactly six hex digits, so the parsed number stays within 0 to FFFFFF.
        if (parts.Length == 4 && parts[0] == "png" && Side(parts[1], MaxPictureSide, out int w) && Side(parts[2], MaxPictureSide, out int h) &&
            parts[3].Length == 6 && int.TryParse(parts[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb))
            return Convert.ToBase64String(Picture(w, h, rgb));
        if (parts.Length == 3 && parts[0] == "pngheader" && Side(parts[1], int.MaxValue, out w) && Side(parts[2], int.MaxValue, out h))
            return Convert.ToBase64String(Png.HeaderOnly(w, h));
        throw new FormatException("bad token: " + LogText.Cut(value));
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so signs, spaces and separators fail, as does a number
    /// too large for an int.
    /// </summary>
    private static bool Side(string s, int max, out int side) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out side) && side >= 1 && side <= max;

    // A plate of the colour with a darker two-pixel frame, so the picture is not one colour.
    private static byte[] Picture(int w, int h, int rgb)
    {
        // The casts keep the lowest eight bits: FF8000 gives 255, 128, 0, and the frame colour
        // below gets 85, 42, 0.
        var fill = new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
        var frame = new Color32((byte)(fill.R / 3), (byte)(fill.G / 3), (byte)(fill.B / 3), 255);
        var pixels = new Color32[w * h];
        // Pixels are stored row by row. With a side of 4 or less the frame covers everything; a 5
        // x 5 picture has one fill pixel in the middle.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = x < 2 || y < 2 || x >= w - 2 || y >= h - 2 ? frame : fill;
        return Png.Encode(w, h, pixels, withAlpha: true);
    }

    /// <summary>
    /// A missing member reads as an empty array, which makes "answers" and "notices" optional;
    /// another type is refused.
    /// </summary>
    private static IReadOnlyList<JsonItem> ArrayOf(JsonItem o, string key)
    {
        var v = o[key];
        if (v is null) return Array.Empty<JsonItem>();
        if (!v.IsArray) throw new FormatException($"\"{key}\" must be an array");
        return v.Items;
    }

    private static bool BoolOf(JsonItem v, string key) =>
        v.IsBool ? v.AsBool() : throw new FormatException($"\"{key}\" must be true or false");

    private static void Only(JsonItem o, string what, params string[] allowed)
    {
        foreach (var key in o.Keys)
            if (Array.IndexOf(allowed, key) < 0) throw new FormatException($"unknown member \"{LogText.Cut(key)}\" in a {what}");
    }
}
