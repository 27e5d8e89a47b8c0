using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace LastLine.Data;

/// <summary>
/// Compares the member names of a stored record's JSON text with the record's fields, nested records
/// included. A member the game does not know, or a field the text lacks, is how a damaged name looks (one
/// flipped bit turns "playerLevel" into "playerLevem"): reading would leave that field at its default and the
/// next save would write the default over the real value, so the stored text must be kept aside first.
/// </summary>
public static class SaveRecordCheck
{
    /// <summary>One line per unknown or missing member ("unknown member \"equipList[2].hd\""), in text order.</summary>
    public static IReadOnlyList<string> Problems(string json)
    {
        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            Walk(doc.RootElement, DataJson.Save.GetTypeInfo(typeof(PlayerData)), "", problems);
        }
        catch (JsonException ex)
        {
            problems.Add("not JSON: " + ex.Message);
        }
        return problems;
    }

    private static void Walk(JsonElement element, JsonTypeInfo info, string path, List<string> problems)
    {
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when element.ValueKind == JsonValueKind.Object:
            {
                var known = new Dictionary<string, JsonPropertyInfo>(StringComparer.Ordinal);
                foreach (var p in info.Properties) known[p.Name] = p;
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in element.EnumerateObject())
                {
                    var name = Join(path, member.Name);
                    if (!known.TryGetValue(member.Name, out var prop))
                    {
                        problems.Add($"unknown member \"{name}\"");
                        continue;
                    }
                    seen.Add(member.Name);
                    Walk(member.Value, DataJson.Save.GetTypeInfo(prop.PropertyType), name, problems);
                }
                foreach (var p in info.Properties)
                    if (!seen.Contains(p.Name)) problems.Add($"missing member \"{Join(path, p.Name)}\"");
                break;
            }
            case JsonTypeInfoKind.Enumerable when element.ValueKind == JsonValueKind.Array && info.ElementType is { } itemType:
            {
                var itemInfo = DataJson.Save.GetTypeInfo(itemType);
                int i = 0;
                foreach (var item in element.EnumerateArray()) Walk(item, itemInfo, $"{path}[{i++}]", problems);
                break;
            }
            case JsonTypeInfoKind.Dictionary when element.ValueKind == JsonValueKind.Object && info.ElementType is { } valueType:
            {
                var valueInfo = DataJson.Save.GetTypeInfo(valueType);
                foreach (var member in element.EnumerateObject()) Walk(member.Value, valueInfo, $"{path}[{member.Name}]", problems);
                break;
            }
        }
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
}
