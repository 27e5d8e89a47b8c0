using System.Numerics;

namespace LastLine.Engine.Templates;

/// <summary>One node of a parsed template: what every instance of it starts with.</summary>
internal sealed class TemplateNode
{
    public string Name = "Node";
    public bool Active = true;
    public int Layer;
    public string Tag = "Untagged";
    public Vector3 Position;
    public float Rotation;
    public Vector3 Scale = Vector3.One;
    public readonly List<TemplateComponent> Components = new();
    public readonly List<TemplateNode> Children = new();

    /// <summary>A deep copy whose references are moved under <paramref name="prefix"/> (for inlining a template).</summary>
    public TemplateNode CloneRebased(int[] prefix)
    {
        var n = new TemplateNode
        {
            Name = Name, Active = Active, Layer = Layer, Tag = Tag,
            Position = Position, Rotation = Rotation, Scale = Scale,
        };
        foreach (var c in Components) n.Components.Add(c.CloneRebased(prefix));
        foreach (var ch in Children) n.Children.Add(ch.CloneRebased(prefix));
        return n;
    }

    public int Count() => 1 + Children.Sum(c => c.Count());
}

/// <summary>A component of a template node: its type and the fields the template sets, in order.</summary>
internal sealed class TemplateComponent(Type type)
{
    public Type Type { get; } = type;
    public readonly Func<Scenes.Component> Create = ComponentRegistry.FactoryOf(type);
    public bool Enabled = true;
    public readonly List<MemberBinding> Bindings = new();

    public TemplateComponent CloneRebased(int[] prefix)
    {
        var c = new TemplateComponent(Type) { Enabled = Enabled };
        foreach (var b in Bindings) c.Bindings.Add(new MemberBinding(b.Member, b.Value.Rebase(prefix)));
        return c;
    }
}
