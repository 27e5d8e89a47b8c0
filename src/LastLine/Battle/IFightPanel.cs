namespace LastLine.Battle;

/// <summary>What the battle state machine needs of the battle HUD: its level banner (true for a run's first level).</summary>
public interface IFightPanel
{
    void PlayerLevelTips(bool isFirst);
}
