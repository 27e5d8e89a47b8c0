using System.Globalization;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// The item detail of the equipment page: name, rarity, strengthen level, fragment progress and the item's
/// values, with an equip and a strengthen button. It works on the card that opened it; strengthening spends
/// ceil(L² · 10) fragments of the item (L = current level, at least 1) and raises its level by one, up to 11 for
/// weapons, armor and gloves and 70 for the drone. A strengthening that cannot be paid changes nothing and says why.
/// </summary>
public sealed class EquipInfoPanel : BasePanel, IEquipInfoPanel
{
    public const int MaxEquipLevel = 11;
    public const int MaxDroneLevel = 70;
    public const string MaxLevelTips = "已达到最高等级";
    public const string NoFragTips = "碎片不足";

    public UiText? EquipName;
    public UiText? EquipRarity;
    public UiText? EquipLevel;
    public UiText? EquipDescription;
    public UiText? EquipFragNum;
    public UiImage? FragBar;
    public GUIEquipment? guiEquip;
    public GUIFrag? guiFrag;
    public UiButton? BtnEquip;
    public UiButton? BtnStrengthen;

    private GUIEquipment? curGUIEquipment;
    private PlayerData? playerData;

    /// <summary>The card the detail works on (the one that opened it last).</summary>
    public GUIEquipment? CurrentCard => curGUIEquipment;

    private PlayerData Record => playerData ??= PlayerDataManager.instance.playerData;

    protected override void OnCreated()
    {
        EquipName = Find<UiText>("Frame/Txt_name");
        EquipRarity = Find<UiText>("Frame/Txt_rarity");
        EquipLevel = Find<UiText>("Frame/Txt_level");
        EquipDescription = Find<UiText>("Frame/Txt_desc");
        EquipFragNum = Find<UiText>("Frame/FragBar/Txt_frag");
        FragBar = Find<UiImage>("Frame/FragBar/Img_fill");
        guiEquip = Find<GUIEquipment>("Frame/GUIEquipment");
        guiFrag = Find<GUIFrag>("Frame/GUIFrag");
        BtnEquip = Find<UiButton>("Frame/Btn_equip");
        BtnStrengthen = Find<UiButton>("Frame/Btn_strengthen");
        if (EquipName is null || EquipRarity is null || EquipLevel is null || EquipDescription is null || EquipFragNum is null
            || FragBar is null || guiEquip is null || guiFrag is null || BtnEquip is null || BtnStrengthen is null)
            MyDebuger.LogError("EquipInfoPanel 模板缺少子物体 Frame/Txt_name / Txt_rarity / Txt_level / Txt_desc / FragBar / GUIEquipment / GUIFrag / Btn_equip / Btn_strengthen");
        // the big card of the detail only shows: a tap on it must not open the detail on itself
        if (guiEquip is not null) guiEquip.clickable = false;
        BtnEquip?.OnClick.AddListener(OnEquipClicked);
        BtnStrengthen?.OnClick.AddListener(OnStrengthenClicked);
        Node.GetComponent<UiButton>()?.OnClick.AddListener(OnExit);
        Find<UiButton>("Frame/Btn_close")?.OnClick.AddListener(OnExit);
    }

    private T? Find<T>(string path) where T : class => Node.Find(path)?.GetComponent<T>();

    // ---- panel -------------------------------------------------------------------------------

    public override void OnEnter(object? obj) => ShowPanelAnimation(null);

    public override void OnPause() => Node.SetActive(false);

    public override void OnResume() => ShowPanelAnimation(null);

    /// <summary>Hides the detail (its background, the hall's tab switch).</summary>
    public override void OnExit() => Node.SetActive(false);

    /// <summary>Shows the detail for an equipment card; anything else is refused with a log line.</summary>
    public void ShowEquip(Component guiEquipment)
    {
        if (guiEquipment is not GUIEquipment card || IsGone(card))
        {
            MyDebuger.LogError("EquipInfoPanel.ShowEquip: 不是装备卡片 " + guiEquipment?.Name);
            return;
        }
        playerData = PlayerDataManager.instance.playerData;
        ShowPanelAnimation(null);
        curGUIEquipment = card;
        if (EquipName is not null) EquipName.Text = card.GetTheName();
        RefreshUI();
        if (BtnEquip is not null)
            BtnEquip.Interactable = card.equipType != EquipType.UAV && card.EquipSaveData is { } entry && !CheckEquip(entry);
    }

