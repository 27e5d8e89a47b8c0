using System.Numerics;

namespace LastLine.Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None = 0,
    Escape, Space, Enter, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>
/// Pointer (the mouse stands for the touch screen) and keys. Positions are in screen space: reference pixels of
/// the 1080×1920 canvas, origin at the bottom left, y up; the host maps window pixels through the letterbox.
/// The host (or a test) sets the raw state before a frame; edges (down/up this frame) are derived at frame start.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _rawKeys = new bool[(int)Key.Count];
    private bool _rawPointer, _pointer, _prevPointer;
    private Vector2 _rawPos, _pos, _prevPos;
    private int _pressesQueued, _releasesQueued;
    // where the first press since the last frame landed: a press is seen where it began, the drag after it
    private Vector2 _pressPos;
    private TapStage _tap;

    /// <summary>The frames still owed to a press and release that both fell between two frames.</summary>
    private enum TapStage { None, Move, Release }

    public Vector2 PointerPosition => _pos;
    public Vector2 PointerDelta => _pos - _prevPos;
    public bool PointerHeld => _pointer;
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; private set; }
    private float _rawScroll;

    /// <summary>Whether a pointer is over the window at all (false when the mouse left it).</summary>
    public bool PointerPresent { get; private set; } = true;
    private bool _rawPresent = true;

    public bool GetKey(Key k) => _keys[(int)k];
    public bool GetKeyDown(Key k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !_keys[(int)k] && _prevKeys[(int)k];

    // ---- raw feed (host or tests) -----------------------------------------------------------

    public void SetPointer(Vector2 position, bool pressed)
    {
        _rawPos = position;
        if (pressed && !_rawPointer)
        {
            if (_pressesQueued == 0) _pressPos = position;
            _pressesQueued++;
        }
        if (!pressed && _rawPointer) _releasesQueued++;
        _rawPointer = pressed;
    }

    public void SetPointerPosition(Vector2 position) => _rawPos = position;

    public void SetPointerPresent(bool present) => _rawPresent = present;

    public void AddScroll(float delta) => _rawScroll += delta;

    public void SetKey(Key key, bool down) => _rawKeys[(int)key] = down;

    /// <summary>Called by the runtime at the start of each frame.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_rawKeys, _keys, _keys.Length);
        _prevPos = _pos;
        _pos = _rawPos;
        _prevPointer = _pointer;
        PointerPresent = _rawPresent;
        ScrollDelta = _rawScroll;
        _rawScroll = 0;

        bool consumed = true;
        if (_tap == TapStage.Move)
        {
            _pointer = true; // the tap's drag: held, at where it was let go
            _tap = TapStage.Release;
            consumed = false;
        }
        else if (_tap == TapStage.Release)
        {
            _pointer = false; // the tap's end
            _tap = TapStage.None;
            consumed = false;
        }
        else if (!_prevPointer && !_rawPointer && _pressesQueued > 0)
        {
            // pressed and released between frames: down now where it was pressed, then (when it moved) held
            // where it was let go, then up
            _pointer = true;
            _pos = _pressPos;
            _tap = _pressPos != _rawPos ? TapStage.Move : TapStage.Release;
        }
        else if (_prevPointer && _rawPointer && _releasesQueued > 0)
        {
            _pointer = false; // released and pressed again between frames: up now, down next frame
        }
        else
        {
            _pointer = _rawPointer;
            // a fresh press is seen where it landed; a move after it within the same frame shows next frame
            if (_pointer && !_prevPointer && _pressesQueued > 0) _pos = _pressPos;
        }
        PointerDown = _pointer && !_prevPointer;
        PointerUp = !_pointer && _prevPointer;
        // presses and releases that came while a tap's frames were owed are handled after them
        if (consumed)
        {
            _pressesQueued = 0;
            _releasesQueued = 0;
        }
    }
}
