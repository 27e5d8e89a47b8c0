using LastLine.Engine.Input;
using LastLine.Engine.Rendering;
using Microsoft.Xna.Framework.Input;

namespace LastLine.Engine.Desktop.Platform;

/// <summary>
/// Feeds the engine's input from the mouse and keyboard: the mouse stands for the touch screen (its window
/// position mapped through the letterbox to screen space, the left button as the finger), the wheel scrolls,
/// and the keys the game reads are mapped by name.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (Key Key, Keys Xna)[] KeyMap = BuildKeyMap();
    private int _lastWheel;
    private bool _wheelKnown;

    public void Feed(InputState input, in Letterbox box) => Apply(input, box, Mouse.GetState(), Keyboard.GetState());

    /// <summary>Feeds one frame's device state (window pixels for the mouse).</summary>
    internal void Apply(InputState input, in Letterbox box, in MouseState mouse, in KeyboardState keys)
    {
        var pos = box.ToScreen(new System.Numerics.Vector2(mouse.X, mouse.Y));
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < box.WindowWidth && mouse.Y < box.WindowHeight;
        input.SetPointerPresent(inside);
        input.SetPointer(pos, mouse.LeftButton == ButtonState.Pressed);

        int wheel = mouse.ScrollWheelValue;
        if (_wheelKnown && wheel != _lastWheel) input.AddScroll((wheel - _lastWheel) / 120f);
        _lastWheel = wheel;
        _wheelKnown = true;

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
