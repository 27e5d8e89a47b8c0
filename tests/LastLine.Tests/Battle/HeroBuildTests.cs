/*
 * Checks what a hero's battle stats come to when it is built from a player record: gear and its
 * levels, talents, jade, shield and player level. A test hands HeroField.MakeHero a setup action,
 * which edits the record before HeroManager creates the hero, so changes meant for the build must
 * go in there. The table in Cases feeds one theory with expected numbers, and the remaining tests
 * cover weapon and armor specials, resumed battles and the stat operations called during a fight.
 * The boss damage factor is static on Equipment and outlives a hero, so it is read from the class
 * and has a test of its own across two battles.
 */
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Battle;

/// <summary>The battle build from the record: player level, weapon, armor, glove, talents, jade and shield, the specials.</summary>
public sealed class HeroBuildTests
{
    /// <summary>
    /// Gear values grow by this factor for each level above the first, so level 1 counts once,
    /// level 2 takes G and level 3 takes G * G. The rifle's 10 attack at level 3 is 10 * 1.28 *
    /// 1.28 = 16.384, which with the bare 22 makes 38.384.
    /// </summary>
    private const float G = 1.28f;
    // jade level 0 and shield level 0 still give: attack 1 + 1, recovery 1, defence 2
    private const float BareAtk = 20 + 1 + 1;
    /// <summary>
    /// Added after the gear, outside any factor: armor 20011 with the defence glove gives 2 * 1.05
    /// + 2 = 4.1, not 4 * 1.05.
    /// </summary>
    private const float BareDef = 2;

