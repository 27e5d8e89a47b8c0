using System.Text.Json;
using System.Text.Json.Serialization;

namespace LastLine.Bake.Pipeline;

/// <summary>
/// What one baked output was made from: the hash of every source file and of every file written.
/// Kept in art/manifests/ under the output's own path, so that a stale output can be told without rebaking.
/// </summary>
public sealed class BakeManifest
{
    public const string Folder = "art/manifests";

    [JsonPropertyName("output")] public string Output { get; set; } = "";
    [JsonPropertyName("baker")] public int Baker { get; set; }
    [JsonPropertyName("sources")] public SortedDictionary<string, string> Sources { get; set; } = new(StringComparer.Ordinal);
    [JsonPropertyName("outputs")] public SortedDictionary<string, string> Outputs { get; set; } = new(StringComparer.Ordinal);

    static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static string PathFor(string root, string output) => Path.Combine(root, Folder, output + ".json");

    public void Write(string root)
    {
        var path = PathFor(root, Output);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        FileWrite.IfChanged(path, JsonSerializer.Serialize(this, Options) + "\n");
    }

    public static BakeManifest Read(string file) =>
        JsonSerializer.Deserialize<BakeManifest>(File.ReadAllText(file), Options)
        ?? throw new InvalidDataException($"Empty manifest {file}");

    public static IEnumerable<string> All(string root)
    {
        var dir = Path.Combine(root, Folder);
        return Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : [];
    }
}
