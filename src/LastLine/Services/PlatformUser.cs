namespace LastLine.Services;

/// <summary>A logged-in platform account; only its object id is used (and logged).</summary>
public sealed record PlatformUser(string ObjectId);
