using LastLine.Core;

namespace LastLine.Data;

/// <summary>
/// The stored record's text as the settings describe it: enciphered or plain, and the file name it is kept
/// under.
/// </summary>
public static class SaveRecordText
{
    public const string DefaultFileName = "PlayerData.txt";

    /// <summary>
    /// Reads the stored text as the settings say (deciphered when enciphered). When that fails, the other form is
    /// tried once, so that switching the cipher setting does not lose a save. Null when neither reads;
    /// <paramref name="json"/> is the JSON text that was read.
    /// </summary>
    public static PlayerData? Read(string text, GameConfiguration config, out string json)
    {
        var key = config.key;
        if (config.isEncrypt)
        {
            var plain = Extension.DecryptString(text, key);
            var pd = plain.Length > 0 ? PlayerDataManager.FromJson(plain) : null;
            json = plain;
            if (pd is not null) return pd;
            pd = PlayerDataManager.FromJson(text, quiet: true);
            json = text;
            if (pd is not null) MyDebuger.LogWarning("存档未加密，按明文读取");
            return pd;
        }
        else
        {
            var pd = PlayerDataManager.FromJson(text);
            json = text;
            if (pd is not null) return pd;
            var plain = Extension.DecryptString(text, key);
            pd = plain.Length > 0 ? PlayerDataManager.FromJson(plain, quiet: true) : null;
            json = plain;
            if (pd is not null) MyDebuger.LogWarning("存档为加密文本，已解密读取");
            return pd;
        }
    }

    /// <summary>The configured file name when it names a file inside the data folder, else the default (logged).</summary>
    public static string FileNameOrDefault(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name != Path.GetFileName(name) || name is "." or ".." ||
            name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\'))
        {
            if (!string.IsNullOrWhiteSpace(name)) MyDebuger.LogError($"存档文件名无效 \"{name}\"，改用 {DefaultFileName}");
            return DefaultFileName;
        }
        return name;
    }
}
