using System.Text.Json;
using LastLine.Data;

namespace LastLine.DataGen;

/// <summary>
/// The rules behind the formula tables. Everything here is deterministic: running the generator twice gives the
/// same files, and a test compares the committed files with a fresh run.
/// </summary>
public static class TableGenerator
{
    public const int Chapters = 20;
    public const int LevelsPerChapter = 30;
    public const int DroneLevels = 70;

    /// <summary>Names of the twenty chapters, each its own place.</summary>
    public static readonly string[] ChapterNames =
    [
        "荒野小镇", "废弃加油站", "迷雾森林", "沉寂工厂", "地下铁道", "沙漠哨站", "冰封港口", "荒芜农场", "血色医院", "熔岩矿坑",
        "幽灵学校", "断桥峡谷", "毒雾沼泽", "废墟都市", "雷暴高原", "地下实验室", "黄昏墓园", "钢铁要塞", "末日火山", "最后防线",
    ];

    /// <summary>The chapter in which each enemy kind first appears, with its weight in a wave.</summary>
    private static readonly (int id, int chapter, int weight)[] Kinds =
    [
        (3001, 1, 10), (3002, 2, 6), (3101, 3, 4), (3003, 4, 3), (3004, 5, 4), (3103, 5, 3), (3005, 6, 3),
        (3006, 7, 2), (3102, 7, 2), (3007, 8, 2), (3010, 8, 3), (3008, 9, 3), (3011, 9, 4), (3104, 10, 2),
        (3012, 10, 6), (3009, 11, 2), (3105, 11, 2),
    ];

    /// <summary>
    /// The chapters' enemy counts grow by one a chapter up to this many; past them only the second half of a
    /// chapter's levels still gains one a chapter, since the enemies' own strength goes on growing a quarter a chapter.
    /// </summary>
    private const int CountGrowthChapters = 16;

    /// <summary>
    /// The last chapter whose new kinds come at double weight. From chapter 7 on two or more kinds arrive at once
    /// beside an already broad pool; doubling them as well made the whole chapter a wall of the newest kinds.
    /// </summary>
    private const int FeaturedUpTo = 6;

    /// <summary>
    /// From this chapter on the self-bomber comes half as often again. The thunder gun's strikes over the whole field
    /// let a hero that stands and shoots clear the late chapters; the bomber's blast is what it cannot stand through.
    /// </summary>
    private const int BomberGrownFrom = 11;

    /// <summary>A kind's weight in a chapter's pool: doubled while featured (up to <see cref="FeaturedUpTo"/>), the rocket soldier's low in its first chapters, the self-bomber's grown by half late.</summary>
    private static int Weight((int id, int chapter, int weight) k, int c)
    {
        int w = k.chapter == c && c > 1 && c <= FeaturedUpTo ? k.weight * 2 : k.weight;
        if (k.id == 3008 && c < k.chapter + RocketLowChapters) return RocketLowWeight;
        return k.id == 3011 && c >= BomberGrownFrom ? w * 3 / 2 : w;
    }

    /// <summary>
    /// The rocket soldier's weight in its first <see cref="RocketLowChapters"/> chapters. It comes in with the
    /// self-bomber, beside three hammers, and its rockets wore a hero on the move down over the chapter's first
    /// levels; at full weight in the next chapter, beside the newly arrived mine layer, a moving hero took up to six
    /// runs there and came out of them so far ahead that it met the chapter after with enough to win it standing
    /// still. From the third chapter on it has its full weight.
    /// </summary>
    private const int RocketLowWeight = 1;

    /// <summary>Chapters, counted from its first, in which the rocket soldier comes at <see cref="RocketLowWeight"/>.</summary>
    private const int RocketLowChapters = 2;

    /// <summary>Slow, heavily protected kinds: at most two of them in one list.</summary>
    private static readonly HashSet<int> Heavy = [3003, 3006, 3007];

    /// <summary>
    /// Kinds an elite level prefers for its second kind, strongest first; the self-bomber leads once it is in, its
    /// blast is escaped only on the move.
    /// </summary>
    private static readonly int[] EliteKinds = [3011, 3009, 3005, 3102, 3007, 3006, 3002];

