using System.Collections;
using System.Globalization;
using System.Numerics;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Randomness;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Services;

namespace LastLine.Ui.Battle;

/// <summary>
/// The encounter between levels: a treasure box drops in front of the hero, then two offers stand side by side,
/// gold or diamonds on the left and a card, the heal or fragments of a battle item on the right. In free mode one
/// offer is free and the other may follow through a reward request; in reward mode each offer, or both at once
/// before anything is taken, is a reward request. The game is paused while it is open; closing resumes play and
/// runs the pusher's continuation.
/// </summary>
public sealed class EncounterPanel : BasePanel
{
    public const float RewardModeChance = 0.45f;
    public const int RewardGoldPerChapter = 5000, FreeGoldPerChapter = 1000;
    public const int RewardDiamonds = 100, FreeDiamonds = 20;
    public const int RewardFrags = 5, FreeFrags = 3;
    public const string GoldName = "奖励金币", DiamondName = "奖励钻石";
    public const string HealName = "恢复", HealText = "恢复血量30%";
    public const string FragSuffix = "碎片";
    public const float BoxDistance = 1.5f, BoxLife = 1.5f;

    // ---- set in the template ----
    public Node? Get1;
    public Node? Get2;
    /// <summary>The offers' own group: hidden while the box drops.</summary>
    public UiCanvasGroup? canvasGroup;
    public GUIFrag? GUIFrag;
    public Node? Go_skill;
    public UiImage? Img_skill;
    public Node? Tra_topBg;
    public Node? Tra_select1;
    public Node? Tra_select2;

    // ---- the offers of this opening ----
    public bool _isAd;
    public bool _leftRewardGold;
    public int _leftRewardNum;
    public bool _rightRewardSkill;
    /// <summary>The card of the right offer; null with <see cref="_rightRewardSkill"/> means the heal.</summary>
    public SkillData? _curSelectSkillData;
    public int _equipId;
    public int _rightRewardNum;
    public PlayerData? playerData;

    private Action? ac;
    private bool open;
    private bool taken1, taken2;
    private RoutineHandle? boxRoutine;

    private UiText? txtSelect1Name, txtSelect1Reward, txtSelect2Name, txtSelect2Des, txtNum;
    private Node? goGoldIcon, goGems, imgSelect1Get, imgSelect2Get, skillIconUp, skillIconInfinite;
    private UiButton? btnAd1, btnAd2, btnSelect1, btnSelect2, btnSelectAll, btnNoThank;

    /// <summary>True from the opening until the panel closes.</summary>
    public bool IsOpen => open;
    /// <summary>The continuation the panel runs when it closes, if any.</summary>
    public Action? Continuation => ac;
    public bool LeftTaken => taken1;
    public bool RightTaken => taken2;
    /// <summary>The right offer is the heal.</summary>
    public bool RightIsHeal => _rightRewardSkill && _curSelectSkillData is null;

    protected override void OnCreated()
    {
        const string g = "skillupGroup/";
        Find<UiText>(g + "bgTop/Txt_lvDes");
        txtSelect1Name = Find<UiText>(g + "Select1/Txt_select1Name");
        goGoldIcon = FindNode(g + "Select1/Go_goldIcon");
        goGems = FindNode(g + "Select1/Go_gems");
        txtSelect1Reward = Find<UiText>(g + "Select1/Txt_select1Reward");
        imgSelect1Get = FindNode(g + "Select1/Img_select1Get");
        txtSelect2Name = Find<UiText>(g + "Select2/Txt_select2Name");
        txtSelect2Des = Find<UiText>(g + "Select2/Txt_select2Des");
        skillIconUp = FindNode(g + "Select2/skillIcon_up");
        skillIconInfinite = FindNode(g + "Select2/skillIcon_infinite");
        txtNum = Find<UiText>(g + "Select2/ItemFrag/Txt_num");
        imgSelect2Get = FindNode(g + "Select2/Img_select2Get");
        btnAd1 = Find<UiButton>(g + "Btn_ad1");
        btnAd2 = Find<UiButton>(g + "Btn_ad2");
        btnSelect1 = Find<UiButton>(g + "Btn_select1");
        btnSelect2 = Find<UiButton>(g + "Btn_select2");
        btnSelectAll = Find<UiButton>(g + "Btn_selectAll");
        btnNoThank = Find<UiButton>(g + "Btn_noThank");
        if (Get1 is null || Get2 is null || canvasGroup is null || GUIFrag is null || Go_skill is null || Img_skill is null)
            MyDebuger.LogError("EncounterPanel 模板缺少 Get1 / Get2 / canvasGroup / GUIFrag / Go_skill / Img_skill");

        btnSelect1?.OnClick.AddListener(() => { if (Offered(1, paid: false)) TakeFree(1); });
        btnSelect2?.OnClick.AddListener(() => { if (Offered(2, paid: false)) TakeFree(2); });
        btnAd1?.OnClick.AddListener(() => Request(ERewardType.EncounterSelect1));
        btnAd2?.OnClick.AddListener(() => Request(ERewardType.EncounterSelect2));
        btnSelectAll?.OnClick.AddListener(() => Request(ERewardType.EncounterRewardAll));
        btnNoThank?.OnClick.AddListener(() => { if (open) Close(); });
        AdsManager.instance.RewardCallback += OnAdReward;
    }

