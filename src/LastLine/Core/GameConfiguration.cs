using System.Text.Json;
using System.Text.Json.Serialization;

namespace LastLine.Core;

/// <summary>
/// The save settings asset ("Assets/Editor/GameConfiguration", packaged as assets/GameConfiguration.json):
/// where the record is kept, whether it (and the language table) is enciphered, the key text and the file name.
/// The defaults below are the shipped values.
/// </summary>
public sealed class GameConfiguration
{
    /// <summary>The resource path of the asset.</summary>
    public const string AssetPath = "Assets/Editor/GameConfiguration";

    /// <summary>Delete the stored record at start.</summary>
    public bool isClearData = false;

    public SaveDataWay saveDataWay = SaveDataWay.Txt;

    /// <summary>The record and the language table are enciphered with <see cref="key"/>.</summary>
    public bool isEncrypt = false;

    /// <summary>Key text of the text cipher.</summary>
    public string key = "MilQuban";

    /// <summary>File name of the record in the persistent data folder.</summary>
    public string saveDataFileName = "PlayerData.txt";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>Reads the asset's JSON text; null when it is not a settings object.</summary>
    public static GameConfiguration? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<GameConfiguration>(text, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Loads the packaged asset; null when it is missing or unreadable.</summary>
    public static GameConfiguration? Load() => FromJson(PackagedText.Load(AssetPath));
}
