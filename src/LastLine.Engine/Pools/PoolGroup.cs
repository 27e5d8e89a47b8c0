using System.Numerics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Pools;

/// <summary>
/// Pools of one family keyed by id (effects, sounds, enemies, projectiles, pickups): one <see cref="NodePool{T}"/>
/// per id, made on the first request of the id, whose nodes the group's builder makes for that id (from the
/// family's path table and its templates, see <c>PoolService.Group</c>).
/// </summary>
public sealed class PoolGroup<T> where T : class
{
    private readonly PoolService _service;
    private readonly Func<int, Node?> _build;
    private readonly Func<Node, T?> _wrap;
    private readonly Func<T, Node> _nodeOf;
    private readonly Action<T>? _taken;
    private readonly Action<T>? _returned;
    private readonly Dictionary<int, NodePool<T>> _pools = new();

    internal PoolGroup(PoolService service, string name, Func<int, Node?> build, Func<Node, T?> wrap, Func<T, Node> nodeOf,
        Action<T>? taken, Action<T>? returned)
    {
        _service = service;
        Name = name;
        _build = build;
        _wrap = wrap;
        _nodeOf = nodeOf;
        _taken = taken;
        _returned = returned;
    }

    public string Name { get; }

    /// <summary>The pool of an id (made on first use).</summary>
    public NodePool<T> Pool(int id)
    {
        if (!_pools.TryGetValue(id, out var pool))
        {
            pool = MakePool(id);
            _pools[id] = pool;
        }
        return pool;
    }

    // apart from Pool so that the builder's closure is only made with a new pool, not on every request
    private NodePool<T> MakePool(int id) =>
        new(_service, $"{Name}/{id}", () => _build(id), _wrap, _nodeOf, _taken, _returned) { Group = this };

    /// <summary>True when the id's pool exists.</summary>
    public bool HasPool(int id) => _pools.ContainsKey(id);

    public T? Get(int id, Node? parent, Vector3 position) => Pool(id).Get(parent, position);

    public T? Get(int id, Node? parent, bool activate = true) => Pool(id).Get(parent, activate);

    /// <summary>Takes back a live item of any of the group's pools; false when it is not live in one of them.</summary>
    public bool Return(T item)
    {
        var node = _nodeOf(item);
        return node.PoolEntry is { Pool: NodePool<T> pool } && ReferenceEquals(pool.Group, this) && pool.Return(item);
    }

    /// <summary>Warms every pool of the group (<see cref="NodePool{T}.Warm"/>); gives how many nodes were built.</summary>
    public int Warm(float headroom, int extra = 0, bool created = false)
    {
        int built = 0;
        foreach (var p in _pools.Values) built += p.Warm(headroom, extra, created);
        return built;
    }

    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var p in _pools.Values) n += p.LiveCount;
            return n;
        }
    }

    public int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var p in _pools.Values) n += p.IdleCount;
            return n;
        }
    }

    /// <summary>
    /// Without <paramref name="destroy"/> every live item goes back to its pool. With it every node of every pool
    /// is removed and the pools are forgotten (the next request of an id starts a fresh pool).
    /// </summary>
    public void Clear(bool destroy)
    {
        foreach (var p in _pools.Values) p.Clear(destroy);
        if (destroy) _pools.Clear();
    }
}
