using System.Text;
using FontStashSharp;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// Breaks a text into lines and colour runs for drawing, by the engine's one rule (<see cref="TextLines"/>, which
/// the UI's measuring uses too) with the widths of the font the text is drawn with. One builder keeps its working
/// lists and measures pieces of a text without cutting them out, so that laying out a new text allocates only the
/// layout, and nothing when it refills a spare one.
/// </summary>
internal sealed class TextLayoutBuilder
{
    private readonly List<TextLine> _broken = new();
    private readonly List<LayoutRun> _runs = new();
    private readonly List<LayoutLine> _lines = new();
    private readonly FontWidth _measure = new();

    public static TextLayout Build(RichText rich, SpriteFontBase font, float wrapWidth) =>
        new TextLayoutBuilder().Build(rich.Text, rich.Spans, font, wrapWidth, null);

    /// <summary>
    /// Lays out <paramref name="text"/> coloured by <paramref name="spans"/> (null: the whole text one plain run).
    /// A layout of one line and one run is made in a layout taken from <paramref name="spare"/> when it has one.
    /// </summary>
    public TextLayout Build(string text, IReadOnlyList<RichSpan>? spans, SpriteFontBase font, float wrapWidth, Stack<TextLayout>? spare)
    {
        _measure.Font = font;
        var broken = _broken;
        var runs = _runs;
        broken.Clear();
        runs.Clear();
        _lines.Clear();
        try
        {
            TextLines.Break(text, wrapWidth, _measure, broken);
            float widest = 0;
            int spanCount = spans?.Count ?? (text.Length == 0 ? 0 : 1);
            var lines = _lines;
            lines.Clear();
            for (int li = 0; li < broken.Count; li++)
            {
                var (start, end, width) = broken[li];
                int first = runs.Count;
                for (int s = 0; s < spanCount; s++)
                {
                    var span = spans is null ? new RichSpan(0, text.Length, false, default) : spans[s];
                    int a = Math.Max(start, span.Start), b = Math.Min(end, span.End);
                    if (b <= a) continue;
                    runs.Add(new LayoutRun(a, b - a, a <= start ? 0 : _measure.Width(text, start, a), span.HasColor, span.Color));
                }
                widest = Math.Max(widest, width);
                lines.Add(new LayoutLine(first, runs.Count - first, width));
            }
            if (lines.Count == 1 && runs.Count == 1 && spare is not null && spare.TryPop(out var reused))
            {
                reused.Refill(text, lines[0], runs[0], widest, font.LineHeight);
                return reused;
            }
            return new TextLayout(text, lines.ToArray(), runs.ToArray(), widest, font.LineHeight);
        }
        finally { _measure.Font = null; }
    }

    /// <summary>True when a line may break between <c>text[i - 1]</c> and <c>text[i]</c>.</summary>
    internal static bool IsBreak(string text, int i) => TextLines.IsBreak(text, i);

    internal static bool IsCjk(char c) => TextLines.IsCjk(c);

    // a piece of the text measured through one reused builder, not a new string per piece
    private sealed class FontWidth : ITextWidth
    {
        private readonly StringBuilder _piece = new(64);
        public SpriteFontBase? Font;

        public float Width(string text, int start, int end)
        {
            if (end <= start || Font is null) return 0;
            if (start == 0 && end == text.Length) return Font.MeasureString(text).X;
            _piece.Clear().Append(text, start, end - start);
            return Font.MeasureString(_piece).X;
        }
    }
}
