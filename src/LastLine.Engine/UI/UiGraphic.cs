using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.UI;

/// <summary>
/// Something a canvas draws for a node (image, text). <see cref="Color"/> tints it (its alpha fades it);
/// <see cref="RaycastTarget"/> makes it catch the pointer for its node.
/// </summary>
[RequiresComponent(typeof(UiRect))]
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a selectable (button) lays over this graphic for its state.</summary>
    internal Color StateTint = Color.White;

    /// <summary>Shortcut to the colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public UiRect Rect => Node.GetComponent<UiRect>()!;

    protected internal override void OnCreated() => ComponentRequirements.Ensure(this);

    /// <summary>Adds this graphic's commands for its rectangle.</summary>
    public abstract void Emit(ref UiDrawContext dc, UiRect rect);

    /// <summary>The colour to draw with: own colour, state tint and group alpha.</summary>
    protected Color DrawColor(in UiDrawContext dc)
    {
        var c = Color * StateTint;
        return c with { A = c.A * dc.Alpha };
    }

    /// <summary>Lays its rectangle out again when a layout depends on this graphic's content.</summary>
    protected void ContentChanged()
    {
        if (Node is null) return;
        var rect = Node.GetComponent<UiRect>();
        if (rect is null) return;
        bool matters = Node.GetComponent<UiContentFitter>() is not null
                       || (Node.Parent?.GetComponent<UiLayoutGroup>() is not null);
        if (matters) rect.MarkDirty();
    }
}
