namespace LastLine.Engine.UI;

/// <summary>Width of a piece of one line of text, in pixels of the size being laid out.</summary>
public interface ITextWidth
{
    float Width(string text, int start, int end);
}

/// <summary>One line of a broken text: <c>text[Start..End)</c> (trailing spaces of a wrapped line left out) and its width.</summary>
public readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Breaks a text into lines, the one rule for measuring (headless and in the window) and for drawing. Explicit
/// line breaks always break. When a wrapping width is given, a line ends at the last break opportunity that
/// still fits: after spaces, and between two characters when either is CJK (never before closing punctuation
/// such as "，。！？）" nor after opening punctuation such as "（《"). A word wider than the whole line is cut
/// between characters. Trailing spaces of a wrapped line are not drawn.
/// </summary>
public static class TextLines
{
    private const string NoLineStart = "，。、；：？！）》」』】〕〉…—～·’”,.;:?!)]}%";
    private const string NoLineEnd = "（《「『【〔〈“‘([{";

    /// <summary>Adds the lines of <paramref name="text"/> to <paramref name="lines"/>; <paramref name="wrapWidth"/> 0 or less: no wrapping.</summary>
    public static void Break(string text, float wrapWidth, ITextWidth measure, List<TextLine> lines)
    {
        int p = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', p);
            int paraEnd = nl < 0 ? text.Length : nl;
            int contentEnd = paraEnd > p && text[paraEnd - 1] == '\r' ? paraEnd - 1 : paraEnd;
            if (contentEnd == p) lines.Add(new TextLine(p, p, 0));
            else if (wrapWidth <= 0) lines.Add(new TextLine(p, contentEnd, measure.Width(text, p, contentEnd)));
            else WrapParagraph(text, p, contentEnd, wrapWidth, measure, lines);
            if (nl < 0) break;
            p = nl + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int end, float wrapWidth, ITextWidth measure, List<TextLine> lines)
    {
        int lineStart = start;
        while (lineStart < end)
        {
            int fit = -1;
            for (int j = lineStart + 1; j <= end; j++)
            {
                if (j < end && !IsBreak(text, j)) continue;
                if (Width(text, lineStart, TrimEnd(text, lineStart, j), measure) <= wrapWidth) fit = j;
                else break;
            }
            if (fit < 0) fit = CutWord(text, lineStart, end, wrapWidth, measure);
            int lineEnd = TrimEnd(text, lineStart, fit);
            lines.Add(new TextLine(lineStart, lineEnd, Width(text, lineStart, lineEnd, measure)));
            lineStart = fit;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    // the longest run of characters from start that fits, at least one character (never half a pair)
    private static int CutWord(string text, int start, int end, float wrapWidth, ITextWidth measure)
    {
        int best = NextChar(text, start, end);
        for (int k = NextChar(text, best, end); k <= end && k > best; k = NextChar(text, k, end))
        {
            if (Width(text, start, k, measure) > wrapWidth) break;
            best = k;
        }
        return best;
    }

    private static int NextChar(string text, int i, int end)
    {
        if (i >= end) return end;
        i++;
        if (i < end && char.IsLowSurrogate(text[i])) i++;
        return i;
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    private static float Width(string text, int start, int end, ITextWidth measure) => end <= start ? 0 : measure.Width(text, start, end);

    /// <summary>True when a line may break between <c>text[i - 1]</c> and <c>text[i]</c>.</summary>
    public static bool IsBreak(string text, int i)
    {
        if (i <= 0 || i >= text.Length) return false;
        char prev = text[i - 1], cur = text[i];
        if (char.IsLowSurrogate(cur) || cur == ' ') return false;
        if (prev == ' ') return true;
        if (!IsCjk(prev) && !IsCjk(cur)) return false;
        return NoLineStart.IndexOf(cur) < 0 && NoLineEnd.IndexOf(prev) < 0;
    }

    public static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
