/*
 * Checks the XML key-value store from both sides: what a caller reads back, and what stands on
 * disk after saves, failures and damage. Most tests write through one store and read through a
 * second one opened on the same path, because only a new instance proves that the data reached the
 * file. StoredFile supplies the temporary-file handling and a static hook for simulating a failed
 * save. Tests that change static hooks or console output must restore them in a finally block.
 */
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Storage;

namespace LastLine.Engine.Tests.Storage;

public class KeyValueStoreTests
{
    [Theory]
    [InlineData("最后防线：钻石不足")]
    [InlineData("<map>&amp; 'single' \"double\" </string>")]
    [InlineData("  spaces around  ")]
    [InlineData("line one\r\nline two\nline three\r")]
    [InlineData("")]
    [InlineData("]]><![CDATA[x]]>")]
    [InlineData("emoji 🙂 and tab\t")]
    [InlineData("U2FsdGVk_X1-9a.b==")]
    public void Texts_survive_a_save_and_a_reload_unchanged(string value)
    {
        using var dir = new TempFolder();
        var path = dir.File("kv.xml");
        var store = new KeyValueStore(path);
        store.SetString("text", value);
        // The key goes into an XML attribute and the value into element text, so both places need
        // their own escaping.
        store.SetString("键<&>\"", "key with markup");
        Assert.True(store.Save());

        var again = new KeyValueStore(path);
        Assert.Equal(value, again.GetString("text", "fallback"));
        Assert.Equal("key with markup", again.GetString("键<&>\""));
        // A successful save leaves no temporary file beside the store.
        Assert.Empty(StoredFile.TempFilesOf(path));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(900_000_001)]
    public void Ints_round_trip(int value)
    {
        using var dir = new TempFolder();
        var store = new KeyValueStore(dir.File("kv.xml"));
        store.SetInt("Diamond", value);
        store.Save();
        // The fallback of -7 is none of the tested values, so a lost entry cannot pass for a
        // stored one, not even for 0.
        Assert.Equal(value, new KeyValueStore(store.FilePath).GetInt("Diamond", -7));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-3.5e-8f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        using var dir = new TempFolder();
        var store = new KeyValueStore(dir.File("kv.xml"));
        store.SetFloat("volume", value);
        store.Save();
        // Compared as bits because NaN equals nothing under the == operator, and because a value
        // that is merely close would mean the text form lost digits.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(new KeyValueStore(store.FilePath).GetFloat("volume")));
    }

    [Fact]
    public void File_has_the_map_form_and_kinds_do_not_mix()
    {
        using var dir = new TempFolder();
        var store = new KeyValueStore(dir.File("kv.xml"));
        store.SetInt("MaxChapter", 6);
        store.SetString("PlayerData", "{\"a\":1}");
        store.SetFloat("speed", 1.5f);
        store.Save();
        var xml = File.ReadAllText(store.FilePath);
        Assert.Contains("<int name=\"MaxChapter\" value=\"6\" />", xml);
        Assert.Contains("<string name=\"PlayerData\">{\"a\":1}</string>", xml);
        Assert.Contains("<float name=\"speed\" value=\"1.5\" />", xml);
        Assert.StartsWith("<?xml", xml); // no byte-order mark before the declaration

        // asking for another kind than the entry holds gives the fallback; setting another kind replaces it
        Assert.Equal(-1, store.GetInt("PlayerData", -1));
        Assert.Equal("none", store.GetString("MaxChapter", "none"));
        Assert.Equal(2f, store.GetFloat("MaxChapter", 2f));
        store.SetString("MaxChapter", "seven");
        Assert.Equal(KeyValueKind.String, store.KindOf("MaxChapter"));
        // Setting text replaced the number 6 under the same key, so the int reading falls back to
        // the default 0.
        Assert.Equal(0, store.GetInt("MaxChapter"));
    }

