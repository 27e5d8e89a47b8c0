namespace LastLine.Engine.UI;

/// <summary>The direction a filled image grows in.</summary>
public enum UiFillMethod { Horizontal, Vertical }
