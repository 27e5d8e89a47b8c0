using System.Runtime.CompilerServices;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Tests.Harness;

/// <summary>The test components that templates in these tests name, registered when the test assembly loads.</summary>
internal static class TestComponentTypes
{
#pragma warning disable CA2255 // a test assembly: its templates name its own components
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAll()
    {
        foreach (var type in typeof(TestComponentTypes).Assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters
                && type.GetConstructor(Type.EmptyTypes) is not null)
                ComponentRegistry.Register(type);
    }
}
