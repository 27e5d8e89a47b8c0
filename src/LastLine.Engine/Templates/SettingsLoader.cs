using System.Collections.Concurrent;
using LastLine.Engine.Content;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Templates;

/// <summary>
/// Reads settings assets: "&lt;path&gt;.json" holding one object whose keys are the fields of the asked type
/// (bound like template fields; "res:" assets allowed, "@" references not), or a list of such objects for a
/// list or array type. An unknown field fails the asset with one error line.
/// </summary>
internal static class SettingsLoader
{
    private static readonly ConcurrentDictionary<Type, ContentLoader> Loaders = new();

    public static bool CanLoad(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 && CanLoadElement(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return CanLoadElement(t.GetGenericArguments()[0]);
        return CanLoadElement(t);
    }

    private static bool CanLoadElement(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && !typeof(Component).IsAssignableFrom(t) && t != typeof(Node)
        && !t.IsArray && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) is not null;

    public static ContentLoader For(Type type) => Loaders.GetOrAdd(type, t => ctx =>
    {
        var file = ctx.FindFile(".json");
        return file is null ? null : LoadFile(ctx, t, file);
    });

    /// <summary>Binds a JSON file to an object of <paramref name="type"/>; null after one error line.</summary>
    internal static object? LoadFile(ContentLoadContext ctx, Type type, string file)
    {
        try
        {
            using var doc = BuiltInLoaders.ParseJson(file);
            var value = new ValueBinder(ctx.Content, null, exactNames: false).Bind(type, doc.RootElement, ContentPath.FileName(ctx.Path));
            return value.Create([]);
        }
        catch (TemplateBindException ex) { ctx.Fail(ex.Message); }
        catch (System.Text.Json.JsonException ex) { ctx.Fail("not valid JSON: " + ex.Message); }
        catch (IOException ex) { ctx.Fail(ex.Message); }
        return null;
    }
}
