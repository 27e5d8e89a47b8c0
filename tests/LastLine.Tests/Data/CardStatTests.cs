using LastLine.Data;

namespace LastLine.Tests.Data;

public sealed class CardStatTests : GameTestBase
{
    private readonly FakeHero _hero = new();

    public CardStatTests()
    {
        PlayerDataManager.instance.OnInit();
        HeroLink.GetHero = () => _hero;
    }

    [Fact]
    public void A_taken_card_applies_its_fields_in_order_with_defence_twice()
    {
        var card = new SkillData { skill_ID = 9122, skill_atk = 0.1f, skill_reload = 0.2f, skill_def = 0.1f, skill_HP = 0.3f, skill_move = 0.4f, skill_criticalchance = 0.05f, skill_criticaldamage = 0.6f, skill_rate = 0.7f, skill_coin = 0.2f, skill_capacity = 0.3f };
        PlayerDataManager.instance.HandlePlayerFightAttr(card);
        Assert.Equal(
        [
            "AddAttackForce(0.1)", "AddReloadSpeed(0.2)", "AddDefense(0.1)", "AddMaxHp(0.3)", "AddMoveSpeed(0.4)",
            "AddCritChance(0.05)", "AddCritDamage(0.6)", "AddAttackSpeed(0.7)", "AddDefense(0.1)", "AddOtherAttr",
        ], _hero.Calls);
        var extra = Assert.Single(_hero.Added);
        Assert.Equal((0.2f, 0.3f, 0f, 0f), (extra.nowCoinAdd, extra.nowCapacity, extra.nowFullHpAtk, extra.nowFullHpCrit));
    }

    [Theory]
    [InlineData(9202, 0f, 0.3f, 0.05f, 0f)]
    [InlineData(9203, 0f, 0f, 0.05f, 0f)]
    [InlineData(9201, 0.3f, 0f, 0f, 0.05f)]
    public void The_full_health_and_rage_cards_divert_their_attack_or_crit(int id, float atk, float fullHpAtk, float crit, float fullHpCrit)
    {
        PlayerDataManager.instance.HandlePlayerFightAttr(new SkillData { skill_ID = id, skill_atk = 0.3f, skill_criticalchance = 0.05f });
        Assert.Contains($"AddAttackForce({atk.ToString(System.Globalization.CultureInfo.InvariantCulture)})", _hero.Calls);
        Assert.Contains($"AddCritChance({crit.ToString(System.Globalization.CultureInfo.InvariantCulture)})", _hero.Calls);
        Assert.Equal((fullHpAtk, fullHpCrit), (_hero.Added[0].nowFullHpAtk, _hero.Added[0].nowFullHpCrit));
    }

    [Fact]
    public void Without_a_hero_a_card_changes_nothing_and_says_so()
    {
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
        Assert.Equal(
        [
            "AddAttackForce(0.1)", "AddReloadSpeed(0)", "AddDefense(0.2)", "AddMaxHp(0)", "AddMoveSpeed(0)",
            "AddCritChance(0.05)", "AddCritDamage(0)", "AddAttackSpeed(0)", "AddDefense(0.2)", "RefreshAttr",
        ], _hero.Calls);
        var sums = Assert.Single(_hero.Refreshed);
        Assert.Equal((0.3f, 0.15f, 0.2f, 0.06f), (sums.nowFullHpAtk, sums.nowFullHpCrit, sums.nowExpAdd, sums.nowDodge));
        Assert.True(Logs.Contains("[MyLog]atkAdd:0.1,defAdd:0.2,hpAdd:0,moveAdd:0,reloadAdd:0,capacityAdd:0"));
    }
}
