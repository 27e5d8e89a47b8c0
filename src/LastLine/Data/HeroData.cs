namespace LastLine.Data;

/// <summary>Row of the player-level table "player".</summary>
public sealed class HeroData
{
    /// <summary>The player level, 1 to 100 (the key).</summary>
    public int templateId;
    public int level;
    /// <summary>The hero's base attack at this player level.</summary>
    public float atk;
    /// <summary>The hero's base HP.</summary>
    public float hp;
    /// <summary>Experience needed from this level to the next; rounded up where it is used.</summary>
    public float player_exp;
}
