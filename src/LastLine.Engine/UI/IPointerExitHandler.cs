namespace LastLine.Engine.UI;

/// <summary>The pointer left this node.</summary>
public interface IPointerExitHandler { void OnPointerExit(UiPointerEvent e); }
