/*
 * Checks what DataManager answers from its tables: rows by id, levels and chapters, starting
 * equipment, chapter records and the cards offered in a run. StartGameData gives back the player
 * record, and tests change its fields to steer the answers, since many methods read the record
 * instead of taking arguments. Served tables and a stored record file have to be in place before
 * StartGameData, because they are read there. Errors collects the logged errors, and the tests
 * that compare the whole list also prove that the start itself logged none.
 */
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Data;

public sealed class DataManagerTests : GameTestBase
{
    /// <summary>
    /// Asked anew at each use, so it follows the singleton instead of holding on to an instance
    /// that has been reset.
    /// </summary>
    private DataManager Tables => DataManager.instance;

    [Fact]
    public void Levels_above_100_read_row_100()
    {
        StartGameData();
        // Same object, not just equal values: 150 is answered with row 100 itself. The lower end
        // has no such limit, so level 0 is a logged miss.
        Assert.Same(Tables.GetPlayerData(100), Tables.GetPlayerData(150));
        Assert.Null(Tables.GetPlayerData(0));
        Assert.Contains("[MyLog]heroDataDic 中没有此 lv 0", Errors);
    }

    [Theory]
    [InlineData("weapon", "[MyLog]weaponDataDic 中没有此 lv 12345")]
    [InlineData("armor", "[MyLog]armorDataDic 中没有此 lv 12345")]
    [InlineData("glove", "[MyLog]gloveDataDic 中没有此 lv 12345")]
    [InlineData("skin", "[MyLog]skinDataDic 中没有此 lv 12345")]
    [InlineData("enemy", "[MyLog]aiDataDic 中没有此 id 12345")]
    [InlineData("UAV", "[MyLog]droneDataDic 中没有此 level 12345")]
    [InlineData("award", "[MyLog]awardDataDic 中没有此 id 12345")]
    [InlineData("box", "[MyLog]boxProbabilityDataDic 中没有此 id 12345")]
    [InlineData("achievement", "[MyLog]achievementDataDic 中没有此 id 12345")]
    [InlineData("inventory", "[MyLog]inventoryDataDic 中没有此 id 12345")]
    [InlineData("card", "[MyLog]cardDataDic 中没有此 id 12345")]
    public void A_missing_row_logs_its_map_and_id_and_gives_nothing(string table, string line)
    {
        // The whole error list is compared, so a miss must log exactly one line. The wording
        // differs between tables, with lv, id or level before the number, and each line is fixed
        // here.
        StartGameData();
        object? row = table switch
        {
            "weapon" => Tables.GetWeaponData(12345),
            "armor" => Tables.GetArmorData(12345),
            "glove" => Tables.GetGloveData(12345),
            "skin" => Tables.GetSkinData(12345),
            "enemy" => Tables.GetAiData(12345),
            "UAV" => Tables.GetDroneData(12345),
            "award" => Tables.GetAwardData(12345),
            "box" => Tables.GetTheBoxData(12345),
            "achievement" => Tables.GetAchievement(12345),
            "inventory" => Tables.GetInventory(12345),
            _ => Tables.GetCardData(12345),
        };
        Assert.Null(row);
        Assert.Equal([line], Errors);
    }

