using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>One call the game made to the hosting page.</summary>
public sealed record HostPageCall(string Function, IReadOnlyList<string> Args, long Frame)
{
    public const string InvokeService = "getGameInstance().invokeService";

    /// <summary>The page service asked for (the first argument of a service call), else null.</summary>
    public string? Service => Function == InvokeService && Args.Count > 0 ? Args[0] : null;
    /// <summary>The service call's data argument, else null.</summary>
    public string? Data => Function == InvokeService && Args.Count > 1 ? Args[1] : null;
}

/// <summary>
/// The bridge to a hosting page. No page hosts the game, so by default the address is null and calls are only
/// journalled. A test or a <see cref="HostPageScript"/> can stand in for a page: it sets the address, answers
/// service calls with notices and reassembles the screen grab the game streams to it.
/// </summary>
public sealed class LocalHostPage : IHostPage
{
    /// <summary>The most characters of Base64 a screen grab may collect.</summary>
    public const int MaxScreenGrabChars = 8 * 1024 * 1024;
    private const int KeptCalls = 256;

    private readonly ServiceEnv env;
    private readonly List<HostPageCall> calls = new();
    private readonly List<(long Frame, string Text)> pending = new();
    private readonly StringBuilder grabChunks = new();
    private int grabChunkCount;
    private bool grabOverflow;
    private HostPageScript? script;
    private long scriptStartFrame;
    private readonly Dictionary<string, int> answersUsed = new(StringComparer.Ordinal);

    internal LocalHostPage(ServiceEnv env) => this.env = env;

    /// <summary>The address of the page standing in for the host; null when there is none.</summary>
    public string? Address { get; set; }
    public string? PageAddress => Address;
    public Action<string, string>? Notice { get; set; }
    public Action<string>? NoticeText { get; set; }

    /// <summary>The last calls the game made (at most 256), oldest first.</summary>
    public IReadOnlyList<HostPageCall> Calls => calls;
    /// <summary>Hook: told of every call as it is made.</summary>
    public Action<HostPageCall>? CallMade { get; set; }
    /// <summary>The PNG file the page reassembled from the last rendered screen grab; null before one.</summary>
    public byte[]? LastScreenGrab { get; private set; }
    /// <summary>How many chunks the last rendered screen grab came in.</summary>
    public int LastScreenGrabChunks { get; private set; }

    /// <summary>The script answering for the page: setting it sets the address and starts its frame count.</summary>
    public HostPageScript? Script
    {
        get => script;
        set
        {
            script = value;
            answersUsed.Clear();
            scriptStartFrame = env.Context.TimeState.FrameCount;
            if (value is null) return;
            Address = value.Address;
            foreach (var timed in value.TimedNotices) pending.Add((scriptStartFrame + timed.Frame, timed.Text));
        }
    }

    public void Call(string function, params string[] args)
    {
        var sb = new StringBuilder("page.call fn=").Append(JournalText.Q(function));
        foreach (var a in args) sb.Append(' ').Append(JournalText.Q(Shorten(a)));
        env.Journal.Add(sb.ToString());

        var call = new HostPageCall(function, (string[])args.Clone(), env.Context.TimeState.FrameCount);
        if (calls.Count >= KeptCalls) calls.RemoveAt(0);
        calls.Add(call);
        // The tracer, like the console, is only journalled.
        if (Address is not null && call.Service is string service && service != "flashtracer")
        {
            string? data = call.Data;
            Log.Info($"Host page: service {LogText.Cut(service)} ({(data?.Length ?? 0).ToString(CultureInfo.InvariantCulture)} chars)");
            ReceiveScreenGrabPart(service, data);
            Answer(service);
        }
        try { CallMade?.Invoke(call); }
        catch (Exception e) { env.Context.World.Report(e, null, "host page call hook"); }
    }

