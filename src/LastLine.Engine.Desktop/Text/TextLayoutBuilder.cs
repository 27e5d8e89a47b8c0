using FontStashSharp;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// Breaks a text into lines. Explicit line breaks always break. When a wrapping width is given, a line ends at
/// the last break opportunity that still fits: after spaces, and between two characters when either is CJK
/// (never before closing punctuation such as "，。！？）" nor after opening punctuation such as "（《"). A word
/// wider than the whole line is cut between characters. Trailing spaces of a wrapped line are not drawn.
/// </summary>
internal static class TextLayoutBuilder
{
    private const string NoLineStart = "，。、；：？！）》」』】〕〉…—～·’”,.;:?!)]}%";
    private const string NoLineEnd = "（《「『【〔〈“‘([{";

    public static TextLayout Build(RichText rich, SpriteFontBase font, float wrapWidth)
    {
        var text = rich.Text;
        var lines = new List<LayoutLine>();
        var runs = new List<LayoutRun>();
        float widest = 0;
        int p = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', p);
            int paraEnd = nl < 0 ? text.Length : nl;
            int contentEnd = paraEnd > p && text[paraEnd - 1] == '\r' ? paraEnd - 1 : paraEnd;
            if (contentEnd == p) AddLine(p, p);
            else if (wrapWidth <= 0) AddLine(p, contentEnd);
            else WrapParagraph(p, contentEnd);
            if (nl < 0) break;
            p = nl + 1;
        }
        return new TextLayout(text, lines.ToArray(), runs.ToArray(), widest, font.LineHeight);

        void WrapParagraph(int start, int end)
        {
            int lineStart = start;
            while (lineStart < end)
            {
                int fit = -1;
                for (int j = lineStart + 1; j <= end; j++)
                {
                    if (j < end && !IsBreak(text, j)) continue;
                    if (Width(lineStart, TrimEnd(lineStart, j)) <= wrapWidth) fit = j;
                    else break;
                }
                if (fit < 0) fit = CutWord(lineStart, end);
                AddLine(lineStart, TrimEnd(lineStart, fit));
                lineStart = fit;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
            }
        }

        // the longest run of characters from start that fits, at least one character (never half a pair)
        int CutWord(int start, int end)
        {
            int best = NextChar(start, end);
            for (int k = NextChar(best, end); k <= end && k > best; k = NextChar(k, end))
            {
                if (Width(start, k) > wrapWidth) break;
                best = k;
            }
            return best;
        }

        int NextChar(int i, int end)
        {
            if (i >= end) return end;
            i++;
            if (i < end && char.IsLowSurrogate(text[i])) i++;
            return i;
        }

        int TrimEnd(int start, int end)
        {
            while (end > start && text[end - 1] == ' ') end--;
            return end;
        }

        float Width(int start, int end) => end <= start ? 0 : font.MeasureString(text.Substring(start, end - start)).X;

        void AddLine(int start, int end)
        {
            int first = runs.Count;
            var spans = rich.Spans;
            for (int s = 0; s < spans.Count; s++)
            {
                var span = spans[s];
                int a = Math.Max(start, span.Start), b = Math.Min(end, span.End);
                if (b <= a) continue;
                runs.Add(new LayoutRun(a, b - a, Width(start, a), span.HasColor, span.Color));
            }
            float w = Width(start, end);
            widest = Math.Max(widest, w);
            lines.Add(new LayoutLine(first, runs.Count - first, w));
        }
    }

    /// <summary>True when a line may break between <c>text[i - 1]</c> and <c>text[i]</c>.</summary>
    internal static bool IsBreak(string text, int i)
    {
        if (i <= 0 || i >= text.Length) return false;
        char prev = text[i - 1], cur = text[i];
        if (char.IsLowSurrogate(cur) || cur == ' ') return false;
        if (prev == ' ') return true;
        if (!IsCjk(prev) && !IsCjk(cur)) return false;
        return NoLineStart.IndexOf(cur) < 0 && NoLineEnd.IndexOf(prev) < 0;
    }

    internal static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