    public static IReadOnlyDictionary<string, string> Generate(string dataDir)
    {
        var weapons = ReadHand<WeaponData>(dataDir, "weapon");
        var armors = ReadHand<ArmorData>(dataDir, "armor");
        var gloves = ReadHand<GloveData>(dataDir, "glove");
        var chapter = Chapter();
        return new Dictionary<string, string>
        {
            ["player"] = DataJson.WriteTable(Player(chapter)),
            ["chapter"] = DataJson.WriteTable(chapter),
            ["UAV"] = DataJson.WriteTable(Drone()),
            ["award"] = DataJson.WriteTable(Award()),
            ["inventory"] = DataJson.WriteTable(Inventory(weapons, armors, gloves)),
            ["achievement"] = DataJson.WriteTable(Achievements()),
        };
    }

    private static List<T> ReadHand<T>(string dataDir, string name)
    {
        var path = Path.Combine(dataDir, name + ".json");
        return JsonSerializer.Deserialize<List<T>>(File.ReadAllText(path), DataJson.Table)
            ?? throw new InvalidDataException(path + " is not a JSON array");
    }

    // ---- player levels ---------------------------------------------------------------------------

    /// <summary>Growth of the hero's base attack and HP per player level.</summary>
    public const float AtkGrowth = 1.06f, HpGrowth = 1.06f;

    /// <summary>
    /// Growth per level past <see cref="LateFrom"/>: the player level stops at 100 while the enemies go on growing a
    /// quarter a chapter, so the last twenty levels, reached in the last chapters, grow faster.
    /// </summary>
    public const float LateGrowth = 1.09f;
    public const int LateFrom = 80;

    /// <summary>The base attack and HP factor of a player level.</summary>
    public static float Growth(float early, int lv) =>
        MathF.Pow(early, Math.Min(lv, LateFrom) - 1) * MathF.Pow(LateGrowth, Math.Max(0, lv - LateFrom));

    /// <summary>
    /// Player levels 1 to 100. Attack and HP grow 6% a level (9% past level 80): at about five levels a chapter that is a little
    /// faster than the enemies (about 25% a chapter), because the gear a player has earned by then grows slower
    /// than either and its share of the hero's strength falls. The experience a level needs is set so
    /// that two runs of the chapter a player of that level is in (about five levels per chapter) pay for five
    /// levels, counting the kill experience of every enemy of the chapter's rows at that player level.
    /// </summary>
    public static List<HeroData> Player(List<LevelData> chapterRows)
    {
        var byChapter = chapterRows.GroupBy(r => r.chapter_chapter).ToDictionary(g => g.Key, g => g.ToList());
        var rows = new List<HeroData>();
        float last = 0;
        for (int lv = 1; lv <= 100; lv++)
        {
            float c = Math.Min(Chapters, 1f + (lv - 1) / 5f);
            int c0 = (int)MathF.Floor(c), c1 = Math.Min(Chapters, c0 + 1);
            float t = c - c0;
            float run = (1 - t) * RunExperience(byChapter[c0], c0, lv) + t * RunExperience(byChapter[c1], c1, lv);
            float need = MathF.Round(2f * run / 5f / 10f) * 10f;
            if (need <= last) need = last + 10f;
            last = need;
            rows.Add(new HeroData
            {
                templateId = lv,
                level = lv,
                atk = MathF.Round(20f * Growth(AtkGrowth, lv), 1),
                hp = MathF.Round(200f * Growth(HpGrowth, lv)),
                player_exp = need,
            });
        }
        return rows;
    }

    /// <summary>Player experience of one whole run of a chapter: every enemy's kill experience at that player level.</summary>
    public static float RunExperience(List<LevelData> rows, int chapter, int playerLevel)
    {
        float total = 0;
        foreach (var row in rows)
        {
            float e = MathF.Ceiling(MathF.Pow(1.05f, playerLevel - 1) + (chapter - 1) * 0.25f + (row.chapter_level - 1) * 0.05f);
            total += e * CountEnemies(row);
        }
        return total;
    }

