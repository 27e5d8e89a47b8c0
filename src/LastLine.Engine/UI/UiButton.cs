namespace LastLine.Engine.UI;

/// <summary>
/// A button: a press and a release over it, while interactable, runs every handler of <see cref="OnClick"/> in
/// the order added.
/// </summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Clicks it from code (as the player would, so nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
