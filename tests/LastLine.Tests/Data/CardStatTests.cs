/*
 * Checks how skill cards turn into hero attributes along two routes: HandlePlayerFightAttr applies
 * one card as it is taken, and InitPlayerFightAttr applies the summed card pool when a battle
 * resumes. Both must leave the hero with the same values, so a rule changed in one route has to
 * change in the other. FakeHero logs calls for checks of order and arguments, while SummingHero
 * adds the values up to compare totals.
 */
using LastLine.Data;

namespace LastLine.Tests.Data;

public sealed class CardStatTests : GameTestBase
{
    private readonly FakeHero _hero = new();

    public CardStatTests()
    {
        // Player data is set up first, since the tests read and fill its card pool. Taking a card
        // finds the hero through HeroLink, whereas a resume is given the hero as an argument.
        PlayerDataManager.instance.OnInit();
        HeroLink.GetHero = () => _hero;
    }

    [Fact]
    public void A_taken_card_applies_its_fields_in_order_with_defence_twice()
    {
        var card = new SkillData { skill_ID = 9122, skill_atk = 0.1f, skill_reload = 0.2f, skill_def = 0.1f, skill_HP = 0.3f, skill_move = 0.4f, skill_criticalchance = 0.05f, skill_criticaldamage = 0.6f, skill_rate = 0.7f, skill_coin = 0.2f, skill_capacity = 0.3f };
        PlayerDataManager.instance.HandlePlayerFightAttr(card);
        // Defence is sent twice, so a card with 0.1 raises the hero's defence by 0.2 in all. Coin
        // and capacity have no call of their own and travel in AddOtherAttr.
        Assert.Equal(
        [
            "AddAttackForce(0.1)", "AddReloadSpeed(0.2)", "AddDefense(0.1)", "AddMaxHp(0.3)", "AddMoveSpeed(0.4)",
            "AddCritChance(0.05)", "AddCritDamage(0.6)", "AddAttackSpeed(0.7)", "AddDefense(0.1)", "AddOtherAttr",
        ], _hero.Calls);
        var extra = Assert.Single(_hero.Added);
        Assert.Equal((0.2f, 0.3f, 0f, 0f), (extra.nowCoinAdd, extra.nowCapacity, extra.nowFullHpAtk, extra.nowFullHpCrit));
    }

    /// <summary>
    /// 9202 moves its attack to nowFullHpAtk and 9201 its crit chance to nowFullHpCrit, the plain
    /// call getting 0 instead. For 9203 the 0.3 attack reaches neither the plain call nor the
    /// full-health field.
    /// </summary>
    [Theory]
    [InlineData(9202, 0f, 0.3f, 0.05f, 0f)]
    [InlineData(9203, 0f, 0f, 0.05f, 0f)]
    [InlineData(9201, 0.3f, 0f, 0f, 0.05f)]
    public void The_full_health_and_rage_cards_divert_their_attack_or_crit(int id, float atk, float fullHpAtk, float crit, float fullHpCrit)
    {
        PlayerDataManager.instance.HandlePlayerFightAttr(new SkillData { skill_ID = id, skill_atk = 0.3f, skill_criticalchance = 0.05f });
        // The invariant culture keeps the decimal point, so the text also matches on a machine
        // whose culture writes 0,3.
        Assert.Contains($"AddAttackForce({atk.ToString(System.Globalization.CultureInfo.InvariantCulture)})", _hero.Calls);
        Assert.Contains($"AddCritChance({crit.ToString(System.Globalization.CultureInfo.InvariantCulture)})", _hero.Calls);
        Assert.Equal((fullHpAtk, fullHpCrit), (_hero.Added[0].nowFullHpAtk, _hero.Added[0].nowFullHpCrit));
    }

    [Fact]
    public void Without_a_hero_a_card_changes_nothing_and_says_so()
    {
        // Replaces the hero linked by the constructor, so the card finds none.
        HeroLink.GetHero = () => null;
        PlayerDataManager.instance.HandlePlayerFightAttr(new SkillData { skill_ID = 9101, skill_atk = 0.1f });
        Assert.Empty(_hero.Calls);
        Assert.Contains(Errors, e => e.Contains("HandlePlayerFightAttr"));
    }

