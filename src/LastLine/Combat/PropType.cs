namespace LastLine.Combat;

/// <summary>A pickup kind; the value is also its "PropPath" row id.</summary>
public enum PropType
{
    CoinProp = 1,
    AddBloodProp = 2,
}
