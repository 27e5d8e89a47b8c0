/*
 * Tells equipment slots apart; DataJson writes values as numbers, map keys by name.
 */
namespace LastLine.Data;

/// <summary>Equipment slots.</summary>
public enum EquipType
{
    Weapon = 0,
    Armor = 1,
    Skin = 2,
    UAV = 3,
    Glove = 4,
}
