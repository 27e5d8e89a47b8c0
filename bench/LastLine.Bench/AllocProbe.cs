using System.Diagnostics.Tracing;
namespace LastLine.Bench;

/// <summary>
/// Where a quick check's steady frames allocate: with ALLOC_PROBE set, the runtime's allocation samples (one about
/// every 100 KB) are counted by type over ten times the usual frames and printed after the figures.
/// </summary>
internal sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, long> Types = new();
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var t = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
        lock (Types) Types[t] = Types.GetValueOrDefault(t) + 1;
    }
}
