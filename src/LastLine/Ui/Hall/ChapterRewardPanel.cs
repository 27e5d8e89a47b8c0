using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The completion reward of a chapter. Chapters are claimed strictly in order: the popup offers the chapter
/// after the last one taken, claimable once that chapter is passed (the next one is unlocked). After the last
/// chapter there is nothing more to offer and the popup says that everything is taken.
/// </summary>
public sealed class ChapterRewardPanel : BasePanel
{
    public const int FirstRowId = 100000;
    public const string bgSpriteRendererPath = "Assets/Editor/Res/Textures/Bg/";
    public const string DesFormat = "通过章节{0}";
    public const string TakenTips = "已领取";
    public const string LockedTips = "通关章节后可领取";
    public const string AllTakenDes = "章节奖励已全部领取";
    public const string MissingTips = "暂无奖励";

    public GUIReward? uIReward1;
    public GUIReward? uIReward2;
    public GUIReward? uIReward3;
    public UiText? Txt_tips;
    /// <summary>Shown in place of the reward cells once every chapter is taken.</summary>
    public Engine.Scenes.Node? Go_allTaken;

    public List<RewardData> rewardList = new();
    public AwardData? awardData;
    private int _curSelectChapter = 1;
    private UiText? text_txt_des;
    private UiImage? imgChapterIcon;
    private UiButton? btnBack;
    private UiButton? btnReward;
    private PlayerData? playerData;

    /// <summary>The chapter the popup shows.</summary>
    public int CurSelectChapter => _curSelectChapter;

    /// <summary>True when every chapter's reward is taken (the popup offers nothing).</summary>
    public bool AllTaken { get; private set; }

    protected override void OnCreated()
    {
        text_txt_des = Node.Find("Img_Top/txt_des")?.GetComponent<UiText>();
        imgChapterIcon = Node.Find("ImgchapterBg/Img_chapterIcon")?.GetComponent<UiImage>();
        btnBack = Node.Find("Btn_back")?.GetComponent<UiButton>();
        btnReward = Node.Find("Btn_reward")?.GetComponent<UiButton>();
        if (text_txt_des is null || imgChapterIcon is null || btnBack is null || btnReward is null || Txt_tips is null
            || uIReward1 is null || uIReward2 is null || uIReward3 is null)
            MyDebuger.LogError("ChapterRewardPanel 模板缺少 Img_Top/txt_des、ImgchapterBg/Img_chapterIcon、Btn_back、Btn_reward、Txt_tips 或奖励格子");
        btnBack?.OnClick.AddListener(Close);
        btnReward?.OnClick.AddListener(HandleReward);
    }

    /// <summary>The award row of chapter <paramref name="chapter"/>'s reward.</summary>
    public static int RowId(int chapter) => FirstRowId + chapter;

    /// <summary>The number of chapters of the chapter table (20 before the tables are read).</summary>
    public static int ChapterCount()
    {
        var levels = DataManager.instance.levelDataDic;
        return levels.Count > 0 ? levels.Keys.Max() : 20;
    }

    /// <summary>The chapter after the last one taken; 1 when none is taken (or the stored list is nonsense).</summary>
    public static int NextChapter(PlayerData pd)
    {
        var taken = pd.chapterRewarded;
        if (taken is null || taken.Count == 0) return 1;
        int last = taken[^1];
        return last < 1 ? 1 : last >= int.MaxValue ? int.MaxValue : last + 1;
    }

    /// <summary>Whether the record has a chapter reward it can claim now (the map page's red point).</summary>
    public static bool HasClaimable(PlayerData pd)
    {
        int c = NextChapter(pd);
        return c <= ChapterCount() && pd.curUnlockedChapter - 1 >= c && !pd.CheckChapterRewarded(c)
            && DataManager.instance.awardDataDic.ContainsKey(RowId(c));
    }

    public override void OnEnter(object? obj)
    {
        playerData = PlayerDataManager.instance.playerData;
        _curSelectChapter = NextChapter(playerData);
        ShowPanelAnimation(null);
        SetUI();
    }

    public override void OnPause() => Hide();

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => Hide();

    private void SetUI()
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        int c = _curSelectChapter;
        rewardList = new List<RewardData>();
        AllTaken = c > ChapterCount();
        awardData = AllTaken ? null : DataManager.instance.GetAwardData(RowId(c));

        bool passed = pd.curUnlockedChapter - 1 >= c;
        bool taken = pd.CheckChapterRewarded(c);
        if (awardData is not null) rewardList = AwardRewards.Read(awardData, 3);
        bool claimable = !AllTaken && awardData is not null && rewardList.Count > 0 && passed && !taken;

        if (Txt_tips is not null)
        {
            Txt_tips.Text = AllTaken || passed ? TakenTips : LockedTips;
            if (!AllTaken && passed && awardData is null) Txt_tips.Text = MissingTips;
            // the tip sits where the button is: it is what remains once the chapter is claimed
            Txt_tips.Node.SetActive(!claimable);
        }
        btnReward?.Node.SetActive(claimable);
        Go_allTaken?.SetActive(AllTaken);
        Fill(uIReward1, 0);
        Fill(uIReward2, 1);
        Fill(uIReward3, 2);
        if (text_txt_des is not null)
            text_txt_des.Text = AllTaken ? AllTakenDes : string.Format(CultureInfo.InvariantCulture, DesFormat, c);

        // after the last chapter the picture stays on the last one
        int picture = Math.Clamp(c, 1, ChapterCount());
        if (imgChapterIcon is not null)
        {
            var sprite = ResourceManager.Load<Sprite>(bgSpriteRendererPath + "chapter" + picture.ToString(CultureInfo.InvariantCulture));
            if (sprite is not null) imgChapterIcon.Sprite = sprite;
        }
    }

    /// <summary>The claim button: shows and credits the chapter's rewards and notes the chapter as taken.</summary>
    public void HandleReward()
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        int c = _curSelectChapter;
        // the button is hidden unless this holds; a second tap in the same frame pays nothing more
        if (AllTaken || rewardList.Count == 0 || pd.curUnlockedChapter - 1 < c || pd.CheckChapterRewarded(c)) return;
        AwardRewards.ShowAndGrant(rewardList);
        pd.AddChapterReward(c);
        btnReward?.Node.SetActive(false);
        Txt_tips?.Node.SetActive(true);
        EventCenter.Broadcast(EventDefine.ON_CHAPTER_REWARD);
    }

    private void Fill(GUIReward? cell, int index) => GUIReward.ShowEntry(cell, rewardList, index);

    private void Close() => this.PopIfOnTop(UIPanelLayer.Middle_1);

    private void Hide()
    {
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        HidePanelAnimation(null);
    }
}
