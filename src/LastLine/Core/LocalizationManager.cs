using System.Text.Json;
using LastLine.Engine.Diagnostics;

namespace LastLine.Core;

/// <summary>
/// The language table: text ids to their Chinese and English texts, loaded on first use from
/// "Assets/Editor/Res/Data/Language" (deciphered first when the save settings say the data is enciphered).
/// </summary>
public static class LocalizationManager
{
    public const string TablePath = "Assets/Editor/Res/Data/Language";
    public const string MissingText = "NON ID";

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static LanguageType languageType = LanguageType.Chinese;

    /// <summary>Called after the language changes.</summary>
    public static event Action? LanguageChanged;

    private static Dictionary<int, LanguageData>? languageDataDic;

    /// <summary>The text of an id in the current language; "NON ID" (after an error line and a reload of the table) when the table lacks it.</summary>
    public static string GetLanguageData(int languageId)
    {
        if (languageDataDic is null) LoadTable();
        if (languageDataDic!.TryGetValue(languageId, out var row))
            return (languageType == LanguageType.English ? row.English : row.Chinese) ?? "";
        Log.Error("languageDataDic 中没有此 id " + languageId);
        LoadTable();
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

        var text = ResourceManager.LoadText(TablePath);
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("[MyLog]读取语言表失败 " + TablePath);
            return;
        }
        var config = ResourceManager.Load<GameConfiguration>(GameConfiguration.AssetPath);
        if (config is { isEncrypt: true }) text = Extension.DecryptString(text, config.key);
        if (string.IsNullOrEmpty(text)) return;

        List<LanguageData?>? rows;
        try
        {
            rows = JsonSerializer.Deserialize<List<LanguageData?>>(text, Options);
        }
        catch (JsonException ex)
        {
            Log.Error("[MyLog]语言表格式错误: " + ex.Message);
            return;
        }
        if (rows is null) return;
        foreach (var row in rows)
        {
            if (row is null) continue;
            if (!languageDataDic.TryAdd(row.templateId, row)) Log.Error("[MyLog]语言表中重复的 id " + row.templateId);
        }
    }

    /// <summary>Forgets the loaded table and the listeners. Tests only.</summary>
    internal static void ResetForTests()
    {
        languageDataDic = null;
        LanguageChanged = null;
        languageType = LanguageType.Chinese;
    }
}
