using System.Collections;
using System.Globalization;
using System.Numerics;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Services;

namespace LastLine.Ui.Battle;

/// <summary>
/// The skill-card pick between levels: three cards drawn from the run's candidates, one re-roll per opening (a
/// reward request), and for a card that has an enhanced version the choice between the two (the enhanced one is a
/// reward request). The game is paused while it is open; the taken card goes into the record and onto the hero,
/// and closing resumes play and runs the continuation the pusher handed in.
/// </summary>
public sealed class CardSelectPanel : BasePanel
{
    public const string LevelText = "本次战斗升到了{0}级";
    public const float EnterEffectTime = 1.2f;
    public const float TakeEffectTime = 2f;
    public const float EnhanceScaleTime = 0.35f;
    public const int OfferSize = 3;

    // ---- set in the template ----
    public Node? SkillGroup;
    public Node? BottomGroup;
    /// <summary>One image per taken-card slot, each with its text as its first child.</summary>
    public List<UiImage> BottomImages = new();
    public UiButton? Btn_select1;
    public UiButton? Btn_select2;
    public UiButton? Btn_select3;
    public Node? Tra_topBg;
    public Node? selectGroup;
    public Node? skillupGroup;
    public Node? Go_topBg;
    public UiButton? Btn_levelUpAd;
    public UiButton? Btn_levelUpNothank;
    public Node? Go_select1;
    public Node? Go_select2;
    public UiText? slotName;
    public UiText? slotDescription;
    public UiImage? slotImage;
    public UiText? slotName2;
    public UiText? slotDescription2;
    public UiImage? slotImage2;

    /// <summary>The candidate cards of the run: every base card at the start, shrinking as cards are taken.</summary>
    public readonly List<SkillData> skillDataPool = new();
    /// <summary>The cards of the current offer.</summary>
    public readonly List<SkillData> selectCardData = new();
    public SkillData? curSelectSkillData;
    public SkillData? curNextSkillData;
    public HeroBase? heroBase;
    public PlayerData? playerData;

    private Action? ac;
    private bool open;
    private RoutineHandle? enhanceRoutine;
    private readonly Action resetPool;

    private UiText? txtLvDes;
    private UiButton? btnChange;
    private UiButton? btnSkill;
    private UiButton? btnShare;
    private readonly UiText?[] names = new UiText?[OfferSize];
    private readonly UiText?[] descriptions = new UiText?[OfferSize];
    private readonly UiImage?[] icons = new UiImage?[OfferSize];

    public CardSelectPanel() => resetPool = ResetPool;

    /// <summary>True from the opening until a card is taken or the panel closes.</summary>
    public bool IsOpen => open;

    /// <summary>The continuation the panel runs when it closes, if any.</summary>
    public Action? Continuation => ac;

    protected override void OnCreated()
    {
        txtLvDes = Text("selectGroup/Txt_lvDes");
        btnChange = Button("selectGroup/Btn_change");
        btnSkill = Button("selectGroup/Btn_skill");
        btnShare = Button("selectGroup/Btn_share");
        for (int i = 0; i < OfferSize; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            string slot = "selectGroup/SkillGroup/Skill" + n + "Select/";
            names[i] = Text(slot + "Txt_skill" + n + "Name");
            icons[i] = Node.Find(slot + "Img_skill" + n + "Icon")?.GetComponent<UiImage>();
            descriptions[i] = Text(slot + "Txt_skill" + n + "Des");
            if (icons[i] is null) MyDebuger.LogError("CardSelectPanel 模板缺少 " + slot + "Img_skill" + n + "Icon");
        }
        if (selectGroup is null || skillupGroup is null || BottomGroup is null || Btn_select1 is null || Btn_select2 is null || Btn_select3 is null
            || Btn_levelUpAd is null || Btn_levelUpNothank is null)
            MyDebuger.LogError("CardSelectPanel 模板缺少 selectGroup / skillupGroup / BottomGroup / Btn_select1-3 / Btn_levelUpAd / Btn_levelUpNothank");

        btnChange?.OnClick.AddListener(() => RequestReward(ERewardType.RefreshSkill));
        btnSkill?.OnClick.AddListener(ToggleTakenCards);
        btnShare?.Node.SetActive(false);
        Btn_select1?.OnClick.AddListener(() => SelectCard(0));
        Btn_select2?.OnClick.AddListener(() => SelectCard(1));
        Btn_select3?.OnClick.AddListener(() => SelectCard(2));
        Btn_levelUpAd?.OnClick.AddListener(() => RequestReward(ERewardType.FightSkillLevelUp));
        Btn_levelUpNothank?.OnClick.AddListener(() =>
        {
            if (curSelectSkillData is { } card) AddSelectedSkill(card);
        });
        BottomGroup?.GetComponent<UiButton>()?.OnClick.AddListener(ToggleTakenCards);

        DataManager.instance.HandleSkillList(skillDataPool);
        EventCenter.AddListener(EventDefine.RESET_FIGHTDATA, resetPool);
        AdsManager.instance.RewardCallback += OnAdReward;
    }

