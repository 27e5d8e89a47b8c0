using System.Diagnostics;
using LastLine.Core;
using LastLine.Engine.Diagnostics;

namespace LastLine.Bench;

/// <summary>
/// `-- --panels`: how long the hall and each panel of the panel table take to open once they were used before.
/// For every panel: a first push and pop (it is made from its template then), then, several times over, a push
/// and the frame after it, timed, and a pop. Beside them in the same run: the game's idle frame, the baseline.
/// A panel opens "within one frame" when its push and frame together stay inside one 60 Hz frame (16.7 ms).
/// Panels are pushed without an argument, as a panel opened from a button is.
/// </summary>
public static class PanelOpenBench
{
    private const int Repeats = 15;

    public static int Run()
    {
        var b = new BattleRunBench();
        b.Boot();
        try
        {
            var (idleMs, _) = QuickChecks.Measure(b.IdleFrame(), 120, 600);
            Console.WriteLine($"baseline idle frame: {idleMs:F4} ms");
            var table = AssetPathTable.ReadPanels(UIPanelManager.PanelTableName);
            var names = table.Keys.Prepend(UIPanelType.HallPanel).Distinct().Where(n => !UIPanelManager.IsDebugOnly(n)).ToList();
            var ui = UIPanelManager.instance;
            var step = b.IdleFrame();
            double worst = 0;
            string worstName = "";
            foreach (var name in names)
            {
                if (!table.ContainsKey(name))
                {
                    Console.WriteLine($"  {name,-22} not in the panel table");
                    continue;
                }
                var first = Stopwatch.StartNew();
                if (!Open(ui, name, step)) { Console.WriteLine($"  {name,-22} could not be opened"); continue; }
                first.Stop();
                ui.PopPanel(UIPanelLayer.Later);
                step();
                var times = new double[Repeats];
                for (int i = 0; i < Repeats; i++)
                {
                    var sw = Stopwatch.StartNew();
                    Open(ui, name, step);
                    sw.Stop();
                    times[i] = sw.Elapsed.TotalMilliseconds;
                    ui.PopPanel(UIPanelLayer.Later);
                    step();
                }
                Array.Sort(times);
                double median = times[Repeats / 2];
                if (median > worst) { worst = median; worstName = name; }
                Console.WriteLine($"  {name,-22} first use {first.Elapsed.TotalMilliseconds,8:F2} ms, then push + frame {median,7:F3} ms median ({median / idleMs,6:F0}× the idle frame), {times[^1],7:F3} ms at most");
            }
            Console.WriteLine($"slowest after first use: {worstName} {worst:F3} ms of the 16.7 ms of a 60 Hz frame");
        }
        finally { b.Cleanup(); }
        return 0;
    }

    private static bool Open(UIPanelManager ui, string name, Action step)
    {
        try
        {
            ui.PushPanel(UIPanelLayer.Later, name, null);
            step();
            return ui.GetStackPanels(UIPanelLayer.Later).Length > 0;
        }
        catch (Exception ex)
        {
            Log.Error($"panel {name}: {ex.Message}");
            return false;
        }
    }
}
