namespace LastLine.Data;

/// <summary>Row of the award table "award": reward ids and their counts, each list joined by "|".</summary>
public sealed class AwardData
{
    public int award_ID;
    public string? award_tips;
    /// <summary>Item ids (above 10000: an equipment item).</summary>
    public string? award_award;
    public string? award_quantity;
}
