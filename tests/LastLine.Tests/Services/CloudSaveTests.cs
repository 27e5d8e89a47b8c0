/*
 * Checks the cloud save flow by driving the booted game: the tests mostly click the panel's
 * buttons, step frames until a text, file or log line appears, then compare the store, its file
 * and the cloud folder. LoggedIn seeds a record and boots to the start screen with a signed-in
 * player; Upload and Download wrap one transfer with the waits it needs. GameKeyValueStore.Current
 * and FileStore.FilePath are shared static state, so a test reads them only while its harness is
 * alive. A refresh has to finish before a download, because it is what makes the download button
 * interactable.
 */
using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Storage;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Tests.Harness;
using static LastLine.Tests.Services.PlatformStart;

namespace LastLine.Tests.Services;

/// <summary>Upload, refresh, download and delete against the real folder store and the real key-value file.</summary>
public class CloudSaveTests
{
    /// <summary>
    /// The signed-in user's id, which is also the name of that user's subfolder in the cloud
    /// folder, so the account and CloudDir have to use the same value.
    /// </summary>
    private const string User = "obj1";

    /// <summary>
    /// Boots with a signed-in player and returns once both the start button and the cloud panel
    /// show, plus three frames to settle. The caller disposes the harness. The default diamonds
    /// (500) and chapter (3) are relied on by tests that pass neither and later assert those
    /// numbers.
    /// </summary>
    private static GameHarness LoggedIn(int diamonds = 500, int chapter = 3, string cloudFolder = "", Action<GameHarness>? before = null, string? dataDir = null)
    {
        var h = Boot(account: new FakeAccount { Current = new PlatformUser(User) }, cloudFolder: cloudFolder, dataDir: dataDir, before: h =>
        {
            // The seed goes in first, so a test's own hook can still change or add to what the
            // game will read at its start.
            SeedRecord(GameKeyValueStore.Current, diamonds, chapter);
            before?.Invoke(h);
        });
        Assert.True(Until(h, () => Shown(h, "Btn_start") && Shown(h, "cloud_panel")), h.Logs.ToString());
        h.Step(3);
        return h;
    }

    private static string Text(GameHarness h, string path) => h.Find(Canvas + path)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Assumes the default folder under the harness's data directory, which holds while cloudFolder
    /// is left empty. A test that passed another folder would look for its files in the wrong
    /// place.
    /// </summary>
    private static string CloudDir(GameHarness h) => Path.Combine(h.DataDir, ServiceSettings.DefaultCloudFolderName, User);

    /// <summary>
    /// Clicks upload and waits for one file more than there was. Counting, and not just testing for
    /// a file, keeps the wait meaningful when the player already has saves; the folder itself may
    /// not exist before the first upload, hence the zero.
    /// </summary>
    private static void Upload(GameHarness h)
    {
        int before = Directory.Exists(CloudDir(h)) ? Directory.GetFiles(CloudDir(h), "*.json").Length : 0;
        h.Click(Canvas + "cloud_panel/Cloud/platform_upload");
        Assert.True(Until(h, () => Directory.Exists(CloudDir(h)) && Directory.GetFiles(CloudDir(h), "*.json").Length > before), h.Logs.ToString());
        // and the refresh the upload starts has read the new save back (it ends with the download open)
        Assert.True(Until(h, () => DownloadButton(h).Interactable), h.Logs.ToString());
        h.Step(2);
    }

    /// <summary>
    /// Looks the button up afresh on each call, so a wait that polls it reads the node as it is in
    /// that frame.
    /// </summary>
    private static UiButton DownloadButton(GameHarness h) => h.Find(Canvas + "cloud_panel/Local/platform_download")!.GetComponent<UiButton>()!;

