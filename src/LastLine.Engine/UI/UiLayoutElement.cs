using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.UI;

/// <summary>
/// Overrides the sizes a layout group sees for its node (-1 leaves a value to the node's content), or takes the
/// node out of its parent's layout altogether.
/// </summary>
[RequiresComponent(typeof(UiRect))]
public sealed class UiLayoutElement : Component
{
    private bool _ignore;
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;

    public bool IgnoreLayout { get => _ignore; set { _ignore = value; Dirty(); } }
    public float MinWidth { get => _minW; set { _minW = value; Dirty(); } }
    public float MinHeight { get => _minH; set { _minH = value; Dirty(); } }
    public float PreferredWidth { get => _prefW; set { _prefW = value; Dirty(); } }
    public float PreferredHeight { get => _prefH; set { _prefH = value; Dirty(); } }
    public float FlexibleWidth { get => _flexW; set { _flexW = value; Dirty(); } }
    public float FlexibleHeight { get => _flexH; set { _flexH = value; Dirty(); } }

    private void Dirty()
    {
        var r = Node?.GetComponent<UiRect>();
        if (r is null) return;
        r.MarkDirty();
        r.ParentRect?.MarkDirty();
    }

    protected internal override void OnCreated() => ComponentRequirements.Ensure(this);
}
