/*
 * Keeps one chapter number, counted from 1, in step with the scroll view, the buttons and the
 * player record. Arrows, drags and opening all go through the curSelectChapter setter, while
 * PageView counts pages from 0 and reports back after a drag. The record's choice changes only in
 * OnSelect, apart from a first default set in OnInit. A sweep runs from OnSweep through the reward
 * service to OnAdReward and Sweep, which rolls the rewards, starts their animation and credits
 * them without waiting for it. OnInit must run once before the picker is opened.
 */
using System.Collections;
using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The chapter picker of the map page: one card per chapter in a scroll view that snaps to whole pages. The select
/// button makes the chapter shown the one the next run plays; the sweep button pays a passed chapter's gold,
/// diamonds and experience at once, for 15 energy and a granted reward request, without a battle. The sweep pays
/// for the chapter the player is looking at, and only when that chapter is passed.
/// </summary>
public sealed class SelectChapterPanel : BasePanel
{
    /// <summary>
    /// Checked before the reward request and again before paying, then taken from the energy.
    /// </summary>
    public const int SweepCost = 15;
    public const string NoEnergy = "体力不足";

    private UiButton? Btn_select;
    private UiButton? Btn_noThank;

    // set with the template
    public Node? Content;
    public PageView? pageView;
    public UiButton? Btn_left;
    public UiButton? Btn_right;
    public UiButton? Btn_sweep;
    public Node? UnlockTips;
    public Node? UnlockSweepTips;
    public Node? SweepPanel;
    public Node? Tra_topBg;
    public Node? Tra_rewardGroup1;
    public Node? Tra_rewardGroup2;
    public UiText? Txt_rewardGold1;
    public UiText? Txt_rewardGold2;
    public UiText? Txt_rewardGold3;
    public UiText? Txt_rewardGem1;
    public UiText? Txt_rewardGem2;
    public UiText? Txt_rewardGem3;
    public UiText? Txt_rewardExp;
    public UiButton? Btn_confirm;

    /// <summary>
    /// Counted from 1; page and card positions are this number minus 1.
    /// </summary>
    private int _curSelect = 1;
    /// <summary>
    /// Rolled by SweepOpen and then credited by Sweep, so the amounts on screen and the amounts
    /// paid are the same numbers.
    /// </summary>
    public int rewardCoin1, rewardCoin2, rewardCoin3, rewardGem1, rewardGem2, rewardGem3;
    /// <summary>The chapter the last sweep paid for.</summary>
    public int sweptChapter;
    public readonly List<UiButton> chapterBtn = new();

    private PlayerData? playerData;
    private bool initialised;
    /// <summary>
    /// True only while the ShowRewardAd call in OnSweep is running, so a grant pays only when it is
    /// raised inside that call.
    /// </summary>
    private bool sweepAsked;
    /// <summary>
    /// Not null while the result animation is unfinished. The routine clears it at its end, which
    /// lets OnActivated recognise an animation that was cut short.
    /// </summary>
    private RoutineHandle? sweepRoutine;
    /// <summary>
    /// Stays null until OnInit subscribes, so OnRemoved detaches only what was attached.
    /// </summary>
    private VideoRewardDelegate? rewardHandler;

    private PlayerData Pd => playerData ??= PlayerDataManager.instance.playerData;

    /// <summary>The chapter shown as selected. Above 20 a value is ignored; below 1 it becomes 1.</summary>
    public int curSelectChapter
    {
        get => _curSelect;
        set
        {
            if (value > MapPanel.ChapterCount) return;
            // Stepping left from chapter 1 arrives here with 0. The buttons already fit chapter 1,
            // so they are not refreshed.
            if (value < 1)
            {
                _curSelect = 1;
                return;
            }
            // With 5 chapters unlocked, chapter 4 can be selected and swept, chapter 5 can only be
            // selected, and chapter 6 can do neither and shows both notes.
            int u = Pd.curUnlockedChapter;
            bool sweepable = IsSweepable(value, u);
            if (Btn_sweep is not null) Btn_sweep.Interactable = sweepable;
            UnlockSweepTips?.SetActive(!sweepable);
            if (Btn_select is not null) Btn_select.Interactable = u >= value;
            UnlockTips?.SetActive(u < value);
            // Refreshes just the card being shown, so a chapter unlocked after OnInit gets its
            // card enabled once it is reached.
            if (chapterBtn.Count >= value) chapterBtn[value - 1].Interactable = u >= value;
            _curSelect = value;
        }
    }

    /// <summary>Chapter <paramref name="chapter"/> is passed (below the newest unlocked one <paramref name="unlocked"/>).</summary>
    public static bool IsSweepable(int chapter, int unlocked) => unlocked != 1 && chapter >= 1 && chapter <= unlocked - 1;

