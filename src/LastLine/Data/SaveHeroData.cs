namespace LastLine.Data;

/// <summary>A hero snapshot kept in the record; the game leaves it at zero.</summary>
public sealed class SaveHeroData
{
    public int level;
    public float curExp;
    public float nowShield;
    public float nowMaxShield;
    public float nowHp;
    public float nowMaxHp;
    public float nowAttackForce;
    public float nowAttackSpeed;
    public float nowSkillAttackForce;
    public int mainSkillId;
}
