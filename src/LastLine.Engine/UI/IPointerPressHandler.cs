namespace LastLine.Engine.UI;

/// <summary>
/// The pointer went down over this node. Pointer handlers can be implemented by any component: an event goes
/// to the nearest node, from the hit node up, that has an active component implementing the handler, and to
/// every such component on that node.
/// </summary>
public interface IPointerPressHandler { void OnPointerPress(UiPointerEvent e); }
