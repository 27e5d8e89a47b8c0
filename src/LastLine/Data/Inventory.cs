namespace LastLine.Data;

/// <summary>
/// Row of the item table "inventory": 101 gold, 102 diamond, 103 energy, 201-299 and 301-399 equipment
/// fragments, 901 drone chip, 902 jade fragment, 903 shield fragment, 10001 and up equipment items.
/// </summary>
public sealed class Inventory
{
    public int inventory_ID;
    public string? inventory_tips;
    public int inventory_type;
    public int inventory_equipment;
    public int weapon_quality;
    /// <summary>The equipment a fragment item belongs to; 0 for every other item.</summary>
    public int equip_ID;
}
