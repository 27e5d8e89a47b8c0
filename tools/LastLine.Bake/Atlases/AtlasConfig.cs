/*
 * Loads the atlas configuration from two JSON files and answers which atlas a sprite belongs to.
 * Load merges the groups of the optional second file into the list of the first, so callers see
 * one list, while the page size and padding come from the first file alone. Load must be the way
 * in: it tags each group with its configuration file and refuses bad folders, which plain
 * deserialization would not do.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace LastLine.Bake.Atlases;

/// <summary>art/atlases.json: which sprites go into which atlas, by the start of their logical path.</summary>
public sealed class AtlasConfig
{
    public const string File = "art/atlases.json";
    /// <summary>Atlases the game loads by their own path (each with its folder), kept apart from the indexed ones.</summary>
    public const string NamedFile = "art/named-atlases.json";

    [JsonPropertyName("maxSize")] public int MaxSize { get; set; } = 2048;
    [JsonPropertyName("padding")] public int Padding { get; set; } = 2;
    [JsonPropertyName("atlases")] public List<AtlasGroup> Atlases { get; set; } = [];

    public static AtlasConfig Load(string root)
    {
        var text = System.IO.File.ReadAllText(Path.Combine(root, File));
        var config = JsonSerializer.Deserialize<AtlasConfig>(text) ?? throw new InvalidDataException(File + " is empty");
        foreach (var group in config.Atlases)
        {
            if (!group.Indexed) throw new InvalidDataException($"{File}: atlas {group.Name}: an atlas with a folder belongs in {NamedFile}");
            // ConfigFile is left out of the JSON, so it has to be set here.
            group.ConfigFile = File;
        }
        var named = Path.Combine(root, NamedFile);
        if (System.IO.File.Exists(named))
        {
            var more = JsonSerializer.Deserialize<AtlasConfig>(System.IO.File.ReadAllText(named)) ?? throw new InvalidDataException(NamedFile + " is empty");
            foreach (var group in more.Atlases)
            {
                if (group.Indexed) throw new InvalidDataException($"{NamedFile}: atlas {group.Name} needs a folder outside assets/Atlases");
                // Named groups join the list one by one, so this lookup catches a clash with an
                // indexed atlas and also one between two named atlases.
                if (config.Group(group.Name) is not null) throw new InvalidDataException($"{NamedFile}: atlas {group.Name} is named twice");
                group.ConfigFile = NamedFile;
                config.Atlases.Add(group);
            }
        }
        // The packer's page sizes start at 64, so a smaller limit would leave it no page to try.
        if (config.MaxSize is < 64 or > 2048) throw new InvalidDataException($"{File}: maxSize must be 64..2048");
        foreach (var group in config.Atlases)
        {
            var folder = group.OutputFolder;
            // Runs after the merge and so covers both files; OutputFolder has already lost any
            // trailing slash.
            if (!folder.StartsWith("assets/", StringComparison.Ordinal) || folder.Contains("..", StringComparison.Ordinal) || folder.Contains('\\'))
                throw new InvalidDataException($"{File}: atlas {group.Name}: folder must be a path under assets/");
        }
        return config;
    }

    /// <summary>The group of an atlas name.</summary>
    public AtlasGroup? Group(string atlasName) => Atlases.Find(g => g.Name == atlasName);

    /// <summary>The atlas a sprite belongs to: the group with the longest matching prefix, or null.</summary>
    public string? AtlasOf(string spriteName)
    {
        string? best = null;
        var bestLength = -1;
        foreach (var group in Atlases)
        {
            foreach (var prefix in group.Prefixes)
            {
                // Strictly longer wins, so on equal lengths the first group listed keeps the
                // sprite. With prefixes "UI/" and "UI/Icons/", the sprite "UI/Icons/a" goes to the
                // second (9 beats 3). An empty prefix matches every sprite but loses to any other
                // match, because its length 0 only beats the initial -1.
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
