using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Core;

/// <summary>
/// Base of every screen of the game. A panel is created once, under the canvas layer it was first opened on,
/// and shows and hides itself in its own <see cref="OnEnter"/> and <see cref="OnExit"/>. The panel manager calls
/// <see cref="OnPause"/> when another panel is pushed above it on its layer and <see cref="OnResume"/> when that
/// one is popped.
/// </summary>
public abstract class BasePanel : Component
{
    public const float ShowDuration = 0.35f;

    private UIPanelLayer uiPanelLayer;
    private UiCanvasGroup? _canvasGroup;
    private bool _canvasGroupLooked;

    /// <summary>The layer the panel was created under; set by the panel manager.</summary>
    public UIPanelLayer UIPanelLayer
    {
        get => uiPanelLayer;
        set => uiPanelLayer = value;
    }

    /// <summary>The canvas group on the panel's own object, when it has one.</summary>
    protected UiCanvasGroup? PanelCanvasGroup
    {
        get
        {
            if (!_canvasGroupLooked || IsGone(_canvasGroup))
            {
                _canvasGroup = Node.GetComponent<UiCanvasGroup>();
                _canvasGroupLooked = true;
            }
            return _canvasGroup;
        }
    }

    /// <summary>Set-up of an embedded page, called by its owner; empty here.</summary>
    public virtual void OnInit() { }

    public abstract void OnEnter(object? obj);

    public abstract void OnPause();

    public abstract void OnResume();

    public abstract void OnExit();

    /// <summary>Shows the panel with a 0.35 s fade in, then runs the action.</summary>
    public void ShowPanelAnimation(Action? action) => PanelShowAnim(Node, action, ShowDuration);

    /// <summary>
    /// Activates <paramref name="tra"/> at once. With a canvas group, fades it from 0 to 1 over
    /// <paramref name="dur"/> seconds and runs the action when the fade completes; without one, runs the action now.
    /// </summary>
    public void PanelShowAnim(Node tra, Action? action, float dur = ShowDuration)
    {
        tra.SetActive(true);
        var group = PanelCanvasGroup;
        if (group is null)
        {
            action?.Invoke();
            return;
        }
        group.Alpha = 0f;
        var fade = Tweener.Fade(group, 1f, dur);
        if (action is not null) fade.OnComplete(action);
    }

    /// <summary>Hides the panel at once, then runs the callback.</summary>
    public void HidePanelAnimation(Action? callback)
    {
        Node.SetActive(false);
        callback?.Invoke();
    }
}
