using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Ui.Hall;

/// <summary>
/// Slides a horizontal row open when its object starts: the spacing begins at minus the row's preferred width
/// (every child stacked at the start) and tweens back to the spacing the template gave it.
/// </summary>
public sealed class LayoutTweener : Component
{
    public float duration = 1f;
    public Ease easeType = Ease.OutQuint;

    private UiHorizontalLayout? group;
    private float spacing;

    /// <summary>The spacing the template set, which the slide ends on.</summary>
    public float TemplateSpacing => spacing;

    protected override void OnCreated()
    {
        group = Node.GetComponent<UiHorizontalLayout>();
        if (group is null)
        {
            LastLine.Core.MyDebuger.LogError($"LayoutTweener 的物体 {Node.Name} 没有横向布局");
            return;
        }
        spacing = group.Spacing;
    }

    protected override void OnStarted()
    {
        if (group is null) return;
        var g = group;
        g.Spacing = -g.PreferredWidth;
        Tweener.Float(g.Spacing, spacing, duration, v => g.Spacing = v, g).SetEase(easeType);
    }
}
