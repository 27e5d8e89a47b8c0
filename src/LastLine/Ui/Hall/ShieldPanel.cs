/*
 * Shows what the next shield level costs and gives, and carries out the upgrade on a click. SetUI
 * reads the record, fills the labels and leaves the two prices in fields. The click handler runs
 * it first, so that the checks and payments after it use prices for the current level, then pays,
 * raises the level and runs it again to show the result.
 */
using System.Globalization;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Ui.Hall;

/// <summary>
/// The shield upgrade: attack and defence for the whole account, paid with shield fragments and diamonds
/// (level L costs ceil(2 · L² + 10) fragments and 200 · L + 100 diamonds), from level 0 to 25.
/// </summary>
public sealed class ShieldPanel : EquipUpgradePanel
{
    public const string NoFragTips = "护盾碎片不足";
    public const string NoDiamondTips = "钻石不足";

    private int _shieldCost;
    private int _shieldGemCost;

    public int ShieldCost => _shieldCost;

    public int ShieldGemCost => _shieldGemCost;

    /// <summary>Diamonds for the next level: 200 · L + 100.</summary>
    public static int GemCost(int level) => 200 * Math.Max(level, 0) + 100;

    public override void SetUI()
    {
        var pd = Record;
        int l = pd.shieldLevel;
        // Level 0 costs 100 diamonds and level 3 costs 700.
        _shieldGemCost = GemCost(l);
        Set(text_Txt_cost, _shieldGemCost.ToString(CultureInfo.InvariantCulture));
        Set(text_Txt_lvIcon, Lv(l));
        Set(text_Txt_lv, Lv(l));
        Set(text_Txt_lv_next, Lv(l + 1));
        Set(text_Txt_atk, "攻击  " + Num(MyUtils.GetShieldVal(l, 0)));
        Set(text_Txt_atkNext, "攻击  " + Num(MyUtils.GetShieldVal(l + 1, 0)));
        Set(text_Txt_hp, "防御 " + Num(MyUtils.GetShieldVal(l, 1)));
        Set(text_Txt_nextHp, "防御 " + Num(MyUtils.GetShieldVal(l + 1, 1)));
        _shieldCost = CalStrengthenCost(l);
        Set(text_Txt_nextHeal_1, string.Format(CultureInfo.InvariantCulture, "需要护盾碎片 {0}/{1}", pd.shieldFrag, _shieldCost));
    }

    public override void OnBtn_levelUpClicked()
    {
        var pd = Record;
        SetUI();
        if (pd.shieldLevel > MaxLevel - 1)
        {
            Toast(MaxLevelTips);
            return;
        }
        // Fragments are only compared here, because the diamond call below already spends: a
        // refusal at this point has cost nothing.
        if (pd.shieldFrag < _shieldCost)
        {
            Toast(NoFragTips);
            return;
        }
        // ChangeCurrency refuses or pays in one call, so the fragments are taken only after it has
        // returned true.
        if (!PlayerDataManager.instance.ChangeCurrency(CurrencyType.Diamond, -_shieldGemCost))
        {
            Toast(NoDiamondTips);
            return;
        }
        pd.shieldFrag -= _shieldCost;
        RaiseLevel(pd.Bind_shieldLevel, ref pd.shieldLevel);
        SoundSystem.instance.Play(SoundDefine.SHIELD_OPEN);
        EventCenter.Broadcast(EventDefine.ON_STREHGTHEN);
        SetUI();
    }
}
