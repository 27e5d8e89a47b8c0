using System.Collections;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Timing;
using LastLine.Services;

namespace LastLine.Ui.Battle;

/// <summary>
/// The defeat screen, shown when the hero died and was not revived: the chapter's gold and diamonds for the level
/// reached, and the experience bar counting up the levels the run gained. The battle hands in what the run
/// reached (<see cref="FightResult"/>) before its fight data is reset, so the level and the coin bonus are the
/// run's own.
/// </summary>
public sealed class FailPanel : ResultPanel
{
    /// <summary>What the run reached; the one shown now.</summary>
    public FightResult? Result { get; private set; }

    private FightResult? _paidFor;

    protected override ERewardType DoubleKind => ERewardType.DoubleNoPassReward;
    protected override string BarGroupPath => "BarGroup";
    protected override string RewardPrefix => "";

    protected override void PlaySound()
    {
        if (!playerData!.isSound) return;
        SoundSystem.instance.SetSoundVolume(SoundDefine.BGM_BATTLE, 0.5f);
        SoundSystem.instance.Play(SoundDefine.FAIL);
    }

    protected override void Fill(object? obj)
    {
        var pd = playerData!;
        if (obj is FightResult result)
        {
            Result = result;
        }
        else
        {
            // without the run's result only the record is left: its level may already be the reset one
            MyDebuger.LogError("FailPanel 没有收到战斗结果，按存档的关卡结算");
            Result = new FightResult(pd.curPlayChapter, pd.curPlayLevel, pd.nowCoinAdd);
        }
        int c = Result.Chapter;
        runCoinAdd = Result.CoinAdd;
        if (text_txt_chapter is not null) text_txt_chapter.Text = "章节" + Num(c);
        // the record's best level belongs to the newest chapter; a passed chapter was played to its end, as its map
        // card reads too
        if (text_txt_level is not null) text_txt_level.Text = Num(c < pd.curUnlockedChapter ? DataManager.instance.GetChapterLevelCount(c) : pd.theBestLevel);
        ShowExp();
        rewardCoin = Result.DefeatCoin;
        rewardGem = Result.DefeatGem;
        if (text_txt_rewardgold is not null) text_txt_rewardgold.Text = Num(rewardCoin);
        if (text_txt_rewardgem is not null) text_txt_rewardgem.Text = Num(rewardGem);
        ShowButtons(pd.curUnlockedChapter > 1);
    }

    /// <summary>One defeat pays once: the same result shown again pays nothing more.</summary>
    protected override bool PaidBefore() => Result is null || ReferenceEquals(Result, _paidFor);

    protected override void MarkPaid() => _paidFor = Result;

    protected override IEnumerator Animate()
    {
        var pd = playerData!;
        SetUpBar();
        Zero(image_Img_Top); Zero(image_Img_level); Zero(image_Img_chapter); Zero(go_barGroup);
        Zero(image_Img_reward1); Zero(image_Img_reward2); Zero(image_Btn_back); Zero(image_Btn_double);
        yield return new WaitFrames(2);

        ScaleIn(image_Img_Top);
        if (pd.isCoinLevel)
        {
            ScaleIn(image_Img_reward1);
            ScaleIn(image_Img_reward2);
            yield return new WaitSeconds(StepTime);
        }
        else
        {
            yield return new WaitSeconds(StepTime);
            ScaleIn(image_Img_level);
            ScaleIn(image_Img_chapter);
            yield return new WaitSeconds(StepTime);
            if (!isLevelUp) SetBar(lvBar);
            ScaleIn(go_barGroup);
            ScaleIn(image_Img_reward1);
            ScaleIn(image_Img_reward2);
            yield return new WaitSeconds(StepTime);
        }

        yield return CountUp();

        ScaleIn(image_Btn_back);
        ScaleIn(image_Btn_double);
        ShowLevelUp();
    }
}
