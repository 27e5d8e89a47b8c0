using System.Diagnostics;
using System.Text.RegularExpressions;
using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The real executable killed outright (SIGKILL) at random instants while it starts, loads and saves over and over
/// (<c>--test-scene save-churn</c>): the next start always reads the record whole, with nothing kept aside and at least
/// what the last completed save reported; a second copy started on the same folder meanwhile is refused and damages
/// nothing. CI runs a short chain; <c>LASTLINE_SAVE_KILLS=1000</c> runs the long one.
/// </summary>
public partial class SaveSurvivalTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    [GeneratedRegex(@"^churn loaded gold=(\d+) kv=(\d+) clean=(True|False)$")]
    private static partial Regex Loaded();

    [GeneratedRegex(@"^churn saved gold=(\d+) kv=(\d+)$")]
    private static partial Regex Saved();

    private sealed record Outcome(long LoadedGold, long LoadedKv, bool Clean, long SavedGold, long SavedKv, string StdErr);

    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("LASTLINE_SAVE_KILLS"), out var n) && n > 0 ? n : 100;

    [Fact]
    public async Task Killed_at_random_instants_the_record_always_loads_and_keeps_the_last_completed_save()
    {
        int kills = Kills;
        const int chains = 4;
        var rng = new Random(20261226);
        var seeds = Enumerable.Range(0, chains).Select(_ => rng.Next()).ToArray();
        var reports = await Task.WhenAll(seeds.Select((seed, c) => Task.Run(() => Chain(seed, (kills + chains - 1 - c) / chains))));
        var all = reports.SelectMany(r => r).ToList();
        // the figures for the record: how many kills, how many landed mid-save, how many before the record was read
        Console.WriteLine($"save survival: {all.Count} kills, {all.Count(r => r.afterSaves)} after saves began, " +
                          $"{all.Count(r => !r.afterSaves)} during start-up, {all.Sum(r => r.saves)} saves completed, 0 lost");
        Assert.Equal(kills, all.Count);
        Assert.Contains(all, r => r.afterSaves);
    }

    private static List<(bool afterSaves, long saves)> Chain(int seed, int kills)
    {
        var rng = new Random(seed);
        using var data = new TempFolder();
        long gold = 0, kv = 0;
        var report = new List<(bool, long)>();
        for (int k = 0; k < kills; k++)
        {
            // most kills land while saves run; some while the game starts and reads the record
            int killAfterMs = rng.Next(4) == 0 ? rng.Next(50, 900) : rng.Next(900, 2500);
            var o = RunAndKill(data.Path, killAfterMs, secondCopy: k % 8 == 3);
            if (o.LoadedGold >= 0)
            {
                Assert.True(o.Clean, $"kill {k}: the record was kept aside after a kill.\n{o.StdErr}");
                // nothing the last completed save wrote is lost; at most the one save in flight at the kill is newer
                Assert.InRange(o.LoadedGold, gold, gold + 1);
                Assert.InRange(o.LoadedKv, kv, kv + 1);
            }
            Assert.DoesNotContain("[error]", o.StdErr);
            Assert.Empty(Directory.GetFiles(data.Path, "*.bad-*"));
            bool saved = o.SavedGold >= 0;
            long savesThisRun = saved ? o.SavedKv - Math.Max(0, o.LoadedKv) : 0;
            if (saved) { gold = o.SavedGold; kv = o.SavedKv; }
            else if (o.LoadedGold >= 0) { gold = o.LoadedGold; kv = o.LoadedKv; }
            report.Add((saved, savesThisRun));
        }
        // and a last, untroubled start reads it all back
        var last = RunAndKill(data.Path, 4000, secondCopy: false);
        Assert.True(last.Clean);
        Assert.InRange(last.LoadedGold, gold, gold + 1);
        return report;
    }

    private static Outcome RunAndKill(string dataDir, int killAfterMs, bool secondCopy)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { RepoPaths.ExecutableDll, "--headless", "--data-dir", dataDir, "--test-scene", "save-churn" }) psi.ArgumentList.Add(a);
        long loadedGold = -1, loadedKv = -1, savedGold = -1, savedKv = -1;
        bool clean = false;
        using var held = new ManualResetEventSlim();
        var err = new System.Text.StringBuilder();
        var gate = new object();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.Contains("is held by this run", StringComparison.Ordinal)) held.Set();
            lock (gate)
            {
                if (Saved().Match(e.Data) is { Success: true } s)
                {
                    savedGold = long.Parse(s.Groups[1].Value);
                    savedKv = long.Parse(s.Groups[2].Value);
                }
                else if (Loaded().Match(e.Data) is { Success: true } l)
                {
                    loadedGold = long.Parse(l.Groups[1].Value);
                    loadedKv = long.Parse(l.Groups[2].Value);
                    clean = l.Groups[3].Value == "True";
                }
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (gate) err.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (secondCopy)
        {
            var watch = Stopwatch.StartNew();
            Assert.True(held.Wait(Limit), "The game never took its data folder.");
            var second = ProcessRunner.Run("dotnet", [RepoPaths.ExecutableDll, "--headless", "--frames", "30", "--data-dir", dataDir, "--test-scene", "save-churn"], Limit);
            // refused, without touching a file, while the first holds the folder
            Assert.True(second.ExitCode == 2, second.ToString());
            Assert.Contains("another copy of the game is already running", second.StdErr);
            Thread.Sleep(Math.Max(0, killAfterMs - (int)watch.ElapsedMilliseconds));
        }
        else Thread.Sleep(killAfterMs);
        // SIGKILL: no clean-up of any kind runs
        try { p.Kill(); } catch (InvalidOperationException) { }
        if (!p.WaitForExit(Limit)) throw new TimeoutException("The killed game did not end.");
        p.WaitForExit();
        lock (gate)
            // a line seen before the kill reports a save that completed: it is what must survive
            return new Outcome(loadedGold, loadedKv, clean, savedGold, savedKv, err.ToString());
    }
}
