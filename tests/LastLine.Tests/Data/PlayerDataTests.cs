/*
 * Checks the rules PlayerData keeps for equipment fragments, rewarded items and claimed rewards.
 * Each test fills a new record directly, calls one or two of its methods and reads the collections
 * back; item rewards are also followed through the GET_EQUIP event.
 */
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Data;

public sealed class PlayerDataTests : GameTestBase
{
    /// <summary>
    /// The sum is held between 0 and int.MaxValue: 3 - 5 gives 0, and int.MaxValue - 1 plus 10
    /// stays at the maximum instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(3, -5, 0)]
    [InlineData(3, 4, 7)]
    [InlineData(3, 0, 3)]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue)]
    public void Fragments_change_by_a_signed_amount_and_never_go_below_zero(int have, int change, int expected)
    {
        var pd = new PlayerData();
        pd.equipFragDic[10011] = have;
        pd.ChangeFragNum(10011, change);
        Assert.Equal(expected, pd.GetEquipFrag(10011));
    }

    /// <summary>
    /// Reading an absent id gives 0 without an entry, so a change that adds nothing must not leave
    /// one in the dictionary.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    public void A_non_positive_change_of_an_absent_id_creates_nothing(int change)
    {
        var pd = new PlayerData();
        pd.ChangeFragNum(20031, change);
        Assert.False(pd.equipFragDic.ContainsKey(20031));
        Assert.Equal(0, pd.GetEquipFrag(20031));
    }

    /// <summary>
    /// Ownership is decided by id alone, whatever the level. Each duplicate adds 10 fragments, so
    /// 10012 given twice yields 20 and the bag still holds one item.
    /// </summary>
    [Fact]
    public void A_reward_of_a_worn_or_bagged_item_turns_into_ten_fragments_without_an_announcement()
    {
        var pd = new PlayerData();
        pd.WeaponEquip.SetData(10011, 1);
        pd.GloveEquip.SetData(30011, 1);
        pd.equipList.Add(new EquipSaveData(10012, 3));
        int got = 0;
        EventCenter.AddListener(EventDefine.GET_EQUIP, () => got++);

        pd.HandleRewardEquip(10011);
        pd.HandleRewardEquip(30011);
        pd.HandleRewardEquip(10012);
        pd.HandleRewardEquip(10012);

        Assert.Equal(0, got);
        Assert.Equal(10, pd.GetEquipFrag(10011));
        Assert.Equal(10, pd.GetEquipFrag(30011));
        Assert.Equal(20, pd.GetEquipFrag(10012));
        Assert.Single(pd.equipList);
    }

    [Fact]
    public void A_new_item_enters_the_bag_at_level_one_and_is_announced_once()
    {
        var pd = new PlayerData();
        pd.SkinEquip.SetData(1002, 1);
        int got = 0;
        EventCenter.AddListener(EventDefine.GET_EQUIP, () => got++);
        pd.HandleRewardEquip(20043);
        pd.HandleRewardEquip(1002); // the skin slot is not compared: the skin goes into the bag
        Assert.Equal(2, got);
        Assert.Equal([(20043, 1), (1002, 1)], pd.equipList.Select(e => (e.id, e.level)));
    }

    /// <summary>
    /// A day needs loginDay of at least that number and no earlier claim. Days can be taken out of
    /// order: day 4 is open although day 3 was skipped.
    /// </summary>
    [Theory]
    [InlineData(2, new int[0], 3, false)]
    [InlineData(3, new int[0], 3, true)]
    [InlineData(3, new[] { 3 }, 3, false)]
    [InlineData(7, new[] { 1, 2 }, 1, false)]
    [InlineData(7, new[] { 1, 2 }, 4, true)]
    public void A_sign_in_day_is_claimable_once_the_game_was_started_on_that_many_days(int loginDay, int[] taken, int day, bool expected)
    {
        var pd = new PlayerData { loginDay = loginDay };
        foreach (var d in taken) pd.AddSignReward(d);
        Assert.Equal(expected, pd.CheckHasSignReward(day));
    }

    [Fact]
    public void Chapter_and_sign_in_rewards_are_kept_once_each()
    {
        var pd = new PlayerData();
        pd.AddChapterReward(2);
        pd.AddChapterReward(2);
        pd.AddSignReward(1);
        pd.AddSignReward(1);
        Assert.Equal([2], pd.chapterRewarded);
        Assert.True(pd.CheckChapterRewarded(2));
        // Day 1 was claimed as a sign-in reward, yet chapter 1 still counts as unclaimed, because
        // the two kinds are kept in separate lists.
        Assert.False(pd.CheckChapterRewarded(1));
        Assert.Equal([1], pd.dailyRewarded);
        Assert.True(pd.CheckRewardedSign(1));
    }
}
