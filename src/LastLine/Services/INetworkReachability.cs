namespace LastLine.Services;

/// <summary>Whether the device reports a usable network.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
