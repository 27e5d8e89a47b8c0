/*
 * Guards the content of the JSON tables rather than the code that reads them. The constructor
 * loads the game data, and the tests then walk the dictionaries of DataManager, apart from two
 * that read the raw files because loading would hide what they look for. References between tables
 * are followed by id, for example from awards to items and from items to equipment. Many limits
 * here are balance decisions, so a failure after editing a table can mean that the data or the
 * expected range has to change.
 */
using System.Globalization;
using System.Text.Json;
using LastLine.Core;
using LastLine.Data;
using LastLine.DataGen;

namespace LastLine.Tests.Data;

/// <summary>
/// The shipped tables: they load without a single error, every cross-reference resolves, and the contents keep
/// the shape and balance the game relies on.
/// </summary>
public sealed class ShippedTablesTests : GameTestBase
{
    private readonly DataManager _t;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the tables are loaded afresh every time
    /// and the load's log lines belong to the test that reads them.
    /// </summary>
    public ShippedTablesTests()
    {
        StartGameData();
        _t = DataManager.instance;
    }

    /// <summary>
    /// Lists are stored as text with bars between the entries. Text without a bar gives one entry,
    /// and null or empty text gives one empty entry, which Int then refuses with an exception, so a
    /// missing list fails the test instead of passing as empty.
    /// </summary>
    private static IEnumerable<string> Split(string? text) => (text ?? "").Split('|');

    /// <summary>
    /// The invariant culture keeps the result the same on machines with other regional settings.
    /// </summary>
    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    [Fact]
    public void All_thirteen_tables_load_without_an_error_line()
    {
        // Errors collected while the constructor loaded the tables are what this looks at.
        Assert.Empty(Errors);
        Assert.Equal(13, DataManager.TableNames.Length);
        foreach (var name in DataManager.TableNames)
            Assert.True(File.Exists(Path.Combine(ContentFolder.Root!, "Res", "Data", name + ".json")), name);
        Assert.Equal(100, _t.heroDataDic.Count);
        Assert.Equal(20, _t.aiDataDic.Count);
        Assert.Equal(20, _t.levelDataDic.Count);
        Assert.Equal(70, _t.droneDataDic.Count);
    }

