/*
 * Checks how PlayerDataManager changes gold, diamonds and experience: a test writes fields of the
 * record directly, calls the manager, then compares balances, levels and announcements. The
 * constructor subscribes to three events and turns their arguments into text in one shared list,
 * so a test can assert the order across events as well as their content. The experience tests load
 * the tables through DataManager, because the need of the next level is read from the player
 * table. Where a test serves its own player table, it does so before that load.
 */
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Data;

public sealed class CurrencyAndExperienceTests : GameTestBase
{
    private readonly PlayerDataManager _m;
    private readonly List<string> _events = new();

    public CurrencyAndExperienceTests()
    {
        _m = PlayerDataManager.instance;
        // The manager is initialised before the listeners are added, so nothing announced during
        // initialisation lands in the list. The tests that expect an empty or exact list depend on
        // this order.
        _m.OnInit();
        EventCenter.AddListener<int>(EventDefine.OWNED_GOLD_INFO, g => _events.Add("gold " + g));
        EventCenter.AddListener<string, int>(EventDefine.ACHIEVEMENT_UPDATE, (k, n) => _events.Add(k + " " + n));
        EventCenter.AddListener<PlayerData>(EventDefine.PLAYDATA_CHANGE, _ => _events.Add("change"));
    }

    /// <summary>
    /// The gain is multiplied by 1 + bonus and rounded up, so any fraction gives a whole coin more:
    /// 3 × 1.5 = 4.5 gives 5, and 1 × 1.01 gives 2.
    /// </summary>
    [Theory]
    [InlineData(100, 0.25f, 125)]
    [InlineData(3, 0.5f, 5)]
    [InlineData(100, 0f, 100)]
    [InlineData(1, 0.01f, 2)]
    [InlineData(100, 0.2f, 121)] // single precision: 1.2f × 100 is 120.0000076, rounded up
    public void A_gold_gain_is_raised_by_the_gold_bonus_rounded_up(int gain, float bonus, int expected)
    {
        _m.playerData.nowCoinAdd = bonus;
        Assert.True(_m.ChangeCurrency(CurrencyType.Gold, gain));
        Assert.Equal(expected, _m.GetCurrency(CurrencyType.Gold));
    }

    [Fact]
    public void A_spend_is_never_scaled_and_is_announced_before_the_record_change()
    {
        _m.playerData.currencyDic[CurrencyType.Gold] = 100;
        _m.playerData.nowCoinAdd = 0.5f;
        Assert.True(_m.ChangeCurrency(CurrencyType.Gold, -30));
        Assert.Equal(70, _m.GetCurrency(CurrencyType.Gold));
        // With the 0.5 bonus set, a scaled spend would have left 55 instead of 70. The
        // announcement carries the amount spent as a positive number.
        Assert.Equal(["gold 70", "消耗金币 30", "change"], _events);
    }

    [Fact]
    public void A_change_below_zero_is_refused_and_changes_nothing()
    {
        _m.playerData.currencyDic[CurrencyType.Diamond] = 50;
        Assert.False(_m.ChangeCurrency(CurrencyType.Diamond, -60));
        Assert.Equal(50, _m.GetCurrency(CurrencyType.Diamond));
        Assert.Empty(_events);
        // Spending the exact balance is allowed, as the result is 0 and not below it. A diamond
        // change sends no owned-gold line, so two entries are expected where gold has three.
        Assert.True(_m.ChangeCurrency(CurrencyType.Diamond, -50));
        Assert.Equal(["消耗钻石 50", "change"], _events);
    }

    [Theory]
    [InlineData(CurrencyType.Gold, 0f)]
    [InlineData(CurrencyType.Gold, 3f)]
    [InlineData(CurrencyType.Diamond, 0f)]
    public void A_large_gain_stops_at_the_largest_balance_instead_of_wrapping(CurrencyType type, float bonus)
    {
        // Five below the limit, a plain int addition would wrap to a negative balance. With a
        // bonus of 3 the scaled gain alone, 4,000,000,000, is already past int.MaxValue, so both
        // the scaling and the sum have to be capped.
        _m.playerData.currencyDic[type] = int.MaxValue - 5;
        _m.playerData.nowCoinAdd = bonus;
        Assert.True(_m.ChangeCurrency(type, 1_000_000_000));
        Assert.Equal(int.MaxValue, _m.GetCurrency(type));
        // A gain on a full balance still reports success, although the balance cannot move.
        Assert.True(_m.ChangeCurrency(type, int.MaxValue));
        Assert.Equal(int.MaxValue, _m.GetCurrency(type));
    }

    [Fact]
    public void Experience_must_pass_the_need_strictly()
    {
        DataManager.instance.OnInit();
        var pd = _m.playerData;
        pd.curPlayerNextExp = 100;
        pd.curPlayerExpNoTotal = 90;
        // 90 + 10 equals the need of 100 and does not raise the level. One more point makes 101,
        // which does, and 101 − 100 leaves 1.
        _m.GetExp(10);
        Assert.Equal((1, 100, 100), (pd.playerLevel, pd.curPlayerExpNoTotal, pd.curPlayerNextExp));
        _m.GetExp(1);
        Assert.Equal(2, pd.playerLevel);
        Assert.Equal(1, pd.curPlayerExpNoTotal);
        Assert.Equal((int)MathF.Ceiling(DataManager.instance.GetPlayerData(2)!.player_exp), pd.curPlayerNextExp);
        Assert.Equal(["角色升级 1"], _events);
    }

