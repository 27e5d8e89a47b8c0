using System.Text.Json;
using System.Text.Json.Serialization;

namespace LastLine.Bake.Atlases;

/// <summary>art/atlases.json: which sprites go into which atlas, by the start of their logical path.</summary>
public sealed class AtlasConfig
{
    public const string File = "art/atlases.json";

    [JsonPropertyName("maxSize")] public int MaxSize { get; set; } = 2048;
    [JsonPropertyName("padding")] public int Padding { get; set; } = 2;
    [JsonPropertyName("atlases")] public List<AtlasGroup> Atlases { get; set; } = [];

    public static AtlasConfig Load(string root)
    {
        var text = System.IO.File.ReadAllText(Path.Combine(root, File));
        var config = JsonSerializer.Deserialize<AtlasConfig>(text) ?? throw new InvalidDataException(File + " is empty");
        if (config.MaxSize is < 64 or > 2048) throw new InvalidDataException($"{File}: maxSize must be 64..2048");
        return config;
    }

    /// <summary>The atlas a sprite belongs to: the group with the longest matching prefix, or null.</summary>
    public string? AtlasOf(string spriteName)
    {
        string? best = null;
        var bestLength = -1;
        foreach (var group in Atlases)
        {
            foreach (var prefix in group.Prefixes)
            {
                if (spriteName.StartsWith(prefix, StringComparison.Ordinal) && prefix.Length > bestLength)
                {
                    best = group.Name;
                    bestLength = prefix.Length;
                }
            }
        }
        return best;
    }
}
