using System.Collections;
using System.Globalization;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Animation;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Timing;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The hall's equipment page: the three stat lines, the four slots around the hero (weapon, armor, glove, drone),
/// the bag of owned unworn items sorted by quality, the hero preview wearing the worn weapon, the two free-fragment
/// offers (the worn weapon's and the worn armor's, each ready every 7200 real seconds) and the buttons to the jade
/// and shield upgrades. Its item detail <see cref="EquipInfoPanel"/> is a child of the page.
/// </summary>
public sealed class EquipPanel : BasePanel
{
    public const string ItemTemplatePath = "Res/Prefabs/UI/GUIEquipment";
    public const string SkinClosedTips = "暂未开放";
    public const string DroneLockedTips = "通关第7章解锁灵兽";
    public const int DroneUnlockChapter = 7;
    public const int FragOfferCount = 10;

    public UiText? text_Txt_atk;
    public UiText? text_Txt_hp;
    public UiText? text_Txt_def;
    public Node? go_WeaponSlot;
    public Node? go_ArmorSlot;
    public Node? go_UAVSlot;
    public Node? go_GloveSlot;
    public Node? content;
    public GUIFrag? GUIAdWeaponFrag;
    public GUIFrag? GUIAdArmorFrag;
    public UiButton? Btn_adWeaponFrag;
    public UiButton? Btn_adArmorFrag;
    public UiText? Txt_adweaponFragTime;
    public UiText? Txt_adarmorFragTime;
    public UiButton? Btn_skin;
    public UiButton? Btn_solt;
    public UiButton? Btn_xianyu;
    public UiButton? Btn_shield;
    public EquipInfoPanel? EquipInfoPanel;
    public EquipHeroPreview? heroPreview;
    public SkeletonData? skinAnimData1;
    public SkeletonData? skinAnimData2;
    public SkeletonData? skinAnimData3;

    private RoutineHandle? routineAdWeapon;
    private RoutineHandle? routineAdArmor;
    private readonly int _freeAdTotalTime = 7200;
    private Template? res;
    private PlayerData? playerData;
    private bool _initialised;
    private Node? _droneLock;

    private readonly Action<int, GUIEquipment> _onEquip;
    private readonly Action _onGetEquip;
    private readonly Action<bool> _onChangeSkin;
    private readonly Action _onStrengthen;
    private readonly VideoRewardDelegate _onAdReward;
    private readonly Action<int, int> _onXianyuLevel;
    private readonly Action<int, int> _onShieldLevel;

    public EquipPanel()
    {
        _onEquip = EquipSlot;
        _onGetEquip = RefreshBagEquip;
        _onChangeSkin = OnChangeSkin;
        _onStrengthen = OnStrengthen;
        _onAdReward = OnAdReward;
        _onXianyuLevel = (_, level) => OnXianyuLevel(level);
        _onShieldLevel = (_, level) => OnShieldLevel(level);
    }

    /// <summary>Seconds between two free claims of one offer.</summary>
    public int FreeAdTotalTime => _freeAdTotalTime;

    public bool WeaponCountdownRunning => routineAdWeapon is not null;

    public bool ArmorCountdownRunning => routineAdArmor is not null;

    private PlayerData Record => playerData ??= PlayerDataManager.instance.playerData;

