namespace LastLine.Data;

/// <summary>Currencies; only Gold and Diamond have a balance.</summary>
public enum CurrencyType
{
    Free = 0,
    Gold = 1,
    Diamond = 2,
}
