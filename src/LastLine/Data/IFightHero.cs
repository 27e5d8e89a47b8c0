namespace LastLine.Data;

/// <summary>
/// What the game data needs of the live hero: the worn armor and gun type and the revive state for the card
/// rules, and the stat operations through which taken cards change the hero.
/// </summary>
public interface IFightHero
{
    /// <summary>Id of the armor worn in this battle (0 when none).</summary>
    int GetCurArmorId();

    /// <summary><c>weapon_type</c> of the weapon row of this battle (0 when none).</summary>
    int GetWeaponType();

    /// <summary>True when the revive of armor 20042 has been used, so the extra-revive card may be offered.</summary>
    bool CanUseReviveSkill();

    void AddAttackForce(float p);

    void AddReloadSpeed(float p);

    void AddDefense(float p);

    void AddMaxHp(float p);

    void AddMoveSpeed(float p);

    void AddCritChance(float v);

    void AddCritDamage(float v);

    void AddAttackSpeed(float p);

    /// <summary>Adds the extra attributes of one newly taken card.</summary>
    void AddOtherAttr(HeroExtraAttribute attr);

    /// <summary>Sets the extra attributes from the sums of all saved cards (a resumed battle).</summary>
    void RefreshAttr(HeroExtraAttribute attr);
}
