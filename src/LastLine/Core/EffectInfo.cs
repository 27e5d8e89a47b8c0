using System.Numerics;
using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>One effect request: which effect, the node it plays at, and whether it follows that node.</summary>
public sealed class EffectInfo
{
    public int id;
    public bool isFollow;
    /// <summary>Also turn with the target while following.</summary>
    public bool isFollowRotate;
    public Node? followTarget;
    /// <summary>Offset from the target.</summary>
    public Vector3 followDis;

    public EffectInfo() { }

    public EffectInfo(int id) { this.id = id; }

    public void CopyFrom(EffectInfo other)
    {
        id = other.id;
        isFollow = other.isFollow;
        isFollowRotate = other.isFollowRotate;
        followTarget = other.followTarget;
        followDis = other.followDis;
    }
}
