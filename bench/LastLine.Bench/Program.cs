using BenchmarkDotNet.Running;

namespace LastLine.Bench;

/// <summary>
/// Benchmarks of the engine and the game. `dotnet run -c Release --project bench/LastLine.Bench -- --filter '*'`
/// runs all of them (BenchmarkDotNet's switcher: pick with --filter). `-- --quick NAME` runs a quick
/// steady-state check that prints time and bytes per frame without BenchmarkDotNet. `-- startup [rounds]` runs the
/// window figures against the empty window (<see cref="WindowBench"/>). `-- --alloc-stacks NAME` prints where a scenario's steady frames allocate, with the call stacks
/// (<see cref="AllocationStacks"/>; `-- --alloc-trace FILE [fraction]` reads a trace another process wrote). `-- --panels` times the panels opened again
/// (<see cref="PanelOpenBench"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "--quick") return QuickChecks.Run(args.Skip(1).ToArray());
        if (args.Length >= 2 && args[0] == "--alloc")
            return AllocationProbe.Run(args[1], args.Length >= 3 ? int.Parse(args[2]) : 20000, args.Length >= 4 ? int.Parse(args[3]) : 300);
        if (args.Length >= 2 && args[0] == "--alloc-stacks")
            return AllocationStacks.Run(args[1], args.Length >= 3 ? int.Parse(args[2]) : 60000, args.Length >= 4 ? int.Parse(args[3]) : 600);
        if (args.Length >= 2 && args[0] == "--alloc-trace")
            return AllocationStacks.FromFile(args[1], args.Length >= 3 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0.5);
        if (args.Length >= 1 && args[0] == "--battle") return BattleRunBench.Run();
        if (args.Length >= 1 && args[0] == "--panels") return PanelOpenBench.Run();
        if (args.Length >= 1 && args[0] == "startup") return WindowBench.Run(args.Skip(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