    /// <summary>
    /// Refreshes, waits for the download to open, clicks it, then waits for the caller's condition.
    /// The condition should be something only the finished restore makes true, such as a diamond
    /// count that differs from the current one.
    /// </summary>
    private static void Download(GameHarness h, Func<bool> done)
    {
        Manager(h).update_cloud_game_save();
        Assert.True(Until(h, () => DownloadButton(h).Interactable), h.Logs.ToString());
        h.Click(Canvas + "cloud_panel/Local/platform_download");
        Assert.True(Until(h, done), h.Logs.ToString());
    }

    [Fact]
    public void Upload_then_change_then_download_restores_the_record_exactly()
    {
        using var h = LoggedIn(diamonds: 777, chapter: 4);
        var store = GameKeyValueStore.Current;
        // Both snapshots are taken before the click: the record string is what the download must
        // bring back, and the file bytes serve to show that the upload changed the file before
        // copying it.
        var original = store.GetString(PlayerDataManager.PlayerDataKey);
        var fileBefore = File.ReadAllBytes(FileStore.FilePath);

        // the full cooldown shows while the save is written; the refresh the upload starts then counts it down
        const string timePath = "cloud_panel/Cloud/cloud_game_save_time";
        h.Click(Canvas + "cloud_panel/Cloud/platform_upload");
        Assert.True(Until(h, () => Text(h, timePath) == "30:00:00"), Text(h, timePath));
        Assert.True(Until(h, () => DownloadButton(h).Interactable), h.Logs.ToString());
        long uploadNext = long.Parse(store.GetString(CloudSaveFile.UploadNextTimeKey), CultureInfo.InvariantCulture);
        long remaining = uploadNext - h.Now.ToUnixTimeSeconds();
        // 30 hours are 30 * 3600 = 108,000 seconds. The lower bound leaves 10 seconds for the game
        // time that passed since the upload set the cooldown.
        Assert.InRange(remaining, 108_000 - 10, 108_000);
        // Exactly one match is required, and its three groups are hours, minutes and seconds. A
        // text ending in 29:59:58 would give 29 * 3600 + 59 * 60 + 58 = 107,998 seconds.
        var countdown = Assert.Single(System.Text.RegularExpressions.Regex.Matches(Text(h, timePath), @"^倒计时:(\d+):(\d\d):(\d\d)$")).Groups;
        long shown = long.Parse(countdown[1].Value, CultureInfo.InvariantCulture) * 3600 + int.Parse(countdown[2].Value, CultureInfo.InvariantCulture) * 60 + int.Parse(countdown[3].Value, CultureInfo.InvariantCulture);
        Assert.InRange(shown, remaining, 108_000); // counted at the refresh, a moment before now
        var xml = Assert.Single(Directory.GetFiles(CloudDir(h), "*.xml"));
        Assert.Equal(File.ReadAllBytes(FileStore.FilePath), File.ReadAllBytes(xml)); // the store's own file, unchanged
        Assert.NotEqual(fileBefore, File.ReadAllBytes(xml)); // ... as written with the new cooldown
        var fields = File.ReadAllText(Assert.Single(Directory.GetFiles(CloudDir(h), "*.json")));
        Assert.Contains("\"playedTime\": 60000", fields);
        Assert.Contains("\"progressValue\": 4", fields);
        Assert.Contains("最高章节:4", fields);
        Assert.Equal("最高章节:4\n钻石:777", Text(h, "cloud_panel/Cloud/cloud_game_save"));
        // The button is hidden while the cooldown runs, so the panel offers no second upload.
        Assert.False(Shown(h, "cloud_panel/Cloud/platform_upload"));

        // the player plays on: the record changes
        SeedRecord(store, diamonds: 5, chapter: 9);
        // Both keys are written after the upload, so finding these values again after the download
        // shows that the restore merges into the local store and does not replace it as a whole.
        store.SetFloat("Volume", 0.25f);
        store.SetString("LocalOnly", "kept");
        store.Save();

        h.Step(30);
        // The wait compares the stored string itself, not the values in it, so a restore that
        // rewrote the record with the same content but another form would time out here.
        Download(h, () => store.GetString(PlayerDataManager.PlayerDataKey) == original);
        Assert.Equal(777, store.GetInt(PlayerDataManager.DiamondKey));
        Assert.Equal(4, store.GetInt(PlayerDataManager.MaxChapterKey));
        Assert.Equal(0.25f, store.GetFloat("Volume"));
        Assert.Equal("kept", store.GetString("LocalOnly"));
        Assert.Equal("最高章节:4\n钻石:777", Text(h, "cloud_panel/Local/local_game_save"));
        Assert.Equal("36:00:00", Text(h, "cloud_panel/Local/local_game_save_time"));
        Assert.False(Shown(h, "cloud_panel/Local/platform_download"));
        long now = h.Now.ToUnixTimeSeconds();
        // The download has its own cooldown of 36 hours: 36 * 3600 = 129,600 seconds, the same
        // span the panel shows as 36:00:00. Five seconds are allowed for the time since it was
        // set.
        Assert.InRange(long.Parse(store.GetString(CloudSaveFile.DownloadNextTimeKey), CultureInfo.InvariantCulture), now + 129_600 - 5, now + 129_600);
        // written to the file too: a fresh store reads the restored record
        Assert.Equal(original, new KeyValueStore(FileStore.FilePath).GetString(PlayerDataManager.PlayerDataKey));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: exactly 900,000,000 still uploads, one more is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(900_000_000, true)]
    [InlineData(900_000_001, false)]
    public void The_upload_refuses_more_than_900_million_diamonds(int diamonds, bool uploads)
    {
        using var h = LoggedIn(diamonds: diamonds);
        h.Click(Canvas + "cloud_panel/Cloud/platform_upload");
        // The result is ignored on purpose, since a refusal means the folder never appears. The
        // allowed upload gets 10 seconds to show up, while the refusal is watched for 2 seconds
        // before the next line decides.
        PlatformStart.Until(h, () => Directory.Exists(CloudDir(h)), seconds: uploads ? 10 : 2);
        Assert.Equal(uploads, Directory.Exists(CloudDir(h)));
        Assert.Equal(!uploads, Shown(h, "data_wrong_obj"));
        Assert.Equal(!uploads, Shown(h, "data_wrong_obj/Bg/data_wrong_obj_quit"));
        if (!uploads)
        {
            // The refusal box leaves one way on in this test: its button must ask the application
            // to quit.
            h.Click(Canvas + "data_wrong_obj/Bg/data_wrong_obj_quit");
            Assert.True(h.Runtime.App.QuitRequested);
        }
    }

