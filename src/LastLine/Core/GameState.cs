namespace LastLine.Core;

/// <summary>The battle state, kept in the save record; only the battle state machine changes it.</summary>
public enum GameState
{
    None = 0,
    Ready = 1,
    Start = 2,
    Play = 3,
    Pause = 4,
    Stop = 5,
    Over = 6,
    Select = 7,
    Tips = 8,
}
