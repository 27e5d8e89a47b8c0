using LastLine.Engine.Diagnostics;

namespace LastLine.Core;

/// <summary>
/// Loads the assets packaged with the game by resource path ("Res/Data/chapter", "Res/Prefabs/UI/HallPanel"),
/// and keeps a small cache of named assets (icons, UI widget templates) by kind.
/// Every "Assets/Editor/" in a path is dropped first; the file extension is the loader's business.
/// </summary>
public static class ResourceManager
{
    public const string ModelRootPath = "Res/Model/";
    public const string AudioRootPath = "Res/Sound/Public";
    public const string UIRootPath = "Res/Prefabs/UI/";
    public const string IconRootPath = "Res/Textures/NormalIcon/";
    public const string TexBgRootPath = "Res/Textures/Bg/";

    private const string EditorPrefix = "Assets/Editor/";

    /// <summary>The named-asset cache, in load order; never emptied.</summary>
    public static readonly List<AssetDataInfo> dicAllAsset = new();

    /// <summary>The first step of start-up. The loader needs no preparation.</summary>
    public static void Init() { }

    /// <summary>The path as the loader sees it: every "Assets/Editor/" removed.</summary>
    public static string NormalizePath(string? path) =>
        string.IsNullOrEmpty(path) ? "" : path.Replace(EditorPrefix, "", StringComparison.Ordinal);

    /// <summary>
    /// The asset of type T at <paramref name="path"/>, or null when the path is empty or nothing of that type is
    /// there. <paramref name="suffix"/> is accepted for the callers' sake and ignored.
    /// </summary>
    public static T? Load<T>(string? path, string suffix = "") where T : class
    {
        if (path is null)
        {
            MyDebuger.LogError("ResourceManager.Load: path is null");
            return null;
        }
        var p = NormalizePath(path);
        if (p.Length == 0) return null;
        return PackagedAssets.Load<T>(p);
    }

    /// <summary>A packaged text (tables, language table), or null.</summary>
    public static string? LoadText(string? path) => Load<string>(path);

    /// <summary>Loads like <see cref="Load{T}"/>, logs "加载成功" with the name and hands the asset to the callback.</summary>
    public static void LoadAsync<T>(string? path, Action<T?>? onLoaded) where T : class
    {
        var asset = Load<T>(path);
        if (asset is not null) MyDebuger.LogFormat("加载成功 {0}", NormalizePath(path));
        onLoaded?.Invoke(asset);
    }

    /// <summary>The atlases of the interface, loaded ahead by <see cref="PreloadAtlases"/>.</summary>
    public static readonly string[] PreloadedAtlases = ["Atlases/ui", "Atlases/icons", "Atlases/skills", "Atlases/equipment"];

    /// <summary>Loads the four interface atlases ahead of their first use; gives how many loaded.</summary>
    public static int PreloadAtlases()
    {
        int loaded = 0;
        foreach (var atlas in PreloadedAtlases)
            if (Load<LastLine.Engine.Content.SpriteAtlas>(atlas) is not null) loaded++;
        return loaded;
    }

    /// <summary>Lets go of loaded packaged assets that the named-asset cache does not hold; they load again on next use.</summary>
    public static void UnloadUnusedAssets() => LastLine.Engine.Content.ContentManager.Current.ClearCache();

    /// <summary>The root of a kind followed directly by the name; the empty text for an unknown kind.</summary>
    public static string GetResPath(string assetName, AssetsEnum kind)
    {
        string root = kind switch
        {
            AssetsEnum.Model => ModelRootPath,
            AssetsEnum.Audio => AudioRootPath,
            AssetsEnum.UITemplate => UIRootPath,
            AssetsEnum.Icon => IconRootPath,
            AssetsEnum.TexBg => TexBgRootPath,
            _ => "",
        };
        return root.Length == 0 ? "" : root + assetName;
    }

    /// <summary>
    /// A named asset under its kind's root, cached by name: one name stands for one asset across all kinds.
    /// A miss logs "加载的资源不存在assetName=" and caches nothing.
    /// </summary>
    public static T? LoadResAsset<T>(string assetName, AssetsEnum kind) where T : class =>
        LoadNamed<T>(assetName, kind, "加载的资源不存在assetName=");

    /// <summary>
    /// The untyped form of <see cref="LoadResAsset{T}"/>: whatever asset lies under the name (a picture, a sound
    /// or a text); a miss logs "加载的资源为空assetName=".
    /// </summary>
    public static object? LoadResAsset(string assetName, AssetsEnum kind) => LoadNamed<object>(assetName, kind, "加载的资源为空assetName=");

    private static T? LoadNamed<T>(string assetName, AssetsEnum kind, string missLine) where T : class
    {
        var cached = Find(assetName);
        if (cached is not null)
        {
            if (cached.assetObj is null or T) return cached.assetObj as T;
            Log.Error($"[MyLog]资源类型不符 assetName={assetName}: {cached.assetObj.GetType().Name} 不是 {typeof(T).Name}");
            return null;
        }
        var path = GetResPath(assetName, kind);
        var asset = path.Length == 0 ? null : Load<T>(path);
        if (asset is null)
        {
            MyDebuger.LogWarning(missLine + assetName);
            return null;
        }
        dicAllAsset.Add(new AssetDataInfo { assetName = assetName, assetType = kind, assetObj = asset });
        return asset;
    }

    /// <summary>Empties the named-asset cache. Tests only.</summary>
    internal static void ResetForTests() => dicAllAsset.Clear();

    private static AssetDataInfo? Find(string assetName)
    {
        foreach (var info in dicAllAsset)
            if (info.assetName == assetName) return info;
        return null;
    }
}