    [Fact]
    public void A_large_gain_stops_at_level_100_and_keeps_the_rest_and_later_gains_are_ignored()
    {
        DataManager.instance.OnInit();
        var pd = _m.playerData;
        pd.playerLevel = 98;
        pd.curPlayerNextExp = (int)MathF.Ceiling(DataManager.instance.GetPlayerData(98)!.player_exp);
        // Enough for both remaining steps, 98 to 99 and 99 to 100, hence two level-up entries in
        // the list below.
        _m.GetExp(10_000_000);
        Assert.Equal(100, pd.playerLevel);
        int rest = pd.curPlayerExpNoTotal;
        Assert.True(rest > 0);
        // At level 100 a gain is dropped, not added to the rest.
        _m.GetExp(500);
        Assert.Equal(rest, pd.curPlayerExpNoTotal);
        Assert.Equal(2, _events.Count(e => e == "角色升级 1"));
    }

    [Fact]
    public void A_missing_level_row_holds_the_level_with_its_need_and_later_gains_do_not_climb_past_it()
    {
        // rows 1 and 3, no row 2: the player cannot stand at level 2, whose need nobody knows
        ServeTexts(new Dictionary<string, string?> { ["Res/Data/player"] = "[{\"templateId\":1,\"player_exp\":10},{\"templateId\":3,\"player_exp\":30}]" });
        DataManager.instance.OnInit();
        var pd = _m.playerData;
        pd.curPlayerNextExp = 10;
        _m.GetExp(50);
        // 50 is well past the need of 10, yet the level stays at 1 and the experience is kept
        // whole, with no need subtracted.
        Assert.Equal((1, 50, 10), (pd.playerLevel, pd.curPlayerExpNoTotal, pd.curPlayerNextExp));
        for (int i = 0; i < 5; i++) _m.GetExp(1);
        Assert.Equal((1, 55, 10), (pd.playerLevel, pd.curPlayerExpNoTotal, pd.curPlayerNextExp));
        Assert.DoesNotContain("角色升级 1", _events);
        // Six gains ran into the missing row, but the error may appear just once.
        Assert.Single(Errors, e => e.Contains("heroDataDic 中没有此 lv 2"));
    }

    [Fact]
    public void After_each_level_up_the_need_is_the_row_of_the_new_level()
    {
        // Row 2 has a fraction to show that the need is rounded up before it is compared and
        // subtracted; with 20.5 itself the rest would be 9.5.
        ServeTexts(new Dictionary<string, string?> { ["Res/Data/player"] = "[{\"templateId\":1,\"player_exp\":10},{\"templateId\":2,\"player_exp\":20.5},{\"templateId\":3,\"player_exp\":30}]" });
        DataManager.instance.OnInit();
        var pd = _m.playerData;
        pd.curPlayerNextExp = 10;
        _m.GetExp(40); // 40 − 10 = 30 > 21 → level 3 with 9 left
        Assert.Equal((3, 9, 30), (pd.playerLevel, pd.curPlayerExpNoTotal, pd.curPlayerNextExp));
        Assert.Equal(2, _events.Count(e => e == "角色升级 1"));
    }

    [Theory]
    [InlineData(CurrencyType.Free, 100)]
    [InlineData(CurrencyType.Free, -5)]
    [InlineData((CurrencyType)7, 100)]
    public void A_kind_without_a_balance_is_refused_and_nothing_is_written_or_announced(CurrencyType kind, int change)
    {
        // A copy, because comparing the live dictionary with itself would pass whatever was
        // written.
        var before = _m.playerData.currencyDic.ToDictionary();
        Assert.False(_m.ChangeCurrency(kind, change));
        // SetCurrency only lowers a balance, and −1 is lower than the 0 reported for this kind, so
        // the refusal must come from the kind and not from the size of the value.
        _m.SetCurrency(kind, -1);
        Assert.Equal(before, _m.playerData.currencyDic);
        Assert.Equal(0, _m.GetCurrency(kind));
        Assert.Empty(_events);
        Assert.Contains(Errors, e => e.Contains("ChangeCurrency"));
    }

    [Fact]
    public void Helpers_judge_and_lower_balances()
    {
        _m.playerData.currencyDic[CurrencyType.Gold] = 500;
        Assert.True(_m.JudgeCurrencyIsEnough(CurrencyType.Gold, 500));
        Assert.False(_m.JudgeCurrencyIsEnough(CurrencyType.Gold, 501));
        // 800 is above the balance and is ignored; 200 is below it and is taken.
        _m.SetCurrency(CurrencyType.Gold, 800);
        Assert.Equal(500, _m.GetCurrency(CurrencyType.Gold));
        _m.SetCurrency(CurrencyType.Gold, 200);
        Assert.Equal(200, _m.GetCurrency(CurrencyType.Gold));
        Assert.Equal(0f, _m.GetSkillDataAddition(9222));
    }
}
