/*
 * Holds the JSON shape of one baked atlas and reads it back, along with the index that sits in the
 * same folder. Both readers throw InvalidDataException when the JSON is a bare null, and let file
 * and syntax errors through to the caller.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace LastLine.Bake.Atlases;

/// <summary>assets/Atlases/&lt;atlas&gt;.atlas.json: the texture file name and its regions.</summary>
public sealed class AtlasFile
{
    public const string Folder = "assets/Atlases";
    public const string IndexFile = "assets/Atlases/index.json";

    [JsonPropertyName("texture")] public string Texture { get; set; } = "";
    [JsonPropertyName("regions")] public List<AtlasRegion> Regions { get; set; } = [];

    /// <summary>
    /// WriteIndented affects writing only; Read gives the same result with or without it.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static AtlasFile Read(string path) =>
        JsonSerializer.Deserialize<AtlasFile>(File.ReadAllText(path), Options) ?? throw new InvalidDataException(path);

    public static SortedDictionary<string, string> ReadIndex(string root) =>
        JsonSerializer.Deserialize<SortedDictionary<string, string>>(File.ReadAllText(Path.Combine(root, IndexFile)))
        ?? throw new InvalidDataException(IndexFile);
}
