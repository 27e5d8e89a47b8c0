using System.Text.Json.Serialization;

namespace LastLine.Bake.Sounds;

/// <summary>A timed note: start t and length in seconds, frequency f (Hz) or note n, optional glide to fEnd, velocity v.</summary>
public sealed class EventSpec
{
    [JsonPropertyName("t")] public double T { get; set; }
    [JsonPropertyName("f")] public double F { get; set; }
    [JsonPropertyName("n")] public string? N { get; set; }
    [JsonPropertyName("fEnd")] public double? FEnd { get; set; }
    [JsonPropertyName("len")] public double Len { get; set; } = 0.1;
    [JsonPropertyName("v")] public double V { get; set; } = 1;
}
