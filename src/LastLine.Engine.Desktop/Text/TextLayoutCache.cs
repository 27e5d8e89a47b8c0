using FontStashSharp;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// Layouts by text, markup switch, font size and wrapping width. A text drawn again the next frame finds its
/// layout without allocating; layouts not drawn for a while are dropped so that passing texts (damage numbers,
/// countdowns) do not pile up; a dropped layout of one line and one run is refilled for a later new text, so a
/// battle's passing numbers stop allocating layouts once the cache has dropped its first ones.
/// </summary>
internal sealed class TextLayoutCache
{
    private readonly Dictionary<Key, TextLayout> _layouts = new();
    private readonly List<Key> _expired = new();
    private readonly TextLayoutBuilder _builder = new();
    // dropped single-run layouts (the passing numbers' shape), refilled for the next new texts
    private readonly Stack<TextLayout> _spare = new(MaxSpare);
    private long _frame;

    /// <summary>At most this many dropped layouts are kept for reuse.</summary>
    public const int MaxSpare = 2048;

    /// <summary>Frames a layout may go undrawn before it is dropped.</summary>
    public int KeepFrames { get; set; } = 600;

    public int Count => _layouts.Count;

    /// <summary>Layouts built since the cache was made (a steady frame builds none).</summary>
    public int Built { get; private set; }

    public TextLayout Get(string text, bool rich, SpriteFontBase font, int size, int wrapWidth)
    {
        var key = new Key(text, rich, size, wrapWidth);
        if (!_layouts.TryGetValue(key, out var layout))
        {
            if (rich)
            {
                var parsed = RichText.Parse(text);
                layout = _builder.Build(parsed.Text, parsed.Spans, font, wrapWidth, _spare);
            }
            else layout = _builder.Build(text, null, font, wrapWidth, _spare);
            _layouts[key] = layout;
            Built++;
        }
        layout.LastUsed = _frame;
        return layout;
    }

    /// <summary>Call once per frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (key, layout) in _layouts)
            if (_frame - layout.LastUsed > KeepFrames) _expired.Add(key);
        foreach (var key in _expired)
            if (_layouts.Remove(key, out var dropped) && dropped.IsSingleRun && _spare.Count < MaxSpare) _spare.Push(dropped);
        _expired.Clear();
    }

    private readonly record struct Key(string Text, bool Rich, int Size, int Wrap);
}
