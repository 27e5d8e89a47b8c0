namespace LastLine.Data;

/// <summary>Row of the chest table "boxProbability": five goods texts (item ids joined by "|") with weights.</summary>
public sealed class BoxProbability
{
    public int box_ID;
    public string? box_tips;
    public string? box_goods1;
    public string? box_goods2;
    public string? box_goods3;
    public string? box_goods4;
    public string? box_goods5;
    public float box_probability1;
    public float box_probability2;
    public float box_probability3;
    public float box_probability4;
    public float box_probability5;
}
