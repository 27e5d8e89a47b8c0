using System.Numerics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.UI;

/// <summary>
/// A measurer without fonts: a CJK glyph is one font size wide, any other glyph 0.55 of it, a line 1.2 font
/// sizes high; wrapping breaks at the last space, or anywhere in CJK text. With rich text the colour markup
/// (as <see cref="RichText"/> reads it) takes no room.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public const float LatinFactor = 0.55f;
    public const float LineFactor = 1.2f;

    public Vector2 Measure(string text, float fontSize, float maxWidth, bool rich, float lineSpacing)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        float lineHeight = fontSize * LineFactor * (lineSpacing <= 0 ? 1 : lineSpacing);
        float widest = 0, line = 0, sinceBreak = 0;
        int lines = 1;
        if (rich) text = RichText.Parse(text).Text;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                widest = Math.Max(widest, line);
                line = sinceBreak = 0;
                lines++;
                continue;
            }
            float w = GlyphWidth(ch, fontSize);
            if (line + w > maxWidth && line > 0)
            {
                // a space or a CJK glyph may start the new line; Latin words move over whole
                bool breakHere = ch == ' ' || IsWide(ch) || sinceBreak >= line;
                float carried = breakHere ? 0 : sinceBreak;
                widest = Math.Max(widest, line - carried);
                lines++;
                line = carried;
                sinceBreak = carried;
                if (ch == ' ') continue;
            }
            line += w;
            sinceBreak = ch == ' ' || IsWide(ch) ? 0 : sinceBreak + w;
        }
        widest = Math.Max(widest, line);
        return new Vector2(widest, lines * lineHeight);
    }

    public static float GlyphWidth(char ch, float fontSize) => IsWide(ch) ? fontSize : fontSize * LatinFactor;

    public static bool IsWide(char ch) => ch >= 0x2E80 && !(ch >= 0xFF61 && ch <= 0xFFDC);
}
