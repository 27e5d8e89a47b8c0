using System.Text.Json;
using LastLine.Engine.Diagnostics;

namespace LastLine.Core;

/// <summary>
/// The loader behind <see cref="ResourceManager.Load{T}"/>: a normalised resource path to an asset of the asked
/// type. Texts are the JSON files of the content folder; a settings class is read from its JSON file by field
/// name. <see cref="Override"/> lets a test hand out its own assets.
/// </summary>
internal static class PackagedAssets
{
    private static readonly JsonSerializerOptions SettingsOptions = new() { IncludeFields = true };

    /// <summary>When set, asked first; a null answer falls through to the packaged files.</summary>
    public static Func<string, Type, object?>? Override { get; set; }

    public static T? Load<T>(string path) where T : class
    {
        if (Override?.Invoke(path, typeof(T)) is T fromOverride) return fromOverride;
        if (typeof(T) == typeof(string) || typeof(T) == typeof(object)) return ContentFolder.ReadJson(path) as T;
        return LoadSettings<T>(path);
    }

    private static T? LoadSettings<T>(string path) where T : class
    {
        var text = ContentFolder.ReadJson(path);
        if (text is null) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, SettingsOptions);
        }
        catch (JsonException ex)
        {
            Log.Error($"[MyLog]资源格式错误 {path}: {ex.Message}");
            return null;
        }
    }
}