    [Fact]
    public void A_missing_skill_row_is_silent()
    {
        StartGameData();
        // Unlike the tables above, a missing skill gives null without an error, so callers get no
        // trace of it in the log.
        Assert.Null(Tables.GetSkillData(1));
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_equipment_id_finds_its_fragment_row_and_a_miss_logs_the_id_passed_in()
    {
        StartGameData();
        // With true, the number is an equipment id: 10011 leads to the item row 211. The miss
        // below has to log 10099 as it was passed in.
        var row = Tables.GetInventory(10011, true)!;
        Assert.Equal(10011, row.equip_ID);
        Assert.Equal(211, row.inventory_ID);
        Assert.Null(Tables.GetInventory(10099, true));
        Assert.Equal(["[MyLog]inventoryDataDic 中没有此 id 10099"], Errors);
    }

    [Fact]
    public void The_last_item_row_of_an_equipment_id_wins()
    {
        // Rows 211 and 299 both name equipment 10011, and the later one must win. The third row
        // uses 10011 as its item id, so a look-up that mixed up the two keys would show.
        ServeTexts(new Dictionary<string, string?>
        {
            ["Res/Data/inventory"] = "[{\"inventory_ID\":211,\"equip_ID\":10011},{\"inventory_ID\":299,\"equip_ID\":10011},{\"inventory_ID\":10011,\"equip_ID\":0}]",
        });
        StartGameData();
        Assert.Equal(299, Tables.GetInventoryIdByEquipId(10011));
        // A miss gives 0 here, not an exception.
        Assert.Equal(0, Tables.GetInventoryIdByEquipId(55555));
    }

    [Theory]
    [InlineData(true, false, 1, 1, 28)]
    [InlineData(true, false, 5, 4, 28)]
    [InlineData(false, true, 1, 1, 2)]
    [InlineData(false, true, 9, 8, 2)]
    public void The_first_row_of_a_reward_level_or_daily_challenge_is_taken_from_the_chapter_below(bool coin, bool daily, int unlocked, int chapter, int level)
    {
        // The chapter is one below the highest unlocked, but at least 1: 5 gives 4, and 1 stays 1.
        // The level is 28 for a reward level and 2 for a daily challenge. The call also writes
        // both into the record, which later rows are read from.
        var pd = StartGameData();
        pd.isCoinLevel = coin;
        MyUtils.IsDailyChallenge = daily;
        pd.curUnlockedChapter = unlocked;
        var row = Tables.GetLevelData(true)!;
        Assert.Equal((chapter, level), (pd.curPlayChapter, pd.curPlayLevel));
        Assert.Equal((chapter, level), (row.chapter_chapter, row.chapter_level));
    }

    [Fact]
    public void A_later_row_follows_the_record_and_a_missing_chapter_or_level_is_logged()
    {
        var pd = StartGameData();
        pd.isCoinLevel = true;
        pd.curPlayChapter = 3;
        pd.curPlayLevel = 7;
        // With false, the chapter and level come from the record as they stand, even though the
        // reward flag is set.
        Assert.Equal((3, 7), (Tables.GetLevelData(false)!.chapter_chapter, Tables.GetLevelData(false)!.chapter_level));
        pd.curPlayLevel = 31;
        Assert.Null(Tables.GetLevelData(false));
        // The level is still 31, which is missing too, but the chapter is looked up first and only
        // its miss is logged.
        pd.curPlayChapter = 21;
        Assert.Null(Tables.GetLevelData(false));
        Assert.Equal(["[MyLog]levelDataDic 中没有此 关卡 31", "[MyLog]levelDataDic 中没有此 章节 21"], Errors);
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void A_chapter_is_passed_past_its_last_level(int level, bool passed)
    {
        var pd = StartGameData();
        pd.curPlayChapter = 4;
        // HandlePassChapter takes the level about to be played, so 30 is still inside the chapter
        // and 31 is past it.
        Assert.Equal(passed, Tables.HandlePassChapter(level));
    }

    [Fact]
    public void A_chapter_s_level_count_is_the_level_it_is_passed_after_and_a_chapter_without_rows_has_30()
    {
        var pd = StartGameData();
        for (int chapter = 1; chapter <= 20; chapter++)
        {
            // HandlePassChapter takes no chapter and reads it from the record, so it has to be set
            // before each check.
            pd.curPlayChapter = chapter;
            int levels = Tables.GetChapterLevelCount(chapter);
            Assert.Equal(DataManager.ChapterLevels, levels);
            Assert.Equal((false, true), (Tables.HandlePassChapter(levels), Tables.HandlePassChapter(levels + 1)));
        }
        // a table whose chapter has fewer rows: that chapter ends, and reads as passed, at its own last level
        Tables.levelDataDic[4] = Tables.levelDataDic[4].Take(25).ToList();
        // Chapter 4 now has 25 rows, so level 26 is already past its end. Chapter 21 has no rows
        // at all and falls back to the constant.
        pd.curPlayChapter = 4;
        Assert.Equal(25, Tables.GetChapterLevelCount(4));
        Assert.True(Tables.HandlePassChapter(26));
        Assert.Equal(DataManager.ChapterLevels, Tables.GetChapterLevelCount(21));
    }

    [Fact]
    public void Only_empty_worn_slots_get_the_starting_equipment()
    {
        // Covers the three states of a slot: filled (weapon), present with id 0 (skin) and absent
        // (armor and glove). The last two both count as empty and get the starting item at level
        // 1.
        File.WriteAllText(Path.Combine(DataDir, "PlayerData.txt"), "{\"WeaponEquip\":{\"id\":20,\"level\":3},\"SkinEquip\":{\"id\":0,\"level\":0}}");
        var pd = StartGameData();
        Assert.Equal((20, 3), (pd.WeaponEquip.id, pd.WeaponEquip.level));
        Assert.Equal((20011, 1), (pd.ArmorEquip.id, pd.ArmorEquip.level));
        Assert.Equal((30011, 1), (pd.GloveEquip.id, pd.GloveEquip.level));
        Assert.Equal((1001, 1), (pd.SkinEquip.id, pd.SkinEquip.level));
    }

    [Fact]
    public void Chapter_records_are_added_for_new_chapters_and_refreshed_for_known_ones()
    {
        // Chapters 1 to 5 are stored with an outdated 12 levels, and 77 is a chapter the table
        // does not have.
        var stored = new PlayerData();
        for (int c = 1; c <= 5; c++) stored.saveChapterInfoDic[c] = new ChapterInfo(c, true, c < 5, 12);
        stored.saveChapterInfoDic[77] = new ChapterInfo(77, true, true, 3);
        File.WriteAllText(Path.Combine(DataDir, "PlayerData.txt"), PlayerDataManager.ToJson(stored));
        var pd = StartGameData();

        Assert.Equal(20, PlayerDataManager.instance.maxChapter);
        // 20 chapters from the table plus the stored 77. Known chapters keep their unlocked state
        // while their level count goes from 12 to 30; chapter 77 is neither dropped nor changed.
        Assert.Equal(21, pd.saveChapterInfoDic.Count);
        Assert.All(Enumerable.Range(1, 5), c => Assert.True(pd.saveChapterInfoDic[c].isUnlock));
        Assert.All(Enumerable.Range(6, 15), c => Assert.False(pd.saveChapterInfoDic[c].isUnlock));
        Assert.All(Enumerable.Range(1, 20), c => Assert.Equal(30, pd.saveChapterInfoDic[c].maxLevel));
        Assert.Equal(3, pd.saveChapterInfoDic[77].maxLevel);
    }

    [Fact]
    public void A_fresh_record_unlocks_only_chapter_one()
    {
        var pd = StartGameData();
        Assert.True(pd.saveChapterInfoDic[1].isUnlock);
        Assert.False(pd.saveChapterInfoDic[2].isUnlock);
    }

    [Fact]
    public void The_candidate_list_holds_base_cards_in_table_order()
    {
        StartGameData();
        var list = new List<SkillData>();
        Tables.HandleSkillList(list);
        Assert.All(list, c => Assert.Equal(0, c.skill_enhance));
        // Compares sequences and not sets, so the order of the table is part of the rule.
        Assert.Equal(Tables.skillDataDic.Values.Where(c => c.skill_enhance == 0).Select(c => c.skill_ID), list.Select(c => c.skill_ID));
        Assert.Equal(DataManager.FirstGameSkillIds, Tables.HandleFirstGameSkillList().Select(c => c.skill_ID));
    }

    [Fact]
    public void A_held_card_keeps_itself_and_for_an_enhanced_card_its_base_out_of_the_offers()
    {
        var pd = StartGameData();
        // 9102 is an enhanced card, so holding it also blocks its base 9101, while 9207 blocks
        // itself. Clones go into the pool, so that the held cards are not the table's own rows.
        pd.cardPool.Add(Tables.GetSkillData(9102)!.Clone());
        pd.cardPool.Add(Tables.GetSkillData(9207)!.Clone());
        // The draw is random, so one draw proves little; 400 make a card that slips through very
        // likely to show.
        for (int i = 0; i < 400; i++)
        {
            var card = Tables.GetCanUseSkillData()!;
            Assert.NotNull(card);
            Assert.DoesNotContain(card.skill_ID, new[] { 9101, 9102, 9207 });
            Assert.Equal(0, card.skill_enhance);
        }
    }

    [Theory]
    [InlineData(20011, false, false)]
    [InlineData(20043, false, false)]
    [InlineData(20042, false, false)] // the armor's own revive not used yet
    [InlineData(20042, true, true)]
    public void The_extra_revive_card_is_offered_only_through_armor_20042(int armor, bool reviveUsed, bool offered)
    {
        var pd = StartGameData();
        // ReviveSkillUsable is true here when the armor's own revive has already been used, which
        // is the state that lets the extra card in.
        var hero = new FakeHero { ArmorId = armor, ReviveSkillUsable = reviveUsed };
        HeroLink.GetHero = () => hero;
        var basePool = new List<SkillData>();
        Tables.HandleSkillList(basePool);
        // The extra card is not in the base list even when it may be offered; it joins only at the
        // draw.
        Assert.DoesNotContain(basePool, c => c.skill_ID == 9216);
        // hold every base card but one, so that the draw has two candidates at most
        foreach (var c in basePool.Skip(1)) pd.cardPool.Add(c.Clone());
        // At most two candidates are left, so the set over 200 draws shows whether the extra card
        // takes part. The remaining base card must turn up in each case.
        var drawn = Enumerable.Range(0, 200).Select(_ => Tables.GetCanUseSkillData()!.skill_ID).ToHashSet();
        Assert.Equal(offered, drawn.Contains(9216));
        Assert.Contains(basePool[0].skill_ID, drawn);
    }

    [Fact]
    public void A_held_extra_revive_card_is_not_offered_again_though_the_run_rules_add_it()
    {
        var pd = StartGameData();
        var hero = new FakeHero { ArmorId = 20042, ReviveSkillUsable = true };
        HeroLink.GetHero = () => hero;
        // The armor rule adds 9216 for each draw, so a held copy has to be filtered out after that
        // step, not before.
        pd.cardPool.Add(Tables.GetSkillData(9216)!.Clone());
        for (int i = 0; i < 400; i++) Assert.NotEqual(9216, Tables.GetCanUseSkillData()!.skill_ID);
    }

    [Fact]
    public void No_card_is_offered_when_every_base_card_is_held()
    {
        var pd = StartGameData();
        foreach (var c in Tables.skillDataDic.Values.Where(c => c.skill_enhance == 0)) pd.cardPool.Add(c.Clone());
        // An empty set of candidates gives null, which callers have to expect.
        Assert.Null(Tables.GetCanUseSkillData());
    }

    [Fact]
    public void A_broken_table_is_reported_and_read_as_far_as_it_goes()
    {
        // The enemy table has an id that is no number, a row that is no object, a repeated id, and
        // a row with a number in quotes and an unknown field, which is still read. The others are
        // an object in place of an array, a text cut short, a bad row in the middle and a missing
        // file.
        ServeTexts(new Dictionary<string, string?>
        {
            ["Res/Data/enemy"] = "[{\"enemy_ID\":3001,\"enemy_hp\":100},{\"enemy_ID\":\"x\"},7,{\"enemy_ID\":3001,\"enemy_hp\":5},{\"enemy_ID\":3002,\"enemy_hp\":\"90\",\"extra\":1}]",
            ["Res/Data/skin"] = "{\"player_ID\":1001}",
            ["Res/Data/award"] = "[{\"award_ID\":1,",
            ["Res/Data/UAV"] = "[{\"UAV_atk\":1},{\"UAV_atk\":\"bad\"},{\"UAV_atk\":3}]",
            ["Res/Data/glove"] = null,
        });
        var pd = StartGameData();
        // For a repeated enemy id the first row stays, so the value is 100 and not 5.
        Assert.Equal(100f, Tables.GetAiData(3001)!.enemy_hp);
        Assert.Equal(90f, Tables.GetAiData(3002)!.enemy_hp);
        // Drone rows are keyed by their position, counted from 1. The bad second row leaves a gap,
        // so level 3 still means the third row.
        Assert.Equal([1, 3], Tables.droneDataDic.Keys);
        Assert.Equal(3f, Tables.GetDroneData(3)!.UAV_atk);
        Assert.Empty(Tables.skinDataDic);
        Assert.Empty(Tables.awardDataDic);
        Assert.Empty(Tables.gloveDataDic);
        // The starting glove is put on although its table is empty.
        Assert.Equal(30011, pd.GloveEquip.id);
        var errors = Errors.ToList();
        Assert.Contains(errors, e => e.Contains("Res/Data/enemy 第 2 行"));
        Assert.Contains(errors, e => e.Contains("Res/Data/enemy 第 3 行"));
        Assert.Contains(errors, e => e.Contains("表 enemy 第 4 行的编号 3001 重复"));
        Assert.Contains(errors, e => e.Contains("Res/Data/skin 不是数组"));
        Assert.Contains(errors, e => e.Contains("Res/Data/award 无法解析"));
        Assert.Contains(errors, e => e.Contains("Res/Data/UAV 第 2 行"));
        Assert.Contains(errors, e => e.Contains("缺少配置表 Res/Data/glove"));
        // Loading counts as done despite the broken tables.
        Assert.True(Tables.IsLoaded);
    }

    [Fact]
    public void The_helpers_for_tests_and_debugging_use_the_tables()
    {
        var pd = StartGameData();
        Tables.InitAllEquipForTest();
        // One row of the weapon table and one of the armor table are left out of the list.
        Assert.Equal(Tables.weaponDataDic.Count - 1 + Tables.armorDataDic.Count - 1, pd.equipList.Count);
        // The random id may come from either table, so membership in one of them is all that can
        // be checked.
        int id = Tables.RandomGetEquipId();
        Assert.True(Tables.weaponDataDic.ContainsKey(id) || Tables.armorDataDic.ContainsKey(id));
    }
}