    protected override void OnRemoved()
    {
        EventCenter.RemoveListener(EventDefine.RESET_FIGHTDATA, resetPool);
        if (AdsManager.HasInstance) AdsManager.instance.RewardCallback -= OnAdReward;
    }

    private UiText? Text(string path)
    {
        var t = Node.Find(path)?.GetComponent<UiText>();
        if (t is null) MyDebuger.LogError("CardSelectPanel 模板缺少 " + path);
        return t;
    }

    private UiButton? Button(string path)
    {
        var b = Node.Find(path)?.GetComponent<UiButton>();
        if (b is null) MyDebuger.LogError("CardSelectPanel 模板缺少 " + path);
        return b;
    }

    /// <summary>A new run: every base card is a candidate again.</summary>
    private void ResetPool()
    {
        skillDataPool.Clear();
        DataManager.instance.HandleSkillList(skillDataPool);
    }

    // ---- the panel stack ----

    public override void OnEnter(object? obj)
    {
        playerData = PlayerDataManager.instance.playerData;
        var pd = playerData;
        heroBase = HeroManager.instance.GetHeroBase();
        if (heroBase is not null)
            EffectSystem.instance.CreateEffects(EffectDefine.LEVEL_UP, heroBase.Node, EnterEffectTime, false, true, Vector3.Zero, true);
        // without an argument (the start-of-battle pick) nothing runs after the pick
        ac = obj as Action;
        open = true;
        curSelectSkillData = null;
        curNextSkillData = null;
        StopEnhance();
        Node.SetActive(true);
        GameManager.instance.SetGameState_Pause();

        btnChange?.Node.SetActive(true);
        selectGroup?.SetActive(true);
        skillupGroup?.SetActive(false);
        BottomGroup?.SetActive(false);
        // the level the level director has just raised
        if (txtLvDes is not null) txtLvDes.Text = string.Format(CultureInfo.InvariantCulture, LevelText, pd.Bind_herolevel.Value);

        MyUtils.FilterCardPool(heroBase, skillDataPool);
        if (GetCard())
        {
            if (PanelCanvasGroup is { } group) Tweener.Kill(group);
            ShowPanelAnimation(null);
        }
        else
        {
            MyDebuger.Log("CardSelectPanel: 候选卡不足三张，本次不选卡");
            CloseWithoutOffer();
        }
        btnChange?.Node.SetActive(pd.curUnlockedChapter > 1);
    }

    public override void OnPause() => Hide();

    public override void OnResume()
    {
        Node.SetActive(true);
        // a routine ends with its hidden host: an enhancement view left half grown is shown whole
        if (skillupGroup is { ActiveSelf: true })
            foreach (var n in EnhanceParts()) if (n is not null) n.LocalScale = Vector3.One;
        ShowPanelAnimation(null);
    }

    public override void OnExit()
    {
        open = false;
        Hide();
        GameManager.instance.SetGameState_Play();
        Runtime.Clock.TimeScale = (playerData ?? PlayerDataManager.instance.playerData).timeScaleVal;
        var then = ac;
        ac = null;
        then?.Invoke();
    }

    private void Hide()
    {
        StopEnhance();
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        Node.SetActive(false);
    }

    /// <summary>
    /// No offer: the panel closes on the next frame. Closing in the middle of its own push would run the
    /// continuation before the pusher has seen the panel open, and the pusher, finding no pick on screen, would run
    /// it a second time.
    /// </summary>
    private void CloseWithoutOffer()
    {
        open = false;
        if (PanelCanvasGroup is { } group)
        {
            Tweener.Kill(group);
            group.Alpha = 0f;
        }
        StartRoutine(CloseNextFrame());
    }

    private IEnumerator CloseNextFrame()
    {
        yield return null;
        Close();
    }

    private void Close()
    {
        if (!this.PopIfOnTop(UIPanelLayer.Middle_1) && Node.ActiveSelf) OnExit();
    }

    // ---- the offer ----

