using LastLine.Engine.Diagnostics;
using LastLine.Engine.Templates;

namespace LastLine.Engine.Content;

/// <summary>
/// Loads packaged assets by logical path from the content root (the folder "assets"): <c>Load&lt;T&gt;(path)</c>
/// normalises the path (see <see cref="ContentPath"/>), refuses any path that would leave the root (also through
/// a symbolic link), asks the loader of T, and caches the result, a miss included. A miss or a refused path
/// logs one line and gives null (sprites give a visible placeholder instead). Main thread only.
/// </summary>
public sealed class ContentManager
{
    /// <summary>Environment variable that overrides the discovered content root.</summary>
    public const string RootVariable = "LASTLINE_ASSETS";

    private static ContentManager? _current;

    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly Dictionary<Type, ContentLoader> _own = new();
    private readonly HashSet<(Type, string)> _loading = new();
    private readonly string _realRoot;

    /// <summary>A manager over <paramref name="root"/> (the folder that holds the assets themselves).</summary>
    public ContentManager(string root)
    {
        Root = Path.GetFullPath(root);
        _realRoot = RealPath(Root) ?? Root;
    }

    /// <summary>
    /// The manager the engine uses when none is given: created on first use over <see cref="FindRoot"/> (or an
    /// empty folder name when nothing is found, so every load misses). Tests and tools may replace it.
    /// </summary>
    public static ContentManager Current
    {
        get => _current ??= new ContentManager(FindRoot() ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        set => _current = value;
    }

    /// <summary>The content root: absolute, without a trailing separator.</summary>
    public string Root { get; }

    /// <summary>Loads made that were not served from the cache (tests and diagnostics).</summary>
    public int LoadsFromDisk { get; private set; }

    /// <summary>
    /// The "assets" folder: the <see cref="RootVariable"/> override when set, else the first folder named "assets"
    /// found walking up from <paramref name="start"/> (default: the application's base directory).
    /// </summary>
    public static string? FindRoot(string? start = null)
    {
        var env = Environment.GetEnvironmentVariable(RootVariable);
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Overrides the loader of one type for this manager only.</summary>
    public void RegisterLoader(Type assetType, ContentLoader loader) => _own[assetType] = loader;

    /// <summary>The asset at <paramref name="path"/>, or null (logged) when it is missing or refused.</summary>
    public T? Load<T>(string path) where T : class => Load(typeof(T), path, quiet: false) as T;

    /// <summary>As <see cref="Load{T}"/>, but a plain miss is not logged (broken files and refused paths still are).</summary>
    public T? TryLoad<T>(string path) where T : class => Load(typeof(T), path, quiet: true) as T;

    public object? Load(Type type, string path) => Load(type, path, quiet: false);

    public object? Load(Type type, string path, bool quiet)
    {
        var norm = ContentPath.Normalize(path, out var reason);
        if (norm is null)
        {
            Log.Error($"Content path \"{path}\" refused: {reason}.");
            return null;
        }
        var key = (type, norm);
        if (_cache.TryGetValue(key, out var cached)) return cached;

        var loader = FindLoader(type);
        if (loader is null)
        {
            Log.Error($"Content \"{norm}\": no loader for {type.Name}.");
            _cache[key] = null;
            return null;
        }
        if (!_loading.Add(key))
        {
            Log.Error($"Content \"{norm}\" ({type.Name}) refers to itself while loading.");
            return null;
        }
        object? asset;
        var ctx = new ContentLoadContext(this, norm, type);
        try
        {
            LoadsFromDisk++;
            asset = loader(ctx);
        }
        finally { _loading.Remove(key); }

        if (asset is not null && !type.IsInstanceOfType(asset))
        {
            Log.Error($"Content \"{norm}\": the loader of {type.Name} gave a {asset.GetType().Name}.");
            asset = null;
        }
        if (asset is null && !ctx.Failed && !quiet) Log.Warning($"Content \"{norm}\" ({type.Name}) not found.");
        // a quiet miss is not cached, so that a later logged load still reports it once
        if (asset is not null || ctx.Failed || !quiet) _cache[key] = asset;
        return asset;
    }

    private ContentLoader? FindLoader(Type type)
    {
        if (_own.TryGetValue(type, out var own)) return own;
        if (ContentLoaders.Find(type) is { } shared) return shared;
        if (SettingsLoader.CanLoad(type)) return SettingsLoader.For(type);
        return null;
    }

    /// <summary>Whether a file "&lt;path&gt;&lt;extension&gt;" exists inside the root.</summary>
    public bool Exists(string path, string extension)
    {
        var norm = ContentPath.Normalize(path);
        return norm is not null && ResolveFile(norm + extension) is not null;
    }

    /// <summary>
    /// The full path of a file given by its path relative to the root (with extension), when it exists and
    /// lies inside the root once every symbolic link on the way is followed; otherwise null.
    /// </summary>
    public string? ResolveFile(string relativeFile)
    {
        var norm = ContentPath.Normalize(relativeFile, out var reason);
        if (norm is null)
        {
            Log.Error($"Content file \"{relativeFile}\" refused: {reason}.");
            return null;
        }
        var full = Path.Combine(Root, norm.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(full)) return null;
        var real = RealPath(full);
        if (real is null || !IsInside(real))
        {
            Log.Error($"Content file \"{norm}\" refused: it leaves the content root.");
            return null;
        }
        if (Storage.StoredFile.KindAt(real) != Storage.StoredFile.EntryKind.Regular)
        {
            Log.Error($"Content file \"{norm}\" refused: it is not a regular file.");
            return null;
        }
        return full;
    }

    /// <summary>Every file under the root with the extension, as logical paths without it (sorted).</summary>
    public IReadOnlyList<string> List(string extension, string? folder = null)
    {
        var start = folder is null ? Root : Path.Combine(Root, (ContentPath.Normalize(folder) ?? "").Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(start)) return [];
        var result = new List<string>();
        foreach (var f in Directory.EnumerateFiles(start, "*" + extension, SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/');
            result.Add(rel[..^extension.Length]);
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>The paths of the assets of <paramref name="type"/> loaded so far, sorted (what start-up parsed, for tests).</summary>
    public IReadOnlyList<string> LoadedPaths(Type type)
    {
        var paths = new List<string>();
        foreach (var ((t, path), asset) in _cache)
            if (t == type && asset is not null) paths.Add(path);
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    /// <summary>Forgets every cached asset (and miss).</summary>
    public void ClearCache() => _cache.Clear();

    /// <summary>
    /// A manager over the same root with the same loaders, that starts with what this one has loaded: a worker
    /// loads into it (this manager is not shared across threads) without loading again what is loaded here.
    /// Call it on the thread that uses this manager.
    /// </summary>
    public ContentManager Fork()
    {
        var fork = new ContentManager(Root);
        foreach (var (type, loader) in _own) fork._own[type] = loader;
        foreach (var (key, asset) in _cache) fork._cache[key] = asset;
        return fork;
    }

    /// <summary>
    /// Takes over what <paramref name="fork"/> (made by <see cref="Fork"/>, and no longer used by its worker)
    /// loaded: an asset this manager has not loaded meanwhile is served from here from now on, one it has keeps
    /// its own. Returns how many were taken over.
    /// </summary>
    public int Adopt(ContentManager fork)
    {
        int taken = 0;
        foreach (var (key, asset) in fork._cache)
            if (_cache.TryAdd(key, asset)) taken++;
        return taken;
    }

    /// <summary>Instantiates the template at <paramref name="path"/> under <paramref name="parent"/>; null when it does not load.</summary>
    public Scenes.Node? Instantiate(string path, Scenes.Node parent) => Load<Template>(path)?.Instantiate(parent);

    private bool IsInside(string realPath)
    {
        if (string.Equals(realPath, _realRoot, StringComparison.Ordinal)) return true;
        var prefix = _realRoot.EndsWith(Path.DirectorySeparatorChar) ? _realRoot : _realRoot + Path.DirectorySeparatorChar;
        return realPath.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>The path with every symbolic link on it followed; null when a link cannot be resolved.</summary>
    internal static string? RealPath(string fullPath)
    {
        var full = Path.GetFullPath(fullPath);
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.Exists && info.LinkTarget is not null)
            {
                try
                {
                    var target = info.ResolveLinkTarget(returnFinalTarget: true);
                    if (target is null) return null;
                    // the target may itself sit under links: resolve it again from the top
                    var resolved = RealPath(target.FullName);
                    if (resolved is null) return null;
                    current = resolved;
                }
                catch (IOException) { return null; }
            }
            else current = next;
        }
        return current;
    }
}
