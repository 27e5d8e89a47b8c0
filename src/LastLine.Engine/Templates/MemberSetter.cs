using System.Collections.Concurrent;
using System.Reflection;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Templates;

/// <summary>
/// A bindable field or property of a type, found by its exact name as the C# code spells it. A name that differs
/// only in case is not bound: <see cref="FindCaseMismatch"/> gives the right spelling for the error.
/// </summary>
internal sealed class MemberSetter
{
    private static readonly ConcurrentDictionary<Type, (Dictionary<string, MemberSetter> exact, Dictionary<string, MemberSetter> loose)> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberSetter(FieldInfo f) { _field = f; Name = f.Name; Type = f.FieldType; }
    private MemberSetter(PropertyInfo p) { _property = p; Name = p.Name; Type = p.PropertyType; }

    public string Name { get; }
    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public static MemberSetter? Find(Type type, string name)
    {
        var (exact, _) = Cache.GetOrAdd(type, Build);
        return exact.GetValueOrDefault(name);
    }

    /// <summary>The member whose name equals <paramref name="name"/> ignoring case, when there is one.</summary>
    public static MemberSetter? FindCaseMismatch(Type type, string name)
    {
        var (_, loose) = Cache.GetOrAdd(type, Build);
        return loose.GetValueOrDefault(name);
    }

    private static (Dictionary<string, MemberSetter>, Dictionary<string, MemberSetter>) Build(Type type)
    {
        var exact = new Dictionary<string, MemberSetter>(StringComparer.Ordinal);
        var loose = new Dictionary<string, MemberSetter>(StringComparer.OrdinalIgnoreCase);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (!f.IsPublic && f.GetCustomAttribute<TemplateFieldAttribute>() is null) continue;
                Add(exact, loose, new MemberSetter(f));
            }
            foreach (var p in t.GetProperties(flags | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                var setter = p.GetSetMethod(nonPublic: true);
                if (setter is null) continue;
                bool marked = p.GetCustomAttribute<TemplateFieldAttribute>() is not null;
                if (!marked && !(setter.IsPublic && p.GetGetMethod()?.IsPublic == true)) continue;
                Add(exact, loose, new MemberSetter(p));
            }
        }
        return (exact, loose);
    }

    private static void Add(Dictionary<string, MemberSetter> exact, Dictionary<string, MemberSetter> loose, MemberSetter m)
    {
        // members of a derived class win over same-named ones of its bases (visited first)
        exact.TryAdd(m.Name, m);
        loose.TryAdd(m.Name, m);
    }
}
