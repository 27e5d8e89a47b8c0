using System.Text.Json.Serialization;

namespace LastLine.Bake.Sounds;

/// <summary>The note starts this many semitones higher and falls to its pitch over the given seconds (kicks, zaps).</summary>
public sealed class PitchDropSpec
{
    [JsonPropertyName("semitones")] public double Semitones { get; set; } = 12;
    [JsonPropertyName("time")] public double Time { get; set; } = 0.05;
}
