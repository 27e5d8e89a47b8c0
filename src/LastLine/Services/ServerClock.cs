using System.Globalization;
using System.Text.Json;

namespace LastLine.Services;

/// <summary>
/// Reads the platform server's date: an HTTP GET of the base URL + "/1.1/date" whose JSON answer is a
/// <see cref="DateInfo"/>. Any HTTP status other than success, a network failure, a timeout, an answer that is
/// too long, not JSON or has no readable "Iso" date comes back as a failure with its reason.
/// </summary>
public sealed class ServerClock(HttpClient http, string serverUrl, TimeSpan timeout)
{
    public const string DatePath = "/1.1/date";
    public const int MaxAnswerBytes = 16 * 1024;

    /// <summary>Whole seconds the device clock may differ from the server's.</summary>
    public const int AllowedSkewSeconds = 300;

    public string RequestUrl { get; } = serverUrl.TrimEnd('/') + DatePath;

    public async Task<ServerDateAnswer> RequestAsync()
    {
        if (!RemoteAddress.IsAllowed(RequestUrl, out var why)) return ServerDateAnswer.Failed("地址不可用: " + why);
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await http.GetAsync(RequestUrl, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return ServerDateAnswer.Failed($"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > MaxAnswerBytes) return ServerDateAnswer.Failed("回答过长");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[MaxAnswerBytes + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(total), cts.Token).ConfigureAwait(false)) > 0)
                total += read;
            if (total > MaxAnswerBytes) return ServerDateAnswer.Failed("回答过长");
            return Read(buffer.AsSpan(0, total));
        }
        catch (OperationCanceledException)
        {
            return ServerDateAnswer.Failed($"请求超时（{timeout.TotalSeconds:0.###} 秒）");
        }
        catch (HttpRequestException ex)
        {
            return ServerDateAnswer.Failed(ex.Message);
        }
    }

    /// <summary>Reads a date answer's JSON; a failure names what was wrong.</summary>
    public static ServerDateAnswer Read(ReadOnlySpan<byte> json)
    {
        DateInfo? info;
        try
        {
            info = JsonSerializer.Deserialize<DateInfo>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
        }
        catch (JsonException ex)
        {
            return ServerDateAnswer.Failed("回答不是日期 JSON: " + ex.Message);
        }
        if (info is null || string.IsNullOrWhiteSpace(info.Iso)) return ServerDateAnswer.Failed("回答中没有日期");
        if (!DateTimeOffset.TryParse(info.Iso, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var time))
            return ServerDateAnswer.Failed($"日期无法读取: {info.Iso}");
        return new ServerDateAnswer(true, time, info, "");
    }

    /// <summary>True when the device clock is more than <see cref="AllowedSkewSeconds"/> whole seconds off, either way.</summary>
    public static bool IsDeviceClockWrong(DateTimeOffset device, DateTimeOffset server)
    {
        double seconds = Math.Truncate((device - server).TotalSeconds);
        return Math.Abs(seconds) > AllowedSkewSeconds;
    }
}

/// <summary>The outcome of a server date request.</summary>
public sealed record ServerDateAnswer(bool Succeeded, DateTimeOffset Time, DateInfo? Info, string Error)
{
    public static ServerDateAnswer Failed(string error) => new(false, default, null, error);
}
