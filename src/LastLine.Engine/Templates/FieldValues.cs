using System.Collections;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Templates;

/// <summary>
/// A parsed field value that makes the value for one instance. Constants (numbers, texts, vectors, assets) are
/// shared; lists, dictionaries and nested objects are made anew for every instance; references are resolved
/// against the instance's own nodes by child index path (first index: the root).
/// </summary>
internal abstract class FieldValue
{
    public abstract object? Create(Node[] roots);

    /// <summary>The same value with every reference path moved under <paramref name="prefix"/> (inlining).</summary>
    public virtual FieldValue Rebase(int[] prefix) => this;

    /// <summary>Every shared constant in the value (the assets it refers to), nested values included.</summary>
    public virtual void VisitConstants(Action<object> visit) { }

    internal static int[] RebasePath(int[] prefix, int[] path) => [.. prefix, .. path.AsSpan(1)];

    internal static Node ResolveNode(Node[] roots, int[] path)
    {
        var node = roots[path[0]];
        for (int i = 1; i < path.Length; i++) node = node.Children[path[i]];
        return node;
    }
}

internal sealed class ConstantValue(object? value) : FieldValue
{
    public static readonly ConstantValue Null = new(null);
    public object? Value { get; } = value;
    public override object? Create(Node[] roots) => Value;

    public override void VisitConstants(Action<object> visit)
    {
        if (Value is not null) visit(Value);
    }
}

internal sealed class ListValue(Type elementType, bool isArray, FieldValue[] items) : FieldValue
{
    public override object? Create(Node[] roots)
    {
        if (isArray)
        {
            var arr = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(items[i].Create(roots), i);
            return arr;
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
        foreach (var item in items) list.Add(item.Create(roots));
        return list;
    }

    public override FieldValue Rebase(int[] prefix) => new ListValue(elementType, isArray, items.Select(i => i.Rebase(prefix)).ToArray());

    public override void VisitConstants(Action<object> visit)
    {
        foreach (var item in items) item.VisitConstants(visit);
    }
}

internal sealed class DictionaryValue(Type dictType, (string Key, FieldValue Value)[] items) : FieldValue
{
    public override object? Create(Node[] roots)
    {
        var dict = (IDictionary)Activator.CreateInstance(dictType)!;
        foreach (var (k, v) in items) dict[k] = v.Create(roots);
        return dict;
    }

    public override FieldValue Rebase(int[] prefix) => new DictionaryValue(dictType, items.Select(i => (i.Key, i.Value.Rebase(prefix))).ToArray());

    public override void VisitConstants(Action<object> visit)
    {
        foreach (var (_, v) in items) v.VisitConstants(visit);
    }
}

internal sealed class ObjectValue(Type type, MemberBinding[] members) : FieldValue
{
    public override object? Create(Node[] roots)
    {
        var obj = Activator.CreateInstance(type)!;
        foreach (var m in members) m.Member.Set(obj, m.Value.Create(roots));
        return obj;
    }

    public override FieldValue Rebase(int[] prefix) =>
        new ObjectValue(type, members.Select(m => new MemberBinding(m.Member, m.Value.Rebase(prefix))).ToArray());

    public override void VisitConstants(Action<object> visit)
    {
        foreach (var m in members) m.Value.VisitConstants(visit);
    }
}

internal sealed class NodeRefValue(int[] path) : FieldValue
{
    public override object? Create(Node[] roots) => ResolveNode(roots, path);
    public override FieldValue Rebase(int[] prefix) => new NodeRefValue(RebasePath(prefix, path));
}

internal sealed class ComponentRefValue(int[] path, Type type) : FieldValue
{
    public override object? Create(Node[] roots)
    {
        var node = ResolveNode(roots, path);
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (type.IsInstanceOfType(comps[i])) return comps[i];
        return null;
    }

    public override FieldValue Rebase(int[] prefix) => new ComponentRefValue(RebasePath(prefix, path), type);
}

/// <summary>One field or property set from a template.</summary>
internal sealed record MemberBinding(MemberSetter Member, FieldValue Value);
