using LastLine.Core;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class LocalizationTests : IDisposable
{
    private readonly LastLine.Engine.Diagnostics.MemoryLogSink _log;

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
            return null;
        };
        Assert.Equal("开始游戏", LocalizationManager.GetLanguageData(100001));
        Assert.Equal(1, loads);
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
        PackagedAssets.Override = (path, type) => (path, type) switch
        {
            ("Res/Data/Language", _) when type == typeof(string) => cipher,
            ("GameConfiguration", _) when type == typeof(string) => "{\"isEncrypt\":true}",
            _ => null,
        };
        Assert.Equal(expected, LocalizationManager.GetLanguageData(LanguageDefine.FAIL_TITLE));
        Assert.False(_log.Contains("MilQuban")); // the key never reaches the log
    }
}
