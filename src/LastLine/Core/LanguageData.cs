namespace LastLine.Core;

/// <summary>One row of the language table "Res/Data/Language".</summary>
public sealed class LanguageData
{
    public int templateId;
    /// <summary>A note for the authors; never shown.</summary>
    public string desc = "";
    public string Chinese = "";
    public string English = "";
}
