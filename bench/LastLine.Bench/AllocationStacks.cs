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

        var etlx = TraceLog.CreateFromEventPipeDataFile(file);
        using var log = new TraceLog(etlx);
        var byStack = new Dictionary<string, int>();
        var byType = new Dictionary<string, int>();
        foreach (var e in log.Events)
        {
            if (e is not GCAllocationTickTraceData tick) continue;
            var type = tick.TypeName ?? "?";
            byType[type] = byType.GetValueOrDefault(type) + 1;
            var stack = new List<string>();
            for (var s = e.CallStack(); s is not null && stack.Count < 9; s = s.Caller)
            {
                var m = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(m) || !m.Contains("LastLine", StringComparison.Ordinal)) continue;
                stack.Add(m.Length > 150 ? m[..150] : m);
            }
            var key = type + "\n      " + string.Join("\n      ", stack);
            byStack[key] = byStack.GetValueOrDefault(key) + 1;
        }
        foreach (var (type, n) in byType.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {n,5}  {type}");
        Console.WriteLine("by stack (the game's frames only):");
        foreach (var (stack, n) in byStack.OrderByDescending(kv => kv.Value).Take(40)) Console.WriteLine($"  {n,5}  {stack}");
        try { File.Delete(file); File.Delete(etlx); } catch (IOException) { }
        return 0;
    }
}
