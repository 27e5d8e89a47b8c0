namespace LastLine.Engine.Rendering;

/// <summary>
/// A text with colour markup taken apart: the plain text to draw and its colour runs.
/// <para>Markup: <c>&lt;color=#rrggbb&gt;</c> (also <c>#rrggbbaa</c>, a few colour names, the value optionally in
/// quotes) opens a colour, <c>&lt;/color&gt;</c> closes the innermost one. Tags nest; a colour left open runs to the
/// end. Anything that is not a well-formed colour tag (an unknown colour, a missing <c>&gt;</c>, a closing tag
/// with nothing open, other tags) stays in the text as it was written, so a typo shows instead of vanishing.</para>
/// Parsing allocates; callers that draw every frame keep the result (it is immutable).
/// </summary>
public sealed class RichText
{
    private const string OpenPrefix = "<color=";
    private const string CloseTag = "</color>";

    private static readonly (string Name, Color Color)[] Named =
    [
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", Color.FromBytes(0x00, 0x80, 0x00)),
        ("blue", Color.FromBytes(0x00, 0x00, 0xff)), ("yellow", Color.FromBytes(0xff, 0xff, 0x00)),
        ("orange", Color.FromBytes(0xff, 0xa5, 0x00)), ("purple", Color.FromBytes(0x80, 0x00, 0x80)),
        ("cyan", Color.FromBytes(0x00, 0xff, 0xff)), ("magenta", Color.Magenta), ("lime", Color.Green),
        ("grey", Color.FromBytes(0x80, 0x80, 0x80)), ("gray", Color.FromBytes(0x80, 0x80, 0x80)),
        ("brown", Color.FromBytes(0xa5, 0x2a, 0x2a)),
    ];

    private RichText(string source, string text, RichSpan[] spans)
    {
        Source = source;
        Text = text;
        Spans = spans;
    }

    /// <summary>The text as written, markup included.</summary>
    public string Source { get; }

    /// <summary>The text to draw: the markup's tags removed.</summary>
    public string Text { get; }

    /// <summary>Runs covering <see cref="Text"/> in order, back to back; adjacent runs differ in colour.</summary>
    public IReadOnlyList<RichSpan> Spans { get; }

    /// <summary>The text drawn in its own colour throughout (no markup is read).</summary>
    public static RichText Plain(string text) =>
        new(text, text, text.Length == 0 ? [] : [new RichSpan(0, text.Length, false, default)]);

    public static RichText Parse(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IndexOf('<') < 0) return Plain(source);

        var plain = new System.Text.StringBuilder(source.Length);
        var spans = new List<RichSpan>();
        var stack = new List<Color>();
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<')
            {
                if (TryOpenTag(source, i, out int openEnd, out var color))
                {
                    CloseRun(plain.Length);
                    stack.Add(color);
                    i = openEnd;
                    continue;
                }
                if (stack.Count > 0 && IsCloseTag(source, i))
                {
                    CloseRun(plain.Length);
                    stack.RemoveAt(stack.Count - 1);
                    i += CloseTag.Length;
                    continue;
                }
            }
            plain.Append(ch);
            i++;
        }
        CloseRun(plain.Length);
        return new RichText(source, plain.ToString(), spans.ToArray());

        void CloseRun(int end)
        {
            if (end <= runStart) return;
            bool has = stack.Count > 0;
            var color = has ? stack[^1] : default;
            if (spans.Count > 0 && spans[^1].HasColor == has && (!has || spans[^1].Color == color))
            {
                var last = spans[^1];
                spans[^1] = last with { Length = end - last.Start };
            }
            else spans.Add(new RichSpan(runStart, end - runStart, has, color));
            runStart = end;
        }
    }

    private static bool IsCloseTag(string s, int at) =>
        at + CloseTag.Length <= s.Length && s.AsSpan(at, CloseTag.Length).Equals(CloseTag, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads "&lt;color=VALUE&gt;" at <paramref name="at"/>; <paramref name="end"/> is just past the '&gt;'.</summary>
    private static bool TryOpenTag(string s, int at, out int end, out Color color)
    {
        end = at;
        color = default;
        if (at + OpenPrefix.Length > s.Length || !s.AsSpan(at, OpenPrefix.Length).Equals(OpenPrefix, StringComparison.OrdinalIgnoreCase))
            return false;
        int valueStart = at + OpenPrefix.Length;
        int close = -1;
        for (int j = valueStart; j < s.Length; j++)
        {
            char c = s[j];
            if (c == '>') { close = j; break; }
            if (c == '<' || c == '\n') return false; // a tag never spans another tag or a line
        }
        if (close < 0) return false;
        var value = s.AsSpan(valueStart, close - valueStart).Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1].Trim();
        if (!TryColor(value, out color)) return false;
        end = close + 1;
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        foreach (var (name, c) in Named)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = c; return true; }
        }
        color = default;
        return false;
    }

    public override string ToString() => Source;
}
