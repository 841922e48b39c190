/*
 * Listens to the .NET runtime's events and, while On is set, adds 100,000 bytes to the type named
 * by each allocation tick, which gives an estimate rather than an exact total.
 */
using System.Diagnostics.Tracing;
namespace Torvan.Bench;
/// <summary>Counts the runtime's allocation samples (one per 100 kB allocated) by type while <see cref="On"/>.</summary>
internal sealed class AllocTypes : EventListener
{
    public readonly Dictionary<string, long> Bytes = new();
    public bool On;
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        // Events can arrive on several threads, so the read and the write share one lock.
        lock (Bytes) Bytes[t] = Bytes.GetValueOrDefault(t) + 100_000;
    }
}
