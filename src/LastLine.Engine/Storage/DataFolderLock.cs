namespace LastLine.Engine.Storage;

/// <summary>
/// Holds the data folder for one running copy of the game: an exclusive lock on "LastLine.lock" inside it.
/// A second copy on the same folder cannot take it and must not start (two copies would write over each
/// other's saves). The lock belongs to the open file, so it ends with the process however that ends; a lock
/// file left behind by a copy that crashed does not block the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "LastLine.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string folder)
    {
        _file = file;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Takes the folder; null, with a sentence for the player, when another copy holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string problem)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock on the file that a second opener cannot get.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = "";
            return new DataFolderLock(fs, folder);
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = $"the data folder \"{folder}\" cannot be locked ({ex.Message})";
            return null;
        }
        catch (IOException)
        {
            problem = $"another copy of the game is already running on the data folder \"{folder}\"; close it first, or start this one with another --data-dir";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
