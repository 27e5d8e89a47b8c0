namespace LastLine.Services;

/// <summary>A platform call that failed, with the platform's numeric code.</summary>
public sealed class PlatformException(int code, string message) : Exception(message)
{
    /// <summary>The player closed the login.</summary>
    public const int LoginCancelled = 80002;

    public int Code { get; } = code;
}
