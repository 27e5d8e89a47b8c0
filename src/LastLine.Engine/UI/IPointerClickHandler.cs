namespace LastLine.Engine.UI;

/// <summary>Pressed and released on the same handler.</summary>
public interface IPointerClickHandler { void OnPointerClick(UiPointerEvent e); }
