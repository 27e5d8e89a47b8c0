using System.Numerics;

namespace LastLine.Engine.UI;

/// <summary>
/// Measures text as the host will draw it (the desktop host measures with its fonts; headless runs use
/// <see cref="EstimatedTextMeasurer"/>). Sizes are in the same units as the font size.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>
    /// Width and height of <paramref name="text"/> at <paramref name="fontSize"/>, wrapped at
    /// <paramref name="maxWidth"/> (infinity: no wrapping). With <paramref name="rich"/> colour markup takes no room.
    /// </summary>
    Vector2 Measure(string text, float fontSize, float maxWidth, bool rich, float lineSpacing);
}