    /// <summary>
    /// Draws and shows three cards: the run's taken cards leave the candidates first (an enhanced card its base
    /// card too). False, with nothing drawn, when fewer than three candidates are left.
    /// </summary>
    public bool GetCard()
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;
        CardRules.RemoveTaken(skillDataPool, pd.cardPool);
        var copy = new List<SkillData>(skillDataPool);
        selectCardData.Clear();
        if (copy.Count < OfferSize) return false;
        for (int i = 0; i < OfferSize; i++)
        {
            int at = -1;
            if (pd.isFirstGame)
            {
                MyUtils.ShuffleList(copy);
                at = copy.FindLastIndex(static c => Array.IndexOf(DataManager.FirstGameSkillIds, c.skill_ID) >= 0);
                // the first draw that finds no preferred card ends the first-game help for good
                if (at < 0) pd.isFirstGame = false;
            }
            if (at < 0) at = RandomUtils.RandomRange(0, copy.Count);
            selectCardData.Add(copy[at]);
            copy.RemoveAt(at);
        }
        for (int i = 0; i < OfferSize; i++) ShowCard(selectCardData[i], names[i], descriptions[i], icons[i]);
        ShowTakenCards(pd);
        return true;
    }

    private static void ShowCard(SkillData card, UiText? name, UiText? description, UiImage? icon)
    {
        if (name is not null) name.Text = card.skill_tips ?? "";
        if (description is not null) description.Text = card.skill_text ?? "";
        EquipCardArt.Set(icon, CardRules.IconPath(card), nativeSize: true);
    }

    private void ShowTakenCards(PlayerData pd)
    {
        for (int i = 0; i < BottomImages.Count; i++)
        {
            var slot = BottomImages[i];
            if (IsGone(slot) || slot.Node.Children.Count == 0) continue;
            var text = slot.Node.Children[0].GetComponent<UiText>();
            // a slot past the run's cards shows nothing (not the last run's card)
            if (text is not null) text.Text = i < pd.cardPool.Count ? pd.cardPool[i]?.skill_tips ?? "" : "";
        }
    }

    private void ToggleTakenCards()
    {
        if (BottomGroup is null) return;
        if (!BottomGroup.ActiveSelf) ShowTakenCards(playerData ?? PlayerDataManager.instance.playerData);
        BottomGroup.SetActive(!BottomGroup.ActiveSelf);
    }

    /// <summary>A click on card <paramref name="index"/> (0 to 2): its enhanced version is offered, else it is taken.</summary>
    public void SelectCard(int index)
    {
        if (!open || index < 0 || index >= selectCardData.Count) return;
        var card = selectCardData[index];
        curSelectSkillData = card;
        var pd = playerData ?? PlayerDataManager.instance.playerData;
        var enhanced = CardRules.GetEnhanced(card, pd.curUnlockedChapter, DataManager.instance.GetSkillData);
        if (enhanced is not null)
        {
            curNextSkillData = enhanced;
            StopEnhance();
            enhanceRoutine = StartRoutine(ShowEnhance(card, enhanced));
        }
        else AddSelectedSkill(card);
    }

    private Node?[] EnhanceParts() => [Go_topBg, Go_select1, Go_select2, Btn_levelUpAd?.Node, Btn_levelUpNothank?.Node];

    private IEnumerator ShowEnhance(SkillData card, SkillData enhanced)
    {
        ShowCard(card, slotName, slotDescription, slotImage);
        ShowCard(enhanced, slotName2, slotDescription2, slotImage2);
        selectGroup?.SetActive(false);
        BottomGroup?.SetActive(false);
        skillupGroup?.SetActive(true);
        foreach (var n in EnhanceParts()) if (n is not null) n.LocalScale = Vector3.Zero;
        yield return new WaitFrames(2);
        foreach (var n in new[] { Go_topBg, Go_select1, Go_select2 })
            if (n is not null) Tweener.Scale(n, 1f, EnhanceScaleTime).SetRealTime();
        yield return new WaitRealSeconds(EnhanceScaleTime);
        foreach (var n in new[] { Btn_levelUpAd?.Node, Btn_levelUpNothank?.Node })
            if (n is not null) Tweener.Scale(n, 1f, EnhanceScaleTime).SetRealTime();
        enhanceRoutine = null;
    }

    private void StopEnhance()
    {
        enhanceRoutine?.Stop();
        enhanceRoutine = null;
    }

    /// <summary>Takes a card: into the record's list, enabled on the hero with its stats, then the panel closes.</summary>
    public void AddSelectedSkill(SkillData card)
    {
        if (!open) return;
        open = false;
        var pd = playerData ?? PlayerDataManager.instance.playerData;
        SoundSystem.instance.Play(SoundDefine.LEVELUP);
        var hero = HeroManager.instance.GetHeroBase();
        if (hero is not null)
            EffectSystem.instance.CreateEffects(EffectDefine.LEVEL_UP, hero.Node, TakeEffectTime, false, true, Vector3.Zero, true);
        // the record keeps its own copy of a taken row
        var taken = card.Clone();
        pd.cardPool.Add(taken);
        SkillManager.instance.OnEnableSkill(taken);
        PlayerDataManager.instance.HandlePlayerFightAttr(taken);
        Close();
    }

    // ---- rewards ----

    private void RequestReward(ERewardType type)
    {
        if (!open) return;
        AdsManager.instance.ShowRewardAd(type);
    }

    /// <summary>The reward service's grants: the re-roll and the enhanced card, and only while an offer is open.</summary>
    public void OnAdReward(ERewardType type)
    {
        if (!open || !Node.ActiveSelf) return;
        switch (type)
        {
            case ERewardType.RefreshSkill:
                btnChange?.Node.SetActive(false);
                BottomGroup?.SetActive(false);
                if (!GetCard()) CloseWithoutOffer();
                break;
            case ERewardType.FightSkillLevelUp:
                if (curNextSkillData is { } next) AddSelectedSkill(next);
                break;
        }
    }
}