    /// <summary>Hook: a notice "id\npayload" from the page, delivered at the next phase 4.</summary>
    public void InjectNotice(string notice) =>
        env.Services.Notify("page.notice id=" + JournalText.Q(IdOf(notice)), () => Deliver(notice));

    /// <summary>Hook: a notice from the page standing in for the host; refused (one line) while there is no address.</summary>
    public bool SendNotice(string text)
    {
        if (Address is null)
        {
            Log.Warn("Host page: no page address; notice not sent");
            return false;
        }
        InjectNotice(text);
        return true;
    }

    // Phase 4: scripted notices whose frame has come are delivered now.
    internal void Pump()
    {
        if (pending.Count == 0) return;
        long frame = env.Context.TimeState.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            var (due, text) = pending[i];
            if (due > frame) continue;
            pending.RemoveAt(i--);
            if (Address is null) continue;
            env.Journal.Add("page.notice id=" + JournalText.Q(IdOf(text)));
            Deliver(text);
        }
    }

    private void Deliver(string notice)
    {
        Log.Info($"Host page: notice {LogText.Cut(IdOf(notice))} ({notice.Length.ToString(CultureInfo.InvariantCulture)} chars)");
        var whole = NoticeText;
        if (whole is not null)
        {
            try { whole(notice); }
            catch (Exception e) { env.Context.World.Report(e, null, "page notice callback"); }
        }
        var n = Notice;
        if (n is null) return;
        int nl = notice.IndexOf('\n');
        string id = nl < 0 ? notice : notice[..nl];
        string payload = nl < 0 ? "" : notice[(nl + 1)..];
        try { n(id, payload); }
        catch (Exception e) { env.Context.World.Report(e, null, "page notice callback"); }
    }

    // Answers for a service are used in order, one per call; a repeating answer stays for every later call.
    private void Answer(string service)
    {
        if (script is null) return;
        var answers = script.AnswersFor(service);
        answersUsed.TryGetValue(service, out int used);
        if (used >= answers.Count) return;
        var answer = answers[used];
        if (!answer.Repeat) answersUsed[service] = used + 1;
        long frame = env.Context.TimeState.FrameCount;
        foreach (var notice in answer.Notices) pending.Add((frame + 1 + notice.DelayFrames, notice.Text));
    }

    private void ReceiveScreenGrabPart(string service, string? data)
    {
        switch (service)
        {
            case "clearScreenGrabData":
                grabChunks.Clear();
                grabChunkCount = 0;
                grabOverflow = false;
                break;
            case "receiveScreenGrabData":
                grabChunkCount++;
                if (data is null || grabOverflow) break;
                if (grabChunks.Length + data.Length > MaxScreenGrabChars)
                {
                    grabOverflow = true;
                    Log.Warn("Host page: screen grab larger than " + MaxScreenGrabChars.ToString(CultureInfo.InvariantCulture) + " characters; dropped");
                    break;
                }
                grabChunks.Append(data);
                break;
            case "renderScreenGrab":
                RenderScreenGrab();
                break;
        }
    }

    private void RenderScreenGrab()
    {
        if (grabOverflow) return;
        string text = grabChunks.ToString();
        var bytes = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out int n) || !Png.TryReadHeader(bytes.AsSpan(0, n), out int w, out int h))
        {
            Log.Warn($"Host page: screen grab is not a Base64 PNG ({grabChunkCount.ToString(CultureInfo.InvariantCulture)} chunks)");
            return;
        }
        LastScreenGrab = bytes.AsSpan(0, n).ToArray();
        LastScreenGrabChunks = grabChunkCount;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Host page: screen grab rendered {w}x{h} from {grabChunkCount} chunks"));
    }

    private static string IdOf(string notice)
    {
        int nl = notice.IndexOf('\n');
        return nl < 0 ? notice : notice[..nl];
    }

    private static string Shorten(string s) => s.Length <= 200 ? s : s[..200] + "…(" + s.Length.ToString(CultureInfo.InvariantCulture) + " chars)";
}
