using System.Numerics;

namespace LastLine.Engine.UI;

/// <summary>
/// The UI of one runtime (<see cref="Runtime.Ui"/>): its active canvases, the pointer routing (run first in a
/// frame), the layout pass (run after the late frame hooks) and the text measurer.
/// </summary>
public sealed class UiSystem
{
    private readonly List<UiCanvas> _canvases = new();
    private bool _canvasOrderDirty;

    internal UiSystem(Runtime runtime)
    {
        Runtime = runtime;
        Layout = new UiLayoutPass();
        Events = new UiEventRouter(this);
    }

    public Runtime Runtime { get; }

    public UiLayoutPass Layout { get; }

    public UiEventRouter Events { get; }

    /// <summary>
    /// How text is measured for layout: with the bundled fonts' metrics (<see cref="FontTextMeasurer"/>), as the
    /// desktop host draws them; the host installs one at its window's scale.
    /// </summary>
    public ITextMeasurer TextMeasurer { get; set; } = FontTextMeasurer.ForBundledFonts();

    /// <summary>Active canvases, back to front (screen canvases by sort order, then activation).</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get
        {
            if (_canvasOrderDirty) SortCanvases();
            return _canvases;
        }
    }

    internal void AddCanvas(UiCanvas c)
    {
        _canvases.Add(c);
        _canvasOrderDirty = true;
    }

    internal void RemoveCanvas(UiCanvas c) => _canvases.Remove(c);

    internal void MarkCanvasOrderDirty() => _canvasOrderDirty = true;

    private void SortCanvases()
    {
        // stable insertion sort: equal orders keep activation order; no allocation
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].DrawOrderKey > c.DrawOrderKey) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        _canvasOrderDirty = false;
    }

    /// <summary>True when a UI element that takes the pointer lies under the screen point.</summary>
    public bool IsPointerOverUi(Vector2 screen) => Events.RaycastUi(screen) is not null;

    /// <summary>True when a UI element lies under the current pointer position.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(Runtime.Input.PointerPosition);
}
