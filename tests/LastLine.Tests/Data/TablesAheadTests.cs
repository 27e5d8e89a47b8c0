using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;

namespace LastLine.Tests.Data;

/// <summary>
/// The tables read on a worker before the start button: the start-up applies the same rows and writes the same
/// lines, at the same moment, as when it reads them itself; whenever the tables would come from elsewhere by then,
/// it reads them itself.
/// </summary>
public sealed class TablesAheadTests : GameTestBase
{
    /// <summary>A content folder with the shipped tables, the weapon table damaged: a row that is no object, a field nobody knows.</summary>
    private sealed class DamagedTables : IDisposable
    {
        private readonly ContentManager _previous = ContentManager.Current;

        public DamagedTables()
        {
            Folder = Path.Combine(Path.GetTempPath(), "lastline-tables-" + Guid.NewGuid().ToString("N"));
            var data = Path.Combine(Folder, "assets", "Res", "Data");
            Directory.CreateDirectory(data);
            foreach (var file in Directory.GetFiles(Path.Combine(_previous.Root, "Res", "Data"), "*.json"))
                File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
            var weapon = File.ReadAllText(Path.Combine(data, "weapon.json"));
            weapon = weapon.Replace("{\"weapon_ID\":10012,", "7,\n  {\"weapon_ID\":10012,\"weapon_colour\":3,", StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(data, "weapon.json"), weapon);
            ContentManager.Current = new ContentManager(Path.Combine(Folder, "assets"));
        }

        public string Folder { get; }

        public void Dispose()
        {
            ContentManager.Current = _previous;
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static string Summary(DataManager d) => string.Join(" | ",
        $"heroes {string.Join(',', d.heroDataDic.Keys)}", $"enemies {string.Join(',', d.aiDataDic.Keys)}",
        $"skills {d.skillDataDic.Count}", $"chapters {string.Join(',', d.levelDataDic.Select(c => $"{c.Key}:{c.Value.Count}"))}",
        $"weapons {string.Join(',', d.weaponDataDic.Keys)}", $"armor {d.armorDataDic.Count}", $"gloves {d.gloveDataDic.Count}",
        $"skins {d.skinDataDic.Count}", $"drones {d.droneDataDic.Count}", $"awards {d.awardDataDic.Count}",
        $"boxes {d.boxProbabilityDataDic.Count}", $"inventory {d.inventoryDataDic.Count}", $"achievements {d.achievementDataDic.Count}",
        $"rifle atk {d.weaponDataDic[10011].weapon_atk}");

    private string[] Lines() => [.. Logs.Entries.Select(e => $"{e.Level} {e.Message}")];

    /// <summary>The record, then the tables: what the tables' start-up applied, and the lines it wrote.</summary>
    private (string Tables, string[] Lines) StartUp()
    {
        PlayerDataManager.instance.OnInit();
        int from = Logs.Entries.Count;
        DataManager.instance.OnInit();
        return (Summary(DataManager.instance), Lines()[from..]);
    }

    private void Fresh()
    {
        Singleton<PlayerDataManager>.ResetForTests();
        Singleton<DataManager>.ResetForTests();
        TablesAhead.ResetForTests();
    }

    [Fact]
    public void Read_ahead_the_start_up_applies_the_same_rows_and_writes_the_same_lines_when_it_reads_them()
    {
        using var tables = new DamagedTables();
        Fresh();
        var (plainTables, plainLines) = StartUp();
        Assert.Contains(plainLines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("weapon", StringComparison.Ordinal));
        Assert.Contains(plainLines, l => l.Contains("weapon_colour", StringComparison.Ordinal));

        Fresh();
        int before = Logs.Entries.Count;
        TablesAhead.Start();
        Thread.Sleep(200); // the worker reads meanwhile; its lines wait for the start-up
        Assert.Equal(before, Logs.Entries.Count);
        var (aheadTables, aheadLines) = StartUp();
        Assert.Equal(plainTables, aheadTables);
        Assert.Equal(plainLines, aheadLines);

        // taken once: the start-up run again reads the files again, and reports again
        Singleton<DataManager>.ResetForTests();
        Assert.Null(TablesAhead.TryTake<WeaponData>("weapon"));
        DataManager.instance.OnInit();
        Assert.Equal(plainTables, Summary(DataManager.instance));
    }

    [Fact]
    public void Tables_served_otherwise_after_the_reading_started_are_read_by_the_start_up()
    {
        using var tables = new DamagedTables();
        Fresh();
        TablesAhead.Start();
        ServeTexts(new Dictionary<string, string?>
        {
            ["Res/Data/weapon"] = """[ {"weapon_ID":10011,"weapon_atk":99,"weapon_maxlevel":11} ]""",
        });
        StartGameData();
        Assert.Equal([10011], DataManager.instance.weaponDataDic.Keys);
        Assert.Equal(99, DataManager.instance.weaponDataDic[10011].weapon_atk);
        Assert.DoesNotContain(Logs.Entries, e => e.Message.Contains("weapon_colour", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reading_started_over_another_content_folder_is_passed_over()
    {
        Fresh();
        TablesAhead.Start(); // over the shipped tables
        using var tables = new DamagedTables();
        StartGameData();
        Assert.Contains(Logs.Entries, e => e.Message.Contains("weapon_colour", StringComparison.Ordinal));
    }
}
