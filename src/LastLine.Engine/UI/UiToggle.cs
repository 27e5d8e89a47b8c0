using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>; a change runs <see cref="OnValueChanged"/>. Setting
/// <see cref="IsOn"/> from code also runs the handlers present at that moment, so a value set before the
/// handlers are added triggers nothing. <see cref="Checkmark"/> is shown exactly while on.
/// </summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The node shown while on (a tick, a knob position).</summary>
    public Node? Checkmark { get; set; }

    /// <summary>Optional node shown while off.</summary>
    public Node? OffMark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowState();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Changes the state without running the handlers.</summary>
    public void SetIsOnWithoutNotify(bool on)
    {
        _isOn = on;
        ShowState();
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        ShowState();
    }

    private void ShowState()
    {
        if (Checkmark is { IsRemoved: false }) Checkmark.SetActive(_isOn);
        if (OffMark is { IsRemoved: false }) OffMark.SetActive(!_isOn);
    }
}
