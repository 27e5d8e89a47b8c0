namespace LastLine.Bake.Skeletons;

/// <summary>
/// One key of a bone timeline: rotate keys use <see cref="A"/> (degrees added to the setup rotation), translate keys
/// A and B (added to the setup position), scale keys A and B (multiplying the setup scale). A stepped key holds its
/// value until the next key.
/// </summary>
public readonly record struct RigKey(double Time, double A, double B = 0, bool Stepped = false);