    /// <summary>
    /// One row of the build table. The optional values are those of a hero whose gear does not
    /// touch them, so a row names just the ones its gear changes.
    /// </summary>
    public sealed record Case(string Name, Action<PlayerData> Setup, float Atk, float MaxHp, float Def, float Capacity, float Gap,
        float Reload, int Sound, float Crit = 0.11f - 0.01f, float BossR = 1.1f, float CritDamage = 1, float Move = 2.3f)
    {
        /// <summary>
        /// The test runner shows this text for the row, so a failure is known by its gear and not
        /// by a long list of numbers.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Makes a setup action that replaces the record's talents. The position decides the talent:
    /// the first tuple becomes id 1, the second id 2 and so on, so a talent in the middle can't be
    /// left out without shifting the later ones.
    /// </summary>
    private static Action<PlayerData> Talents(params (float add, float extra, bool ad, int level)[] t) => r =>
    {
        r.talentDatas = new List<TalentData>();
        for (int i = 0; i < t.Length; i++)
            r.talentDatas.Add(new TalentData(i + 1, t[i].level, 0, t[i].add, t[i].extra) { isWatchAd = t[i].ad });
    };

    /// <summary>
    /// Expected values are written as sums so that each source stays visible. In the talents row
    /// the first gives attack 5 + 3 = 8 because its ad was watched, the second gives 40 hp without
    /// its extra 10, and the fourth gives defence 3 + 2 = 5. The third talent's 7 shows in none of
    /// the compared values.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("no gear", _ => { }, BareAtk, 200, BareDef, 10, 1, 1, SoundDefine.GUN_NORMAL),
        new("rifle at level 3", HeroField.Gear(10011, 3), BareAtk + 10 * G * G, 200, BareDef, 30, 0.3f, 1.5f, SoundDefine.GUN_NORMAL),
        new("pistol sound", HeroField.Gear(10013), BareAtk + 24, 200, BareDef, 12, 0.4f, 1f, SoundDefine.BULLET_PISTOL),
        new("flame sound", HeroField.Gear(10031), BareAtk + 20, 200, BareDef, 50, 0.22f, 2.2f, SoundDefine.BULLET_FIRE),
        new("sniper sound", HeroField.Gear(10033), BareAtk + 70, 200, BareDef, 6, 0.6f, 1.8f, SoundDefine.BULLET_SNIPER),
        new("drum doubles the magazine", HeroField.Gear(10024), BareAtk + 16, 200, BareDef, 80, 0.26f, 2.4f, SoundDefine.GUN_NORMAL),
        new("thunder sound", HeroField.Gear(10051), BareAtk + 40, 200, BareDef, 35, 0.26f, 1.6f, SoundDefine.BULLET_THUNDER),
        new("meteor sound", HeroField.Gear(10053), BareAtk + 50, 200, BareDef, 30, 0.28f, 1.6f, SoundDefine.BULLET_10053),
        new("armor at level 2", HeroField.Gear(armor: 20011, armorLevel: 2), BareAtk, 200 + 100 * G, 2 * G + BareDef, 10, 1, 1, SoundDefine.GUN_NORMAL),
        new("fast armor", HeroField.Gear(armor: 20031), BareAtk, 420, 4 + BareDef, 10, 1, 1, SoundDefine.GUN_NORMAL, Move: 2.3f + 0.23f),
        new("glove at level 3", HeroField.Gear(glove: 30011, gloveLevel: 3), BareAtk + 3 * G * G, 200, BareDef, 10, 1, 1, SoundDefine.GUN_NORMAL, Crit: 0.12f),
        // the defence glove multiplies the armor's defence alone: without armor, 0
        new("defence glove without armor", HeroField.Gear(glove: 30031), BareAtk + 8, 200, BareDef, 10, 1, 1, SoundDefine.GUN_NORMAL, Crit: 0.14f),
        new("defence glove with armor", HeroField.Gear(armor: 20011, glove: 30031), BareAtk + 8, 300, 2 * 1.05f + BareDef, 10, 1, 1, SoundDefine.GUN_NORMAL, Crit: 0.14f),
        new("crit damage glove", HeroField.Gear(glove: 30032), BareAtk + 9, 200, BareDef, 10, 1, 1, SoundDefine.GUN_NORMAL, Crit: 0.15f, CritDamage: 1.05f),
        new("big crit damage glove", HeroField.Gear(glove: 30043), BareAtk + 14, 200, BareDef, 10, 1, 1, SoundDefine.GUN_NORMAL, Crit: 0.17f, CritDamage: 1.1f),
        // the attack glove multiplies player, weapon, talent 0 and glove attack, before jade and shield
        new("attack glove", r => { HeroField.Gear(10011, glove: 30041)(r); Talents((5, 3, true, 1))(r); },
            (20 + 10 + 8 + 12) * 1.03f + 2, 200, BareDef, 30, 0.3f, 1.5f, SoundDefine.GUN_NORMAL, Crit: 0.16f),
        new("boss glove", HeroField.Gear(glove: 30042), BareAtk + 12, 200, BareDef, 10, 1, 1, SoundDefine.GUN_NORMAL, Crit: 0.16f, BossR: 1.15f),
        // talent n: its value, plus its extra value once the ad was watched
        new("talents", Talents((5, 3, true, 1), (40, 10, false, 1), (7, 0, false, 1), (3, 2, true, 1)),
            BareAtk + 8, 240, BareDef + 5, 10, 1, 1, SoundDefine.GUN_NORMAL),
        new("jade and shield", r => { r.xianyuLevel = 2; r.shieldLevel = 3; }, 20 + 6 + 16, 270, 3, 10, 1, 1, SoundDefine.GUN_NORMAL),
        new("player level above 100", r => r.playerLevel = 150, 0, 0, BareDef, 10, 1, 1, SoundDefine.GUN_NORMAL),
    };

