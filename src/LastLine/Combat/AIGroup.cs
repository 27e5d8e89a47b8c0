using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>A band of enemies that wakes together when the hero comes near. Nothing makes a group in the current game.</summary>
public sealed class AIGroup : Component
{
    public List<AIBase> aiBases = new();
    public float radius = 5f;
    public PhysicsShape? collider;
    public bool isTrigger;

    /// <summary>Sends every member at the hero and dissolves the group.</summary>
    public void FindPlayer()
    {
        var hero = AIManager.instance.GetHero();
        if (hero is not null)
            foreach (var ai in aiBases)
                if (!Component.IsGone(ai)) ai.JudgePlayerDis(hero);
        AIManager.instance.RemoveAIGroup(this);
    }
}
