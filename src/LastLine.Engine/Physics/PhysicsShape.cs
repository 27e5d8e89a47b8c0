using System.Numerics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Physics;

/// <summary>
/// A collision shape on a node. It lies on the node's <see cref="Node.Layer"/>, follows the node's world
/// transform (position, rotation and scale) and takes part in queries and contacts while it is active and
/// enabled: switching it (or its node) off takes it out of the very next query.
/// <para>A shape belongs to the nearest <see cref="PhysicsBody"/> on its node or an ancestor; without one it is
/// static. A <see cref="IsTrigger"/> shape reports overlaps to <see cref="ITriggerListener"/>s and never pushes.</para>
/// <para>Queries list shapes in creation order: the order in which the shapes were created in their scenes.</para>
/// </summary>
public abstract class PhysicsShape : Component, ITransformWatcher
{
    private static int _nextId;

    private Vector2 _offset;
    private bool _isTrigger;
    private int _cachedVersion = int.MinValue; // the node's transform version the cached shape was made for
    private WorldShape _world;

    internal int Id { get; private set; } = -1;
    internal PhysicsWorld? World;
    internal PhysicsBody? ResolvedBody;

    // broadphase bookkeeping (see ShapeGrid)
    internal int GridIndex = -1;       // the shape's entry in the grid, or -1 when it is not in it
    internal bool GridMoved;
    internal PhysicsBody? StepBody;    // the active body, read once per step before the pairs are found
    private PhysicsShape? _nextOnNode;  // the other shapes on the same node hear its moves through the first
    private Node? _watched;

    /// <summary>Centre of the shape in the node's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; Changed(); }
    }

    /// <summary>A trigger reports overlaps and never pushes or blocks.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (GridIndex >= 0) World?.ShapeTriggerChanged(this);
        }
    }

    /// <summary>The node's layer.</summary>
    public int Layer => Node.Layer;

    /// <summary>The node's tag ("Ground", "Hero", ...).</summary>
    public string Tag => Node.Tag;

    public bool CompareTag(string tag) => string.Equals(Node.Tag, tag, StringComparison.Ordinal);

    /// <summary>The body this shape moves with, or null for a static shape.</summary>
    public PhysicsBody? Body => ResolvedBody is { IsRemoved: false } b ? b : null;

    /// <summary>Sequence number of creation; queries list shapes in ascending order of it.</summary>
    public int CreationOrder => Id;

    /// <summary>World-space bounds of the shape (lower-left and upper-right corners).</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get { ref readonly var w = ref WorldShapeRef; return (w.Min, w.Max); }
    }

    /// <summary>World-space centre.</summary>
    public Vector2 WorldCenter => WorldShapeRef.Center;

    /// <summary>Size or offset changed: the world shape is made anew at its next use.</summary>
    protected void Changed()
    {
        _cachedVersion = int.MinValue;
        if (GridIndex >= 0) World?.ShapeMoved(this);
    }

    void ITransformWatcher.TransformChanged()
    {
        for (var s = this; s is not null; s = s._nextOnNode)
            if (s.GridIndex >= 0) s.World?.ShapeMoved(s);
    }

    void ITransformWatcher.LayerChanged()
    {
        for (var s = this; s is not null; s = s._nextOnNode)
            if (s.GridIndex >= 0) s.World?.ShapeLayerChanged(s);
    }

    private void Watch()
    {
        if (_watched is not null) return;
        var node = Node;
        _nextOnNode = node.TransformWatcher as PhysicsShape;
        node.TransformWatcher = this;
        _watched = node;
    }

    private void Unwatch()
    {
        var node = _watched;
        if (node is null) return;
        _watched = null;
        if (ReferenceEquals(node.TransformWatcher, this)) node.TransformWatcher = _nextOnNode;
        else
        {
            for (var s = node.TransformWatcher as PhysicsShape; s is not null; s = s._nextOnNode)
                if (ReferenceEquals(s._nextOnNode, this)) { s._nextOnNode = _nextOnNode; break; }
        }
        _nextOnNode = null;
    }

    internal ref readonly WorldShape WorldShapeRef
    {
        get
        {
            var node = Node;
            if (node.TransformVersion != _cachedVersion) Refresh(node);
            return ref _world;
        }
    }

    private void Refresh(Node node)
    {
        _world = Compute(node.WorldMatrix);
        _cachedVersion = node.TransformVersion;
    }

    private protected abstract WorldShape Compute(in Matrix3x2 world);

    /// <summary>True when the shape overlaps a world point.</summary>
    public bool ContainsPoint(Vector2 point) =>
        ShapeMath.Overlap(WorldShapeRef, WorldShape.Circle(point, 0), out _, out _);

    protected internal override void OnCreated()
    {
        if (Id < 0) Id = Interlocked.Increment(ref _nextId);
    }

    protected internal override void OnActivated()
    {
        World = Node.Runtime!.Physics;
        Watch();
        World.AddShape(this);
    }

    protected internal override void OnDeactivated()
    {
        Unwatch();
        World?.RemoveShape(this);
    }

    protected internal override void OnRemoved()
    {
        Unwatch();
        World?.RemoveShape(this);
    }
}