    /// <summary>
    /// Runs once per row of Cases, each time in a fresh field whose record starts without gear,
    /// talents, jade or shield.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_build_gives_the_values_of_the_gear_and_the_record(Case c)
    {
        using var f = new HeroField();
        var hero = f.MakeHero(c.Setup);
        float atk = c.Atk, maxHp = c.MaxHp;
        // Level 150 is built from the row of level 100. Attack and hp are therefore read from the
        // game's data here, and the row's own two columns are not used.
        if (c.Name == "player level above 100")
        {
            var row100 = DataManager.instance.GetPlayerData(100)!;
            // The 2 is the attack that jade and shield still give at level 0, one each.
            atk = row100.atk + 2;
            maxHp = row100.hp;
        }
        Assert.Equal(atk, hero.nowAttackForce, 3);
        Assert.Equal(maxHp, hero.nowMaxHp, 3);
        Assert.Equal(maxHp, hero.nowHp, 3);
        Assert.Equal(c.Def, hero.nowDefense, 3);
        Assert.Equal(c.Capacity, hero.nowCapacity, 3);
        // The magazine starts full, and the rounds are whole while the capacity is a float.
        Assert.Equal((int)c.Capacity, hero.currentAmmo);
        Assert.Equal(c.Gap, hero._shotGapMax, 4);
        Assert.Equal(c.Reload, hero.nowReloadSpeed, 4);
        Assert.Equal(c.Sound, hero._bulletSound);
        // A row that leaves out the crit is recognised by repeating the default's own expression
        // and is then compared with 0.1; other rows are compared with the value they give.
        Assert.Equal(c.Crit == 0.11f - 0.01f ? 0.1f : c.Crit, hero.nowCritChance, 4);
        Assert.Equal(c.BossR, Equipment.bossDmgR, 4);
        Assert.Equal(c.CritDamage, hero.nowCritDamage, 4);
        Assert.Equal(c.Move, hero.nowMoveSpeed, 4);
        Assert.Equal(1f, hero.nowAttackSpeed);
    }

    /// <summary>
    /// One row per special. The text picks the check in the switch, so a new row needs a case with
    /// the same text, otherwise just the id checks at the end would run.
    /// </summary>
    [Theory]
    [InlineData(10014, "seckill")]
    [InlineData(10015, "kill speed")]
    [InlineData(10025, "cannon")]
    [InlineData(10026, "ak")]
    [InlineData(10033, "98k")]
    [InlineData(10034, "air")]
    [InlineData(10053, "meteor")]
    [InlineData(20041, "rescue")]
    [InlineData(20042, "revive")]
    [InlineData(20043, "shield")]
    public void Each_special_switches_on_its_own_rule(int id, string what)
    {
        using var f = new HeroField();
        // Ids below 20000 are worn as weapons and the others as armor; the two id checks at the
        // end split the same way.
        var hero = f.MakeHero(id < 20000 ? HeroField.Gear(id) : HeroField.Gear(armor: id));
        switch (what)
        {
            case "seckill":
                // This special answers to being hit, so the hero has to take a hit before there is
                // anything to see. The hit is small, 5 against 200 hp, so the hero lives on.
                hero.BeAttacked(5, false, null, 0, false);
                Assert.Equal(2, hero.seckillBullet);
                break;
            case "kill speed":
                Assert.True(hero.killEnemyIncreasedAtkSp);
                // The gap is compared as well as the flag, because it is the base the special
                // works from.
                Assert.Equal(0.28f, hero.originShotGap, 4);
                break;
            case "cannon": Assert.True(hero.cannonShoot); break;
            case "ak":
                Assert.True(hero.skill_ak);
                // The flag alone comes with the build; the 10 of crit time appears once the hero
                // is hit.
                hero.BeAttacked(5, false, null, 0, false);
                Assert.Equal(10f, hero._skillCritTime);
                break;
            case "98k": Assert.True(hero.skill_98k); break;
            case "air": Assert.Equal(1, hero.airShootAgain); break;
            case "meteor":
                Assert.True(hero.skill_yanluo);
                Assert.Equal(1, hero.skill_yanluoCount);
                break;
            case "rescue": Assert.True(hero._skill_zhiming); break;
            case "revive": Assert.True(hero._skill_revive); break;
            case "shield": Assert.True(hero._skill_shield); break;
        }
        // The slot that was not filled must read 0, which shows that the id went to the right one.
        Assert.Equal(id < 20000 ? id : 0, hero._curWeaponId);
        Assert.Equal(id < 20000 ? 0 : id, hero.curArmorID);
    }

