using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace LastLine.Bench;

/// <summary>
/// Where a steady frame allocates, with the call stacks: the process traces itself (the runtime's allocation
/// samples, one about every 100 KB, each with its stack) over a run of frames, and prints the allocating types with
/// the game's frames of their stacks, most samples first. `-- --alloc-stacks NAME [frames [warm-up frames]]`.
/// </summary>
public static class AllocationStacks
{
    public static int Run(string name, int frames, int warmup)
    {
        if (!QuickChecks.Scenarios.TryGetValue(name, out var make)) { Console.Error.WriteLine($"unknown scenario {name}"); return 2; }
        var frame = make();
        for (int i = 0; i < warmup; i++) frame();

        var file = Path.Combine(Path.GetTempPath(), $"lastline-alloc-{Environment.ProcessId}.nettrace");
        var client = new DiagnosticsClient(Environment.ProcessId);
        var providers = new[]
        {
            new EventPipeProvider(ClrTraceEventParser.ProviderName, EventLevel.Verbose,
                (long)(ClrTraceEventParser.Keywords.GC | ClrTraceEventParser.Keywords.Loader | ClrTraceEventParser.Keywords.Jit)),
        };
        long before, after;
        using (var session = client.StartEventPipeSession(providers, requestRundown: true))
        {
            var copy = Task.Run(() =>
            {
                using var output = File.Create(file);
                session.EventStream.CopyTo(output);
            });
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) frame();
            after = GC.GetAllocatedBytesForCurrentThread();
            session.Stop();
            copy.Wait();
        }
        Console.WriteLine($"{name}: {(after - before) / (double)frames:F1} bytes/frame over {frames} frames (traced)");

        Print(file, 0);
        try { File.Delete(file); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// The same listing from a trace another process wrote of itself (the game's window, started with
    /// DOTNET_EnableEventPipe=1, DOTNET_EventPipeConfig=Microsoft-Windows-DotNETRuntime:0x1:5 and
    /// DOTNET_EventPipeOutputPath=FILE), counting only the samples after <paramref name="fromFraction"/> of the
    /// trace's length: its steady frames, not its loading. `-- --alloc-trace FILE [fraction]`.
    /// </summary>
    public static int FromFile(string file, double fromFraction)
    {
        if (!File.Exists(file)) { Console.Error.WriteLine($"no trace {file}"); return 2; }
        Print(file, fromFraction);
        return 0;
    }

    private static void Print(string file, double fromFraction)
    {
        var etlx = TraceLog.CreateFromEventPipeDataFile(file);
        using var log = new TraceLog(etlx);
        double from = log.SessionDuration.TotalMilliseconds * fromFraction;
        // with the per-object keyword (0x200000, and the type keyword 0x80000 for the names) the runtime reports
        // allocations type by type (all of a rare type's); otherwise one sample about every 100 KB
        var names = new Dictionary<ulong, string>();
        foreach (var e in log.Events)
            if (e is GCBulkTypeTraceData bulk)
                for (int i = 0; i < bulk.Count; i++) names[bulk.Values(i).TypeID] = bulk.Values(i).TypeName;
        int counted = 0;
        long bytes = 0;
        var byStack = new Dictionary<string, long>();
        var byType = new Dictionary<string, long>();
        foreach (var e in log.Events)
        {
            if (e.TimeStampRelativeMSec < from) continue;
            string type;
            long weight;
            if (e is GCAllocationTickTraceData tick) { type = tick.TypeName ?? "?"; weight = 1; }
            else if (e is GCSampledObjectAllocationTraceData each)
            {
                type = names.GetValueOrDefault(each.TypeID) ?? $"type {each.TypeID:x}";
                weight = each.TotalSizeForTypeSample;
            }
            else continue;
            counted++;
            bytes += weight;
            byType[type] = byType.GetValueOrDefault(type) + weight;
            var stack = new List<string>();
            for (var s = e.CallStack(); s is not null && stack.Count < 9; s = s.Caller)
            {
                var m = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(m) || !m.Contains("LastLine", StringComparison.Ordinal)) continue;
                stack.Add(m.Length > 150 ? m[..150] : m);
            }
            var key = type + "\n      " + string.Join("\n      ", stack);
            byStack[key] = byStack.GetValueOrDefault(key) + weight;
        }
        Console.WriteLine($"{counted} samples ({bytes} bytes, or samples of about 100 KB each) from {from / 1000:F1} s of {log.SessionDuration.TotalSeconds:F1} s:");
        foreach (var (type, n) in byType.OrderByDescending(kv => kv.Value).Take(40)) Console.WriteLine($"  {n,8}  {type}");
        Console.WriteLine("by stack (the game's frames only):");
        foreach (var (stack, n) in byStack.OrderByDescending(kv => kv.Value).Take(40)) Console.WriteLine($"  {n,8}  {stack}");
        try { File.Delete(etlx); } catch (IOException) { }
    }
}