    /// <summary>True when the entry's id is the id of the worn weapon, armor or glove.</summary>
    public bool CheckEquip(EquipSaveData entry)
    {
        var pd = Record;
        return entry.id == pd.WeaponEquip.id || entry.id == pd.ArmorEquip.id || entry.id == pd.GloveEquip.id;
    }

    /// <summary>Fragments for the next level: ceil(L² · 10), the level counted from 1 (a level-0 item costs as level 1).</summary>
    public static int CalStrengthenCost(int level)
    {
        long l = Math.Max(level, 1);
        return (int)Math.Min(l * l * 10, int.MaxValue);
    }

    // ---- filling -----------------------------------------------------------------------------

    /// <summary>Fills the detail from the card it works on.</summary>
    public void RefreshUI()
    {
        var card = curGUIEquipment;
        if (card is null || IsGone(card)) return;
        var pd = Record;
        if (card.equipType == EquipType.UAV)
        {
            int l = Math.Max(pd.droneLevel, 1);
            SetText(EquipLevel, string.Format(CultureInfo.InvariantCulture, "强化等级:{0}/70", l));
            FillFrag(pd.droneFrag, CalStrengthenCost(l));
            var row = DataManager.instance.GetDroneData(l);
            SetText(EquipDescription, row is null
                ? ""
                : "攻击力 +" + MyUtils.StringFromNumber(row.UAV_atk) + "\n" + string.Format(CultureInfo.InvariantCulture, "射速: 每秒 {0}发", row.UAV_rate));
            guiEquip?.SetUAV(false);
            SetText(EquipRarity, RarityLabel(0));
            guiFrag?.SetUAV();
            return;
        }
        if (card.EquipSaveData is not { } entry) return;
        int level = entry.level;
        SetText(EquipLevel, string.Format(CultureInfo.InvariantCulture, "强化等级:{0}/11", level));
        FillFrag(pd.GetEquipFrag(entry.id), CalStrengthenCost(level));
        string desc = "";
        string? special = null;
        var tables = DataManager.instance;
        switch (card.equipType)
        {
            case EquipType.Weapon:
                guiEquip?.SetWeapon(entry, false);
                guiFrag?.SetWeapon(entry);
                if (tables.weaponDataDic.TryGetValue(entry.id, out var w))
                {
                    SetText(EquipRarity, RarityLabel(w.weapon_quality));
                    desc = "攻击力 +" + MyUtils.StringFromNumber(Equipment.CalWeaponAtk(w.weapon_atk, level)) + "\n"
                           + string.Format(CultureInfo.InvariantCulture, "射速: 每秒 {0}发", ShotsPerSecond(w.weapon_rate));
                    special = w.weapon_special;
                }
                break;
            case EquipType.Armor:
                guiEquip?.SetArmor(entry, false);
                guiFrag?.SetArmor(entry);
                if (tables.armorDataDic.TryGetValue(entry.id, out var a))
                {
                    SetText(EquipRarity, RarityLabel(a.armor_quality));
                    desc = "生命上限 +" + MyUtils.StringFromNumber(Equipment.CalArmorHP(a.armor_HP, level)) + "\n"
                           + "防御力 + " + MyUtils.StringFromNumber(Equipment.CalArmorDef(a.armor_def, level));
                    special = a.armor_special;
                }
                break;
            case EquipType.Glove:
                guiEquip?.SetGlove(entry, false);
                guiFrag?.SetGlove(entry);
                if (tables.gloveDataDic.TryGetValue(entry.id, out var g))
                {
                    SetText(EquipRarity, RarityLabel(g.glove_quality));
                    desc = "攻击力 +" + MyUtils.StringFromNumber(MathF.Ceiling(Equipment.CalWeaponAtk(g.glove_atk, level))) + "\n"
                           + string.Format(CultureInfo.InvariantCulture, "暴击率: +{0}%", MathF.Round(g.glove_crit * 100f, 2));
                    special = g.glove_special;
                }
                break;
        }
        if (card.WeaponData is null && card.ArmorData is null && card.GloveData is null) SetText(EquipRarity, RarityLabel(0));
        if (!string.IsNullOrEmpty(special)) desc += "\n<color=#ffb419>[特殊效果]: " + special + "</color>";
        SetText(EquipDescription, desc);
    }

