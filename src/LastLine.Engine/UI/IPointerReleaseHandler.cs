namespace LastLine.Engine.UI;

/// <summary>The press that went to this node ended (released anywhere, or taken over by a drag).</summary>
public interface IPointerReleaseHandler { void OnPointerRelease(UiPointerEvent e); }
