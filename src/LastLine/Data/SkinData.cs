namespace LastLine.Data;

/// <summary>Row of the hero skin table "skin".</summary>
public sealed class SkinData
{
    public int player_ID;
    public string? player_tips;
    public float player_atk;
    public float player_hp;
    public float player_Move;
    public float player_def;
    /// <summary>Crit chance.</summary>
    public float player_cr;
    /// <summary>Crit damage.</summary>
    public float player_csd;
}
