/*
 * Pins the numbers that tell the ground enemy kinds apart, by spawning them in a CombatField and
 * comparing them with their data rows. The expected hp is rebuilt in the tests from the row and a
 * level factor k, then multiplied by what the kind changes. Walk speed is compared with 1.25 times
 * the row in the same way. A change to the scaling formula therefore has to be made here as well,
 * in the three tests that compute k.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Combat;

/// <summary>Every ground enemy id fights with its own kind: its class, range, head bar, boss flag, flash and stats.</summary>
public class GroundKindTableTests
{
    /// <summary>
    /// Ranges are stored squared, as the enemies keep them: 3.61 is 1.9², 17.64 is 4.2², 18.49 is
    /// 4.3² and 6.25 is 2.5². A new kind needs a row here to be covered by the test below.
    /// </summary>
    public static TheoryData<int, Type, float, float, bool, bool> Kinds => new()
    {
        // id, kind, squared range, bar height, boss, flashes when hit
        { 3001, typeof(NearAIBase), 3.61f, 2.5f, false, false },
        { 3002, typeof(FarAIBase), 17.64f, 2.5f, false, false },
        { 3003, typeof(DrumAI), 18.490002f, 2.5f, false, false },
        { 3004, typeof(BottleZombie), 17.64f, 2.5f, false, true },
        { 3005, typeof(BetterShootAI), 36f, 2.5f, false, true },
        { 3006, typeof(BlastShieldAI), 3.61f, 2.5f, false, false },
        { 3007, typeof(ShieldAI), 3.61f, 2.5f, false, false },
        { 3008, typeof(MIssileAIBase), 17.64f, 2.5f, false, false },
        { 3009, typeof(MIssileAIBase), 17.64f, 2.5f, false, false },
        { 3010, typeof(BombAI), 17.64f, 2.5f, false, true },
        { 3011, typeof(SelfBombAI), 3.61f, 2.5f, false, false },
        { 3012, typeof(TrapAI), 9f, 2.5f, false, false },  // its own intake: no flash
        { 3013, typeof(TanTiaoAI), 17.64f, 2.5f, false, true },
        { 3901, typeof(MissileBoss), 25f, 3.25f, true, false },
        { 3902, typeof(CollideBoss), 6.25f, 3.3f, true, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_id_spawns_its_kind_with_its_range_bar_boss_flag_and_flash(int id, Type kind, float rangeSqr, float bar, bool boss, bool flashes)
    {
        using var f = new CombatField(2, 3);
        var ai = f.Spawn(id, 6f);
        // IsType demands the exact class, so an enemy built as a subclass of the expected kind
        // fails too.
        Assert.IsType(kind, ai);
        Assert.Equal(rangeSqr, ai.nowAttackRangeSpr, 4);
        Assert.Equal(MathF.Sqrt(rangeSqr), ai.nowAttackRange, 4);
        Assert.Equal(bar, ai.headInfo.height, 4);
        Assert.Equal(boss, ai.isBoss);
        Assert.Equal(ActorType.AI, ai.headInfo.actorType);
        ai.BeAttacked(1, false, null, 0, false);
        var flash = ai.GetComponent<MyHurtFlashEffect>();
        // A missing flash component and one that is not flashing both count as no flash.
        Assert.Equal(flashes, flash is not null && flash.IsFlashing);
    }

    // hp, shield and walk as factors of what the plain enemy of the same row gets (hp of the scaled row, walk 1.25 × the row)
    [Theory]
    [InlineData(3002, 1f, 0f, 1f)]
    [InlineData(3006, 0.35f, 1.25f, 1f)]
    [InlineData(3007, 0.3f, 1.5f, 1.2f)]      // walk 1.5 × the row
    [InlineData(3003, 1f, 0f, 1.2f)]
    [InlineData(3012, 1f, 0f, 1.5f)]
    [InlineData(3901, 0.35f, 0f, 1f)]
    [InlineData(3902, 0.35f, 0f, 1.5f)]
    public void Stat_changes_follow_the_kind(int id, float hp, float shieldOfHp, float walk)
    {
        using var f = new CombatField(2, 3);
        var ai = f.Spawn(id, 6f);
        var row = DataManager.instance.GetAiData(id)!;
        // The field is at level 3, so the level part of the exponent is (3 - 1) × 0.015 = 0.03.
        // Together with 0.32 that gives k = 2^0.35, about 1.275.
        float k = MathF.Pow(2f, 0.32f) * MathF.Pow(2f, 2 * 0.015f);
        Assert.Equal(k * row.enemy_hp * hp, ai.nowHp, 2);
        Assert.Equal(ai.nowHp, ai.nowMaxHp);
        // The shield is a share of the full scaled hp, not of the reduced hp. For kind 3007 a
        // scaled hp of 100 gives 30 hp and a shield of 150.
        Assert.Equal(k * row.enemy_hp * shieldOfHp, ai.nowShield, 2);
        Assert.Equal(ai.nowShield, ai.nowMaxShield);
        Assert.Equal(row.enemy_Move * 1.25f * walk, ai.nowMoveSpeed, 4);
    }

    /// <summary>
    /// Level 30 is the first with full hp: at 29 a boss keeps 0.35 of the scaled value, at 30 all
    /// of it. The level also moves k, so the factor is checked on top of the normal growth.
    /// </summary>
    [Theory]
    [InlineData(3901, 29, 0.35f)]
    [InlineData(3901, 30, 1f)]
    [InlineData(3902, 29, 0.35f)]
    [InlineData(3902, 31, 1f)]
    public void Bosses_lose_two_thirds_of_their_hp_below_level_30(int id, int level, float factor)
    {
        using var f = new CombatField(2, level);
        var ai = f.Spawn(id, 6f);
        var row = DataManager.instance.GetAiData(id)!;
        float k = MathF.Pow(2f, 0.32f) * MathF.Pow(2f, (level - 1) * 0.015f);
        Assert.Equal(k * row.enemy_hp * factor, ai.nowHp, 1);
    }

    /// <summary>
    /// Walk is given here against the bare row. The two shield and drum rows stay at 1.25 × 1.2 =
    /// 1.5, so they are not doubled, while the trap layer reaches 3.75 and the shooter 2.5. The
    /// kind's own hp factor still applies on top of the gatling one, for example 3 × 0.3 for the
    /// shield.
    /// </summary>
    [Theory]
    [InlineData(AIDefine.SPIKE_SHIELD, 0.3f, 1.5f)]
    [InlineData(AIDefine.MUTONG, 1f, 1.5f)]
    [InlineData(AIDefine.TRAP, 1f, 1.25f * 1.5f * 2f)]
    [InlineData(AIDefine.SHOOT, 1f, 1.25f * 2f)]
    public void A_gatling_spawn_keeps_its_gatling_hp_and_only_some_kinds_its_doubled_walk(int id, float hp, float walk)
    {
        using var f = new CombatField(2, 3);
        var ai = AIManager.instance.AddAI(id, new Vector3(6, CombatField.Ground, 0), true, 3f, false)!;
        var row = DataManager.instance.GetAiData(id)!;
        float k = MathF.Pow(2f, 0.32f) * MathF.Pow(2f, 2 * 0.015f);
        Assert.Equal(k * row.enemy_hp * 3f * hp, ai.nowHp, 2);
        Assert.Equal(row.enemy_Move * walk, ai.nowMoveSpeed, 4);
    }

    [Fact]
    public void The_blob_walks_at_its_own_random_pace_within_its_band()
    {
        using var f = new CombatField(2, 3);
        // The band is measured against row 3001's walk, although the blob itself is spawned as
        // 3013.
        var row = DataManager.instance.GetAiData(3001)!;
        var paces = new HashSet<float>();
        for (int i = 0; i < 12; i++)
        {
            var blob = f.Spawn(3013, 6f + i);
            float factor = blob.nowMoveSpeed / (row.enemy_Move * 1.25f);
            Assert.InRange(factor, 1.35f - 1e-4f, 1.7f + 1e-4f);
            paces.Add(factor);
        }
        // The range check alone would accept a constant pace; at least two different values in
        // twelve spawns show that it is drawn per blob.
        Assert.True(paces.Count > 1, "every blob got the same pace");
    }
}
