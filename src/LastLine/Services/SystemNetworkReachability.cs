using System.Net.NetworkInformation;

namespace LastLine.Services;

/// <summary>
/// The operating system's own network status (an interface that is up, loopback and tunnels not counted).
/// Setting the environment variable LASTLINE_NETWORK to "offline" makes it report no network (window tests and
/// bug reports use it to see the offline notice).
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    public const string OverrideVariable = "LASTLINE_NETWORK";

    public bool IsReachable
    {
        get
        {
            if (string.Equals(Environment.GetEnvironmentVariable(OverrideVariable), "offline", StringComparison.OrdinalIgnoreCase))
                return false;
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }
}
