using System.Text.Json.Serialization;

namespace LastLine.Bake.Sounds;

/// <summary>A resonant filter per note ("lowpass", "highpass" or "bandpass"); the cutoff glides to cutoffEnd over the note.</summary>
public sealed class FilterSpec
{
    [JsonPropertyName("type")] public string Type { get; set; } = "lowpass";
    [JsonPropertyName("cutoff")] public double Cutoff { get; set; } = 2000;
    [JsonPropertyName("cutoffEnd")] public double? CutoffEnd { get; set; }
    [JsonPropertyName("q")] public double Q { get; set; } = 0.707;
}
