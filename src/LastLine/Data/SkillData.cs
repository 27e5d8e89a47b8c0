namespace LastLine.Data;

/// <summary>
/// Row of the skill-card table "skill". Whole rows are also kept in the record's taken-card list, so the
/// 25 fields below are part of the save form.
/// </summary>
public sealed class SkillData
{
    public int skill_ID;
    /// <summary>Card name.</summary>
    public string? skill_tips;
    /// <summary>Description.</summary>
    public string? skill_text;
    public int skill_type;
    /// <summary>0 for a base card, 1 for the enhanced version of a base card.</summary>
    public int skill_enhance;
    /// <summary>For an enhanced card: the id of the base card it improves.</summary>
    public float skill_intensify;
    public string? skill_matching;
    public float skill_atk;
    public float skill_def;
    public float skill_HP;
    public float skill_move;
    public float skill_reload;
    public float skill_capacity;
    public float skill_criticalchance;
    public float skill_criticaldamage;
    public float skill_rate;
    public float skill_exp;
    public float skill_dodge;
    public float skill_probability;
    public float skill_recover;
    public float skill_gatling;
    public float skill_static;
    public float skill_coin;
    public float skill_repel;
    public float skill_reduceharm;

    /// <summary>A field-by-field copy (the record keeps its own copies of taken cards).</summary>
    public SkillData Clone() => (SkillData)MemberwiseClone();
}
