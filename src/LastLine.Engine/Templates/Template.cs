using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Templates;

/// <summary>
/// A parsed object template (see docs/templates.md): one node tree, or for a scene template several root trees.
/// Parsing happens once per path (the content cache keeps it); every <see cref="Instantiate"/> builds a fresh
/// tree from the parsed form: nodes, components with their template values, references resolved to the new
/// instance's own nodes and components. The tree is built detached and then attached, so every component's
/// <c>OnCreated</c> sees all its fields set.
/// </summary>
public sealed class Template
{
    internal Template(string path, TemplateNode[] roots, bool isScene)
    {
        Path = path;
        Roots = roots;
        IsScene = isScene;
    }

    /// <summary>Logical path the template was loaded from.</summary>
    public string Path { get; }

    /// <summary>True for a scene template ("roots": several trees).</summary>
    public bool IsScene { get; }

    internal TemplateNode[] Roots { get; }

    /// <summary>Name of the (first) root node.</summary>
    public string RootName => Roots[0].Name;

    /// <summary>Nodes in one instance (all roots).</summary>
    public int NodeCount => Roots.Sum(r => r.Count());

    /// <summary>
    /// Builds an instance under <paramref name="parent"/> (keeping the template's local placement). For a scene
    /// template the first root is returned and the others are placed beside it. To make roots of a scene use
    /// <see cref="InstantiateInto"/>; for a tree that joins a scene later, <see cref="InstantiateDetached"/>.
    /// </summary>
    public Node Instantiate(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var roots = Build();
        foreach (var r in roots) r.SetParent(parent);
        return roots[0];
    }

    /// <summary>Builds an instance whose roots become roots of <paramref name="scene"/>.</summary>
    public IReadOnlyList<Node> InstantiateInto(Scene scene)
    {
        var roots = Build();
        foreach (var r in roots) scene.Add(r);
        return roots;
    }

    /// <summary>Builds a detached instance (no lifecycle runs until it is attached to a scene).</summary>
    public Node InstantiateDetached() => Build()[0];

    private Node[] Build()
    {
        var built = new Node[Roots.Length];
        var pending = new List<(Component, TemplateComponent)>();
        for (int i = 0; i < Roots.Length; i++) built[i] = BuildNode(Roots[i], pending);
        foreach (var (component, tc) in pending)
        {
            foreach (var b in tc.Bindings)
            {
                try { b.Member.Set(component, b.Value.Create(built)); }
                catch (Exception ex)
                {
                    var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
                    Log.Error($"Template \"{Path}\": setting {tc.Type.Name}.{b.Member.Name} on \"{component.Node.Path}\" failed: {inner.Message}");
                }
            }
            if (!tc.Enabled) component.Enabled = false;
        }
        return built;
    }

    private static Node BuildNode(TemplateNode t, List<(Component, TemplateComponent)> pending)
    {
        var node = new Node(t.Name)
        {
            Layer = t.Layer,
            Tag = t.Tag,
            LocalPosition = t.Position,
            LocalRotation = t.Rotation,
            LocalScale = t.Scale,
        };
        if (!t.Active) node.SetActive(false);
        foreach (var tc in t.Components)
        {
            var c = tc.Create();
            node.AddComponent(c);
            pending.Add((c, tc));
        }
        foreach (var child in t.Children) BuildNode(child, pending).SetParent(node);
        return node;
    }

    /// <summary>
    /// The picture files an instance shows or holds (the textures of its sprites, atlases and textures, on hidden
    /// nodes too), each once, in tree order: what a host can decode before the template is first instantiated.
    /// </summary>
    public IReadOnlyList<Rendering.Texture> Pictures()
    {
        var found = new List<Rendering.Texture>();
        var seen = new HashSet<Rendering.Texture>(ReferenceEqualityComparer.Instance);
        void Visit(object value)
        {
            var texture = value switch
            {
                Rendering.Sprite s => s.Texture,
                Rendering.Texture t => t,
                Content.SpriteAtlas a => a.Texture,
                _ => null,
            };
            if (texture is { FilePath: not null } && seen.Add(texture)) found.Add(texture);
        }
        foreach (var node in AllNodes())
            foreach (var c in node.Components)
                foreach (var b in c.Bindings) b.Value.VisitConstants(Visit);
        return found;
    }

    /// <summary>The component types an instance is made of, each once.</summary>
    public IReadOnlyList<Type> ComponentTypes() => AllNodes().SelectMany(n => n.Components).Select(c => c.Type).Distinct().ToArray();

    private IEnumerable<TemplateNode> AllNodes()
    {
        var stack = new Stack<TemplateNode>(Roots.Reverse());
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (int i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
        }
    }

    public override string ToString() => Path;
}
