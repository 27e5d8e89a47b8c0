namespace LastLine.Data;

/// <summary>Row of the achievement table "achievement": one tier of one achievement line.</summary>
public sealed class Achievement
{
    public int achievement_ID;
    /// <summary>The line's name (the kind of progress it counts).</summary>
    public string? achievement_tips;
    /// <summary>Description; every "n" stands for the requirement.</summary>
    public string? achievement_text;
    public float achievement_requirement;
    /// <summary>Item the tier pays (102, diamonds).</summary>
    public int achievement_award;
    /// <summary>Diamonds the tier pays.</summary>
    public float achievement_quantity;
}