    /// <summary>
    /// The glove's bonus is not part of the build itself: the hero starts with 200 and reaches 210
    /// within 0.2 s. Current hp rises along with the maximum, so the hero is still at full health.
    /// </summary>
    [Fact]
    public void The_max_hp_glove_raises_the_max_a_moment_after_the_start()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(glove: 30033));
        Assert.Equal(200f, hero.nowMaxHp, 3);
        f.StepSeconds(0.2);
        Assert.Equal(210f, hero.nowMaxHp, 3);
        Assert.Equal(210f, hero.nowHp, 3);
    }

    /// <summary>
    /// Fight gear in the record marks a battle being resumed, and it wins over the worn gear: 10033
    /// is used although 10011 is worn. The saved 17 hp is not taken up, while the used rescue and
    /// revives and the gatling count are.
    /// </summary>
    [Fact]
    public void A_saved_battle_fights_with_its_saved_gear_at_full_hp_and_keeps_its_used_revives()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(r =>
        {
            r.WeaponEquip = new EquipSaveData(10011, 1);
            r.FightWeapon = new EquipSaveData(10033, 2);
            r.heroFightHp = 17;
            r.isUseZhiming = true;
            r.isRevive = true;
            r.SkillReviveIsUse = true;
            r.gatlingCD = 4;
        });
        Assert.Equal(10033, hero._curWeaponId);
        Assert.Equal(hero.nowMaxHp, hero.nowHp);
        Assert.True(hero._zhimingIsUse);
        Assert.True(hero._revived);
        Assert.True(hero._skill_revive_isuse);
        Assert.Equal(4, hero.gatlingCD);
    }

    /// <summary>
    /// With no fight gear in the record, the build copies id and level of each worn piece into the
    /// Fight fields. The levels 4, 2 and 3 differ so that a mix-up between slots would show.
    /// </summary>
    [Fact]
    public void A_new_battle_takes_the_worn_gear_as_its_snapshot()
    {
        using var f = new HeroField();
        f.MakeHero(HeroField.Gear(10012, 4, 20011, 2, 30011, 3));
        Assert.Equal((10012, 4), (f.Record.FightWeapon.id, f.Record.FightWeapon.level));
        Assert.Equal((20011, 2), (f.Record.FightArmor.id, f.Record.FightArmor.level));
        Assert.Equal((30011, 3), (f.Record.FightGlove.id, f.Record.FightGlove.level));
    }

    /// <summary>
    /// A factor that is static would carry the boss glove's 1.15 into the next battle if the build
    /// did not set it back to 1.1 first.
    /// </summary>
    [Fact]
    public void Every_build_starts_the_boss_factor_afresh()
    {
        using var f = new HeroField();
        f.MakeHero(HeroField.Gear(glove: 30042));
        Assert.Equal(1.15f, Equipment.bossDmgR, 4);
        // the battle's teardown, then the next battle's hero without the glove
        HeroManager.instance.Clear();
        f.Step();
        // Both fields must be emptied. The first build left a snapshot of the glove in FightGlove,
        // and taking off the worn one alone would let the next hero fight with the saved one.
        f.Record.GloveEquip = new EquipSaveData();
        f.Record.FightGlove = new EquipSaveData();
        f.MakeHero();
        Assert.Equal(1.1f, Equipment.bossDmgR, 4);
        // enemies read the factor the build set
        Assert.Equal(1.1f, AIBase.BossDamageRatio(), 4);
    }

    /// <summary>
    /// The operations run on one hero in sequence, so each expected value starts from what the step
    /// before left behind.
    /// </summary>
    [Fact]
    public void Stat_operations_follow_their_rules()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011));
        float atk = hero.nowAttackForce;
        // Zero and negative shares are ignored, so attack can't be lowered through the add.
        hero.AddAttackForce(0);
        hero.AddAttackForce(-0.5f);
        Assert.Equal(atk, hero.nowAttackForce);
        hero.AddAttackForce(0.5f);
        Assert.Equal(atk * 1.5f, hero.nowAttackForce, 3);
        // Adding and subtracting the same share do not cancel out. Attack goes from 32 to 48 by
        // the factor 1.5, and the subtraction takes a flat 10, which leaves 38 and not 32.
        hero.SubAttackForce(0.5f);
        Assert.Equal(atk * 1.5f - 10, hero.nowAttackForce, 3);

        // The share comes off the reload time: 0 leaves 1.5 s, and 1 takes away the whole of it.
        hero.AddReloadSpeed(0);
        Assert.Equal(1.5f, hero.nowReloadSpeed);
        hero.AddReloadSpeed(1);
        Assert.Equal(0f, hero.nowReloadSpeed);

        // attack speed compounds: two calls with 0.2 give 1.44 and the gap ÷ 1.2 ÷ 1.44
        hero.AddAttackSpeed(0.2f);
        hero.AddAttackSpeed(0.2f);
        Assert.Equal(1.44f, hero.nowAttackSpeed, 4);
        // The gap goes 0.3, 0.25, then about 0.174, since each call divides the already shortened
        // gap by the whole new speed and not by 1.2 again.
        Assert.Equal(0.3f / 1.2f / 1.44f, hero._shotGapMax, 4);
        // However large the speed, the gap stops at the lower limit, so the hero never fires
        // without a pause.
        hero.AddAttackSpeed(50);
        Assert.Equal(HeroBase._minAtkGap, hero._shotGapMax);

        // Starting 50 below the maximum leaves room to see that hp gains the same amount as the
        // maximum: 150 of 200 becomes 170 of 220.
        float hp = hero.nowHp - 50;
        hero.SetStatsForTests(hp: hp);
        float max = hero.nowMaxHp;
        hero.AddMaxHp(0.1f);
        Assert.Equal(max * 1.1f, hero.nowMaxHp, 3);
        Assert.Equal(hp + max * 0.1f, hero.nowHp, 3);
    }

    /// <summary>
    /// AddOtherAttr builds on what the hero has, while RefreshAttr puts the given values in place,
    /// as a resumed battle needs. Both write through to the record.
    /// </summary>
    [Fact]
    public void Card_attributes_add_up_set_on_resume_and_reach_the_record()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(HeroField.Gear(10011));
        var a = new HeroExtraAttribute { nowExpAdd = 0.2f, nowCoinAdd = 0.1f, nowRepel = 1, nowCapacity = 0.5f, nowDodge = 0.1f };
        hero.AddOtherAttr(a);
        hero.AddOtherAttr(a);
        Assert.Equal(0.4f, hero.nowExpAdd, 4);
        Assert.Equal(0.2f, hero.nowDodge, 4);
        Assert.Equal(1f + 1f, hero.nowRepel, 4);
        // Capacity compounds where the others add: 30 * 1.5 * 1.5 = 67.5, not 30 * 2.
        Assert.Equal(30 * 1.5f * 1.5f, hero.nowCapacity, 3);
        Assert.Equal(30, hero.currentAmmo); // shows at the next reload
        Assert.Equal(0.4f, f.Record.nowExpAdd, 4);
        Assert.Equal(0.2f, f.Record.nowCoinAdd, 4);
        // The same 0.2 is given a third time; a sum would make 0.6, so 0.2 proves that the value
        // was set.
        hero.RefreshAttr(a);
        Assert.Equal(0.2f, hero.nowExpAdd, 4);
        Assert.Equal(0.2f, f.Record.nowExpAdd, 4);
    }

    /// <summary>
    /// The sixth talent is the one that counts here: the other five stand at level 0, and the
    /// record says that the pick has not been made yet.
    /// </summary>
    [Fact]
    public void The_talent_card_pick_is_offered_at_the_start_only_with_its_talent_and_not_yet_taken()
    {
        using var f = new HeroField();
        var hero = f.MakeHero(r =>
        {
            r.talentDatas = Enumerable.Range(1, 6).Select(i => new TalentData(i, i == 6 ? 1 : 0, "t")).ToList();
            r.isSelectTalentSkill = false;
        });
        Assert.True(hero.isSelectSkillBegin);
    }
}