    /// <summary>
    /// The dictionaries keyed by id cannot show a repeated key, so the raw file is read instead.
    /// The chapter table is not in the list because its rows share a chapter number by design.
    /// </summary>
    [Theory]
    [InlineData("player", "templateId")]
    [InlineData("enemy", "enemy_ID")]
    [InlineData("skill", "skill_ID")]
    [InlineData("weapon", "weapon_ID")]
    [InlineData("armor", "armor_ID")]
    [InlineData("glove", "glove_ID")]
    [InlineData("skin", "player_ID")]
    [InlineData("award", "award_ID")]
    [InlineData("boxProbability", "box_ID")]
    [InlineData("inventory", "inventory_ID")]
    [InlineData("achievement", "achievement_ID")]
    public void No_table_repeats_a_key(string table, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder.Root!, "Res", "Data", table + ".json")));
        var keys = doc.RootElement.EnumerateArray().Select(r => r.GetProperty(key).GetInt32()).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void The_generated_tables_are_what_the_generator_makes_now()
    {
        // The comparison is on exact text, so a hand edit of a generated table fails, even one
        // that only changes spacing. Change the generator and run it again instead.
        var dir = Path.Combine(ContentFolder.Root!, "Res", "Data");
        foreach (var (name, text) in TableGenerator.Generate(dir))
            Assert.True(text == File.ReadAllText(Path.Combine(dir, name + ".json")), name + ".json differs from the generator's output; run tools/LastLine.DataGen");
    }

    // ---- chapters --------------------------------------------------------------------------------

    private IEnumerable<(LevelData row, string ids, string counts)> Lists() =>
        _t.levelDataDic.Values.SelectMany(l => l).SelectMany(r => new[]
        {
            (r, r.chapter_leftenemy1!, r.chapter_leftquantity1!), (r, r.chapter_rightenemy1!, r.chapter_rightquantity1!),
            (r, r.chapter_leftenemy2!, r.chapter_leftquantity2!), (r, r.chapter_rightenemy2!, r.chapter_rightquantity2!),
            (r, r.chapter_leftenemy3!, r.chapter_leftquantity3!), (r, r.chapter_rightenemy3!, r.chapter_rightquantity3!),
        });

    [Fact]
    public void Every_enemy_list_of_the_chapters_parses_and_names_enemies_of_the_enemy_table()
    {
        // Lists yields six pairs for a level: left and right side for each of three groups. Ids
        // and counts are matched by position, so "a|b" needs counts such as "4|2".
        foreach (var (row, ids, counts) in Lists())
        {
            var where = $"chapter {row.chapter_chapter} level {row.chapter_level}";
            // A side without enemies is written as "0" in both texts. A count left over beside it
            // would be a mistake in the row.
            if (ids == "0") { Assert.True(counts == "0", where); continue; }
            var idList = Split(ids).ToList();
            var countList = Split(counts).ToList();
            Assert.True(idList.Count == countList.Count, where);
            foreach (var id in idList)
            {
                Assert.True(_t.aiDataDic.ContainsKey(Int(id)), $"{where}: enemy {id} has no row");
                // The id must be known to the code's constants as well as to the table, because a
                // row alone does not make an enemy kind the game handles.
                Assert.Contains(Int(id), AIDefine.All);
            }
            // Zero is valid only for an empty side, so a listed enemy must come at least once.
            Assert.All(countList, c => Assert.True(Int(c) >= 1, where));
        }
    }

    [Fact]
    public void Twenty_chapters_of_thirty_levels_in_order_with_three_side_orders_each()
    {
        // Compares the order of the keys too, not only which keys exist, so the chapters must
        // appear in the table in rising order.
        Assert.Equal(Enumerable.Range(1, 20), _t.levelDataDic.Keys);
        foreach (var (c, rows) in _t.levelDataDic)
        {
            Assert.Equal(Enumerable.Range(1, 30), rows.Select(r => r.chapter_level));
            Assert.All(rows, r =>
            {
                // The values only have to lie between 1 and 3. The three may repeat, as nothing
                // here asks for a permutation.
                Assert.InRange(r.chapter_sequence1, 1, 3);
                Assert.InRange(r.chapter_sequence2, 1, 3);
                Assert.InRange(r.chapter_sequence3, 1, 3);
                Assert.False(string.IsNullOrWhiteSpace(r.chapter_tips));
                // The names are an array starting at 0, so chapter 1 takes entry 0.
                Assert.StartsWith(TableGenerator.ChapterNames[c - 1], r.chapter_tips);
            });
        }
    }

    /// <summary>
    /// Gathers the ids of all six lists of one level and drops the 0 of empty sides. Repeats are
    /// kept, so a boss listed on both sides counts as two.
    /// </summary>
    private static IEnumerable<int> Ids(LevelData r) =>
        new[] { r.chapter_leftenemy1, r.chapter_rightenemy1, r.chapter_leftenemy2, r.chapter_rightenemy2, r.chapter_leftenemy3, r.chapter_rightenemy3 }
            .SelectMany(Split).Select(Int).Where(i => i != 0);

    [Fact]
    public void A_boss_comes_at_levels_10_20_and_30_and_nowhere_else()
    {
        foreach (var r in _t.levelDataDic.Values.SelectMany(l => l))
        {
            // Ids from 3900 up are the bosses. This counts the places where a boss is listed, not
            // the quantities beside them.
            int bosses = Ids(r).Count(i => i >= 3900);
            Assert.Equal(r.chapter_level is 10 or 20 or 30 ? 1 : 0, bosses);
        }
    }

    [Fact]
    public void Chapter_one_sends_only_the_plain_zombie_and_later_chapters_bring_kinds_in_gradually()
    {
        // Collects the kinds met so far, so a kind that returns in a later chapter is not counted
        // as new.
        var seen = new HashSet<int>();
        int lastCount = 0;
        foreach (var (c, rows) in _t.levelDataDic)
        {
            // Bosses are left out, since they follow their own rule of levels 10, 20 and 30.
            var kinds = rows.SelectMany(Ids).Where(i => i < 3900).ToHashSet();
            if (c == 1) Assert.Equal([AIDefine.NORMAL], kinds);
            // Chapter 1 starts from an empty set, so its single kind is new too. From there a
            // chapter may add two kinds at most, and may add none.
            var fresh = kinds.Except(seen).ToList();
            Assert.True(fresh.Count <= 2, $"chapter {c} brings {fresh.Count} new kinds");
            seen.UnionWith(kinds);
            Assert.True(seen.Count >= lastCount);
            lastCount = seen.Count;
        }
        // By the last chapter every ordinary kind must have appeared, so an enemy added to the
        // constants also needs a place in some chapter.
        Assert.Equal(AIDefine.All.Where(i => i < 3900).ToHashSet(), seen);
    }

    [Fact]
    public void Counts_rise_with_chapter_and_level_and_elite_levels_send_more()
    {
        int lastChapterTotal = 0;
        foreach (var (c, rows) in _t.levelDataDic)
        {
            // The list starts at 0, so level lv is found at counts[lv - 1]. In the last loop
            // below, the multiples of five and the level right after each are skipped: level 7 is
            // compared with 6, but 6 is not compared with 5, because an elite or boss level may be
            // followed by a smaller one.
            var counts = rows.Select(TableGenerator.CountEnemies).ToList();
            int total = counts.Sum();
            // Strictly greater, and the start value of 0 means that chapter 1 has to send at least
            // one enemy.
            Assert.True(total > lastChapterTotal, $"chapter {c}");
            lastChapterTotal = total;
            Assert.True(counts[29] > counts[0], $"chapter {c}: the last level sends no more than the first");
            foreach (int lv in new[] { 5, 15, 25 })
                Assert.True(counts[lv - 1] > counts[lv - 2], $"chapter {c} elite level {lv}");
            // normal levels never fall below the level before the previous elite or boss
            for (int lv = 2; lv <= 30; lv++)
                if (lv % 5 != 0 && (lv - 1) % 5 != 0) Assert.True(counts[lv - 1] >= counts[lv - 2], $"chapter {c} level {lv}");
        }
        // Keeps the very first level of the game small, whatever the rising rules above would
        // allow.
        Assert.InRange(TableGenerator.CountEnemies(_t.levelDataDic[1][0]), 6, 10);
    }

    [Fact]
    public void Timed_groups_wait_a_few_seconds_and_only_from_chapter_three()
    {
        foreach (var r in _t.levelDataDic.Values.SelectMany(l => l))
        {
            Assert.InRange(r.chapter_time2, 0f, 15f);
            Assert.InRange(r.chapter_time3, 0f, 15f);
            // Both times were just shown to be zero or more, so a sum of 0 means that both are 0.
            if (r.chapter_chapter < 3) Assert.Equal(0f, r.chapter_time2 + r.chapter_time3);
        }
    }

    // ---- enemies ---------------------------------------------------------------------------------

    [Fact]
    public void Every_enemy_id_has_a_named_row_with_stats_in_the_expected_ranges()
    {
        // Compared in sorted order, so the two sets of ids must match exactly: no constant without
        // a row and no row without a constant.
        Assert.Equal(AIDefine.All.Order(), _t.aiDataDic.Keys.Order());
        var hero = _t.GetPlayerData(1)!;
        var rifle = _t.GetWeaponData(10011)!;
        // The damage figures of a new player: the attack of hero level 1 plus that of weapon
        // 10011. The defence limit below hangs on this sum, so weakening either can make enemies
        // fail. A sum of 50 would allow a defence of up to 10.
        float firstBullet = hero.atk + rifle.weapon_atk;
        var normal = _t.GetAiData(AIDefine.NORMAL)!;
        foreach (var e in _t.aiDataDic.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(e.enemy_tips));
            Assert.True(e.enemy_atk > 0 && e.enemy_hp > 0);
            Assert.InRange(e.enemy_def, 0f, firstBullet / 5f);
            if (e.enemy_ID >= 3900)
            {
                // Bosses are measured against the plain zombie, so raising its health or attack
                // raises what bosses need as well.
                Assert.True(e.enemy_hp >= 10 * normal.enemy_hp, $"boss {e.enemy_ID}");
                Assert.True(e.enemy_atk >= 2 * normal.enemy_atk, $"boss {e.enemy_ID}");
            }
            else if (e.enemy_ID < 3100)
            {
                // The table value is scaled by 1.25 before comparing, so enemy_Move itself has to
                // lie between 0.48 and 1.28.
                Assert.InRange(e.enemy_Move * 1.25f, 0.6f, 1.6f);
            }
            // Holds for bosses and special kinds as well, and limits enemy_Move to less than 1.84.
            Assert.True(e.enemy_Move * 1.25f < 2.3f, "slower than the hero");
        }
    }

    // ---- cards -----------------------------------------------------------------------------------

    private static readonly int[] BaseCards =
        [9101, 9103, 9105, 9107, 9110, 9112, 9114, 9116, 9201, 9202, 9203, 9205, 9206, 9207, 9208, 9210, 9211, 9213, 9214, 9217, 9218, 9220, 9221, 9222, 9223];

    /// <summary>
    /// An enhanced card's id is that of its base card plus one, as with 9102 and 9101. The test
    /// below depends on this numbering.
    /// </summary>
    private static readonly int[] EnhancedCards = [9102, 9104, 9106, 9111, 9113, 9115, 9212];

    /// <summary>Cards no player draws from the table: only the run rules add them (the extra revive, for armor 20042).</summary>
    private static readonly int[] RuleOnlyCards = [9216];

    [Fact]
    public void Every_card_the_game_names_is_there_and_enhanced_cards_point_at_their_base()
    {
        // A missing card makes GetSkillData return nothing usable here, so the access to
        // skill_enhance fails the test.
        foreach (var id in BaseCards) Assert.Equal(0, _t.GetSkillData(id)!.skill_enhance);
        foreach (var id in EnhancedCards)
        {
            var c = _t.GetSkillData(id)!;
            Assert.Equal(1, c.skill_enhance);
            Assert.Equal(id - 1, c.skill_intensify);
            Assert.Equal(0, _t.GetSkillData(id - 1)!.skill_enhance);
        }
        // Marked as enhanced but pointing at no base card. That is why these ids are exempt from
        // the general rule in the loop that follows.
        foreach (var id in RuleOnlyCards)
            Assert.Equal((1, 0f), (_t.GetSkillData(id)!.skill_enhance, _t.GetSkillData(id)!.skill_intensify));
        foreach (var c in _t.skillDataDic.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(c.skill_tips));
            Assert.False(string.IsNullOrWhiteSpace(c.skill_text));
            if (RuleOnlyCards.Contains(c.skill_ID)) continue;
            // The base only has to exist here. That the base is itself a base card is checked
            // above for the named ids.
            if (c.skill_enhance == 1) Assert.Contains((int)c.skill_intensify, _t.skillDataDic.Keys);
            else Assert.Equal(0f, c.skill_intensify);
            // a base card followed by an enhanced one: the pick offers the upgrade, as the game expects
            var next = _t.GetSkillData(c.skill_ID + 1);
            // The opposite direction: if the next id is an enhanced card, it must name this one as
            // its base. A gap in the ids gives null, which the pattern simply does not match.
            if (next is { skill_enhance: 1 } && !RuleOnlyCards.Contains(next.skill_ID)) Assert.Equal(c.skill_ID, (int)next.skill_intensify);
        }
        // The cards of the first game must be base cards, since an enhanced one would upgrade
        // something the player does not hold yet.
        Assert.All(DataManager.FirstGameSkillIds, id => Assert.Equal(0, _t.GetSkillData(id)!.skill_enhance));
    }

    [Fact]
    public void Three_cards_can_still_be_drawn_after_a_full_run_of_picks()
    {
        // nine level picks, one start-of-battle pick and the daily challenge's encounters; the run rules may take
        // out three more (9116, 9220, 9218)
        int baseCards = _t.skillDataDic.Values.Count(c => c.skill_enhance == 0);
        // The sum is 9 level picks, 1 at the start, 3 for encounters, 3 removed by run rules and 3
        // still to show, 19 in all. Enhanced cards are not counted.
        Assert.True(baseCards >= 9 + 1 + 3 + 3 + 3, $"{baseCards} base cards");
    }

    [Fact]
    public void Card_values_stay_in_ranges_the_hero_applies_sensibly()
    {
        // Both ends of a range are allowed, and 0 means that the card leaves that value alone. A
        // new card outside a range needs a look at how the hero applies it before the limit is
        // widened.
        foreach (var c in _t.skillDataDic.Values)
        {
            Assert.InRange(c.skill_atk, 0f, 0.5f);
            Assert.InRange(c.skill_def, 0f, 0.25f);
            Assert.InRange(c.skill_HP, 0f, 0.5f);
            Assert.InRange(c.skill_move, 0f, 0.2f);
            Assert.InRange(c.skill_reload, 0f, 0.5f);
            Assert.InRange(c.skill_capacity, 0f, 1f);
            Assert.InRange(c.skill_criticalchance, 0f, 0.2f);
            Assert.InRange(c.skill_rate, 0f, 0.3f);
            Assert.InRange(c.skill_dodge, 0f, 0.15f);
            Assert.InRange(c.skill_probability, 0f, 0.3f);
            Assert.InRange(c.skill_recover, 0f, 0.1f);
            Assert.InRange(c.skill_gatling, 0f, 0.05f);
            Assert.InRange(c.skill_reduceharm, 0f, 0.5f);
            Assert.InRange(c.skill_coin, 0f, 0.5f);
            Assert.InRange(c.skill_repel, 0f, 2f);
            // the crit damage value is read by no damage formula, so no card relies on it
            Assert.Equal(0f, c.skill_criticaldamage);
        }
    }

    // ---- equipment -------------------------------------------------------------------------------

    private static readonly int[] Weapons = [10011, 10012, 10013, 10014, 10015, 10024, 10025, 10026, 10031, 10032, 10033, 10034, 10035, 10051, 10052, 10053];
    /// <summary>
    /// Weapons that must carry a special text. Those of the list above that are missing here must
    /// have none, so a new special weapon has to be entered in both.
    /// </summary>
    private static readonly int[] WeaponSpecials = [10014, 10015, 10024, 10025, 10026, 10033, 10034, 10051, 10052, 10053];
    private static readonly int[] Armors = [20011, 20031, 20032, 20033, 20041, 20042, 20043];
    private static readonly int[] Gloves = [30011, 30031, 30032, 30033, 30041, 30042, 30043];

    [Fact]
    public void Every_weapon_the_game_names_has_a_look_a_muzzle_and_its_special_text()
    {
        // The keys are compared in order, so the rows must follow the order of the array as well
        // as its content.
        Assert.Equal(Weapons, _t.weaponDataDic.Keys);
        foreach (var w in _t.weaponDataDic.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(w.weapon_tips));
            Assert.InRange(w.weapon_rate, 0.09f, 1f);
            Assert.True(w.weapon_capacity >= 1 && w.weapon_Reloa > 0 && w.weapon_atk > 0 && w.weapon_speed > 0);
            // The resource name must be digits, an underscore and then letters only, with nothing
            // before or after.
            Assert.Matches("^[0-9]+_[A-Za-z]+$", w.weapon_resName);
            Assert.Matches("^bullet_point[1-3]$", w.weapon_bulletPoint);
            Assert.Equal((1, 11), (w.weapon_mixlevel, w.weapon_maxlevel));
            Assert.InRange(w.weapon_quality, 1, 5);
            // Works in both directions: a special weapon without text fails, and so does an
            // ordinary one with text.
            Assert.Equal(WeaponSpecials.Contains(w.weapon_ID), !string.IsNullOrEmpty(w.weapon_special));
        }
        Assert.Equal(1, _t.GetWeaponData(10011)!.weapon_quality);
        // Two weapons may not share a resource name, since the number of distinct names has to
        // equal the number of rows.
        Assert.Equal(_t.weaponDataDic.Count, _t.weaponDataDic.Values.Select(w => w.weapon_resName).Distinct().Count());
    }

    [Fact]
    public void Armor_gloves_and_skins_the_game_names_are_there_with_their_special_texts()
    {
        Assert.Equal(Armors, _t.armorDataDic.Keys);
        Assert.Equal(Gloves, _t.gloveDataDic.Keys);
        Assert.Equal([1001, 1002, 1003], _t.skinDataDic.Keys);
        foreach (var a in _t.armorDataDic.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(a.armor_tips));
            Assert.True(a.armor_HP > 0 && a.armor_def >= 0);
            // Armor 20011 is the plain one and must have no special text, while the others need
            // one. Gloves follow the same rule below with 30011.
            Assert.Equal(a.armor_ID != 20011, !string.IsNullOrEmpty(a.armor_special));
        }
        foreach (var g in _t.gloveDataDic.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(g.glove_tips));
            Assert.InRange(g.glove_crit, 0f, 0.1f);
            Assert.Equal(g.glove_ID != 30011, !string.IsNullOrEmpty(g.glove_special));
        }
        Assert.All(_t.skinDataDic.Values, s => Assert.False(string.IsNullOrWhiteSpace(s.player_tips)));
    }

    /// <summary>
    /// Reads the loaded tables on each use, so equipment added to a table is covered by the tests
    /// below without changing a list here.
    /// </summary>
    private IEnumerable<int> EquipmentIds => _t.weaponDataDic.Keys.Concat(_t.armorDataDic.Keys).Concat(_t.gloveDataDic.Keys);

    [Fact]
    public void Every_equipment_item_has_a_fragment_item_and_an_item_row()
    {
        foreach (var id in EquipmentIds)
        {
            // With true the lookup goes by the equipment a row grants, not by the row's own id, as
            // the next asserts confirm.
            var frag = _t.GetInventory(id, true);
            Assert.NotNull(frag);
            Assert.Equal(id, frag!.equip_ID);
            // Fragment rows live in 201 to 299 or 301 to 399, so 300 is not allowed.
            Assert.True(frag.inventory_ID is >= 201 and <= 299 or >= 301 and <= 399, $"{id} → {frag.inventory_ID}");
            Assert.Contains("碎片", frag.inventory_tips);
            // The equipment also has a row under its own id. There equip_ID is 0, which tells the
            // item apart from its fragment. A missing row throws and fails the test.
            var item = _t.inventoryDataDic[id];
            Assert.Equal(0, item.equip_ID);
        }
        foreach (var id in new[] { 101, 102, 103, 901, 902, 903 })
        {
            Assert.True(_t.inventoryDataDic.ContainsKey(id), id.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(0, _t.inventoryDataDic[id].equip_ID);
        }
        Assert.All(_t.inventoryDataDic.Values, r => Assert.False(string.IsNullOrWhiteSpace(r.inventory_tips)));
        // The way back: a row that claims to grant equipment must name an id that exists in one of
        // the three equipment tables.
        Assert.All(_t.inventoryDataDic.Values.Where(r => r.equip_ID != 0), r => Assert.Contains(r.equip_ID, EquipmentIds));
    }

    [Fact]
    public void The_drone_has_seventy_levels_of_rising_attack()
    {
        Assert.Equal(Enumerable.Range(1, 70), _t.droneDataDic.Keys);
        var atk = _t.droneDataDic.Values.Select(d => d.UAV_atk).ToList();
        // Pairs each level with the next, 69 pairs for 70 levels. Equal attack on two neighbouring
        // levels fails.
        Assert.True(atk.Zip(atk.Skip(1)).All(p => p.Second > p.First));
        Assert.All(_t.droneDataDic.Values, d => Assert.True(d.UAV_rate > 0));
    }

    [Fact]
    public void Player_levels_rise_in_attack_hp_and_experience()
    {
        var rows = Enumerable.Range(1, 100).Select(l => _t.GetPlayerData(l)!).ToList();
        // Rows are looked up by template id, so id and level must agree for a lookup by level to
        // find the right row.
        Assert.All(rows, r => Assert.Equal(r.templateId, r.level));
        // Starts at the second row because each row is compared with the one before it, and all
        // three values must rise strictly.
        for (int i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].atk > rows[i - 1].atk);
            Assert.True(rows[i].hp > rows[i - 1].hp);
            Assert.True(rows[i].player_exp > rows[i - 1].player_exp);
        }
    }

    [Fact]
    public void Early_chapters_give_a_few_player_levels_each()
    {
        // Plays through the experience of one run without the game itself. Level and leftover
        // experience carry over from chapter to chapter.
        int level = 1, exp = 0;
        void Gain(int e)
        {
            // The loop lets one gain cross several levels. Experience must exceed the need, not
            // just reach it: with a need of 10, a total of 10 stays, while 11 moves up and leaves
            // 1. Level 100 is the top and ends the loop.
            exp += e;
            while (level < 100 && exp > (int)MathF.Ceiling(_t.GetPlayerData(level)!.player_exp)) { exp -= (int)MathF.Ceiling(_t.GetPlayerData(level)!.player_exp); level++; }
        }
        var after = new List<int>();
        for (int c = 1; c <= 5; c++)
        {
            // The gain is worked out for each enemy with the level held at that moment, then
            // rounded up. At player level 1, an enemy in chapter 1 level 1 gives 1, and one in
            // chapter 2 level 5 gives 1 + 0.25 + 0.2 = 1.45, so 2.
            foreach (var row in _t.levelDataDic[c])
                for (int k = 0; k < TableGenerator.CountEnemies(row); k++)
                    Gain((int)MathF.Ceiling(MathF.Pow(1.05f, level - 1) + (c - 1) * 0.25f + (row.chapter_level - 1) * 0.05f));
            after.Add(level);
        }
        // one run of each of the first five chapters: a couple of levels each, never a leap
        var gains = after.Zip(new[] { 1 }.Concat(after)).Select(p => p.First - p.Second).ToList();
        // Each gain is the level after a chapter minus the level before it, with 1 before the
        // first: levels 3 and 6 would give gains of 2 and 3. A chapter must bring at least one
        // level and at most five.
        Assert.All(gains, g => Assert.InRange(g, 1, 5));
    }

    // ---- awards, chests, achievements ------------------------------------------------------------

    [Fact]
    public void Every_award_names_items_of_the_item_table_or_equipment_with_matching_counts()
    {
        // Twenty awards from 100001 and seven from 200001, in exactly this order and with no
        // others in the table.
        var expected = Enumerable.Range(100001, 20).Concat(Enumerable.Range(200001, 7));
        Assert.Equal(expected, _t.awardDataDic.Keys);
        foreach (var a in _t.awardDataDic.Values)
        {
            var ids = Split(a.award_award).Select(Int).ToList();
            var counts = Split(a.award_quantity).Select(Int).ToList();
            // Ids and quantities belong together by position, so a differing length would leave an
            // item without a count.
            Assert.Equal(ids.Count, counts.Count);
            Assert.All(counts, n => Assert.True(n >= 1));
            foreach (var id in ids)
            {
                // Ids above 10000 are taken as equipment and must be in an equipment table.
                // Smaller ones need a row in the item table.
                if (id > 10000) Assert.Contains(id, EquipmentIds);
                else Assert.True(_t.inventoryDataDic.ContainsKey(id), $"award {a.award_ID}: item {id}");
            }
            Assert.False(string.IsNullOrWhiteSpace(a.award_tips));
        }
        Assert.All(Enumerable.Range(200001, 7), id => Assert.True(Split(_t.awardDataDic[id].award_award).Count() >= 2));
    }

    [Fact]
    public void Every_chest_goods_id_is_an_item_that_grants_equipment()
    {
        Assert.Equal([801, 802], _t.boxProbabilityDataDic.Keys);
        foreach (var b in _t.boxProbabilityDataDic.Values)
        {
            var goods = new[] { b.box_goods1, b.box_goods2, b.box_goods3, b.box_goods4, b.box_goods5 };
            // Compares the five goods texts as wholes, so no two tiers may offer the same list,
            // though a single id may still occur in more than one.
            Assert.Equal(5, goods.Distinct().Count());
            foreach (var id in goods.SelectMany(Split).Select(Int))
            {
                Assert.True(_t.inventoryDataDic.TryGetValue(id, out var item), $"box {b.box_ID}: item {id}");
                // The goods are item ids, not equipment ids, so each is followed through its item
                // row to the equipment it grants.
                Assert.Contains(item!.equip_ID, EquipmentIds);
            }
            float sum = b.box_probability1 + b.box_probability2 + b.box_probability3 + b.box_probability4 + b.box_probability5;
            // The five chances must add up to 1. The small margin is for float rounding, since
            // values such as 0.1 are not exact.
            Assert.InRange(sum, 0.999f, 1.001f);
        }
        // the draw's fallback goods text
        Assert.Equal(10011, _t.inventoryDataDic[211].equip_ID);
    }

    /// <summary>
    /// The first id of each achievement line. Lines start 1000 ids apart, which leaves room to
    /// append tiers without running into the next line.
    /// </summary>
    private static readonly (string name, int first)[] Lines =
    [
        ("消灭僵尸", 51001), ("升级天赋", 52001), ("角色升级", 53001), ("抽普通宝箱", 54001), ("抽稀有宝箱", 55001),
        ("消耗金币", 56001), ("消耗钻石", 57001), ("强化装备", 58001), ("完成关卡", 59001), ("完成章节", 60001),
    ];

    [Fact]
    public void The_ten_achievement_lines_are_consecutive_chains_of_rising_tiers()
    {
        int walked = 0;
        foreach (var (name, first) in Lines)
        {
            var chain = new List<Achievement>();
            // Follows the ids upward until one is missing. A gap inside a line ends the chain
            // early, and the rows behind it are then missing from walked, which the total after
            // the loop reveals.
            for (int id = first; _t.achievementDataDic.TryGetValue(id, out var row); id++) chain.Add(row);
            Assert.True(chain.Count >= 5, name);
            walked += chain.Count;
            for (int i = 0; i < chain.Count; i++)
            {
                var a = chain[i];
                Assert.Equal(name, a.achievement_tips);
                // The text must contain the letter n exactly once, so wording that adds another
                // lowercase n fails.
                Assert.Equal(1, a.achievement_text!.Count(ch => ch == 'n'));
                Assert.True(a.achievement_quantity > 0);
                Assert.Equal(102, a.achievement_award);
                if (i > 0)
                {
                    Assert.True(a.achievement_requirement > chain[i - 1].achievement_requirement, $"{name} tier {i + 1}");
                    // The reward may stay the same from one tier to the next but must not shrink,
                    // while the requirement has to rise.
                    Assert.True(a.achievement_quantity >= chain[i - 1].achievement_quantity);
                }
            }
        }
        // Every row of the table must belong to one of the lines above, so a new line has to be
        // added to that array too.
        Assert.Equal(_t.achievementDataDic.Count, walked);
        Assert.Equal(20, _t.achievementDataDic.Values.Count(a => a.achievement_tips == "完成章节"));
        // The top tier asks for level 100, the highest level the player table is tested for, so it
        // stays within reach.
        Assert.Equal(100f, _t.achievementDataDic.Values.Where(a => a.achievement_tips == "角色升级").Max(a => a.achievement_requirement));
    }
}
