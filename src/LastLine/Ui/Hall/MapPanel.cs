using System.Globalization;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The map tab of the hall: the chapter the next run plays (its name, picture and best level), the start button
/// the hall wires, the continue button of a saved battle, and the entries to the chapter select with its sweep,
/// the reward level, the daily challenge, the seven-day sign-in, the chapter reward, the offline gold, the
/// settings and the music switch, with red points on the three reward entries.
/// </summary>
public sealed class MapPanel : BasePanel
{
    /// <summary>The chapters the game has; a saved chapter outside 1..<see cref="ChapterCount"/> is never used as is.</summary>
    public const int ChapterCount = 20;
    public const int RewardLevelChapter = 8;
    public const int DailyChallengeChapter = 5;
    public const string ChapterPicturePath = ResourceManager.TexBgRootPath + "chapter";
    public const string RewardLevelLocked = "通关第7章后解锁奖励关卡";
    public const string DailyChallengeLocked = "通关第4章后解锁每日挑战";

    private UiText? text_Txt_chapter;
    private UiText? text_Txt_curLevel;
    private UiButton? button_Btn_start;
    private UiText? text_Txt_needEnergy;
    private UiButton? button_Btn_offlineCoin;
    private UiButton? button_Btn_rewardLevel;
    private UiButton? button_Btn_sevenDay;
    private UiButton? button_Btn_music;
    private UiButton? button_Btn_chapter;
    private UiText? text_Txt_passChapter;
    private bool initialised;

    // set with the template
    public UiButton? Btn_dailyChallenge;
    public UiButton? Btn_continue;
    public UiButton? Btn_chapterReward;
    public UiButton? Btn_setting;
    public Node? Go_hand;
    public Node? Go_redPointOffline;
    public Node? Go_redPointChapter;
    public Node? Go_redPointSeven;
    public SelectChapterPanel? selectChapterPanel;

    private PlayerData? playerData;
    private readonly Action<PlayerData> onPlayerDataChange;
    private readonly Action<bool> onSignRewarded;
    private readonly Action<bool> checkOfflineRedPoint;
    private readonly Action onChapterRewarded;

    public MapPanel()
    {
        onPlayerDataChange = OnPlayerDataChange;
        onSignRewarded = OnSignRewarded;
        checkOfflineRedPoint = CheckOfflineRedPoint;
        onChapterRewarded = OnChapterRewarded;
    }

    private PlayerData Pd => playerData ??= PlayerDataManager.instance.playerData;

    /// <summary>Whether <see cref="OnInit"/> has run.</summary>
    public bool IsInitialised => initialised;

    protected override void OnCreated()
    {
        EventCenter.AddListener(EventDefine.PLAYDATA_CHANGE, onPlayerDataChange);
        EventCenter.AddListener(EventDefine.ON_SIGNREWARDED, onSignRewarded);
        EventCenter.AddListener(EventDefine.OFFLINE_COIN_FULL, checkOfflineRedPoint);
        EventCenter.AddListener(EventDefine.ON_CHAPTER_REWARD, onChapterRewarded);
        Btn_setting?.OnClick.AddListener(OnSetting);
        if (Btn_dailyChallenge is null || Btn_continue is null || Btn_chapterReward is null || Btn_setting is null || Go_hand is null ||
            Go_redPointOffline is null || Go_redPointChapter is null || Go_redPointSeven is null || selectChapterPanel is null)
            MyDebuger.LogError("MapPanel 模板缺少 Btn_dailyChallenge / Btn_continue / Btn_chapterReward / Btn_setting / Go_hand / 红点 / selectChapterPanel");
    }

    protected override void OnRemoved()
    {
        EventCenter.RemoveListener(EventDefine.PLAYDATA_CHANGE, onPlayerDataChange);
        EventCenter.RemoveListener(EventDefine.ON_SIGNREWARDED, onSignRewarded);
        EventCenter.RemoveListener(EventDefine.OFFLINE_COIN_FULL, checkOfflineRedPoint);
        EventCenter.RemoveListener(EventDefine.ON_CHAPTER_REWARD, onChapterRewarded);
    }

