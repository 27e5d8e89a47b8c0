namespace LastLine.Engine.UI;

/// <summary>A drag began: the pointer moved past the drag threshold while pressed (goes to the nearest drag handler).</summary>
public interface IBeginDragHandler { void OnBeginDrag(UiPointerEvent e); }