    /// <summary>Sum of every count of a row's six lists.</summary>
    public static int CountEnemies(LevelData row)
    {
        int n = 0;
        foreach (var q in new[] { row.chapter_leftquantity1, row.chapter_rightquantity1, row.chapter_leftquantity2, row.chapter_rightquantity2, row.chapter_leftquantity3, row.chapter_rightquantity3 })
            foreach (var part in (q ?? "0").Split('|'))
                n += int.Parse(part, System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }

    // ---- chapters --------------------------------------------------------------------------------

    /// <summary>
    /// From this chapter on every boss is the hammer. A hero that stands and shoots outlasts every wave and the
    /// rocket and flying bosses; the hammer's blows are the one thing it cannot stand through, and one or two
    /// hammers a chapter, the last met with every card, it still outlasted. A hero on the move keeps clear of them.
    /// </summary>
    public const int HammersFrom = 5;

    /// <summary>The ids of the three bosses of a chapter, at levels 10, 20 and 30.</summary>
    public static (int at10, int at20, int at30) Bosses(int chapter)
    {
        const int hammer = 3902;
        if (chapter == 1) return (hammer, hammer, 3901);
        if (chapter >= HammersFrom) return (hammer, hammer, hammer);
        int[] b = [3901, hammer, 3903];
        return (b[chapter % 3], b[(chapter + 1) % 3], b[(chapter + 2) % 3]);
    }

    /// <summary>
    /// Twenty chapters of thirty levels. Chapter 1 sends only the plain zombie; every chapter up to 11 brings new
    /// kinds, which the chapter features (up to chapter 6 at double weight); the self-bomber and the mine layer, whose blasts
    /// only a hero on the move escapes, come often once they are in, the self-bomber half as often again from chapter 11. A level sends 8 enemies in chapter 1, one more per chapter (from chapter 18 on only from level 16) and one more
    /// every three levels; elite levels (5, 15, 25) a quarter more with a stronger kind; levels 10, 20 and 30 a
    /// boss with fewer escorts (from chapter 5 always the hammer, see <see cref="HammersFrom"/>). From chapter 3 some second groups, from chapter 5 some third groups, come on a timer.
    /// </summary>
    public static List<LevelData> Chapter()
    {
        var rows = new List<LevelData>();
        for (int c = 1; c <= Chapters; c++)
        {
            var pool = Kinds.Where(k => k.chapter <= c).Select(k => (k.id, weight: Weight(k, c))).ToList();
            var bosses = Bosses(c);
            for (int lv = 1; lv <= LevelsPerChapter; lv++)
            {
                var rng = new Lcg((uint)(c * 1000 + lv));
                bool boss = lv is 10 or 20 or 30;
                bool elite = !boss && lv % 5 == 0;
                int total = 8 + Math.Min(c - 1, CountGrowthChapters) + (lv - 1) / 3 + (lv > 15 ? Math.Max(0, c - 1 - CountGrowthChapters) : 0);
                if (elite) total = (int)MathF.Ceiling(total * 1.25f);
                var row = new LevelData
                {
                    chapter_chapter = c,
                    chapter_level = lv,
                    chapter_tips = ChapterNames[c - 1] + " 第" + lv + "关" + (boss ? "（首领）" : elite ? "（精英）" : ""),
                    chapter_sequence1 = lv % 2 == 1 ? 1 : 2,
                    chapter_sequence2 = lv % 3 == 0 ? 3 : lv % 2 == 1 ? 2 : 1,
                    chapter_sequence3 = lv % 4 == 0 ? 3 : lv % 2 == 1 ? 1 : 2,
                    chapter_time2 = !boss && c >= 3 && lv % 4 == 2 ? 6f : 0f,
                    chapter_time3 = !boss && c >= 5 && lv % 4 == 3 ? 8f : 0f,
                };
                int s1, s2, s3;
                if (boss)
                {
                    int escorts = (int)MathF.Ceiling(total * 0.6f);
                    s1 = (escorts + 1) / 2;
                    s2 = escorts - s1;
                    s3 = 0;
                }
                else
                {
                    s1 = (int)MathF.Round(total * 0.3f);
                    s2 = (int)MathF.Round(total * 0.35f);
                    s3 = total - s1 - s2;
                }
                (row.chapter_leftenemy1, row.chapter_leftquantity1) = List((s1 + 1) / 2, pool, elite, rng);
                (row.chapter_rightenemy1, row.chapter_rightquantity1) = List(s1 / 2, pool, elite, rng);
                (row.chapter_leftenemy2, row.chapter_leftquantity2) = List((s2 + 1) / 2, pool, elite, rng);
                (row.chapter_rightenemy2, row.chapter_rightquantity2) = List(s2 / 2, pool, elite, rng);
                if (boss)
                {
                    string id = (lv == 10 ? bosses.at10 : lv == 20 ? bosses.at20 : bosses.at30).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    if (lv == 10) { row.chapter_sequence3 = 1; (row.chapter_leftenemy3, row.chapter_leftquantity3) = (id, "1"); (row.chapter_rightenemy3, row.chapter_rightquantity3) = ("0", "0"); }
                    else if (lv == 20) { row.chapter_sequence3 = 2; (row.chapter_leftenemy3, row.chapter_leftquantity3) = ("0", "0"); (row.chapter_rightenemy3, row.chapter_rightquantity3) = (id, "1"); }
                    else
                    {
                        row.chapter_sequence3 = 3;
                        (row.chapter_leftenemy3, row.chapter_leftquantity3) = (id, "1");
                        (row.chapter_rightenemy3, row.chapter_rightquantity3) = List((int)MathF.Ceiling(total * 0.15f), pool, true, rng);
                    }
                }
                else
                {
                    (row.chapter_leftenemy3, row.chapter_leftquantity3) = List((s3 + 1) / 2, pool, elite, rng);
                    (row.chapter_rightenemy3, row.chapter_rightquantity3) = List(s3 / 2, pool, elite, rng);
                }
                rows.Add(row);
            }
        }
        return rows;
    }

    /// <summary>One side's list: one kind, or two kinds (about a third of the second) when there are three or more.</summary>
    private static (string ids, string counts) List(int count, List<(int id, int weight)> pool, bool elite, Lcg rng)
    {
        if (count <= 0) return ("0", "0");
        var light = pool.Where(k => !Heavy.Contains(k.id)).ToList();
        int first = Pick(light, rng);
        if (count < 3 || pool.Count < 2) return (Id(first), Id(count));
        int second;
        var eliteChoice = elite ? EliteKinds.Where(id => id != first && pool.Exists(k => k.id == id)).ToList() : new List<int>();
        if (eliteChoice.Count > 0) second = eliteChoice[0];
        else
        {
            var rest = pool.Where(k => k.id != first).ToList();
            second = Pick(rest, rng);
        }
        int n2 = Math.Max(1, count / 3);
        if (Heavy.Contains(second)) n2 = Math.Min(n2, 2);
        return (Id(first) + "|" + Id(second), Id(count - n2) + "|" + Id(n2));
    }

    private static int Pick(List<(int id, int weight)> pool, Lcg rng)
    {
        int total = pool.Sum(k => k.weight);
        int r = rng.Next(total);
        foreach (var (id, weight) in pool)
        {
            if (r < weight) return id;
            r -= weight;
        }
        return pool[^1].id;
    }

    private static string Id(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- drone -----------------------------------------------------------------------------------

    /// <summary>
    /// Seventy drone levels. Attack starts at 60 and grows 4.3% a level, keeping the drone near two fifths of the
    /// hero's bullet at the chapter where that level is usually reached; it fires every 0.3 s. The upgrade cost is
    /// the chips the strengthening of that level takes (none at the top level).
    /// </summary>
    public static List<DroneData> Drone()
    {
        var rows = new List<DroneData>();
        for (int lv = 1; lv <= DroneLevels; lv++)
        {
            rows.Add(new DroneData
            {
                UAV_atk = MathF.Round(60f * MathF.Pow(1.043f, lv - 1)),
                UAV_rate = 3.3f,
                UAV_speed = 12f,
                UAV_rateoffire = 0.3f,
                UAV_upgradecost = lv < DroneLevels ? MathF.Ceiling(lv * lv * 10f) : 0f,
            });
        }
        return rows;
    }

    // ---- awards ----------------------------------------------------------------------------------

    /// <summary>The equipment item each chapter's clear reward hands out.</summary>
    public static readonly int[] ChapterRewardEquipment =
    [
        10012, 20031, 10013, 30031, 10024, 20032, 10025, 30032, 10031, 20033,
        10032, 30033, 10033, 20041, 10034, 30041, 10051, 20042, 10052, 30043,
    ];

    /// <summary>
    /// Chapter clear rewards 100001-100020 (gold and diamonds rising with the chapter, and one equipment item) and
    /// the seven sign-in days 200001-200007 (two rewards a day, the seventh a weapon).
    /// </summary>
    public static List<AwardData> Award()
    {
        var rows = new List<AwardData>();
        for (int c = 1; c <= Chapters; c++)
        {
            int gold = 2000 * c, gems = 50 + 25 * c;
            rows.Add(new AwardData
            {
                award_ID = 100000 + c,
                award_tips = "通关第" + c + "章「" + ChapterNames[c - 1] + "」奖励",
                award_award = "101|102|" + Id(ChapterRewardEquipment[c - 1]),
                award_quantity = Id(gold) + "|" + Id(gems) + "|1",
            });
        }
        (string ids, string counts)[] days =
        [
            ("101|102", "1000|20"), ("103|101", "20|2000"), ("102|902", "50|20"), ("101|903", "5000|20"),
            ("102|211", "100|30"), ("103|101", "30|8000"), ("10026|102", "1|200"),
        ];
        for (int d = 1; d <= days.Length; d++)
        {
            rows.Add(new AwardData
            {
                award_ID = 200000 + d,
                award_tips = "七日签到第" + d + "天奖励",
                award_award = days[d - 1].ids,
                award_quantity = days[d - 1].counts,
            });
        }
        return rows;
    }

    // ---- items -----------------------------------------------------------------------------------

    /// <summary>Fragment item of a weapon (100xy → 2xy), armor (200xy → 3xy) or glove (300xy → 3xy + 50).</summary>
    public static int FragmentId(int equipId) => equipId switch
    {
        >= 10001 and <= 19999 => 200 + equipId - 10000,
        >= 20001 and <= 29999 => 300 + equipId - 20000,
        >= 30001 and <= 39999 => 350 + equipId - 30000,
        _ => 0,
    };

    /// <summary>
    /// The item table: currencies and energy, a fragment row for every weapon, armor and glove, the drone chip,
    /// jade and shield fragments, and one row per equipment item (its <c>equip_ID</c> 0).
    /// </summary>
    public static List<Inventory> Inventory(List<WeaponData> weapons, List<ArmorData> armors, List<GloveData> gloves)
    {
        var rows = new List<Inventory>
        {
            new() { inventory_ID = 101, inventory_tips = "金币", inventory_type = 1 },
            new() { inventory_ID = 102, inventory_tips = "钻石", inventory_type = 1 },
            new() { inventory_ID = 103, inventory_tips = "体力", inventory_type = 1 },
        };
        foreach (var w in weapons) rows.Add(Fragment(w.weapon_ID, w.weapon_tips, 1, w.weapon_quality));
        foreach (var a in armors) rows.Add(Fragment(a.armor_ID, a.armor_tips, 2, a.armor_quality));
        foreach (var g in gloves) rows.Add(Fragment(g.glove_ID, g.glove_tips, 3, g.glove_quality));
        rows.Add(new() { inventory_ID = 901, inventory_tips = "灵兽芯片", inventory_type = 4 });
        rows.Add(new() { inventory_ID = 902, inventory_tips = "仙玉碎片", inventory_type = 4 });
        rows.Add(new() { inventory_ID = 903, inventory_tips = "护盾碎片", inventory_type = 4 });
        foreach (var w in weapons) rows.Add(Item(w.weapon_ID, w.weapon_tips, 1, w.weapon_quality));
        foreach (var a in armors) rows.Add(Item(a.armor_ID, a.armor_tips, 2, a.armor_quality));
        foreach (var g in gloves) rows.Add(Item(g.glove_ID, g.glove_tips, 3, g.glove_quality));
        return rows;
    }

    private static Inventory Fragment(int equipId, string? name, int kind, int quality) => new()
    {
        inventory_ID = FragmentId(equipId),
        inventory_tips = name + "碎片",
        inventory_type = 2,
        inventory_equipment = kind,
        weapon_quality = quality,
        equip_ID = equipId,
    };

    private static Inventory Item(int equipId, string? name, int kind, int quality) => new()
    {
        inventory_ID = equipId,
        inventory_tips = name,
        inventory_type = 3,
        inventory_equipment = kind,
        weapon_quality = quality,
        equip_ID = 0,
    };

    // ---- achievements ----------------------------------------------------------------------------

    /// <summary>The ten achievement lines: name, first tier id, description ("n" stands for the requirement) and requirements.</summary>
    public static readonly (string name, int firstId, string text, float[] tiers)[] AchievementLines =
    [
        ("消灭僵尸", 51001, "累计消灭n个僵尸", [100, 300, 600, 1000, 2000, 3500, 5000, 8000, 12000, 20000, 30000, 50000, 80000, 120000, 200000]),
        ("升级天赋", 52001, "累计升级天赋n次", [1, 3, 5, 10, 15, 20, 30, 40, 50, 60, 70, 80, 90, 100]),
        ("角色升级", 53001, "角色达到n级", [5, 10, 15, 20, 25, 30, 35, 40, 45, 50, 55, 60, 65, 70, 75, 80, 85, 90, 95, 100]),
        ("抽普通宝箱", 54001, "累计开启n个普通宝箱", [1, 5, 10, 20, 50, 100, 200, 300, 500]),
        ("抽稀有宝箱", 55001, "累计开启n个稀有宝箱", [1, 5, 10, 20, 50, 100, 200]),
        ("消耗金币", 56001, "累计消耗n金币", [1000, 5000, 10000, 50000, 100000, 300000, 500000, 1000000, 2000000, 5000000, 10000000]),
        ("消耗钻石", 57001, "累计消耗n钻石", [100, 500, 1000, 2000, 5000, 10000, 20000, 50000]),
        ("强化装备", 58001, "累计强化装备n次", [1, 5, 10, 20, 40, 60, 80, 100, 150, 200, 300]),
        ("完成关卡", 59001, "累计完成n个关卡", [10, 30, 60, 100, 200, 300, 450, 600, 800, 1000, 1500, 2000]),
        ("完成章节", 60001, "累计通关n个章节", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20]),
    ];

    /// <summary>Each line's tiers with consecutive ids; tier t (from 0) pays 20 + 20·t diamonds.</summary>
    public static List<Achievement> Achievements()
    {
        var rows = new List<Achievement>();
        foreach (var (name, firstId, text, tiers) in AchievementLines)
            for (int t = 0; t < tiers.Length; t++)
                rows.Add(new Achievement
                {
                    achievement_ID = firstId + t,
                    achievement_tips = name,
                    achievement_text = text,
                    achievement_requirement = tiers[t],
                    achievement_award = 102,
                    achievement_quantity = 20 + 20 * t,
                });
        return rows;
    }

    /// <summary>A small fixed-seed generator, so that the chapter table does not depend on a library's random.</summary>
    private sealed class Lcg(uint seed)
    {
        private uint _state = seed * 2654435761u + 12345u;

        public int Next(int max)
        {
            _state = _state * 1664525u + 1013904223u;
            return (int)((_state >> 8) % (uint)max);
        }
    }
}
