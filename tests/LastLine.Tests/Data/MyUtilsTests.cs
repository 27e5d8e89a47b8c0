/*
 * Pins the numbers and texts that MyUtils produces for talents, offline gold, jade and shield
 * bonuses, card pools, shuffles, large numbers and countdowns. Pure calculations are checked as
 * input and output tables. The offline gold tests build a record with WithOfflineTalent and check
 * the returned pay as well as what the call leaves in the record. The card pool tests edit a list
 * in place and depend on the static IsDailyChallenge flag as well as on the hero passed in.
 */
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Data;

public sealed class MyUtilsTests : GameTestBase
{
    /// <summary>
    /// Zero and negative counts cost the same 100 as a first purchase, and a count whose price no
    /// longer fits an int gives int.MaxValue instead of wrapping to a negative price.
    /// </summary>
    [Theory]
    [InlineData(-3, 100)]
    [InlineData(0, 100)]
    [InlineData(1, 151)]
    [InlineData(2, 210)]
    [InlineData(3, 288)]
    [InlineData(5, 553)]
    [InlineData(10, 2596)]
    [InlineData(1000, int.MaxValue)]
    public void Talent_cost(int paid, int cost) => Assert.Equal(cost, MyUtils.CalTalentCost(paid));

    /// <summary>
    /// Builds six talents with ids 1 to 6, so that index 4 holds id 5, the talent that raises
    /// offline gold. The other five keep their constructed values.
    /// </summary>
    private static PlayerData WithOfflineTalent(int offlineGold, float addVal, float extraVal, int level = 0)
    {
        var pd = new PlayerData { offlineGold = offlineGold };
        for (int i = 1; i <= 6; i++) pd.talentDatas.Add(new TalentData(i, 0, "t" + i));
        pd.talentDatas[4].addVal = addVal;
        pd.talentDatas[4].extraVal = extraVal;
        pd.talentDatas[4].level = level;
        return pd;
    }

    /// <summary>
    /// Stored gold is first capped at 14400, then raised by addVal plus extraVal read as percent:
    /// 100 stored with 50 and 10 pays 100 * 1.6 = 160. The cap is written back to the record (20000
    /// becomes 14400), but the bonus is not, so 100 stays 100. Exactly 14400 does not count as
    /// full.
    /// </summary>
    [Theory]
    [InlineData(20000, 0f, 0f, 14400, true, 14400)]
    [InlineData(100, 50f, 10f, 160, false, 100)]
    [InlineData(14400, 0f, 0f, 14400, false, 14400)]
    [InlineData(0, 50f, 10f, 0, false, 0)]
    public void Offline_gold_is_capped_and_raised_by_the_talent(int stored, float add, float extra, int pay, bool full, int left)
    {
        var pd = WithOfflineTalent(stored, add, extra);
        var told = new List<bool>();
        EventCenter.AddListener<bool>(EventDefine.OFFLINE_COIN_FULL, told.Add);
        Assert.Equal(pay, MyUtils.CalRewardForTalent(pd));
        // Comparing with a one-element list also proves that the event is raised once per call,
        // with false when the store is not full.
        Assert.Equal([full], told);
        Assert.Equal(left, pd.offlineGold);
    }

    /// <summary>
    /// At level 30 the two values are 50 * 2^30 and 10 * 2^30 percent, so the pay would be near 9 *
    /// 10^12, far above int.MaxValue.
    /// </summary>
    [Fact]
    public void Offline_gold_at_a_high_talent_level_saturates_instead_of_wrapping()
    {
        var t = new TalentData(5, 30, "离线金币");
        MyUtils.CalTalentLevelUpData(t);
        var pd = WithOfflineTalent(14400, t.addVal, t.extraVal, 30);
        Assert.Equal(int.MaxValue, MyUtils.CalRewardForTalent(pd));
        var mid = WithOfflineTalent(14400, 2f * 50 * 128, 2f * 10 * 128, 8); // 2^8: bonus 153.6
        // Level 8 gives 12800 + 2560 = 15360 percent, a pay of about 2.2 million that still fits
        // an int. The expected value uses the same float arithmetic, since a rounding difference
        // before the ceiling could shift it by one.
        Assert.Equal((int)MathF.Ceiling((1f + 153.6f) * 14400f), MyUtils.CalRewardForTalent(mid));
    }

