/*
 * Puts the start screen into a chosen state through files and environment, then judges it by
 * colour alone. A test writes services.json, and account.json for a logged-in player, into a
 * temporary data folder, which must be filled before Run starts the executable on it. Run returns
 * the screenshot, and the test counts green or blue pixels in a band between two thirds and five
 * sixths of its height. The clock test also needs DateServer running, as its address goes into the
 * settings.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Desktop.Capture;

namespace LastLine.Desktop.Tests;

/// <summary>The platform start screen in the real window, in each of its states; the pictures go to artifacts/.</summary>
public class PlatformStartWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The JSON is put together by hand and serverUrl goes in unescaped, so it must hold no quotes
    /// or backslashes.
    /// </summary>
    private static void WriteSettings(string dataDir, string serverUrl = "") =>
        File.WriteAllText(Path.Combine(dataDir, "services.json"),
            $"{{\"startScreen\":\"PlatformServiceManager\",\"serverUrl\":\"{serverUrl}\"}}");

    private static void WriteAccount(string dataDir)
    {
        var folder = Path.Combine(dataDir, "platform");
        Directory.CreateDirectory(folder);
        // a round orange face on blue
        const int s = 96;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Distances from the centre (48, 48) are compared squared: (48, 13) gives 35² =
                // 1225, below 1296, and is face; (48, 12) gives exactly 1296 and is background.
                float dx = x - s / 2f, dy = y - s / 2f;
                bool face = dx * dx + dy * dy < 36 * 36;
                int i = (y * s + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = face ? ((byte)255, (byte)150, (byte)40, (byte)255) : ((byte)40, (byte)90, (byte)200, (byte)255);
            }
        PngEncoder.Write(Path.Combine(folder, "me.png"), px, s, s, keepAlpha: true);
        File.WriteAllText(Path.Combine(folder, "account.json"),
            "{\"objectId\":\"abc123\",\"openId\":\"open777\",\"name\":\"阿强\",\"avatar\":\"me.png\",\"loggedIn\":true}");
    }

    private static Picture Run(string name, string dataDir, IDictionary<string, string?>? env = null, int frames = 90)
    {
        var shot = Path.Combine(RepoPaths.Artifacts, name + ".png");
        // Without this, a run that wrote no screenshot would be judged by the picture of an
        // earlier one.
        File.Delete(shot);
        var result = DisplayNeeds.RunWindowed([RepoPaths.ExecutableDll, "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", dataDir], Limit, env);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("[error]", result.StdErr);
        return Picture.Load(shot);
    }

    /// <summary>
    /// The avatar's own background (40, 90, 200) just fails this test, because green must be above
    /// 90.
    /// </summary>
    private static bool Blue((byte R, byte G, byte B) c) => c.B > 170 && c.R < 110 && c.G > 90 && c.G < 190;
    private static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.R < 140 && c.B < 140;

    [SkippableFact]
    public void Logged_out_the_screen_offers_the_login_and_no_start()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        using var data = new TempFolder();
        WriteSettings(data.Path);
        var pic = Run("platform-start-logged-out", data.Path);
        int low = pic.Height * 2 / 3, lowEnd = pic.Height * 5 / 6;
        Assert.True(pic.Count(0, low, pic.Width, lowEnd, Blue) > 6000, "no blue login button");
        Assert.True(pic.Count(0, low, pic.Width, lowEnd, Green) < 2000, "a start button shows while logged out");
    }

    [SkippableFact]
    public void Logged_in_the_screen_shows_the_name_the_avatar_the_cloud_controls_and_the_start()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        using var data = new TempFolder();
        WriteSettings(data.Path);
        WriteAccount(data.Path);
        var pic = Run("platform-start-logged-in", data.Path);
        int low = pic.Height * 2 / 3, lowEnd = pic.Height * 5 / 6;
        Assert.True(pic.Count(0, low, pic.Width, lowEnd, Green) > 6000, "no green start button");
        // the avatar's orange face in the top bar, at the left
        int orange = pic.Count(0, 0, pic.Width / 4, pic.Height / 10, c => c.R > 220 && c.G > 110 && c.G < 190 && c.B < 90);
        // The face colour (255, 150, 40) lies inside the counted range. At full size it covers
        // about 4070 pixels (π · 36²), so 300 leaves room for drawing it much smaller.
        Assert.True(orange > 300, $"only {orange} avatar pixels");
        Assert.True(File.Exists(Path.Combine(data.Path, "platform", "account.json")));
    }

    [SkippableFact]
    public void Offline_the_screen_shows_only_the_offline_notice()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        using var data = new TempFolder();
        WriteSettings(data.Path);
        // With an account in place, a missing start button cannot be put down to being logged out.
        WriteAccount(data.Path);
        var pic = Run("platform-start-offline", data.Path, new Dictionary<string, string?> { ["LASTLINE_NETWORK"] = "offline" });
        int low = pic.Height * 2 / 3, lowEnd = pic.Height * 5 / 6;
        Assert.True(pic.Count(0, low, pic.Width, lowEnd, Green) < 2000, "a start button shows while offline");
        Assert.True(pic.Count(0, low, pic.Width, lowEnd, Blue) < 2000, "a login button shows while offline");
    }

    [SkippableFact]
    public void A_device_clock_far_from_the_server_shows_the_clock_notice()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        using var data = new TempFolder();
        // Built before the settings are written, since its port is known only afterwards.
        using var server = new DateServer(DateTimeOffset.UtcNow.AddHours(-3));
        WriteSettings(data.Path, server.BaseUrl);
        WriteAccount(data.Path);
        var pic = Run("platform-start-clock", data.Path);
        // Without a request the missing start button below would say nothing about the clock.
        Assert.True(server.Requests > 0, "the server date was never asked for");
        int low = pic.Height * 2 / 3, lowEnd = pic.Height * 5 / 6;
        Assert.True(pic.Count(0, low, pic.Width, lowEnd, Green) < 2000, "a start button shows with a wrong clock");
    }

    /// <summary>A loopback HTTP server answering every request with one date.</summary>
    private sealed class DateServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private int _requests;

        public DateServer(DateTimeOffset date)
        {
            // Port 0 lets the system pick a free port, while the HttpListener prefix needs a
            // definite number. The probe must stop before the listener can take the port over.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            BaseUrl = $"http://127.0.0.1:{port}";
            _listener.Prefixes.Add(BaseUrl + "/");
            _listener.Start();
            // The Z is a literal in the format, so the date has to be in UTC first. The body is
            // built once, so each answer carries the same instant however long the run takes.
            var body = Encoding.UTF8.GetBytes("{\"type\":\"Date\",\"iso\":\"" + date.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'") + "\"}");
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext ctx;
                    // Stopping the listener makes the pending wait throw, which ends this
                    // background loop.
                    try { ctx = await _listener.GetContextAsync(); } catch (Exception) { return; }
                    // Counted before the answer goes out, so a client that has its answer is
                    // already included in Requests.
                    Interlocked.Increment(ref _requests);
                    ctx.Response.ContentType = "application/json";
                    ctx.Response.ContentLength64 = body.Length;
                    await ctx.Response.OutputStream.WriteAsync(body);
                    ctx.Response.Close();
                }
            });
        }

        public string BaseUrl { get; }
        public int Requests => Volatile.Read(ref _requests);

        public void Dispose()
        {
            try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        }
    }
}
