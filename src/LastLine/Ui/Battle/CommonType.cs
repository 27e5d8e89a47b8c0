namespace LastLine.Ui.Battle;

/// <summary>What a toast, an unlock notice or the hall's common popup shows.</summary>
public enum CommonType
{
    None = 0,
    /// <summary>Common popup: the player level card.</summary>
    PlayerLevel = 1,
    TalentInfo = 2,
    /// <summary>Common popup: out of energy.</summary>
    Energy = 3,
    /// <summary>Toast: a line of text.</summary>
    Tips = 4,
    /// <summary>Toast: a resource line with its icon.</summary>
    ResReward = 5,
    /// <summary>Unlock notice with the skin picture.</summary>
    UnlockSkin = 6,
    /// <summary>Unlock notice with the drone picture.</summary>
    UnlockUAV = 7,
}
