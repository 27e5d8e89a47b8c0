/*
 * Checks how ComponentRegistry turns the type names written in templates into component classes,
 * both by direct calls and by loading templates that use those names. The registry is static, so
 * what one test registers stays for the rest of the run; the test classes are therefore nested
 * here, where their names cannot meet those of engine components.
 */
using System.Reflection;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Tests.Content;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.Templates;

public class ComponentRegistryTests
{
    /// <summary>
    /// Must stay out of every Register call: the test for unknown types relies on it being a valid
    /// component that nobody registered.
    /// </summary>
    private sealed class NotRegistered : Component;

    /// <summary>
    /// Shares its short name with Right.Twin, and only the full names tell them apart.
    /// </summary>
    public static class Left { public sealed class Twin : Component; }

    public static class Right { public sealed class Twin : Component; }

    [Fact]
    public void Every_component_class_of_the_engine_is_registered()
    {
        // Abstract and open generic classes cannot be created, so they are left out. Reflection
        // writes a nested type as Outer+Inner while the registry takes Outer.Inner, hence the
        // Replace.
        var missing = typeof(Component).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .Where(t => !ComponentRegistry.IsRegistered(t) || ComponentRegistry.Resolve(t.FullName!.Replace('+', '.'), out _) != t)
            .Select(t => t.FullName).ToList();
        Assert.True(missing.Count == 0, "Not in EngineComponentTypes: " + string.Join(", ", missing));
        Assert.Equal(typeof(UiImage), ComponentRegistry.Resolve("UiImage", out _));
    }

    [Fact]
    public void A_type_is_found_only_when_registered_and_a_shared_name_must_be_written_in_full()
    {
        using var log = Quiet();
        using var c = new TempContent();
        // nothing searches the loaded assemblies: a component class nobody registered is unknown
        Assert.Null(ComponentRegistry.Resolve(nameof(NotRegistered), out var error));
        Assert.Contains("unknown component type", error);
        // The same unknown name, now through the loader: the whole template is refused, not just
        // the component.
        c.Write("Res/UI/Unregistered.json", $$"""{ "name": "X", "components": [ { "type": "{{nameof(NotRegistered)}}" } ] }""");
        Assert.Null(c.Manager.Load<Template>("Res/UI/Unregistered"));
        Assert.True(log.Contains("unknown component type"));

        ComponentRegistry.Register<Left.Twin>();
        ComponentRegistry.Register(typeof(Right.Twin));
        Assert.Null(ComponentRegistry.Resolve("Twin", out error));
        Assert.Contains("ambiguous", error);
        Assert.Contains(typeof(Left.Twin).FullName!, error);
        Assert.Contains(typeof(Right.Twin).FullName!, error);
        Assert.Equal(typeof(Right.Twin), ComponentRegistry.Resolve(typeof(Right.Twin).FullName!.Replace('+', '.'), out _));
        ComponentRegistry.Register<Right.Twin>(); // again: still ambiguous, not flipped to one of them
        Assert.Null(ComponentRegistry.Resolve("Twin", out _));

        // The full name also works inside a template, even while "Twin" alone stays ambiguous.
        c.Write("Res/UI/Twins.json", $$"""{ "name": "X", "components": [ { "type": "{{typeof(Left.Twin).FullName!.Replace('+', '.')}}" } ] }""");
        var node = c.Manager.Load<Template>("Res/UI/Twins")!.InstantiateDetached();
        Assert.IsType<Left.Twin>(Assert.Single(node.Components));
    }

    /// <summary>
    /// string is no component at all and UiGraphic cannot be created, so both reasons for a refusal
    /// are covered.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(UiGraphic))] // abstract
    public void Only_concrete_component_classes_register(Type type) =>
        Assert.Throws<ArgumentException>(() => ComponentRegistry.Register(type));

    private static MemoryLogSink Quiet()
    {
        Log.SetConsoleOutput(false);
        return new MemoryLogSink();
    }
}
