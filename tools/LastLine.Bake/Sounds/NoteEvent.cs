namespace LastLine.Bake.Sounds;

/// <summary>A note ready to synthesise: start and gate length in seconds, frequency (0 for unpitched), glide target, velocity.</summary>
public readonly record struct NoteEvent(double Start, double Gate, double Freq, double FreqEnd, double Velocity);
