namespace LastLine.Engine.Scenes;

/// <summary>
/// Told when a node's world transform turns stale (its own placement, or an ancestor's, changed), so that an
/// index kept over world positions (the physics broadphase) only revisits what moved.
/// </summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
