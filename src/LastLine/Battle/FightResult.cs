namespace LastLine.Battle;

/// <summary>
/// What a lost run hands to the defeat screen: the chapter, the level reached and the coin bonus, taken before the
/// fight data is reset (the reset puts the level back to 1).
/// </summary>
public sealed record FightResult(int Chapter, int Level, float CoinAdd)
{
    /// <summary>Diamonds of a defeat: the level reached plus ten per chapter.</summary>
    public int DefeatGem => Level + 10 * Chapter;

    /// <summary>Gold of a defeat: 20 × chapter³ + 500.</summary>
    public int DefeatCoin => 20 * Chapter * Chapter * Chapter + 500;
}
