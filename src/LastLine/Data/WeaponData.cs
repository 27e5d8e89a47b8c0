namespace LastLine.Data;

/// <summary>Row of the weapon table "weapon".</summary>
public sealed class WeaponData
{
    public int weapon_ID;
    public string? weapon_tips;
    /// <summary>Rarity (1 starter, 2 to 5 the frames of the equipment cards).</summary>
    public int weapon_quality;
    public float weapon_atk;
    /// <summary>Seconds between shots.</summary>
    public float weapon_rate;
    /// <summary>Magazine size.</summary>
    public float weapon_capacity;
    /// <summary>Reload time in seconds.</summary>
    public float weapon_Reloa;
    public float weapon_speed;
    public float weapon_repel;
    public float weapon_pierce;
    public int weapon_mixlevel;
    public int weapon_maxlevel;
    /// <summary>Gun type: 1 pistol, 2 flame, 3 sniper, other values the rifle sound.</summary>
    public int weapon_type;
    public string? weapon_special;
    public string? weapon_specialtips;
    /// <summary>Skin of the weapon in the hero's skeleton.</summary>
    public string? weapon_resName;
    /// <summary>Muzzle bone of the hero's skeleton.</summary>
    public string? weapon_bulletPoint;
}
