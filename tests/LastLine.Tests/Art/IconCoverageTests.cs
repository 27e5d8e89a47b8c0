/*
 * Builds the sprite paths the game is expected to ask for and checks that each is a key of the
 * atlas index. Some paths are fixed names; the others are formed from ids, taken from the JSON
 * tables under assets/Res/Data together with the id lists in this class. All tests end in
 * AssertAll, which looks the paths up in the shared Index.
 */
using System.Text.Json;
using LastLine.Bake.Atlases;

namespace LastLine.Tests.Art;

/// <summary>Every picture the game loads by path has a sprite in the atlases.</summary>
public class IconCoverageTests
{
    /// <summary>
    /// Read once, when the class is first used, and only looked up afterwards. If the index cannot
    /// be read, the tests fail in the type's initialization rather than in an assertion.
    /// </summary>
    static readonly SortedDictionary<string, string> Index = AtlasFile.ReadIndex(ArtPaths.Root);

    /// <summary>
    /// Gathers all missing paths before failing, so one run shows the complete list, with each path
    /// named once.
    /// </summary>
    static void AssertAll(IEnumerable<string> paths, string what = "")
    {
        var missing = paths.Where(p => !Index.ContainsKey(p)).Distinct().ToList();
        Assert.True(missing.Count == 0, $"No sprite for {what}:\n" + string.Join("\n", missing));
    }

    public static TheoryData<string, string[]> FixedPaths => new()
    {
        { "currency and item icons", ["icon_coin", "icon_diamond", "icon_energy", "icon_chip", "xianyu_icon", "shield_icon", "icon_volume", "icon_mute"] },
        { "rarity frames", Enumerable.Range(1, 5).Select(q => $"Res/Textures/EquipRarity/EquipRarity{q}").ToArray() },
        { "item kinds", ["gun", "clothes", "glove", "puzzle", "machine"] },
        { "drone card", ["Res/Textures/icon_machine01"] },
        { "talents", Enumerable.Range(1, 6).Select(i => $"Res/Textures/Talent/talent_{i}").ToArray() },
        { "heal card", ["Res/Textures/Skills/skill_icon_8000"] },
        { "unlock pictures", ["Res/Textures/Picture/skin_1001", "Res/Textures/Picture/skin_1002", "Res/Textures/Picture/skin_1003", "Res/Textures/Picture/drone"] },
    };

    [Theory]
    [MemberData(nameof(FixedPaths))]
    public void NamedPicturesExist(string group, string[] names)
    {
        // Turns short names into full paths: "gun" becomes "Res/Textures/ItemType/smallicon_gun",
        // "icon_coin" becomes "Res/Textures/NormalIcon/icon_coin", and a name that already starts
        // with "Res/" is kept. A new item kind must be added to the second arm, or it is looked
        // for among the normal icons.
        AssertAll(names.Select(n => n switch
        {
            _ when n.StartsWith("Res/", StringComparison.Ordinal) => n,
            "gun" or "clothes" or "glove" or "puzzle" or "machine" => "Res/Textures/ItemType/smallicon_" + n,
            _ => "Res/Textures/NormalIcon/" + n,
        }), group);
    }

    // The ids the game's design names; the tables, once present, are checked instead (and must hold at least these).
    static readonly int[] Cards = [9101, 9102, 9103, 9104, 9105, 9106, 9107, 9110, 9111, 9112, 9113, 9114, 9115, 9116, 9201, 9202, 9203, 9205, 9206, 9207, 9208, 9210, 9211, 9212, 9213, 9214, 9216, 9217, 9218, 9220, 9221, 9222, 9223];
    /// <summary>
    /// The leading digit gives the kind: weapons lie below 20000, armors below 30000 and gloves
    /// above. The fragment test chooses the icon folder by these limits.
    /// </summary>
    static readonly int[] Weapons = [10011, 10012, 10013, 10014, 10015, 10024, 10025, 10026, 10031, 10032, 10033, 10034, 10035, 10051, 10052, 10053];
    static readonly int[] Armors = [20011, 20031, 20032, 20033, 20041, 20042, 20043];
    static readonly int[] Gloves = [30011, 30031, 30032, 30033, 30041, 30042, 30043];
    /// <summary>
    /// Only these cards can borrow an icon; any other card shows its own id even when its
    /// skill_intensify is set. Each id here is its base card's plus one, which the card test uses
    /// for the designed ids.
    /// </summary>
    static readonly int[] EnhancedWithBaseIcon = [9102, 9104, 9106, 9111, 9113, 9115, 9212];

