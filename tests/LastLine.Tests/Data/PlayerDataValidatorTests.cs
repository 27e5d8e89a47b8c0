/*
 * Checks how a stored player record is repaired when its values fall outside what the game can
 * use. The tests write JSON into the data folder, or call the validator directly, and compare what
 * comes back. Loading works in two stages: OnInit alone clamps what needs no table, while
 * StartGameData also loads the tables that bound the chapters. The text has to be stored before
 * either of them runs.
 */
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Data;

/// <summary>Loaded values that the game cannot use come back to the nearest valid value, with a log line.</summary>
public sealed class PlayerDataValidatorTests : GameTestBase
{
    private void Store(string json) => File.WriteAllText(Path.Combine(DataDir, "PlayerData.txt"), json);

    /// <summary>
    /// A row holds the stored JSON, a reader for the member under test, the value expected after
    /// loading and a piece of log text. The chapter limits follow the twenty shipped chapters:
    /// curPlayChapter stops at 20, while curUnlockedChapter may reach 21, one past the last.
    /// </summary>
    public static TheoryData<string, Func<PlayerData, object>, object, string> Damaged => new()
    {
        { """{"currencyDic":{"Gold":-50,"Diamond":7}}""", pd => pd.currencyDic[CurrencyType.Gold], 0, "currencyDic[Gold] = -50" },
        { """{"currencyDic":{"Gold":3,"Diamond":-2147483648}}""", pd => pd.currencyDic[CurrencyType.Diamond], 0, "currencyDic[Diamond]" },
        { """{"playerLevel":0}""", pd => pd.playerLevel, 1, "playerLevel = 0" },
        { """{"playerLevel":-7}""", pd => pd.playerLevel, 1, "playerLevel = -7" },
        { """{"playerLevel":250}""", pd => pd.playerLevel, 100, "playerLevel = 250" },
        { """{"curPlayerExpNoTotal":-40}""", pd => pd.curPlayerExpNoTotal, 0, "curPlayerExpNoTotal" },
        { """{"timeScaleVal":"NaN"}""", pd => pd.timeScaleVal, 1f, "timeScaleVal = NaN" },
        { """{"timeScaleVal":"Infinity"}""", pd => pd.timeScaleVal, 1.5f, "timeScaleVal = ∞" },
        { """{"timeScaleVal":"-Infinity"}""", pd => pd.timeScaleVal, 1f, "timeScaleVal = -∞" },
        { """{"timeScaleVal":0}""", pd => pd.timeScaleVal, 1f, "timeScaleVal = 0" },
        { """{"timeScaleVal":1.4}""", pd => pd.timeScaleVal, 1.5f, "timeScaleVal = 1.4" },
        { """{"curUnlockedChapter":0}""", pd => pd.curUnlockedChapter, 1, "curUnlockedChapter = 0" },
        { """{"curUnlockedChapter":999}""", pd => pd.curUnlockedChapter, 21, "curUnlockedChapter = 999" },
        { """{"curPlayChapter":-3}""", pd => pd.curPlayChapter, 1, "curPlayChapter = -3" },
        { """{"curPlayChapter":21}""", pd => pd.curPlayChapter, 20, "curPlayChapter = 21" },
        { """{"curSelectChapter":-1}""", pd => pd.curSelectChapter, 0, "curSelectChapter = -1" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_is_clamped_to_the_nearest_valid_one_and_logged(string stored, Func<PlayerData, object> read, object expected, string _)
    {
        Store(stored);
        var pd = StartGameData();
        Assert.Equal(expected, read(pd));
        // Single also fails on a second line with this prefix, so repairing one member must not
        // report another.
        Assert.Single(Errors, e => e.StartsWith("[MyLog]存档中的 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_needing_no_table_are_clamped_already_at_the_load()
    {
        // Four bad members in one record. Only OnInit runs here, so these lower bounds have to
        // hold without StartGameData.
        Store("""{"playerLevel":-1,"timeScaleVal":"NaN","currencyDic":{"Gold":-9},"curUnlockedChapter":-4}""");
        PlayerDataManager.instance.OnInit();
        var pd = PlayerDataManager.instance.playerData;
        Assert.Equal((1, 1f, 0, 1), (pd.playerLevel, pd.timeScaleVal, pd.currencyDic[CurrencyType.Gold], pd.curUnlockedChapter));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(21, 21)] // every chapter cleared
    [InlineData(20, 20)]
    public void A_record_the_game_wrote_passes_unchanged_and_silently(int unlocked, int expected)
    {
        // Chapter 20 is played even in the row that has only chapter 1 unlocked, so a clamp that
        // tied the played chapter to the unlocked one would fail here.
        var stored = new PlayerData { curUnlockedChapter = unlocked, curPlayChapter = 20, timeScaleVal = 1.5f, playerLevel = 100 };
        stored.currencyDic[CurrencyType.Gold] = int.MaxValue;
        Store(PlayerDataManager.ToJson(stored));
        var pd = StartGameData();
        Assert.Equal(expected, pd.curUnlockedChapter);
        // Clamping the loaded record a second time must find nothing to change, which is what 0
        // stands for.
        Assert.Equal(0, PlayerDataValidator.Clamp(pd, DataManager.instance));
        Assert.DoesNotContain(Errors, e => e.Contains("存档中的"));
    }

    /// <summary>
    /// The offered speeds are 1 and 1.5, so the switch lies around 1.25: 1.24 goes down and 1.26
    /// goes up. NaN is near to neither and becomes 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1.5f)]
    [InlineData(float.NegativeInfinity, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(1.24f, 1f)]
    [InlineData(1.26f, 1.5f)]
    [InlineData(9f, 1.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.5f)]
    public void The_battle_speed_snaps_to_the_nearest_offered_one(float stored, float kept) =>
        Assert.Equal(kept, PlayerDataValidator.NearestSpeed(stored));

    [Fact]
    public void A_damaged_chapter_table_writes_no_junk_chapter_keys_into_the_record()
    {
        static string Row(int chapter, int level) => $"{{\"chapter_chapter\":{chapter},\"chapter_level\":{level}}}";
        ServeTexts(new Dictionary<string, string?>
        {
            // chapter 0 (a row whose number was lost), a negative one, chapters 1 and 2, and 9 past a gap
            ["Res/Data/chapter"] = "[" + string.Join(",", Row(0, 1), Row(1, 1), Row(1, 2), Row(-2, 1), Row(2, 1), Row(9, 1), Row(2, 2)) + "]",
        });
        Store("""{"curUnlockedChapter":9,"curPlayChapter":9}""");
        var pd = StartGameData();
        Assert.Equal([1, 2], pd.saveChapterInfoDic.Keys.Order());
        Assert.Equal([1, 2], DataManager.instance.levelDataDic.Keys);
        // The two rows of chapter 2 are separated by the row of chapter 9, and both must still
        // land in the same list.
        Assert.Equal(2, DataManager.instance.levelDataDic[2].Count);
        Assert.Equal(2, PlayerDataManager.instance.maxChapter);
        // Chapters 1 and 2 remain, so the unlocked chapter stops at 2 + 1 = 3 and the played one
        // at 2.
        Assert.Equal((3, 2), (pd.curUnlockedChapter, pd.curPlayChapter));
        // One line for each refused chapter number: 0, -2 and 9, the last because 3 to 8 are
        // missing before it.
        Assert.Equal(3, Errors.Count(e => e.Contains("配置表 Res/Data/chapter 的章节")));
    }
}
