using System.Collections.Concurrent;

namespace LastLine.Engine.Content;

/// <summary>
/// The loaders every <see cref="ContentManager"/> knows, by asset type. The engine registers text, JSON,
/// textures, sprites, atlases, templates and sprite animations here; other engine areas add theirs (skeletons,
/// audio clips) with <see cref="Register{T}"/>, typically from a module initializer. A manager may override a
/// type with its own loader. A type without a loader that is a plain class with a parameterless constructor is
/// read as a settings asset: "&lt;path&gt;.json" bound field by field like a template component.
/// </summary>
public static class ContentLoaders
{
    private static readonly ConcurrentDictionary<Type, ContentLoader> Loaders = new();

    static ContentLoaders() => BuiltInLoaders.RegisterAll();

    public static void Register(Type assetType, ContentLoader loader)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(loader);
        Loaders[assetType] = loader;
    }

    public static void Register<T>(Func<ContentLoadContext, T?> load) where T : class =>
        Register(typeof(T), ctx => load(ctx));

    /// <summary>
    /// Registers a loader for a type read from one file: the first of <paramref name="extensions"/> that exists
    /// is handed to <paramref name="parse"/> (full path). A parse that throws is reported as a broken file.
    /// </summary>
    public static void RegisterFile<T>(Func<ContentLoadContext, string, T?> parse, params string[] extensions) where T : class =>
        Register(typeof(T), FileLoader(parse, extensions));

    internal static ContentLoader FileLoader<T>(Func<ContentLoadContext, string, T?> parse, string[] extensions) where T : class =>
        ctx =>
        {
            foreach (var ext in extensions)
            {
                var file = ctx.FindFile(ext);
                if (file is null) continue;
                try { return parse(ctx, file); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException
                                           or System.Text.Json.JsonException or InvalidDataException)
                {
                    ctx.Fail(ex.Message);
                    return null;
                }
            }
            return null;
        };

    internal static ContentLoader? Find(Type type)
    {
        if (Loaders.TryGetValue(type, out var l)) return l;
        return null;
    }

    public static bool IsRegistered(Type type) => Loaders.ContainsKey(type);
}
