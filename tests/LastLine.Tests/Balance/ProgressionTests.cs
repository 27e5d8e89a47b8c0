using System.Text;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Diagnostics;
using LastLine.Tests.Harness;
using Xunit.Abstractions;

namespace LastLine.Tests.Balance;

/// <summary>A fact that runs only with LASTLINE_BALANCE=1 (the whole twenty chapters take minutes).</summary>
public sealed class LongBalanceFactAttribute : FactAttribute
{
    public const string Variable = "LASTLINE_BALANCE";

    public LongBalanceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") Skip = "the twenty-chapter run: set " + Variable + "=1";
    }
}

/// <summary>
/// The progression from a new record: every chapter is won with what the runs before it earned, and a hero that
/// never moves cannot win from the fifth chapter on. The short version (three chapters) runs in CI; the whole
/// twenty chapters with LASTLINE_BALANCE=1, writing its table to artifacts/balance.md.
/// </summary>
public sealed class ProgressionTests(ITestOutputHelper output)
{
    /// <summary>Runs a chapter may take before its first win; a loss pays enough to come back stronger.</summary>
    public const int MaxRunsPerChapter = 6;

    /// <summary>Error lines a run writes by design: an instant-kill bullet.</summary>
    private static readonly string[] Expected = ["秒杀！"];

    /// <summary>The first chapter a hero standing still must lose.</summary>
    public const int StillLosesFrom = 5;

    /// <summary>Chapters of the long run: LASTLINE_BALANCE_CHAPTERS, else all twenty.</summary>
    private static int Chapters =>
        int.TryParse(Environment.GetEnvironmentVariable("LASTLINE_BALANCE_CHAPTERS"), out var n) && n is >= 1 and <= 20 ? n : 20;

    /// <summary>The seed of the long run: LASTLINE_BALANCE_SEED, else 1234.</summary>
    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("LASTLINE_BALANCE_SEED"), out var s) ? s : 1234;

    private static List<ChapterReport> Progress(ProgressionPolicy policy, int chapters)
    {
        var reports = new List<ChapterReport>();
        for (int c = 1; c <= chapters; c++)
        {
            Assert.Equal(c, policy.Pd.curUnlockedChapter);
            var report = policy.PlayChapter(MaxRunsPerChapter);
            reports.Add(report);
            if (!report.Won) break;
        }
        return reports;
    }

    private static string Table(IEnumerable<ChapterReport> reports)
    {
        var sb = new StringBuilder(ChapterReport.Header).Append('\n');
        foreach (var r in reports) sb.Append(r.Row()).Append('\n');
        return sb.ToString();
    }

    [Fact]
    public void The_first_three_chapters_are_won_from_a_new_record_with_what_the_runs_earn()
    {
        List<ChapterReport> reports;
        using (var policy = new ProgressionPolicy())
        {
            reports = Progress(policy, 3);
            output.WriteLine(Table(reports));
            output.WriteLine(policy.Journal.ToString());
            Assert.All(reports, r => Assert.True(r.Won, Table(reports) + policy.Journal));
            Assert.Equal(4, policy.Pd.curUnlockedChapter);
            // the first win needs a few runs of spending, not a lucky first run and not a grind
            Assert.InRange(reports[0].Runs, 1, MaxRunsPerChapter);
            Assert.True(policy.Pd.playerLevel > 1);
            Assert.True(policy.Pd.talent_count > 0, "the gold bought no talent");
            Assert.Empty(policy.H.Logs.Entries.Where(e => e.Level == LogLevel.Error && !Expected.Any(e.Message.Contains)).Select(e => e.Message));
        }
    }

    [LongBalanceFact]
    public void Every_chapter_is_won_with_earned_gear_and_none_after_the_fourth_by_standing_still()
    {
        var snapshots = Path.Combine(Path.GetTempPath(), "lastline-balance-" + Guid.NewGuid().ToString("N"));
        var table = new StringBuilder();
        try
        {
            List<ChapterReport> reports;
            string journal;
            using (var policy = new ProgressionPolicy(snapshots, Seed))
            {
                reports = Progress(policy, Chapters);
                journal = policy.Journal.ToString();
            }
            table.Append(Table(reports)).Append('\n');

            // a hero that never moves, from the record the mover had before its winning run of each chapter
            table.Append("chapter | standing still\n");
            var stillWins = new List<int>();
            foreach (var r in reports.Where(r => r.Won))
            {
                var run = StandStill(ProgressionPolicy.SnapshotDir(snapshots, r.Chapter), r.Chapter);
                table.Append(r.Chapter).Append(" | ").Append(run).Append('\n');
                if (run.Won && r.Chapter >= StillLosesFrom) stillWins.Add(r.Chapter);
            }
            Write(table.ToString(), journal);
            output.WriteLine(journal);
            output.WriteLine(table.ToString());
            Assert.True(reports.Count == Chapters && reports.All(r => r.Won), table.ToString());
            Assert.True(stillWins.Count == 0, "won standing still: chapters " + string.Join(", ", stillWins) + "\n" + table);
        }
        finally
        {
            if (Directory.Exists(snapshots)) Directory.Delete(snapshots, recursive: true);
        }
    }

    /// <summary>One run of <paramref name="chapter"/> by a hero that never moves, from the saved data folder.</summary>
    private static RunReport StandStill(string dataDir, int chapter)
    {
        TestAssets? assets = null;
        using var h = new GameHarness(dataDir, beforeBoot: _ => assets = ProgressionPolicy.BattleScreens());
        using var _a = assets;
        h.BootToGame();
        var pd = h.Record!;
        Assert.Equal(chapter, pd.curUnlockedChapter);
        pd.curPlayChapter = chapter;
        pd.curPlayLevel = 1;
        return new ScriptedPlayer(h) { Still = true }.PlayRun();
    }

    private static void Write(string table, string journal)
    {
        var dir = FindArtifacts();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Seed == 1234 ? "balance.md" : $"balance-seed{Seed}.md"), $"# Progression from a new record (seed {Seed})\n\n" + table + "\n## Spending\n\n" + journal);
    }

    private static string FindArtifacts()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "LastLine.slnx"))) return Path.Combine(d.FullName, "artifacts");
        return Path.Combine(Path.GetTempPath(), "lastline-artifacts");
    }
}
