/*
 * Drives the platform start screen through a game harness, frame by frame, with fakes for network
 * reachability, account and regulation and a loopback server for the clock and avatar. A typical
 * test boots with the pieces it needs, waits with Until for a node or log line, may click a
 * button, and then checks visible nodes, logged text, recorded regulation calls and the manager's
 * state. Things that must exist at start, such as a saved login or a settings file, are written by
 * a callback that runs before the boot.
 */
using LastLine.Core;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Tests.Harness;
using static LastLine.Tests.Services.PlatformStart;

namespace LastLine.Tests.Services;

/// <summary>The platform start screen's flow: network, server clock, login answers, regulation codes, logout.</summary>
public class PlatformStartTests
{
    /// <summary>
    /// Searches the whole harness log for an ordinal substring, so it tells that a line was written
    /// at some point, not when.
    /// </summary>
    private static bool Logged(GameHarness h, string text) => h.Logs.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void The_plain_start_screen_stays_the_default()
    {
        using var h = new GameHarness();
        h.Step(2);
        Assert.NotNull(h.Runtime.Scenes.FindComponent<NoSDKStart>());
        // The instance is static, so null also shows that no manager from an earlier test is still
        // registered.
        Assert.Null(PlatformServiceManager.instance);
        Assert.Equal(ServiceSettings.PlainStart, ServiceSettings.Load().startScreen);
    }

    [Fact]
    public void Offline_shows_the_notice_and_nothing_else_runs()
    {
        var regulation = new FakeRegulation();
        using var h = Boot(reachability: new FakeReachability(false), regulation: regulation);
        h.Step(3);
        Assert.True(Shown(h, "no_net_panel"));
        Assert.False(Shown(h, "platform_login_btn"));
        Assert.False(Shown(h, "Btn_start"));
        // No regulation call at all, not even a startup, may happen while the network is reported
        // as missing.
        Assert.Empty(regulation.Calls);
        Assert.False(Manager(h).StartSequenceDone);
    }

    [Fact]
    public void A_skewed_server_clock_stops_the_screen_with_the_clock_notice()
    {
        var regulation = new FakeRegulation();
        // The server must exist before Boot because its address is passed in, yet its date comes
        // from the harness clock. The lambda reads this variable only when a request is answered,
        // so it has to be assigned before the first one.
        GameHarness? harness = null;
        using var server = LoopbackServer.Date(() => harness!.Now.AddMinutes(-10));
        using var h = Boot(regulation: regulation, serverUrl: server.BaseUrl);
        harness = h;
        Assert.True(Until(h, () => Shown(h, "time_wrong_panel")), h.Logs.ToString());
        // Extra frames give a login button that appears late the chance to fail the test.
        h.Step(5);
        // True although the screen is blocked: the flag tells that a server date was read, not
        // that the clocks agree.
        Assert.True(Manager(h).serverTimeSucceed);
        Assert.False(Shown(h, "platform_login_btn"));
        Assert.Empty(regulation.Calls);
    }

