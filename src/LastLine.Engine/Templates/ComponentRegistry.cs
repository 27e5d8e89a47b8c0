using System.Collections.Concurrent;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Templates;

/// <summary>
/// Component types by the name templates use. Nothing is found by searching the loaded assemblies: every
/// assembly registers its own component types in one place (the engine's are in <see cref="EngineComponentTypes"/>,
/// registered before the first look-up; the game registers its own when its assembly loads). A type is known by
/// its simple name ("UiImage") and its full name ("LastLine.Engine.UI.UiImage"); a simple name that two
/// registered types share must be written in full.
/// </summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Entry> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, Func<Component>> Factories = new();

    static ComponentRegistry() => EngineComponentTypes.RegisterAll();

    private sealed record Entry(Type? Type, string? Ambiguity);

    /// <summary>Registers <typeparamref name="T"/> by its simple and full name (or by <paramref name="name"/> only).</summary>
    public static void Register<T>(string? name = null) where T : Component, new() => Add(typeof(T), static () => new T(), name);

    /// <summary>
    /// Registers a component type that is created through its parameterless constructor (it may be non-public).
    /// </summary>
    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        var ctor = type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                                       | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new ArgumentException($"{type} has no parameterless constructor.", nameof(type));
        Add(type, () => (Component)ctor.Invoke(null), name);
    }

    private static void Add(Type type, Func<Component> factory, string? name)
    {
        Factories[type] = factory;
        if (name is not null)
        {
            ByName[name] = new Entry(type, null);
            return;
        }
        AddName(type.Name, type);
        if (type.FullName is { } full) ByName[full.Replace('+', '.')] = new Entry(type, null);
    }

    private static void AddName(string name, Type type) =>
        ByName.AddOrUpdate(name, new Entry(type, null), (_, old) =>
        {
            if (old.Type == type) return old;
            var others = old.Type is not null ? old.Type.FullName : old.Ambiguity;
            return new Entry(null, $"{others}, {type.FullName}");
        });

    /// <summary>Whether <paramref name="type"/> has been registered (under any name).</summary>
    public static bool IsRegistered(Type type) => Factories.ContainsKey(type);

    /// <summary>The component type of that name; null with the reason when unknown or ambiguous.</summary>
    public static Type? Resolve(string name, out string? error)
    {
        error = null;
        if (ByName.TryGetValue(name, out var e))
        {
            if (e.Type is not null) return e.Type;
            error = $"component type \"{name}\" is ambiguous ({e.Ambiguity}); write its full name";
            return null;
        }
        var loose = ByName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        error = loose is not null
            ? $"unknown component type \"{name}\" (names match in case: \"{loose}\")"
            : $"unknown component type \"{name}\" (a component type is registered with ComponentRegistry by its assembly)";
        return null;
    }

    /// <summary>Makes a new component of a registered type.</summary>
    internal static Component Create(Type type) =>
        Factories.TryGetValue(type, out var f) ? f() : (Component)Activator.CreateInstance(type, nonPublic: true)!;

    /// <summary>The factory of a registered type (templates keep it to build instances without a look-up).</summary>
    internal static Func<Component> FactoryOf(Type type) =>
        Factories.TryGetValue(type, out var f) ? f : () => (Component)Activator.CreateInstance(type, nonPublic: true)!;
}
