using LastLine.Engine.Audio;
using LastLine.Engine.Content;
using LastLine.Engine.Rendering;

namespace LastLine.Core;

/// <summary>
/// The loader behind <see cref="ResourceManager.Load{T}"/>: a normalised resource path to an asset of the asked
/// type, from the engine's content folder. A plain miss gives null without a log line (broken files are still
/// reported by the engine); a sprite that is missing gives null rather than the engine's placeholder. The game's
/// own settings types (<see cref="GameConfiguration"/>) are read by <see cref="PackagedJson"/>, the one rule of
/// every packaged JSON file.
/// <see cref="Override"/> lets a test hand out its own assets first.
/// </summary>
internal static class PackagedAssets
{
    /// <summary>
    /// When set, asked first: an answer of the asked type is the asset, any other answer means "no such asset",
    /// and null falls through to the packaged files.
    /// </summary>
    public static Func<string, Type, object?>? Override { get; set; }

    /// <summary>No override. Tests only.</summary>
    internal static void ResetForTests() => Override = null;

    public static T? Load<T>(string path) where T : class
    {
        if (Override?.Invoke(path, typeof(T)) is { } answer) return answer as T;
        var content = ContentManager.Current;
        if (typeof(T) == typeof(object)) return LoadAny(content, path) as T;
        if (IsGameSettings(typeof(T)))
        {
            // the game's own settings follow the rule of every packaged file, not the template binder's
            var text = Load<string>(path);
            return text is null ? null : PackagedJson.ReadObject<T>(text, path);
        }
        var asset = content.TryLoad<T>(path);
        return asset is Sprite { IsPlaceholder: true } ? null : asset;
    }

    private static bool IsGameSettings(Type t) =>
        t.Assembly == typeof(PackagedAssets).Assembly && !typeof(LastLine.Engine.Scenes.Component).IsAssignableFrom(t);

    /// <summary>An asset of whatever kind lies at the path: a picture (from its atlas or its own file), a sound or a text.</summary>
    private static object? LoadAny(ContentManager content, string path)
    {
        // a picture lies in an atlas (the sprite index says which) or in its own PNG
        bool inAtlas = content.TryLoad<SpriteIndex>(SpriteIndex.IndexPath)?.AtlasOf(path) is not null;
        if (inAtlas || content.Exists(path, ".png"))
            return content.TryLoad<Sprite>(path) is { IsPlaceholder: false } sprite ? sprite : null;
        if (content.Exists(path, ".wav")) return content.TryLoad<AudioClip>(path);
        return content.TryLoad<string>(path);
    }
}
