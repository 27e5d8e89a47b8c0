using System.Globalization;
using System.Runtime.InteropServices;

namespace LastLine.Engine.Storage;

/// <summary>
/// The two ways every stored file (the key-value store, the save record, screenshots) is handled:
/// <list type="bullet">
/// <item><see cref="WriteAtomically"/>: the bytes go to a temporary file of its own (the writer's process id and
/// a random part in its name, so two writers never share one), are flushed to the disk and renamed over the
/// file. A file that is a symbolic link is written through to the link's final target, the link stays.
/// Only regular files are written: a folder, a device or a pipe at the path is refused.</item>
/// <item><see cref="KeepAside"/>: a file that must not be overwritten is moved or copied to
/// "&lt;file&gt;.bad-&lt;UTC time&gt;" (a counter added when that name is taken, so every copy is kept); a copy
/// whose bytes equal an earlier one is not made twice.</item>
/// </list>
/// </summary>
public static class StoredFile
{
    /// <summary>What stands at a path.</summary>
    public enum EntryKind { Missing, Regular, Directory, Other }

    /// <summary>Suffix of every temporary file: "&lt;file&gt;.&lt;pid&gt;-&lt;random&gt;.tmp".</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Tests only: runs after the temporary file is complete and before the rename.</summary>
    internal static Action<string>? BeforeRename { get; set; }

