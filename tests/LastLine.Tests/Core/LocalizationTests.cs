/*
 * Tests how LocalizationManager loads its text table, looks texts up and copes with missing or
 * damaged data. PackagedAssets.Override lets a test replace an asset or merely count requests,
 * since returning null leaves the packaged one in use. The manager and the override are static, so
 * the constructor and Dispose reset the shared state around each test. Log messages are collected
 * in a memory sink for checking.
 */
using LastLine.Core;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class LocalizationTests : IDisposable
{
    private readonly LastLine.Engine.Diagnostics.MemoryLogSink _log;

    /// <summary>
    /// xUnit creates a new instance for each test, so this clears any table, language or override
    /// left by an earlier one before the lookups start.
    /// </summary>
    public LocalizationTests()
    {
        StaticState.ResetAll();
        _log = new LastLine.Engine.Diagnostics.MemoryLogSink();
    }

    public void Dispose()
    {
        _log.Dispose();
        StaticState.ResetAll();
    }

    [Fact]
    public void Looks_up_the_packaged_table_in_the_current_language()
    {
        Assert.Equal("挑战失败", LocalizationManager.GetLanguageData(LanguageDefine.FAIL_TITLE));
        int told = 0;
        // The handler is added before the language changes, so it sees that single switch. The
        // same id then gives the English text without an explicit reload.
        LocalizationManager.LanguageChanged += () => told++;
        LocalizationManager.CutLanguageType(LanguageType.English);
        Assert.Equal(1, told);
        Assert.Equal("Defeated", LocalizationManager.GetLanguageData(LanguageDefine.FAIL_TITLE));
    }

    [Fact]
    public void A_missing_id_shows_NON_ID_logs_and_reloads_the_table_once()
    {
        int loads = 0;
        PackagedAssets.Override = (path, type) =>
        {
            if (path == "Res/Data/Language" && type == typeof(string)) loads++;
            // Null means no replacement, so the real table is still loaded and the override only
            // counts the requests.
            return null;
        };
        Assert.Equal("开始游戏", LocalizationManager.GetLanguageData(100001));
        Assert.Equal(1, loads);
        // An unknown id causes one reload in case the table was stale, which takes the count from
        // 1 to 2, and then falls back to NON ID.
        Assert.Equal("NON ID", LocalizationManager.GetLanguageData(4242));
        Assert.Equal(2, loads);
        Assert.True(_log.Contains("languageDataDic 中没有此 id 4242"));
    }

    [Theory]
    [InlineData("MilQuban", "挑战失败")]   // enciphered under the configured key
    [InlineData("WrongKey", "NON ID")]     // cannot be deciphered: no texts at all
    public void An_enciphered_table_is_deciphered_with_the_settings_key(string cipherKey, string expected)
    {
        var plain = "[{\"templateId\":400003,\"desc\":\"\",\"Chinese\":\"挑战失败\",\"English\":\"Defeated\"}]";
        var cipher = Extension.EncryptString(plain, cipherKey);
        // The settings switch encryption on but name no key, so the configuration's own default is
        // used. A table enciphered with another key yields no texts, and the lookup returns NON ID
        // instead of throwing.
        PackagedAssets.Override = (path, type) => (path, type) switch
        {
            ("Res/Data/Language", _) when type == typeof(string) => cipher,
            ("GameConfiguration", _) when type == typeof(string) => "{\"isEncrypt\":true}",
            _ => null,
        };
        Assert.Equal(expected, LocalizationManager.GetLanguageData(LanguageDefine.FAIL_TITLE));
        Assert.False(_log.Contains("MilQuban")); // the key never reaches the log
    }

    [Fact]
    public void A_bad_row_costs_that_row_only()
    {
        // Rows 2, 3 and 4 fail for different reasons: an id that is text, a text that is a number,
        // and a row that is no object. Row 5 has an unknown member and still loads. The log counts
        // rows from 1.
        PackagedAssets.Override = (path, type) => path == "Res/Data/Language" && type == typeof(string)
            ? """
              [ {"templateId":1,"Chinese":"甲","English":"A"},
                {"templateId":"two","Chinese":"乙"},
                {"templateId":3,"Chinese":5},
                7,
                {"templateId":4,"Chinese":"丁","English":"D","note":"extra"} ]
              """
            : null;
        Assert.Equal("甲", LocalizationManager.GetLanguageData(1));
        Assert.Equal("丁", LocalizationManager.GetLanguageData(4));
        // The damaged row is dropped whole, so its id behaves like one that was never in the
        // table.
        Assert.Equal("NON ID", LocalizationManager.GetLanguageData(3));
        Assert.True(_log.Contains("配置表 Res/Data/Language 第 2 行无法读取"));
        Assert.True(_log.Contains("配置表 Res/Data/Language 第 3 行无法读取"));
        Assert.True(_log.Contains("配置表 Res/Data/Language 第 4 行无法读取"));
    }

    [Fact]
    public void A_missing_text_is_logged_once_however_often_it_is_asked_for()
    {
        int loads = 0;
        PackagedAssets.Override = (path, type) =>
        {
            if (path == "Res/Data/Language" && type == typeof(string)) loads++;
            return null;
        };
        // Only the first of the fifty requests reloads and logs; the other forty-nine remember
        // that the id is missing.
        for (int i = 0; i < 50; i++) Assert.Equal("NON ID", LocalizationManager.GetLanguageData(4242));
        Assert.Equal("NON ID", LocalizationManager.GetLanguageData(4343));
        Assert.Equal(1, _log.Entries.Count(e => e.Message.Contains("languageDataDic 中没有此 id 4242")));
        Assert.Equal(1, _log.Entries.Count(e => e.Message.Contains("languageDataDic 中没有此 id 4343")));
        // One load at the start, one for 4242 and one for 4343 make three.
        Assert.Equal(3, loads); // the first load and one reload for each missing id
    }

    [Fact]
    public void A_harmless_extra_settings_member_is_ignored_alike_by_the_language_table_and_the_save()
    {
        var plain = "[{\"templateId\":400003,\"desc\":\"\",\"Chinese\":\"挑战失败\",\"English\":\"Defeated\"}]";
        var settings = "{\"isEncrypt\":true,\"key\":\"MilQuban\",\"saveDataFileName\":\"Mine.txt\",\"builtBy\":\"ci\"}";
        PackagedAssets.Override = (path, type) => (path, type) switch
        {
            ("Res/Data/Language", _) when type == typeof(string) => Extension.EncryptString(plain, "MilQuban"),
            ("GameConfiguration", _) when type == typeof(string) => settings,
            _ => null,
        };
        Assert.Equal("挑战失败", LocalizationManager.GetLanguageData(LanguageDefine.FAIL_TITLE));
        // The settings are read in two ways, directly and through ResourceManager, and both must
        // accept the extra member and return the same three values.
        foreach (var config in new[] { GameConfiguration.Load(), ResourceManager.Load<GameConfiguration>(GameConfiguration.AssetPath) })
        {
            Assert.NotNull(config);
            Assert.Equal((true, "MilQuban", "Mine.txt"), (config!.isEncrypt, config.key, config.saveDataFileName));
        }
        Assert.True(_log.Contains("\"builtBy\" 未知，已忽略"));
        // The unknown member is mentioned in the log, but below error level.
        Assert.DoesNotContain(_log.Entries, e => e.Level == LastLine.Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void The_first_screen_needs_the_table_for_its_start_button_and_loads_it_once_there()
    {
        int loads = 0;
        // Starts as true so that the check below fails if the callback never runs.
        bool loadedBeforeBoot = true;
        using var h = new GameHarness(beforeBoot: _ =>
        {
            // Records whether booting finds the table already loaded, before the override starts
            // counting.
            loadedBeforeBoot = LocalizationManager.IsLoaded;
            PackagedAssets.Override = (path, type) =>
            {
                if (path == "Res/Data/Language" && type == typeof(string)) loads++;
                return null;
            };
        });
        h.Step();
        Assert.False(loadedBeforeBoot);
        // The label text comes from the table, so finding it filled in after one frame, with a
        // load count of 1, ties that load to the first screen.
        var label = h.Find("StartCanvas/" + NoSDKStart.StartButtonPath + "/Txt_start")!.GetComponent<LastLine.Engine.UI.UiText>()!;
        Assert.Equal("开始游戏", label.Text);
        Assert.Equal(1, loads);
    }
}
