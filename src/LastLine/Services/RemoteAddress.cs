using System.Net;

namespace LastLine.Services;

/// <summary>
/// The rule for every address the game fetches from (the server clock, avatars): HTTPS, or plain HTTP to this
/// machine's loopback interface only (local test servers). Anything else is refused before a request is made.
/// </summary>
public static class RemoteAddress
{
    public static bool IsAllowed(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "不是完整的网址";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri)) return true;
        reason = uri.Scheme == Uri.UriSchemeHttp ? "只允许 HTTPS" : $"不支持的协议 {uri.Scheme}";
        return false;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback && (uri.Host == "localhost" || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip)));
}
