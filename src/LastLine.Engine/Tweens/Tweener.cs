using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tweens;

/// <summary>
/// Starts tweens on the runtime of their target (the node, or the component's node, which must be in a scene).
/// Each returns the tween for configuring (ease, delay, real time, completion). Targets are the node or
/// component tweened, so that <see cref="Kill"/> finds them and a removed or pooled target ends its tweens.
/// Tweens without a target start on a runner: <see cref="Runtime.Tweens"/>.
/// </summary>
public static class Tweener
{
    internal static readonly Func<float, float, float, float> LerpF = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector3, Vector3, float, Vector3> LerpV3 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector2, Vector2, float, Vector2> LerpV2 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Color, Color, float, Color> LerpC = static (a, b, t) =>
        new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Moves the node's world position.</summary>
    public static ValueTween<Vector3> Move(Node node, Vector3 to, float duration) =>
        RunnerOf(node).Add(new ValueTween<Vector3>(node, () => node.Position, v => node.Position = v, to, duration, LerpV3));

    /// <summary>
    /// A move of the node's world position made ahead and left idle: it runs nothing until
    /// <see cref="ValueTween{T}.Restart(T, float)"/> starts it towards its end (the node must then be in a scene).
    /// A pooled object makes its tweens when it is built, so that none of its lives makes one.
    /// </summary>
    public static ValueTween<Vector3> MoveAhead(Node node) =>
        new ValueTween<Vector3>(node, () => node.Position, v => node.Position = v, default, 0, LerpV3).MadeAhead<ValueTween<Vector3>>();

    public static ValueTween<Vector3> LocalMove(Node node, Vector3 to, float duration) =>
        RunnerOf(node).Add(new ValueTween<Vector3>(node, () => node.LocalPosition, v => node.LocalPosition = v, to, duration, LerpV3));

    /// <summary>Moves the node's local x only (its y and z stay free for other tweens).</summary>
    public static ValueTween<float> LocalMoveX(Node node, float to, float duration) =>
        RunnerOf(node).Add(new ValueTween<float>(node, () => node.LocalPosition.X,
            v => { var p = node.LocalPosition; node.LocalPosition = p with { X = v }; }, to, duration, LerpF));

    public static ValueTween<float> LocalMoveY(Node node, float to, float duration) =>
        RunnerOf(node).Add(new ValueTween<float>(node, () => node.LocalPosition.Y,
            v => { var p = node.LocalPosition; node.LocalPosition = p with { Y = v }; }, to, duration, LerpF));

    /// <summary>Moves a UI rectangle's position relative to its anchors.</summary>
    public static ValueTween<Vector2> AnchorMove(UiRect rect, Vector2 to, float duration) =>
        RunnerOf(rect).Add(new ValueTween<Vector2>(rect, () => rect.Position, v => rect.Position = v, to, duration, LerpV2));

    public static ValueTween<Vector3> Scale(Node node, Vector3 to, float duration) =>
        RunnerOf(node).Add(new ValueTween<Vector3>(node, () => node.LocalScale, v => node.LocalScale = v, to, duration, LerpV3));

    public static ValueTween<Vector3> Scale(Node node, float to, float duration) => Scale(node, new Vector3(to, to, to), duration);

    /// <summary>Fades an image's or text's alpha.</summary>
    public static ValueTween<float> Fade(UiGraphic graphic, float to, float duration) =>
        RunnerOf(graphic).Add(new ValueTween<float>(graphic, () => graphic.Alpha, v => graphic.Alpha = v, to, duration, LerpF));

    public static ValueTween<float> Fade(UiCanvasGroup group, float to, float duration) =>
        RunnerOf(group).Add(new ValueTween<float>(group, () => group.Alpha, v => group.Alpha = v, to, duration, LerpF));

    public static ValueTween<float> Fade(SpriteRenderer sprite, float to, float duration) =>
        RunnerOf(sprite).Add(new ValueTween<float>(sprite, () => sprite.Color.A, v => sprite.Color = sprite.Color with { A = v }, to, duration, LerpF));

    public static ValueTween<Color> Color(UiGraphic graphic, Color to, float duration) =>
        RunnerOf(graphic).Add(new ValueTween<Color>(graphic, () => graphic.Color, v => graphic.Color = v, to, duration, LerpC));

    /// <summary>Tweens a filled image's fill amount.</summary>
    public static ValueTween<float> Fill(UiImage image, float to, float duration) =>
        RunnerOf(image).Add(new ValueTween<float>(image, () => image.FillAmount, v => image.FillAmount = v, to, duration, LerpF));

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="set"/>; it belongs to <paramref name="target"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> set, object target) =>
        RunnerOf(target).Float(from, to, duration, set, target);

    /// <summary>Shakes the node's local position and puts it back (see <see cref="ShakeTween"/>).</summary>
    public static ShakeTween Shake(Node node, float duration, float strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        RunnerOf(node).Add(new ShakeTween(node, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>A callback after a delay, as a tween that belongs to <paramref name="target"/> and dies with it.</summary>
    public static Tween Delay(float seconds, Action callback, object target) => RunnerOf(target).Delay(seconds, callback, target);

    /// <summary>An empty sequence that belongs to <paramref name="target"/> (see <see cref="Sequence"/>), already running.</summary>
    public static Sequence Sequence(object target) => RunnerOf(target).Sequence(target);

    /// <summary>Kills the tweens of a target; gives how many (none when the target is not in a scene).</summary>
    public static int Kill(object target, bool complete = false) =>
        RuntimeOf(target) is { } rt ? rt.Tweens.Kill(target, complete) : 0;

    private static Runtime? RuntimeOf(object? target) => target switch
    {
        Node n => n.Runtime,
        Component c => c.Node?.Runtime,
        _ => null,
    };

    private static TweenRunner RunnerOf(object? target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return RuntimeOf(target)?.Tweens ?? throw new InvalidOperationException(
            $"Cannot tween {target}: it is not a node or component in a scene. Start target-less tweens on Runtime.Tweens.");
    }
}
