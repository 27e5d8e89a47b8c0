using LastLine.Engine.Storage;

namespace LastLine.Engine.Tests.Storage;

/// <summary>
/// A file read ahead is only a faster read: whatever happened to it between the read ahead and the read, the read
/// gives what is on the disk then, and judges a file that is gone or is no regular file as it always does.
/// </summary>
public class ReadAheadTests
{
    private static readonly byte[] Old = "<store>old</store>"u8.ToArray();
    private static readonly byte[] Same = "<store>new</store>"u8.ToArray(); // as long as Old

    /// <summary>Reads ahead and waits until the worker is done (the change after it must come after the read).</summary>
    private static void ReadAheadAndWait(string path)
    {
        StoredFile.ReadAhead([path]);
        var until = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < until && !StoredFile.ReadAheadDone(path)) Thread.Sleep(1);
        Assert.True(StoredFile.ReadAheadDone(path));
    }

    [Fact]
    public void An_unchanged_file_is_taken_once_and_read_from_the_disk_after()
    {
        using var dir = new TempFolder();
        var path = dir.File("keyvalues.xml");
        File.WriteAllBytes(path, Old);
        ReadAheadAndWait(path);
        Assert.True(StoredFile.TryReadAll(path, out var first, out _));
        Assert.Equal(Old, first);

        // the same length and write time as before: only a read from the disk can see the new bytes
        var written = File.GetLastWriteTimeUtc(path);
        File.WriteAllBytes(path, Same);
        File.SetLastWriteTimeUtc(path, written);
        Assert.True(StoredFile.TryReadAll(path, out var second, out _));
        Assert.Equal(Same, second);
    }

    public static TheoryData<string> Changes => ["longer", "same length, later write", "deleted", "folder", "written by the store", "changed elsewhere, forgotten"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_file_changed_after_the_read_ahead_is_read_again(string change)
    {
        using var dir = new TempFolder();
        var path = dir.File("PlayerData.txt");
        File.WriteAllBytes(path, Old);
        var written = File.GetLastWriteTimeUtc(path);
        ReadAheadAndWait(path);
        byte[]? expected = null;
        switch (change)
        {
            case "longer":
                expected = [.. Old, .. "!"u8.ToArray()];
                File.WriteAllBytes(path, expected);
                File.SetLastWriteTimeUtc(path, written);
                break;
            case "same length, later write":
                expected = Same;
                File.WriteAllBytes(path, expected);
                File.SetLastWriteTimeUtc(path, written.AddSeconds(1));
                break;
            case "deleted":
                File.Delete(path);
                break;
            case "folder":
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            case "changed elsewhere, forgotten":
                // a plain delete and write outside the store (as clearing the record does) says so first
                expected = Same;
                StoredFile.Forget(path);
                File.Delete(path);
                File.WriteAllBytes(path, expected);
                File.SetLastWriteTimeUtc(path, written);
                break;
            case "written by the store":
                // the store's own write, given back the old write time: the bytes read ahead are dropped by the write
                expected = Same;
                StoredFile.WriteAtomically(path, expected);
                File.SetLastWriteTimeUtc(path, written);
                break;
        }
        bool read = StoredFile.TryReadAll(path, out var bytes, out var error);
        if (expected is null)
        {
            Assert.False(read);
            Assert.Contains(change == "folder" ? "folder" : "does not exist", error);
        }
        else
        {
            Assert.True(read, error);
            Assert.Equal(expected, bytes);
        }
    }

    [Fact]
    public void A_file_missing_when_read_ahead_is_read_when_it_is_there_later()
    {
        using var dir = new TempFolder();
        var path = dir.File("keyvalues.xml");
        ReadAheadAndWait(path);
        File.WriteAllBytes(path, Old);
        Assert.True(StoredFile.TryReadAll(path, out var bytes, out _));
        Assert.Equal(Old, bytes);
    }
}
