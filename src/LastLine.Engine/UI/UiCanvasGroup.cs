using LastLine.Engine.Scenes;

namespace LastLine.Engine.UI;

/// <summary>
/// Governs a node's subtree as a whole: <see cref="Alpha"/> multiplies into every graphic below (at 0 nothing
/// is drawn), <see cref="BlocksInput"/> off lets the pointer pass through the subtree's graphics, and
/// <see cref="Interactable"/> off disables every button, toggle and slider below. Groups nest (multiplying and
/// and-ing) unless <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class UiCanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksInput { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}
