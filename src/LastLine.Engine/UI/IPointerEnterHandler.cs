namespace LastLine.Engine.UI;

/// <summary>The pointer came over this node.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(UiPointerEvent e); }
