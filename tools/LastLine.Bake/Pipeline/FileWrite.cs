using System.Text;

namespace LastLine.Bake.Pipeline;

/// <summary>Writes files only when their content changes, so that a rebake leaves untouched files untouched.</summary>
public static class FileWrite
{
    static readonly UTF8Encoding Utf8 = new(false);

    public static bool IfChanged(string path, string text) => IfChanged(path, Utf8.GetBytes(text));

    public static bool IfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, true);
        return true;
    }
}
