using System.Collections;
using System.Globalization;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The reward level's entry popup: a daily allowance of entries that cost no energy. An entry is free once the
/// 7200-second cooldown has run out; before that it is taken through a reward request, and the countdown shows.
/// The countdown runs on the long-lived <see cref="Main"/>, so it goes on after the popup is closed.
/// </summary>
public sealed class CoinMapPanel : LevelEntryPanel
{
    public const string TipsFormat = "今日次数(每日重置):{0}/10";
    public const string NoEntriesLeft = "每日次数已用完";

    private UiButton? btnEnter;
    private UiButton? btnAd;
    private UiText? txtNextTime;
    private UiButton? btnNoThank;
    private Node? normalGroup;
    private Node? adGroup;

    // set with the template
    public UiText? Txt_tips;

    public readonly int _adRewardLvTotalTime = 7200;
    public RoutineHandle? cooldownRoutine;
    private VideoRewardDelegate? rewardHandler;

    protected override void OnPopupCreated()
    {
        btnEnter = Node.Find("NormalGroup/Btn_enter")?.GetComponent<UiButton>();
        btnAd = Node.Find("AdGroup/Btn_ad")?.GetComponent<UiButton>();
        txtNextTime = Node.Find("AdGroup/Txt_nextTime")?.GetComponent<UiText>();
        btnNoThank = Node.Find("Btn_noThank")?.GetComponent<UiButton>();
        normalGroup = Node.Find("NormalGroup");
        adGroup = Node.Find("AdGroup");
        if (TitleText is null || btnEnter is null || btnAd is null || txtNextTime is null || btnNoThank is null || Txt_tips is null)
            MyDebuger.LogError("CoinMapPanel 模板缺少 Img_Top/txt_title、NormalGroup/Btn_enter、AdGroup/Btn_ad、AdGroup/Txt_nextTime、Btn_noThank 或 Txt_tips");
        btnEnter?.OnClick.AddListener(OnEnterFree);
        btnAd?.OnClick.AddListener(OnEnterAd);
        btnNoThank?.OnClick.AddListener(ClosePopup);
        rewardHandler = OnRewardAD;
        AdsManager.instance.RewardCallback += rewardHandler;
    }

    protected override void OnRemoved()
    {
        if (rewardHandler is not null && AdsManager.HasInstance) AdsManager.instance.RewardCallback -= rewardHandler;
    }

    /// <summary>True while the free entry is open (the cooldown has run out).</summary>
    public bool IsFree => _adRewardLvTotalTime - Pd.adRewardLevelPassTime <= 0;

    public override void RefreshUI()
    {
        ShowTips();
        bool free = IsFree;
        normalGroup?.SetActive(free);
        adGroup?.SetActive(!free);
        if (!free && cooldownRoutine is null)
        {
            var it = RewardLevelTimeIE();
            cooldownRoutine = Main.HasInstance ? Main.instance.StartRoutine(it) : Runtime.Routines.Start(it);
        }
    }

    private void ShowTips()
    {
        if (Txt_tips is not null) Txt_tips.Text = string.Format(CultureInfo.InvariantCulture, TipsFormat, Pd.coinMapNum);
    }

    private IEnumerator RewardLevelTimeIE()
    {
        var pd = Pd;
        if (pd.adRewardLevelPassTime == -1) pd.adRewardLevelPassTime = 0;
        if (_adRewardLvTotalTime - pd.adRewardLevelPassTime > 0)
        {
            ShowRemaining(_adRewardLvTotalTime - pd.adRewardLevelPassTime);
            int remaining;
            do
            {
                yield return new WaitSeconds(1f);
                pd.adRewardLevelPassTime += 1;
                remaining = _adRewardLvTotalTime - pd.adRewardLevelPassTime;
                ShowRemaining(remaining);
            } while (remaining > 0);
        }
        if (!IsGone(this))
        {
            adGroup?.SetActive(false);
            normalGroup?.SetActive(true);
        }
        cooldownRoutine = null;
    }

    private void ShowRemaining(int remaining)
    {
        if (txtNextTime is not null && !IsGone(txtNextTime)) txtNextTime.Text = MyUtils.ToDataTime(remaining, true);
    }

    private void OnEnterFree()
    {
        if (Pd.coinMapNum > 0) HandleEnter();
        else Toast(NoEntriesLeft);
    }

    private void OnEnterAd()
    {
        if (Pd.coinMapNum > 0) AdsManager.instance.ShowRewardAd(ERewardType.RewardLevelEnter);
        else Toast(NoEntriesLeft);
    }

    public void OnRewardAD(ERewardType type)
    {
        if (type != ERewardType.RewardLevelEnter) return;
        // a grant for an entry when none is left (it came from elsewhere) starts nothing
        if (Pd.coinMapNum <= 0) return;
        HandleEnter();
    }

    private void HandleEnter()
    {
        var pd = Pd;
        pd.coinMapNum -= 1;
        ShowTips();
        StartRun(pd, coinLevel: true, dailyChallenge: false);
        pd.adRewardLevelPassTime = 0;
    }
}
