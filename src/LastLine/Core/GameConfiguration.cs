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

    /// <summary>
    /// Reads the asset's JSON text by the rule of every packaged file (<see cref="PackagedJson"/>): a member the
    /// settings do not have is ignored with a warning; null when it is not a settings object.
    /// </summary>
    public static GameConfiguration? FromJson(string? text) => PackagedJson.ReadObject<GameConfiguration>(text, "GameConfiguration");

    /// <summary>Loads the packaged asset; null when it is missing or unreadable.</summary>
    public static GameConfiguration? Load() => FromJson(PackagedText.Load(AssetPath));
}
