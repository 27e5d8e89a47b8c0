using LastLine.Engine;
using LastLine.Engine.Desktop.Platform;
using LastLine.Engine.Rendering;
using Microsoft.Xna.Framework.Input;
using EngineKey = LastLine.Engine.Input.Key;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The mouse as the touch screen and the key map, fed frame by frame into a real runtime: from the window's mouse
/// events (in their order, several between two frames) and from the framework's once-a-frame state.
/// </summary>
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

    // ---- the window's mouse events -----------------------------------------------------------

    /// <summary>
    /// Plays frames of mouse events: frames split by '|', events "m x,y" (move), "d x,y" (left down), "u x,y"
    /// (left up), "w n" (wheel) in window pixels. After a frame's events the pointer stands where the last one
    /// left it, as the window library's own state would say. Each frame is written as its edge (D down, U up,
    /// H held, - free) and the pointer's screen position.
    /// </summary>
    private string PlayEvents(string script)
    {
        var box = Letterbox.Fit(540, 960);
        int x = 0, y = 0;
        bool left = false;
        var frames = new List<string>();
        foreach (var frame in script.Split('|'))
        {
            foreach (var token in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                char kind = token[0];
                if (kind == 'w')
                {
                    _input.Record(new DesktopInput.PointerEvent(DesktopInput.PointerEventKind.Wheel, 0, 0, Wheel: int.Parse(token[1..])));
                    continue;
                }
                var xy = token[1..].Split(',');
                (x, y) = (int.Parse(xy[0]), int.Parse(xy[1]));
                if (kind == 'm') _input.Record(new DesktopInput.PointerEvent(DesktopInput.PointerEventKind.Move, x, y));
                else
                {
                    left = kind == 'd';
                    _input.Record(new DesktopInput.PointerEvent(DesktopInput.PointerEventKind.Button, x, y, left));
                }
            }
            _input.ApplyEvents(_runtime.Input, box, x, y, left, overWindow: true);
            _runtime.Tick(1 / 60.0);
            var i = _runtime.Input;
            char edge = i.PointerDown ? 'D' : i.PointerUp ? 'U' : i.PointerHeld ? 'H' : '-';
            frames.Add($"{edge}{i.PointerPosition.X:0},{i.PointerPosition.Y:0}");
        }
        return string.Join(" ", frames);
    }

    [Theory]
    // a drag over several frames: the pointer follows the mouse every frame while the button is held
    [InlineData("m100,100|d100,100|m110,100|m130,90 m140,80|u140,80|", "-200,1720 D200,1720 H220,1720 H280,1760 U280,1760 -280,1760")]
    // a flick: press, drag and release between two frames are seen as a press where it began, the drag held, a release
    [InlineData("m100,100 d100,100 m160,100 u160,100|||", "D200,1720 H320,1720 U320,1720 -320,1720")]
    // a tap in place between two frames: down, then up
    [InlineData("d100,100 u100,100||", "D200,1720 U200,1720 -200,1720")]
    // pressed and moved before the frame: the press is seen where it landed, the move the frame after
    [InlineData("m100,100 d100,100 m130,100|m130,100|", "D200,1720 H260,1720 H260,1720")]
    // released and pressed again between two frames while held: up, then down where the new press is
    [InlineData("d100,100|u100,100 m120,100 d120,100||", "D200,1720 U240,1720 D240,1720 H240,1720")]
    // a second tap while the first one's frames are still owed is not lost
    [InlineData("d100,100 u100,100|d50,50 u50,50|||", "D200,1720 U100,1820 D100,1820 U100,1820 -100,1820")]
    public void Mouse_events_between_frames_reach_the_engine_in_order(string script, string expected)
    {
        Assert.Equal(expected, PlayEvents(script));
    }

    [Fact]
    public void Window_events_scroll_and_the_pointer_leaves_with_the_window()
    {
        var box = Letterbox.Fit(540, 960);
        Assert.Equal("-200,1720", PlayEvents("m100,100 w1 w2"));
        Assert.Equal(3f, _runtime.Input.ScrollDelta);
        Assert.True(_runtime.Input.PointerPresent);
        _input.ApplyEvents(_runtime.Input, box, 100, 100, left: false, overWindow: false);
        _runtime.Tick(1 / 60.0);
        Assert.False(_runtime.Input.PointerPresent);
        Assert.Equal(0f, _runtime.Input.ScrollDelta);
        _input.ApplyEvents(_runtime.Input, box, 600, 100, left: false, overWindow: true);
        _runtime.Tick(1 / 60.0);
        Assert.False(_runtime.Input.PointerPresent);
    }

    [Fact]
    public void A_flood_of_moves_keeps_every_press_and_release()
    {
        // thousands of moves within one frame coalesce; the presses and releases among them all count
        for (int k = 0; k < 3000; k++)
        {
            _input.Record(new DesktopInput.PointerEvent(DesktopInput.PointerEventKind.Move, k % 500, 100));
            if (k == 1000) _input.Record(new DesktopInput.PointerEvent(DesktopInput.PointerEventKind.Button, 10, 100, true));
            if (k == 2000) _input.Record(new DesktopInput.PointerEvent(DesktopInput.PointerEventKind.Button, 20, 100, false));
        }
        _input.ApplyEvents(_runtime.Input, Letterbox.Fit(540, 960), 499, 100, left: false, overWindow: true);
        _runtime.Tick(1 / 60.0);
        Assert.True(_runtime.Input.PointerDown);
        Assert.Equal(20f, _runtime.Input.PointerPosition.X, 1f);
        _runtime.Tick(1 / 60.0);
        Assert.True(_runtime.Input.PointerHeld);
        Assert.Equal(998f, _runtime.Input.PointerPosition.X, 1f);
        _runtime.Tick(1 / 60.0);
        Assert.True(_runtime.Input.PointerUp);
    }
}
