namespace LastLine.Engine.FloatingText;

/// <summary>The way a floating text drifts.</summary>
public enum FloatingTextSide { Up, Down, Left, Right }
