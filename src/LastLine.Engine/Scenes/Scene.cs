namespace LastLine.Engine.Scenes;

/// <summary>A loaded scene: a list of root nodes. The persistent scene holds what survives scene loads.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();

    internal Scene(Runtime runtime, string name, bool persistent)
    {
        Runtime = runtime;
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    public bool IsPersistent { get; }

    public bool IsUnloaded { get; internal set; }

    public Runtime Runtime { get; }

    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Creates a root node in this scene.</summary>
    public Node CreateNode(string name)
    {
        var n = new Node(name);
        n.SetParent(null, scene: this);
        return n;
    }

    /// <summary>Adds a detached tree as a root of this scene.</summary>
    public void Add(Node root) => root.SetParent(null, scene: this);

    /// <summary>Finds a node by slash path from the roots ("Main/UIPanel/Canvas").</summary>
    public Node? Find(string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.IsRemoved || r.Name != first) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    internal void AddRootInternal(Node n) { if (!_roots.Contains(n)) _roots.Add(n); }

    internal void RemoveRoot(Node n) => _roots.Remove(n);

    internal int RootIndex(Node n) => _roots.IndexOf(n);

    internal void SetRootIndex(Node n, int index)
    {
        _roots.Remove(n);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), n);
    }

    public override string ToString() => Name;
}
