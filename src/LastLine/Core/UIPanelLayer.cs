namespace LastLine.Core;

/// <summary>The five layers of the canvas, each with its own panel stack. The layer objects under the canvas carry these names.</summary>
public enum UIPanelLayer
{
    Front = 0,
    Middle_0 = 1,
    Middle_1 = 2,
    Middle_2 = 3,
    Later = 4,
}
