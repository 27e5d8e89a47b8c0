/*
 * Checks how ServerClock turns an HTTP exchange into a ServerDateAnswer, together with two static
 * rules: the tolerated clock difference and the addresses that may be fetched. The network tests
 * start a LoopbackServer with a chosen reply, call Ask, and read Succeeded, Time or Error from the
 * result. A failure has to come back as an answer, so an exception escaping RequestAsync fails the
 * test.
 */
using System.Text;
using LastLine.Services;

namespace LastLine.Tests.Services;

/// <summary>The server date read with the real HTTP client from a real server on the loopback interface.</summary>
public class ServerClockTests
{
    /// <summary>
    /// With the client's own limit switched off, the TimeSpan handed to ServerClock is what ends a
    /// slow request.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// Blocks on the task so that synchronous tests can use it. The base address gets a trailing
    /// slash here, and the server must still see /1.1/date without a doubled slash.
    /// </summary>
    private static ServerDateAnswer Ask(LoopbackServer server, double timeoutSeconds = 3) =>
        new ServerClock(Http, server.BaseUrl + "/", TimeSpan.FromSeconds(timeoutSeconds)).RequestAsync().GetAwaiter().GetResult();

    [Fact]
    public void A_date_answer_is_read_from_the_date_path()
    {
        var date = new DateTimeOffset(2025, 3, 1, 4, 0, 0, TimeSpan.Zero);
        using var server = LoopbackServer.Date(() => date);
        var answer = Ask(server);
        Assert.True(answer.Succeeded, answer.Error);
        Assert.Equal(date, answer.Time);
        Assert.Equal("Date", answer.Info!.Type);
        Assert.Equal("/1.1/date", server.LastPath);
    }

    [Theory]
    [InlineData(500, "{\"iso\":\"2025-03-01T04:00:00Z\"}", "500")]
    [InlineData(404, "not here", "404")]
    [InlineData(200, "<html>garbage</html>", "JSON")]
    [InlineData(200, "{\"iso\":\"yesterday\"}", "yesterday")]
    [InlineData(200, "{\"type\":\"Date\"}", "没有日期")]
    [InlineData(200, "[1,2,3]", "JSON")]
    public void Errors_and_garbage_are_failures_with_a_reason(int status, string body, string reasonPart)
    {
        using var server = LoopbackServer.Text(status, body);
        var answer = Ask(server);
        Assert.False(answer.Succeeded);
        Assert.Contains(reasonPart, answer.Error);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_is_a_timeout()
    {
        using var server = new LoopbackServer(async _ =>
        {
            // The reply comes after 3 s, the client's limit is 0.3 s, and the 2.5 s bound below
            // lies between them: a client that waited for the reply would break it.
            await Task.Delay(3000);
            return (200, "application/json", Encoding.UTF8.GetBytes("{\"iso\":\"2025-03-01T04:00:00Z\"}"));
        });
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var answer = Ask(server, timeoutSeconds: 0.3);
        Assert.False(answer.Succeeded);
        Assert.Contains("超时", answer.Error);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2.5), $"took {watch.Elapsed}");
    }

    [Fact]
    public void An_answer_longer_than_the_cap_is_refused()
    {
        // The padding alone is as long as the cap, so the JSON around it pushes the body over. The
        // date is valid, which leaves the length as the reason for refusal.
        using var server = LoopbackServer.Text(200, "{\"iso\":\"2025-03-01T04:00:00Z\",\"pad\":\"" + new string('x', ServerClock.MaxAnswerBytes) + "\"}");
        Assert.Contains("过长", Ask(server).Error);
    }

    [Fact]
    public async Task Nothing_unreachable_is_mistaken_for_an_answer()
    {
        int port;
        using (var s = LoopbackServer.Text(200, "{}")) port = s.Port; // closed again: nobody listens there now
        var answer = await new ServerClock(Http, $"http://127.0.0.1:{port}", TimeSpan.FromSeconds(2)).RequestAsync();
        Assert.False(answer.Succeeded);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(300, false)]
    [InlineData(300.9, false)]
    [InlineData(301, true)]
    [InlineData(-300, false)]
    [InlineData(-301, true)]
    [InlineData(86400, true)]
    public void The_device_clock_may_be_300_whole_seconds_off_either_way(double deviceAhead, bool wrong)
    {
        var server = new DateTimeOffset(2025, 3, 1, 10, 0, 0, TimeSpan.FromHours(8));
        // Fractions are dropped before comparing: 300.9 s counts as 300 and passes, while 301 s
        // and -301 s fail.
        Assert.Equal(wrong, ServerClock.IsDeviceClockWrong(server.AddSeconds(deviceAhead), server));
    }

    [Theory]
    [InlineData("https://example.invalid/api", true)]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("http://localhost:8080/x", true)]
    [InlineData("http://[::1]:8080/x", true)]
    [InlineData("http://example.invalid/api", false)]
    [InlineData("http://127.0.0.1.example.invalid/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/1.1/date", false)]
    [InlineData("", false)]
    public void Only_https_or_loopback_addresses_are_fetched(string url, bool allowed)
    {
        // The whole host name counts: 127.0.0.1.example.invalid merely begins like loopback and is
        // refused.
        Assert.Equal(allowed, RemoteAddress.IsAllowed(url, out _));
    }
}
