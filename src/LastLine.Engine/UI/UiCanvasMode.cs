namespace LastLine.Engine.UI;

/// <summary>Where a canvas lives: on the screen (reference pixels, drawn over the world) or in the world (units, sorted with sprites).</summary>
public enum UiCanvasMode { Screen, World }
