namespace LastLine.Data;

/// <summary>The six talents; the value is the index into <see cref="PlayerData.talentDatas"/>.</summary>
public enum Talent
{
    Attack = 0,
    Hp = 1,
    Heal = 2,
    Defense = 3,
    OfflineCoin = 4,
    SelectSkill = 5,
}
