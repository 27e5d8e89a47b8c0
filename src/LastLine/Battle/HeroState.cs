namespace LastLine.Battle;

/// <summary>What the hero is doing.</summary>
public enum HeroState
{
    Null = 0,
    Idle = 1,
    Move = 2,
    Dead = 3,
}
