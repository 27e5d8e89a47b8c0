using System.Text.Json.Serialization;

namespace LastLine.Bake.Sounds;

/// <summary>
/// One instrument and what it plays: timed events (seconds, for effects) and/or a step sequence (beats, for tunes).
/// Sequence tokens: a note ("C4", "F#5", "Bb3"), a chord ("C4+E4+G4"), "x" (an unpitched hit), "." (rest),
/// "-" (hold the previous note one step longer), "|" (bar line, ignored); "@0.5" after a note sets its velocity.
/// </summary>
public sealed class TrackSpec
{
    [JsonPropertyName("wave")] public string Wave { get; set; } = "sine";
    [JsonPropertyName("duty")] public double Duty { get; set; } = 0.5;
    [JsonPropertyName("gain")] public double Gain { get; set; } = 0.5;
    [JsonPropertyName("detune")] public double Detune { get; set; }
    [JsonPropertyName("env")] public EnvelopeSpec Env { get; set; } = new();
    [JsonPropertyName("filter")] public FilterSpec? Filter { get; set; }
    [JsonPropertyName("pitchDrop")] public PitchDropSpec? PitchDrop { get; set; }
    [JsonPropertyName("vibrato")] public VibratoSpec? Vibrato { get; set; }
    [JsonPropertyName("events")] public List<EventSpec> Events { get; set; } = [];
    [JsonPropertyName("seq")] public string? Seq { get; set; }
    [JsonPropertyName("step")] public double Step { get; set; } = 0.5;
    [JsonPropertyName("start")] public double Start { get; set; }
    [JsonPropertyName("gate")] public double Gate { get; set; } = 0.9;
    [JsonPropertyName("transpose")] public int Transpose { get; set; }
}
