namespace LastLine.Combat;

/// <summary>What kind of combatant an actor is. Enemies, bosses and the drone carry <see cref="AI"/>; the hero <see cref="Hero"/>.</summary>
public enum ActorType
{
    AI = 0,
    BOSS = 1,
    Hero = 2,
    Summon = 3,
}
