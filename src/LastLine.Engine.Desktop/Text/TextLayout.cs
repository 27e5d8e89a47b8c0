using EngineColor = LastLine.Engine.Rendering.Color;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// A text broken into lines and colour runs for one font size and wrapping width, in pixels of that size.
/// Made once per distinct text and kept by <see cref="TextLayoutCache"/>; drawing it allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public TextLayout(string text, LayoutLine[] lines, LayoutRun[] runs, float width, int lineHeight)
    {
        Text = text;
        Lines = lines;
        Runs = runs;
        Width = width;
        LineHeight = lineHeight;
    }

    /// <summary>The plain text the runs index into.</summary>
    public string Text { get; }

    public LayoutLine[] Lines { get; }
    public LayoutRun[] Runs { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    public int LineHeight { get; }

    /// <summary>Frame in which the layout was last drawn (for evicting unused ones).</summary>
    public long LastUsed { get; set; }
}

/// <summary>One line: its runs in <see cref="TextLayout.Runs"/> and its width.</summary>
internal readonly record struct LayoutLine(int FirstRun, int RunCount, float Width);

/// <summary>A piece of a line in one colour, starting <see cref="X"/> pixels from the line's left end.</summary>
internal readonly record struct LayoutRun(int Start, int Length, float X, bool HasColor, EngineColor Color);
