using System.Numerics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.UI;

/// <summary>
/// Places the children of its node (those active, with a rectangle and not ignoring layout), inside its
/// rectangle less <see cref="Padding"/>. Adding, removing, reordering, showing or hiding a child lays the group
/// out again.
/// </summary>
[RequiresComponent(typeof(UiRect))]
public abstract class UiLayoutGroup : Component
{
    private UiPadding _padding;
    private UiAlignment _alignment = UiAlignment.UpperLeft;
    private Action<Node>? _onChildren;
    private protected readonly List<UiRect> Buffer = new();

    public UiPadding Padding { get => _padding; set { _padding = value; MarkDirty(); } }

    public UiAlignment ChildAlignment { get => _alignment; set { _alignment = value; MarkDirty(); } }

    /// <summary>The group's preferred width (padding and children), laid out up to date.</summary>
    public float PreferredWidth => PreferredSize().X;

    /// <summary>The group's preferred height (padding and children), laid out up to date.</summary>
    public float PreferredHeight => PreferredSize().Y;

    private Vector2 PreferredSize()
    {
        var r = Node.GetComponent<UiRect>()!;
        var pass = Runtime.Ui.Layout;
        pass.RunIfPending();
        return Measure(r, pass).preferred;
    }

    /// <summary>Lays the group out again now (after changing children's content that layout cannot see).</summary>
    public void Rebuild()
    {
        MarkDirty();
        if (Node?.Runtime is { } rt) rt.Ui.Layout.Run();
    }

    protected void MarkDirty() => Node?.GetComponent<UiRect>()?.MarkDirty();

    protected internal override void OnCreated()
    {
        ComponentRequirements.Ensure(this);
        _onChildren = _ => MarkDirty();
        Node.ChildrenChangedEvent += _onChildren;
    }

    protected internal override void OnActivated() => MarkDirty();
    protected internal override void OnDeactivated() => MarkDirty();

    protected internal override void OnRemoved()
    {
        if (_onChildren is not null) Node.ChildrenChangedEvent -= _onChildren;
    }

    internal abstract (Vector2 min, Vector2 preferred, Vector2 flexible) Measure(UiRect self, UiLayoutPass pass);

    /// <summary>Sizes and places the layout children on one axis (0 = x, 1 = y); the x walk comes first.</summary>
    internal abstract void Arrange(UiRect self, UiLayoutPass pass, int axis);

    /// <summary>The offset along an axis that places content of <paramref name="used"/> in <paramref name="available"/> by the alignment.</summary>
    private protected static float AlignOffset(float available, float used, float fraction) => Math.Max(0, available - used) * fraction;

    private protected float AlignX => (int)_alignment % 3 * 0.5f;
    private protected float AlignY => (int)_alignment / 3 * 0.5f; // 0 upper, 0.5 middle, 1 lower
}
