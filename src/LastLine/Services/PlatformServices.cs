using LastLine.Engine.Storage;

namespace LastLine.Services;

/// <summary>
/// What the start screen talks to instead of a game platform: account, regulation, reachability, cloud saves,
/// the server clock (null when no server is set) and avatars. <see cref="CreateLocal"/> makes the desktop's own
/// working implementations; tests hand in their own through <see cref="Factory"/>.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>The platform folder inside the data folder (the local profile and the avatar).</summary>
    public const string PlatformFolderName = "platform";

    public required ServiceSettings Settings { get; init; }
    public required IPlatformAccount Account { get; init; }
    public required IPlayTimeRegulation Regulation { get; init; }
    public required INetworkReachability Reachability { get; init; }
    public required ICloudSaveStore Cloud { get; init; }
    public ServerClock? Clock { get; init; }
    public required AvatarLoader Avatars { get; init; }

    private static readonly HttpClient SharedHttp = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Makes the services the start screen uses; tests replace it.</summary>
    public static Func<PlatformServices> Factory { get; set; } = static () => CreateLocal(ServiceSettings.Load(), DataFolder.Path);

    /// <summary>The desktop's services on a data folder.</summary>
    public static PlatformServices CreateLocal(ServiceSettings settings, string dataFolder, HttpClient? http = null,
        INetworkReachability? reachability = null, IPlayTimeRegulation? regulation = null, IPlatformAccount? account = null)
    {
        http ??= SharedHttp;
        var timeout = TimeSpan.FromSeconds(settings.requestTimeoutSeconds);
        var platformFolder = Path.Combine(dataFolder, PlatformFolderName);
        return new PlatformServices
        {
            Settings = settings,
            Account = account ?? new LocalPlatformAccount(platformFolder),
            Regulation = regulation ?? new LocalPlayTimeRegulation(),
            Reachability = reachability ?? new SystemNetworkReachability(),
            Cloud = new FolderCloudStore(settings.CloudFolderPath(dataFolder)),
            Clock = settings.serverUrl.Length > 0 ? new ServerClock(http, settings.serverUrl, timeout) : null,
            Avatars = new AvatarLoader(http, platformFolder, timeout),
        };
    }

    /// <summary>Back to the desktop's own services. Tests only.</summary>
    internal static void ResetForTests() => Factory = static () => CreateLocal(ServiceSettings.Load(), DataFolder.Path);
}