    /// <summary>A temporary name beside <paramref name="target"/> that no other writer uses.</summary>
    public static string TempPathFor(string target) =>
        target + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12] + TempSuffix;

    /// <summary>
    /// The temporary files of earlier writes beside <paramref name="target"/>: the per-writer ones and the
    /// single "&lt;file&gt;.tmp" older versions used.
    /// </summary>
    public static IReadOnlyList<string> TempFilesOf(string target)
    {
        var dir = Path.GetDirectoryName(target);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return [];
        var name = Path.GetFileName(target);
        var found = new List<string>();
        foreach (var f in Directory.EnumerateFiles(dir, name + ".*" + TempSuffix))
        {
            var middle = Path.GetFileName(f)[name.Length..^TempSuffix.Length];
            if (middle.Length == 0 || IsWriterTag(middle[1..])) found.Add(f);
        }
        if (File.Exists(target + TempSuffix) && !found.Contains(target + TempSuffix)) found.Add(target + TempSuffix);
        return found;
    }

    /// <summary>True when the writer that named this temporary file is another process that still runs.</summary>
    public static bool IsInUseByAnotherProcess(string tempPath)
    {
        var name = Path.GetFileName(tempPath);
        if (!name.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var stem = name[..^TempSuffix.Length];
        int dash = stem.LastIndexOf('-');
        int dot = dash < 0 ? -1 : stem.LastIndexOf('.', dash);
        if (dot < 0 || !int.TryParse(stem[(dot + 1)..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { return false; }
    }

    private static bool IsWriterTag(string tag)
    {
        int dash = tag.IndexOf('-');
        return dash > 0 && tag[..dash].All(char.IsAsciiDigit) && tag[(dash + 1)..].All(char.IsAsciiHexDigit);
    }

    /// <summary>The file a write to <paramref name="path"/> lands in: the final target when it is a symbolic link.</summary>
    public static string WriteTarget(string path)
    {
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.LinkTarget is null) return full;
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target is null ? full : Path.GetFullPath(target.FullName);
    }

    /// <summary>What stands at the path, symbolic links followed.</summary>
    public static EntryKind KindAt(string path)
    {
        if (Directory.Exists(path)) return EntryKind.Directory;
        if (!File.Exists(path)) return EntryKind.Missing;
        return IsRegular(path) ? EntryKind.Regular : EntryKind.Other;
    }

    /// <summary>
    /// Writes the bytes to <paramref name="path"/> atomically (see the class). Throws <see cref="IOException"/>
    /// with a clear message when the path is not a regular file or the write fails; the old file is then whole.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new IOException("no file name to write to");
        var target = WriteTarget(path);
        switch (KindAt(target))
        {
            case EntryKind.Directory:
                throw new IOException($"\"{path}\" is a folder, not a file; nothing was written");
            case EntryKind.Other:
                throw new IOException($"\"{path}\" is a device or a pipe, not a regular file; nothing was written");
        }
        ForgetReadAhead(path);
        ForgetReadAhead(target);
        var dir = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempPathFor(target);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Like <see cref="WriteAtomically"/>, false with the reason instead of an exception.</summary>
    public static bool TryWriteAtomically(string path, ReadOnlySpan<byte> bytes, out string error)
    {
        try
        {
            WriteAtomically(path, bytes);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
    }

    // files read ahead on a worker, by full path: their bytes and the length and write time they had when read
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<ReadAheadFile?>> ReadAheadFiles = new(StringComparer.Ordinal);

    private sealed record ReadAheadFile(byte[] Bytes, long Length, DateTime WriteTimeUtc);

    /// <summary>
    /// Starts reading these files' bytes on a worker, for a <see cref="TryReadAll"/> to come: one that finds its
    /// file read ahead, of the length and write time it was read with, takes those bytes (once) instead of reading
    /// again; a file changed since, missing or unreadable then is read (and judged) as always. Only for files
    /// nobody else writes meanwhile (the data folder is held by this run); a write through
    /// <see cref="WriteAtomically"/> drops what was read ahead of its file.
    /// </summary>
    public static void ReadAhead(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            if (string.IsNullOrWhiteSpace(path)) continue;
            string full;
            try { full = Path.GetFullPath(path); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { continue; }
            ReadAheadFiles.TryAdd(full, Task.Run(() => ReadAheadNow(full)));
        }
    }

    /// <summary>Whether the read ahead of this file is over (or none is waiting). Tests only.</summary>
    internal static bool ReadAheadDone(string path) =>
        !ReadAheadFiles.TryGetValue(Path.GetFullPath(path), out var reading) || reading.IsCompleted;

    private static ReadAheadFile? ReadAheadNow(string path)
    {
        try
        {
            if (KindAt(path) != EntryKind.Regular) return null;
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) return null; // a link is read where it leads, when asked for
            long length = info.Length;
            var written = info.LastWriteTimeUtc;
            var bytes = File.ReadAllBytes(path);
            info.Refresh();
            // changed while it was read: left to be read when it is asked for
            return bytes.LongLength == length && info.Exists && info.Length == length && info.LastWriteTimeUtc == written
                ? new ReadAheadFile(bytes, length, written) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static byte[]? TakeReadAhead(string path)
    {
        if (ReadAheadFiles.IsEmpty) return null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        if (!ReadAheadFiles.TryRemove(full, out var reading)) return null;
        ReadAheadFile? ahead;
        try { ahead = reading.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
        if (ahead is null) return null;
        try
        {
            var info = new FileInfo(full);
            return info.Exists && info.Length == ahead.Length && info.LastWriteTimeUtc == ahead.WriteTimeUtc ? ahead.Bytes : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Drops what was read ahead of a file, for code that changes the file other than through this class (a plain
    /// delete or move): its next read then comes from the disk whatever the file's length and write time say.
    /// </summary>
    public static void Forget(string path) => ForgetReadAhead(path);

    private static void ForgetReadAhead(string path)
    {
        if (ReadAheadFiles.IsEmpty) return;
        try { ReadAheadFiles.TryRemove(Path.GetFullPath(path), out _); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { }
    }

    /// <summary>
    /// Reads a regular file whole. False, with the reason, when it is missing, is not a regular file (a pipe
    /// would block the reader; a device is no save) or cannot be read.
    /// </summary>
    public static bool TryReadAll(string path, out byte[] bytes, out string error)
    {
        bytes = [];
        switch (KindAt(path))
        {
            case EntryKind.Missing:
                error = "the file does not exist";
                return false;
            case EntryKind.Directory:
                error = "it is a folder, not a file";
                return false;
            case EntryKind.Other:
                error = "it is a device or a pipe, not a regular file";
                return false;
        }
        if (TakeReadAhead(path) is { } ahead)
        {
            bytes = ahead;
            error = "";
            return true;
        }
        try
        {
            bytes = File.ReadAllBytes(path);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Keeps the file at <paramref name="path"/> out of harm's way: moved (or, with <paramref name="copy"/>,
    /// copied) to "&lt;file&gt;.bad-&lt;UTC time&gt;[-n]". A move that fails falls back to a copy. Gives the kept
    /// file's path (an earlier copy with the same bytes when there is one), or null with the reason.
    /// </summary>
    public static string? KeepAside(string path, bool copy, out string error)
    {
        error = "";
        var full = Path.GetFullPath(path);
        ForgetReadAhead(full);
        if (!File.Exists(full) && !Directory.Exists(full) && new FileInfo(full).LinkTarget is null)
        {
            error = "there is nothing to keep";
            return null;
        }
        if (copy && IsRegular(full) && SameAsEarlierCopy(full) is { } earlier) return earlier;

        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = full + ".bad-" + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = full + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (!copy)
        {
            try
            {
                if (Directory.Exists(full) && new FileInfo(full).LinkTarget is null) Directory.Move(full, target);
                else File.Move(full, target);
                return target;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
            }
        }
        try
        {
            File.Copy(full, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = error.Length == 0 ? ex.Message : error + "; " + ex.Message;
            return null;
        }
    }

    private static string? SameAsEarlierCopy(string full)
    {
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) return null;
        try
        {
            long length = new FileInfo(full).Length;
            byte[]? mine = null;
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(full) + ".bad-*"))
            {
                if (new FileInfo(f).Length != length || !IsRegular(f)) continue;
                mine ??= File.ReadAllBytes(full);
                if (File.ReadAllBytes(f).AsSpan().SequenceEqual(mine)) return f;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Removes a file, quietly.</summary>
    public static void TryDelete(string path)
    {
        ForgetReadAhead(path);
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // ---- the kind of a file ---------------------------------------------------------------------
    // .NET tells folders from files but not a regular file from a device or a pipe; on Linux statx does,
    // with the same buffer layout on every architecture. Elsewhere every non-folder counts as regular.

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;
    private static bool _statxMissing;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private static bool IsRegular(string path)
    {
        if (Directory.Exists(path)) return false;
        if (!OperatingSystem.IsLinux() || _statxMissing) return true;
        try
        {
            var buffer = new byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return true; // let the caller meet the real error
            int mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
            return (mode & FileTypeMask) == RegularFileType;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _statxMissing = true;
            return true;
        }
    }
}
