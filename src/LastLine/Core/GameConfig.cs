namespace LastLine.Core;

/// <summary>Small text constants shared by the panels.</summary>
public static class GameConfig
{
    /// <summary>The line break that table texts use.</summary>
    public const string newLineCode = "\n";
}
