using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Battle;

/// <summary>
/// The heaviest battle (<see cref="HeavyBattle"/>) on the whole game, headless and deterministic: its script keeps
/// the field at 200 enemies with some 400 projectiles at its busiest, and once it has run its first minute and its
/// pools were warmed, its later peaks are met from the pools: no pool builds a node, and no frame allocates, the
/// first lives of the objects built ahead included (the autosave apart).
/// </summary>
public sealed class HeavyBattleAllocationTests
{
    private const int WarmUpFrames = 3600, WindowFrames = 3600;

    [Fact]
    public void The_heaviest_battle_stays_full_and_after_its_pools_are_warmed_no_frame_builds_or_allocates()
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
        // the frames' own allocations: objects taken from the warmed pools for the first time included, the
        // autosave (a write of the record every 30 s, not per-frame work) told apart by the stamp it leaves
        long allocated = 0;
        int allocating = 0, saves = 0, firstAllocating = -1;
        var lastSave = pd.lastTimeStr;
        for (int i = 0; i < WindowFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!ReferenceEquals(pd.lastTimeStr, lastSave)) { lastSave = pd.lastTimeStr; saves++; }
            else if (made > 0)
            {
                allocated += made;
                if (allocating++ == 0) firstAllocating = i;
            }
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
        Assert.True(saves >= 1, "the window saw no autosave"); // the stamp the autosave frames are told apart by
        Assert.True(allocated == 0, $"{allocated} B in {allocating} of {WindowFrames} frames after the warm-up (the first: frame {firstAllocating}; {saves} autosaves apart)");
    }
}
