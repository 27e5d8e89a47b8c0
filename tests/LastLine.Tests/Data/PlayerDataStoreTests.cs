/*
 * Checks how PlayerDataManager saves, loads and rescues the player record, in a file or in the
 * key-value store, enciphered or plain. A typical test sets the configuration with UseSettings,
 * puts old data in place if it needs any, and then calls Restart, which drops the singletons so
 * that a new manager has only the storage to load from. That order matters, because settings or
 * data supplied after Restart come too late for that manager's load. The constructor fixes the
 * clock, which makes the saved time predictable.
 */
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Data;

public sealed class PlayerDataStoreTests : GameTestBase
{
    private static readonly DateTimeOffset Stamp = new(2025, 5, 6, 7, 8, 9, TimeSpan.FromHours(8));

    /// <summary>
    /// Replaces a static clock, so every manager made during the test, including those from
    /// Restart, stamps the same time.
    /// </summary>
    public PlayerDataStoreTests() => PlayerDataManager.Now = () => Stamp;

    /// <summary>
    /// Serves a hand-built GameConfiguration text. The file name is inserted without JSON escaping,
    /// so a quote or backslash in it would break the text.
    /// </summary>
    private void UseSettings(SaveDataWay way, bool encrypt, bool clear = false, string file = "PlayerData.txt") =>
        ServeTexts(new Dictionary<string, string?>
        {
            ["GameConfiguration"] = $"{{\"isClearData\":{(clear ? "true" : "false")},\"saveDataWay\":{(int)way},\"isEncrypt\":{(encrypt ? "true" : "false")},\"key\":\"MilQuban\",\"saveDataFileName\":\"{file}\"}}",
        });

    private string SaveFile => Path.Combine(DataDir, "PlayerData.txt");

    /// <summary>
    /// Imitates a new start of the game: both singletons are recreated, while the save file and the
    /// key-value entries stay. Without the resets, instance would return the manager that still
    /// holds the old record in memory.
    /// </summary>
    private static PlayerDataManager Restart()
    {
        Singleton<PlayerDataManager>.ResetForTests();
        Singleton<DataManager>.ResetForTests();
        var m = PlayerDataManager.instance;
        m.OnInit();
        return m;
    }

    [Fact]
    public void Without_stored_data_a_fresh_record_starts()
    {
        var m = Restart();
        var pd = m.playerData;
        Assert.Equal((30, 1, 0, 0, GameState.None), (pd.energy, pd.playerLevel, m.GetCurrency(CurrencyType.Gold), m.GetCurrency(CurrencyType.Diamond), pd.gameState));
        Assert.True(Logs.Contains("[MyLog]无保存数据nnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnn"));
        // KeptAside stays null when there was nothing to load; it is set only when stored data
        // could not be read.
        Assert.Null(m.KeptAside);
    }

    [Theory]
    [InlineData(SaveDataWay.Txt, false)]
    [InlineData(SaveDataWay.Txt, true)]
    [InlineData(SaveDataWay.KeyValueStore, false)]
    [InlineData(SaveDataWay.KeyValueStore, true)]
    public void A_saved_record_loads_back_the_same(SaveDataWay way, bool encrypt)
    {
        UseSettings(way, encrypt);
        var m = Restart();
        m.playerData.playerLevel = 23;
        m.playerData.gameState = GameState.Play;
        m.playerData.nowCoinAdd = 0.15f;
        m.playerData.equipFragDic[10033] = 90;
        m.playerData.Bind_shieldLevel.Value = 5;
        m.ChangeCurrency(CurrencyType.Diamond, 321);
        Assert.True(m.SaveData());
        // Taken after the save, so that whatever SaveData changes in the record is part of the
        // comparison.
        var before = PlayerDataManager.ToJson(m.playerData);

        string stored = way == SaveDataWay.Txt ? File.ReadAllText(SaveFile) : KeyValues.GetString("PlayerData");
        // Plain storage begins with the brace of a JSON object, so its absence shows that the text
        // was enciphered.
        Assert.Equal(encrypt, !stored.StartsWith('{'));

        var again = Restart();
        Assert.True(Logs.Contains("[MyLog]有已保存数据yyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyy"));
        var pd = again.playerData;
        Assert.Equal(GameState.None, pd.gameState);
        // Play was saved but loading resets the state to None. Setting it back removes this
        // intended difference before the two JSON texts are compared.
        pd.gameState = GameState.Play;
        Assert.Equal(before, PlayerDataManager.ToJson(pd));
        Assert.Equal(Stamp.ToString("o", System.Globalization.CultureInfo.InvariantCulture), pd.lastTimeStr);
        // DateTimeOffset equality compares instants and ignores the offset, so the text check
        // above is the one that pins the +08:00 part.
        Assert.Equal(DateTimeOffset.Parse(pd.lastTimeStr, System.Globalization.CultureInfo.InvariantCulture), Stamp);
    }

