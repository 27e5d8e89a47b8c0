using LastLine.Engine;
using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>Finds scene objects by name across the loaded scenes (the persistent one first).</summary>
public static class SceneFind
{
    /// <summary>The first node of that name, depth first through the roots of every loaded scene of <paramref name="runtime"/>; null when none.</summary>
    public static Node? ByName(Runtime? runtime, string name)
    {
        if (runtime is null) return null;
        var scenes = runtime.Scenes;
        return Search(scenes.Persistent, name) ?? Search(scenes.Active, name);
    }

    private static Node? Search(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
        {
            if (root.IsRemoved) continue;
            if (root.Name == name) return root;
            var found = root.FindDeep(name);
            if (found is not null && !found.IsRemoved) return found;
        }
        return null;
    }
}