    /// <summary>Experience of a sweep of chapter <paramref name="chapter"/> at player level <paramref name="playerLevel"/>.</summary>
    public static int SweepExp(int chapter, int playerLevel)
    {
        // Each chapter adds 2000, and the level part grows by 5 percent per player level. Chapter
        // 3 at level 1 gives (4 + 1 + 0.75) * 1000 = 5750; fractions are rounded up.
        float v = (2f * (chapter - 1) + MathF.Pow(1.05f, playerLevel - 1) + 0.75f) * 1000f;
        return (int)MathF.Ceiling(v);
    }

    public bool IsOpen => Node.ActiveSelf;

    public override void OnInit()
    {
        // Running twice would double the listeners and append every card button to chapterBtn
        // again.
        if (initialised) return;
        initialised = true;
        playerData = PlayerDataManager.instance.playerData;
        var pd = playerData;
        rewardHandler = OnAdReward;
        AdsManager.instance.RewardCallback += rewardHandler;

        Btn_select = Node.Find("Btn_select")?.GetComponent<UiButton>();
        // A button already set by the template is kept; the search by name is only the fallback.
        Btn_sweep ??= Node.Find("Btn_sweep")?.GetComponent<UiButton>();
        Btn_noThank = Node.Find("Btn_noThank")?.GetComponent<UiButton>();
        if (Btn_select is null || Btn_sweep is null || Btn_noThank is null || Content is null || pageView is null || SweepPanel is null ||
            Txt_rewardExp is null || Btn_confirm is null)
            MyDebuger.LogError("SelectChapterPanel 模板缺少 Btn_select / Btn_sweep / Btn_noThank / Content / pageView / SweepPanel");
        Btn_select?.OnClick.AddListener(OnSelect);
        Btn_sweep?.OnClick.AddListener(OnSweep);
        Btn_noThank?.OnClick.AddListener(OnExit);

        if (Content is not null)
        {
            var cards = Content.Children;
            for (int i = 0; i < cards.Count; i++)
            {
                // The card's position decides its chapter: the first card is chapter 1. Within a
                // card, child 0 must hold the label and child 1 the picture.
                int n = i + 1;
                var card = cards[i];
                if (card.Children.Count < 2)
                {
                    MyDebuger.LogError("章节卡片缺少文字或图片 " + card.Name);
                    continue;
                }
                if (card.Children[0].GetComponent<UiText>() is { } label)
                    label.Text = string.Format(CultureInfo.InvariantCulture, "章节{0}", n);
                var image = card.Children[1];
                // The picture is replaced only when its sprite loads; otherwise the card keeps the
                // one from the template.
                if (image.GetComponent<UiImage>() is { } picture &&
                    ResourceManager.Load<Sprite>(MapPanel.ChapterPicturePath + n.ToString(CultureInfo.InvariantCulture)) is { } sprite)
                    picture.Sprite = sprite;
                var button = image.GetComponent<UiButton>() ?? image.AddComponent<UiButton>();
                button.Interactable = pd.curUnlockedChapter >= n;
                chapterBtn.Add(button);
            }
        }
        Btn_left?.OnClick.AddListener(OnLeft);
        Btn_right?.OnClick.AddListener(OnRight);

        SweepPanel?.SetActive(false);
        Btn_confirm?.OnClick.AddListener(CloseSweep);

        // 0 means that no choice is stored yet, so the newest unlocked chapter is taken. This has
        // to come before SavedSelection, which brings values into 1 to 20 and would lose that
        // meaning.
        if (pd.curSelectChapter == 0) pd.curSelectChapter = pd.curUnlockedChapter;
        curSelectChapter = SavedSelection(pd);
        // Must follow the selection above, because PageView reads curSelectChapter to decide on
        // which page to start.
        pageView?.OnInit(this);
        // PageView calls this after it has set curSelectChapter, so SetUI already sees the new
        // chapter.
        if (pageView is not null) pageView.EndDragAction = SetUI;
        Node.SetActive(false);
    }

    protected override void OnRemoved()
    {
        if (rewardHandler is not null && AdsManager.HasInstance) AdsManager.instance.RewardCallback -= rewardHandler;
    }

    /// <summary>The record's chosen chapter, brought into 1..20 before it selects a card.</summary>
    private static int SavedSelection(PlayerData pd) => MapPanel.SafeChapter(pd.curSelectChapter, nameof(pd.curSelectChapter));

