using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

using LastLine.Core;

namespace LastLine.Data;

/// <summary>
/// The JSON forms of the game data. Both read and write public fields by name, in declaration order, with
/// enumerations as numbers (map keys of an enumeration by name), int map keys as decimal text, CJK text as is,
/// and no type names anywhere.
/// </summary>
public static class DataJson
{
    /// <summary>
    /// The save record: one line, no indentation. Reading fills the record that is passed in, so members the
    /// text lacks keep their defaults and maps add to (and overwrite) their default entries.
    /// </summary>
    public static readonly JsonSerializerOptions Save = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The configuration tables: the options of <see cref="PackagedJson"/>, which reads them.</summary>
    public static JsonSerializerOptions Table => PackagedJson.Options;

    /// <summary>A table as committed under assets: a JSON array with one row per line.</summary>
    public static string WriteTable<T>(IEnumerable<T> rows)
    {
        var lines = rows.Select(r => "  " + JsonSerializer.Serialize(r, Table)).ToList();
        return lines.Count == 0 ? "[]\n" : "[\n" + string.Join(",\n", lines) + "\n]\n";
    }
}
