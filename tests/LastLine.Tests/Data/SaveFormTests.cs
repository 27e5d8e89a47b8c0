/*
 * Pins down the JSON text form of the player record, which old saves depend on. The tests pass
 * records through PlayerDataManager.ToJson and FromJson in memory, without touching the save file.
 * They cover the round trip, the exact spelling and order of members, the defaults that fill gaps,
 * and text that yields no record at all. FullRecord supplies a record with most kinds of member
 * filled, so a change of format shows up in the literal fragments compared below.
 */
using System.Reflection;
using System.Text.Json;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Data;

public sealed class SaveFormTests : GameTestBase
{
    /// <summary>
    /// Fills scalars, maps, lists, nested objects and bindables with values unlike the defaults,
    /// because a member lost on the way would otherwise come back as its default and go unnoticed.
    /// Other tests here compare these numbers literally, so change both together.
    /// </summary>
    private static PlayerData FullRecord()
    {
        var pd = new PlayerData
        {
            gameState = GameState.Play,
            playerLevel = 37,
            curPlayerExpNoTotal = 123,
            curPlayerNextExp = 2070,
            timeScaleVal = 1.5f,
            isSound = false,
            curUnlockedChapter = 9,
            lastTimeStr = "2025-03-01T10:20:30.0000000+08:00",
            OfflineTime = 0.1f,
            defaultLanguage = LanguageType.English,
            nowCoinAdd = 0.35f,
            heroLevel = 4,
            xianyuLevel = 3,
            energy = 47,
            dailyDiff = 2,
            talent_count = 11,
        };
        pd.equipFragDic[10011] = 35;
        pd.equipFragDic[20043] = 7;
        pd.achievementDic["消灭僵尸"] = 650;
        pd.achievementRewardDic["消灭僵尸"] = 500;
        pd.achievementIDDic["消灭僵尸"] = 51003;
        pd.chapterRewarded.AddRange([1, 2, 3]);
        pd.dailyRewarded.AddRange([1, 3]);
        pd.currencyDic[CurrencyType.Gold] = 123456;
        pd.currencyDic[CurrencyType.Diamond] = 789;
        pd.saveChapterInfoDic[1] = new ChapterInfo(1, true, true, 30) { passTime = 12.5f };
        pd.FightWeapon.SetData(10033, 4);
        pd.Bind_herolevel.Value = 4;
        pd.Bind_xianyuLevel.Value = 3;
        pd.Bind_shieldLevel.Value = 2;
        pd.cardPool.Add(new SkillData { skill_ID = 9102, skill_tips = "攻击强化+", skill_text = "攻击力提升20%", skill_enhance = 1, skill_intensify = 9101, skill_atk = 0.2f });
        pd.WeaponEquip.SetData(10051, 7);
        pd.equipList.Add(new EquipSaveData(10012, 2));
        pd.talentDatas.Add(new TalentData(5, 3, "离线金币") { addVal = 400, extraVal = 80, lastLvVal = 200, isWatchAd = true });
        return pd;
    }

    [Fact]
    public void Written_text_reads_back_and_writes_again_to_the_same_text()
    {
        var json = PlayerDataManager.ToJson(FullRecord());
        var back = PlayerDataManager.FromJson(json)!;
        // Comparing the two texts covers the whole written record at once; the asserts after it
        // name members whose loss would be hard to read from a long text difference.
        Assert.Equal(json, PlayerDataManager.ToJson(back));
        // 0.35 and 0.1 have no exact binary form, so exact equality shows that enough digits are
        // written to restore the same float.
        Assert.Equal(0.35f, back.nowCoinAdd);
        Assert.Equal(0.1f, back.OfflineTime);
        Assert.Equal(4, back.Bind_herolevel.Value);
        Assert.Equal(35, back.GetEquipFrag(10011));
        Assert.Equal(9101f, back.cardPool[0].skill_intensify);
        // The record stays on a single line of text.
        Assert.DoesNotContain('\n', json);
    }

    [Fact]
    public void A_float_that_went_wrong_still_saves_and_reads_back()
    {
        // Plain JSON has no number for NaN or infinity, and a serializer that refuses them would
        // make the whole save fail because of one bad float.
        var pd = new PlayerData { nowCoinAdd = float.NaN, curElapsedTime = float.PositiveInfinity };
        var back = PlayerDataManager.FromJson(PlayerDataManager.ToJson(pd))!;
        Assert.True(float.IsNaN(back.nowCoinAdd));
        Assert.Equal(float.PositiveInfinity, back.curElapsedTime);
    }

    [Fact]
    public void A_fresh_record_round_trips_too()
    {
        var json = PlayerDataManager.ToJson(new PlayerData());
        Assert.Equal(json, PlayerDataManager.ToJson(PlayerDataManager.FromJson(json)!));
    }

