using LastLine.Engine.Content;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Templates;

/// <summary>
/// Builds scenes from templates: the scene "Main" is the template "&lt;prefix&gt;Main" (default prefix
/// "Res/Scenes/"). A scene template's roots become the scene's roots; a plain template becomes its one root.
/// Register it with <c>runtime.Scenes.AddSource(new TemplateSceneSource())</c>.
/// </summary>
public sealed class TemplateSceneSource(ContentManager? content = null, string prefix = "Res/Scenes/") : ISceneSource
{
    public string Prefix { get; } = prefix;

    public bool Build(string name, Scene scene)
    {
        var c = content ?? ContentManager.Current;
        if (!c.Exists(Prefix + name, ".json")) return false;
        var template = c.Load<Template>(Prefix + name);
        if (template is null) return false;
        template.InstantiateInto(scene);
        return true;
    }
}