    /// <summary>
    /// Calls the manager directly, 0.2 seconds apart, so the second call does not depend on whether
    /// the button is still shown after the first.
    /// </summary>
    [Fact]
    public void Two_taps_within_the_guard_upload_once_and_a_logged_out_player_uploads_nothing()
    {
        using var h = LoggedIn();
        var m = Manager(h);
        m.upload_game();
        h.StepSeconds(0.2);
        m.upload_game();
        Assert.True(Until(h, () => Directory.Exists(CloudDir(h)) && Directory.GetFiles(CloudDir(h), "*.json").Length > 0));
        // Gives a wrongly started second upload time to write its file; without the wait the count
        // of one could pass too early.
        h.StepSeconds(1.5);
        Assert.Single(Directory.GetFiles(CloudDir(h), "*.json"));

        // CloudDir is built from the constant user id and not from the login, so it still names
        // the same folder after the logout and the count can be compared.
        m.logout();
        m.upload_game();
        h.StepSeconds(1.5);
        Assert.Contains(h.Logs.Entries, e => e.Message.Contains("profile==null"));
        Assert.Single(Directory.GetFiles(CloudDir(h), "*.json"));
    }

    [Fact]
    public void A_failed_upload_rolls_the_cooldown_back_shows_the_button_and_tells_the_player()
    {
        string blocked = "";
        // The path is set inside the hook because the data directory is only known once the
        // harness exists. A plain file at that path makes it impossible to create the user's
        // folder beneath it.
        using var h = LoggedIn(before: h =>
        {
            blocked = Path.Combine(h.DataDir, "not-a-folder");
            File.WriteAllText(blocked, "a file where the cloud folder should be");
        }, cloudFolder: "");
        // point the store at the file: every upload fails
        var m = Manager(h);
        // Swapped by reflection after the boot, so the login runs with the store set up by the
        // boot and only what follows meets the failing one.
        typeof(PlatformServices).GetProperty(nameof(PlatformServices.Cloud))!.SetValue(m.Services, new FolderCloudStore(blocked));
        var store = GameKeyValueStore.Current;
        // The key has to be absent at the start, because the rollback is checked below as its
        // absence, first in memory and then in the file through a newly opened store.
        Assert.False(store.HasKey(CloudSaveFile.UploadNextTimeKey));

        h.Click(Canvas + "cloud_panel/Cloud/platform_upload");
        Assert.True(Until(h, () => h.Logs.Entries.Any(e => e.Message.Contains("云存档上传失败"))), h.Logs.ToString());
        h.Step(2);
        Assert.False(store.HasKey(CloudSaveFile.UploadNextTimeKey));
        Assert.False(new KeyValueStore(FileStore.FilePath).HasKey(CloudSaveFile.UploadNextTimeKey));
        Assert.True(Shown(h, "cloud_panel/Cloud/platform_upload"));
        Assert.NotEqual("30:00:00", Text(h, "cloud_panel/Cloud/cloud_game_save_time"));
        Assert.True(Shown(h, "Notice"));
        Assert.Equal("上传失败，请稍后再试", Text(h, "Notice/notice_text"));
        h.StepSeconds(1.6);
        Assert.False(Shown(h, "Notice"));
    }

