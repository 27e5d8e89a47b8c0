using System.Globalization;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Battle;

/// <summary>
/// Taken cards on the real hero: each shipped card changes exactly the stats and flags it names, the special ids
/// are enabled once and mirrored onto the clone where they should be, and a resumed battle re-applies its saved
/// cards in order after the level load has cleared the experience card.
/// </summary>
public sealed class SkillManagerTests
{
    /// <summary>The hero's stats and card flags by name, with the level's experience step and the live effects.</summary>
    private static Dictionary<string, float> Snapshot(HeroBase h, int expUp)
    {
        var c = h.heroKagebunsin!;
        return new Dictionary<string, float>
        {
            ["attack"] = h.nowAttackForce, ["defense"] = h.nowDefense, ["maxHp"] = h.nowMaxHp, ["hp"] = h.nowHp,
            ["move"] = h.nowMoveSpeed, ["reload"] = h.nowReloadSpeed, ["capacity"] = h.nowCapacity,
            ["attackSpeed"] = h.nowAttackSpeed, ["crit"] = h.nowCritChance, ["critDamage"] = h.nowCritDamage,
            ["exp"] = h.nowExpAdd, ["dodge"] = h.nowDodge, ["healR"] = h.nowHealR, ["heal"] = h.nowHeal,
            ["gatling"] = h.nowGatlingChance, ["static"] = h.nowStaticTime, ["coin"] = h.nowCoinAdd,
            ["repel"] = h.nowRepel, ["reduceHarm"] = h.nowReduceHarm, ["fullHpCrit"] = h.nowFullHpCrit, ["fullHpAtk"] = h.nowFullHpAtk,
            ["rage"] = h.nowRageState ? 1 : 0, ["summon"] = h._summonMe ? 1 : 0, ["shootMore"] = h.shootMore,
            ["backShoot"] = h.backShoot ? 1 : 0, ["throughShoot"] = h.throughShoot, ["setTrap"] = h.setTrap,
            ["immuneTrap"] = h.immuneTrap ? 1 : 0, ["invincibleLevel"] = h.invincibleLevel, ["airShootAgain"] = h.airShootAgain,
            ["reviveSkill"] = h.reviveSkill ? 1 : 0, ["revivedSkill"] = h._revivedSkill ? 1 : 0,
            ["clone.rage"] = c.nowRageState ? 1 : 0, ["clone.shootMore"] = c.shootMore, ["clone.backShoot"] = c.backShoot ? 1 : 0,
            ["clone.throughShoot"] = c.throughShoot, ["clone.setTrap"] = c.setTrap, ["clone.immuneTrap"] = c.immuneTrap ? 1 : 0,
            ["clone.airShootAgain"] = c.airShootAgain, ["clone.invincibleLevel"] = c.invincibleLevel,
            ["expUp"] = expUp, ["effects"] = EffectSystem.instance.PoolCounts.live,
        };
    }

