using System.Numerics;
using LastLine.Engine.Randomness;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Tweens;

/// <summary>
/// Shakes a node's local position around where it was: vibrato jumps over the duration, each
/// of up to strength in a direction that turns by at most randomness degrees
/// from the opposite of the last; with fade-out the jumps shrink towards the end. The node ends where it began.
/// Restarted while it runs (<see cref="Tween.Restart"/>), it shakes anew around the same place, so that shakes
/// coming one on another never leave the node off where the first began.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Node _node;
    private readonly float _strength;
    private readonly int _points;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector3 _origin;
    private Vector2[] _offsets = [];
    private bool _keepOrigin;

    public ShakeTween(Node node, float duration, float strength, int vibrato, float randomness, bool fadeOut)
        : base(node, duration)
    {
        _node = node;
        _strength = strength;
        _points = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0, 180);
        _fadeOut = fadeOut;
        SetEase(Ease.Linear);
    }

    protected override void Begin()
    {
        if (!_keepOrigin) _origin = _node.LocalPosition;
        _keepOrigin = false;
        var rnd = RandomSource.Shared;
        if (_offsets.Length != _points + 1) _offsets = new Vector2[_points + 1];
        float angle = rnd.Range(0f, 360f);
        for (int i = 0; i < _points; i++)
        {
            float k = _fadeOut ? 1f - i / (float)_points : 1f;
            float rad = angle * MathF.PI / 180f;
            _offsets[i] = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * _strength * k;
            angle = angle + 180f + rnd.Range(-_randomness, _randomness);
        }
        _offsets[_points] = Vector2.Zero; // back home
    }

    private protected override void OnRestart(bool wasRunning) => _keepOrigin = wasRunning;

    protected override void Apply(float t)
    {
        if (t >= 1) { _node.LocalPosition = _origin; return; }
        // from the origin to the first jump, then jump to jump, then home
        float seg = t * (_points + 1);
        int i = Math.Min((int)seg, _points);
        float f = seg - i;
        var from = i == 0 ? Vector2.Zero : _offsets[i - 1];
        var to = _offsets[i];
        var o = Vector2.Lerp(from, to, f);
        _node.LocalPosition = _origin + new Vector3(o, 0);
    }
}
