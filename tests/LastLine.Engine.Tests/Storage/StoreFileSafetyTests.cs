/*
 * Puts awkward entries where a store file should be (another writer's temporary file, unreadable
 * XML, a symbolic link, a pipe, a folder) and checks what KeyValueStore and StoredFile leave on
 * the disk. Each test builds the disk state in its own TempFolder before it makes the store,
 * because the constructor loads the file and settles there whether a copy is kept aside. Saved
 * results are read back through a second store or straight from the file, so values held in memory
 * cannot pass for saved ones. Log and Console.Error are shared by the whole process, so tests that
 * switch them put them back in a finally block.
 */
using System.Diagnostics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Storage;

namespace LastLine.Engine.Tests.Storage;

/// <summary>
/// What must never happen to a stored file: a second writer's temporary file clobbered, an entry the store cannot
/// read dropped without a trace, a symbolic link replaced, a device or pipe written to or read from.
/// </summary>
public class StoreFileSafetyTests
{
    /// <summary>
    /// Runs the external mkfifo command, so the tests that call this need a system that has it. The
    /// command fails when the path already exists, and the exit code check turns that into a test
    /// failure here instead of a puzzling one later.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs the action with the log switched off and gives what reached standard error.</summary>
    private static string StderrWithLogOff(Action action)
    {
        // The old writer is taken before the swap so that the finally block can give it back even
        // when the action throws. The log is always left on afterwards, whatever it was before.
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        Log.Enabled = false;
        try { action(); }
        finally
        {
            Log.Enabled = true;
            Console.SetError(oldErr);
        }
        return err.ToString();
    }

    [Fact]
    public void A_save_leaves_another_writers_temporary_file_alone()
    {
        using var dir = new TempFolder();
        var path = dir.File("kv.xml");
        var store = new KeyValueStore(path);
        // a second copy of the game is half way through its own save (older versions shared "kv.xml.tmp")
        File.WriteAllText(path + ".tmp", "<map><int name=\"gold\" value=\"5\" /></map>");
        store.SetInt("gold", 7);
        Assert.True(store.Save());
        // The other writer's text must be untouched: a save that used this shared name would have
        // overwritten it or moved it away.
        Assert.Equal("<map><int name=\"gold\" value=\"5\" /></map>", File.ReadAllText(path + ".tmp"));
        Assert.Equal(7, new KeyValueStore(path).GetInt("gold"));
    }

    [Fact]
    public void Temporary_names_are_unique_per_write_and_name_the_writer()
    {
        var a = StoredFile.TempPathFor("/data/kv.xml");
        var b = StoredFile.TempPathFor("/data/kv.xml");
        Assert.NotEqual(a, b);
        Assert.Matches($@"^/data/kv\.xml\.{Environment.ProcessId}-[0-9a-f]{{12}}\.tmp$", a);
        Assert.False(StoredFile.IsInUseByAnotherProcess(a)); // our own
    }

    /// <summary>
    /// Each row pairs a file's text with the fragments standard error must hold. Every row also has
    /// a readable "gold" of 3, so one check shows that a bad neighbour does not stop the good
    /// entries from loading.
    /// </summary>
    public static TheoryData<string, string[]> UnreadableEntries => new()
    {
        { "<map><int name=\"Diamond\" value=\"abc\" /><int name=\"gold\" value=\"3\" /></map>", ["\"Diamond\" holds \"abc\""] },
        { "<map><float name=\"speed\" value=\"fast\" /><int name=\"gold\" value=\"3\" /></map>", ["\"speed\" holds \"fast\""] },
        { "<map><string>no name</string><int name=\"gold\" value=\"3\" /></map>", ["an entry without a name"] },
        { "<map><int name=\"gold\" value=\"3\" /><int name=\"gold\" value=\"9\" /></map>", ["a second entry \"gold\""] },
    };

    [Theory]
    [MemberData(nameof(UnreadableEntries))]
    public void Entries_that_cannot_be_read_are_kept_in_a_copy_and_said_on_stderr_with_the_log_off(string xml, string[] said)
    {
        using var dir = new TempFolder();
        var path = dir.File("kv.xml");
        File.WriteAllText(path, xml);
        KeyValueStore store = null!;
        // The store is made inside the action because the messages come from its constructor. It
        // starts as null! since the compiler does not count an assignment in a lambda.
        var stderr = StderrWithLogOff(() => store = new KeyValueStore(path));

        Assert.Equal(3, store.GetInt("gold")); // the readable entries load; of two, the first counts
        Assert.NotNull(store.KeptAsidePath);
        // The copy holds the whole original text, not just the bad entry, so nothing is lost when
        // the later save rewrites the file.
        Assert.Equal(xml, File.ReadAllText(store.KeptAsidePath!));
        foreach (var s in said) Assert.Contains(s, stderr);
        Assert.Contains(store.KeptAsidePath!, stderr);

        store.SetInt("gold", 4);
        Assert.True(store.Save());
        // Saving must neither touch the kept copy nor add another: exactly one "kv.xml.bad-" file
        // remains.
        Assert.Equal(xml, File.ReadAllText(store.KeptAsidePath!));
        Assert.Single(Directory.GetFiles(dir.Path, "kv.xml.bad-*"));
        // the next load finds a clean file and keeps nothing more
        Assert.Null(new KeyValueStore(path).KeptAsidePath);
    }

