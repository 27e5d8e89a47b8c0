using System.Globalization;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Ui.Battle;

/// <summary>
/// Turns rewards described by item ids into gold, diamonds, energy, fragments, chips and equipment on the save
/// record. An equipment item is granted only when its id is one of the equipment tables' rows: id 0, an id of
/// another range and an id the tables lack are refused with a log line, so no phantom item reaches the bag.
/// </summary>
public static class RewardGrant
{
    public const int Gold = 101;
    public const int Diamond = 102;
    public const int Energy = 103;
    public const int DroneChip = 901;
    public const int JadeFragment = 902;
    public const int ShieldFragment = 903;

    /// <summary>What a grant did.</summary>
    public enum Outcome
    {
        /// <summary>The record changed.</summary>
        Granted,
        /// <summary>An item whose row grants nothing (shown, not credited).</summary>
        Nothing,
        /// <summary>A broken entry: nothing granted, and it is not shown either.</summary>
        Refused,
    }

    /// <summary>True when the id is a weapon, armor or glove row of the tables.</summary>
    public static bool IsKnownEquip(DataManager data, int equipId) =>
        equipId != 0 && (data.weaponDataDic.ContainsKey(equipId) || data.armorDataDic.ContainsKey(equipId) || data.gloveDataDic.ContainsKey(equipId));

    /// <summary>Whether an entry can be shown at all: an item row, or a whole item of a known equipment id.</summary>
    public static bool IsShowable(DataManager data, RewardData? reward) =>
        reward is not null && (reward.inventory is not null || IsKnownEquip(data, reward.equiopId));

    /// <summary>Grants one entry to the record of the manager.</summary>
    public static Outcome Grant(RewardData? reward, PlayerDataManager manager, DataManager data)
    {
        var pd = manager.playerData;
        if (reward is null)
        {
            MyDebuger.LogError("奖励为空，跳过");
            return Outcome.Refused;
        }
        if (reward.inventory is not { } row) return GrantEquip(pd, data, reward.equiopId, "奖励");

        int id = row.inventory_ID;
        int num = reward.rewardNum;
        if (!IsHandedOut(id)) return Outcome.Nothing;
        if (num <= 0)
        {
            MyDebuger.LogError($"奖励物品 {Num(id)} 的数量 {Num(num)} 无效，跳过");
            return Outcome.Refused;
        }
        switch (id)
        {
            case Gold:
                return manager.ChangeCurrency(CurrencyType.Gold, num) ? Outcome.Granted : Outcome.Refused;
            case Diamond:
                return manager.ChangeCurrency(CurrencyType.Diamond, num) ? Outcome.Granted : Outcome.Refused;
            case Energy:
                pd.energy = Add(pd.energy, num);
                return Outcome.Granted;
            case DroneChip:
                pd.droneFrag = Add(pd.droneFrag, num);
                return Outcome.Granted;
            case JadeFragment:
                pd.Bind_xianyuLevel.Value = pd.xianyuLevel;
                pd.xianyuFrag = Add(pd.xianyuFrag, num);
                return Outcome.Granted;
            case ShieldFragment:
                pd.Bind_shieldLevel.Value = pd.shieldLevel;
                pd.shieldFrag = Add(pd.shieldFrag, num);
                return Outcome.Granted;
        }
        if (id is (>= 201 and <= 299) or (>= 301 and <= 399))
        {
            if (!IsKnownEquip(data, row.equip_ID))
            {
                MyDebuger.LogError($"碎片物品 {Num(id)} 对应的装备 {Num(row.equip_ID)} 不存在，跳过");
                return Outcome.Refused;
            }
            pd.ChangeFragNum(row.equip_ID, num);
            return Outcome.Granted;
        }
        return GrantEquip(pd, data, id, "奖励物品");
    }

    /// <summary>True for the item ids the handout credits; every other id is shown and grants nothing.</summary>
    public static bool IsHandedOut(int itemId) => itemId switch
    {
        Gold or Diamond or Energy or DroneChip or JadeFragment or ShieldFragment => true,
        >= 201 and <= 299 => true,
        >= 301 and <= 399 => true,
        >= 10001 and <= 19999 => true,
        >= 20001 and <= 29999 => true,
        _ => false,
    };

    private static Outcome GrantEquip(PlayerData pd, DataManager data, int equipId, string what)
    {
        if (!IsKnownEquip(data, equipId))
        {
            MyDebuger.LogError($"{what}的装备 id {Num(equipId)} 不存在，跳过");
            return Outcome.Refused;
        }
        pd.HandleRewardEquip(equipId);
        return Outcome.Granted;
    }

    private static int Add(int have, int num)
    {
        long next = (long)have + num;
        return next > int.MaxValue ? int.MaxValue : next < 0 ? 0 : (int)next;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