    /// <summary>
    /// Every shipped card, taken as the card pick takes it, against the card table's rules: "x*f" multiplies stat x
    /// by f, "x+d" adds d, "x=v" sets it; every stat not named stays as it was. Base move speed is 2.3, the hero
    /// adds half of a repel card, and defence is raised twice by the same value.
    /// </summary>
    public static TheoryData<int, string> Cards => new()
    {
        { 9101, "attack*1.1" }, { 9102, "attack*1.2" },
        { 9103, "defense*1.21" }, { 9104, "defense*1.44" },
        { 9105, "maxHp*1.15 hp*1.15" }, { 9106, "maxHp*1.3 hp*1.3" },
        { 9107, "reload*0.8" }, { 9108, "move+0.23" }, { 9109, "capacity*1.3" },
        { 9110, "attackSpeed*1.12" }, { 9111, "attackSpeed*1.25" },
        { 9112, "crit+0.05" }, { 9113, "crit+0.1" },
        { 9114, "dodge+0.06" }, { 9115, "dodge+0.12" },
        { 9116, "exp+0.2 expUp=1" },
        { 9117, "healR+0.2 heal+0.03" }, { 9118, "healR+0.1 heal+0.08" },
        { 9119, "coin+0.2" }, { 9120, "repel+0.5" },
        { 9121, "reload*0.9 attackSpeed*1.06" }, { 9122, "defense*1.1025 maxHp*1.1 hp*1.1" },
        { 9123, "gatling+0.03" },
        { 9201, "fullHpCrit+0.15" }, { 9202, "fullHpAtk+0.3" },
        { 9203, "rage=1 clone.rage=1" }, { 9205, "summon=1" },
        { 9206, "attack*1.15" },
        { 9207, "shootMore=1 clone.shootMore=1" }, { 9208, "shootMore=2 clone.shootMore=2" },
        { 9210, "backShoot=1 clone.backShoot=1" },
        { 9211, "throughShoot=1 clone.throughShoot=1" }, { 9212, "throughShoot=2 clone.throughShoot=2" },
        { 9213, "setTrap=1 clone.setTrap=1" }, { 9214, "setTrap=2 clone.setTrap=2" },
        { 9215, "static+1" },
        { 9216, "reviveSkill=1 revivedSkill=0 effects+1" },
        { 9217, "immuneTrap=1 clone.immuneTrap=1" },
        { 9218, "attackSpeed*1.2" },
        { 9220, "invincibleLevel=1" }, { 9221, "invincibleLevel=2" },
        { 9222, "defense*1.1025 reduceHarm+0.2" },
        { 9223, "airShootAgain+1 clone.airShootAgain+1" },
    };