    [Fact]
    public void A_right_server_clock_lets_the_login_go_on()
    {
        GameHarness? harness = null;
        // 200 seconds behind is accepted, while the 10 minutes (600 seconds) of the skewed case
        // are refused, so the two tests hold the limit between those values.
        using var server = LoopbackServer.Date(() => harness!.Now.AddSeconds(-200));
        using var h = Boot(serverUrl: server.BaseUrl);
        harness = h;
        Assert.True(Until(h, () => Shown(h, "platform_login_btn")), h.Logs.ToString());
        Assert.True(Manager(h).serverTimeSucceed);
        Assert.False(Shown(h, "time_wrong_panel"));
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// The 503 row carries a well-formed date, so only the status can make it fail; the 200 row has
    /// a good status and a body that is no JSON. Both must leave serverTimeSucceed false and still
    /// reach the login button.
    /// </summary>
    [Theory]
    [InlineData(503, "{\"iso\":\"2000-01-01T00:00:00Z\"}")]
    [InlineData(200, "garbage")]
    public void An_unreadable_server_date_is_logged_and_does_not_block(int status, string body)
    {
        using var server = LoopbackServer.Text(status, body);
        using var h = Boot(serverUrl: server.BaseUrl);
        Assert.True(Until(h, () => Shown(h, "platform_login_btn")), h.Logs.ToString());
        Assert.False(Manager(h).serverTimeSucceed);
        Assert.False(Shown(h, "time_wrong_panel"));
        Assert.True(Logged(h, "服务器时间获取失败"));
    }

    [Fact]
    public void Without_a_server_url_the_clock_check_is_skipped()
    {
        using var h = Boot();
        Assert.True(Until(h, () => Shown(h, "platform_login_btn")));
        Assert.True(Logged(h, "跳过服务器时间校验"));
    }

    [Fact]
    public void A_first_login_with_the_local_account_lets_the_player_start()
    {
        using var h = Boot();
        Assert.True(Until(h, () => Shown(h, "platform_login_btn")));
        Assert.False(Shown(h, "Btn_start"));
        h.Click(Canvas + "platform_login_btn");
        Assert.True(Until(h, () => Shown(h, "Btn_start")), h.Logs.ToString());

        var m = Manager(h);
        // The login writes this file, so it is read only after the start button shows that the
        // login has finished.
        var account = File.ReadAllText(Path.Combine(h.DataDir, "platform", LocalPlatformAccount.FileName));
        Assert.NotNull(m.profile);
        Assert.Contains(m.userIdentifier, account);
        Assert.Equal("用户名:" + m.profile!.Name, h.Find(Canvas + "Top/user_name")!.GetComponent<UiText>()!.Text);
        Assert.False(Shown(h, "platform_login_btn"));
        Assert.True(Shown(h, "Top/btn_login_out_obj"));
        Assert.True(Shown(h, "cloud_panel"));
        // only the object id reaches the log, nothing else of the account
        var line = Assert.Single(h.Logs.Entries, e => e.Message.Contains("login sucess:"));
        Assert.Contains("login sucess:" + m.userIdentifier, line.Message);
        Assert.DoesNotContain(m.profile.Name, line.Message);
        Assert.DoesNotContain(m.profile.OpenId, line.Message);

        h.Click(Canvas + "Btn_start");
        Assert.True(h.RunUntil(() => h.ActiveScene.Name == GameScenes.MainScene));
        // The same manager object must survive the change to the main scene, not a new one made
        // there.
        Assert.Same(m, PlatformServiceManager.instance);
        Assert.False(m.IsRemoved);
    }

    [Fact]
    public void A_restored_login_shows_the_name_and_avatar_and_starts_the_regulation_by_open_id()
    {
        var regulation = new FakeRegulation();
        using var h = Boot(regulation: regulation, before: SavedLogin);
        // Waits for the sprite as well as the button, so the checks below do not depend on which
        // of them is ready first.
        Assert.True(Until(h, () => Shown(h, "Btn_start") && Shown(h, "Top/head_icon") && h.Find(Canvas + "Top/head_icon")!.GetComponent<UiImage>()!.Sprite is not null), h.Logs.ToString());
        var m = Manager(h);
        // The saved file has different object and open ids, so this shows that a restored login
        // uses the open id, also for the regulation startup.
        Assert.Equal("open777", m.userIdentifier);
        Assert.Contains("startup open777", regulation.Calls);
        Assert.Contains("enter", regulation.Calls);
        Assert.Equal("用户名:阿强", h.Find(Canvas + "Top/user_name")!.GetComponent<UiText>()!.Text);
        // Width 2 matches the picture written by SavedLogin, so the icon shows that file.
        Assert.Equal(2, h.Find(Canvas + "Top/head_icon")!.GetComponent<UiImage>()!.Sprite!.Texture.Width);
        Assert.False(Shown(h, "platform_login_btn"));
    }

    [Fact]
    public void An_avatar_from_the_network_is_fetched_over_the_loopback_and_a_failed_one_only_logs()
    {
        using var server = new LoopbackServer(r => Task.FromResult(r.Url!.AbsolutePath == "/a.png"
            ? (200, "image/png", TinyPng()) : (404, "text/plain", "no"u8.ToArray())));
        // One account serves three boots in turn; only its avatar address changes, and each
        // harness is disposed before the next starts.
        var account = new FakeAccount { Current = new PlatformUser("obj9"), Profile = new("网友", server.BaseUrl + "/a.png", "open9") };
        using (var h = Boot(account: account))
        {
            Assert.True(Until(h, () => h.Find(Canvas + "Top/head_icon")!.GetComponent<UiImage>()!.Sprite is not null), h.Logs.ToString());
            Assert.True(File.Exists(Path.Combine(h.DataDir, "platform", AvatarLoader.CacheFileName)));
        }
        account.Profile = new("网友", server.BaseUrl + "/missing.png", "open9");
        using (var h = Boot(account: account))
        {
            Assert.True(Until(h, () => Logged(h, "头像下载失败")), h.Logs.ToString());
            Assert.Null(h.Find(Canvas + "Top/head_icon")!.GetComponent<UiImage>()!.Sprite);
            // A missing avatar must not hold back the start button.
            Assert.True(Shown(h, "Btn_start"));
        }
        // a plain-HTTP address that is not this machine is never requested
        account.Profile = new("网友", "http://example.invalid/a.png", "open9");
        using (var h = Boot(account: account))
            Assert.True(Until(h, () => Logged(h, "只允许 HTTPS")), string.Join("\n", h.Logs.Entries.Select(e => e.Message)));
    }

    [Theory]
    [InlineData(PlatformException.LoginCancelled, true)]
    [InlineData(211, false)]
    public void A_failed_login_is_logged_and_leaves_the_login_button(int code, bool cancelled)
    {
        // The login hands back a faulted task instead of throwing from the call, so the error
        // surfaces where the screen awaits it.
        var account = new FakeAccount { Login = () => Task.FromException<PlatformUser>(new PlatformException(code, "nope")) };
        var regulation = new FakeRegulation();
        using var h = Boot(account: account, regulation: regulation);
        Assert.True(Until(h, () => Shown(h, "platform_login_btn")));
        h.Click(Canvas + "platform_login_btn");
        Assert.True(Until(h, () => Logged(h, "encounter exception:")));
        h.Step(3);
        Assert.True(Logged(h, $"encounter exception:{code} message:nope"));
        // Both codes write the general exception line; only the cancel code adds this one.
        Assert.Equal(cancelled, Logged(h, "登录取消"));
        Assert.True(Shown(h, "platform_login_btn"));
        Assert.False(Shown(h, "Top/btn_login_out_obj"));
        Assert.Equal("", Manager(h).userIdentifier);
        Assert.DoesNotContain(regulation.Calls, c => c.StartsWith("startup"));
    }

    /// <summary>
    /// Each row gives the code, then whether the start button, the real-name popup and the tips are
    /// visible afterwards. For example, 1030 hides the button and opens the popup, while 9002 opens
    /// the popup and keeps the button.
    /// </summary>
    [Theory]
    [InlineData(500, true, false, false)]
    [InlineData(1000, false, false, false)]
    [InlineData(1050, false, false, false)]
    [InlineData(1001, true, false, false)]
    [InlineData(1030, false, true, false)]
    [InlineData(9002, true, true, false)]
    [InlineData(4242, true, false, true)]
    public void Each_regulation_code_does_what_it_says(int code, bool startShown, bool popup, bool tips)
    {
        var regulation = new FakeRegulation();
        using var h = Boot(regulation: regulation, account: new FakeAccount { Current = new PlatformUser("obj1") });
        // The button has to be visible before the tested code arrives; otherwise a row expecting
        // it hidden, such as 1000, would pass without the code doing anything.
        Assert.True(Until(h, () => Shown(h, "Btn_start")), h.Logs.ToString()); // 500 first
        regulation.Answer(code, "msg" + code);
        h.Step(2);
        Assert.Equal(startShown, Shown(h, "Btn_start"));
        Assert.Equal(popup, Shown(h, "platform_shiming_pop_obj"));
        Assert.Equal(tips, Shown(h, "no_net_tips"));
        Assert.True(Logged(h, $"code: {code} error Message: msg{code}"));
        // This text has a full-width colon, so the general line checked above, with its ASCII
        // colon, cannot match it by accident.
        Assert.Equal(code == 1001, Logged(h, "code：1001"));
    }

    [Fact]
    public void Logout_clears_the_profile_the_id_the_name_and_the_avatar()
    {
        var regulation = new FakeRegulation();
        using var h = Boot(regulation: regulation, before: SavedLogin);
        // Looks the node up again at each call, so the checks before and after logout read the
        // current icon.
        var icon = () => h.Find(Canvas + "Top/head_icon")!.GetComponent<UiImage>()!;
        Assert.True(Until(h, () => Shown(h, "Btn_start") && icon().Sprite is not null));
        h.Click(Canvas + "Top/btn_login_out_obj");
        // No frame is stepped between the click and these checks, so the logout must be complete
        // when Click returns.
        var m = Manager(h);
        Assert.Null(m.profile);
        Assert.Equal("", m.userIdentifier);
        Assert.Equal("", h.Find(Canvas + "Top/user_name")!.GetComponent<UiText>()!.Text);
        Assert.Null(icon().Sprite);
        Assert.False(Shown(h, "Top/head_icon"));
        Assert.False(Shown(h, "Btn_start"));
        Assert.False(Shown(h, "cloud_panel"));
        Assert.True(Shown(h, "platform_login_btn"));
        Assert.Contains("exit", regulation.Calls);
        // the local account is only logged out: the same account comes back at the next login
        Assert.Contains("\"loggedIn\": false", File.ReadAllText(Path.Combine(h.DataDir, "platform", LocalPlatformAccount.FileName)));
        h.Click(Canvas + "platform_login_btn");
        Assert.True(Until(h, () => Shown(h, "Btn_start")));
        // A login through the button yields the object id, whereas the restored session of the
        // same account started with open777.
        Assert.Equal("abc123", m.userIdentifier);
        // upload after logout says profile==null instead of uploading
    }

    [Fact]
    public void A_second_screen_destroys_itself_and_quit_works_without_any_screen()
    {
        using var h = Boot();
        Assert.True(Until(h, () => Shown(h, "platform_login_btn")));
        var first = Manager(h);
        var second = ResourceManager.Load<LastLine.Engine.Templates.Template>(GameScenes.PlatformStartControlsPath);
        // Puts a second set of start controls into the running scene; the step after it gives the
        // duplicate manager a frame to remove itself.
        second!.InstantiateInto(h.ActiveScene);
        h.Step();
        Assert.Same(first, PlatformServiceManager.instance);
        // Looks through both active and persistent roots, since a surviving duplicate could sit in
        // either.
        Assert.Single(h.Runtime.Scenes.Active.Roots.Concat(h.Runtime.Scenes.Persistent.Roots), r => r.Name == "PlatformServiceManager" && !r.IsRemoved);

        using var plain = new GameHarness();
        PlatformServiceManager.QuitApplication(plain.Runtime);
        Assert.True(plain.Runtime.App.QuitRequested);
    }

    [Fact]
    public void A_bad_start_screen_setting_falls_back_to_the_plain_one()
    {
        // The settings file must be in the data folder before the boot, because the start screen
        // is chosen from it then.
        using var h = new GameHarness(beforeBoot: h =>
            File.WriteAllText(Path.Combine(h.DataDir, ServiceSettings.PlayerFileName), "{\"startScreen\":\"Nope\",\"serverUrl\":\"http://example.invalid\"}"));
        h.Step(2);
        Assert.NotNull(h.Runtime.Scenes.FindComponent<NoSDKStart>());
        var settings = ServiceSettings.Load();
        Assert.Equal(ServiceSettings.PlainStart, settings.startScreen);
        // The plain-HTTP address in the same file is not kept either; it comes back as an empty
        // string.
        Assert.Equal("", settings.serverUrl);
        Assert.Contains(h.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Nope"));
    }

    /// <summary>A 2×2 PNG.</summary>
    /// <summary>A login kept from the last session on this machine: 阿强 (abc123, open777) with an avatar beside it.</summary>
    private static void SavedLogin(GameHarness h)
    {
        // Has to run before the boot so that the account finds the files. The avatar entry is a
        // bare file name, resolved beside the account file, and loggedIn must be true for the
        // session to be restored without a click.
        var folder = Path.Combine(h.DataDir, "platform");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "me.png"), TinyPng());
        File.WriteAllText(Path.Combine(folder, LocalPlatformAccount.FileName),
            "{\"objectId\":\"abc123\",\"openId\":\"open777\",\"name\":\"阿强\",\"avatar\":\"me.png\",\"loggedIn\":true}");
    }

    /// <summary>
    /// Used both as the saved avatar file and as the loopback server's picture; each call decodes a
    /// new array.
    /// </summary>
    internal static byte[] TinyPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEUlEQVR4nGP4z8DwH4QZYAwAR8oH+WdZbrcAAAAASUVORK5CYII=");
}
