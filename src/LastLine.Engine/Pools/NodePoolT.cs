using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Pools;

/// <summary>
/// A pool of nodes of one kind, handed out as <typeparamref name="T"/> (the root component, or a wrapper the
/// owner makes around the node), so call sites need no casts. New nodes are built detached by the pool's
/// builder and join the scene when first handed out. The store behind it is made by
/// <see cref="PoolService.StoreFactory"/>: the oldest idle node is reused first, and taking back costs the
/// same however many nodes are live. The reuse contract is in docs/pools.md.
/// </summary>
public sealed class NodePool<T> : NodePool where T : class
{
    private readonly Func<Node?> _build;
    private readonly Func<Node, T?> _wrap;
    private readonly Func<T, Node> _nodeOf;
    private readonly Action<T>? _taken;
    private readonly Action<T>? _returned;
    private readonly PoolStore _store;

    /// <summary>The group the pool belongs to, when it is one id of a family.</summary>
    internal PoolGroup<T>? Group;

    internal NodePool(PoolService service, string name, Func<Node?> build, Func<Node, T?> wrap, Func<T, Node> nodeOf,
        Action<T>? taken, Action<T>? returned) : base(service, name)
    {
        _build = build;
        _wrap = wrap;
        _nodeOf = nodeOf;
        _taken = taken;
        _returned = returned;
        _store = service.StoreFactory(Construct, Destroy, null, Disabled);
    }

    public override int LiveCount => _store.LiveCount;

    public override int IdleCount => _store.IdleCount;

    /// <summary>The store behind the pool.</summary>
    public PoolStore Store => _store;

    public bool IsLive(T item) => _store.IsLive(item);

    /// <summary>Hands out an item at world <paramref name="position"/> under <paramref name="parent"/>; null when nothing could be built.</summary>
    public T? Get(Node? parent, Vector3 position) => Take(parent, position, activate: true);

    /// <summary>
    /// Hands out an item under <paramref name="parent"/> with its root's placement as built. With
    /// <paramref name="activate"/> false its root stays inactive, for a caller that sets it up and activates it itself.
    /// </summary>
    public T? Get(Node? parent, bool activate = true) => Take(parent, null, activate);

    /// <summary>Takes a live item back (see docs/pools.md); false, and nothing done, when it is not live in this pool.</summary>
    public bool Return(T item)
    {
        if (!_store.IsLive(item)) return false;
        var node = _nodeOf(item);
        if (node.IsRemoved)
        {
            if (_store.Forget(item)) Service.Counted(-1); // destroyed while handed out: nothing to reuse
            node.PoolEntry = null;
            return false;
        }
        _store.Remove(item, null);
        return true;
    }

    public override bool ReturnNode(Node node) =>
        node.PoolEntry is { } e && ReferenceEquals(e.Pool, this) && e.Item is T item && Return(item);

    /// <summary>The live items in the order they were handed out (a new array).</summary>
    public T[] GetAll()
    {
        var all = _store.GetAll();
        var typed = new T[all.Length];
        for (int i = 0; i < all.Length; i++) typed[i] = (T)all[i];
        return typed;
    }

    /// <summary>
    /// Builds idle nodes until the pool holds <paramref name="total"/> (see <see cref="PoolStore.Reserve"/>);
    /// gives how many were built.
    /// </summary>
    public int Reserve(int total) => Reserve(total, created: false);

    /// <summary>
    /// As <see cref="Reserve(int)"/>; with <paramref name="created"/> the nodes built wait under the pools' idle
    /// holder at once, as returned ones do, so their components are created (<see cref="Component.OnCreated"/>)
    /// now, ahead of the fight, instead of at their first take.
    /// </summary>
    public int Reserve(int total, bool created)
    {
        int built = _store.Reserve(total, created ? CreatedNow : null);
        Service.MakeHolderRoom();
        return built;
    }

    // the builder's argument that parks a new node under the holder
    private static readonly object CreatedNow = new();

    /// <summary>
    /// Builds idle nodes until the pool holds <paramref name="headroom"/> times the most it has held so far, plus
    /// <paramref name="extra"/>: a battle past its first moments warms its pools so that its peaks to come do not
    /// grow them. Gives how many were built.
    /// </summary>
    public int Warm(float headroom, int extra = 0, bool created = false) =>
        Reserve((int)MathF.Ceiling(_store.Count * headroom) + extra, created);

    /// <summary>Without <paramref name="destroy"/> every live item is taken back; with it every node of the pool is removed and forgotten.</summary>
    public void Clear(bool destroy) => _store.Clear(destroy, null);

    private T? Take(Node? parent, Vector3? position, bool activate)
    {
        while (true)
        {
            if (_store.Get(null) is not T item) return null;
            var node = _nodeOf(item);
            if (node.IsRemoved || node.PoolEntry is not { } entry)
            {
                if (_store.Forget(item)) Service.Counted(-1); // an idle node removed with the holder or its scene
                continue;
            }
            BeginUse(node, entry, parent, position, activate);
            if (_taken is not null)
            {
                try { _taken(item); }
                catch (Exception ex) { Log.Error($"Pool \"{Name}\": take callback failed: {ex}"); }
            }
            return item;
        }
    }

    private object? Construct(object? arg)
    {
        Node? node;
        try { node = _build(); }
        catch (Exception ex)
        {
            Log.Error($"Pool \"{Name}\": building a node failed: {ex}");
            return null;
        }
        if (node is null) return null;
        if (node.Scene is not null || node.Parent is not null)
        {
            Log.Error($"Pool \"{Name}\": the builder must give a detached node; \"{node.Name}\" is already in a tree.");
            return null;
        }
        var item = _wrap(node);
        if (item is null)
        {
            Log.Error($"Pool \"{Name}\": \"{node.Name}\" has no {typeof(T).Name}.");
            node.Remove();
            return null;
        }
        node.PoolEntry = new PoolEntry(this, item, node.LocalPosition, node.LocalRotation, node.LocalScale);
        Service.Counted(+1);
        if (ReferenceEquals(arg, CreatedNow))
        {
            node.SetActive(false);
            node.SetParent(Service.Holder);
        }
        Service.Built?.Invoke(this);
        return item;
    }

    private void Disabled(object obj, object? _)
    {
        EndUse(_nodeOf((T)obj), obj);
    }

    private protected override void OwnerReturned(object item)
    {
        if (_returned is null) return;
        try { _returned((T)item); }
        catch (Exception ex) { Log.Error($"Pool \"{Name}\": return callback failed: {ex}"); }
    }

    private void Destroy(object obj, object? _)
    {
        var node = _nodeOf((T)obj);
        node.PoolEntry = null;
        Service.Counted(-1);
        if (!node.IsRemoved) node.Remove();
    }
}