    [Fact]
    public void The_case_table_covers_every_shipped_card()
    {
        using var f = new HeroField();
        var listed = Cards.Select(row => (int)row[0]).ToHashSet();
        Assert.Equal(DataManager.instance.skillDataDic.Keys.Order(), listed.Order());
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_taken_card_changes_exactly_what_its_row_names(int id, string expected)
    {
        using var f = new HeroField();
        int expUp = 0;
        SkillManager.SetExpUp = v => expUp = v;
        var hero = f.MakeHero(HeroField.Gear(10011));
        Assert.Same(hero, SkillManager.instance.Hero);
        hero._revivedSkill = true;
        var card = DataManager.instance.GetSkillData(id)!;
        var before = Snapshot(hero, expUp);

        SkillManager.instance.OnEnableSkill(card);
        PlayerDataManager.instance.HandlePlayerFightAttr(card);

        var after = Snapshot(hero, expUp);
        var want = new Dictionary<string, float>(before);
        foreach (var rule in expected.Split(' '))
        {
            int at = rule.IndexOfAny(['*', '+', '=']);
            string key = rule[..at];
            float v = float.Parse(rule[(at + 1)..], CultureInfo.InvariantCulture);
            Assert.True(want.ContainsKey(key), key);
            want[key] = rule[at] switch { '*' => before[key] * v, '+' => before[key] + v, _ => v };
            // a multiplied stat must have something to multiply, or the case proves nothing
            if (rule[at] == '*') Assert.NotEqual(0f, before[key]);
        }
        foreach (var (key, v) in want)
            Assert.True(MathF.Abs(after[key] - v) <= 1e-4f * MathF.Max(1f, MathF.Abs(v)), $"{id} {key}: expected {v}, got {after[key]}");
        Assert.Same(card, Assert.Single(SkillManager.instance.Data));
    }

    [Fact]
    public void A_card_row_is_enabled_once_but_its_stats_apply_each_time_and_the_later_shot_card_wins()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011));
        var air = DataManager.instance.GetSkillData(9223)!;
        var atk = DataManager.instance.GetSkillData(9101)!;
        float attack = hero.nowAttackForce;
        for (int i = 0; i < 2; i++)
        {
            SkillManager.instance.OnEnableSkill(air);
            SkillManager.instance.OnEnableSkill(atk);
            PlayerDataManager.instance.HandlePlayerFightAttr(atk);
        }
        Assert.Equal(1, hero.airShootAgain);
        Assert.Equal(2, SkillManager.instance.Data.Count);
        Assert.Equal(attack * 1.1f * 1.1f, hero.nowAttackForce, 3);

        var spread = DataManager.instance.GetSkillData(9207)!;
        var triple = DataManager.instance.GetSkillData(9208)!;
        SkillManager.instance.OnEnableSkill(spread);
        SkillManager.instance.OnEnableSkill(triple);
        Assert.Equal(2, hero.shootMore);
        // a fresh row of the spread card (a later pick) sets the pattern back
        SkillManager.instance.OnEnableSkill(spread.Clone());
        Assert.Equal(1, hero.shootMore);
        Assert.Equal(5, SkillManager.instance.Data.Count);
    }

    [Fact]
    public void A_resumed_battle_re_enables_its_saved_cards_in_order_after_the_level_load()
    {
        using var f = new HeroField();
        int expUp = 0;
        SkillManager.SetExpUp = v => expUp = v;
        var pd = f.Record;
        foreach (var id in new[] { 9208, 9103, 9116, 9207, 9104, 9216, 9202 })
            pd.cardPool.Add(DataManager.instance.GetSkillData(id)!.Clone());
        var hero = f.MakeHero(HeroField.Gear(10011));
        float defense = hero.nowDefense;
        // the level load of the resumed run clears the experience step before the saved cards come back
        expUp = 0;

        PlayerDataManager.instance.InitPlayerFightAttr(hero);

        Assert.Equal(1, expUp);
        Assert.Equal(1, hero.shootMore);
        Assert.Equal(1, hero.heroKagebunsin!.shootMore);
        Assert.True(hero.reviveSkill);
        Assert.Equal(0.3f, hero.nowFullHpAtk, 4);
        // the two defence cards are summed, then applied twice: (1 + 0.1 + 0.2)²
        Assert.Equal(defense * 1.3f * 1.3f, hero.nowDefense, 3);
        Assert.Equal(pd.cardPool.Select(c => c.skill_ID), SkillManager.instance.Data.Select(c => c.skill_ID));
    }

    [Fact]
    public void Through_the_real_start_up_a_resumed_card_reaches_the_card_manager()
    {
        using var f = new HeroField();
        f.Record.cardPool.Add(DataManager.instance.GetSkillData(9210)!.Clone());
        var hero = f.MakeHero();
        PlayerDataManager.instance.InitPlayerFightAttr(hero);
        Assert.True(hero.backShoot);
        Assert.Single(SkillManager.instance.Data);
    }

    [Fact]
    public void The_experience_card_without_a_level_director_logs_and_without_a_hero_other_cards_only_warn()
    {
        using var f = new HeroField();
        SkillManager.instance.OnEnableSkill(DataManager.instance.GetSkillData(9116)!);
        Assert.Contains(f.H.Logs.Entries, e => e.Message.Contains("9116"));
        SkillManager.instance.OnEnableSkill(DataManager.instance.GetSkillData(9207)!);
        Assert.Equal(2, SkillManager.instance.Data.Count);
    }

    [Fact]
    public void A_new_hero_gets_a_table_row_enabled_again_though_the_last_battle_kept_its_list()
    {
        using var f = new HeroField();
        var first = f.MakeHero();
        var spread = DataManager.instance.GetSkillData(9207)!;
        SkillManager.instance.OnEnableSkill(spread);
        Assert.Equal(1, first.shootMore);

        HeroManager.instance.Clear();
        var second = f.MakeHero();
        Assert.NotSame(first, second);
        // the same table row, taken again in the next battle
        SkillManager.instance.OnEnableSkill(spread);
        Assert.Equal(1, second.shootMore);
        Assert.Same(spread, Assert.Single(SkillManager.instance.Data));
    }
}
