/*
 * Runs a named scenario and reports its cost in two independent ways. Run warms the scenario up,
 * creates the listener, then brackets each frame with calls to Mark, which charges the time and
 * bytes since the previous mark to a label. Meanwhile the runtime's sampled allocation events
 * reach OnEventWritten, which counts them by type. The segment figures live in static fields so
 * that code inside a frame can call Mark without holding the probe, while the type counts belong
 * to the instance.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace LastLine.Bench;

/// <summary>
/// Names what a steady frame allocates: listens to the runtime's allocation ticks (one per ~100 KB allocated) and
/// counts them by type; and splits a frame's time and bytes by where they were spent (<see cref="Mark"/> closes a
/// segment). `-- --alloc NAME [frames [warm-up frames]]` runs a scenario and prints both.
/// </summary>
public sealed class AllocationProbe : EventListener
{
    private readonly Dictionary<string, int> _ticks = new();
    private bool _on;

    /// <summary>
    /// Mark returns at once unless Run has set this, so marks left in frame code add nothing to the
    /// warm-up.
    /// </summary>
    private static bool s_marking;
    private static long s_last;
    private static long s_lastTime;
    /// <summary>
    /// The frames figure counts the marks at which bytes were found, while ticks grow at every
    /// mark.
    /// </summary>
    private static readonly Dictionary<string, (long bytes, int frames, long ticks)> Segments = new();
    private static readonly List<string> FirstHits = new();
    private static int s_frame;
    private static string s_lastHit = "";

    /// <summary>Closes a segment of the frame: the bytes this thread allocated since the last mark go to <paramref name="label"/>.</summary>
    public static void Mark(string label)
    {
        // Call it on the thread that runs the frames: the byte counter is per thread, and the
        // difference means nothing across two threads.
        if (!s_marking) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        long d = now - s_last;
        long t = Stopwatch.GetTimestamp();
        var (b0, f0, ticks) = Segments.GetValueOrDefault(label);
        Segments[label] = (b0, f0, ticks + (t - s_lastTime));
        if (d > 0)
        {
            var (b, f, tk) = Segments[label];
            Segments[label] = (b + d, f + 1, tk);
            // The first twelve hits and the last one show whether allocation stops early or goes
            // on to the end of the run.
            if (FirstHits.Count < 12) FirstHits.Add($"frame {s_frame}: {d} B in {label}");
            s_lastHit = $"last: frame {s_frame}: {d} B in {label}";
        }
        // Both counters are read again here, so the strings and dictionary entries made above are
        // not charged to the next segment.
        s_last = GC.GetAllocatedBytesForCurrentThread();
        s_lastTime = Stopwatch.GetTimestamp();
    }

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
        // Events can arrive on a thread other than the one printing, hence the lock here and
        // around the final listing.
        lock (_ticks) _ticks[name] = _ticks.GetValueOrDefault(name) + 1;
    }

    // compiler-made types (closures, iterators) are named after their method's index: list the types that hold one
    private static string Owners(string typeName)
    {
        // Array brackets and type arguments are cut off before matching: "<>c__DisplayClass5_0[]"
        // becomes "<>c__DisplayClass5_0", and each nested type of that name gives its declaring
        // type.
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
        s_marking = true;
        s_last = GC.GetAllocatedBytesForCurrentThread();
        s_lastTime = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            Mark("(between frames)");
            s_frame = i;
            frame();
            // Takes whatever follows the frame's last inner mark; a scenario without marks has its
            // whole frame here.
            Mark("frame end (layout extras, removals)");
        }
        s_marking = false;
        probe._on = false;
        long after = GC.GetAllocatedBytesForCurrentThread();
        Thread.Sleep(500);
        Console.WriteLine($"{name}: {(after - before) / (double)frames:F1} bytes/frame over {frames} frames; allocation ticks by type:");
        Console.WriteLine("by segment: ms per frame, bytes in all, frames that allocated there:");
        // Stopwatch ticks become milliseconds per frame: 3,000,000 ticks at 10,000,000 a second
        // over 300 frames give 1 ms.
        foreach (var (label, (b, f, ticks)) in Segments.OrderByDescending(kv => kv.Value.ticks))
            Console.WriteLine($"  {ticks * 1000.0 / Stopwatch.Frequency / frames,8:F4} ms  {b,10} B  {f,6}  {label}");
        foreach (var hit in FirstHits) Console.WriteLine("    " + hit);
        Console.WriteLine("    " + s_lastHit);
        lock (probe._ticks)
            foreach (var (type, n) in probe._ticks.OrderByDescending(kv => kv.Value))
                Console.WriteLine($"  {n,5}  {type}{Owners(type)}");
        return 0;
    }
}
