using System.Runtime.InteropServices;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Input;
using LastLine.Engine.Rendering;
using Microsoft.Xna.Framework.Input;

namespace LastLine.Engine.Desktop.Platform;

/// <summary>
/// Feeds the engine's input from the mouse and keyboard: the mouse stands for the touch screen (its window
/// position mapped through the letterbox to screen space, the left button as the finger), the wheel scrolls,
/// and the keys the game reads are mapped by name.
/// <para>The pointer comes from the window's own mouse events, watched as the window library receives them, in
/// their order: a press, the drag after it and the release all reach the engine even when they fall between two
/// frames, and a drag is seen while the button is held. (The framework's mouse state takes the pointer from the
/// desktop-wide position, which the X11 video driver refreshes only from raw motion events; those stop while a
/// button holds the pointer grabbed, so a held button froze the pointer at the press.) Without the window
/// library's functions the framework's state is read once a frame instead.</para>
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private static readonly (Key Key, Keys Xna)[] KeyMap = BuildKeyMap();
    private int _lastWheel;
    private bool _wheelKnown;

    // ---- the window's mouse events ----------------------------------------------------------

    internal enum PointerEventKind : byte { Move, Button, Wheel }

    /// <summary>One mouse event in window pixels; <c>Wheel</c> is in notches, up positive.</summary>
    internal readonly record struct PointerEvent(PointerEventKind Kind, int X, int Y, bool Pressed = false, float Wheel = 0);

    private const int QueueCapacity = 256;
    private readonly PointerEvent[] _queue = new PointerEvent[QueueCapacity];
    private int _queued;
    private bool _overflowLogged;
    private readonly object _gate = new();

    private GCHandle _self;
    private IntPtr _window;
    private uint _windowId;
    private bool _watching;

    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    private const byte LeftButton = 1;
    private const uint LeftMask = 1u << (LeftButton - 1);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilterFn(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void EventWatchFn(IntPtr filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint MouseStateFn(out int x, out int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr MouseFocusFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint WindowIdFn(IntPtr window);

    private static readonly EventWatchFn? AddEventWatch = SdlLibrary.Function<EventWatchFn>("SDL_AddEventWatch");
    private static readonly EventWatchFn? DelEventWatch = SdlLibrary.Function<EventWatchFn>("SDL_DelEventWatch");
    private static readonly MouseStateFn? GetMouseState = SdlLibrary.Function<MouseStateFn>("SDL_GetMouseState");
    private static readonly MouseFocusFn? GetMouseFocus = SdlLibrary.Function<MouseFocusFn>("SDL_GetMouseFocus");
    private static readonly WindowIdFn? GetWindowId = SdlLibrary.Function<WindowIdFn>("SDL_GetWindowID");

    // kept alive for as long as the process runs: the window library holds the pointer
    private static readonly EventFilterFn Watch = OnSdlEvent;
    private static readonly IntPtr WatchPointer = Marshal.GetFunctionPointerForDelegate(Watch);

    /// <summary>Whether the pointer comes from the window's events (else from the framework's state).</summary>
    public bool WatchingEvents => _watching;

    /// <summary>Starts watching the mouse events of the window (its native handle) once it is open.</summary>
    public void Start(IntPtr window)
    {
        if (_watching || window == IntPtr.Zero) return;
        if (AddEventWatch is null || DelEventWatch is null || GetMouseState is null)
        {
            Log.Warning("The window library's mouse events cannot be watched; the pointer is read once a frame.");
            return;
        }
        _window = window;
        _windowId = GetWindowId?.Invoke(window) ?? 0;
        _self = GCHandle.Alloc(this);
        AddEventWatch(WatchPointer, GCHandle.ToIntPtr(_self));
        _watching = true;
    }

    public void Dispose()
    {
        if (!_watching) return;
        _watching = false;
        DelEventWatch!(WatchPointer, GCHandle.ToIntPtr(_self));
        _self.Free();
    }

    private static int OnSdlEvent(IntPtr userData, IntPtr e)
    {
        // runs inside the window library's event pump: nothing may escape into native code
        try
        {
            if (userData == IntPtr.Zero || e == IntPtr.Zero) return 1;
            if (GCHandle.FromIntPtr(userData).Target is not DesktopInput self) return 1;
            uint type = (uint)Marshal.ReadInt32(e, 0);
            if (type is < MouseMotion or > MouseWheel) return 1;
            uint windowId = (uint)Marshal.ReadInt32(e, 8);
            if (self._windowId != 0 && windowId != 0 && windowId != self._windowId) return 1;
            switch (type)
            {
                case MouseMotion:
                    self.Record(new PointerEvent(PointerEventKind.Move, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                    break;
                case MouseButtonDown or MouseButtonUp:
                    if (Marshal.ReadByte(e, 16) != LeftButton) break;
                    self.Record(new PointerEvent(PointerEventKind.Button, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), type == MouseButtonDown));
                    break;
                case MouseWheel:
                    int notches = Marshal.ReadInt32(e, 20);
                    if (notches != 0) self.Record(new PointerEvent(PointerEventKind.Wheel, 0, 0, Wheel: notches));
                    break;
            }
        }
        catch (Exception)
        {
            // a malformed event is dropped; the next frame's state read puts the pointer right
        }
        return 1;
    }

    /// <summary>Queues one mouse event for the next frame (the event watch, or tests).</summary>
    internal void Record(in PointerEvent e)
    {
        lock (_gate)
        {
            // moves in a row only need the last one; presses and releases are all kept, in order
            if (e.Kind == PointerEventKind.Move && _queued > 0 && _queue[_queued - 1].Kind == PointerEventKind.Move)
            {
                _queue[_queued - 1] = e;
                return;
            }
            if (_queued == QueueCapacity)
            {
                if (!_overflowLogged)
                {
                    _overflowLogged = true;
                    Log.Warning($"More than {QueueCapacity} mouse events came within one frame; the rest of that frame's were dropped.");
                }
                return;
            }
            _queue[_queued++] = e;
        }
    }

    /// <summary>
    /// Feeds the queued events in their order, then the pointer as it stands now (window pixels, left button,
    /// whether the pointer is over this window).
    /// </summary>
    internal void ApplyEvents(InputState input, in Letterbox box, int x, int y, bool left, bool overWindow)
    {
        lock (_gate)
        {
            for (int i = 0; i < _queued; i++)
            {
                ref readonly var e = ref _queue[i];
                switch (e.Kind)
                {
                    case PointerEventKind.Move:
                        input.SetPointerPosition(ToScreen(box, e.X, e.Y));
                        break;
                    case PointerEventKind.Button:
                        input.SetPointer(ToScreen(box, e.X, e.Y), e.Pressed);
                        break;
                    case PointerEventKind.Wheel:
                        input.AddScroll(e.Wheel);
                        break;
                }
            }
            _queued = 0;
        }
        input.SetPointer(ToScreen(box, x, y), left);
        input.SetPointerPresent(overWindow && Inside(box, x, y));
    }

    private static System.Numerics.Vector2 ToScreen(in Letterbox box, int x, int y) => box.ToScreen(new System.Numerics.Vector2(x, y));

    private static bool Inside(in Letterbox box, int x, int y) => x >= 0 && y >= 0 && x < box.WindowWidth && y < box.WindowHeight;

    // ---- once a frame -----------------------------------------------------------------------

    public void Feed(InputState input, in Letterbox box)
    {
        if (_watching)
        {
            uint buttons = GetMouseState!(out int x, out int y);
            bool left = (buttons & LeftMask) != 0;
            // while the button is held the window keeps the pointer, wherever it is
            bool over = GetMouseFocus is null || GetMouseFocus() == _window || left;
            ApplyEvents(input, box, x, y, left, over);
            ApplyKeys(input, Keyboard.GetState());
            return;
        }
        Apply(input, box, Mouse.GetState(), Keyboard.GetState());
    }

    /// <summary>Feeds one frame's device state (window pixels for the mouse): the path without the event watch.</summary>
    internal void Apply(InputState input, in Letterbox box, in MouseState mouse, in KeyboardState keys)
    {
        input.SetPointer(ToScreen(box, mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed);
        input.SetPointerPresent(Inside(box, mouse.X, mouse.Y));

        int wheel = mouse.ScrollWheelValue;
        if (_wheelKnown && wheel != _lastWheel) input.AddScroll((wheel - _lastWheel) / 120f);
        _lastWheel = wheel;
        _wheelKnown = true;

        ApplyKeys(input, keys);
    }

    private static void ApplyKeys(InputState input, in KeyboardState keys)
    {
        for (int i = 0; i < KeyMap.Length; i++)
            input.SetKey(KeyMap[i].Key, keys.IsKeyDown(KeyMap[i].Xna));
    }

    private static (Key, Keys)[] BuildKeyMap()
    {
        var map = new List<(Key, Keys)>
        {
            (Key.Escape, Keys.Escape), (Key.Space, Keys.Space), (Key.Enter, Keys.Enter), (Key.Backspace, Keys.Back),
            (Key.Tab, Keys.Tab), (Key.Left, Keys.Left), (Key.Right, Keys.Right), (Key.Up, Keys.Up), (Key.Down, Keys.Down),
        };
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, Keys.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, Keys.D0 + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, Keys.F1 + i));
        return map.ToArray();
    }

    /// <summary>The key map, for tests.</summary>
    internal static IReadOnlyList<(Key Key, Keys Xna)> Map => KeyMap;
}
