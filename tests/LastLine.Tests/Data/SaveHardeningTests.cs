/*
 * Exercises loading and saving of the player record under damage, failing storage and odd
 * settings. A typical test chooses the settings, puts something damaged in the record's place,
 * calls Restart to load it as a new game start would, and then looks at KeptAside, the logs and
 * what SaveData returns. Settings and stored data must be in place before Restart, since OnInit
 * reads them. The manager is a singleton, so after a restart PlayerDataManager.instance is the new
 * object and earlier references show the older load.
 */
using System.Diagnostics;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Storage;

namespace LastLine.Tests.Data;

/// <summary>
/// The record is never lost: what is stored but cannot be taken as it stands is kept aside before a save can
/// replace it, failures reach the caller, and the settings cannot make the game stop saving quietly.
/// </summary>
public sealed class SaveHardeningTests : GameTestBase
{
    private string SaveFile => Path.Combine(DataDir, "PlayerData.txt");

    private void UseSettings(SaveDataWay way, bool encrypt = false, bool clear = false) => UseSettings((int)way, encrypt, clear);

    /// <summary>
    /// Takes the way as a plain number so that tests can also pass values the enum does not have.
    /// The settings are served as text and take effect at the next OnInit, not at once.
    /// </summary>
    private void UseSettings(int way, bool encrypt = false, bool clear = false) =>
        ServeTexts(new Dictionary<string, string?>
        {
            ["GameConfiguration"] = $"{{\"isClearData\":{(clear ? "true" : "false")},\"saveDataWay\":{way},\"isEncrypt\":{(encrypt ? "true" : "false")},\"key\":\"MilQuban\",\"saveDataFileName\":\"PlayerData.txt\"}}",
        });

    /// <summary>
    /// Dropping the singleton first is what makes this a real start: without it, instance would
    /// return the manager that still holds the earlier record and KeptAside.
    /// </summary>
    private static PlayerDataManager Restart()
    {
        Singleton<PlayerDataManager>.ResetForTests();
        var m = PlayerDataManager.instance;
        m.OnInit();
        return m;
    }

    /// <summary>
    /// Goes through ToJson so that the text has the complete set of members. A shorter handwritten
    /// text would itself count as damaged, because missing members are reported.
    /// </summary>
    private static string RecordText(int level, int gold = 0)
    {
        var pd = new PlayerData { playerLevel = level };
        pd.currencyDic[CurrencyType.Gold] = gold;
        return PlayerDataManager.ToJson(pd);
    }

    /// <summary>Runs the action with both logs switched off and gives what reached standard error.</summary>
    private static string StderrWithLogsOff(Action action)
    {
        // Console.Error and the two log switches are shared by the whole process, so they are
        // changed only around the action and put back in the finally block even if the action
        // throws.
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        MyDebuger.UseLog = false;
        Log.Enabled = false;
        try { action(); }
        finally
        {
            Log.Enabled = true;
            MyDebuger.UseLog = true;
            Console.SetError(oldErr);
        }
        return err.ToString();
    }

