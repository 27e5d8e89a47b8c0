using FontStashSharp;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// Breaks a text into lines and colour runs for drawing, by the engine's one rule (<see cref="TextLines"/>, which
/// the UI's measuring uses too) with the widths of the font the text is drawn with.
/// </summary>
internal static class TextLayoutBuilder
{
    public static TextLayout Build(RichText rich, SpriteFontBase font, float wrapWidth)
    {
        var text = rich.Text;
        var measure = new FontWidth(font);
        var broken = new List<TextLine>();
        TextLines.Break(text, wrapWidth, measure, broken);
        var lines = new LayoutLine[broken.Count];
        var runs = new List<LayoutRun>();
        float widest = 0;
        var spans = rich.Spans;
        for (int li = 0; li < broken.Count; li++)
        {
            var (start, end, width) = broken[li];
            int first = runs.Count;
            for (int s = 0; s < spans.Count; s++)
            {
                var span = spans[s];
                int a = Math.Max(start, span.Start), b = Math.Min(end, span.End);
                if (b <= a) continue;
                runs.Add(new LayoutRun(a, b - a, a <= start ? 0 : measure.Width(text, start, a), span.HasColor, span.Color));
            }
            widest = Math.Max(widest, width);
            lines[li] = new LayoutLine(first, runs.Count - first, width);
        }
        return new TextLayout(text, lines, runs.ToArray(), widest, font.LineHeight);
    }

    /// <summary>True when a line may break between <c>text[i - 1]</c> and <c>text[i]</c>.</summary>
    internal static bool IsBreak(string text, int i) => TextLines.IsBreak(text, i);

    internal static bool IsCjk(char c) => TextLines.IsCjk(c);

    private sealed class FontWidth(SpriteFontBase font) : ITextWidth
    {
        public float Width(string text, int start, int end) =>
            end <= start ? 0 : font.MeasureString(text.Substring(start, end - start)).X;
    }
}
