using System.Text.Json.Serialization;

namespace LastLine.Bake.Atlases;

public sealed class AtlasGroup
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("prefixes")] public List<string> Prefixes { get; set; } = [];

    /// <summary>
    /// Where the atlas is written when the game loads it by its own path (a named atlas); empty: assets/Atlases,
    /// with its sprites in the index. A named atlas's sprites are reached through the atlas only.
    /// </summary>
    [JsonPropertyName("folder")] public string Folder { get; set; } = "";

    /// <summary>The configuration file that defines the atlas (a source of its pages).</summary>
    [JsonIgnore] public string ConfigFile { get; set; } = AtlasConfig.File;

    public string OutputFolder => string.IsNullOrEmpty(Folder) ? AtlasFile.Folder : Folder.TrimEnd('/');

    public bool Indexed => string.IsNullOrEmpty(Folder) || Folder.TrimEnd('/') == AtlasFile.Folder;
}
