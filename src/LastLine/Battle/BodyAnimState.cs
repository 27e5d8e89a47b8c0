namespace LastLine.Battle;

/// <summary>The body layer of the hero's view: what the legs and body are doing.</summary>
public enum BodyAnimState
{
    Idle = 0,
    Running = 1,
    Dead = 3,
}
