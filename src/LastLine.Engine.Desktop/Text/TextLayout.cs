using EngineColor = LastLine.Engine.Rendering.Color;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// A text broken into lines and colour runs for one font size and wrapping width, in pixels of that size.
/// Made once per distinct text and kept by <see cref="TextLayoutCache"/>; drawing it allocates nothing. A single-run
/// layout the cache dropped is refilled for a later text instead of a new one being made.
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
    public string Text { get; private set; }

    public LayoutLine[] Lines { get; }
    public LayoutRun[] Runs { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    public int LineHeight { get; private set; }

    /// <summary>One line of one run: the shape a spare layout is kept in for the next passing text.</summary>
    public bool IsSingleRun => Lines.Length == 1 && Runs.Length == 1;

    /// <summary>Makes a spare single-run layout (dropped from the cache) the layout of another text of that shape.</summary>
    internal void Refill(string text, LayoutLine line, LayoutRun run, float width, int lineHeight)
    {
        if (!IsSingleRun) throw new InvalidOperationException("Only a layout of one line and one run is refilled.");
        Text = text;
        Lines[0] = line;
        Runs[0] = run;
        Width = width;
        LineHeight = lineHeight;
    }

    /// <summary>Frame in which the layout was last drawn (for evicting unused ones).</summary>
    public long LastUsed { get; set; }
}

/// <summary>One line: its runs in <see cref="TextLayout.Runs"/> and its width.</summary>
internal readonly record struct LayoutLine(int FirstRun, int RunCount, float Width);

/// <summary>A piece of a line in one colour, starting <see cref="X"/> pixels from the line's left end.</summary>
internal readonly record struct LayoutRun(int Start, int Length, float X, bool HasColor, EngineColor Color);
