namespace LastLine.Engine.UI;

/// <summary>How a grid decides its column count.</summary>
public enum UiGridConstraint { Flexible, FixedColumnCount, FixedRowCount }
