namespace LastLine.Data;

/// <summary>Row of the glove table "glove".</summary>
public sealed class GloveData
{
    public int glove_ID;
    public string? glove_tips;
    public int glove_quality;
    public float glove_atk;
    /// <summary>Crit chance added (0.05 = 5%).</summary>
    public float glove_crit;
    public int glove_mixlevel;
    public int glove_maxlevel;
    public string? glove_special;
    public string? glove_specialtips;
}
