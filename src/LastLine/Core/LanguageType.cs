namespace LastLine.Core;

/// <summary>Languages of the language table; the game starts in Chinese.</summary>
public enum LanguageType
{
    Chinese = 0,
    English = 1,
}
