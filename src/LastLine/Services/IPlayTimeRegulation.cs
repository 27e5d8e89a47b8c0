namespace LastLine.Services;

/// <summary>
/// The platform's age and play-time regulation. Its answers arrive through the callback given to
/// <see cref="Init"/> (code, message), on any thread; 500 lets the player in.
/// </summary>
public interface IPlayTimeRegulation
{
    void Init(string gameId, bool showSwitchAccount, Action<int, string> callback);

    /// <summary>Starts the check for a player; a code follows through the callback.</summary>
    void Startup(string playerId);

    /// <summary>The player entered the game.</summary>
    void Enter();

    /// <summary>The player left (logged out).</summary>
    void Exit();
}
