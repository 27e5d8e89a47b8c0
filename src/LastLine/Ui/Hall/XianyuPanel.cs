/*
 * Shows and sells the next jade level, using the texts, record and level-raising of
 * EquipUpgradePanel. SetUI works out both prices from the current level, stores them in fields and
 * prints them next to the current and next stats. OnBtn_levelUpClicked calls it before charging,
 * so the prices taken match the record, and again afterwards to show the new level.
 */
using System.Globalization;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Ui.Hall;

/// <summary>
/// The jade upgrade: attack, HP and recovery for the whole account, paid with jade fragments and gold (level L
/// costs ceil(2 · L² + 10) fragments and 2500 · L² + 1000 gold), from level 0 to 25.
/// </summary>
public sealed class XianyuPanel : EquipUpgradePanel
{
    public const string NoFragTips = "仙玉不足";
    public const string NoGoldTips = "金币不足";

    private int _xianyuCost;
    private int _xianyuGoldCost;

    public int XianyuCost => _xianyuCost;

    public int XianyuGoldCost => _xianyuGoldCost;

    /// <summary>Gold for the next level: 2500 · L² + 1000.</summary>
    public static int GoldCost(int level)
    {
        // The product is worked out in long and capped: level 24 costs 1441000, while from level
        // 927 the result would no longer fit an int. A negative level is priced as level 0.
        long l = Math.Max(level, 0);
        return (int)Math.Min(2500 * l * l + 1000, int.MaxValue);
    }

    public override void SetUI()
    {
        var pd = Record;
        int l = pd.xianyuLevel;
        _xianyuGoldCost = GoldCost(l);
        Set(text_Txt_cost, _xianyuGoldCost.ToString(CultureInfo.InvariantCulture));
        Set(text_Txt_lvIcon, Lv(l));
        Set(text_Txt_lv, string.Format(CultureInfo.InvariantCulture, "等级 {0}", l));
        Set(text_Txt_lv_next, string.Format(CultureInfo.InvariantCulture, "等级 {0}", l + 1));
        Set(text_Txt_atk, "攻击 " + Num(MyUtils.GetXianyuVal(l, 0)));
        Set(text_Txt_atkNext, "攻击 " + Num(MyUtils.GetXianyuVal(l + 1, 0)));
        Set(text_Txt_hp, "生命 " + Num(MyUtils.GetXianyuVal(l, 1)));
        Set(text_Txt_nextHp, "生命 " + Num(MyUtils.GetXianyuVal(l + 1, 1)));
        Set(text_Txt_heal, "恢复力 " + Num(MyUtils.GetXianyuVal(l, 2)));
        Set(text_Txt_nextHeal, "恢复力 " + Num(MyUtils.GetXianyuVal(l + 1, 2)));
        _xianyuCost = CalStrengthenCost(l);
        Set(text_Txt_nextHeal_1, string.Format(CultureInfo.InvariantCulture, "需要仙玉碎片 {0}/{1}", pd.xianyuFrag, _xianyuCost));
    }

    public override void OnBtn_levelUpClicked()
    {
        var pd = Record;
        SetUI();
        if (pd.xianyuLevel > MaxLevel - 1)
        {
            Toast(MaxLevelTips);
            return;
        }
        if (pd.xianyuFrag < _xianyuCost)
        {
            Toast(NoFragTips);
            return;
        }
        // This call both tests and takes the gold, so it comes after the level and fragment
        // checks; when it fails, no fragments have been spent.
        if (!PlayerDataManager.instance.ChangeCurrency(CurrencyType.Gold, -_xianyuGoldCost))
        {
            Toast(NoGoldTips);
            return;
        }
        pd.xianyuFrag -= _xianyuCost;
        RaiseLevel(pd.Bind_xianyuLevel, ref pd.xianyuLevel);
        SoundSystem.instance.Play(SoundDefine.REVIVE);
        EventCenter.Broadcast(EventDefine.ON_STREHGTHEN);
        SetUI();
    }
}