    /// <summary>Buttons and notes for the chapter shown.</summary>
    public void SetUI()
    {
        int u = Pd.curUnlockedChapter;
        bool sweepable = IsSweepable(_curSelect, u);
        if (Btn_sweep is not null)
        {
            Btn_sweep.Interactable = sweepable;
            // These marks depend on overall progress and not on the chapter shown: child 4 shows
            // while only chapter 1 is unlocked, child 1 from chapter 2 on. They are picked by
            // position, so the child order in the template matters.
            var marks = Btn_sweep.Node.Children;
            if (marks.Count > 1) marks[1].SetActive(u > 1);
            if (marks.Count > 4) marks[4].SetActive(u < 2);
        }
        UnlockSweepTips?.SetActive(!sweepable);
    }

    public override void OnEnter(object? obj)
    {
        ShowPanelAnimation(null);
        // Starts again from the recorded choice, so pages browsed earlier without pressing select
        // are forgotten.
        curSelectChapter = SavedSelection(Pd);
        SetUI();
        pageView?.pageTo(_curSelect - 1);
    }

    public override void OnExit() => HidePanelAnimation(null);

    public override void OnPause() => Node.SetActive(false);

    public override void OnResume() => Node.SetActive(true);

    private void OnLeft() => Step(-1);

    private void OnRight() => Step(+1);

    private void Step(int by)
    {
        curSelectChapter = _curSelect + by;
        // Uses the number the setter accepted, not the one requested. At chapter 20 a step right
        // asks for 21, which is ignored, and the view stays on page index 19.
        pageView?.pageTo(_curSelect - 1);
        SetUI();
    }

    private void OnSelect()
    {
        var pd = Pd;
        // A locked chapter is never written to the record; the picker falls back to the stored
        // choice instead. The broadcast and the closing follow in both cases.
        if (pd.curUnlockedChapter < _curSelect)
        {
            curSelectChapter = SavedSelection(pd);
        }
        else
        {
            pd.curPlayChapter = _curSelect;
            pd.curSelectChapter = _curSelect;
        }
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        OnExit();
    }

    private void OnSweep()
    {
        // Checked before the request, so that a player short of energy is told at once instead of
        // going through a reward request that could not pay.
        if (Pd.energy >= SweepCost)
        {
            sweepAsked = true;
            AdsManager.instance.ShowRewardAd(ERewardType.SweepReward);
            sweepAsked = false;
        }
        else
        {
            Toast(NoEnergy);
        }
    }

    private static void Toast(string text) =>
        UIPanelManager.instance.PushTipsPanel(UIPanelLayer.Front, UIPanelType.TipsPanel, new TipsInfo(text, CommonType.Tips));

    /// <summary>A granted reward request: pays a sweep when this picker asked for one.</summary>
    public void OnAdReward(ERewardType type)
    {
        if (type != ERewardType.SweepReward || !sweepAsked) return;
        // Cleared before paying, so a second grant during the same request cannot pay again.
        sweepAsked = false;
        Sweep();
    }

