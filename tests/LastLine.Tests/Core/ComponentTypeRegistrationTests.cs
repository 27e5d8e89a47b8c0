/*
 * Scans the engine and game assemblies by reflection and fails with the names of component classes
 * that ComponentRegistry cannot resolve, so a newly added class is caught without editing this
 * test.
 */
using LastLine.Core;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Tests.Core;

/// <summary>Templates find component types only among the registered ones: nothing of the engine or the game is forgotten.</summary>
public class ComponentTypeRegistrationTests
{
    [Fact]
    public void Every_component_class_of_the_engine_and_the_game_is_registered_by_its_names()
    {
        // Abstract and open generic classes are left out, as they cannot be instantiated.
        // Reflection writes a nested class as Outer+Inner, while the registry is asked for
        // Outer.Inner.
        var missing = new[] { typeof(Component).Assembly, typeof(Main).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .Where(t => !ComponentRegistry.IsRegistered(t) || ComponentRegistry.Resolve(t.FullName!.Replace('+', '.'), out _) != t)
            .Select(t => t.FullName).ToList();
        Assert.True(missing.Count == 0,
            "Component classes not registered (EngineComponentTypes, GameComponentTypes): " + string.Join(", ", missing));
        Assert.Equal(typeof(LocalizationText), ComponentRegistry.Resolve(nameof(LocalizationText), out _));
    }
}
