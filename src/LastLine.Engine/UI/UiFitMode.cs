namespace LastLine.Engine.UI;

/// <summary>How a content size fitter sizes one axis.</summary>
public enum UiFitMode { Unconstrained, MinSize, PreferredSize }
