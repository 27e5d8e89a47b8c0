/*
 * Checks how the data folder is prepared, refused with a reason, and locked. Prepare points the
 * static DataFolder at a test path and always undoes that, while the lock test works directly on a
 * temporary folder.
 */
using LastLine.Engine.Storage;

namespace LastLine.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// The override is static state, so it is cleared even on failure; otherwise later tests would
    /// work in this test's folder.
    /// </summary>
    private static (bool ok, string folder, string problem) Prepare(string dir)
    {
        DataFolder.Override(dir);
        try
        {
            bool ok = DataFolder.TryPrepare(out var folder, out var problem);
            return (ok, folder, problem);
        }
        finally { DataFolder.Override(null); }
    }

    [Fact]
    public void A_usable_folder_is_made_and_left_empty()
    {
        using var tmp = new TempFolder();
        var (ok, folder, problem) = Prepare(tmp.File("a/b/LastLine"));
        Assert.True(ok, problem);
        Assert.Equal(tmp.File("a/b/LastLine"), folder);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Theory]
    [InlineData("file", "is a file")]
    [InlineData("file/below", "cannot be made")]
    [InlineData("/proc/self/lastline-saves", "cannot be made")]
    public void An_unusable_folder_is_refused_with_a_reason_and_nothing_is_written_elsewhere(string where, string reason)
    {
        using var tmp = new TempFolder();
        // A plain file blocks both its own path and any path below it, which gives two different
        // reasons.
        File.WriteAllText(tmp.File("file"), "x");
        var before = Directory.GetFileSystemEntries(Environment.CurrentDirectory);
        var (ok, _, problem) = Prepare(Path.IsPathRooted(where) ? where : tmp.File(where));
        Assert.False(ok);
        Assert.Contains(reason, problem);
        Assert.Equal(before, Directory.GetFileSystemEntries(Environment.CurrentDirectory));

        // The Path property reports the same refusal by throwing, where TryPrepare returns false.
        DataFolder.Override(Path.IsPathRooted(where) ? where : tmp.File(where));
        try { Assert.Throws<DataFolderException>(() => DataFolder.Path); }
        finally { DataFolder.Override(null); }
    }

    [Fact]
    public void The_folder_is_held_by_one_holder_at_a_time()
    {
        using var tmp = new TempFolder();
        using (var first = DataFolderLock.TryAcquire(tmp.Path, out var p1))
        {
            Assert.NotNull(first);
            // A second attempt gets null and a reason, not an exception, even within one process.
            Assert.Null(DataFolderLock.TryAcquire(tmp.Path, out var p2));
            Assert.Contains("another copy of the game is already running", p2);
        }
        // released with its holder; the lock file left behind does not block the next one
        using var next = DataFolderLock.TryAcquire(tmp.Path, out var p3);
        Assert.NotNull(next);
    }
}