    /// <summary>Set-up by the hall, once, when the hall is created.</summary>
    public override void OnInit()
    {
        if (initialised) return;
        initialised = true;
        playerData = PlayerDataManager.instance.playerData;
        var pd = playerData;

        text_Txt_chapter = Find<UiText>("Txt_chapter");
        text_Txt_curLevel = Find<UiText>("Txt_curLevel");
        button_Btn_start = Find<UiButton>("Btn_start");
        text_Txt_needEnergy = Find<UiText>("Btn_start/Txt_needEnergy");
        button_Btn_offlineCoin = Find<UiButton>("Bg/Btn_offlineCoin");
        button_Btn_rewardLevel = Find<UiButton>("Bg/Btn_rewardLevel");
        button_Btn_sevenDay = Find<UiButton>("Bg/Btn_sevenDay");
        button_Btn_music = Find<UiButton>("Btn_music");
        button_Btn_chapter = Find<UiButton>("BgChapter/Btn_chapter");
        text_Txt_passChapter = Find<UiText>("BgGift/Txt_passChapter");

        button_Btn_start?.OnClick.AddListener(OnStart);
        button_Btn_offlineCoin?.OnClick.AddListener(OnOfflineCoin);
        button_Btn_rewardLevel?.OnClick.AddListener(OnRewardLevel);
        button_Btn_sevenDay?.OnClick.AddListener(OnSevenDay);
        button_Btn_music?.OnClick.AddListener(OnMusic);
        button_Btn_chapter?.OnClick.AddListener(OnChapter);

        DropLeftoverRewardRun(pd);
        selectChapterPanel?.OnInit();
        OnPlayerDataChange(pd);

        Btn_chapterReward?.OnClick.AddListener(OnChapterReward);
        Btn_continue?.OnClick.AddListener(OnContinue);
        Btn_dailyChallenge?.OnClick.AddListener(OnDailyChallenge);

        CheckReward();
        OnChapterRewarded();
        CheckSignRP();
        Go_hand?.SetActive(pd.handShow);
        // the switch shows the saved state from the start, not only once it is used
        SetMusicImage(pd.isSound);
    }

    public override void OnEnter(object? obj) => Node.SetActive(true);

    public override void OnResume() => Node.SetActive(true);

    public override void OnPause() => Node.SetActive(false);

    public override void OnExit() => Node.SetActive(false);

    // ---- chapter names and numbers ---------------------------------------------------------------------

    /// <summary>The name of a chapter; a number outside 2..20 gets the first chapter's name.</summary>
    public static string GetChapterName(int chapter) => chapter switch
    {
        2 => "通过山林",
        3 => "通过雪山",
        4 => "城堡之旅",
        5 => "古树奇遇",
        6 => "通过雪山",
        7 => "墓地",
        8 => "精灵之地",
        9 => "东方之岛",
        10 => "神秘庙宇",
        11 => "航海之旅",
        12 => "埋骨塔",
        13 => "骑士之地",
        14 => "冰封洞穴",
        15 => "荒诞之地",
        16 => "痛苦炼狱",
        17 => "火山领域",
        18 => "萤火丛林",
        19 => "奇怪的森林",
        20 => "恶魔城堡",
        _ => "翻越密林",
    };

    /// <summary>
    /// A chapter number read from the record, brought into 1..20 before it names a picture or a row; a number out
    /// of range is logged with the field it came from.
    /// </summary>
    public static int SafeChapter(int chapter, string field)
    {
        if (chapter is >= 1 and <= ChapterCount) return chapter;
        int kept = Math.Clamp(chapter, 1, ChapterCount);
        MyDebuger.LogError($"存档中的 {field} = {chapter.ToString(CultureInfo.InvariantCulture)} 超出章节范围，按 {kept.ToString(CultureInfo.InvariantCulture)} 显示");
        return kept;
    }

