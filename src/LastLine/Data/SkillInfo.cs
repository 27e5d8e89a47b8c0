namespace LastLine.Data;

/// <summary>Element type of the record's two skill-info maps, which stay empty.</summary>
public sealed class SkillInfo
{
    public int cardId;
    public int skillId;
    public int unlockLevel;
    public bool isUnlock;
    public bool isUse;
}