    // ---- empty and unreadable records ------------------------------------------------------------

    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("\uFEFF")]
    public void An_empty_record_file_is_kept_aside_not_taken_for_no_save(string content)
    {
        // The byte order mark row writes a file that has content in bytes but no text.
        File.WriteAllText(SaveFile, content);
        var m = Restart();
        Assert.False(Logs.Contains("无保存数据"));
        Assert.NotNull(m.KeptAside);
        // The copy lies beside the save file and carries its name plus a .bad- suffix.
        Assert.StartsWith(SaveFile + ".bad-", m.KeptAside);
        Assert.Contains(Errors, e => e.Contains("存档文件为空") && e.Contains(m.KeptAside!));
        Assert.True(m.SaveData());
        // The save writes a fresh record into the old place, and the copy must outlive that.
        Assert.True(File.Exists(m.KeptAside));
    }

    [Fact]
    public void An_empty_or_wrongly_typed_player_data_entry_is_kept_aside_not_taken_for_no_save()
    {
        UseSettings(SaveDataWay.KeyValueStore);
        KeyValues.SetString("PlayerData", "");
        var m = Restart();
        Assert.False(Logs.Contains("无保存数据"));
        Assert.StartsWith("PlayerData.bad-", m.KeptAside);

        // The same key now holds a number. Reading it as text would find nothing, which must not
        // be mistaken for a missing save.
        KeyValues.SetInt("PlayerData", 3);
        var again = Restart();
        Assert.False(Logs.Contains("无保存数据"));
        Assert.Contains(Errors, e => e.Contains("不是文本"));
        // A value that is not text is kept as its type and its value, so nothing about it is lost.
        Assert.Equal("<Int>3", KeyValues.GetString(again.KeptAside!));
        Assert.NotEqual(m.KeptAside, again.KeptAside); // each damaged text keeps its own copy
    }

    [Fact]
    public void A_duplicate_player_data_entry_in_the_store_file_does_not_start_the_game_fresh()
    {
        var storeFile = Path.Combine(DataDir, KeyValueStore.DefaultFileName);
        // The same name appears first as the full record and then as the number 0. The first entry
        // has to win, or the level of 37 would be gone.
        File.WriteAllText(storeFile,
            $"<map><string name=\"PlayerData\">{System.Security.SecurityElement.Escape(RecordText(37))}</string><int name=\"PlayerData\" value=\"0\" /></map>");
        GameKeyValueStore.Current = new EngineKeyValueStore(new KeyValueStore(storeFile));
        UseSettings(SaveDataWay.KeyValueStore);
        var m = Restart();
        Assert.Equal(37, m.playerData.playerLevel);
        // The record itself was intact, so the manager keeps nothing aside; it is the store that
        // copies its damaged file, checked in the last assert.
        Assert.Null(m.KeptAside);
        Assert.Single(Directory.GetFiles(DataDir, KeyValueStore.DefaultFileName + ".bad-*")); // the file as it was
    }

    // ---- damaged member names ---------------------------------------------------------------------

    /// <summary>Flips one bit of the first occurrence of <paramref name="name"/>'s last letter inside it.</summary>
    private static string FlipOneBit(string json, string name)
    {
        // The search finds the opening quote, so adding the name's length lands on its last
        // letter, not on the closing quote. For "level" at quote position p, the letter l is at p
        // + 5. The name must occur in the text, since IndexOf returns -1 otherwise.
        int at = json.IndexOf('"' + name + '"', StringComparison.Ordinal) + name.Length;
        var chars = json.ToCharArray();
        // Toggling the lowest bit turns l (0x6C) into m (0x6D), which keeps the text valid JSON
        // with a wrong member name.
        chars[at] = (char)(chars[at] ^ 0x01);
        return new string(chars);
    }

    [Theory]
    [InlineData(SaveDataWay.Txt, false)]
    [InlineData(SaveDataWay.Txt, true)]
    [InlineData(SaveDataWay.KeyValueStore, false)]
    public void A_record_with_a_damaged_member_name_is_copied_aside_before_the_first_save(SaveDataWay way, bool encrypt)
    {
        UseSettings(way, encrypt);
        var damaged = FlipOneBit(RecordText(level: 23, gold: 500), "playerLevel"); // "playerLevem"
        // The damage is done before encrypting, so the text still decrypts and only the member
        // name is wrong.
        var stored = encrypt ? Extension.EncryptString(damaged, "MilQuban") : damaged;
        if (way == SaveDataWay.Txt) File.WriteAllText(SaveFile, stored);
        else KeyValues.SetString("PlayerData", stored);

        var m = Restart();
        Assert.Equal(1, m.playerData.playerLevel); // what the text form gives for a missing member
        // The undamaged members are still taken from the same text, so one bad name does not cost
        // the whole record.
        Assert.Equal(500, m.GetCurrency(CurrencyType.Gold));
        Assert.NotNull(m.KeptAside);
        Assert.True(Logs.Contains("unknown member \"playerLevem\"", LogLevel.Warning));
        Assert.True(Logs.Contains("missing member \"playerLevel\"", LogLevel.Warning));
        Assert.True(Logs.Contains(m.KeptAside!, LogLevel.Warning));

        Assert.True(m.SaveData());
        string Kept() => way == SaveDataWay.Txt ? File.ReadAllText(m.KeptAside!) : KeyValues.GetString(m.KeptAside!);
        // Compared with the stored form, so an encrypted record is kept encrypted and byte damage
        // is not reworked.
        Assert.Equal(stored, Kept()); // the real value survives the save that wrote the default

        // a restart before any save does not pile up copies of the same text; a clean record keeps nothing
        Restart();
        // The save above replaced the damaged text with a complete record, so this load has
        // nothing to report.
        Assert.Null(PlayerDataManager.instance.KeptAside);
    }

    [Fact]
    public void Every_damaged_record_keeps_its_own_copy_and_nested_names_count()
    {
        var first = FlipOneBit(RecordText(9), "level"); // the first "level" is the battle weapon snapshot's
        File.WriteAllText(SaveFile, first);
        // Taken from the manager of this restart, before the next one replaces it.
        var a = Restart().KeptAside;
        Assert.True(Logs.Contains("unknown member \"FightWeapon.levem\"", LogLevel.Warning));
        Assert.True(Logs.Contains("missing member \"FightWeapon.level\"", LogLevel.Warning));

        var second = FlipOneBit(RecordText(9), "energy");
        File.WriteAllText(SaveFile, second);
        var b = Restart().KeptAside;

        Assert.NotNull(a);
        Assert.NotNull(b);
        // The second copy must not overwrite the first; the two asserts below check that each
        // still holds its own text.
        Assert.NotEqual(a, b);
        Assert.Equal(first, File.ReadAllText(a!));
        Assert.Equal(second, File.ReadAllText(b!));
    }

    [Fact]
    public void Kept_aside_warnings_reach_stderr_with_the_logs_switched_off()
    {
        File.WriteAllText(SaveFile, FlipOneBit(RecordText(23), "playerLevel"));
        // Restart runs inside the action because the warnings are written during the load.
        var stderr = StderrWithLogsOff(() => Restart());
        Assert.Contains("playerLevem", stderr);
        Assert.Contains(PlayerDataManager.instance.KeptAside!, stderr);
    }

    // ---- failures reach the caller ------------------------------------------------------------------

    [Fact]
    public void A_key_value_store_that_fails_to_write_makes_the_save_report_failure()
    {
        UseSettings(SaveDataWay.KeyValueStore);
        var m = Restart();
        // A first good save shows that the later failure comes from FailSaves and not from the
        // setup.
        Assert.True(m.SaveData());
        KeyValues.FailSaves = true;
        Assert.False(m.SaveData());
        Assert.Contains(Errors, e => e.Contains("键值存储未能写入"));
    }

    [Fact]
    public void The_engine_store_failing_to_write_reaches_the_save()
    {
        var storeFile = Path.Combine(DataDir, KeyValueStore.DefaultFileName);
        GameKeyValueStore.Current = new EngineKeyValueStore(new KeyValueStore(storeFile));
        UseSettings(SaveDataWay.KeyValueStore);
        var m = Restart();
        // Done after Restart so that the start itself is normal and only the write meets the
        // obstacle.
        Directory.CreateDirectory(storeFile); // a folder where the store's file must go
        Assert.False(m.SaveData());
    }

    [Fact]
    public void Without_a_usable_data_folder_nothing_is_written_anywhere()
    {
        // A regular file stands where the data folder should be, so no file can be created beneath
        // it.
        var blocker = Path.Combine(DataDir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        DataFolder.Override(blocker);
        // A save that fell back to a relative path would land in the working directory, so its
        // entries are compared before and after.
        var cwdBefore = Directory.GetFileSystemEntries(Environment.CurrentDirectory);
        var m = Restart();
        Assert.Contains(Errors, e => e.Contains("存档文件夹不可用"));
        Assert.False(m.SaveData());
        Assert.Equal("x", File.ReadAllText(blocker));
        Assert.Equal(cwdBefore, Directory.GetFileSystemEntries(Environment.CurrentDirectory));
    }

    // ---- the settings ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(99)]
    public void An_unknown_save_way_is_an_error_and_the_file_way_is_used(int way)
    {
        UseSettings(way);
        var m = Restart();
        Assert.Contains(Errors, e => e.Contains("saveDataWay = " + way));
        // The setting itself is corrected, so the later save and the next load agree on where the
        // record lives.
        Assert.Equal(SaveDataWay.Txt, m.gameConfiguration.saveDataWay);
        m.playerData.playerLevel = 8;
        Assert.True(m.SaveData());
        Assert.Equal(8, PlayerDataManager.FromJson(File.ReadAllText(SaveFile))!.playerLevel);
        // The unknown way is still being served, so this second start has to fall back to the file
        // again to find level 8.
        Assert.Equal(8, Restart().playerData.playerLevel);
    }

    [Fact]
    public void Clearing_data_at_start_is_said_on_stderr_even_with_the_logs_off()
    {
        // A record has to exist first, otherwise the final check for its absence would prove
        // nothing.
        File.WriteAllText(SaveFile, RecordText(9));
        UseSettings(SaveDataWay.Txt, clear: true);
        var stderr = StderrWithLogsOff(() => Restart());
        Assert.Contains("isClearData", stderr);
        Assert.False(File.Exists(SaveFile));
    }

    // ---- only regular files ------------------------------------------------------------------------

    [Fact]
    public void A_record_file_that_is_a_symbolic_link_is_saved_through_to_its_target()
    {
        var elsewhere = Path.Combine(DataDir, "synced");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "PlayerData.txt");
        File.WriteAllText(target, RecordText(12));
        File.CreateSymbolicLink(SaveFile, target);

        var m = Restart();
        Assert.Equal(12, m.playerData.playerLevel);
        m.playerData.playerLevel = 13;
        Assert.True(m.SaveData());

        // Replacing the save file by renaming a temporary one over it would turn the link into a
        // regular file and leave the target at level 12. LinkTarget is null for anything that is
        // not a link.
        Assert.NotNull(new FileInfo(SaveFile).LinkTarget);
        Assert.Equal(13, PlayerDataManager.FromJson(File.ReadAllText(target))!.playerLevel);
        // Temporary files are looked for beside both the target and the link, since a write could
        // have prepared them in either folder.
        Assert.Empty(StoredFile.TempFilesOf(target));
        Assert.Empty(StoredFile.TempFilesOf(SaveFile));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void Something_other_than_a_file_in_the_records_place_is_moved_aside(string what)
    {
        if (what == "folder") Directory.CreateDirectory(SaveFile);
        else
        {
            // The path is passed as an argument list, so spaces in it need no quoting. The test
            // needs the mkfifo command, found on Unix-like systems.
            using var p = Process.Start(new ProcessStartInfo("mkfifo", [SaveFile]) { UseShellExecute = false })!;
            p.WaitForExit();
        }
        // Opening a pipe for reading waits until some writer opens it, and here there is none, so
        // the kind of entry has to be checked before it is opened.
        var m = Restart(); // a pipe must not block the start
        Assert.NotNull(m.KeptAside);
        Assert.False(Logs.Contains("无保存数据"));
        Assert.True(m.SaveData());
        // The old entry has made room and the save has put an ordinary file in its place.
        Assert.Equal(StoredFile.EntryKind.Regular, StoredFile.KindAt(SaveFile));
    }
}
