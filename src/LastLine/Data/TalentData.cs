namespace LastLine.Data;

/// <summary>One talent of the record; its values follow from its level (<see cref="MyUtils.CalTalentLevelUpData"/>).</summary>
public sealed class TalentData
{
    /// <summary>The talent's shown name.</summary>
    public string? name;
    /// <summary>1 to 6 (the <see cref="Talent"/> index + 1).</summary>
    public int id;
    public int level;
    /// <summary>Value before the last level-up.</summary>
    public float lastLvVal;
    /// <summary>Value at the current level.</summary>
    public float addVal;
    /// <summary>Extra value granted once <see cref="isWatchAd"/> is set.</summary>
    public float extraVal;
    public bool isWatchAd;

    /// <summary>The six talents' names, in <see cref="Talent"/> order.</summary>
    public static readonly string[] Names = ["攻击力", "生命上限", "恢复力", "防御力", "离线金币", "开局选技能"];

    public TalentData() { }

    public TalentData(int id, int level, string name)
    {
        this.id = id;
        this.level = level;
        this.name = name;
    }

    public TalentData(int id, int level, float lastLvVal, float addVal, float extraVal)
    {
        this.id = id;
        this.level = level;
        this.lastLvVal = lastLvVal;
        this.addVal = addVal;
        this.extraVal = extraVal;
    }
}
