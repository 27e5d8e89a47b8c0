namespace LastLine.Core;

/// <summary>
/// Save settings, a settings asset at "Assets/Editor/GameConfiguration": where the record is kept, whether it
/// (and the language table) is enciphered, the cipher's key text and the record's file name.
/// The key is a secret of the build: nothing logs it (<see cref="ToString"/> leaves it out).
/// </summary>
public sealed class GameConfiguration
{
    /// <summary>Resource path of the shipped settings.</summary>
    public const string AssetPath = "Assets/Editor/GameConfiguration";

    /// <summary>Delete the stored record at start.</summary>
    public bool isClearData;

    public SaveDataWay saveDataWay = SaveDataWay.Txt;

    /// <summary>The save record and the language table are enciphered with the text cipher.</summary>
    public bool isEncrypt;

    /// <summary>Key text of the text cipher.</summary>
    public string key = "MilQuban";

    /// <summary>File name of the save record in the data folder.</summary>
    public string saveDataFileName = "PlayerData.txt";

    public override string ToString() =>
        $"GameConfiguration(isClearData={isClearData}, saveDataWay={saveDataWay}, isEncrypt={isEncrypt}, saveDataFileName={saveDataFileName})";
}
