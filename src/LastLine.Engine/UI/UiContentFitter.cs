using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.UI;

/// <summary>
/// Sizes its rectangle to its content on the chosen axes: the preferred size of its own layout group (the sum of
/// its children) or of its own text or image. The rectangle grows from its pivot.
/// </summary>
[RequiresComponent(typeof(UiRect))]
public sealed class UiContentFitter : Component
{
    private UiFitMode _h, _v;

    public UiFitMode HorizontalFit { get => _h; set { _h = value; Dirty(); } }
    public UiFitMode VerticalFit { get => _v; set { _v = value; Dirty(); } }

    private void Dirty() => Node?.GetComponent<UiRect>()?.MarkDirty();

    protected internal override void OnCreated() => ComponentRequirements.Ensure(this);
    protected internal override void OnActivated() => Dirty();
    protected internal override void OnDeactivated() => Dirty();
}
