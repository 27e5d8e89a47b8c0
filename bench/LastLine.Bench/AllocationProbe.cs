using System.Diagnostics.Tracing;

namespace LastLine.Bench;

/// <summary>
/// Names what a steady frame allocates: listens to the runtime's allocation ticks (one per ~100 KB allocated) and
/// counts them by type. `-- --alloc NAME [frames [warm-up frames]]` runs a scenario and prints the types.
/// </summary>
public sealed class AllocationProbe : EventListener
{
    private readonly Dictionary<string, int> _ticks = new();
    private bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
        lock (_ticks) _ticks[name] = _ticks.GetValueOrDefault(name) + 1;
    }

    // compiler-made types (closures, iterators) are named after their method's index: list the types that hold one
    private static string Owners(string typeName)
    {
        int cut = typeName.IndexOf('[');
        var shortName = cut >= 0 ? typeName[..cut] : typeName;
        if (!shortName.StartsWith('<')) return "";
        var owners = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith("LastLine", StringComparison.Ordinal) == true)
            .SelectMany(a => { try { return a.GetTypes(); } catch { return []; } })
            .Where(t => t.IsNested && (t.Name == shortName || t.Name.StartsWith(shortName + "`", StringComparison.Ordinal)))
            .Select(t => t.DeclaringType!.FullName);
        return "  in " + string.Join(", ", owners);
    }

    public static int Run(string name, int frames, int warmup = 300)
    {
        if (!QuickChecks.Scenarios.TryGetValue(name, out var make)) { Console.Error.WriteLine($"unknown scenario {name}"); return 2; }
        var frame = make();
        for (int i = 0; i < warmup; i++) frame();
        using var probe = new AllocationProbe();
        long before = GC.GetAllocatedBytesForCurrentThread();
        probe._on = true;
        for (int i = 0; i < frames; i++) frame();
        probe._on = false;
        long after = GC.GetAllocatedBytesForCurrentThread();
        Thread.Sleep(500);
        Console.WriteLine($"{name}: {(after - before) / (double)frames:F1} bytes/frame over {frames} frames; allocation ticks by type:");
        lock (probe._ticks)
            foreach (var (type, n) in probe._ticks.OrderByDescending(kv => kv.Value))
                Console.WriteLine($"  {n,5}  {type}{Owners(type)}");
        return 0;
    }
}
