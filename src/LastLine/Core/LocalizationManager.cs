using LastLine.Engine.Diagnostics;

namespace LastLine.Core;

/// <summary>
/// The language table: text ids to their Chinese and English texts, loaded on first use from
/// "Assets/Editor/Res/Data/Language" (deciphered first when the save settings say the data is enciphered).
/// The first screen's start button is the first user, so the table loads when that button is shown, not before.
/// A broken row is dropped by the table reader and the other texts stay; an id the table lacks shows "NON ID",
/// is logged and costs one reload of the table the first time, and only the first time.
/// </summary>
public static class LocalizationManager
{
    public const string TablePath = "Assets/Editor/Res/Data/Language";
    public const string MissingText = "NON ID";

    public static LanguageType languageType = LanguageType.Chinese;

    /// <summary>Called after the language changes.</summary>
    public static event Action? LanguageChanged;

    private static Dictionary<int, LanguageData>? languageDataDic;

    /// <summary>Ids already reported missing: each is logged (and reloaded for) once.</summary>
    private static readonly HashSet<int> s_reportedMissing = new();

    /// <summary>True once the table has been loaded.</summary>
    public static bool IsLoaded => languageDataDic is not null;

    /// <summary>The text of an id in the current language; "NON ID" when the table lacks it.</summary>
    public static string GetLanguageData(int languageId)
    {
        if (languageDataDic is null) LoadTable();
        if (languageDataDic!.TryGetValue(languageId, out var row))
            return (languageType == LanguageType.English ? row.English : row.Chinese) ?? "";
        if (s_reportedMissing.Add(languageId))
        {
            Log.Error("languageDataDic 中没有此 id " + languageId);
            LoadTable();
            if (languageDataDic.TryGetValue(languageId, out row))
                return (languageType == LanguageType.English ? row.English : row.Chinese) ?? "";
        }
        return MissingText;
    }

    /// <summary>Switches the language and tells every listener.</summary>
    public static void CutLanguageType(LanguageType lt)
    {
        languageType = lt;
        LanguageChanged?.Invoke();
    }

    /// <summary>Loads (or reloads) the table.</summary>
    public static void LoadTable()
    {
        if (languageDataDic is null) languageDataDic = new Dictionary<int, LanguageData>();
        else languageDataDic.Clear();

        var text = PackagedText.Load(TablePath);
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("[MyLog]读取语言表失败 " + TablePath);
            return;
        }
        if (GameConfiguration.Load() is { isEncrypt: true } config)
        {
            text = Extension.DecryptString(text, config.key);
            if (string.IsNullOrEmpty(text)) return;
        }
        foreach (var (row, position) in PackagedJson.ReadRows<LanguageData>(text, "Res/Data/Language"))
            if (!languageDataDic.TryAdd(row.templateId, row))
                Log.Error($"[MyLog]语言表第 {position} 行的 id {row.templateId} 重复，保留第一行");
    }

    /// <summary>Forgets the loaded table and the listeners. Tests only.</summary>
    internal static void ResetForTests()
    {
        languageDataDic = null;
        s_reportedMissing.Clear();
        LanguageChanged = null;
        languageType = LanguageType.Chinese;
    }
}
