using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.Pools;

/// <summary>
/// The pools of one runtime (<see cref="Runtime.Pools"/>): single pools of nodes and families of pools keyed by
/// id through a path table. Idle nodes wait, inactive, under one holder node in the persistent scene. The
/// reuse contract (what a return and a take do) is in docs/pools.md.
/// </summary>
public sealed class PoolService
{
    public const string HolderName = "Pools";

    private Node? _holder;

    internal PoolService(Runtime runtime) { Runtime = runtime; }

    public Runtime Runtime { get; }

    /// <summary>Makes the store behind each new pool; the game puts its own object pool here.</summary>
    public PoolStoreFactory StoreFactory { get; set; } = static (c, d, e, x) => new PoolStore(c, d, e, x);

    /// <summary>
    /// Heard after any pool of this runtime built a node (with the pool): a probe that looks for pools still
    /// growing once a scene is meant to be steady.
    /// </summary>
    public Action<NodePool>? Built { get; set; }

    /// <summary>Nodes the pools of this runtime built and still keep (live and idle).</summary>
    public int NodeCount { get; private set; }

    internal void Counted(int change) => NodeCount += change;

    /// <summary>Room under the holder for every node the pools keep: taking nodes back never grows its list.</summary>
    internal void MakeHolderRoom() => Holder.ReserveChildren(NodeCount);

    /// <summary>The inactive node idle pooled nodes wait under (made again if something removed it).</summary>
    public Node Holder
    {
        get
        {
            if (_holder is null || _holder.IsRemoved)
            {
                _holder = Runtime.Scenes.Persistent.CreateNode(HolderName);
                _holder.SetActive(false);
            }
            return _holder;
        }
    }

    /// <summary>A pool whose items are the root component <typeparamref name="T"/> of the nodes <paramref name="build"/> makes (detached).</summary>
    public NodePool<T> Create<T>(string name, Func<Node?> build) where T : Component =>
        new(this, name, build, static n => n.GetComponent<T>(), static c => c.Node, null, null);

    /// <summary>A pool of instances of <paramref name="template"/>, handed out as its root component.</summary>
    public NodePool<T> Create<T>(Template template) where T : Component =>
        Create<T>(template.Path, template.InstantiateDetached);

    /// <summary>
    /// A pool whose items wrap the nodes <paramref name="build"/> makes: <paramref name="wrap"/> makes the item of a
    /// new node, <paramref name="nodeOf"/> gives an item's node; <paramref name="taken"/> runs after each take
    /// (after the components' hooks), <paramref name="returned"/> at each return before the node is deactivated.
    /// </summary>
    public NodePool<T> Create<T>(string name, Func<Node?> build, Func<Node, T?> wrap, Func<T, Node> nodeOf,
        Action<T>? taken = null, Action<T>? returned = null) where T : class =>
        new(this, name, build, wrap, nodeOf, taken, returned);

    /// <summary>
    /// A family of pools whose ids map through <paramref name="paths"/> to templates loaded by <paramref name="load"/>
    /// (each loaded once); items are the templates' root component <typeparamref name="T"/>. An id without a path or
    /// a template gives no item and calls <paramref name="onMissing"/> (by default an error in the log).
    /// </summary>
    public PoolGroup<T> Group<T>(string name, IReadOnlyDictionary<int, string> paths, Func<string, Template?> load,
        Action<int>? onMissing = null) where T : Component =>
        new(this, name, TemplateBuilder(name, paths, load, onMissing), static n => n.GetComponent<T>(), static c => c.Node, null, null);

    /// <summary>A family of pools whose nodes <paramref name="build"/> makes per id; items as for the wrapping <c>Create</c>.</summary>
    public PoolGroup<T> Group<T>(string name, Func<int, Node?> build, Func<Node, T?> wrap, Func<T, Node> nodeOf,
        Action<T>? taken = null, Action<T>? returned = null) where T : class =>
        new(this, name, build, wrap, nodeOf, taken, returned);

    /// <summary>Builds detached instances of the template an id's path names; templates load once per id.</summary>
    public static Func<int, Node?> TemplateBuilder(string name, IReadOnlyDictionary<int, string> paths,
        Func<string, Template?> load, Action<int>? onMissing = null)
    {
        var templates = new Dictionary<int, Template>();
        return id =>
        {
            if (!templates.TryGetValue(id, out var template))
            {
                template = paths.TryGetValue(id, out var path) ? load(path) : null;
                if (template is null)
                {
                    if (onMissing is not null) onMissing(id);
                    else Log.Error($"Pool \"{name}\": id {id} has no template ({(path is null ? "not in the path table" : $"\"{path}\" did not load")}).");
                    return null;
                }
                templates[id] = template;
            }
            return template.InstantiateDetached();
        };
    }

    /// <summary>Takes back a pooled node (a root handed out by any pool of this runtime); false when it is not live in one.</summary>
    public bool Return(Node node) => node.PoolEntry is { } e && ReferenceEquals(e.Pool.Service, this) && e.Pool.ReturnNode(node);

    /// <summary>True when the node is the root of a pooled item (live or idle).</summary>
    public static bool IsPooled(Node node) => node.PoolEntry is not null;
}
