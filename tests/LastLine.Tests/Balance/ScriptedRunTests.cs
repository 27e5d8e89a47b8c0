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

/// <summary>
/// The tower shield holds its ground 4.5 from the hero, beyond the hero's scan reach: a player that only keeps its
/// distance never shoots it and the level never ends. The scripted player walks up to it; a still hero cannot.
/// </summary>
public sealed class ScriptedPlayerReachTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_tower_shield_holding_out_of_reach_is_walked_up_to_and_shot(bool still, bool killed)
    {
        TestAssets? assets = null;
        using var h = new GameHarness(beforeBoot: _ => assets = ScriptedPlayer.StandIns());
        using var _a = assets;
        h.BootToGame();
        var pd = h.Record!;
        ScriptedPlayer.MidGear(pd);
        LastLine.Combat.AIBase? shield = null;
        double addedAt = 0, fellAfter = -1;
        const double Budget = 90;
        var player = new ScriptedPlayer(h)
        {
            Still = still,
            EachFrame = () =>
            {
                if (shield is not null || pd.gameState != GameState.Play || LastLine.Battle.HeroManager.instance.GetHeroBase() is not { } hero) return;
                shield = LastLine.Combat.AIManager.instance.AddAI(AIDefine.SPIKE_SHIELD, hero.Node.Position with { X = hero.Node.Position.X - 8 }, false, 1f, false);
                pd.levelKillCount += 1;
                addedAt = h.Runtime.Clock.Time;
            },
            Until = () =>
            {
                if (shield is null) return false;
                if (shield.IsDead()) fellAfter = h.Runtime.Clock.Time - addedAt;
                return fellAfter >= 0 || h.Runtime.Clock.Time - addedAt > Budget;
            },
        };
        var report = player.PlayRun();
        output.WriteLine(report + (fellAfter >= 0 ? $"; the shield fell after {fellAfter:0} s" : "; the shield stands"));
        Assert.NotNull(shield);
        Assert.Equal(killed, fellAfter >= 0);
        Assert.Equal(1, report.LevelReached); // the shield holds the first level open until it falls
    }
}
