using LastLine.Core;
using LastLine.Data;
using LastLine.Tests.Harness;
using Xunit.Abstractions;

namespace LastLine.Tests.Balance;

/// <summary>Whole chapter-1 runs by the scripted player, headless, with the default save and with mid-level gear.</summary>
public sealed class ScriptedRunTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_scripted_player_finishes_a_chapter_1_run(bool midGear)
    {
        TestAssets? assets = null;
        using var h = new GameHarness(beforeBoot: _ => assets = ScriptedPlayer.StandIns());
        using var _a = assets;
        h.BootToGame();
        var pd = h.Record!;
        if (midGear) ScriptedPlayer.MidGear(pd);
        var report = new ScriptedPlayer(h).PlayRun();
        output.WriteLine((midGear ? "mid gear: " : "no gear: ") + report);
        File.AppendAllText(Path.Combine(Path.GetTempPath(), "lastline-scripted-runs.txt"), (midGear ? "mid gear: " : "no gear: ") + report + "\n");
        Assert.Equal(1, report.Chapter);
        Assert.InRange(report.LevelReached, 1, 31);
        Assert.True(report.Kills > 0);
        Assert.Equal(GameState.None, pd.gameState); // back in the hall
        Assert.Equal(1, pd.curPlayLevel);
        if (report.Won) Assert.Equal(2, pd.curUnlockedChapter);
    }
}
