namespace LastLine.Combat;

/// <summary>
/// Tells the flying enemies (the <see cref="FlyAIBase"/> family) from the walkers, for the rules that treat them
/// apart: extra hits of piercing shots, the air scan.
/// </summary>
public static class FlyingEnemy
{
    public static bool Is(AIBase? ai) => ai is FlyAIBase;
}
