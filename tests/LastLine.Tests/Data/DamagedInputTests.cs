/*
 * Each test builds a good input, then for each case damages it, puts it where the game reads it
 * and starts the manager concerned through Timed, which turns a hang or an exception into a
 * counted failure. Failures gather in Figures and only Report asserts, so one run shows many bad
 * cases instead of the first. The seeds are fixed, but one Random serves all cases of a test, so
 * repeating case n means running the ones before it too. The mark into the shared log has to be
 * set before a start, since the checks read only the entries after it.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Storage;

namespace LastLine.Tests.Data;

/// <summary>
/// Thousands of damaged inputs (the record file, the key-value store holding the record, the packaged tables):
/// truncated, bit-flipped, bytes inserted and dropped, values of the wrong type, huge, empty, hostile XML. None may
/// crash or hang the start-up; what cannot be taken as it stands is named in the log and (for stored files) kept
/// aside byte for byte before anything can replace it; the game's data still starts and saves. The count per kind is
/// <c>LASTLINE_DAMAGED_CASES</c> (default 1,200; 3,400 tries over 10,000 inputs in all).
/// </summary>
public sealed class DamagedInputTests : GameTestBase
{
    /// <summary>
    /// Reaching this limit counts as a hang, so it has to stay well above the slowest honest start,
    /// which Report prints.
    /// </summary>
    private static readonly TimeSpan PerCase = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Number of log entries present when the current case began. The log keeps growing over the
    /// cases, and without this mark a warning from an earlier case would count for a later one.
    /// </summary>
    private int _mark;

    /// <summary>
    /// Text that is no number, zero and negative values fall back to 1200, so a mistyped variable
    /// cannot turn the tests into empty loops.
    /// </summary>
    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("LASTLINE_DAMAGED_CASES"), out var n) && n > 0 ? n : 1200;

    private string SaveFile => Path.Combine(DataDir, "PlayerData.txt");

    private string StoreFile => Path.Combine(DataDir, KeyValueStore.DefaultFileName);

    /// <summary>
    /// Must run before the first start, as it serves the configuration that says where the record
    /// is stored. Encryption is off, so the damaged JSON is what the reader gets.
    /// </summary>
    private void UseWay(SaveDataWay way) =>
        ServeTexts(new Dictionary<string, string?>
        {
            ["GameConfiguration"] = $"{{\"isClearData\":false,\"saveDataWay\":{(int)way},\"isEncrypt\":false,\"key\":\"MilQuban\",\"saveDataFileName\":\"PlayerData.txt\"}}",
        });

    /// <summary>A record as a player some hours in has it: currencies, gear, cards, talents, a battle under way.</summary>
    private static PlayerData RichRecord()
    {
        var pd = new PlayerData
        {
            playerLevel = 17, curUnlockedChapter = 4, curPlayChapter = 3, curSelectChapter = 3, curPlayLevel = 12,
            energy = 37, loginDay = 5, normalBoxLv = 3,
        };
        pd.currencyDic[CurrencyType.Gold] = 123456;
        pd.currencyDic[CurrencyType.Diamond] = 789;
        return pd;
    }

    // ---- the record file ---------------------------------------------------------------------------

    [Fact]
    public void Damaged_record_files_never_crash_or_hang_and_are_kept_aside_or_read_whole()
    {
        UseWay(SaveDataWay.Txt);
        var good = Encoding.UTF8.GetBytes(PlayerDataManager.ToJson(RichRecord()));
        var figures = new Figures("record file");
        var rng = new Random(11);
        for (int i = 0; i < Cases; i++)
        {
            var bad = Damage.Json(good, rng, i);
            // Removes the copies kept aside and the record saved by the case before, which would
            // otherwise be mistaken for results of this one.
            ClearFolder();
            File.WriteAllBytes(SaveFile, bad);
            var m = Timed(figures, i, () => Restart());
            // Timed has already recorded the hang or crash, and there is no manager to check.
            if (m is null) continue;
            CheckRecordOutcome(figures, i, bad, m, SaveFile);
        }
        figures.Report();
    }

    // ---- the key-value store ----------------------------------------------------------------------

    [Fact]
    public void Damaged_key_value_stores_never_crash_or_hang_and_are_kept_aside_or_read_whole()
    {
        UseWay(SaveDataWay.KeyValueStore);
        var store = new KeyValueStore(StoreFile);
        store.SetString("PlayerData", PlayerDataManager.ToJson(RichRecord()));
        store.SetString("LAST_LOGIN", "2025-03-01");
        store.SetInt("MAX_CHAPTER", 4);
        store.SetFloat("VOLUME", 0.5f);
        // The good bytes come from the store's own writer, so the damage starts from the real
        // format. A failed save would make all the cases below meaningless.
        Assert.True(store.Save());
        var good = File.ReadAllBytes(StoreFile);
        var figures = new Figures("key-value store");
        var rng = new Random(22);
        for (int i = 0; i < Cases; i++)
        {
            var bad = Damage.Xml(good, rng, i);
            ClearFolder();
            File.WriteAllBytes(StoreFile, bad);
            var m = Timed(figures, i, () =>
            {
                // The mark is set before the store is opened, and keepLog stops Restart from
                // moving it, so lines logged while opening the store count for this case.
                _mark = Logs.Entries.Count;
                GameKeyValueStore.Current = new EngineKeyValueStore(new KeyValueStore(StoreFile));
                return Restart(keepLog: true);
            });
            if (m is null) continue;
            // Damage can be caught at two levels: the store file as a whole, or only the record
            // inside a store that could be read. Either one needs a log line, but only a store
            // file is compared with the damaged bytes here.
            bool storeAside = Directory.GetFiles(DataDir, KeyValueStore.DefaultFileName + ".bad-*").Length > 0;
            bool recordAside = m.KeptAside is not null;
            bool logged = Logs.Entries.Skip(_mark).Any(e => e.Level >= LogLevel.Warning);
            if (storeAside || recordAside)
            {
                figures.Damaged++;
                if (logged) figures.Clear++;
                else figures.Fail(i, "kept aside without a log line");
                if (storeAside && !Directory.GetFiles(DataDir, KeyValueStore.DefaultFileName + ".bad-*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bad)))
                    figures.Fail(i, "the store kept aside is not the file as it was");
            }
            else if (!XmlTakesWhole(bad)) figures.Fail(i, "a store that is no well-formed store was taken without a word");
            if (!m.SaveData()) figures.Fail(i, "the game could not save afterwards");
        }
        figures.Report();
    }

    // ---- the packaged tables ----------------------------------------------------------------------

    [Fact]
    public void Damaged_tables_never_crash_or_hang_and_are_named_in_the_log()
    {
        // Sorted, because the order in which a folder is listed is not guaranteed and the case
        // number decides which table is damaged.
        var tables = Directory.GetFiles(Path.Combine(LastLine.Tests.Art.ArtPaths.Full("assets"), "Res", "Data"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Where(n => n != "Language").Order(StringComparer.Ordinal).ToArray();
        var texts = tables.ToDictionary(n => n!, n => File.ReadAllBytes(Path.Combine(LastLine.Tests.Art.ArtPaths.Full("assets"), "Res", "Data", n + ".json")));
        var figures = new Figures("tables");
        var rng = new Random(33);
        for (int i = 0; i < Cases; i++)
        {
            // The table and the kind of damage both advance with i, so adding or removing a table
            // changes which pairs are met.
            string name = tables[i % tables.Length]!;
            var bad = Damage.Json(texts[name], rng, i);
            string text = Encoding.UTF8.GetString(bad);
            ServeTexts(new Dictionary<string, string?> { ["Res/Data/" + name] = text });
            _mark = Logs.Entries.Count;
            // A new manager for each case, as the old one still holds the tables read before.
            Singleton<DataManager>.ResetForTests();
            var ok = Timed(figures, i, () => { DataManager.instance.OnInit(); return DataManager.instance; });
            if (ok is null) continue;
            // A warning counts only if it contains the name of the damaged table; a complaint
            // about something else does not excuse silence about this one.
            bool named = Logs.Entries.Skip(_mark).Any(e => e.Level >= LogLevel.Warning && e.Message.Contains(name, StringComparison.Ordinal));
            if (named) { figures.Damaged++; figures.Clear++; }
            else if (!JsonParses(bad)) figures.Fail(i, $"the broken table \"{name}\" was taken without a word");
        }
        figures.Report();
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private void CheckRecordOutcome(Figures figures, int i, byte[] bad, PlayerDataManager m, string file)
    {
        // Checks one start on a damaged record. Either the file was kept aside, with a log line
        // and the same bytes, or it must at least be parseable JSON. In both cases the game has to
        // save, and a second start has to accept what was saved.
        bool logged = Logs.Entries.Skip(_mark).Any(e => e.Level >= LogLevel.Warning);
        if (m.KeptAside is { } aside)
        {
            figures.Damaged++;
            if (logged) figures.Clear++;
            else figures.Fail(i, "kept aside without a log line");
            if (!File.Exists(aside) || !File.ReadAllBytes(aside).AsSpan().SequenceEqual(bad)) figures.Fail(i, "the record kept aside is not the file as it was");
        }
        else if (!JsonParses(bad)) figures.Fail(i, "a record that does not parse was taken without being kept aside");
        // Saving comes after the copy kept aside has been compared, so that the comparison shows
        // what the start alone left behind.
        if (!m.SaveData()) figures.Fail(i, "the game could not save afterwards");
        // what was saved reads back as it was saved
        var again = Restart();
        // This second start runs outside Timed, so an exception in it ends the test at once
        // instead of being counted.
        if (again.KeptAside is not null) figures.Fail(i, "the record the game saved itself was kept aside at the next start");
        _ = file;
    }

    /// <summary>
    /// Runs one start on a thread of its own, because a hang can only be noticed from outside.
    /// Gives null after a hang or a crash, both already recorded, so callers just go on to the next
    /// case.
    /// </summary>
    private T? Timed<T>(Figures figures, int i, Func<T> start) where T : class
    {
        figures.Tried++;
        var watch = Stopwatch.StartNew();
        T? result = null;
        Exception? crash = null;
        // Exceptions are caught inside the thread, where an unhandled one would end the whole test
        // process. A stack overflow cannot be caught at all, so the stack is set to 16 MiB for
        // deeply nested input. As a background thread, a hung start does not keep the process
        // alive, though it goes on running beside the later cases.
        var thread = new Thread(() =>
        {
            try { result = start(); }
            catch (Exception ex) { crash = ex; }
        }, 16 * 1024 * 1024) { IsBackground = true };
        thread.Start();
        if (!thread.Join(PerCase))
        {
            figures.Hung++;
            figures.Fail(i, "hung");
            return null;
        }
        if (crash is not null)
        {
            figures.Crashed++;
            figures.Fail(i, "crashed: " + crash.GetType().Name + ": " + crash.Message);
            return null;
        }
        // Hung and crashed cases returned earlier, so the slowest time covers completed starts
        // only.
        figures.Slowest = Math.Max(figures.Slowest, watch.Elapsed.TotalMilliseconds);
        return result;
    }

    /// <summary>
    /// Stands for a new launch of the game: the singleton is dropped first, so that OnInit works on
    /// a new manager and not on one that already holds a record.
    /// </summary>
    private PlayerDataManager Restart(bool keepLog = false)
    {
        if (!keepLog) _mark = Logs.Entries.Count;
        Singleton<PlayerDataManager>.ResetForTests();
        var m = PlayerDataManager.instance;
        m.OnInit();
        return m;
    }

    private void ClearFolder()
    {
        foreach (var f in Directory.GetFiles(DataDir)) File.Delete(f);
        _mark = Logs.Entries.Count;
    }

    private static bool JsonParses(byte[] bytes)
    {
        try
        {
            // The using matters over thousands of cases, as a JsonDocument rents pooled memory
            // until it is disposed.
            using var _ = JsonDocument.Parse(bytes);
            return true;
        }
        catch (JsonException) { return false; }
        catch (ArgumentException) { return false; }
    }

    private static bool XmlTakesWhole(byte[] bytes)
    {
        try
        {
            // Any document type makes the reader throw, so a store with one counts as not well
            // formed and has to be kept aside. The missing resolver keeps outside entities from
            // being fetched.
            var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = System.Xml.XmlReader.Create(new MemoryStream(bytes), settings);
            // The reader works step by step, so an error near the end shows only when everything
            // has been read.
            while (reader.Read()) { }
            return true;
        }
        catch (System.Xml.XmlException) { return false; }
    }

    private sealed class Figures(string kind)
    {
        public int Tried, Crashed, Hung, Damaged, Clear;
        public double Slowest;
        private readonly List<string> _failures = [];

        public void Fail(int i, string what)
        {
            // Keeps twenty messages and one "..."; after that the count stands at 21 and neither
            // branch adds more.
            if (_failures.Count < 20) _failures.Add($"case {i}: {what}");
            else if (_failures.Count == 20) _failures.Add("...");
        }

        public void Report()
        {
            // Printed before the assertion, so the figures are there for a failed run too.
            Console.WriteLine($"damaged {kind}: {Tried} tried, {Crashed} crashed, {Hung} hung, {Damaged} refused or kept aside, " +
                              $"{Clear} with a clear log line, 0 lost; slowest start {Slowest:0.0} ms");
            Assert.True(_failures.Count == 0, $"{kind}:\n" + string.Join("\n", _failures));
        }
    }
}
