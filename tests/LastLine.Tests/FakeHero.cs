/*
 * Lets a test check which stat changes some code makes to a hero: the getters answer from
 * properties the test sets, and the other methods apply nothing and only log what they receive.
 */
using System.Globalization;
using LastLine.Data;

namespace LastLine.Tests;

/// <summary>A hero that records every stat call as "Name(value)", in order.</summary>
public sealed class FakeHero : IFightHero
{
    public int ArmorId { get; set; }
    public int WeaponType { get; set; }
    public bool ReviveSkillUsable { get; set; }
    /// <summary>
    /// Getter calls leave no entry here, so asserting on the whole list is unaffected by how often
    /// they are read.
    /// </summary>
    public List<string> Calls { get; } = new();
    public List<HeroExtraAttribute> Added { get; } = new();
    public List<HeroExtraAttribute> Refreshed { get; } = new();

    public int GetCurArmorId() => ArmorId;
    public int GetWeaponType() => WeaponType;
    public bool CanUseReviveSkill() => ReviveSkillUsable;

    public void AddAttackForce(float p) => Record(nameof(AddAttackForce), p);
    public void AddReloadSpeed(float p) => Record(nameof(AddReloadSpeed), p);
    public void AddDefense(float p) => Record(nameof(AddDefense), p);
    public void AddMaxHp(float p) => Record(nameof(AddMaxHp), p);
    public void AddMoveSpeed(float p) => Record(nameof(AddMoveSpeed), p);
    public void AddCritChance(float v) => Record(nameof(AddCritChance), v);
    public void AddCritDamage(float v) => Record(nameof(AddCritDamage), v);
    public void AddAttackSpeed(float p) => Record(nameof(AddAttackSpeed), p);

    /// <summary>
    /// Logs the bare name without a value; the argument goes to Added, in call order.
    /// </summary>
    public void AddOtherAttr(HeroExtraAttribute attr)
    {
        Calls.Add(nameof(AddOtherAttr));
        Added.Add(attr);
    }

    public void RefreshAttr(HeroExtraAttribute attr)
    {
        Calls.Add(nameof(RefreshAttr));
        Refreshed.Add(attr);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine: AddDefense(0.5f) gives
    /// "AddDefense(0.5)", never "AddDefense(0,5)".
    /// </summary>
    private void Record(string name, float v) => Calls.Add(name + "(" + v.ToString(CultureInfo.InvariantCulture) + ")");
}
