using System.Numerics;

namespace LastLine.Engine.Pools;

/// <summary>What a pooled root node carries: its pool, its item, and the root placement it was built with.</summary>
internal sealed class PoolEntry(NodePool pool, object item, Vector3 position, float rotation, Vector3 scale)
{
    public readonly NodePool Pool = pool;
    public readonly object Item = item;
    public readonly Vector3 Position = position;
    public readonly float Rotation = rotation;
    public readonly Vector3 Scale = scale;
}
