using LastLine.Core;
using LastLine.Engine.Content;
using LastLine.Engine.Templates;

namespace LastLine.Tests.Harness;

/// <summary>
/// Assets a test makes up: JSON templates and texts written to a temporary content folder and served to the game
/// before its packaged assets (through the resource loader's override). Paths not made here fall through to the
/// packaged assets. Dispose it (or the harness resets the override) at the end of the test.
/// </summary>
public sealed class TestAssets : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lastline-assets-" + Guid.NewGuid().ToString("N"));
    private readonly ContentManager _content;
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _hidden = new(StringComparer.Ordinal);

    public TestAssets()
    {
        Directory.CreateDirectory(_root);
        _content = new ContentManager(_root);
        PackagedAssets.Override = Serve;
    }

    /// <summary>Adds a template at a resource path.</summary>
    public TestAssets Template(string path, string json)
    {
        var file = Path.Combine(_root, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        _templates.Add(path);
        _content.ClearCache();
        return this;
    }

    /// <summary>A panel template: a full-screen UI node named <paramref name="name"/> carrying <typeparamref name="TPanel"/>.</summary>
    public TestAssets Panel<TPanel>(string path, string name, bool canvasGroup = false) where TPanel : BasePanel =>
        Template(path, $$"""
            {
              "name": "{{name}}",
              "layer": "UI",
              "components": [
                { "type": "UiRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0] } },
                { "type": "{{typeof(TPanel).Name}}" }{{(canvasGroup ? ", { \"type\": \"UiCanvasGroup\" }" : "")}}
              ]
            }
            """);

    /// <summary>Serves a text (a table) at a resource path.</summary>
    public TestAssets Text(string path, string text)
    {
        _texts[path] = text;
        return this;
    }

    /// <summary>Makes a packaged asset look missing.</summary>
    public TestAssets Hide(string path)
    {
        _hidden.Add(path);
        return this;
    }

    private object? Serve(string path, Type type)
    {
        if (_texts.TryGetValue(path, out var text) && (type == typeof(string) || type == typeof(object))) return text;
        if (_templates.Contains(path) && type == typeof(Template)) return _content.Load<Template>(path);
        if (_hidden.Contains(path)) return Missing.Value;
        return null;
    }

    public void Dispose()
    {
        if (PackagedAssets.Override == Serve) PackagedAssets.Override = null;
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>An answer of no asked type, so that the loader gives null without looking further.</summary>
    private sealed class Missing
    {
        public static readonly Missing Value = new();
    }
}
