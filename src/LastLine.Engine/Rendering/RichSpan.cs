namespace LastLine.Engine.Rendering;

/// <summary>
/// A run of a <see cref="RichText"/>'s plain text: <see cref="Length"/> characters from <see cref="Start"/>, drawn
/// in <see cref="Color"/> when <see cref="HasColor"/>, else in the text's own colour.
/// </summary>
public readonly record struct RichSpan(int Start, int Length, bool HasColor, Color Color)
{
    public int End => Start + Length;

    public override string ToString() => HasColor ? $"{Start}+{Length}:{Color.ToHex()}" : $"{Start}+{Length}";
}