    // ---- refresh -----------------------------------------------------------------------------------------

    private (int chapter, int best, bool allDone) _shown = (-1, -1, false);

    /// <summary>The music state the switch's image shows, none before it was first set.</summary>
    private bool? _musicShown;

    public void OnPlayerDataChange(PlayerData pd)
    {
        if (!initialised || pd is null) return;
        // the settings popup flips the same music switch
        if (pd.isSound != _musicShown) SetMusicImage(pd.isSound);
        int chapter = SafeChapter(pd.curPlayChapter, nameof(pd.curPlayChapter));
        // a coin or a kill changes the record many times a battle: the chapter's texts and picture are made again
        // only when what they show has changed
        var shown = (chapter, pd.theBestLevel, pd.curPlayChapter < pd.curUnlockedChapter);
        if (shown != _shown)
        {
            _shown = shown;
            if (text_Txt_chapter is not null)
                text_Txt_chapter.Text = string.Format(CultureInfo.InvariantCulture, "章节{0}.{1}", chapter, GetChapterName(chapter));
            if (text_Txt_curLevel is not null)
            {
                // a passed chapter was played to its end
                int levels = DataManager.instance.GetChapterLevelCount(chapter);
                int best = pd.curPlayChapter < pd.curUnlockedChapter ? levels : pd.theBestLevel;
                text_Txt_curLevel.Text = string.Format(CultureInfo.InvariantCulture, "最高关卡数：{0}/{1}", best, levels);
            }
            if (button_Btn_chapter?.Node.GetComponent<UiImage>() is { } picture)
            {
                var sprite = ResourceManager.Load<Sprite>(ChapterPicturePath + chapter.ToString(CultureInfo.InvariantCulture));
                if (sprite is not null) picture.Sprite = sprite;
            }
        }
        // the continue button, the locks and the chapter reward's red point, likewise only when what they read changed
        var entries = (pd.curUnlockedChapter, pd.curPlayLevel > 1 || pd.cardPool.Count > 0, pd.chapterRewarded.Count);
        if (entries == _entries) return;
        _entries = entries;
        Btn_continue?.Node.SetActive(entries.Item2);
        SetLocks(pd);
    }

    private (int unlocked, bool canContinue, int rewarded) _entries = (-1, false, -1);

    private void SetLocks(PlayerData pd)
    {
        LockMarker(button_Btn_rewardLevel, 1)?.SetActive(pd.curUnlockedChapter < RewardLevelChapter);
        LockMarker(Btn_dailyChallenge, 0)?.SetActive(pd.curUnlockedChapter < DailyChallengeChapter);
        // a chapter passed in this session opens what the next start would: the offline gold and the chapter's
        // reward to claim
        button_Btn_offlineCoin?.Node.SetActive(pd.curUnlockedChapter > 1);
        Go_redPointChapter?.SetActive(ChapterRewardPanel.HasClaimable(pd));
    }

    private static Node? LockMarker(UiButton? button, int child)
    {
        if (button is null) return null;
        var children = button.Node.Children;
        return child < children.Count ? children[child] : null;
    }

    /// <summary>All seven sign-in days taken: the seven-day entry goes away.</summary>
    private void CheckReward()
    {
        if (Pd.dailyRewarded.Count > 6) button_Btn_sevenDay?.Node.SetActive(false);
    }