    /// <summary>
    /// Gives null when the table does not exist. The rows are cloned because the document is
    /// disposed on return, and its elements cannot be read after that.
    /// </summary>
    static List<JsonElement>? Table(string name)
    {
        var path = ArtPaths.Full($"assets/Res/Data/{name}.json");
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>
    /// Joins the table's ids with the designed ones, so a designed id needs its sprite even when
    /// the table lacks it. A row without the key makes GetProperty throw, which fails the test.
    /// </summary>
    static IEnumerable<int> Ids(string table, string key, int[] designed) =>
        (Table(table)?.Select(r => r.GetProperty(key).GetInt32()) ?? []).Concat(designed).Distinct();

    /// <summary>The sprite a card shows: its own id, or its base card's for the enhanced cards that borrow it.</summary>
    static string CardIcon(int id, double intensify) =>
        "Res/Textures/Skills/skill_icon_" + (EnhancedWithBaseIcon.Contains(id) && intensify != 0 ? (int)intensify : id);

    [Fact]
    public void EveryCardHasTheIconItShows()
    {
        var rows = Table("skill");
        // A row without skill_intensify counts as 0, meaning that the card shows its own icon.
        var cards = rows?.Select(r => (r.GetProperty("skill_ID").GetInt32(), r.TryGetProperty("skill_intensify", out var v) ? v.GetDouble() : 0)).ToList() ?? [];
        // Supplies the base id the table would give: 9102 gets 9101.0 and so checks
        // skill_icon_9101, while 9107 gets 0 and checks skill_icon_9107.
        cards.AddRange(Cards.Select(id => (id, EnhancedWithBaseIcon.Contains(id) ? id - 1.0 : 0)));
        AssertAll(cards.Select(c => CardIcon(c.Item1, c.Item2)));
    }

    [Fact]
    public void EveryEquipmentItemHasItsIcon()
    {
        AssertAll(Ids("weapon", "weapon_ID", Weapons).Select(id => $"Res/Textures/WeaponIcon/weapon_{id}")
            .Concat(Ids("armor", "armor_ID", Armors).Select(id => $"Res/Textures/ArmorIcon/armor_{id}"))
            .Concat(Ids("glove", "glove_ID", Gloves).Select(id => $"Res/Textures/GloveIcon/glove_{id}")));
    }

    [Fact]
    public void EveryChapterAndSkinHasItsPicture()
    {
        // Chapters 1 to 20 are checked even without a table; a table with more chapters extends
        // the check.
        AssertAll(Ids("chapter", "chapter_chapter", Enumerable.Range(1, 20).ToArray()).Select(c => $"Res/Textures/Bg/chapter{c}")
            .Concat(Ids("skin", "player_ID", [1001, 1002, 1003]).Select(id => $"Res/Textures/Picture/skin_{id}")));
    }

    [Fact]
    public void FragmentItemsOfTheItemTableHaveTheirEquipmentIcons()
    {
        var rows = Table("inventory");
        // Rows with no equip_ID, or with 0, belong to no equipment and are dropped. Otherwise 0
        // would fall into the weapon range below and ask for "weapon_0".
        var equipIds = rows?.Select(r => r.TryGetProperty("equip_ID", out var v) ? v.GetInt32() : 0).Where(id => id != 0) ?? [];
        var fromTables = equipIds.Concat(Weapons).Concat(Armors).Concat(Gloves);
        AssertAll(fromTables.Select(id => id switch
        {
            < 20000 => $"Res/Textures/WeaponIcon/weapon_{id}",
            < 30000 => $"Res/Textures/ArmorIcon/armor_{id}",
            _ => $"Res/Textures/GloveIcon/glove_{id}",
        }));
    }
}
