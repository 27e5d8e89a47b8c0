namespace LastLine.Engine.UI;

/// <summary>The pointer moved during a drag.</summary>
public interface IDragHandler { void OnDrag(UiPointerEvent e); }