    public void OnChapterRewarded()
    {
        var pd = Pd;
        int n = pd.chapterRewarded.Count == 0 ? 1 : pd.chapterRewarded[^1] + 1;
        Go_redPointChapter?.SetActive(ChapterRewardPanel.HasClaimable(pd));
        if (text_Txt_passChapter is not null) text_Txt_passChapter.Text = "通过章节" + n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The seven-day red point: some day from 1 to the days played (at most 7) is not claimed.</summary>
    private void CheckSignRP()
    {
        // the sign-in popup's own rule: a day up to the days played (at most 7), not taken, with a reward row
        Go_redPointSeven?.SetActive(SignPanel.HasClaimableDay(Pd));
    }

    public void OnSignRewarded(bool claimableLeft)
    {
        if (Pd.dailyRewarded.Count > 6 && !claimableLeft) button_Btn_sevenDay?.Node.SetActive(false);
        CheckSignRP();
    }

    public void CheckOfflineRedPoint(bool full) => Go_redPointOffline?.SetActive(full);

    // ---- buttons -----------------------------------------------------------------------------------------

    private void OnStart() => Go_hand?.SetActive(false);

    private static void Click() => SoundSystem.instance.Play(SoundDefine.CLICK);

    private static void Toast(string text) =>
        UIPanelManager.instance.PushTipsPanel(UIPanelLayer.Front, UIPanelType.TipsPanel, new TipsInfo(text, CommonType.Tips));

    private void OnOfflineCoin()
    {
        Click();
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.OfflineRewardPanel, null);
    }

    private void OnRewardLevel()
    {
        Click();
        if (Pd.curUnlockedChapter >= RewardLevelChapter) UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_0, UIPanelType.CoinMapPanel, null);
        else Toast(RewardLevelLocked);
    }

    private void OnDailyChallenge()
    {
        Click();
        if (Pd.curUnlockedChapter >= DailyChallengeChapter) UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_0, UIPanelType.DailyFightPanel, null);
        else Toast(DailyChallengeLocked);
    }

    private void OnSevenDay()
    {
        Click();
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.SignPanel, null);
    }

    private void OnChapter()
    {
        Click();
        selectChapterPanel?.OnEnter(null);
    }

    private void OnSetting() => UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.SettingPanel, null);

    private void OnChapterReward() =>
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.ChapterRewardPanel, selectChapterPanel?.curSelectChapter ?? Pd.curSelectChapter);

    /// <summary>Resumes the saved battle: no energy, no reset.</summary>
    private void OnContinue()
    {
        var pd = Pd;
        pd.isCoinLevel = false;
        MyUtils.IsDailyChallenge = false;
        GameManager.instance.SetGameState_Ready();
        UIPanelManager.instance.PopPanel(UIPanelLayer.Later);
    }

    private void OnMusic()
    {
        var pd = Pd;
        pd.isSound = !pd.isSound;
        SetMusicImage(pd.isSound);
        SoundSystem.instance.SetSoundVolume(SoundDefine.BGM, pd.isSound ? 1 : 0);
    }

    private void SetMusicImage(bool on)
    {
        _musicShown = on;
        if (button_Btn_music?.Node.GetComponent<UiImage>() is not { } image) return;
        var sprite = ResourceManager.LoadResAsset<Sprite>(on ? "icon_volume" : "icon_mute", AssetsEnum.Icon);
        if (sprite is not null) image.Sprite = sprite;
    }

    /// <summary>
    /// A reward level is never a battle to continue: a record saved in the middle of one (the game was closed
    /// during it) drops its fight data, and the player's own chapter (the one last chosen) comes back.
    /// </summary>
    private static void DropLeftoverRewardRun(PlayerData pd)
    {
        if (!pd.isCoinLevel || (pd.curPlayLevel <= 1 && pd.cardPool.Count == 0)) return;
        MyDebuger.LogError("存档中留有奖励关卡的战斗，已清除");
        GameManager.instance.ResetPlayerFightData();
        pd.isCoinLevel = false;
        int own = pd.curSelectChapter >= 1 ? pd.curSelectChapter : pd.curUnlockedChapter;
        pd.curPlayChapter = Math.Clamp(Math.Min(own, pd.curUnlockedChapter), 1, ChapterCount);
    }

    private T? Find<T>(string path) where T : Component
    {
        var c = Node.Find(path)?.GetComponent<T>();
        if (c is null) MyDebuger.LogError($"MapPanel 模板缺少 {path} ({typeof(T).Name})");
        return c;
    }
}
