namespace LastLine.Data;

/// <summary>
/// How the game data reaches the battle: the live hero (the hero manager's) and the card manager that switches
/// on a card's special behaviour. The battle sets both when it stands up; without them there is no hero and a
/// card changes stats only.
/// </summary>
public static class HeroLink
{
    /// <summary>Gives the live hero, or null outside a battle.</summary>
    public static Func<IFightHero?> GetHero { get; set; } = static () => null;

    /// <summary>Switches on a taken card's special behaviour (the card manager's <c>OnEnableSkill</c>).</summary>
    public static Action<SkillData>? EnableSkill { get; set; }

    /// <summary>No hero and no card manager. Tests only.</summary>
    internal static void ResetForTests()
    {
        GetHero = static () => null;
        EnableSkill = null;
    }
}
