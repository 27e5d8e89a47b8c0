using System.Text.Json.Serialization;

namespace LastLine.Bake.Atlases;

public sealed class AtlasGroup
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("prefixes")] public List<string> Prefixes { get; set; } = [];
}
