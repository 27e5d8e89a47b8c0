using System.Collections.Concurrent;
using System.Reflection;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Templates;

/// <summary>
/// Component types by the name templates use: registered explicitly, or found on first use among the loaded
/// assemblies by simple name ("UiImage") or full name ("LastLine.Engine.UI.UiImage"). A simple name that two
/// types share must be written in full.
/// </summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> Registered = new(StringComparer.Ordinal);
    private static readonly object ScanGate = new();
    private static Dictionary<string, List<Type>>? _scanned;
    private static int _scannedAssemblyCount;

    public static void Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        Registered[name ?? type.Name] = type;
    }

    /// <summary>The component type of that name; null with the reason when unknown or ambiguous.</summary>
    public static Type? Resolve(string name, out string? error)
    {
        error = null;
        if (Registered.TryGetValue(name, out var t)) return t;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var map = Scan(force: attempt == 1);
            if (map.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                error = $"component type \"{name}\" is ambiguous ({string.Join(", ", list.Select(x => x.FullName))}); write its full name";
                return null;
            }
        }
        error = $"unknown component type \"{name}\"";
        return null;
    }

    private static Dictionary<string, List<Type>> Scan(bool force)
    {
        lock (ScanGate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (_scanned is not null && (!force || assemblies.Length == _scannedAssemblyCount)) return _scanned;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in assemblies)
            {
                if (asm.IsDynamic) continue;
                Type?[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException ex) { types = ex.Types; }
                foreach (var type in types)
                {
                    if (type is null || type.IsAbstract || type.ContainsGenericParameters) continue;
                    if (!typeof(Component).IsAssignableFrom(type)) continue;
                    if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
                    Add(map, type.Name, type);
                    if (type.FullName is { } full) Add(map, full.Replace('+', '.'), type);
                }
            }
            _scanned = map;
            _scannedAssemblyCount = assemblies.Length;
            return map;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type type)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        if (!list.Contains(type)) list.Add(type);
    }
}