    /// <summary>
    /// Three boots share one data directory: the first uploads, the other two start 29 hours, and
    /// 30 hours and 5 seconds, after the first one's start. The directory is made here so that it
    /// outlives each harness, and is deleted at the end.
    /// </summary>
    [Fact]
    public void A_refresh_within_30_hours_shows_the_countdown_and_after_them_the_button()
    {
        string data = Path.Combine(Path.GetTempPath(), "lastline-cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var start = GameHarness.DefaultStart;
            using (var h = LoggedIn(dataDir: data))
            {
                Upload(h);
            }
            // the local cooldown is gone (another machine): the refresh brings it back from the cloud
            foreach (var (offset, shown) in new[] { (TimeSpan.FromHours(29), false), (TimeSpan.FromHours(30).Add(TimeSpan.FromSeconds(5)), true) })
            {
                // Boots directly because LoggedIn would seed the record again and takes no start
                // time. The hook deletes the local cooldown before the game reads it, so the key
                // can only come back through the refresh.
                using var h = Boot(account: new FakeAccount { Current = new PlatformUser(User) }, dataDir: data, start: start + offset, before: _ =>
                {
                    GameKeyValueStore.Current.DeleteKey(CloudSaveFile.UploadNextTimeKey);
                    GameKeyValueStore.Current.Save();
                });
                Assert.True(Until(h, () => GameKeyValueStore.Current.HasKey(CloudSaveFile.UploadNextTimeKey) && Text(h, "cloud_panel/Cloud/cloud_game_save").StartsWith("最高")), h.Logs.ToString());
                h.Step(3);
                Assert.Equal(shown, Shown(h, "cloud_panel/Cloud/platform_upload"));
                Assert.True(GameKeyValueStore.Current.HasKey(CloudSaveFile.UploadNextTimeKey));
                // At 29 hours about one hour of the 30 is left. Depending on the moments of the
                // upload and of the refresh this falls just under or just over the hour, so both
                // 0:59 and 1:00 are accepted.
                if (!shown) Assert.Matches("^倒计时:(0:59|1:00):", Text(h, "cloud_panel/Cloud/cloud_game_save_time"));
                Assert.Equal("最高章节:3\n钻石:500", Text(h, "cloud_panel/Cloud/cloud_game_save"));
                Assert.True(h.Find(Canvas + "cloud_panel/Local/platform_download")!.GetComponent<UiButton>()!.Interactable);
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>Puts a hand-made cloud save (a store file's text) in the player's cloud folder.</summary>
    private static void PutCloudFile(GameHarness h, string xml)
    {
        // A cloud save is a pair of files sharing one id, the store's XML and a JSON description
        // that names it. The id ends in the number of descriptions already there, so a second call
        // does not overwrite the first pair.
        var dir = CloudDir(h);
        Directory.CreateDirectory(dir);
        var id = "20250301T000000000Z-0000000" + Directory.GetFiles(dir, "*.json").Length;
        File.WriteAllText(Path.Combine(dir, id + ".xml"), xml);
        File.WriteAllText(Path.Combine(dir, id + ".json"),
            $"{{\"id\":\"{id}\",\"name\":\"x\",\"summary\":\"\",\"modifiedAt\":\"2025-03-01T00:00:00Z\",\"playedTime\":60000,\"progressValue\":1,\"file\":\"{id}.xml\",\"sha256\":\"\"}}");
    }

    /// <summary>
    /// Builds a record the way the restore expects it: a default player with the given diamonds as
    /// JSON, encrypted with the cloud key, then put in its transfer form. The order matters, since
    /// reading it has to undo these steps in reverse.
    /// </summary>
    private static string CloudRecordOf(int diamonds)
    {
        var mem = new MemoryKeyValueStore();
        var pd = new PlayerData();
        pd.currencyDic[CurrencyType.Diamond] = diamonds;
        var json = PlayerDataManager.ToJson(pd);
        return PlayerDataManager.ToTransferSafe(Extension.EncryptString(json, PlayerDataManager.CloudKey));
    }

    [Fact]
    public void A_restore_keeps_the_local_download_time_and_floats_and_skips_keys_the_game_does_not_write()
    {
        using var h = LoggedIn();
        var store = GameKeyValueStore.Current;
        // A time of 1 is long past, so it does not hold the download back, and it differs clearly
        // from the value in the cloud file.
        store.SetString(CloudSaveFile.DownloadNextTimeKey, "1");
        store.SetFloat("MaxChapter2", 1.5f);
        store.Save();
        // The raw string drops the indentation of its closing quotes, so the XML declaration lands
        // at the very start of the text, where XML requires it. Moving the closing quotes left
        // would put spaces before it and break the parse.
        PutCloudFile(h, $"""
            <?xml version="1.0" encoding="utf-8"?>
            <map>
                <string name="CloudPlayerData">{CloudRecordOf(4242)}</string>
                <string name="DOWNLOAD_NEXT_TIME">99999999999</string>
                <int name="Diamond" value="4242" />
                <int name="MaxChapter" value="oops" />
                <float name="MaxChapter2" value="9.5" />
                <string name="Injected">evil</string>
                <int name="LAST_LOGIN" value="3" />
            </map>
            """);
        Download(h, () => store.GetInt(PlayerDataManager.DiamondKey) == 4242);
        // Checked only as not being the cloud's value, because a finished download writes a new
        // time of its own.
        Assert.NotEqual("99999999999", store.GetString(CloudSaveFile.DownloadNextTimeKey));
        Assert.Equal(1.5f, store.GetFloat("MaxChapter2"));
        Assert.Equal(3, store.GetInt(PlayerDataManager.MaxChapterKey)); // the bad int is skipped
        Assert.False(store.HasKey("Injected"));
        // The cloud file offers this entry as an int; the key must not take on that kind, so the
        // type of an entry counts as well as its name.
        Assert.NotEqual(KeyValueKind.Int, store.KindOf(LoginRules.LastLoginKey));
        Assert.Contains("4242", store.GetString(PlayerDataManager.PlayerDataKey));
    }

    /// <summary>
    /// Pairs a label with a file that must be refused. Apart from the garbage row, they all offer
    /// 4242 diamonds, so a partial restore would show as a count other than 500. Rows built with
    /// the good record are wrong in one other respect, which keeps a refusal from being blamed on
    /// the record. In the last row the filler alone is MaxChars long, so the markup around it takes
    /// the file over the limit.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles()
    {
        var good = CloudRecordOf(4242);
        var data = new TheoryData<string, string>
        {
            { "no record", "<map><int name=\"Diamond\" value=\"4242\" /></map>" },
            { "empty record", "<map><int name=\"Diamond\" value=\"4242\" /><string name=\"CloudPlayerData\"></string></map>" },
            { "record that does not decipher", "<map><int name=\"Diamond\" value=\"4242\" /><string name=\"CloudPlayerData\">bm90IGEgcmVjb3Jk</string></map>" },
            { "deciphers but is no record", "<map><int name=\"Diamond\" value=\"4242\" /><string name=\"CloudPlayerData\">" +
                PlayerDataManager.ToTransferSafe(Extension.EncryptString("[1,2]", PlayerDataManager.CloudKey)) + "</string></map>" },
            { "document type", "<?xml version=\"1.0\"?><!DOCTYPE map [<!ENTITY x \"4242\">]><map><int name=\"Diamond\" value=\"&x;\" /><string name=\"CloudPlayerData\">" + good + "</string></map>" },
            { "undeclared entity", "<map><int name=\"Diamond\" value=\"4242\" /><string name=\"CloudPlayerData\">&x;" + good + "</string></map>" },
            { "not a map", "<list><int name=\"Diamond\" value=\"4242\" /></list>" },
            { "garbage", "definitely not xml" },
            { "too long", "<map><int name=\"Diamond\" value=\"4242\" /><string name=\"CloudPlayerData\">" + good + "</string><string name=\"LAST_LOGIN\">" + new string('x', CloudSaveFile.MaxChars) + "</string></map>" },
        };
        return data;
    }

    /// <summary>
    /// A bad file may be stopped at either of two points: by the refresh, which then never opens
    /// the download, or by the restore after the click. The test accepts both and demands the same
    /// untouched state after each.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_refused_cloud_file_changes_nothing_and_the_player_is_told(string what, string xml)
    {
        using var h = LoggedIn(diamonds: 500);
        PutCloudFile(h, xml);
        // Taken after the login and the placing of the cloud file, so writes made while starting
        // do not count as a change.
        var before = File.ReadAllBytes(FileStore.FilePath);
        var record = GameKeyValueStore.Current.GetString(PlayerDataManager.PlayerDataKey);
        bool Refused(string line) => h.Logs.Entries.Any(e => e.Message.Contains(line));
        // the refresh reads the file first: one it cannot read never makes the download available
        Manager(h).update_cloud_game_save();
        var button = h.Find(Canvas + "cloud_panel/Local/platform_download")!.GetComponent<UiButton>()!;
        Assert.True(Until(h, () => button.Interactable || Refused("云存档无法读取") || Refused("云存档下载失败")), what + "\n" + h.Logs);
        bool offered = button.Interactable;
        if (offered)
        {
            h.Click(Canvas + "cloud_panel/Local/platform_download");
            Assert.True(Until(h, () => Refused("云存档未恢复")), what + "\n" + h.Logs);
            h.Step(2);
            Assert.True(Shown(h, "Notice"), what);
            Assert.True(Shown(h, "cloud_panel/Local/platform_download"));
        }
        else Manager(h).download_current_user_gamesaves(); // tapped anyway (the control is only greyed)
        // Leaves time for a restore that should not happen to reach the store before the state is
        // compared.
        h.StepSeconds(0.5);
        Assert.Equal(record, GameKeyValueStore.Current.GetString(PlayerDataManager.PlayerDataKey));
        Assert.Equal(500, GameKeyValueStore.Current.GetInt(PlayerDataManager.DiamondKey));
        // A refused download must not cost the player the cooldown, so that another try stays
        // possible.
        Assert.False(GameKeyValueStore.Current.HasKey(CloudSaveFile.DownloadNextTimeKey));
        Assert.Equal(before, File.ReadAllBytes(FileStore.FilePath));
    }

    [Fact]
    public void A_half_synced_cloud_file_is_not_restored()
    {
        using var h = LoggedIn(diamonds: 500);
        Upload(h);
        var xml = Assert.Single(Directory.GetFiles(CloudDir(h), "*.xml"));
        // Changes the save but not its description, as if only one of the two files had synced.
        // The new value has the same number of digits, so the file keeps its length and a
        // comparison of sizes alone would not notice.
        File.WriteAllText(xml, File.ReadAllText(xml).Replace("value=\"500\"", "value=\"999\""));
        h.StepSeconds(0.5);
        // No refresh in between: Upload has already left the download open, and the changed file
        // has to be caught by the download itself.
        h.Click(Canvas + "cloud_panel/Local/platform_download");
        Assert.True(Until(h, () => h.Logs.Entries.Any(e => e.Message.Contains("与记录不符"))), h.Logs.ToString());
        Assert.Equal(500, GameKeyValueStore.Current.GetInt(PlayerDataManager.DiamondKey));
    }

    [Fact]
    public void Delete_says_empty_only_when_every_save_is_gone()
    {
        using var h = LoggedIn();
        Upload(h);
        h.StepSeconds(0.5);
        Manager(h).update_cloud_game_save();
        Assert.True(Until(h, () => Shown(h, "cloud_panel/cloud_btn_obj")));

        // a store that cannot delete (a synced folder that refuses writes for a while)
        var dir = CloudDir(h);
        var m = Manager(h);
        // The real store is kept both to serve listing behind the wrapper and to be put back for
        // the second attempt.
        var real = m.Services!.Cloud;
        var cloud = typeof(PlatformServices).GetProperty(nameof(PlatformServices.Cloud))!;
        cloud.SetValue(m.Services, new NoDeleteStore(real));
        h.Click(Canvas + "cloud_panel/cloud_btn_obj/Btn_delete");
        Assert.True(Until(h, () => h.Logs.Entries.Any(e => e.Message.Contains("删除失败"))), h.Logs.ToString());
        h.Step(2);
        Assert.NotEqual("空", Text(h, "cloud_panel/Cloud/cloud_game_save"));
        Assert.True(Shown(h, "Notice"));
        // The number is the count of saves that could not be deleted, here the single one uploaded
        // above.
        Assert.Equal("有 1 个云存档未能删除", Text(h, "Notice/notice_text"));
        cloud.SetValue(m.Services, real);

        h.StepSeconds(2);
        h.Click(Canvas + "cloud_panel/cloud_btn_obj/Btn_delete");
        Assert.True(Until(h, () => Text(h, "cloud_panel/Cloud/cloud_game_save") == "空"), h.Logs.ToString());
        // Both files of the save must be gone, the description as well as the XML.
        Assert.Empty(Directory.GetFiles(dir));
        Assert.False(Shown(h, "cloud_panel/cloud_btn_obj"));
    }

    /// <summary>
    /// Passes everything through to the inner store except deletion, so the save stays listed and
    /// readable while each attempt to delete it fails.
    /// </summary>
    private sealed class NoDeleteStore(ICloudSaveStore inner) : ICloudSaveStore
    {
        public Task<IReadOnlyList<CloudGameSave>> ListAsync(string userId) => inner.ListAsync(userId);
        public Task<CloudGameSave> SaveAsync(string userId, CloudGameSave save, string localFile) => inner.SaveAsync(userId, save, localFile);
        /// <summary>
        /// Returns a failed task and does not throw at the call, so the caller meets the error
        /// where it awaits, as with a real asynchronous write.
        /// </summary>
        public Task DeleteAsync(string userId, CloudGameSave save) => Task.FromException(new IOException("the folder refuses writes"));
        public Task<string> DownloadTextAsync(string userId, CloudGameSave save) => inner.DownloadTextAsync(userId, save);
    }
}
