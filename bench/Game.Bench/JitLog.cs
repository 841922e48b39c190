using System.Diagnostics.Tracing;
namespace Torvan.Bench;
/// <summary>Records the methods the runtime compiles (name and when) while <see cref="On"/>, to name what a slow frame compiled.</summary>
internal sealed class JitLog : EventListener
{
    public readonly List<(DateTime At, string Method)> Compiled = new();
    public volatile bool On;
    [System.Runtime.InteropServices.DllImport("libc")] private static extern int gettid();
    /// <summary>Only what the thread that made this listener compiles (not a background warm-up).</summary>
    private readonly int thread = gettid();
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x10);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "MethodJittingStarted_V1" || e.OSThreadId != thread) return;
        string ns = e.Payload![e.PayloadNames!.IndexOf("MethodNamespace")]?.ToString() ?? "";
        string name = e.Payload![e.PayloadNames!.IndexOf("MethodName")]?.ToString() ?? "";
        lock (Compiled) Compiled.Add((e.TimeStamp.ToUniversalTime(), ns + "::" + name));
    }
}
