namespace LastLine.Data;

/// <summary>A currency and an amount; not used by the game.</summary>
public sealed class CurrencyInfo
{
    public CurrencyType currencyType;
    public int count;
}
