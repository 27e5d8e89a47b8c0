namespace LastLine.Core;

/// <summary>
/// Reads the asset-path tables: packaged texts holding one JSON array of rows. The id tables ("EffectPath",
/// "SoundPath", "AIPath", "PropPath", "WeaponPath") have the keys "Id" and "path"; the panel table "UIPanelPath"
/// has "panelType" and "path". A table that is missing or broken gives an empty map after one error line;
/// a repeated key is an error of the table: the first row stays and the repeat is reported. Rows are read by
/// <see cref="PackagedJson"/>: a broken row is dropped, the others stay.
/// </summary>
public static class AssetPathTable
{
    /// <summary>Id → path map of an id table.</summary>
    public static Dictionary<int, string> ReadIds(string tableName) => ParseIds(ResourceManager.LoadText(tableName), tableName);

    /// <summary>Panel name → path map of the panel table.</summary>
    public static Dictionary<string, string> ReadPanels(string tableName) => ParsePanels(ResourceManager.LoadText(tableName), tableName);

    public static Dictionary<int, string> ParseIds(string? json, string tableName)
    {
        var map = new Dictionary<int, string>();
        foreach (var row in ParseRows<AssetPathInfo>(json, tableName))
        {
            if (string.IsNullOrWhiteSpace(row.path))
            {
                MyDebuger.LogError($"{tableName} 中有空路径 id {row.Id}");
                continue;
            }
            if (!map.TryAdd(row.Id, row.path)) MyDebuger.LogError($"{tableName} 中重复的 id {row.Id}");
        }
        return map;
    }

    public static Dictionary<string, string> ParsePanels(string? json, string tableName)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in ParseRows<UIPanelInfo>(json, tableName))
        {
            if (string.IsNullOrWhiteSpace(row.panelType) || string.IsNullOrWhiteSpace(row.path))
            {
                MyDebuger.LogError($"{tableName} 中有不完整的行 {row.panelType}");
                continue;
            }
            if (!map.TryAdd(row.panelType, row.path)) MyDebuger.LogError($"{tableName} 中重复的 id {row.panelType}");
        }
        return map;
    }

    private static IEnumerable<T> ParseRows<T>(string? json, string tableName) where T : class =>
        PackagedJson.ReadRows<T>(json, tableName).Select(static r => r.row);
}
