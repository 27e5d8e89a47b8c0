using System.Numerics;

namespace LastLine.Engine.Rendering;

public enum DrawKind : byte { Sprite, Text }

public enum TextAlign : byte { Left, Center, Right }

public enum TextVAlign : byte { Top, Middle, Bottom }

/// <summary>
/// One thing to draw, in screen space: reference pixels of the 1080×1920 canvas, origin bottom left, y up.
/// A sprite is a textured quad with corners <see cref="P0"/> (top left), <see cref="P1"/> (top right),
/// <see cref="P2"/> (bottom right), <see cref="P3"/> (bottom left); <see cref="Source"/> is in texture pixels
/// from the top left. The hurt flash lerps the texel colour toward <see cref="FillColor"/> by <see cref="FillPhase"/>.
/// A text is drawn in the box <see cref="Box"/> with its size, alignment and optional rich-text colour spans.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public RectF Source;
    public Vector2 P0, P1, P2, P3;
    public Color Color;
    public Color FillColor;
    public float FillPhase;

    public string? Text;

    /// <summary>Font size in reference pixels: the em size (a CJK character is about this wide).</summary>
    public float FontSize;
    public RectF Box;
    public TextAlign Align;
    public TextVAlign VAlign;
    public bool Rich;

    /// <summary>Breaks lines to fit the box's width (else only explicit line breaks break).</summary>
    public bool Wrap;

    /// <summary>Distance between lines as a multiple of the font's line height; 0 means 1.</summary>
    public float LineSpacing;
    public Color OutlineColor;
    public float OutlineWidth;

    /// <summary>Rewrites the colours of the text's glyph vertices once the host has laid them out (null: none).</summary>
    public ITextMeshModifier? MeshModifier;

    /// <summary>Clipping rectangle (screen space), when <see cref="Clipped"/>.</summary>
    public RectF Clip;
    public bool Clipped;

    internal long SortKey;
}

/// <summary>
/// The commands of one frame. Reused from frame to frame: once it has grown, filling it allocates nothing.
/// World commands are sorted by sorting layer, then order in layer, then submission order; screen
/// commands follow in submission order.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private DrawCommand[] _sorted = new DrawCommand[256];
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private int _count;
    private int _worldCount;

    public int Count => _count;

    public Color Background { get; set; } = Color.Black;

    public ref DrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, _count);

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _worldCount = 0;
    }

    /// <summary>Adds a command; the reference stays valid until the next add.</summary>
    public ref DrawCommand Add()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[_count++];
        c = default;
        c.Color = Color.White;
        return ref c;
    }

    /// <summary>Adds a world command with its sort key.</summary>
    internal ref DrawCommand AddWorld(int layerOrder, int orderInLayer)
    {
        ref var c = ref Add();
        c.SortKey = ((long)(layerOrder & 0xFFFF) << 48) | ((long)(orderInLayer + 0x8000 & 0xFFFF) << 32) | (uint)_count;
        return ref c;
    }

    internal void SortWorld()
    {
        _worldCount = _count;
        int n = _count;
        if (n < 2) return;
        // sort keys are unique (they end in the submission index), so the unstable sort keeps submission order.
        // The keys are sorted with their indices and the commands moved once into place: a battle's thousands of
        // commands are large structs, and sorting them where they lie moved each many times.
        if (_keys.Length < n)
        {
            _keys = new long[_items.Length];
            _order = new int[_items.Length];
        }
        if (_sorted.Length < _items.Length) _sorted = new DrawCommand[_items.Length];
        for (int i = 0; i < n; i++)
        {
            _keys[i] = _items[i].SortKey;
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
        for (int i = 0; i < n; i++) _sorted[i] = _items[_order[i]];
        (_items, _sorted) = (_sorted, _items);
        Array.Clear(_sorted, 0, n);
    }

    public int WorldCount => _worldCount;

    /// <summary>Adds a textured quad from an axis-aligned rectangle in screen space.</summary>
    public ref DrawCommand AddQuad(Texture texture, RectF source, RectF dest, Color color)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.Sprite;
        c.Texture = texture;
        c.Source = source;
        c.P0 = new Vector2(dest.X, dest.YMax);
        c.P1 = new Vector2(dest.XMax, dest.YMax);
        c.P2 = new Vector2(dest.XMax, dest.Y);
        c.P3 = new Vector2(dest.X, dest.Y);
        c.Color = color;
        return ref c;
    }

    /// <summary>Adds a solid rectangle.</summary>
    public ref DrawCommand AddRect(RectF dest, Color color) =>
        ref AddQuad(Texture.WhitePixel, new RectF(0, 0, 1, 1), dest, color);

    public ref DrawCommand AddText(string text, RectF box, float fontSize, Color color, TextAlign align = TextAlign.Center,
        TextVAlign valign = TextVAlign.Middle, bool rich = true)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.Text;
        c.Text = text;
        c.Box = box;
        c.FontSize = fontSize;
        c.Color = color;
        c.Align = align;
        c.VAlign = valign;
        c.Rich = rich;
        return ref c;
    }
}

/// <summary>Something that draws itself. World drawables are placed through the camera; screen drawables draw after them.</summary>
public interface IDrawable
{
    /// <summary>True for world-space drawables (sorted by layer); false for screen-space ones (canvases).</summary>
    bool IsWorld { get; }

