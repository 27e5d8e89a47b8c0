namespace LastLine.Battle;

/// <summary>What the battle state machine needs of the card skills: their frame and the end of a battle.</summary>
public interface IBattleSkills
{
    void OnUpdate();

    /// <summary>Forgets the cards enabled in the battle that ends.</summary>
    void ClearData();
}
