namespace LastLine.Engine.UI;

/// <summary>The wheel turned over this node.</summary>
public interface IScrollHandler { void OnScroll(UiPointerEvent e); }
