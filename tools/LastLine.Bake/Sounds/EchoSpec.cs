using System.Text.Json.Serialization;

namespace LastLine.Bake.Sounds;

/// <summary>A feedback echo over the whole mix.</summary>
public sealed class EchoSpec
{
    [JsonPropertyName("delay")] public double Delay { get; set; } = 0.2;
    [JsonPropertyName("feedback")] public double Feedback { get; set; } = 0.3;
    [JsonPropertyName("mix")] public double Mix { get; set; } = 0.25;
}
