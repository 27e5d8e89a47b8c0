/*
 * Plays a sprite-frame state machine on a node, with one current state and the seconds spent in
 * it. Assigning a controller seeds the bools and enters the starting state; each frame then tests
 * transitions, advances the time and writes the resulting pose. Callers steer it through bools and
 * triggers, which are only stored until the next frame's test, or jump straight to a state by
 * name. Parameters must be set after the controller, since assigning one clears them.
 */
using System.Numerics;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Engine.Animation;

/// <summary>
/// Plays a <see cref="SpriteAnimatorController"/> on its node: the current state's frames go to the node's UI
/// image or sprite renderer, its tracks to the colour's alpha (of the node's canvas group when it has one),
/// the uniform scale and the rotation. Bools and triggers (<see cref="SetBool"/>, <see cref="SetTrigger"/>)
/// drive the transitions, checked once per frame. A parameter the controller does not have is reported once
/// and ignored. Runs on game time unless <see cref="RealTime"/>.
/// </summary>
public sealed class SpriteAnimator : Component
{
    private SpriteAnimatorController? _controller;
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    /// <summary>
    /// Messages already logged; kept when the controller changes, so the same text is logged once
    /// per animator.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private SpriteAnimatorState? _state;
    /// <summary>
    /// Keeps growing past the state's length, even in a loop; ApplyState wraps or clamps a copy,
    /// and AfterEnd relies on the unwrapped value.
    /// </summary>
    private float _time;
    /// <summary>
    /// Frame last sent to the node; -1 matches no frame, so the next ApplyState writes the sprite.
    /// </summary>
    private int _shownFrame = -1;

    public SpriteAnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bools.Clear();
            _triggers.Clear();
            // The node keeps whatever pose was last written.
            if (value is null) { _state = null; return; }
            foreach (var p in value.Parameters)
                if (p.Kind == SpriteAnimatorParameterKind.Bool) _bools[p.Name] = p.Default;
            // A default name that matches no state falls back to the first state, and an empty
            // controller leaves no current state.
            var start = value.DefaultState is { } d ? value.FindState(d) : null;
            Enter(start ?? (value.States.Count > 0 ? value.States[0] : null));
        }
    }

    public bool RealTime { get; set; }

    /// <summary>
    /// Scales either clock; at 0 the pose holds while transitions are still tested.
    /// </summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentState => _state?.Name;

    /// <summary>Seconds in the current state.</summary>
    public float StateTime => _time;

    /// <summary>True once a state that does not loop has played through.</summary>
    public bool IsStateFinished => _state is { Loop: false } s && _time >= s.Length;

    public void SetBool(string name, bool value)
    {
        if (!Known(name, SpriteAnimatorParameterKind.Bool)) return;
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetTrigger(string name)
    {
        if (!Known(name, SpriteAnimatorParameterKind.Trigger)) return;
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Jumps to a state by name, from its start.</summary>
    public void Play(string state)
    {
        // Bypasses transitions and leaves pending triggers set; naming the current state restarts
        // it.
        var s = _controller?.FindState(state);
        if (s is null) { Report($"state \"{state}\""); return; }
        Enter(s);
    }

    private bool Known(string name, SpriteAnimatorParameterKind kind)
    {
        var p = _controller?.FindParameter(name);
        if (p is not null && p.Kind == kind) return true;
        Report($"{kind.ToString().ToLowerInvariant()} \"{name}\"");
        return false;
    }

    private void Report(string what)
    {
        if (_reported.Add(what))
            Log.Warning($"SpriteAnimator on \"{Node?.Path}\": no {what} in its controller.");
    }

    private void Enter(SpriteAnimatorState? s)
    {
        _state = s;
        _time = 0;
        _shownFrame = -1;
        // Without a node yet, the pose waits for OnActivated.
        if (Node is not null && s is not null) ApplyState();
    }

    protected internal override void OnActivated()
    {
        if (_state is not null) ApplyState();
    }

    protected internal override void OnFrame()
    {
        if (_controller is null || _state is null) return;
        var clock = Runtime.Clock;
        // Runs before time advances, so AfterEnd judges the time already shown, and a state
        // entered here still receives this frame's delta.
        Evaluate();
        _time += (RealTime ? clock.UnscaledDeltaTime : clock.DeltaTime) * Speed;
        ApplyState();
    }

    /// <summary>Takes the first transition whose conditions hold.</summary>
    private void Evaluate()
    {
        var list = _controller!.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // Without this skip, a "*" transition would re-enter its own target every frame; a
            // From that names the same state as To does restart it.
            if (t.From == "*") { if (t.To == _state!.Name) continue; }
            else if (t.From != _state!.Name) continue;
            if (t.Trigger is not null && !_triggers.Contains(t.Trigger)) continue;
            if (t.Bool is not null && GetBool(t.Bool) != t.BoolValue) continue;
            if (t.AfterEnd && _time < _state.Length) continue;
            // Reached only once all conditions hold, so a trigger set 0.2 s into a 0.5 s state
            // stays pending until an AfterEnd transition can use it.
            if (t.Trigger is not null) _triggers.Remove(t.Trigger);
            var next = _controller.FindState(t.To);
            if (next is null) continue;
            Enter(next);
            return;
        }
    }

    private void ApplyState()
    {
        var s = _state!;
        float length = s.Length;
        // With 6 frames at 12 per second the length is 0.5 s: at 1.3 s a loop gives t = 0.3, frame
        // 3, while a non-looping state stays at 0.5.
        float t = s.Loop && length > 0 ? _time % length : Math.Min(_time, length);
        if (s.Frames.Count > 0)
        {
            int frame = (int)(t * s.FrameRate);
            // A track can outlast the frames, so a loop repeats them within one run; the clamp
            // turns index 6 of 6 into the last frame, 5.
            frame = s.Loop ? frame % s.Frames.Count : Math.Min(frame, s.Frames.Count - 1);
            if (frame != _shownFrame)
            {
                _shownFrame = frame;
                SetSprite(s.Frames[frame]);
            }
        }
        if (s.Alpha.Count > 0) SetAlpha(SpriteAnimatorKey.Evaluate(s.Alpha, t));
        if (s.Scale.Count > 0)
        {
            float k = SpriteAnimatorKey.Evaluate(s.Scale, t);
            Node.LocalScale = new Vector3(k, k, Node.LocalScale.Z);
        }
        if (s.Rotation.Count > 0) Node.LocalRotation = SpriteAnimatorKey.Evaluate(s.Rotation, t);
    }

    private void SetSprite(Sprite sprite)
    {
        if (Node.GetComponent<UiImage>() is { } img) img.Sprite = sprite;
        else if (Node.GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = sprite;
    }

    private void SetAlpha(float a)
    {
        if (Node.GetComponent<UiCanvasGroup>() is { } g) g.Alpha = a;
        else if (Node.GetComponent<UiGraphic>() is { } gr) gr.Alpha = a;
        else if (Node.GetComponent<SpriteRenderer>() is { } sr) sr.Color = sr.Color with { A = a };
    }
}