    protected override void OnRemoved()
    {
        if (AdsManager.HasInstance) AdsManager.instance.RewardCallback -= OnAdReward;
    }

    private T? Find<T>(string path) where T : Component
    {
        var c = Node.Find(path)?.GetComponent<T>();
        if (c is null) MyDebuger.LogError("EncounterPanel 模板缺少 " + path);
        return c;
    }

    private Node? FindNode(string path)
    {
        var n = Node.Find(path);
        if (n is null) MyDebuger.LogError("EncounterPanel 模板缺少 " + path);
        return n;
    }

    // ---- the panel stack ----

    public override void OnEnter(object? obj)
    {
        ac = obj as Action;
        playerData = PlayerDataManager.instance.playerData;
        _isAd = RandomSource.Shared.NextDouble() < RewardModeChance;
        open = true;
        taken1 = taken2 = false;
        Node.SetActive(true);
        GameManager.instance.SetGameState_Pause();

        btnAd1?.Node.SetActive(_isAd);
        btnAd2?.Node.SetActive(_isAd);
        btnNoThank?.Node.SetActive(_isAd);
        btnSelect1?.Node.SetActive(!_isAd);
        btnSelect2?.Node.SetActive(!_isAd);
        // taking both at once is offered only in reward mode, and only until one offer is taken
        btnSelectAll?.Node.SetActive(_isAd);
        imgSelect1Get?.SetActive(false);
        imgSelect2Get?.SetActive(false);

        HandleRandom();
        boxRoutine?.Stop();
        boxRoutine = StartRoutine(BoxAnimation());
    }

    public override void OnPause() => Hide();

