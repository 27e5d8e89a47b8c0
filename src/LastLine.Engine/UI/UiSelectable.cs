using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.UI;

/// <summary>
/// A control the player presses (button, toggle, slider). It reacts only while <see cref="Interactable"/> and
/// every canvas group above allows it. Press feedback: its target graphic (by default the graphic on its own
/// node) is tinted by state, and with <see cref="PressedScale"/> other than 1 the control is drawn scaled about
/// its pivot while held (drawing only: tweens of its scale are untouched).
/// </summary>
[RequiresComponent(typeof(UiRect))]
public abstract class UiSelectable : Component, IPointerPressHandler, IPointerReleaseHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; the graphic on the same node when not set.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public bool TintFeedback { get; set; } = true;
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Drawn scale while pressed (1: none).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>True while the pointer that pressed it is held.</summary>
    public bool IsPressed { get; private set; }

    internal float CurrentScale => IsPressed && Interactable ? PressedScale : 1f;

    /// <summary>Whether it reacts now: its own switch and those of the canvas groups above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var n = Node; n is not null; n = n.Parent)
        {
            var g = n.GetComponent<UiCanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    internal void RefreshVisual(bool groupsInteractable)
    {
        if (!TintFeedback) return;
        var target = TargetGraphic ?? Node.GetComponent<UiGraphic>();
        if (target is null) return;
        target.StateTint = !Interactable || !groupsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }

    protected internal override void OnCreated() => ComponentRequirements.Ensure(this);

    public virtual void OnPointerPress(UiPointerEvent e)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerRelease(UiPointerEvent e) => IsPressed = false;

    protected internal override void OnDeactivated() => IsPressed = false;
}
