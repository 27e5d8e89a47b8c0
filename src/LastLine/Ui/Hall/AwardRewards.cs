using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Ui.Battle;

namespace LastLine.Ui.Hall;

/// <summary>
/// Reads the rewards of an award-table row: ids in <c>award_award</c> and counts in <c>award_quantity</c>, each
/// joined by "|". An id above 10000 is a whole equipment item (one item, whatever its count says); any other id
/// is an item row paid with its count. Broken entries (not a number, no count, a count below 1, an item the
/// table lacks) are logged and left out, so what is read is always payable.
/// </summary>
public static class AwardRewards
{
    /// <summary>Ids above this are equipment ids.</summary>
    public const int EquipIdFloor = 10000;

    /// <summary>
    /// The payable entries among the row's first <paramref name="limit"/> entries, in order (further entries are
    /// ignored); none for a null row.
    /// </summary>
    public static List<RewardData> Read(AwardData? row, int limit)
    {
        var list = new List<RewardData>();
        if (row is null) return list;
        var ids = Split(row.award_award);
        var counts = Split(row.award_quantity);
        var data = DataManager.instance;
        for (int i = 0; i < ids.Length && i < limit; i++)
        {
            string rowId = row.award_ID.ToString(CultureInfo.InvariantCulture);
            if (!int.TryParse(ids[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                MyDebuger.LogError($"奖励表 {rowId} 的第 {i + 1} 个奖励 id 无法读取: \"{ids[i]}\"，跳过");
                continue;
            }
            if (id > EquipIdFloor)
            {
                if (!RewardGrant.IsKnownEquip(data, id))
                {
                    MyDebuger.LogError($"奖励表 {rowId} 的装备 {ids[i]} 不存在，跳过");
                    continue;
                }
                list.Add(new RewardData(id));
                continue;
            }
            if (i >= counts.Length || !int.TryParse(counts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 1)
            {
                MyDebuger.LogError($"奖励表 {rowId} 的第 {i + 1} 个奖励数量无效，跳过");
                continue;
            }
            var item = data.GetInventory(id);
            if (item is null) continue;
            list.Add(new RewardData(item, count));
        }
        return list;
    }

    /// <summary>
    /// Opens the reward list with <paramref name="rewards"/>, which shows and credits them. A list still open from
    /// the claim before is closed first, so that one tap on its button always closes what is shown.
    /// </summary>
    public static void ShowAndGrant(List<RewardData> rewards)
    {
        var manager = UIPanelManager.instance;
        var stack = manager.GetStackPanels(UIPanelLayer.Middle_0);
        if (stack.Length > 0 && stack[0] is CommonRewardPanel) manager.PopPanel(UIPanelLayer.Middle_0);
        manager.PushPanel(UIPanelLayer.Middle_0, UIPanelType.CommonRewardPanel, rewards);
    }

    private static string[] Split(string? text) =>
        string.IsNullOrWhiteSpace(text) ? [] : text.Split('|', StringSplitOptions.TrimEntries);
}
