namespace LastLine.Combat;

/// <summary>The state of an enemy's state machine. <see cref="Wait"/> and <see cref="Hit"/> are never entered.</summary>
public enum AIState
{
    Idle = 0,
    Move = 1,
    Attack = 2,
    Dead = 3,
    Wait = 4,
    ComeBack = 5,
    RunAway = 6,
    Hit = 7,
}
