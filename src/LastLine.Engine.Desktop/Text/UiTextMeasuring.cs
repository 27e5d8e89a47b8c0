using LastLine.Engine.UI;

namespace LastLine.Engine.Desktop.Text;

/// <summary>
/// Puts the host's font measurer in a runtime's UI for as long as the host has fonts: installing it lays out again
/// what was laid out with the estimate before the window opened, a new window scale (texts are rasterised at the
/// scaled size, so they measure differently) lays the UI out again, and removing it gives the UI back what it had.
/// </summary>
internal sealed class UiTextMeasuring
{
    private readonly UiSystem _ui;
    private readonly FontTextMeasurer _measurer;
    private readonly ITextMeasurer _before;

    private UiTextMeasuring(UiSystem ui, FontTextMeasurer measurer)
    {
        _ui = ui;
        _measurer = measurer;
        _before = ui.TextMeasurer;
    }

    public static UiTextMeasuring Install(UiSystem ui, FontTextMeasurer measurer, float windowScale)
    {
        var m = new UiTextMeasuring(ui, measurer);
        measurer.SetWindowScale(windowScale);
        ui.TextMeasurer = measurer;
        m.Relayout();
        return m;
    }

    /// <summary>Call each frame before the runtime runs.</summary>
    public void FollowWindowScale(float windowScale)
    {
        if (_measurer.SetWindowScale(windowScale) && ReferenceEquals(_ui.TextMeasurer, _measurer)) Relayout();
    }

    public void Remove()
    {
        if (ReferenceEquals(_ui.TextMeasurer, _measurer)) _ui.TextMeasurer = _before;
    }

    private void Relayout()
    {
        var canvases = _ui.Canvases;
        for (int i = 0; i < canvases.Count; i++) canvases[i].Node.GetComponent<UiRect>()?.MarkDirty();
    }
}