    // ---- set-up ------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        text_Txt_atk = Node.Find("bg1/Txt_atk")?.GetComponent<UiText>();
        text_Txt_hp = Node.Find("bg2/Txt_hp")?.GetComponent<UiText>();
        text_Txt_def = Node.Find("bg3/Txt_def")?.GetComponent<UiText>();
        go_WeaponSlot = FindDeep(Node, "WeaponSlot");
        go_ArmorSlot = FindDeep(Node, "ArmorSlot");
        go_UAVSlot = FindDeep(Node, "UAVSlot");
        go_GloveSlot ??= FindDeep(Node, "GloveSlot");
        content ??= FindDeep(Node, "Content");
        GUIAdWeaponFrag ??= FindDeep(Node, "GUIAdWeaponFrag")?.GetComponent<GUIFrag>();
        GUIAdArmorFrag ??= FindDeep(Node, "GUIAdArmorFrag")?.GetComponent<GUIFrag>();
        Btn_adWeaponFrag ??= Button("Btn_adWeaponFrag");
        Btn_adArmorFrag ??= Button("Btn_adArmorFrag");
        Txt_adweaponFragTime ??= FindDeep(Node, "Txt_adweaponFragTime")?.GetComponent<UiText>();
        Txt_adarmorFragTime ??= FindDeep(Node, "Txt_adarmorFragTime")?.GetComponent<UiText>();
        Btn_skin ??= Button("Btn_skin");
        Btn_solt ??= Button("Btn_solt");
        Btn_xianyu ??= Button("Btn_xianyu");
        Btn_shield ??= Button("Btn_shield");
        EquipInfoPanel ??= FindDeep(Node, "EquipInfoPanel")?.GetComponent<EquipInfoPanel>();
        heroPreview ??= FindDeep(Node, "HeroPreview")?.GetComponent<EquipHeroPreview>();
        _droneLock = Btn_solt is null ? null : FindDeep(Btn_solt.Node, "Img_lock");
        if (text_Txt_atk is null || text_Txt_hp is null || text_Txt_def is null || go_WeaponSlot is null || go_ArmorSlot is null
            || go_UAVSlot is null || go_GloveSlot is null || content is null || GUIAdWeaponFrag is null || GUIAdArmorFrag is null
            || Btn_adWeaponFrag is null || Btn_adArmorFrag is null || Txt_adweaponFragTime is null || Txt_adarmorFragTime is null
            || Btn_skin is null || Btn_solt is null || Btn_xianyu is null || Btn_shield is null || EquipInfoPanel is null || heroPreview is null)
            MyDebuger.LogError("EquipPanel 模板缺少子物体 (bg1/Txt_atk, bg2/Txt_hp, bg3/Txt_def, 四个装备槽, Content, 免费碎片, 按钮, EquipInfoPanel, HeroPreview)");
    }

    private UiButton? Button(string name) => FindDeep(Node, name)?.GetComponent<UiButton>();

    /// <summary>The first node of that name under a node, depth first.</summary>
    internal static Node? FindDeep(Node root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The page's whole set-up; the hall calls it once, when it is created.</summary>
    public override void OnInit()
    {
        if (_initialised) return;
        _initialised = true;
        res = ResourceManager.Load<Template>(ItemTemplatePath);
        if (res is null) MyDebuger.LogError("EquipPanel: 装备卡片模板读取失败 " + ItemTemplatePath);
        playerData = PlayerDataManager.instance.playerData;
        skinAnimData1 ??= ResourceManager.Load<SkeletonData>("Res/Skeletons/Hero/1001");
        skinAnimData2 ??= ResourceManager.Load<SkeletonData>("Res/Skeletons/Hero/1002");
        skinAnimData3 ??= ResourceManager.Load<SkeletonData>("Res/Skeletons/Hero/1003");

        EventCenter.AddListener(EventDefine.EQUIP_EQUIPMENT, _onEquip);
        EventCenter.AddListener(EventDefine.GET_EQUIP, _onGetEquip);
        EventCenter.AddListener(EventDefine.CHANGE_SKIN, _onChangeSkin);
        AdsManager.instance.RewardCallback += _onAdReward;

        Btn_adWeaponFrag?.OnClick.AddListener(() => AdsManager.instance.ShowRewardAd(ERewardType.FreeWeaponFragReward));
        Btn_adArmorFrag?.OnClick.AddListener(() => AdsManager.instance.ShowRewardAd(ERewardType.FreeArmorFragReward));
        Btn_skin?.OnClick.AddListener(() => BattleDialogs.ShowTips(SkinClosedTips));
        Btn_solt?.OnClick.AddListener(() =>
        {
            if (Record.curUnlockedChapter <= DroneUnlockChapter) BattleDialogs.ShowTips(DroneLockedTips);
        });
        Btn_xianyu?.OnClick.AddListener(() => UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_0, UIPanelType.XianyuPanel, null));
        Btn_shield?.OnClick.AddListener(() => UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_0, UIPanelType.ShieldPanel, null));

        OnChangeSkin(true);
        FillSlots();
        RefreshFreeFrag(weapon: true);
        RefreshFreeFrag(weapon: false);
        ShowDroneSlot();
        int chapter = Record.curUnlockedChapter;
        foreach (var btn in new[] { Btn_adWeaponFrag, Btn_adArmorFrag })
        {
            if (btn is null) continue;
            var kids = btn.Node.Children;
            if (kids.Count > 0) kids[0].SetActive(chapter > 1);
            if (kids.Count > 1) kids[1].SetActive(chapter > 1);
            if (kids.Count > 2) kids[2].SetActive(chapter < 2);
        }
        EventCenter.AddListener(EventDefine.ON_STREHGTHEN, _onStrengthen);
        Record.Bind_xianyuLevel.Subscribe(_onXianyuLevel, true);
        Record.Bind_shieldLevel.Subscribe(_onShieldLevel, true);
    }

    protected override void OnRemoved()
    {
        if (!_initialised) return;
        EventCenter.RemoveListener(EventDefine.EQUIP_EQUIPMENT, _onEquip);
        EventCenter.RemoveListener(EventDefine.GET_EQUIP, _onGetEquip);
        EventCenter.RemoveListener(EventDefine.CHANGE_SKIN, _onChangeSkin);
        EventCenter.RemoveListener(EventDefine.ON_STREHGTHEN, _onStrengthen);
        if (AdsManager.HasInstance) AdsManager.instance.RewardCallback -= _onAdReward;
        playerData?.Bind_xianyuLevel.UnSubscribe(_onXianyuLevel);
        playerData?.Bind_shieldLevel.UnSubscribe(_onShieldLevel);
        routineAdWeapon?.Stop();
        routineAdArmor?.Stop();
        routineAdWeapon = routineAdArmor = null;
    }

    // ---- panel -------------------------------------------------------------------------------

    public override void OnEnter(object? obj) => ShowPanelAnimation(null);

    /// <summary>The hall enters: the drone slot shows its card once chapter 7 is cleared.</summary>
    public void OnEnter() => ShowDroneSlot();

    public override void OnPause() => HidePanelAnimation(null);

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => HidePanelAnimation(null);

    private void ShowDroneSlot()
    {
        bool unlocked = Record.curUnlockedChapter > DroneUnlockChapter;
        if (SlotWidget(go_UAVSlot) is { } drone) drone.Node.SetActive(unlocked);
        _droneLock?.SetActive(!unlocked);
    }

    // ---- slots and bag -----------------------------------------------------------------------

    /// <summary>Whether the next strengthening of an item can be paid (no level limit here).</summary>
    public bool CanStrengthen(EquipSaveData entry) => Record.GetEquipFrag(entry.id) >= EquipInfoPanel.CalStrengthenCost(entry.level);

    private bool DroneCanStrengthen()
    {
        var pd = Record;
        return pd.droneFrag >= EquipInfoPanel.CalStrengthenCost(pd.droneLevel) && pd.droneLevel < EquipInfoPanel.MaxDroneLevel;
    }

    /// <summary>The item card a slot holds (child 1 after the frame), or null.</summary>
    public static GUIEquipment? SlotWidget(Node? slot) =>
        slot is { Children.Count: > 1 } ? slot.Children[1].GetComponent<GUIEquipment>() : null;

    private void FillSlots()
    {
        RefreshBagEquip();
        var pd = Record;
        if (pd.WeaponEquip.level > 0 && NewWidget(go_WeaponSlot) is { } weapon)
        {
            weapon.SetWeapon(pd.WeaponEquip, CanStrengthen(pd.WeaponEquip));
            ChangeSkin(pd.WeaponEquip.id);
            RefreshAtk();
            GUIAdWeaponFrag?.SetWeapon(pd.WeaponEquip);
        }
        if (pd.ArmorEquip.level > 0 && NewWidget(go_ArmorSlot) is { } armor)
        {
            armor.SetArmor(pd.ArmorEquip, CanStrengthen(pd.ArmorEquip));
            RefreshHpDef();
            GUIAdArmorFrag?.SetArmor(pd.ArmorEquip);
        }
        if (pd.GloveEquip.level > 0 && NewWidget(go_GloveSlot) is { } glove)
        {
            glove.SetGlove(pd.GloveEquip, CanStrengthen(pd.GloveEquip));
            RefreshAtk();
        }
        // the drone card belongs to the page; it shows the drone level from the start
        if (SlotWidget(go_UAVSlot) is { } drone) drone.SetUAV(DroneCanStrengthen());
        RefreshAtk();
        RefreshHpDef();
    }

    private GUIEquipment? NewWidget(Node? parent)
    {
        if (parent is null || res is null) return null;
        var node = res.Instantiate(parent);
        if (node.GetComponent<UiRect>() is { } rect) rect.Position = default;
        var widget = node.GetComponent<GUIEquipment>();
        if (widget is null) MyDebuger.LogError("EquipPanel: 装备卡片模板没有 GUIEquipment " + ItemTemplatePath);
        return widget;
    }

    /// <summary>Builds the bag anew from the record's list, sets the slots' upgrade arrows and sorts by quality.</summary>
    public void RefreshBagEquip()
    {
        if (content is null) return;
        content.RemoveAllChildren();
        foreach (var entry in Record.equipList)
        {
            var widget = NewWidget(content);
            if (widget is null) break;
            Fill(widget, entry);
        }
        var pd = Record;
        if (SlotWidget(go_WeaponSlot) is { } w) w.upIcon?.SetActive(CanStrengthen(pd.WeaponEquip) && pd.WeaponEquip.level <= GUIEquipment.MaxStrengthenLevel);
        if (SlotWidget(go_ArmorSlot) is { } a) a.upIcon?.SetActive(CanStrengthen(pd.ArmorEquip) && pd.ArmorEquip.level <= GUIEquipment.MaxStrengthenLevel);
        if (SlotWidget(go_GloveSlot) is { } g) g.upIcon?.SetActive(CanStrengthen(pd.GloveEquip) && pd.GloveEquip.level <= GUIEquipment.MaxStrengthenLevel);
        if (SlotWidget(go_UAVSlot) is { } d) d.upIcon?.SetActive(DroneCanStrengthen());
        SortEquipForBag();
    }

    /// <summary>Fills a card by the id range of its entry; an id of no range shows an empty card (and is logged).</summary>
    private void Fill(GUIEquipment widget, EquipSaveData entry)
    {
        // bag ids are unique: each card has a name of its own, so a path reaches exactly one card
        widget.Node.Name = "GUIEquipment_" + entry.id.ToString(CultureInfo.InvariantCulture);
        bool can = CanStrengthen(entry);
        switch (entry.id)
        {
            case >= EquipCardArt.WeaponFirst and <= EquipCardArt.WeaponLast: widget.SetWeapon(entry, can); break;
            case >= EquipCardArt.ArmorFirst and <= EquipCardArt.ArmorLast: widget.SetArmor(entry, can); break;
            case >= EquipCardArt.GloveFirst and <= EquipCardArt.GloveLast: widget.SetGlove(entry, can); break;
            default:
                MyDebuger.LogError("背包中的装备 id 不在任何装备范围内 " + entry.id.ToString(CultureInfo.InvariantCulture));
                widget.SetEmpty();
                break;
        }
    }

    /// <summary>Orders the bag's cards by quality, high to low (equal qualities keep their order).</summary>
    public void SortEquipForBag()
    {
        if (content is null) return;
        var widgets = new List<GUIEquipment>();
        foreach (var child in content.Children)
            if (child.GetComponent<GUIEquipment>() is { } w) widgets.Add(w);
        SortEquipForBag(widgets);
    }

    /// <summary>Gives each card of the list the sibling position of its rank by quality, high to low.</summary>
    public static void SortEquipForBag(List<GUIEquipment> widgets)
    {
        var ordered = widgets.Select((w, i) => (w, i)).OrderByDescending(x => x.w.quality).ThenBy(x => x.i).ToList();
        for (int rank = 0; rank < ordered.Count; rank++) ordered[rank].w.Node.SetSiblingIndex(rank);
    }

    /// <summary>
    /// Wears the item of a card: the card moves into the slot of its kind and the card of the item worn so far
    /// moves into the bag, standing for that item's new bag entry. Index 0 is the weapon, 1 the armor, 4 the
    /// glove; any other index only sorts the bag.
    /// </summary>
    public void EquipSlot(int index, GUIEquipment widget)
    {
        var pd = Record;
        (Node? slot, EquipSaveData? worn) = (EquipType)index switch
        {
            EquipType.Weapon => (go_WeaponSlot, pd.WeaponEquip),
            EquipType.Armor => (go_ArmorSlot, pd.ArmorEquip),
            EquipType.Glove => (go_GloveSlot, pd.GloveEquip),
            _ => ((Node?)null, (EquipSaveData?)null),
        };
        if (slot is null || worn is null || IsGone(widget) || widget.EquipSaveData is not { } chosen || content is null)
        {
            SortEquipForBag();
            return;
        }
        if (ReferenceEquals(chosen, worn) || ReferenceEquals(SlotWidget(slot), widget))
        {
            SortEquipForBag();
            return;
        }
        bool wornReal = worn.id != 0 && worn.level > 0;
        var formerEntry = new EquipSaveData(worn);
        if (SlotWidget(slot) is { } former)
        {
            former.Node.SetParent(content);
            if (wornReal) Fill(former, formerEntry);
            else former.Node.Remove();
        }
        if (!pd.equipList.Remove(chosen))
        {
            int at = pd.equipList.FindIndex(e => e.id == chosen.id);
            if (at >= 0) pd.equipList.RemoveAt(at);
        }
        // an empty slot puts nothing into the bag: no entry of id 0 ever reaches the list
        if (wornReal) pd.equipList.Add(formerEntry);

        widget.Node.SetParent(slot);
        if (widget.Node.GetComponent<UiRect>() is { } rect)
        {
            // the bag's grid placed the card by moving its node: laid out again, it sits on the slot's middle
            rect.Position = default;
            rect.MarkDirty();
        }
        worn.SetData(chosen.id, chosen.level);
        switch ((EquipType)index)
        {
            case EquipType.Weapon:
                widget.SetWeapon(worn, CanStrengthen(worn));
                RefreshAtk();
                ChangeSkin(worn.id);
                GUIAdWeaponFrag?.SetWeapon(worn);
                break;
            case EquipType.Armor:
                widget.SetArmor(worn, CanStrengthen(worn));
                RefreshHpDef();
                GUIAdArmorFrag?.SetArmor(worn);
                break;
            default:
                widget.SetGlove(worn, CanStrengthen(worn));
                RefreshAtk();
                break;
        }
        SortEquipForBag();
    }

    // ---- stat lines --------------------------------------------------------------------------

    private void OnStrengthen()
    {
        RefreshAtk();
        RefreshHpDef();
    }

    /// <summary>Attack of the worn weapon and glove plus the jade's and the shield's attack.</summary>
    public float TotalAtk()
    {
        var pd = Record;
        return Equipment.CalPlayerEquipAtk(pd) + MyUtils.GetXianyuVal(pd.xianyuLevel, 0) + MyUtils.GetShieldVal(pd.shieldLevel, 0);
    }

    /// <summary>HP ceiling of the worn armor plus the jade's HP.</summary>
    public float TotalHp()
    {
        var pd = Record;
        var row = WornArmorRow();
        return (row is null ? 0f : Equipment.CalArmorHP(row.armor_HP, pd.ArmorEquip.level)) + MyUtils.GetXianyuVal(pd.xianyuLevel, 1);
    }

    /// <summary>Defence of the worn armor plus the shield's defence.</summary>
    public float TotalDef()
    {
        var pd = Record;
        var row = WornArmorRow();
        return (row is null ? 0f : Equipment.CalArmorDef(row.armor_def, pd.ArmorEquip.level)) + MyUtils.GetShieldVal(pd.shieldLevel, 1);
    }

    private ArmorData? WornArmorRow()
    {
        var worn = Record.ArmorEquip;
        return worn is { id: not 0 } && DataManager.instance.armorDataDic.TryGetValue(worn.id, out var row) ? row : null;
    }

    private void RefreshAtk()
    {
        if (text_Txt_atk is not null) text_Txt_atk.Text = "攻击力 " + MyUtils.StringFromNumber(TotalAtk());
    }

    private void RefreshHpDef()
    {
        if (text_Txt_hp is not null) text_Txt_hp.Text = "生命上限 " + MyUtils.StringFromNumber(TotalHp());
        if (text_Txt_def is not null) text_Txt_def.Text = "防御力 " + MyUtils.StringFromNumber(TotalDef());
    }

    private void OnXianyuLevel(int level)
    {
        Record.xianyuLevel = level;
        SetLevelText(Btn_xianyu, level);
    }

    private void OnShieldLevel(int level)
    {
        Record.shieldLevel = level;
        SetLevelText(Btn_shield, level);
    }

    private static void SetLevelText(UiButton? button, int level)
    {
        if (button?.Node.GetComponentInChildren<UiText>(includeInactive: true) is { } text)
            text.Text = "Lv." + level.ToString(CultureInfo.InvariantCulture);
    }

    // ---- free fragments ----------------------------------------------------------------------

    private int PassTime(bool weapon) => weapon ? Record.freeWeaponFragPassTime : Record.freeArmorFragPassTime;

    private void SetPassTime(bool weapon, int value)
    {
        if (weapon) Record.freeWeaponFragPassTime = value;
        else Record.freeArmorFragPassTime = value;
    }

    /// <summary>True when an offer can be claimed: its 7200 seconds have passed.</summary>
    public bool IsOfferReady(bool weapon) => _freeAdTotalTime - PassTime(weapon) <= 0;

    private void RefreshFreeFrag(bool weapon)
    {
        bool ready = IsOfferReady(weapon);
        var btn = weapon ? Btn_adWeaponFrag : Btn_adArmorFrag;
        var text = weapon ? Txt_adweaponFragTime : Txt_adarmorFragTime;
        btn?.Node.SetActive(ready);
        text?.Node.SetActive(!ready);
        if (ready) return;
        if (text is not null) text.Text = MyUtils.ToDataTime(Math.Max(_freeAdTotalTime - Math.Max(PassTime(weapon), 0), 0), true);
        if ((weapon ? routineAdWeapon : routineAdArmor) is not null) return;
        // on the long-lived main object, so that the countdown goes on while the page is hidden
        Component host = Main.HasInstance ? Main.instance : this;
        var handle = host.StartRoutine(Countdown(weapon));
        if (weapon) routineAdWeapon = handle;
        else routineAdArmor = handle;
    }

    private IEnumerator Countdown(bool weapon)
    {
        if (PassTime(weapon) < 0) SetPassTime(weapon, 0);
        while (_freeAdTotalTime - PassTime(weapon) > 0)
        {
            yield return new WaitRealSeconds(1f);
            if (IsGone(this)) yield break;
            SetPassTime(weapon, PassTime(weapon) + 1);
            var text = weapon ? Txt_adweaponFragTime : Txt_adarmorFragTime;
            if (text is not null) text.Text = MyUtils.ToDataTime(Math.Max(_freeAdTotalTime - PassTime(weapon), 0), true);
        }
        (weapon ? Btn_adWeaponFrag : Btn_adArmorFrag)?.Node.SetActive(true);
        (weapon ? Txt_adweaponFragTime : Txt_adarmorFragTime)?.Node.SetActive(false);
        if (weapon) routineAdWeapon = null;
        else routineAdArmor = null;
    }

    /// <summary>
    /// The reward service's answer: pays a ready free-fragment offer (10 fragments of the worn weapon or armor,
    /// through the reward list) and starts its next countdown. A grant for an offer that is not ready is ignored,
    /// so one wait can never be paid twice; other kinds are not this page's.
    /// </summary>
    public void OnAdReward(ERewardType type)
    {
        bool weapon;
        if (type == ERewardType.FreeWeaponFragReward) weapon = true;
        else if (type == ERewardType.FreeArmorFragReward) weapon = false;
        else return;
        if (IsGone(this) || !IsOfferReady(weapon)) return;
        var pd = Record;
        var worn = weapon ? pd.WeaponEquip : pd.ArmorEquip;
        var row = worn.id == 0 ? null : DataManager.instance.GetInventory(worn.id, isEquipId: true);
        if (row is null)
        {
            MyDebuger.LogError("免费碎片：穿戴的装备 " + worn.id.ToString(CultureInfo.InvariantCulture) + " 没有碎片物品，未发放");
            return;
        }
        SetPassTime(weapon, 0);
        RefreshFreeFrag(weapon);
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_0, UIPanelType.CommonRewardPanel, new List<RewardData> { new(row, FragOfferCount) });
    }

    // ---- hero preview ------------------------------------------------------------------------

    /// <summary>The preview wears the skeleton of the worn skin; when told so, the worn weapon's skin too.</summary>
    public void OnChangeSkin(bool isInit)
    {
        var pd = Record;
        int skin = pd.SkinEquip?.id ?? 0;
        var (data, idle) = skin switch
        {
            1002 => (skinAnimData2, "idle2"),
            1003 => (skinAnimData3, "idle3"),
            _ => (skinAnimData1, "idle1"),
        };
        heroPreview?.Initialize(data, idle);
        if (!isInit && pd.WeaponEquip.level > 0) ChangeSkin(pd.WeaponEquip.id);
    }

    /// <summary>Puts a weapon's skin on the preview; a skin the skeleton lacks is logged and the old one stays.</summary>
    public void ChangeSkin(int weaponId)
    {
        if (heroPreview is null) return;
        var row = DataManager.instance.GetWeaponData(weaponId);
        if (row is null) return;
        string name = row.weapon_resName ?? "";
        if (!heroPreview.SetSkin(name)) MyDebuger.LogError("找不到名为 " + name + " 的皮肤");
    }
}
