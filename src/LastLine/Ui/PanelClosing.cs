using LastLine.Core;

namespace LastLine.Ui;

/// <summary>Closing a panel through the stack of its layer.</summary>
public static class PanelClosing
{
    /// <summary>
    /// Pops <paramref name="layer"/> when the panel is the top of it, and says so. A panel covered by another, or
    /// shown without being pushed, pops nothing: the panel above it, or whatever else is on the layer, stays.
    /// </summary>
    public static bool PopIfOnTop(this BasePanel panel, UIPanelLayer layer)
    {
        var ui = UIPanelManager.instance;
        var stack = ui.GetStackPanels(layer);
        if (stack.Length == 0 || !ReferenceEquals(stack[0], panel)) return false;
        ui.PopPanel(layer);
        return true;
    }

    /// <summary><see cref="PopIfOnTop(BasePanel, UIPanelLayer)"/> on the layer the panel was created under.</summary>
    public static bool PopIfOnTop(this BasePanel panel) => panel.PopIfOnTop(panel.UIPanelLayer);
}
