using LastLine.Battle;
using LastLine.Engine.Physics;

namespace LastLine.Combat;

/// <summary>
/// For the kinds whose body blocks the hero (the shield bearer, the drum): while the hero's shape overlaps theirs,
/// the hero's pass-through window after a hit is cut short, so it cannot walk through them.
/// </summary>
public static class HeroContact
{
    public static void Touching(AIBase ai, PhysicsShape other)
    {
        if (ai.IsDead()) return;
        if (other.Node.GetComponentInParent<HeroBase>() is { } hero && !hero.IsDead()) hero.CancelCross();
    }
}