    /// <summary>Screen drawables draw in ascending order of this value (then in activation order).</summary>
    int ScreenOrder { get; }

    void Draw(DrawContext context);
}

/// <summary>What a drawable needs to submit its commands.</summary>
public sealed class DrawContext
{
    internal DrawContext(DrawList list) { List = list; }

    public DrawList List { get; }

    /// <summary>World to screen (reference pixels, y up) for the frame's camera.</summary>
    public Matrix3x2 WorldToScreen { get; internal set; } = Matrix3x2.Identity;

    public Camera? Camera { get; internal set; }

    public Vector2 ToScreen(Vector2 world) => Vector2.Transform(world, WorldToScreen);

    /// <summary>Adds a world command sorted by the named sorting layer and the order in it.</summary>
    public ref DrawCommand AddWorld(string sortingLayer, int orderInLayer)
    {
        // drawables add their commands in runs of one layer (a skeleton's parts, an emitter's particles): the
        // last layer's place is kept, and the layer table asked again only for another name
        if (!ReferenceEquals(sortingLayer, _lastLayer) || _lastLayerVersion != SortingLayers.Version)
        {
            _lastLayerOrder = SortingLayers.Order(sortingLayer);
            _lastLayer = sortingLayer;
            _lastLayerVersion = SortingLayers.Version;
        }
        return ref List.AddWorld(_lastLayerOrder, orderInLayer);
    }

    private string? _lastLayer;
    private int _lastLayerOrder;
    private int _lastLayerVersion = -1;
}

/// <summary>The active drawables of a runtime, and the frame collection.</summary>
public sealed class DrawableRegistry
{
    // World drawables in the order they joined. A battle adds and removes them many times a frame (every shot
    // that is fired or dies), so a removal leaves a hole found through the slot map, and the holes are closed
    // when they are many or before the list is drawn: neither costs what the list holds.
    private readonly List<IDrawable?> _world = new();
    private readonly Dictionary<IDrawable, int> _worldSlot = new(ReferenceEqualityComparer.Instance);
    private int _worldHoles;
    private readonly List<IDrawable> _screen = new();
    private DrawContext? _context;
    private readonly Comparison<IDrawable> _screenOrder = static (a, b) => a.ScreenOrder.CompareTo(b.ScreenOrder);
    private bool _screenDirty;

    internal void Add(IDrawable d)
    {
        if (d.IsWorld)
        {
            if (_worldSlot.ContainsKey(d)) return;
            // a full list with an eighth or more of holes is closed up rather than grown, so the list stops growing
            // once it is a little larger than the most drawables ever shown at once
            if (_world.Count == _world.Capacity && _worldHoles * 8 >= _world.Count && _worldHoles > 0) CompactWorld();
            _worldSlot[d] = _world.Count;
            _world.Add(d);
        }
        else { _screen.Add(d); _screenDirty = true; }
    }

    internal void Remove(IDrawable d)
    {
        if (_worldSlot.Remove(d, out int slot))
        {
            _world[slot] = null;
            _worldHoles++;
            if (_worldHoles > 64 && _worldHoles * 2 > _world.Count) CompactWorld();
        }
        else _screen.Remove(d);
    }

    private void CompactWorld()
    {
        if (_worldHoles == 0) return;
        int w = 0;
        for (int r = 0; r < _world.Count; r++)
        {
            var d = _world[r];
            if (d is null) continue;
            if (w != r)
            {
                _world[w] = d;
                _worldSlot[d] = w;
            }
            w++;
        }
        _world.RemoveRange(w, _world.Count - w);
        _worldHoles = 0;
    }

    internal List<Camera> Cameras { get; } = new();

    /// <summary>The first active camera marked main; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++)
                if (Cameras[i].IsMain && !Cameras[i].IsRemoved) return Cameras[i];
            return null;
        }
    }

    public int WorldCount => _worldSlot.Count;
    public int ScreenCount => _screen.Count;

    /// <summary>Fills the list with this frame's commands.</summary>
    public void Collect(DrawList list, Scenes.SceneManager scenes)
    {
        list.Clear();
        if (_context is null || !ReferenceEquals(_context.List, list)) _context = new DrawContext(list);
        var cam = MainCamera;
        _context.Camera = cam;
        _context.WorldToScreen = cam?.WorldToScreenMatrix ?? Camera.DefaultWorldToScreen;
        list.Background = cam?.Background ?? Color.Black;
        CompactWorld();
        for (int i = 0; i < _world.Count; i++) _world[i]!.Draw(_context);
        list.SortWorld();
        if (_screenDirty)
        {
            // insertion sort keeps activation order among equals and allocates nothing
            for (int i = 1; i < _screen.Count; i++)
            {
                var d = _screen[i];
                int j = i - 1;
                while (j >= 0 && _screen[j].ScreenOrder > d.ScreenOrder) { _screen[j + 1] = _screen[j]; j--; }
                _screen[j + 1] = d;
            }
            _screenDirty = false;
        }
        for (int i = 0; i < _screen.Count; i++) _screen[i].Draw(_context);
    }

    /// <summary>Call when a screen drawable's order changed.</summary>
    public void MarkScreenOrderDirty() => _screenDirty = true;
}
