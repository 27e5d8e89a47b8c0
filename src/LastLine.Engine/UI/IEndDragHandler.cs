namespace LastLine.Engine.UI;

/// <summary>The drag ended (the pointer was released).</summary>
public interface IEndDragHandler { void OnEndDrag(UiPointerEvent e); }
