using LastLine.Engine;
using LastLine.Engine.Desktop.Platform;
using LastLine.Engine.Rendering;
using Microsoft.Xna.Framework.Input;
using EngineKey = LastLine.Engine.Input.Key;

namespace LastLine.Desktop.Tests;

/// <summary>The mouse as the touch screen and the key map, fed frame by frame into a real runtime.</summary>
public class DesktopInputTests
{
    private readonly Runtime _runtime;
    private readonly DesktopInput _input = new();

    public DesktopInputTests()
    {
        _runtime = new Runtime();
        _runtime.Scenes.Register("Empty", _ => { });
        _runtime.Scenes.Load("Empty");
    }

    private void Frame(Letterbox box, MouseState mouse, KeyboardState keys = default)
    {
        _input.Apply(_runtime.Input, box, mouse, keys);
        _runtime.Tick(1 / 60.0);
    }

    private static MouseState Mouse(int x, int y, bool left = false, int wheel = 0) =>
        new(x, y, wheel, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released);

    [Theory]
    [InlineData(540, 960, 270, 480, 540, 960)]      // the default window: half scale, centre to centre
    [InlineData(540, 960, 0, 960, 0, 0)]            // bottom-left corner of the window is the screen's origin
    [InlineData(1000, 800, 500, 0, 540, 1920)]      // a wide window: top centre of the canvas
    [InlineData(1000, 800, 100, 400, -420, 960)]    // on the left bar: outside the canvas, to its left
    public void Mouse_positions_map_through_the_letterbox(int ww, int wh, int mx, int my, float sx, float sy)
    {
        Frame(Letterbox.Fit(ww, wh), Mouse(mx, my));
        Assert.Equal(sx, _runtime.Input.PointerPosition.X, 1f);
        Assert.Equal(sy, _runtime.Input.PointerPosition.Y, 1f);
    }

    [Fact]
    public void Left_button_is_the_finger_and_the_wheel_scrolls()
    {
        var box = Letterbox.Fit(540, 960);
        Frame(box, Mouse(100, 100));
        Frame(box, Mouse(100, 100, left: true));
        Assert.True(_runtime.Input.PointerDown);
        Frame(box, Mouse(120, 100, left: true, wheel: 240));
        Assert.True(_runtime.Input.PointerHeld);
        Assert.Equal(40f, _runtime.Input.PointerDelta.X, 1f);
        Assert.Equal(2f, _runtime.Input.ScrollDelta);
        Frame(box, Mouse(120, 100, wheel: 240));
        Assert.True(_runtime.Input.PointerUp);
        Assert.Equal(0f, _runtime.Input.ScrollDelta);
        Frame(box, Mouse(-5, 100));
        Assert.False(_runtime.Input.PointerPresent);
    }

    [Fact]
    public void Keys_reach_the_engine_by_name()
    {
        var box = Letterbox.Fit(540, 960);
        Frame(box, Mouse(0, 0), new KeyboardState(Keys.A, Keys.Escape, Keys.D7, Keys.F12, Keys.Left));
        foreach (var k in new[] { EngineKey.A, EngineKey.Escape, EngineKey.D7, EngineKey.F12, EngineKey.Left })
            Assert.True(_runtime.Input.GetKeyDown(k), k + " is not down");
        Assert.False(_runtime.Input.GetKey(EngineKey.B));
        Frame(box, Mouse(0, 0), new KeyboardState());
        Assert.True(_runtime.Input.GetKeyUp(EngineKey.A));
    }

    [Fact]
    public void Every_engine_key_has_one_device_key()
    {
        var engineKeys = Enum.GetValues<EngineKey>().Where(k => k is not EngineKey.None and not EngineKey.Count).ToArray();
        var mapped = DesktopInput.Map.Select(m => m.Key).ToArray();
        Assert.Equal(engineKeys.OrderBy(k => k), mapped.OrderBy(k => k));
        Assert.Equal(mapped.Length, DesktopInput.Map.Select(m => m.Xna).Distinct().Count());
    }
}
