namespace LastLine.Services;

/// <summary>
/// The desktop's play-time regulation: there is no regulating service on a desktop, so every player who starts
/// it is let in, through the callback with code 500, as the platform would answer for an adult with time left.
/// Nothing is answered before <see cref="Init"/> or for an empty player id (the platform answers nothing then).
/// </summary>
public sealed class LocalPlayTimeRegulation : IPlayTimeRegulation
{
    public const int Allowed = 500;

    private Action<int, string>? _callback;

    public bool Entered { get; private set; }

    public void Init(string gameId, bool showSwitchAccount, Action<int, string> callback) => _callback = callback;

    public void Startup(string playerId)
    {
        if (string.IsNullOrEmpty(playerId)) return;
        _callback?.Invoke(Allowed, "本地版本不限制游戏时间");
    }

    public void Enter() => Entered = true;

    public void Exit() => Entered = false;
}