    /// <summary>
    /// A leftover .tmp file would mean that the finished text was not moved over the real save. The
    /// file way must also leave the key-value store untouched.
    /// </summary>
    [Fact]
    public void The_file_way_writes_atomically_and_no_key_value_entry()
    {
        var m = Restart();
        Assert.True(m.SaveData());
        Assert.True(File.Exists(SaveFile));
        Assert.False(File.Exists(SaveFile + ".tmp"));
        Assert.Empty(KeyValues.Keys);
        Assert.NotNull(PlayerDataManager.FromJson(File.ReadAllText(SaveFile)));
    }

    /// <summary>
    /// CloudSaveOpen switches from 0 to 1 at unlocked chapter 6, so the rows sit on both sides of
    /// that limit.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    public void The_key_value_way_writes_the_summary_entries_beside_the_record(int chapter, int cloudOpen)
    {
        UseSettings(SaveDataWay.KeyValueStore, encrypt: true);
        var m = Restart();
        m.playerData.curUnlockedChapter = chapter;
        m.ChangeCurrency(CurrencyType.Diamond, 77);
        // Read after the currency change, so that only the flushes made by SaveData count. All
        // entries have to go out in a single flush.
        int saves = KeyValues.SaveCount;
        m.SaveData();

        Assert.Equal(77, KeyValues.GetInt("Diamond"));
        Assert.Equal(chapter, KeyValues.GetInt("MaxChapter"));
        Assert.Equal(cloudOpen, KeyValues.GetInt("CloudSaveOpen"));
        Assert.Equal(saves + 1, KeyValues.SaveCount);
        var cloud = KeyValues.GetString("CloudPlayerData");
        Assert.DoesNotContain('+', cloud);
        Assert.DoesNotContain('/', cloud);
        Assert.DoesNotContain('=', cloud);
        // The cloud copy is the stored PlayerData text enciphered once more with CloudKey and then
        // rid of the characters +, / and =. Reading it therefore undoes the character swap first
        // and the cipher second, which gives back the stored text, itself still enciphered with
        // the settings key.
        var stored = Extension.DecryptString(PlayerDataManager.FromTransferSafe(cloud), PlayerDataManager.CloudKey);
        Assert.Equal(KeyValues.GetString("PlayerData"), stored);
    }

    /// <summary>
    /// Clearing wipes the whole store, entries unrelated to the record included, and the level 9
    /// record is not loaded before it goes.
    /// </summary>
    [Fact]
    public void Clear_data_with_the_key_value_way_removes_every_entry()
    {
        KeyValues.SetString("LAST_LOGIN", "20250101");
        KeyValues.SetInt("UPLOAD_NEXT_TIME", 5);
        KeyValues.SetString("PlayerData", PlayerDataManager.ToJson(new PlayerData { playerLevel = 9 }));
        UseSettings(SaveDataWay.KeyValueStore, encrypt: false, clear: true);
        var m = Restart();
        Assert.Empty(KeyValues.Keys);
        Assert.Equal(1, m.playerData.playerLevel);
    }

    [Fact]
    public void Clear_data_with_the_file_way_deletes_the_file()
    {
        File.WriteAllText(SaveFile, PlayerDataManager.ToJson(new PlayerData { playerLevel = 9 }));
        UseSettings(SaveDataWay.Txt, encrypt: false, clear: true);
        var m = Restart();
        Assert.False(File.Exists(SaveFile));
        Assert.Equal(1, m.playerData.playerLevel);
    }

