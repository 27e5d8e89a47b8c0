namespace LastLine.Core;

/// <summary>Background style of the common confirm dialog.</summary>
public enum CommonTipsBgStyle
{
    Style0 = 0,
    Style1 = 1,
}
