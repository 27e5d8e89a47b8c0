using System.Text.Json;
using LastLine.Core;
using LastLine.Engine.Storage;

namespace LastLine.Services;

/// <summary>
/// The online-service settings: which start screen opens, the platform's client id and token, the base URL of
/// the server clock, where the cloud saves are kept and how long a request may take. The packaged asset
/// ("ServiceSettings", assets/ServiceSettings.json) gives the shipped values; a file "services.json" in the data
/// folder may set any of them for this player (for instance a cloud folder inside a synced folder). No id, token
/// or URL is shipped: with an empty <see cref="serverUrl"/> the clock check is skipped.
/// </summary>
public sealed class ServiceSettings
{
    public const string AssetPath = "ServiceSettings";
    public const string PlayerFileName = "services.json";

    /// <summary>The plain start screen (version and start button).</summary>
    public const string PlainStart = "NoSDKStart";

    /// <summary>The start screen with the server clock, the platform account and the cloud save.</summary>
    public const string PlatformStart = "PlatformServiceManager";

    /// <summary>Folder name of the cloud store beside the save when <see cref="cloudFolder"/> is empty.</summary>
    public const string DefaultCloudFolderName = "CloudSaves";

    /// <summary><see cref="PlainStart"/> (shipped) or <see cref="PlatformStart"/>.</summary>
    public string startScreen = PlainStart;

    public string clientId = "";
    public string clientToken = "";

    /// <summary>Base URL of the platform service ("https://..."); the server date is read from it + "/1.1/date".</summary>
    public string serverUrl = "";

    /// <summary>Folder of the cloud saves; empty keeps them in "CloudSaves" inside the data folder.</summary>
    public string cloudFolder = "";

    /// <summary>Seconds a request (server date, avatar) may take before it counts as failed.</summary>
    public double requestTimeoutSeconds = 5;

    /// <summary>True when the platform start screen is chosen.</summary>
    public bool UsesPlatformStart => string.Equals(startScreen, PlatformStart, StringComparison.Ordinal);

    /// <summary>The cloud folder as a full path (the default one inside the data folder when none is set).</summary>
    public string CloudFolderPath(string dataFolder) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(cloudFolder) ? Path.Combine(dataFolder, DefaultCloudFolderName) : cloudFolder);

    /// <summary>The packaged settings with the player's file laid over them; bad files are logged and skipped.</summary>
    public static ServiceSettings Load()
    {
        var settings = (PackagedText.Load(AssetPath) is { } packaged ? PackagedJson.ReadObject<ServiceSettings>(packaged, AssetPath) : null)
            ?? new ServiceSettings();
        string? folder;
        try { folder = DataFolder.Path; }
        catch (DataFolderException) { folder = null; }
        if (folder is not null) settings.ApplyPlayerFile(Path.Combine(folder, PlayerFileName));
        settings.Check();
        return settings;
    }

    /// <summary>Lays the members a player file sets over these settings; a file that cannot be read changes nothing.</summary>
    public void ApplyPlayerFile(string path)
    {
        if (!File.Exists(path)) return;
        string text;
        try
        {
            if (new FileInfo(path).Length > 64 * 1024)
            {
                MyDebuger.LogError($"服务设置文件过大，未使用: {path}");
                return;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MyDebuger.LogError($"服务设置文件无法读取，未使用: {path} ({ex.Message})");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                MyDebuger.LogError($"服务设置文件不是对象，未使用: {path}");
                return;
            }
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                switch (m.Name)
                {
                    case nameof(startScreen) when m.Value.ValueKind == JsonValueKind.String: startScreen = m.Value.GetString()!; break;
                    case nameof(clientId) when m.Value.ValueKind == JsonValueKind.String: clientId = m.Value.GetString()!; break;
                    case nameof(clientToken) when m.Value.ValueKind == JsonValueKind.String: clientToken = m.Value.GetString()!; break;
                    case nameof(serverUrl) when m.Value.ValueKind == JsonValueKind.String: serverUrl = m.Value.GetString()!; break;
                    case nameof(cloudFolder) when m.Value.ValueKind == JsonValueKind.String: cloudFolder = m.Value.GetString()!; break;
                    case nameof(requestTimeoutSeconds) when m.Value.ValueKind == JsonValueKind.Number: requestTimeoutSeconds = m.Value.GetDouble(); break;
                    default: MyDebuger.LogWarning($"服务设置文件 {path}: 忽略成员 \"{m.Name}\""); break;
                }
            }
        }
        catch (JsonException ex)
        {
            MyDebuger.LogError($"服务设置文件无法解析，未使用: {path} ({ex.Message})");
        }
    }

    /// <summary>Puts values that cannot work back to safe ones, with a log line each.</summary>
    public void Check()
    {
        if (startScreen != PlainStart && startScreen != PlatformStart)
        {
            MyDebuger.LogError($"未知的开始界面 \"{startScreen}\"，使用 {PlainStart}");
            startScreen = PlainStart;
        }
        if (!double.IsFinite(requestTimeoutSeconds) || requestTimeoutSeconds <= 0 || requestTimeoutSeconds > 120)
        {
            MyDebuger.LogError($"请求超时 {requestTimeoutSeconds} 无效，使用 5 秒");
            requestTimeoutSeconds = 5;
        }
        if (serverUrl.Length > 0 && !RemoteAddress.IsAllowed(serverUrl, out var why))
        {
            MyDebuger.LogError($"serverUrl 不可用（{why}），跳过服务器时间校验");
            serverUrl = "";
        }
    }
}
