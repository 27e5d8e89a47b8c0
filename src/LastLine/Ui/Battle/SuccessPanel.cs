using System.Collections;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.UI;
using LastLine.Services;

namespace LastLine.Ui.Battle;

/// <summary>
/// The victory screen, shown when the chapter's last level is passed: gold, diamonds and drone chips of the
/// chapter, the experience bar counting up the levels the run gained, and after a daily challenge the extra
/// fragments through the reward list. Drone chips are credited only once the unlocked chapter is above 7.
/// </summary>
public sealed class SuccessPanel : ResultPanel
{
    public const int DroneChapter = 7;

    // set in the template
    public Node? go_go_barGroup;
    public Node? RewardContent;

    private Node? image_Img_reward3;
    private UiText? text_txt_rewardUAV;

    public int rewardUAVFrag;

    /// <summary>The daily challenge's extra fragments handed to the reward list, for the record.</summary>
    public IReadOnlyList<RewardData> DailyRewards => dailyRewards;
    private readonly List<RewardData> dailyRewards = new();

    protected override ERewardType DoubleKind => ERewardType.DoublePassReward;
    protected override string BarGroupPath => "go_barGroup";
    protected override string RewardPrefix => "RewardContent/";

    protected override void FindMore()
    {
        image_Img_reward3 = Part("RewardContent/Img_reward3");
        text_txt_rewardUAV = Text("RewardContent/Img_reward3/txt_rewardUAV");
        if (go_go_barGroup is null || RewardContent is null) MyDebuger.LogError("SuccessPanel 模板没有设置 go_go_barGroup 或 RewardContent");
    }

    /// <summary>Gold of a victory in chapter c: 20 × c³ + 500.</summary>
    public static int CoinOf(int chapter) => (int)Math.Min(int.MaxValue, 20L * chapter * chapter * chapter + 500);

    /// <summary>Diamonds of a victory in chapter c: 16 × c + 2.</summary>
    public static int GemOf(int chapter) => 16 * chapter + 2;

    /// <summary>Drone chips of a victory: a fifth of the gold, rounded up.</summary>
    public static int ChipsOf(int coin) => (int)Math.Ceiling(0.2 * coin);

    protected override void PlaySound()
    {
        var pd = playerData!;
        if (pd.isSound) SoundSystem.instance.SetSoundVolume(SoundDefine.BGM_BATTLE, 0.5f);
        SoundSystem.instance.Play(SoundDefine.WIN);
    }

    protected override void Fill(object? obj)
    {
        var pd = playerData!;
        int c = pd.curPlayChapter;
        // the win's reset of the fight data follows this screen: the bonus of the run is taken now
        runCoinAdd = pd.nowCoinAdd;
        if (text_txt_chapter is not null) text_txt_chapter.Text = "章节" + Num(c);
        if (text_txt_level is not null) text_txt_level.Text = "30";
        ShowExp();
        rewardCoin = CoinOf(c);
        rewardUAVFrag = ChipsOf(rewardCoin);
        rewardGem = GemOf(c);
        if (text_txt_rewardgold is not null) text_txt_rewardgold.Text = Num(rewardCoin);
        if (text_txt_rewardgem is not null) text_txt_rewardgem.Text = Num(rewardGem);
        if (text_txt_rewardUAV is not null) text_txt_rewardUAV.Text = Num(rewardUAVFrag);
        ShowButtons(c > 1);
    }

    /// <summary>A victory is paid in the battle it ended: once the battle is left, showing it again pays nothing.</summary>
    protected override bool PaidBefore() => playerData!.gameState != GameState.Over;

    protected override void CreditMore(int times)
    {
        var pd = playerData!;
        if (pd.curUnlockedChapter > DroneChapter)
            pd.droneFrag = (int)Math.Min(int.MaxValue, pd.droneFrag + (long)Times(rewardUAVFrag, times));
    }

    protected override IEnumerator Animate()
    {
        var pd = playerData!;
        SetUpBar();
        Zero(image_Img_Top); Zero(image_Img_level); Zero(image_Img_chapter); Zero(go_barGroup); Zero(RewardContent);
        Zero(image_Btn_back); Zero(image_Btn_double);
        image_Img_reward1?.SetActive(false);
        image_Img_reward2?.SetActive(false);
        image_Img_reward3?.SetActive(pd.isCoinLevel);
        yield return new WaitFrames(2);

        ScaleIn(image_Img_Top);
        yield return new WaitSeconds(StepTime);
        if (!pd.isCoinLevel)
        {
            ScaleIn(image_Img_level);
            ScaleIn(image_Img_chapter);
            yield return new WaitSeconds(StepTime);
            if (!isLevelUp) SetBar(lvBar);
            ScaleIn(go_barGroup);
            yield return new WaitSeconds(StepTime);
        }
        image_Img_reward1?.SetActive(true);
        image_Img_reward2?.SetActive(true);
        image_Img_reward3?.SetActive(pd.isCoinLevel || pd.curUnlockedChapter > DroneChapter);
        yield return new WaitSeconds(RewardGap);
        ScaleIn(RewardContent);
        yield return new WaitSeconds(StepTime);

        yield return CountUp();

        ScaleIn(image_Btn_back);
        ScaleIn(image_Btn_double);
        if (MyUtils.IsDailyChallenge) GiveDailyRewards();
        ShowLevelUp();
    }

    /// <summary>
    /// The daily challenge's extra fragments: of the worn weapon and armor, jade and shield fragments, and drone
    /// chips once the drone is open. An item whose row cannot be found (nothing worn, a row missing) is left out
    /// with a log line, never granted as an item of id 0.
    /// </summary>
    private void GiveDailyRewards()
    {
        var pd = playerData!;
        var data = DataManager.instance;
        int c = pd.curPlayChapter;
        bool halve = MyUtils.DailyChallengeDiff == 1;
        dailyRewards.Clear();
        AddFragments(data, pd.WeaponEquip.id, RandomUtils.RandomRange(5, 16));
        AddFragments(data, pd.ArmorEquip.id, RandomUtils.RandomRange(5, 16));
        int n = RandomUtils.RandomRange(6, 15) * c;
        if (halve) n = HalfUp(n);
        AddItem(data, RewardGrant.JadeFragment, n);
        AddItem(data, RewardGrant.ShieldFragment, n);
        if (pd.curUnlockedChapter > DroneChapter)
        {
            int m = (int)Math.Ceiling(RandomUtils.RandomRange(250, 451) * c * 0.5);
            if (halve) m = HalfUp(m);
            AddItem(data, RewardGrant.DroneChip, m);
        }
        if (dailyRewards.Count == 0) return;
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_0, UIPanelType.CommonRewardPanel, new List<RewardData>(dailyRewards));
    }

    private static int HalfUp(int n) => (n + 1) / 2;

    private void AddFragments(DataManager data, int equipId, int count)
    {
        if (equipId == 0)
        {
            MyDebuger.LogError("每日挑战奖励：没有穿戴装备，跳过其碎片");
            return;
        }
        var row = data.GetInventory(equipId, isEquipId: true);
        if (row is null || row.equip_ID != equipId)
        {
            MyDebuger.LogError("每日挑战奖励：装备 " + Num(equipId) + " 没有碎片物品，跳过");
            return;
        }
        dailyRewards.Add(new RewardData(row, count));
    }

    private void AddItem(DataManager data, int itemId, int count)
    {
        var row = data.GetInventory(itemId);
        if (row is null)
        {
            MyDebuger.LogError("每日挑战奖励：没有物品 " + Num(itemId) + "，跳过");
            return;
        }
        dailyRewards.Add(new RewardData(row, count));
    }
}
