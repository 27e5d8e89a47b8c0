namespace LastLine.Services;

/// <summary>The platform profile of the logged-in player.</summary>
public sealed record PlatformProfile(string Name, string AvatarUrl, string OpenId);