    [Fact]
    public void A_second_player_data_entry_does_not_replace_the_first()
    {
        using var dir = new TempFolder();
        var path = dir.File("kv.xml");
        // The entries share a name but not a type, string first and int second, so the kind shows
        // which one won.
        File.WriteAllText(path, "<map><string name=\"PlayerData\">{\"playerLevel\":40}</string><int name=\"PlayerData\" value=\"0\" /></map>");
        using var log = new MemoryLogSink();
        var store = new KeyValueStore(path);
        Assert.Equal(KeyValueKind.String, store.KindOf("PlayerData"));
        Assert.Equal("{\"playerLevel\":40}", store.GetString("PlayerData"));
        Assert.True(log.Contains("a second entry \"PlayerData\"", LogLevel.Warning));
    }

    [Fact]
    public void A_store_file_that_is_a_symbolic_link_is_written_through_to_its_target()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("real"));
        var target = dir.File("real/kv.xml");
        File.WriteAllText(target, "<map />");
        var link = dir.File("kv.xml");
        File.CreateSymbolicLink(link, target);

        var store = new KeyValueStore(link);
        store.SetInt("gold", 12);
        Assert.True(store.Save());

        // A save that moved its temporary file onto the link would leave a plain file there, and
        // ResolveLinkTarget would give null.
        Assert.Equal(target, new FileInfo(link).ResolveLinkTarget(returnFinalTarget: true)!.FullName);
        Assert.Equal(12, new KeyValueStore(target).GetInt("gold"));
        // Both places are searched, since a temporary file could have been left beside the link or
        // beside its target.
        Assert.Empty(StoredFile.TempFilesOf(target));
        Assert.Empty(StoredFile.TempFilesOf(link));
    }

    [Fact]
    public void A_pipe_in_place_of_the_store_file_is_neither_read_nor_written()
    {
        using var dir = new TempFolder();
        var path = dir.File("kv.xml");
        MakeFifo(path);
        using var log = new MemoryLogSink();
        Log.SetConsoleOutput(false);
        KeyValueStore store;
        try { store = new KeyValueStore(path); } // reading a pipe would wait for a writer forever
        finally { Log.SetConsoleOutput(true); }
        // The load ends with an empty store instead of an exception, so the game can go on.
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.KeptAsidePath);
        Assert.True(log.Contains("not a regular file", LogLevel.Error));
        store.SetInt("gold", 1);
        // The pipe was put aside during the load, which frees the name, so this save can make a
        // regular file there.
        Assert.True(store.Save());
        Assert.Equal(StoredFile.EntryKind.Regular, StoredFile.KindAt(path));
    }

    [Fact]
    public void Writing_refuses_folders_devices_and_pipes_and_changes_nothing()
    {
        using var dir = new TempFolder();
        var folder = dir.File("shot.png");
        Directory.CreateDirectory(folder);
        var e1 = Assert.Throws<IOException>(() => StoredFile.WriteAtomically(folder, [1, 2, 3]));
        Assert.Contains("is a folder", e1.Message);
        Assert.Empty(Directory.GetFileSystemEntries(folder));

        var pipe = dir.File("pipe.png");
        MakeFifo(pipe);
        var e2 = Assert.Throws<IOException>(() => StoredFile.WriteAtomically(pipe, [1, 2, 3]));
        Assert.Contains("device or a pipe", e2.Message);
        Assert.Equal(StoredFile.EntryKind.Other, StoredFile.KindAt(pipe));
        // The kind is checked before and after the refused write, because replacing the device by
        // a rename would turn it into a regular file.
        Assert.Equal(StoredFile.EntryKind.Other, StoredFile.KindAt("/dev/null"));
        Assert.Throws<IOException>(() => StoredFile.WriteAtomically("/dev/null", [1]));
        Assert.Equal(StoredFile.EntryKind.Other, StoredFile.KindAt("/dev/null"));
        // The two entries are the folder and the pipe made above; a leftover from a refused write
        // would make three.
        Assert.Equal(2, Directory.GetFileSystemEntries(dir.Path).Length); // no temporary file left
    }

    [Fact]
    public void Keeping_aside_keeps_every_different_copy_and_no_duplicate()
    {
        using var dir = new TempFolder();
        var path = dir.File("PlayerData.txt");
        File.WriteAllText(path, "first");
        // With copy: true the file stays in place, so the second call meets the same bytes and
        // gives back the first copy's path.
        var a = StoredFile.KeepAside(path, copy: true, out _);
        var again = StoredFile.KeepAside(path, copy: true, out _);
        File.WriteAllText(path, "second");
        var b = StoredFile.KeepAside(path, copy: true, out _);
        // With copy: false the file itself is moved. Its text equals that of copy b, yet it gets a
        // path of its own, which makes three different paths.
        var c = StoredFile.KeepAside(path, copy: false, out _);

        Assert.Equal(a, again);
        Assert.Equal(["first", "second", "second"], new[] { a, b, c }.Select(f => File.ReadAllText(f!)));
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.False(File.Exists(path));
    }
}
