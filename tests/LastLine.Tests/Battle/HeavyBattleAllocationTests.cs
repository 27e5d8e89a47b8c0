using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Battle;

/// <summary>
/// The heaviest battle (<see cref="HeavyBattle"/>) on the whole game, headless and deterministic: its script keeps
/// the field at 200 enemies with some 400 projectiles at its busiest, and once it has run its first minute and its
/// pools were warmed, its later peaks are met from the pools: no pool builds a node.
/// </summary>
public sealed class HeavyBattleAllocationTests
{
    private const int WarmUpFrames = 3600, WindowFrames = 3600;

    [Fact]
    public void The_heaviest_battle_stays_full_and_its_warmed_pools_build_nothing_more()
    {
        using var game = new GameHarness();
        game.BootToGame();
        var pd = game.Record!;
        pd.WeaponEquip = new EquipSaveData(10024, 6);
        pd.ArmorEquip = new EquipSaveData(20031, 6);
        pd.GloveEquip = new EquipSaveData(30031, 6);
        pd.droneLevel = 3;
        GameManager.instance.ResetPlayerFightData();
        pd.curPlayLevel = HeavyBattle.Level;
        GameManager.instance.SetGameState_Ready();
        UIPanelManager.instance.PopPanel(UIPanelLayer.Later); // the hall hides under the battle, as its start button does
        Assert.True(game.RunUntil(() => pd.gameState == GameState.Play, 300), game.Logs.ToString());
        var battle = HeavyBattle.Begin(HeroManager.instance.GetHeroBase()!);
        Assert.NotNull(AIManager.instance.uavAI);

        void Frame()
        {
            battle.BeforeFrame();
            game.Step();
        }
        for (int i = 0; i < WarmUpFrames; i++) Frame();
        Assert.True(BattlePools.Warm() > 0);

        var built = new List<string>();
        game.Runtime.Pools.Built = pool => built.Add(pool.Name);
        int shots = 0, enemies = int.MaxValue, bars = 0;
        for (int i = 0; i < WindowFrames; i++)
        {
            Frame();
            shots = Math.Max(shots, WeaponManager.instance.weaponBases.Count);
            enemies = Math.Min(enemies, AIManager.instance.aiBases.Count);
            bars = Math.Max(bars, HeadInfoUIManager.instance.headInfoUIs.Count);
        }
        game.Runtime.Pools.Built = null;

        Assert.Equal(GameState.Play, pd.gameState);
        Assert.True(enemies >= HeavyBattle.Enemies - HeavyBattle.TideSize, $"{enemies} enemies at the least");
        Assert.True(bars >= HeavyBattle.Enemies - HeavyBattle.TideSize, $"{bars} head bars at the most");
        Assert.True(shots >= 350, $"{shots} projectiles at the most");
        Assert.True(built.Count == 0, $"built after the warm-up: {string.Join(", ", built.GroupBy(n => n).Select(g => g.Key + " +" + g.Count()))}");
    }
}