    public override void OnResume()
    {
        Node.SetActive(true);
        // the box routine ended with the hidden panel: the offers are shown whole
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1f;
            canvasGroup.Interactable = true;
        }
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
        boxRoutine?.Stop();
        boxRoutine = null;
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        Node.SetActive(false);
    }

    private void Close()
    {
        if (!this.PopIfOnTop(UIPanelLayer.Middle_1) && Node.ActiveSelf) OnExit();
    }

    // ---- the offers ----

    /// <summary>Draws both offers of this opening and shows them.</summary>
    public void HandleRandom()
    {
        var pd = playerData ??= PlayerDataManager.instance.playerData;

        _leftRewardGold = RandomUtils.RandomRange(0, 2) == 0;
        _leftRewardNum = _leftRewardGold
            ? pd.curPlayChapter * (_isAd ? RewardGoldPerChapter : FreeGoldPerChapter)
            : _isAd ? RewardDiamonds : FreeDiamonds;
        if (txtSelect1Name is not null) txtSelect1Name.Text = _leftRewardGold ? GoldName : DiamondName;
        if (txtSelect1Reward is not null) txtSelect1Reward.Text = "+" + _leftRewardNum.ToString(CultureInfo.InvariantCulture);
        goGoldIcon?.SetActive(_leftRewardGold);
        goGems?.SetActive(!_leftRewardGold);

        _rightRewardSkill = RandomUtils.RandomRange(0, 2) == 0;
        _curSelectSkillData = null;
        _equipId = 0;
        _rightRewardNum = 0;
        if (!_rightRewardSkill && !DrawFragments(pd))
        {
            // nothing worn that has fragments (no glove, say): the card side stands in, never fragments of item 0
            _rightRewardSkill = true;
        }
        if (_rightRewardSkill) DrawCardSide();
        Go_skill?.SetActive(_rightRewardSkill);
        GUIFrag?.Node.SetActive(!_rightRewardSkill);
        skillIconUp?.SetActive(_rightRewardSkill && _curSelectSkillData is not null);
        skillIconInfinite?.SetActive(RightIsHeal);
    }

    private void DrawCardSide()
    {
        int roll = RandomUtils.RandomRange(0, 2);
        // the heal replaces the card in half of the draws in reward mode, and stands in whenever no card is left
        var card = roll == 0 && _isAd ? null : DataManager.instance.GetCanUseSkillData();
        _curSelectSkillData = card;
        if (card is null)
        {
            EquipCardArt.Set(Img_skill, CardRules.HealIcon, nativeSize: true);
            SetRight(HealName, HealText);
        }
        else
        {
            EquipCardArt.Set(Img_skill, CardRules.IconPath(card), nativeSize: true);
            SetRight(card.skill_tips ?? "", card.skill_text ?? "");
        }
    }

    /// <summary>
    /// Fragments of one battle item at level 1, the item drawn among weapon, armor and glove. An item slot that
    /// holds no known item gives way to the next one; false when none of the three does.
    /// </summary>
    private bool DrawFragments(PlayerData pd)
    {
        _rightRewardNum = _isAd ? RewardFrags : FreeFrags;
        int first = RandomUtils.RandomRange(0, 3);
        for (int k = 0; k < 3; k++)
        {
            int slot = (first + k) % 3;
            int id = slot switch { 0 => pd.FightWeapon.id, 1 => pd.FightArmor.id, _ => pd.FightGlove.id };
            if (!ShowFragments(id)) continue;
            if (k > 0) MyDebuger.Log("EncounterPanel: 战斗装备槽 " + slot.ToString(CultureInfo.InvariantCulture) + " 没有可给碎片的装备，改用下一件");
            _equipId = id;
            if (txtNum is not null) txtNum.Text = "x" + _rightRewardNum.ToString(CultureInfo.InvariantCulture);
            return true;
        }
        MyDebuger.LogError("EncounterPanel: 没有可给碎片的战斗装备，右边改为技能");
        _rightRewardNum = 0;
        return false;
    }

    private bool ShowFragments(int id)
    {
        var data = DataManager.instance;
        var entry = new EquipSaveData(id, 1);
        switch (id)
        {
            case >= 10001 and <= 19999 when data.weaponDataDic.TryGetValue(id, out var w):
                GUIFrag?.SetWeapon(entry);
                SetRight(w.weapon_tips + FragSuffix, "");
                return true;
            case >= 20001 and <= 29999 when data.armorDataDic.TryGetValue(id, out var a):
                GUIFrag?.SetArmor(entry);
                SetRight(a.armor_tips + FragSuffix, "");
                return true;
            case >= 30001 and <= 39999 when data.gloveDataDic.TryGetValue(id, out var gl):
                GUIFrag?.SetGlove(entry);
                SetRight(gl.glove_tips + FragSuffix, "");
                return true;
            default:
                return false;
        }
    }

    private void SetRight(string name, string description)
    {
        if (txtSelect2Name is not null) txtSelect2Name.Text = name;
        if (txtSelect2Des is not null) txtSelect2Des.Text = description;
    }

    // ---- the box ----

    private IEnumerator BoxAnimation()
    {
        var own = PanelCanvasGroup;
        if (own is not null)
        {
            Tweener.Kill(own);
            own.Alpha = 0f;
        }
        if (canvasGroup is not null)
        {
            Tweener.Kill(canvasGroup);
            canvasGroup.Alpha = 0f;
            // nothing can be taken before it is seen
            canvasGroup.Interactable = false;
        }
        Get1?.SetActive(false);
        Get2?.SetActive(false);
        yield return new WaitSeconds(0.25f);

        Node? box = null;
        var hero = HeroManager.instance.GetHeroBase();
        if (hero is not null)
        {
            float dx = hero.skeletonController is { facingLeft: true } ? -BoxDistance : BoxDistance;
            box = EffectSystem.instance.CreateEffects(EffectDefine.ENCOUNT_BOX, hero.Node, BoxLife, false, false, new Vector3(dx, 0, 0), true)?.transform;
            if (box is not null)
            {
                var drop = box;
                Tweener.Scale(drop, 1.15f, 0.35f).OnComplete(() => Tweener.Scale(drop, 1f, 0.35f));
            }
        }
        yield return new WaitSeconds(0.35f);

        SoundSystem.instance.Play(SoundDefine.BOXDROP);
        if (box is not null && EffectSystem.instance.CreateEffects(EffectDefine.ENCOUNT_BOX_EFF, box, BoxLife, false, false, Vector3.Zero, true) is { } burst)
            burst.transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        yield return new WaitSeconds(0.9f);

        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1f;
            canvasGroup.Interactable = true;
        }
        if (own is not null) Tweener.Fade(own, 1f, ShowDuration);
        boxRoutine = null;
    }

    // ---- taking ----

    /// <summary>
    /// Whether side 1 (left) or 2 (right) can be taken now: in free mode one side for free while nothing is taken,
    /// then the other by reward; in reward mode one side by reward while nothing is taken.
    /// </summary>
    public bool Offered(int side, bool paid)
    {
        if (!open) return false;
        bool mine = side == 1 ? taken1 : taken2, other = side == 1 ? taken2 : taken1;
        if (mine) return false;
        if (_isAd) return paid && !other;
        return paid ? other : !other;
    }

    private void TakeFree(int side)
    {
        if (side == 1) HandleSelect1Reward();
        else HandleSelect2Reward();
    }

    /// <summary>Grants the left offer: gold (raised by the coin bonus) or diamonds.</summary>
    public void HandleSelect1Reward()
    {
        if (taken1) return;
        taken1 = true;
        Get1?.SetActive(true);
        SoundSystem.instance.Play(SoundDefine.REWARD);
        PlayerDataManager.instance.ChangeCurrency(_leftRewardGold ? CurrencyType.Gold : CurrencyType.Diamond, _leftRewardNum);
        btnAd1?.Node.SetActive(false);
        btnSelectAll?.Node.SetActive(false);
        imgSelect1Get?.SetActive(true);
        if (!_isAd) AfterFreeTake(btnAd2, taken2);
    }

    /// <summary>Grants the right offer: the card (into the record and onto the hero), the heal, or the fragments.</summary>
    public void HandleSelect2Reward()
    {
        if (taken2) return;
        taken2 = true;
        Get2?.SetActive(true);
        SoundSystem.instance.Play(SoundDefine.LEVELUP);
        var pd = playerData ?? PlayerDataManager.instance.playerData;
        if (_rightRewardSkill)
        {
            if (_curSelectSkillData is { } card)
            {
                var held = card.Clone();
                pd.cardPool.Add(held);
                SkillManager.instance.OnEnableSkill(held);
                PlayerDataManager.instance.HandlePlayerFightAttr(held);
            }
            else if (HeroManager.instance.GetHeroBase() is { } hero) hero.EncounterHeal();
            else MyDebuger.LogError("EncounterPanel: 没有英雄，恢复未生效");
        }
        else if (_equipId != 0)
        {
            pd.ChangeFragNum(_equipId, _rightRewardNum);
            EventCenter.Broadcast(EventDefine.GET_EQUIP);
        }
        btnAd2?.Node.SetActive(false);
        btnSelectAll?.Node.SetActive(false);
        imgSelect2Get?.SetActive(true);
        if (!_isAd) AfterFreeTake(btnAd1, taken1);
    }

    private void AfterFreeTake(UiButton? otherAd, bool otherTaken)
    {
        otherAd?.Node.SetActive(!otherTaken);
        btnSelect1?.Node.SetActive(false);
        btnSelect2?.Node.SetActive(false);
        btnNoThank?.Node.SetActive(true);
    }

    // ---- rewards ----

    private void Request(ERewardType type)
    {
        bool offered = type switch
        {
            ERewardType.EncounterSelect1 => Offered(1, paid: true),
            ERewardType.EncounterSelect2 => Offered(2, paid: true),
            ERewardType.EncounterRewardAll => AllOffered,
            _ => false,
        };
        if (offered) AdsManager.instance.ShowRewardAd(type);
    }

    private bool AllOffered => open && _isAd && !taken1 && !taken2;

    /// <summary>The reward service's grants of the three encounter kinds; each only while its offer stands.</summary>
    public void OnAdReward(ERewardType type)
    {
        if (!Node.ActiveSelf) return;
        switch (type)
        {
            case ERewardType.EncounterRewardAll:
                if (!AllOffered) return;
                HandleSelect1Reward();
                HandleSelect2Reward();
                Close();
                break;
            case ERewardType.EncounterSelect1:
                if (!Offered(1, paid: true)) return;
                HandleSelect1Reward();
                btnAd2?.Node.SetActive(false);
                btnSelect2?.Node.SetActive(false);
                if (!_isAd) Close();
                break;
            case ERewardType.EncounterSelect2:
                if (!Offered(2, paid: true)) return;
                HandleSelect2Reward();
                btnAd1?.Node.SetActive(false);
                btnSelect1?.Node.SetActive(false);
                if (!_isAd) Close();
                break;
        }
    }
}
