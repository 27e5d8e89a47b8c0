/*
 * Checks an enemy's numbers from spawn to death: the stats it gets for chapter and level, how a
 * hit becomes lost shield or hp, and what its kill pays. Most tests spawn one shooter in a
 * CombatField, hit it through BeAttacked, SubHp or BeSeckill, and then compare the enemy, the
 * player record and the events sent. Chapter and level are fixed when the field is made, and tests
 * that change the record do so before the spawn or the kill that depends on it. The two reward
 * tables call static functions and need no field.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Combat;

public class EnemyDamageTests
{
    /// <summary>
    /// k doubles by exponent: 2^(0.32 * (chapter - 1) + 0.015 * (level - 1)). For chapter 2, level
    /// 5 that is 2^(0.32 + 0.06) = 2^0.38, about 1.3013. The elite factor of 2 applies to hp, while
    /// attack gets only 1.5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1f, 1f)]
    [InlineData(2, 5, 1.3013420f, 2f)]     // elite
    [InlineData(3, 10, 1.7111900f, 2f)]
    [InlineData(5, 30, 3.2829664f, 1f)]    // level 30 is never elite
    [InlineData(8, 1, 4.7239709f, 1f)]
    public void Stats_scale_by_chapter_and_level(int chapter, int level, float k, float elite)
    {
        using var f = new CombatField(chapter, level);
        var ai = f.Spawn(AIDefine.SHOOT, 6f);
        var row = DataManager.instance.GetAiData(AIDefine.SHOOT)!;
        // Chapter 1 is softened separately for hp and attack; from chapter 2 on both factors are
        // 1.
        float chapterHp = chapter == 1 ? 0.8f : 1f, chapterAtk = chapter == 1 ? 0.65f : 1f;
        Assert.Equal(k * row.enemy_hp * elite * chapterHp, ai.nowHp, 3);
        Assert.Equal(ai.nowHp, ai.nowMaxHp);
        Assert.Equal(k * row.enemy_atk * (elite > 1 ? 1.5f : 1f) * chapterAtk, ai.nowAttackForce, 3);
        Assert.Equal(row.enemy_Move * 1.25f, ai.nowMoveSpeed, 5);
        // This is 4.2 squared, in float rounding; the range does not grow with chapter or level.
        Assert.Equal(17.639997f, ai.nowAttackRangeSpr);
    }

    [Theory]
    [InlineData(true, 1f, false, 1, 1f, 2f)]    // gatling at factor 1: hp kept, twice as fast
    [InlineData(true, 3f, false, 1, 3f, 2f)]
    [InlineData(false, 1f, true, 1, 0.5f, 1f)]  // tide in a difficulty-1 challenge: half hp
    [InlineData(false, 1f, true, 2, 1f, 1f)]
    public void Gatling_spawns_and_tides_change_hp_and_speed(bool gatling, float val, bool tide, int diff, float hpFactor, float speedFactor)
    {
        // Chapter 2, level 1 keeps the chapter 1 reduction and the elite factor out of the
        // comparison.
        using var f = new CombatField(2, 1);
        MyUtils.DailyChallengeDiff = diff;
        // An ordinary spawn under the same difficulty is the baseline, so the factors are checked
        // without repeating the scaling formula.
        var plain = f.Spawn(AIDefine.SHOOT, 6f);
        var ai = AIManager.instance.AddAI(AIDefine.SHOOT, new Vector3(6, CombatField.Ground, 0), gatling, val, tide)!;
        Assert.Equal(plain.nowHp * hpFactor, ai.nowHp, 3);
        Assert.Equal(plain.nowMoveSpeed * speedFactor, ai.nowMoveSpeed, 4);
    }

    /// <summary>
    /// The order is defence, then the floor of 1, then the crit. A hit of 2 against defence 3 gives
    /// -1, is raised to 1 and doubled to 2; a hit of 10 gives 7 and then 14. Doubling before the
    /// defence would give 1 and 17 instead.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, false, 7f)]
    [InlineData(2f, 3f, false, 1f)]   // defence above the damage leaves 1
    [InlineData(2f, 3f, true, 2f)]    // a crit doubles it
    [InlineData(-5f, 0f, false, 1f)]  // damage never heals
    [InlineData(10f, 3f, true, 14f)]
    public void Damage_passes_through_defence_and_crit(float hit, float defence, bool crit, float expected)
    {
        using var f = new CombatField(2, 1);
        var ai = f.Spawn(AIDefine.SHOOT, 6f);
        ai.SetTestStats(defense: defence);
        Assert.Equal(expected, ai.HandleSubHpBefore(hit, crit), 4);
    }

    [Fact]
    public void A_boss_takes_the_hero_s_boss_factor_before_defence()
    {
        using var f = new CombatField(2, 1);
        var ai = f.Spawn(AIDefine.SHOOT, 6f);
        ai.isBoss = true;
        AIBase.BossDamageRatio = () => 1.5f;
        // 10 * 1.5 = 15 and only then is defence taken off; multiplying after it would scale the
        // defence as well.
        Assert.Equal(15f - ai.nowDefense, ai.HandleSubHpBefore(10f, false), 4);
    }

    [Fact]
    public void A_shield_soaks_smaller_hits_and_the_breaking_hit_passes_its_overflow_to_hp()
    {
        using var f = new CombatField(2, 1);
        var ai = f.Spawn(AIDefine.SHOOT, 6f);
        ai.SetTestStats(shield: 50);
        float hp = ai.nowHp;
        ai.SubHp(30);
        Assert.Equal((20f, 50f, hp), (ai.nowShield, ai.nowMaxShield, ai.nowHp));
        Assert.True(ai.headInfoUI!.Node.ActiveSelf);
        Assert.True(ai.headInfoUI._shieldProgress!.Node.ActiveSelf);
        // The bar shows what is left of the full shield: 20 / 50 = 0.4.
        Assert.Equal(0.4f, ai.headInfoUI._shieldProgress.FillAmount, 4);
        // 20 points of shield meet a hit of 25, so 5 reach the hp. Breaking the shield also sets
        // its maximum to 0 and hides its bar.
        ai.SubHp(25);
        Assert.Equal((0f, 0f, hp - 5), (ai.nowShield, ai.nowMaxShield, ai.nowHp));
        Assert.False(ai.headInfoUI._shieldProgress.Node.ActiveSelf);
        Assert.Equal((hp - 5) / ai.nowMaxHp, ai.headInfoUI._hpProgress!.FillAmount, 4);
    }

    [Fact]
    public void A_hit_slides_the_enemy_away_from_the_attacker_unless_it_attacks()
    {
        using var f = new CombatField(2, 1);
        var ai = f.Spawn(AIDefine.SHOOT, 6f);
        ai.SetIsStopAction(true); // stands still, so only the push moves it
        ai.BeAttacked(1, true, f.HeroNode, 4f, false);
        Assert.Equal(6f, ai.Node.Position.X, 3); // a tween: it slides over 0.1 s
        f.StepSeconds(0.15);
        // The hero stands at x 0, so away from it means towards larger x. The distance is
        // RepelStep times the strength of 4 given to BeAttacked.
        float pushed = 6f + AIBase.RepelStep * 4f;
        Assert.Equal(pushed, ai.Node.Position.X, 3);
        // The same hit is repeated in the Attack state, where the push must not happen, so that a
        // shot in progress keeps its place.
        ai.CutState(AIState.Attack);
        float x = ai.Node.Position.X;
        ai.BeAttacked(1, true, f.HeroNode, 4f, false);
        f.StepSeconds(0.15);
        Assert.Equal(x, ai.Node.Position.X, 3);
    }

    [Fact]
    public void A_killed_enemy_dies_once_pays_and_reports_then_leaves_the_field()
    {
        using var f = new CombatField(3, 10);
        var pd = f.H.Record!;
        pd.playerLevel = 10;
        // The kill is valued by the record's current level, not by the level 10 the field was made
        // with, which is why the gold below is that of chapter 3, level 7.
        pd.curPlayLevel = 7; // experience row: player level 10, chapter 3, level 7
        var ai = f.Spawn(AIDefine.SHOOT, 6f);
        int gold = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
        int kills = pd.curKillCount, exp = pd.curHeroExp;
        var expSeen = new List<int>();
        var deaths = new List<(AIBase ai, bool isDead, Actor? target)>();
        var achievements = new List<(string, int)>();
        // The state is copied inside the listener because it changes right after: once BeAttacked
        // returns, the enemy is Dead and has no target. Listeners may therefore still read the
        // target but cannot rely on IsDead.
        EventCenter.AddListener<AIBase>(EventDefine.ON_AIBASE_DEAD, a => deaths.Add((a, a.IsDead(), a.targetActor)));
        // Other achievements may use the same event, so only the kill counter's name is collected.
        EventCenter.AddListener<string, int>(EventDefine.ACHIEVEMENT_UPDATE, (n, c) => { if (n == "消灭僵尸") achievements.Add((n, c)); });
        ai.BeAttacked(99999, false, null, 0, false);
        Assert.Equal(AIState.Dead, ai.aiState);
        Assert.Null(ai.targetActor);
        Assert.DoesNotContain(ai, f.Hero.Haters);
        var (dead, wasDead, target) = Assert.Single(deaths);
        Assert.Same(ai, dead);
        Assert.False(wasDead);          // still alive inside the death handling
        Assert.Same(f.Hero, target);    // and still targeting
        Assert.Equal([("消灭僵尸", 1)], achievements);
        Assert.Equal(gold + AIBase.KillGold(3, 7, false), PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
        Assert.Equal(kills + 1, pd.curKillCount);
        Assert.Equal(exp + 7 * 5, pd.curHeroExp);
        Assert.False(ai.GetComponent<LastLine.Engine.Physics.BoxShape>()!.Enabled);
        Assert.Null(ai.headInfoUI);
        Assert.Empty(HeadInfoUIManager.instance.headInfoUIs);
        // the fall plays out at 3.2× and the enemy leaves the list, then its object goes back 0.2 s later
        Assert.True(f.RunUntil(() => !AIManager.instance.aiBases.Contains(ai), 300));
        // Leaving the list and giving back the object are two steps; in between, the object is
        // still active though AIManager no longer holds it.
        Assert.True(ai.Node.ActiveSelf);
        f.StepSeconds(0.25);
        Assert.False(ai.Node.ActiveSelf);
    }

    [Fact]
    public void A_kill_reaction_that_hits_kills_or_pauses_the_dying_enemy_does_not_handle_the_death_again()
    {
        using var f = new CombatField(2, 5);
        var ai = f.Spawn(AIDefine.SHOOT, 6f);
        int deaths = 0;
        // Everything a listener could do to the dying enemy is done here from inside its own death
        // handling. If one of these calls started the handling again, the event would come back to
        // this listener and the count would pass 1, with gold and kills paid twice.
        EventCenter.AddListener<AIBase>(EventDefine.ON_AIBASE_DEAD, a =>
        {
            deaths++;
            a.BeAttacked(500, false, null, 0, true);
            a.BeSeckill();
            a.CutState(AIState.Idle);
            AIManager.instance.PauseAllAIs();
        });
        int gold = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
        int kills = f.H.Record!.curKillCount;
        ai.BeAttacked(99999, false, null, 0, false);
        Assert.Equal(1, deaths);
        Assert.Equal(kills + 1, f.H.Record.curKillCount);
        Assert.Equal(gold + AIBase.KillGold(2, 5, false), PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
        Assert.Equal(AIState.Dead, ai.aiState);
        // Neither the switch to Idle nor the pause may replace the death clip, since the enemy's
        // removal follows from its fall playing out.
        Assert.Equal("dead", ai.skeletonAnimator!.GetCurrent(0)!.Clip.Name);
        // later hits on the dead enemy change nothing but still show
        ai.BeAttacked(10, true, f.HeroNode, 3, false);
        ai.BeSeckill();
        Assert.Equal(1, deaths);
        Assert.True(f.RunUntil(() => !AIManager.instance.aiBases.Contains(ai), 300), "the dead enemy never left");
    }

    /// <summary>
    /// The reduced column agrees with a quarter of the normal gold rounded up: 13 / 4 = 3.25 gives
    /// 4, and 97 / 4 = 24.25 gives 25. It therefore never drops to 0 here.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 1)]
    [InlineData(2, 5, 5, 2)]
    [InlineData(3, 10, 13, 4)]
    [InlineData(5, 29, 59, 15)]
    [InlineData(8, 30, 97, 25)]
    public void Kill_gold_follows_the_table(int chapter, int level, int normal, int reduced)
    {
        Assert.Equal(normal, AIBase.KillGold(chapter, level, false));
        Assert.Equal(reduced, AIBase.KillGold(chapter, level, true));
    }

    /// <summary>
    /// The reduction is stronger than for gold: 13 becomes 2, where a quarter would be 3.25. The
    /// lowest result in these rows is still 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, 1)]
    [InlineData(10, 3, 7, 3, 1)]
    [InlineData(50, 5, 20, 13, 2)]
    public void Kill_experience_follows_the_table(int playerLevel, int chapter, int level, int normal, int reduced)
    {
        Assert.Equal(normal, AIBase.KillExp(playerLevel, chapter, level, false));
        Assert.Equal(reduced, AIBase.KillExp(playerLevel, chapter, level, true));
    }

    [Theory]
    [InlineData(false, 1, false, true)]
    [InlineData(true, 1, false, false)]   // the reward level pays gold but no experience
    [InlineData(false, 100, false, false)]
    [InlineData(false, 1, true, true)]    // a gatling spawn: a quarter of the gold, no kill achievement
    public void Kill_rewards_depend_on_the_run(bool coinLevel, int playerLevel, bool gatling, bool getsExp)
    {
        using var f = new CombatField(3, 10);
        var pd = f.H.Record!;
        pd.isCoinLevel = coinLevel;
        pd.playerLevel = playerLevel;
        int achievements = 0;
        EventCenter.AddListener<string, int>(EventDefine.ACHIEVEMENT_UPDATE, (n, _) => { if (n == "消灭僵尸") achievements++; });
        var ai = AIManager.instance.AddAI(AIDefine.SHOOT, new Vector3(6, CombatField.Ground, 0), gatling, 1f, false)!;
        int gold = PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
        // Level and experience are compared as a pair, because a gain can raise the level and
        // leave the experience within that level at any value.
        var before = (pd.playerLevel, pd.curPlayerExpNoTotal);
        ai.BeSeckill();
        Assert.Equal(gold + AIBase.KillGold(3, 10, gatling), PlayerDataManager.instance.GetCurrency(CurrencyType.Gold));
        Assert.Equal(getsExp, before != (pd.playerLevel, pd.curPlayerExpNoTotal));
        Assert.Equal(gatling ? 0 : 1, achievements);
        // the coin shows the gold paid and rises
        var coin = EffectSystem.instance.LiveEffects.Last(e => e.name == "DeadCoin");
        Assert.Equal("+" + AIBase.KillGold(3, 10, gatling), coin.transform.Find("Txt_num")!.GetComponent<LastLine.Engine.Rendering.TextRenderer>()!.Text);
        // Read before time advances, so the rise of 0.35 in half a second is measured from where
        // the coin appeared.
        float y0 = coin.transform.Position.Y;
        f.StepSeconds(0.5);
        Assert.Equal(y0 + 0.35f, coin.transform.Position.Y, 2);
    }

    [Fact]
    public void A_stunned_enemy_stands_for_about_a_second_and_keeps_shooting()
    {
        using var f = new CombatField();
        var ai = f.Spawn(AIDefine.SHOOT, 7f);
        // From x 7 the hero is outside the range of 4.2, so the enemy is walking when it is
        // stunned and standing still can be told apart from attacking.
        f.Step(3);
        Assert.Equal(AIState.Move, ai.aiState);
        ai.SetIsStopAction(true);
        float x = ai.Node.Position.X;
        f.StepSeconds(0.9);
        Assert.Equal(x, ai.Node.Position.X, 4);
        // This brings the total to 1.2 seconds, past the end of the stun; the flag has cleared by
        // itself and the enemy is walking left again.
        f.StepSeconds(0.3);
        Assert.False(ai.isStopAction);
        Assert.True(ai.Node.Position.X < x);
    }

    [Fact]
    public void Missing_bones_and_skins_log_and_change_nothing()
    {
        using var f = new CombatField();
        var ai = f.Spawn(AIDefine.BLAST_SHIELD, 6f);
        ai.ChangeSkin("nope");
        Assert.Contains("找不到名为 nope 的皮肤", f.H.Logs.ToString());
        ai.ChangeSkin("default");
        Assert.Equal("default", ai.skeletonAnimator!.Skeleton!.Skin?.Name);
        var hip = ai.GetTheHipBonePos();
        Assert.True(hip.Y > CombatField.Ground);
        // Without a hip bone the position falls back to zero and a log line, not an exception.
        ai.hipBone = null;
        Assert.Equal(Vector2.Zero, ai.GetTheHipBonePos());
        Assert.Contains("hipBone==null", f.H.Logs.ToString());
    }
}
