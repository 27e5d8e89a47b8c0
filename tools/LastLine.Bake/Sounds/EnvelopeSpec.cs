using System.Text.Json.Serialization;

namespace LastLine.Bake.Sounds;

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1 held while the note is down.</summary>
public sealed class EnvelopeSpec
{
    [JsonPropertyName("a")] public double A { get; set; } = 0.005;
    [JsonPropertyName("d")] public double D { get; set; } = 0.1;
    [JsonPropertyName("s")] public double S { get; set; } = 0.6;
    [JsonPropertyName("r")] public double R { get; set; } = 0.1;
}
