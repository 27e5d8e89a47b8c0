/*
 * Vibrato settings for Synth.RenderNote: rate in cycles per second, depth in semitones either way.
 */
using System.Text.Json.Serialization;

namespace LastLine.Bake.Sounds;

public sealed class VibratoSpec
{
    [JsonPropertyName("rate")] public double Rate { get; set; } = 5;
    [JsonPropertyName("depth")] public double Depth { get; set; } = 0.2;
}
