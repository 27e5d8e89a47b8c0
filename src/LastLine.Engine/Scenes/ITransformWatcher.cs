namespace LastLine.Engine.Scenes;

/// <summary>
/// Told when a node's world transform turns stale (its own placement, or an ancestor's, changed), so that an
/// index kept over world positions (the physics broadphase) only revisits what moved; and when its layer changes,
/// so that such an index can keep the layer next to the position.
/// </summary>
internal interface ITransformWatcher
{
    void TransformChanged();

    /// <summary>The node's <see cref="Node.Layer"/> changed.</summary>
    void LayerChanged();
}
