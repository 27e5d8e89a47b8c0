namespace LastLine.Core;

/// <summary>
/// The subsystems that the core calls but that are built on top of it: the battle state machine, the reward
/// service, the enemy registry and the hero manager. The game's boot code sets each link once its subsystem
/// exists; a link that is not set is skipped (start-up runs every step whose owner exists). Tests set fakes.
/// </summary>
public static class GameLinks
{
    public static IGameManager? GameManager { get; set; }

    public static IAdsManager? AdsManager { get; set; }

    public static IAIManager? AIManager { get; set; }

    public static IHeroManager? HeroManager { get; set; }

    /// <summary>Forgets every link. Tests only.</summary>
    internal static void ResetForTests()
    {
        GameManager = null;
        AdsManager = null;
        AIManager = null;
        HeroManager = null;
    }
}
