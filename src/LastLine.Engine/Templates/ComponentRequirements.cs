/*
 * Looks up a component's required types by reflection, cached per concrete class, and creates
 * through the registry those its node lacks.
 */
using System.Collections.Concurrent;
using System.Reflection;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Templates;

/// <summary>Adds the components a component declares with <see cref="RequiresComponentAttribute"/> when its node lacks them.</summary>
public static class ComponentRequirements
{
    private static readonly ConcurrentDictionary<Type, Type[]> Required = new();

    /// <summary>
    /// The component must already be on a node, because that node is searched and extended.
    /// </summary>
    public static void Ensure(Component c)
    {
        var types = Required.GetOrAdd(c.GetType(), static t =>
            t.GetCustomAttributes<RequiresComponentAttribute>(inherit: true).Select(a => a.Required).ToArray());
        foreach (var req in types)
        {
            bool has = false;
            var comps = c.Node.Components;
            // A subclass instance satisfies the requirement; a component marked removed does not,
            // so a new one is added.
            for (int i = 0; i < comps.Count && !has; i++) has = req.IsInstanceOfType(comps[i]) && !comps[i].IsRemoved;
            if (!has) c.Node.AddComponent(ComponentRegistry.Create(req));
        }
    }
}
