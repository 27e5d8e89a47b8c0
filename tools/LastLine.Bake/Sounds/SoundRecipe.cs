using System.Text.Json;
using System.Text.Json.Serialization;

namespace LastLine.Bake.Sounds;

/// <summary>
/// A sound recipe (art/sounds/&lt;logical path&gt;.json): tracks of notes played by simple instruments.
/// A one-shot lasts <see cref="Length"/> seconds; a music loop lasts <see cref="LoopBeats"/> beats and its tail wraps
/// around to the start, so the file repeats without a seam.
/// </summary>
public sealed class SoundRecipe
{
    public const string Folder = "art/sounds";

    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("tempo")] public double Tempo { get; set; } = 120;
    [JsonPropertyName("length")] public double Length { get; set; }
    [JsonPropertyName("loopBeats")] public double LoopBeats { get; set; }
    [JsonPropertyName("peak")] public double Peak { get; set; } = 0.8;
    [JsonPropertyName("seed")] public uint Seed { get; set; } = 1;
    [JsonPropertyName("echo")] public EchoSpec? Echo { get; set; }
    [JsonPropertyName("tracks")] public List<TrackSpec> Tracks { get; set; } = [];

    [JsonIgnore] public bool IsLoop => LoopBeats > 0;
    [JsonIgnore] public double BeatSeconds => 60.0 / Tempo;

    public static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static SoundRecipe Load(string file)
    {
        var recipe = JsonSerializer.Deserialize<SoundRecipe>(File.ReadAllText(file), Options)
            ?? throw new InvalidDataException($"{file}: empty recipe");
        if (!recipe.IsLoop && recipe.Length <= 0) throw new InvalidDataException($"{file}: needs a length or loopBeats");
        if (recipe.Tempo <= 0) throw new InvalidDataException($"{file}: tempo must be positive");
        return recipe;
    }
}
