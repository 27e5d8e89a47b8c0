using LastLine.Data;

namespace LastLine.Ui.Battle;

/// <summary>One reward: an item-table row and an amount, or a whole equipment item by its id.</summary>
public sealed class RewardData
{
    /// <summary>The item row, or null for a whole equipment item.</summary>
    public Inventory? inventory;
    public int rewardNum;
    /// <summary>The equipment id when <see cref="inventory"/> is null.</summary>
    public int equiopId;
    public int itemId;

    /// <summary>A whole equipment item.</summary>
    public RewardData(int equipId)
    {
        equiopId = equipId;
        rewardNum = 1;
    }

    public RewardData(int itemId, int rewardNum)
    {
        this.itemId = itemId;
        this.rewardNum = rewardNum;
    }

    public RewardData(Inventory? inventory, int rewardNum)
    {
        this.inventory = inventory;
        this.rewardNum = rewardNum;
    }

    public override string ToString() =>
        inventory is { } row ? $"item {row.inventory_ID} x{rewardNum}" : $"equip {equiopId}";
}