    /// <summary>
    /// A negative addVal is taken as a damaged value and recomputed from the level: 50 * 2^2 = 200
    /// and 10 * 2^2 = 40. The call that repairs it still pays the plain 100; the rebuilt values
    /// stay in the record.
    /// </summary>
    [Fact]
    public void A_negative_talent_value_is_rebuilt_and_pays_no_bonus_this_time()
    {
        var pd = WithOfflineTalent(100, -500f, 0f, 2);
        Assert.Equal(100, MyUtils.CalRewardForTalent(pd));
        Assert.Equal((200f, 40f), (pd.talentDatas[4].addVal, pd.talentDatas[4].extraVal));
    }

    /// <summary>
    /// The doubling rule alone would give 50 and 10 at level 0, so that level needs its own case,
    /// which gives zero for both.
    /// </summary>
    [Fact]
    public void A_negative_talent_value_at_level_0_is_rebuilt_to_no_bonus()
    {
        var pd = WithOfflineTalent(100, -500f, 0f, 0);
        Assert.Equal(100, MyUtils.CalRewardForTalent(pd));
        Assert.Equal((0f, 0f), (pd.talentDatas[4].addVal, pd.talentDatas[4].extraVal));
    }

    [Fact]
    public void Seeded_talents_match_the_level_0_formula_and_pay_no_offline_bonus()
    {
        var pd = new PlayerData { offlineGold = 1000 };
        Assert.True(pd.SeedTalents());
        Assert.Equal(["攻击力", "生命上限", "恢复力", "防御力", "离线金币", "开局选技能"], pd.talentDatas.Select(t => t.name));
        Assert.Equal([1, 2, 3, 4, 5, 6], pd.talentDatas.Select(t => t.id));
        foreach (var t in pd.talentDatas)
        {
            // recomputing a seeded talent from its level changes none of its values
            var copy = new TalentData(t.id, t.level, t.lastLvVal, t.addVal, t.extraVal);
            // Runs on a copy so that the seeded talent stays available for the comparison below.
            MyUtils.CalTalentLevelUpData(copy);
            Assert.Equal((0, 0f, 0f, 0f, false), (t.level, t.addVal, t.extraVal, t.lastLvVal, t.isWatchAd));
            Assert.Equal((t.addVal, t.extraVal, t.lastLvVal), (copy.addVal, copy.extraVal, copy.lastLvVal));
        }
        Assert.Equal(1000, MyUtils.CalRewardForTalent(pd));
        // The result tells whether talents were added: the first call on an empty list returns
        // true, a second finds all six and returns false without adding duplicates.
        Assert.False(pd.SeedTalents());
        Assert.Equal(6, pd.talentDatas.Count);
    }

    /// <summary>
    /// Talents 1 and 2 are already there, so only ids 3 to 6 are appended. Level, value and the
    /// isWatchAd flag of an existing talent must survive, or seeding would wipe progress.
    /// </summary>
    [Fact]
    public void Seeding_completes_a_short_talent_list_and_keeps_what_it_held()
    {
        var pd = new PlayerData();
        pd.talentDatas.Add(new TalentData(1, 3, "攻击力") { addVal = 6, extraVal = 6, isWatchAd = true });
        pd.talentDatas.Add(new TalentData(2, 1, "生命上限") { addVal = 10, extraVal = 10 });
        Assert.True(pd.SeedTalents());
        Assert.Equal([1, 2, 3, 4, 5, 6], pd.talentDatas.Select(t => t.id));
        Assert.Equal((3, 6f, true), (pd.talentDatas[0].level, pd.talentDatas[0].addVal, pd.talentDatas[0].isWatchAd));
        Assert.Equal("离线金币", pd.talentDatas[4].name);
    }

    /// <summary>
    /// The talent list is empty here, so the payout must not rely on index 4 being present.
    /// </summary>
    [Fact]
    public void A_record_without_talents_pays_the_stored_gold()
    {
        var pd = new PlayerData { offlineGold = 300 };
        Assert.Equal(300, MyUtils.CalRewardForTalent(pd));
    }