    [Fact]
    public void Members_follow_the_declaration_order_of_the_fields()
    {
        // Relies on reflection returning the public fields in declaration order. Moving, adding or
        // renaming a field of PlayerData changes the text form and shows up here.
        var names = typeof(PlayerData).GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name).ToList();
        using var doc = JsonDocument.Parse(PlayerDataManager.ToJson(new PlayerData()));
        var members = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(names, members);
        Assert.Equal("gameState", members[0]);
        Assert.Equal("talent_count", members[^1]);
        // Adding or removing a public field means changing this count on purpose.
        Assert.Equal(96, members.Count);
    }

    [Fact]
    public void The_text_form_writes_enums_as_numbers_map_keys_as_text_and_bindables_as_value_objects()
    {
        var json = PlayerDataManager.ToJson(FullRecord());
        // Enum values are written as numbers, here Play as 3 and English as 1, so renumbering
        // those enums would change the meaning of stored records. Enum map keys are written by
        // name instead, as Gold and Diamond show, so there the names must stay.
        Assert.Contains("\"gameState\":3,", json);
        Assert.Contains("\"defaultLanguage\":1,", json);
        Assert.Contains("\"equipFragDic\":{\"10011\":35,\"20043\":7}", json);
        Assert.Contains("\"currencyDic\":{\"Gold\":123456,\"Diamond\":789}", json);
        Assert.Contains("\"Bind_herolevel\":{\"Value\":4}", json);
        Assert.Contains("\"achievementDic\":{\"消灭僵尸\":650}", json);
        Assert.Contains("\"timeScaleVal\":1.5,", json);
        Assert.Contains("\"saveChapterInfoDic\":{\"1\":{\"chapter\":1,\"isUnlock\":true,\"isPass\":true,\"maxLevel\":30,\"passTime\":12.5}}", json);
        Assert.DoesNotContain("$type", json);
    }

    [Fact]
    public void A_taken_card_carries_all_25_fields_of_its_row()
    {
        var json = PlayerDataManager.ToJson(FullRecord());
        using var doc = JsonDocument.Parse(json);
        var card = doc.RootElement.GetProperty("cardPool")[0];
        // Only a few fields of the card were set in FullRecord, so fields left at their default
        // have to be written as well.
        Assert.Equal(25, card.EnumerateObject().Count());
    }

    [Fact]
    public void Reading_starts_from_the_defaults_and_maps_add_to_them()
    {
        // Gold is given and Diamond is not, so the map must be merged into the default one rather
        // than replace it. The unknown member and the $type entry must be passed over without
        // failing the load.
        var pd = PlayerDataManager.FromJson("{\"playerLevel\":12,\"currencyDic\":{\"Gold\":500},\"unknownMember\":[1,2],\"$type\":\"System.IO.FileInfo\"}")!;
        Assert.Equal(12, pd.playerLevel);
        Assert.Equal(500, pd.currencyDic[CurrencyType.Gold]);
        Assert.Equal(0, pd.currencyDic[CurrencyType.Diamond]);
        Assert.Equal(30, pd.energy);
        Assert.Equal(14400, pd.freeBoxPassTime);
        Assert.Equal(1, pd.Bind_herolevel.Value);
        Assert.Equal(1.0f, pd.timeScaleVal);
    }

    [Fact]
    public void Members_stored_as_null_get_their_defaults_back()
    {
        // A null would otherwise overwrite the object the constructor made and fail at its first
        // use. The null inside talentDatas is dropped, which leaves that list empty.
        var pd = PlayerDataManager.FromJson("{\"cardPool\":null,\"WeaponEquip\":null,\"currencyDic\":null,\"Bind_shieldLevel\":null,\"talentDatas\":[null],\"lastTimeStr\":null}")!;
        Assert.NotNull(pd.cardPool);
        Assert.Equal(0, pd.WeaponEquip.id);
        Assert.Equal(0, pd.currencyDic[CurrencyType.Diamond]);
        Assert.Equal(0, pd.Bind_shieldLevel.Value);
        Assert.Empty(pd.talentDatas);
        Assert.Equal("", pd.lastTimeStr);
    }

    /// <summary>
    /// Covers empty text, a JSON null, the wrong root type, text cut short, a member of the wrong
    /// type and plain words. The result is null in these cases, with no exception reaching the
    /// caller and no half-filled record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"playerLevel\":")]
    [InlineData("{\"playerLevel\":\"twelve\"}")]
    [InlineData("not json")]
    public void Text_that_is_not_a_record_reads_as_none(string text)
    {
        Assert.Null(PlayerDataManager.FromJson(text));
    }

    [Fact]
    public void Loading_sets_the_bindable_through_its_value_without_listeners()
    {
        var pd = PlayerDataManager.FromJson("{\"Bind_xianyuLevel\":{\"Value\":6}}")!;
        int calls = 0;
        pd.Bind_xianyuLevel.Subscribe(() => calls++, false);
        // Assigning the value already loaded must not notify. Had loading left the bindable at
        // another value, this assignment would be a change and calls would become 1.
        pd.Bind_xianyuLevel.Value = 6;
        Assert.Equal(0, calls);
        Assert.Equal(6, pd.Bind_xianyuLevel.Value);
    }
}
