namespace LastLine.Data;

/// <summary>A taken card with its stack count; not used by the game.</summary>
public sealed class SaveSkillData
{
    public CardData? cardData;
    public SkillData? skillData;
    public int nowOverlayCount;
}
