using System.Numerics;

namespace LastLine.Engine.Scenes;

/// <summary>
/// A named object in a scene tree: active flag, layer, tag, sibling order, a 2D transform (position with a z
/// used only for sorting ties, rotation about z in degrees, scale) and components.
/// A node built with <c>new Node(name)</c> is detached: components added to it are created when it joins a
/// scene (see <see cref="Component"/>).
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _worldDirty = true;
    private int _version; // bumps whenever this node's world transform may have changed

    /// <summary>Hears every change of this node's world transform (the physics shapes on the node).</summary>
    internal ITransformWatcher? TransformWatcher;

    public Node(string name = "Node")
    {
        Name = name;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and query layer (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            TransformWatcher?.LayerChanged();
        }
    }

    private int _layer;

    public Node? Parent { get; private set; }

    public Scene? Scene { get; private set; }

    /// <summary>The runtime of the node's scene; null while the node is detached (built but not yet attached).</summary>
    public Runtime? Runtime => Scene?.Runtime;

    /// <summary>
    /// Bumps each time the node goes back to a pool: tweens, owner-bound timers and owned routines made for
    /// an earlier use hold the old value and are over.
    /// </summary>
    internal int Generation;

    /// <summary>The pool the node belongs to (its root only), and whether it is idle in it.</summary>
    internal Pools.PoolEntry? PoolEntry;

    public IReadOnlyList<Node> Children => _children;

    /// <summary>Makes room for <paramref name="count"/> children, so that adding up to that many does not grow the list.</summary>
    internal void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public IReadOnlyList<Component> Components => _components;

    public bool IsRemoved { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and every ancestor are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Bumps whenever the world transform of this node may have changed (cheap cache key).</summary>
    public int TransformVersion => _version;

    // ---- transform -------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation about z, degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
        * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(m.M31, m.M32, _localPosition.Z + (Parent?.Position.Z ?? 0));
        }
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p.X, p.Y, value.Z - Parent.Position.Z);
        }
    }

    /// <summary>World rotation in degrees (sum of the chain; flips by negative scale are not folded in).</summary>
    public float Rotation => _localRotation + (Parent?.Rotation ?? 0);

    /// <summary>World scale as the product of the chain's local scales.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    private void MarkDirty()
    {
        _version++;
        TransformWatcher?.TransformChanged();
        if (_worldDirty) return; // a dirty node's descendants are dirty already (and were told)
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    // ---- hierarchy ------------------------------------------------------------------------

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene?.RootIndex(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { Scene?.SetRootIndex(this, index); return; }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.ChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Raised when children are added, removed or reordered (layout groups listen).</summary>
    public event Action<Node>? ChildrenChangedEvent;

    internal void ChildrenChanged() => ChildrenChangedEvent?.Invoke(this);

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null: a root of <paramref name="scene"/> or of its current
    /// scene). With <paramref name="keepWorld"/> the world position is kept; otherwise the local placement is.
    /// Joining a scene creates pending components and activates the subtree as its new state says.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = false, Scene? scene = null)
    {
        if (IsRemoved) throw new InvalidOperationException($"Node \"{Name}\" was removed.");
        if (parent is { IsRemoved: true }) throw new InvalidOperationException($"Parent \"{parent.Name}\" was removed.");
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A node cannot become its own descendant.");

        var worldPos = keepWorld ? Position : default;
        var oldParent = Parent;
        var oldScene = Scene;

        if (oldParent is not null) { oldParent._children.Remove(this); oldParent.ChildrenChanged(); }
        else oldScene?.RemoveRoot(this);

        Parent = parent;
        var newScene = parent?.Scene ?? scene ?? (parent is null ? oldScene : null);
        if (parent is not null) { parent._children.Add(this); }
        else newScene?.AddRootInternal(this);

        if (!ReferenceEquals(newScene, oldScene)) SetSceneRecursive(newScene);
        MarkDirty();
        if (keepWorld) Position = worldPos;

        parent?.ChildrenChanged();
        Runtime?.OnNodeAttached(this);
        if (Runtime is null) RefreshActiveInHierarchy();
    }

    /// <summary>Adds a child node (convenience for building trees by code).</summary>
    public Node AddChild(string name)
    {
        var child = new Node(name);
        child.SetParent(this);
        return child;
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsRemoved) return;
        _activeSelf = active;
        if (Runtime is { } rt) rt.RefreshSubtree(this);
        else RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        ActiveInHierarchy = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveInHierarchy();
    }

    internal void SetActiveInHierarchyFlag(bool v) => ActiveInHierarchy = v;

    /// <summary>Finds a descendant by slash path relative to this node ("Canvas/UICamera"); null when absent.</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        Node? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            if (part.Length > 0)
            {
                Node? next = null;
                foreach (var c in current._children)
                    if (!c.IsRemoved && part.SequenceEqual(c.Name)) { next = c; break; }
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of the subtree (excluding this node) for a node with the name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    // ---- components -----------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsRemoved) throw new InvalidOperationException($"Node \"{Name}\" was removed.");
        if (component.Node is not null) throw new InvalidOperationException("The component already belongs to a node.");
        component.Node = this;
        _components.Add(component);
        Runtime?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsRemoved && c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c.IsRemoved && c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var c in _children) c.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void RemoveComponent(Component component)
    {
        if (!ReferenceEquals(component.Node, this) || component.IsRemoved) return;
        if (Runtime is { } rt) rt.RemoveComponentNow(component);
        else component.IsRemoved = true;
        _components.Remove(component);
    }

    internal List<Component> ComponentList => _components;
    internal List<Node> ChildList => _children;

    // ---- removal --------------------------------------------------------------------------

    /// <summary>
    /// Removes the node and its subtree now: active components are deactivated, then every component gets
    /// <see cref="Component.OnRemoved"/>, then the node leaves its parent. Safe in the middle of a frame.
    /// </summary>
    public void Remove()
    {
        if (IsRemoved) return;
        Runtime?.RemoveNodeNow(this);
        MarkRemovedRecursive();
        if (Parent is not null) { Parent._children.Remove(this); Parent.ChildrenChanged(); }
        else Scene?.RemoveRoot(this);
        Parent = null;
    }

    /// <summary>Removes the node after the given game seconds (0: at the end of this frame).</summary>
    public void Remove(float delay)
    {
        if (IsRemoved) return;
        if (Runtime is { } rt) rt.RemoveLater(this, delay);
        else Remove();
    }

    /// <summary>Removes every child now.</summary>
    public void RemoveAllChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Remove();
    }

    private void MarkRemovedRecursive()
    {
        IsRemoved = true;
        foreach (var c in _components) c.IsRemoved = true;
        foreach (var ch in _children) ch.MarkRemovedRecursive();
    }

    /// <summary>True when the node is null or removed: the reliable test for cached references.</summary>
    public static bool IsGone(Node? node) => node is null || node.IsRemoved;

    public override string ToString() => Path;
}