    /// <summary>
    /// Pays the sweep of the chapter shown: refused (and logged) when that chapter is not passed or the energy is
    /// short, so nothing is paid for a chapter the player cannot sweep.
    /// </summary>
    private void Sweep()
    {
        var pd = Pd;
        int c = _curSelect;
        // IsSweepable knows no upper limit, so the chapter count is tested separately.
        if (!IsSweepable(c, pd.curUnlockedChapter) || c > MapPanel.ChapterCount)
        {
            MyDebuger.LogError($"扫荡被拒绝：章节 {c.ToString(CultureInfo.InvariantCulture)} 尚未通关");
            return;
        }
        // Energy is read again at the moment of paying, since the check in OnSweep came before the
        // reward request.
        if (pd.energy < SweepCost)
        {
            Toast(NoEnergy);
            return;
        }
        SoundSystem.instance.Play(SoundDefine.REWARD);
        sweptChapter = c;
        // Level and experience are taken before GetExp runs: the amount depends on the current
        // level, and the old level is needed below to notice a level-up.
        int levelBefore = pd.playerLevel;
        int exp = SweepExp(c, pd.playerLevel);
        if (Txt_rewardExp is not null) Txt_rewardExp.Text = exp.ToString(CultureInfo.InvariantCulture);
        // Has to run before the currency changes, because it rolls the reward fields that are
        // summed there. Payment does not wait for the animation, so closing the result early loses
        // nothing.
        SweepOpen(c);

        pd.energy -= SweepCost;
        if (pd.energy < 0) pd.energy = 0;
        var pdm = PlayerDataManager.instance;
        pdm.ChangeCurrency(CurrencyType.Gold, rewardCoin1 + rewardCoin2 + rewardCoin3);
        pdm.ChangeCurrency(CurrencyType.Diamond, rewardGem1 + rewardGem2 + rewardGem3);
        pdm.GetExp(exp);
        // Compared with the level from before the payment, so the level-up popup opens once even
        // if the experience covers several levels.
        if (pd.playerLevel > levelBefore)
        {
            SoundSystem.instance.Play(SoundDefine.REWARD);
            UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.CommonPanel, CommonType.PlayerLevel);
        }
    }

    private void SweepOpen(int c)
    {
        // Each of the three gold shares is 200 per chapter and each diamond share 20 per chapter,
        // plus a separate random part. For chapter 3 that is a base of 600 gold and 60 diamonds
        // per share.
        rewardCoin1 = 200 * c + RandomUtils.RandomRange(0, 101);
        rewardCoin2 = 200 * c + RandomUtils.RandomRange(0, 101);
        rewardCoin3 = 200 * c + RandomUtils.RandomRange(0, 101);
        rewardGem1 = 20 * c + RandomUtils.RandomRange(0, 11);
        rewardGem2 = 20 * c + RandomUtils.RandomRange(0, 11);
        rewardGem3 = 20 * c + RandomUtils.RandomRange(0, 11);
        SetX(Txt_rewardGold1, rewardCoin1);
        SetX(Txt_rewardGold2, rewardCoin2);
        SetX(Txt_rewardGold3, rewardCoin3);
        SetX(Txt_rewardGem1, rewardGem1);
        SetX(Txt_rewardGem2, rewardGem2);
        SetX(Txt_rewardGem3, rewardGem3);
        // Ends an animation left from an earlier sweep, so that two routines never scale the same
        // nodes.
        sweepRoutine?.Stop();
        sweepRoutine = StartRoutine(SweepOpenIE());
    }

    private static void SetX(UiText? text, int value)
    {
        if (text is not null) text.Text = "X" + value.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator SweepOpenIE()
    {
        SweepPanel?.SetActive(true);
        // The parent is scaled, not the text alone, so whatever stands beside the number grows
        // with it.
        var expParent = Txt_rewardExp?.Node.Parent;
        foreach (var n in (ReadOnlySpan<Node?>)[Tra_topBg, Tra_rewardGroup1, Tra_rewardGroup2, expParent, Btn_confirm?.Node])
            if (n is not null) n.LocalScale = new(0, 0, 1);
        // Counted from the start, the top part begins to grow at 0.45 s, both reward groups and
        // the experience at 0.9 s, and the confirm button at 1.25 s.
        yield return new WaitSeconds(0.45f);
        if (Tra_topBg is not null) Tweener.Scale(Tra_topBg, 1f, 0.45f);
        yield return new WaitSeconds(0.45f);
        if (Tra_rewardGroup1 is not null) Tweener.Scale(Tra_rewardGroup1, 1f, 0.45f);
        if (Tra_rewardGroup2 is not null) Tweener.Scale(Tra_rewardGroup2, 1f, 0.45f);
        if (expParent is not null) Tweener.Scale(expParent, 1f, 0.45f);
        yield return new WaitSeconds(0.35f);
        if (Btn_confirm is not null) Tweener.Scale(Btn_confirm.Node, 1f, 0.35f);
        // Marks a normal end; if it stayed set, the next activation would take the animation for
        // an interrupted one.
        sweepRoutine = null;
    }

    /// <summary>
    /// Hidden in the middle of the result animation (the hall changed tab), the routine ended with it: the result
    /// shows whole when the picker shows again, so its confirm button can be reached.
    /// </summary>
    protected override void OnActivated()
    {
        if (sweepRoutine is null) return;
        sweepRoutine.Stop();
        sweepRoutine = null;
        // With the result panel closed there is nothing to complete, and dropping the handle is
        // enough.
        if (SweepPanel is not { ActiveSelf: true }) return;
        foreach (var n in (ReadOnlySpan<Node?>)[Tra_topBg, Tra_rewardGroup1, Tra_rewardGroup2, Txt_rewardExp?.Node.Parent, Btn_confirm?.Node])
        {
            if (n is null) continue;
            // The tween is stopped before the scale is set, or it would go on changing the node
            // from where it stood.
            Tweener.Kill(n);
            n.LocalScale = new(1, 1, 1);
        }
    }

    private void CloseSweep()
    {
        // Stops the steps still waiting and clears the handle, so the next activation does not try
        // to complete a closed result. The rewards were credited in Sweep and are not touched.
        sweepRoutine?.Stop();
        sweepRoutine = null;
        SweepPanel?.SetActive(false);
    }
}