    [Fact]
    public void Delete_and_delete_all_reach_the_file_only_at_save()
    {
        using var dir = new TempFolder();
        var store = new KeyValueStore(dir.File("kv.xml"));
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("LAST_LOGIN", "20260101");
        store.Save();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.IsDirty);
        // A store opened now still sees the key, since deleting changes only the memory of the
        // first store until Save.
        Assert.True(new KeyValueStore(store.FilePath).HasKey("a")); // not saved yet
        store.Save();
        Assert.False(new KeyValueStore(store.FilePath).HasKey("a"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        // Saving an emptied store must write the emptiness out; skipping the write would bring the
        // old entries back at the next load.
        store.Save();
        var reloaded = new KeyValueStore(store.FilePath);
        Assert.Equal(0, reloaded.Count);
        Assert.False(reloaded.HasKey("LAST_LOGIN"));
    }

    [Fact]
    public void A_failed_save_leaves_the_previous_file_whole()
    {
        using var dir = new TempFolder();
        var store = new KeyValueStore(dir.File("kv.xml"));
        store.SetInt("gold", 100);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(store.FilePath);

        // the disk gives out after the temporary file is written, before it replaces the old one
        StoredFile.BeforeRename = _ => throw new IOException("no space left on device");
        store.SetInt("gold", 999);
        using var log = new MemoryLogSink();
        // The error is expected, so it is kept off the console; the memory sink still receives it.
        Log.SetConsoleOutput(false);
        try
        {
            Assert.False(store.Save());
        }
        finally
        {
            // Both settings are static and would otherwise leak: a hook left in place would make
            // later saves fail.
            Log.SetConsoleOutput(true);
            StoredFile.BeforeRename = null;
        }
        Assert.True(log.Contains("saving", LogLevel.Error));
        // Save writes beside the old file and swaps it in by renaming, so a failure before the
        // swap leaves the old bytes untouched: gold is still 100, not 999.
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.Empty(StoredFile.TempFilesOf(store.FilePath));
        Assert.Equal(100, new KeyValueStore(store.FilePath).GetInt("gold"));
    }

    [Fact]
    public void A_leftover_temporary_file_does_not_break_the_next_load()
    {
        using var dir = new TempFolder();
        var path = dir.File("kv.xml");
        var store = new KeyValueStore(path);
        store.SetString("PlayerData", "kept");
        store.Save();
        // Both naming patterns, the plain suffix and the one with a number and a hex part, must be
        // recognised as leftovers.
        File.WriteAllText(path + ".tmp", "<map><string name=\"PlayerData\">half wri"); // an older version's, cut off
        File.WriteAllText(path + ".999999-0123456789ab.tmp", "<map><string name=\"PlayerData\">half"); // a dead writer's

        // With the main file present, loading keeps its content and clears the leftovers away
        // without reading them as data.
        var again = new KeyValueStore(path);
        Assert.Equal("kept", again.GetString("PlayerData"));
        Assert.Empty(StoredFile.TempFilesOf(path));
        Assert.True(again.Save());
    }

    [Fact]
    public void A_whole_temporary_file_without_its_main_file_is_recovered()
    {
        using var dir = new TempFolder();
        var path = dir.File("kv.xml");
        // The opposite case: the temporary file is complete and there is no main file, so it is
        // the only copy and must be adopted, not deleted.
        File.WriteAllText(path + ".tmp", "<?xml version=\"1.0\"?><map><int name=\"Diamond\" value=\"42\" /></map>");
        using var log = new MemoryLogSink();
        var store = new KeyValueStore(path);
        Assert.Equal(42, store.GetInt("Diamond"));
        // Loading alone put the file in its proper place; no Save has been called.
        Assert.True(File.Exists(path));
        Assert.Empty(StoredFile.TempFilesOf(path));
        Assert.True(log.Contains("interrupted", LogLevel.Warning));
    }

    /// <summary>
    /// Four ways of not being a store: no XML, XML cut off, sound XML with another root element,
    /// and an empty file.
    /// </summary>
    [Theory]
    [InlineData("this is not xml at all <<<")]
    [InlineData("<?xml version=\"1.0\"?><map><string name=\"PlayerData\">cut")]
    [InlineData("<prefs><int name=\"a\" value=\"1\" /></prefs>")]
    [InlineData("")]
    public void A_file_that_is_not_a_store_is_kept_aside_and_the_store_starts_empty(string content)
    {
        using var dir = new TempFolder();
        var path = dir.File("kv.xml");
        File.WriteAllText(path, content);
        using var log = new MemoryLogSink();
        Log.SetConsoleOutput(false);
        KeyValueStore store;
        try { store = new KeyValueStore(path); }
        finally { Log.SetConsoleOutput(true); }

        Assert.Equal(0, store.Count);
        // Exactly one error, so a single bad file is not reported twice.
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("kept aside")));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "kv.xml.bad-*"));
        Assert.Equal(aside, store.KeptAsidePath);
        // The name ends in a time stamp of eight digits, T, six digits and Z.
        Assert.Matches(@"kv\.xml\.bad-\d{8}T\d{6}Z$", aside);
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("fresh", 1);
        // The store stays usable after the bad file is moved out of the way, and the new save goes
        // to the original path.
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllText(aside)); // the bad file is never overwritten
        Assert.Equal(1, new KeyValueStore(path).GetInt("fresh"));
    }

    [Fact]
    public void Entries_are_read_one_by_one_in_document_order_from_a_foreign_file()
    {
        // The indentation of the closing quotes is cut from each line, so the declaration stands
        // at the very start of the text, as XML requires.
        const string xml = """
            <?xml version='1.0' encoding='utf-8' standalone='yes' ?>
            <map>
                <int name="MaxChapter" value="7" />
                <string name="UPLOAD_NEXT_TIME">1767225600</string>
                <float name="volume" value="0.5" />
                <long name="big" value="12345678901" />
                <boolean name="flag" value="true" />
                <int value="3" />
                <string name="CloudPlayerData">a_b-c.</string>
                <int name="Diamond" value="not a number" />
            </map>
            """;
        Assert.True(KeyValueStore.TryReadEntries(xml, out var entries, out _));
        // Entries come through unjudged: a missing name becomes an empty key, and a value that is
        // no number stays as its text. Text entries are printed with a bar and attribute values
        // with an equals sign, so a mix-up of the two would show.
        Assert.Equal(
            ["int:MaxChapter=7", "string:UPLOAD_NEXT_TIME|1767225600", "float:volume=0.5", "long:big=12345678901",
             "boolean:flag=true", "int:=3", "string:CloudPlayerData|a_b-c.", "int:Diamond=not a number"],
            entries.Select(e => e.Kind == KeyValueKind.String ? $"{e.ElementName}:{e.Key}|{e.Text}" : $"{e.ElementName}:{e.Key}={e.ValueAttribute}"));
        Assert.Equal(KeyValueKind.Other, entries[3].Kind);

        // XML that breaks off gives false and a message, not an exception.
        Assert.False(KeyValueStore.TryReadEntries("<map><int", out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_file_with_bytes_that_are_no_utf8_is_copied_aside_before_its_text_is_used()
    {
        using var dir = new TempFolder();
        var path = dir.File("kv.xml");
        // a flipped bit inside a text entry: the rest of the file is a sound store
        byte[] bytes = [.. "<map><string name=\"name\">ab"u8, 0xC3, 0x28, .. "</string><int name=\"n\" value=\"4\" /></map>"u8];
        File.WriteAllBytes(path, bytes);
        var store = new KeyValueStore(path);
        // The entry after the damage is still read; the store does not start empty over one bad
        // text.
        Assert.Equal(4, store.GetInt("n"));
        Assert.NotNull(store.KeptAsidePath);
        // The copy must be byte for byte, because decoding replaces the broken bytes and the next
        // save would lose them for good.
        Assert.Equal(bytes, File.ReadAllBytes(store.KeptAsidePath!));
        Assert.Contains(store.LoadProblems, p => p.Contains("not UTF-8"));
    }

    [Fact]
    public void Kinds_the_store_does_not_write_are_kept_through_a_save()
    {
        using var dir = new TempFolder();
        var path = dir.File("kv.xml");
        File.WriteAllText(path, "<map><long name=\"big\" value=\"12345678901\" /></map>");
        var store = new KeyValueStore(path);
        // An unknown kind is carried as Other and is no reason to set the file aside.
        Assert.Equal(KeyValueKind.Other, store.KindOf("big"));
        Assert.Null(store.KeptAsidePath);
        // A real change, so that the save rewrites the file and the foreign entry has to pass
        // through it.
        store.SetInt("n", 1);
        store.Save();
        Assert.Contains("<long name=\"big\" value=\"12345678901\" />", File.ReadAllText(path));
    }

    [Fact]
    public void Characters_xml_cannot_hold_are_replaced_so_the_save_still_works()
    {
        using var dir = new TempFolder();
        var store = new KeyValueStore(dir.File("kv.xml"));
        // XML 1.0 allows neither the control character 1 nor half of a surrogate pair. Each
        // becomes one U+FFFD, so the length and the neighbouring letters stay the same.
        store.SetString("odd", "a\u0001b\uD800c");
        Assert.True(store.Save());
        Assert.Equal("a\uFFFDb\uFFFDc", new KeyValueStore(store.FilePath).GetString("odd"));
    }

    [Fact]
    public void A_doctype_is_refused_rather_than_expanded()
    {
        // The entity is declared inside the document itself. Reading fails as a whole, so its
        // expansion never appears as an entry's text.
        const string xml = "<?xml version=\"1.0\"?><!DOCTYPE map [<!ENTITY x \"boom\">]><map><string name=\"a\">&x;</string></map>";
        Assert.False(KeyValueStore.TryReadEntries(xml, out _, out _));
    }
}
