using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.FloatingText;

/// <summary>
/// One floating text to show (a damage or heal number). It starts at the target's world position (or at
/// <see cref="Position"/> without a target) moved by <see cref="HorizontalOffset"/> and <see cref="VerticalOffset"/>,
/// drifts towards <see cref="Side"/> at <see cref="RiseSpeed"/> × <see cref="VerticalFactorScale"/> × the layer's
/// rise unit (slowing down, plus <see cref="VerticalAcceleration"/>), stays fully visible for the layer's hold
/// time plus <see cref="ExtraDelay"/>, then fades at <see cref="FadeSpeed"/> (alpha per second; below 0: the
/// layer's own speed). <see cref="Size"/> is scaled by the layer's size unit into a font size.
/// </summary>
public struct FloatingTextRequest
{
    public FloatingTextRequest() { }

    public Node? Target { get; set; }
    public Vector2 Position { get; set; }
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float Size { get; set; } = 100;
    public float RiseSpeed { get; set; } = 10;
    public float VerticalAcceleration { get; set; }
    public float VerticalFactorScale { get; set; } = 1;
    public float VerticalOffset { get; set; }
    public float HorizontalOffset { get; set; }
    public FloatingTextSide Side { get; set; } = FloatingTextSide.Up;
    public float AnimationSpeed { get; set; } = 1;
    public float ExtraDelay { get; set; }
    public float FadeSpeed { get; set; } = -1;
    public bool IsCrit { get; set; }

    /// <summary>Moves with the target instead of staying where it appeared.</summary>
    public bool FollowTarget { get; set; }
}