    /// <summary>The rarity label of a quality; any other quality (and the drone) is the starting one.</summary>
    public static string RarityLabel(int quality) => quality switch
    {
        2 => "<color=#2bff3a>普通</color>",
        3 => "<color=#42b0f5>高级</color>",
        4 => "<color=#b442f5>稀有</color>",
        5 => "<color=#ffb419>史诗</color>",
        _ => "<color=#ffffff>初始</color>",
    };

    /// <summary>Whole shots per second of a shot gap: ceil(1 / gap); a gap of 0 or less (a broken row) gives 0.</summary>
    public static int ShotsPerSecond(float rate) => rate > 0f ? (int)MathF.Ceiling(1f / rate - 1e-5f) : 0;

    private void FillFrag(int have, int cost)
    {
        if (FragBar is not null) FragBar.FillAmount = cost <= 0 ? 1f : Math.Min((float)have / cost, 1f);
        SetText(EquipFragNum, have.ToString(CultureInfo.InvariantCulture) + "/" + cost.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null) text.Text = value;
    }

    // ---- buttons -----------------------------------------------------------------------------

    private void OnEquipClicked()
    {
        var card = curGUIEquipment;
        if (card is null || IsGone(card)) return;
        SoundSystem.instance.Play(SoundDefine.EQUIP);
        EventCenter.Broadcast(EventDefine.EQUIP_EQUIPMENT, (int)card.equipType, card);
        Node.SetActive(false);
    }

    private void OnStrengthenClicked()
    {
        var card = curGUIEquipment;
        if (card is null || IsGone(card)) return;
        if (card.equipType == EquipType.UAV) StrengthenDrone(card);
        else StrengthenItem(card);
    }

    private void StrengthenDrone(GUIEquipment card)
    {
        var pd = Record;
        if (pd.droneLevel >= MaxDroneLevel)
        {
            BattleDialogs.ShowTips(MaxLevelTips);
            return;
        }
        int cost = CalStrengthenCost(pd.droneLevel);
        if (pd.droneFrag < cost)
        {
            BattleDialogs.ShowTips(NoFragTips);
            return;
        }
        SoundSystem.instance.Play(SoundDefine.STRENGTH_EQUIP);
        pd.droneFrag -= cost;
        pd.droneLevel += 1;
        card.RefreshUI(pd.droneLevel, pd.droneFrag >= CalStrengthenCost(pd.droneLevel) && pd.droneLevel < MaxDroneLevel);
        RefreshUI();
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        EventCenter.Broadcast(EventDefine.ON_STREHGTHEN);
    }

    private void StrengthenItem(GUIEquipment card)
    {
        if (card.EquipSaveData is not { } entry) return;
        var pd = Record;
        if (entry.level >= MaxEquipLevel)
        {
            BattleDialogs.ShowTips(MaxLevelTips);
            return;
        }
        int cost = CalStrengthenCost(entry.level);
        if (pd.GetEquipFrag(entry.id) < cost)
        {
            BattleDialogs.ShowTips(NoFragTips);
            return;
        }
        SoundSystem.instance.Play(SoundDefine.STRENGTH_EQUIP);
        EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, "强化装备", 1);
        pd.ChangeFragNum(entry.id, -cost);
        entry.level += 1;
        // the worn record carries the new level too, whether the card is a bag entry or the worn item itself
        if (entry.id == pd.WeaponEquip.id) pd.WeaponEquip.level = entry.level;
        else if (entry.id == pd.ArmorEquip.id) pd.ArmorEquip.level = entry.level;
        else if (entry.id == pd.GloveEquip.id) pd.GloveEquip.level = entry.level;
        card.RefreshUI(pd.GetEquipFrag(entry.id) >= CalStrengthenCost(entry.level) && entry.level <= GUIEquipment.MaxStrengthenLevel);
        RefreshUI();
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        EventCenter.Broadcast(EventDefine.ON_STREHGTHEN);
    }
}
