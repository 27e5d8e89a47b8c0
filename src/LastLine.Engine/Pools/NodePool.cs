using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Pools;

/// <summary>
/// The untyped side of a pool of nodes (see <see cref="NodePool{T}"/> and docs/pools.md): the reuse contract
/// that every pool keeps.
/// </summary>
public abstract class NodePool
{
    private protected NodePool(PoolService service, string name)
    {
        Service = service;
        Name = name;
    }

    public PoolService Service { get; }

    /// <summary>Names the pool in log lines.</summary>
    public string Name { get; }

    public abstract int LiveCount { get; }

    public abstract int IdleCount { get; }

    /// <summary>Takes the node back when it is a live root of this pool; false (and nothing done) otherwise.</summary>
    public abstract bool ReturnNode(Node node);

    /// <summary>
    /// The return half of the contract, for one live root: every component of the subtree hears
    /// <see cref="Component.OnReturned"/>, then the pool owner's return callback runs, the root is deactivated (component routines end), every tween,
    /// owner-bound timer and owned routine of the subtree ends, and the root is parked under the idle holder.
    /// </summary>
    private protected void EndUse(Node node, object item)
    {
        if (node.IsRemoved) return;
        CallHooks(node, returning: true);
        OwnerReturned(item);
        if (node.IsRemoved) return;
        node.SetActive(false);
        BumpGeneration(node);
        node.SetParent(Service.Holder);
    }

    /// <summary>The take half: placed under <paramref name="parent"/> (a root of the active scene without one), root placement as built, activated (unless asked not to), then <see cref="Component.OnTaken"/>.</summary>
    private protected void BeginUse(Node node, PoolEntry entry, Node? parent, Vector3? position, bool activate)
    {
        node.SetActive(false);
        if (parent is not null) node.SetParent(parent);
        else node.SetParent(null, scene: Service.Runtime.Scenes.Active);
        node.LocalPosition = entry.Position;
        node.LocalRotation = entry.Rotation;
        node.LocalScale = entry.Scale;
        if (position is { } p) node.Position = p;
        if (activate) node.SetActive(true);
        CallHooks(node, returning: false);
    }

    /// <summary>The pool owner's return callback.</summary>
    private protected abstract void OwnerReturned(object item);

    private static void BumpGeneration(Node node)
    {
        node.Generation++;
        var kids = node.ChildList;
        for (int i = 0; i < kids.Count; i++) BumpGeneration(kids[i]);
    }

    private void CallHooks(Node node, bool returning)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved || !c.Created) continue;
            try
            {
                if (returning) c.OnReturned();
                else c.OnTaken();
            }
            catch (Exception ex)
            {
                Log.Error($"Pool \"{Name}\": {c.GetType().Name}.{(returning ? "OnReturned" : "OnTaken")} on \"{node.Path}\" failed: {ex}");
            }
        }
        var kids = node.ChildList;
        for (int i = 0; i < kids.Count; i++) CallHooks(kids[i], returning);
    }
}