    /// <summary>
    /// Pairs a stored text with the isEncrypt setting. The texts null and [] are valid JSON but
    /// hold no record, so successful parsing alone is not enough to accept a save.
    /// </summary>
    public static TheoryData<string, bool> Unreadable => new()
    {
        { "{\"playerLevel\":12", false },
        { "garbage that is not JSON", false },
        { "null", false },
        { "[]", false },
        { "bm90IGEgcmVjb3Jk", true },             // Base64 that does not decipher
        { "{\"playerLevel\":12", true },         // neither enciphered nor complete JSON
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_with_a_fresh_record(string content, bool encrypt)
    {
        File.WriteAllText(SaveFile, content);
        UseSettings(SaveDataWay.Txt, encrypt);
        var pd = StartGameData();

        var m = PlayerDataManager.instance;
        Assert.NotNull(m.KeptAside);
        Assert.StartsWith(SaveFile + ".bad-", m.KeptAside);
        Assert.Equal(content, File.ReadAllText(m.KeptAside!));
        // The file is moved, not copied, so the next save cannot overwrite the only copy of the
        // player's data.
        Assert.False(File.Exists(SaveFile));
        Assert.Contains(Errors, e => e.Contains(m.KeptAside!));
        Assert.Equal(1, pd.playerLevel);
        Assert.Equal(10011, pd.WeaponEquip.id);

        // Saving the fresh record must write a new readable file and leave the rescued one
        // unchanged.
        Assert.True(m.SaveData());
        Assert.Equal(content, File.ReadAllText(m.KeptAside!));
        Assert.NotNull(PlayerDataManager.FromJson(encrypt ? Extension.DecryptString(File.ReadAllText(SaveFile), "MilQuban") : File.ReadAllText(SaveFile)));
    }

    /// <summary>
    /// In the key-value store the text is kept under a second key that starts with PlayerData.bad-,
    /// and a later save replaces only the PlayerData entry.
    /// </summary>
    [Fact]
    public void An_unreadable_key_value_entry_is_copied_aside()
    {
        KeyValues.SetString("PlayerData", "%%% broken %%%");
        UseSettings(SaveDataWay.KeyValueStore, encrypt: true);
        var m = Restart();
        Assert.StartsWith("PlayerData.bad-", m.KeptAside);
        Assert.Equal("%%% broken %%%", KeyValues.GetString(m.KeptAside!));
        m.SaveData();
        Assert.Equal("%%% broken %%%", KeyValues.GetString(m.KeptAside!));
        Assert.NotNull(PlayerDataManager.FromJson(Extension.DecryptString(KeyValues.GetString("PlayerData"), "MilQuban")));
    }

    /// <summary>
    /// The file is written in the opposite form to the setting: plain when encryption is on,
    /// enciphered when it is off. Changing isEncrypt therefore does not cost players their
    /// progress, and the file does not count as unreadable.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_record_stored_in_the_other_cipher_form_is_still_read(bool settingsEncrypt)
    {
        var json = PlayerDataManager.ToJson(new PlayerData { playerLevel = 44 });
        File.WriteAllText(SaveFile, settingsEncrypt ? json : Extension.EncryptString(json, "MilQuban"));
        UseSettings(SaveDataWay.Txt, settingsEncrypt);
        var m = Restart();
        Assert.Equal(44, m.playerData.playerLevel);
        Assert.Null(m.KeptAside);
    }

    [Fact]
    public void Missing_settings_are_logged_and_the_built_in_values_equal_the_shipped_asset()
    {
        ServeTexts(new Dictionary<string, string?> { ["GameConfiguration"] = null });
        var m = Restart();
        Assert.Contains("[MyLog]gameConfiguration == null", Errors);
        // Read straight from the content folder, because the served text for this name is null
        // here. If the asset changes, the built-in values have to change with it, or this
        // comparison fails.
        var shipped = GameConfiguration.FromJson(File.ReadAllText(Path.Combine(ContentFolder.Root!, "GameConfiguration.json")))!;
        var builtIn = m.gameConfiguration;
        Assert.Equal(
            (shipped.isClearData, shipped.saveDataWay, shipped.isEncrypt, shipped.key, shipped.saveDataFileName),
            (builtIn.isClearData, builtIn.saveDataWay, builtIn.isEncrypt, builtIn.key, builtIn.saveDataFileName));
        Assert.True(m.SaveData());
        Assert.True(File.Exists(SaveFile));
    }

    [Fact]
    public void The_shipped_settings_load_through_the_resource_path()
    {
        var c = GameConfiguration.Load();
        Assert.NotNull(c);
        Assert.Equal("MilQuban", c!.key);
        Assert.Equal("PlayerData.txt", c.saveDataFileName);
    }

    /// <summary>
    /// Only a plain file name is accepted. Even sub/dir.txt, which would stay inside the data
    /// folder, falls back to PlayerData.txt.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("/tmp/abs.txt")]
    [InlineData("sub/dir.txt")]
    [InlineData("")]
    public void A_save_file_name_that_leaves_the_data_folder_falls_back(string name)
    {
        UseSettings(SaveDataWay.Txt, false, file: name);
        var m = Restart();
        // The path is compared with a forward slash, so dataFilePath has to be joined that way on
        // any platform.
        Assert.Equal(DataDir + "/PlayerData.txt", m.dataFilePath);
    }
}
