namespace LastLine.Engine.UI;

/// <summary>The way a slider's value grows.</summary>
public enum UiSliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
