namespace LastLine.Services;

/// <summary>The platform's account part: the current user, login, logout and the profile.</summary>
public interface IPlatformAccount
{
    /// <summary>The account that is still logged in from an earlier run, or null.</summary>
    Task<PlatformUser?> GetCurrentUserAsync();

    /// <summary>Logs in; fails with <see cref="PlatformException"/> (code 80002 when the player cancelled).</summary>
    Task<PlatformUser> LoginAsync();

    Task LogoutAsync();

    /// <summary>The logged-in player's profile; fails with <see cref="PlatformException"/> when there is none.</summary>
    Task<PlatformProfile> GetProfileAsync();
}