    /// <summary>
    /// The talent starts with lastLvVal 1 and both other values 9, which shows where each result
    /// comes from. Talents 1 to 4 move the old addVal, 9, into lastLvVal. Talent 5 ignores it and
    /// derives the previous value from the level: 200 for level 3, 0 for level 1. Talent 6 is left
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 6f, 6f, 9f)]
    [InlineData(2, 3, 30f, 30f, 9f)]
    [InlineData(3, 4, 4f, 4f, 9f)]
    [InlineData(4, 4, 4f, 4f, 9f)]
    [InlineData(5, 0, 0f, 0f, 0f)]     // level 0 pays no bonus: the seeded values
    [InlineData(5, 1, 100f, 20f, 0f)]  // the first level-up starts from the level-0 value
    [InlineData(5, 3, 400f, 80f, 200f)]
    [InlineData(6, 2, 9f, 9f, 1f)]
    public void Talent_values_follow_the_level(int id, int level, float add, float extra, float last)
    {
        var t = new TalentData(id, level, 1f, 9f, 9f);
        MyUtils.CalTalentLevelUpData(t);
        Assert.Equal((add, extra, last), (t.addVal, t.extraVal, t.lastLvVal));
    }

    /// <summary>
    /// A type without a rule, such as 7, yields 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 11f)]
    [InlineData(0, 0, 1f)]
    [InlineData(2, 1, 70f)]
    [InlineData(3, 2, 16f)]
    [InlineData(3, 7, 0f)]
    public void Jade_bonus(int level, int type, float value) => Assert.Equal(value, MyUtils.GetXianyuVal(level, type));

    /// <summary>
    /// The type 1 rows fit 2 plus half the level, rounded down: level 3 gives 3 and level 25 gives
    /// 14. Type 2 has no bonus and yields 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3f)]
    [InlineData(0, 0, 1f)]
    [InlineData(0, 1, 2f)]
    [InlineData(25, 0, 126f)]
    [InlineData(25, 1, 14f)]
    [InlineData(3, 2, 0f)]
    public void Shield_bonus(int level, int type, float value) => Assert.Equal(value, MyUtils.GetShieldVal(level, type));

    private static List<SkillData> Cards(params int[] ids) => ids.Select(i => new SkillData { skill_ID = i }).ToList();

    [Fact]
    public void The_extra_revive_card_is_added_once_for_armor_20042_while_its_revive_was_used()
    {
        // Card 9216 is not in the hand-made list and has to come from elsewhere, so the data is
        // initialised before the filter is asked to add it.
        DataManager.instance.OnInit();
        var hero = new FakeHero { ArmorId = 20042, ReviveSkillUsable = true };
        var list = Cards(9101);
        MyUtils.FilterCardPool(hero, list);
        // The repeated call guards against a duplicate, as the same list can be filtered more than
        // once.
        MyUtils.FilterCardPool(hero, list);
        Assert.Equal([9101, 9216], list.Select(c => c.skill_ID));

        // With the flag off, the same call takes the card out again, so the filter both adds and
        // removes 9216 for this armor.
        hero.ReviveSkillUsable = false;
        MyUtils.FilterCardPool(hero, list);
        Assert.Equal([9101], list.Select(c => c.skill_ID));
    }

    /// <summary>
    /// Each row triggers one rule: armor 20043 removes 9220, the daily mode removes 9116, gun types
    /// 2 and 3 remove 9218, and armor 20042 with the fake hero's default flag removes 9216. Gun
    /// types 0 and 1 remove nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 20043, 0, new[] { 9116, 9216, 9218 })]
    [InlineData(true, 20011, 1, new[] { 9216, 9218, 9220 })]
    [InlineData(false, 20011, 2, new[] { 9116, 9216, 9220 })]
    [InlineData(false, 20011, 3, new[] { 9116, 9216, 9220 })]
    [InlineData(false, 20042, 0, new[] { 9116, 9218, 9220 })]
    public void The_run_rules_take_out_cards_by_mode_armor_and_gun(bool daily, int armor, int gunType, int[] left)
    {
        // The flag is static, so it is set in each row, false included, rather than relying on
        // what it held before.
        MyUtils.IsDailyChallenge = daily;
        var list = Cards(9116, 9216, 9218, 9220);
        MyUtils.FilterCardPool(new FakeHero { ArmorId = armor, WeaponType = gunType }, list);
        Assert.Equal(left, list.Select(c => c.skill_ID));
    }

    /// <summary>
    /// A null hero is accepted: the armor and gun rules are skipped and only 9116 goes.
    /// </summary>
    [Fact]
    public void Without_a_hero_only_the_daily_rule_applies()
    {
        MyUtils.IsDailyChallenge = true;
        var list = Cards(9116, 9216, 9218, 9220);
        MyUtils.FilterCardPool(null, list);
        Assert.Equal([9216, 9218, 9220], list.Select(c => c.skill_ID));
    }

    /// <summary>
    /// Sorting the result shows that nothing was lost or doubled; whether the order changed is not
    /// checked. The one-element and empty lists cover the bounds of the loop.
    /// </summary>
    [Fact]
    public void A_shuffle_keeps_every_element()
    {
        var list = Enumerable.Range(0, 50).ToList();
        MyUtils.ShuffleList(list);
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        var one = new List<string> { "x" };
        MyUtils.ShuffleList(one);
        Assert.Equal(["x"], one);
        MyUtils.ShuffleList(new List<int>());
    }

    /// <summary>
    /// Digits are cut, not rounded: 123456 is 12.3456万 and reads 12.34万. Anything below 1, negative
    /// or NaN reads 0. The value 99999999f moves up a unit because the nearest float is 100000000.
    /// Infinity gives the same text as float.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0")]
    [InlineData(0f, "0")]
    [InlineData(-20f, "0")]
    [InlineData(float.NaN, "0")]
    [InlineData(1f, "1")]
    [InlineData(9.99f, "9")]
    [InlineData(9876f, "9876")]
    [InlineData(9876.9f, "9876")]
    [InlineData(10000f, "1.00万")]
    [InlineData(12345f, "1.23万")]
    [InlineData(123456f, "12.34万")]
    [InlineData(1234567f, "123.45万")]
    [InlineData(12345678f, "1234.5万")]
    [InlineData(99999999f, "1.00亿")]
    [InlineData(123456789f, "1.23亿")]
    [InlineData(1.5e12f, "1.50兆")]
    [InlineData(2.5e17f, "25.00京")]
    [InlineData(3e20f, "3.00垓")]
    [InlineData(4.4e27f, "4400.00秭")]
    [InlineData(1e30f, "1.00穰")]
    [InlineData(float.MaxValue, "3.40穰")]
    [InlineData(float.PositiveInfinity, "3.40穰")]
    public void Large_numbers_get_short_texts_with_chinese_units(float value, string text) =>
        Assert.Equal(text, MyUtils.StringFromNumber(value));

    /// <summary>
    /// Hours appear when asked for or once there is at least one, so 3600 shows them even with
    /// showHour false. Negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(59, false, "00:59")]
    [InlineData(3600, false, "1:00:00")]
    [InlineData(65, true, "0:01:05")]
    [InlineData(7199, true, "1:59:59")]
    [InlineData(600, false, "10:00")]
    [InlineData(-1, true, "0:00:00")]
    public void Countdown_text(int seconds, bool showHour, string text) => Assert.Equal(text, MyUtils.ToDataTime(seconds, showHour));

    /// <summary>
    /// Hours are not folded into days: 90000 seconds read 25:00:00. The last row exceeds the int
    /// range, so the calculation has to stay in long.
    /// </summary>
    [Theory]
    [InlineData(90000L, "倒计时:25:00:00")]
    [InlineData(61L, "倒计时:0:01:01")]
    [InlineData(10_000_000_000L, "倒计时:2777777:46:40")]
    public void Long_countdown_text(long seconds, string text) => Assert.Equal(text, MyUtils.ToDataTime(seconds));
}