    [Fact]
    public void A_resumed_battle_enables_every_saved_card_and_applies_the_sums_once()
    {
        var pd = PlayerDataManager.instance.playerData;
        pd.cardPool.Add(new SkillData { skill_ID = 9101, skill_atk = 0.1f, skill_def = 0.1f });
        pd.cardPool.Add(new SkillData { skill_ID = 9202, skill_atk = 0.3f });
        pd.cardPool.Add(new SkillData { skill_ID = 9201, skill_criticalchance = 0.15f });
        pd.cardPool.Add(new SkillData { skill_ID = 9116, skill_exp = 0.2f, skill_def = 0.1f });
        pd.cardPool.Add(new SkillData { skill_ID = 9112, skill_criticalchance = 0.05f, skill_dodge = 0.06f });
        var enabled = new List<int>();
        HeroLink.EnableSkill = s => enabled.Add(s.skill_ID);

        PlayerDataManager.instance.InitPlayerFightAttr(_hero);

        Assert.Equal([9101, 9202, 9201, 9116, 9112], enabled);
        // Defence sums to 0.1 + 0.1 = 0.2 and is again sent twice. Attack is 0.1 from 9101 alone,
        // as the 0.3 of 9202 goes to nowFullHpAtk; crit is 0.05 from 9112 alone, as the 0.15 of
        // 9201 goes to nowFullHpCrit.
        Assert.Equal(
        [
            "AddAttackForce(0.1)", "AddReloadSpeed(0)", "AddDefense(0.2)", "AddMaxHp(0)", "AddMoveSpeed(0)",
            "AddCritChance(0.05)", "AddCritDamage(0)", "AddAttackSpeed(0)", "AddDefense(0.2)", "RefreshAttr",
        ], _hero.Calls);
        var sums = Assert.Single(_hero.Refreshed);
        Assert.Equal((0.3f, 0.15f, 0.2f, 0.06f), (sums.nowFullHpAtk, sums.nowFullHpCrit, sums.nowExpAdd, sums.nowDodge));
        // The log shows the defence sum once, 0.2, not the doubled amount that the hero receives.
        Assert.True(Logs.Contains("[MyLog]atkAdd:0.1,defAdd:0.2,hpAdd:0,moveAdd:0,reloadAdd:0,capacityAdd:0"));
    }

    [Fact]
    public void Taking_every_shipped_card_one_by_one_gives_the_hero_what_a_resume_of_the_same_cards_gives()
    {
        DataManager.instance.OnInit();
        var cards = DataManager.instance.skillDataDic.Values.ToList();
        var taken = new SummingHero();
        HeroLink.GetHero = () => taken;
        foreach (var c in cards) PlayerDataManager.instance.HandlePlayerFightAttr(c);

        var resumed = new SummingHero();
        // Clones keep the pool's cards separate from the rows in the skill table.
        PlayerDataManager.instance.playerData.cardPool.AddRange(cards.Select(c => c.Clone()));
        PlayerDataManager.instance.InitPlayerFightAttr(resumed);

        Assert.Equal(taken.Stats.Length, resumed.Stats.Length);
        // One route adds card by card to the hero and the other sums first, so float rounding can
        // differ; four decimals are compared.
        for (int i = 0; i < taken.Stats.Length; i++) Assert.Equal(taken.Stats[i], resumed.Stats[i], 4);
        Assert.Equal(Fields(taken.Extra), Fields(resumed.Extra), new FloatClose());
        // Two heroes left at zero would also be equal, so this makes sure that the cards really
        // changed something, the two diverted fields included.
        Assert.True(taken.Stats.Any(v => v != 0f) && taken.Extra.nowFullHpAtk > 0f && taken.Extra.nowFullHpCrit > 0f);
    }

    /// <summary>
    /// Reads the fields by reflection, so a new float field joins the comparison by itself; a
    /// public field of another type would make the cast throw.
    /// </summary>
    private static float[] Fields(HeroExtraAttribute e) =>
        typeof(HeroExtraAttribute).GetFields().Select(f => (float)f.GetValue(e)!).ToArray();

    private sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal but may have different hashes of their own,
        /// so they all share one.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    /// <summary>A hero that only adds up what it is given: attack, reload, defence, HP, move, crit, crit damage, rate.</summary>
    private sealed class SummingHero : IFightHero
    {
        public readonly float[] Stats = new float[8];
        public HeroExtraAttribute Extra;

        public int GetCurArmorId() => 0;
        public int GetWeaponType() => 0;
        public bool CanUseReviveSkill() => false;
        public void AddAttackForce(float p) => Stats[0] += p;
        public void AddReloadSpeed(float p) => Stats[1] += p;
        public void AddDefense(float p) => Stats[2] += p;
        public void AddMaxHp(float p) => Stats[3] += p;
        public void AddMoveSpeed(float p) => Stats[4] += p;
        public void AddCritChance(float v) => Stats[5] += v;
        public void AddCritDamage(float v) => Stats[6] += v;
        public void AddAttackSpeed(float p) => Stats[7] += p;

        public void AddOtherAttr(HeroExtraAttribute a)
        {
            // HeroExtraAttribute is a struct, so SetValue must work on one box that is kept
            // through the loop; passing Extra itself would box a new copy each time and lose the
            // sums. The result is unboxed afterwards.
            object boxed = Extra;
            foreach (var f in typeof(HeroExtraAttribute).GetFields()) f.SetValue(boxed, (float)f.GetValue(boxed)! + (float)f.GetValue(a)!);
            Extra = (HeroExtraAttribute)boxed;
        }

        /// <summary>
        /// Replaces instead of adding, because a resume hands over finished sums in a single call.
        /// </summary>
        public void RefreshAttr(HeroExtraAttribute a) => Extra = a;
    }
}
