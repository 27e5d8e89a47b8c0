/*
 * Tests the on-screen stick in two layers. The first class calls the static calculations directly
 * with numbers: the record sent to listeners, the stick's size, and the placement of base and
 * knob. The second builds a canvas with a button and the stick template, moves an injected pointer
 * one frame at a time, and compares the order of down, drag and up events with what the stick
 * shows. The stick's events and touch flag are static, so the second class resets them before and
 * after a test and removes its own handlers.
 */
using System.Numerics;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Content;
using LastLine.Engine.Hosting;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.Timing;
using LastLine.Engine.UI;

namespace LastLine.Tests.Battle;

/// <summary>
/// Needs no runtime, scene or canvas: the methods under test take their inputs as arguments.
/// </summary>
public sealed class JoyStickRecordTests
{
    /// <summary>
    /// disProp is the distance divided by half of widthScale, capped at 1, and screen y becomes
    /// dir.Z while dir.Y stays 0. For (30, -40) at 300 the distance is 50, so dir is (0.6, 0, -0.8)
    /// and disProp 50 / 150 = 0.3333.
    /// </summary>
    [Theory]
    // touch, open, offset from the start (x, y), widthScale → dir (x, z), disProp
    [InlineData(false, true, 90f, 0f, 360f, 0f, 0f, 0f)]       // no touch: empty
    [InlineData(true, false, 90f, 0f, 360f, 0f, 0f, 0f)]       // stick shut: empty
    [InlineData(true, true, 0f, 0f, 360f, 0f, 0f, 0f)]         // the finger where it went down
    [InlineData(true, true, 5e-6f, 5e-6f, 360f, 0f, 0f, 0f)]   // less than 1e-5 px away: still
    [InlineData(true, true, 90f, 0f, 360f, 1f, 0f, 0.5f)]      // a quarter of the size: half the reach
    [InlineData(true, true, -180f, 0f, 360f, -1f, 0f, 1f)]     // half the size: the full reach
    [InlineData(true, true, 300f, 400f, 360f, 0.6f, 0.8f, 1f)] // beyond the reach: capped at 1
    [InlineData(true, true, 0f, 100f, 360f, 0f, 1f, 0.5556f)]  // straight up: no sideways part
    [InlineData(true, true, 30f, -40f, 300f, 0.6f, -0.8f, 0.3333f)]
    public void The_record_is_the_unit_direction_and_the_share_of_half_the_stick(bool touch, bool open, float dx, float dy,
        float widthScale, float dirX, float dirZ, float disProp)
    {
        var begin = new Vector2(500, 700);
        var info = JoyStickInPutManager.MakeInfo(touch, open, begin, begin + new Vector2(dx, dy), widthScale);
        Assert.Equal(dirX, info.dir.X, 4);
        Assert.Equal(0f, info.dir.Y);
        Assert.Equal(dirZ, info.dir.Z, 4);
        Assert.Equal(disProp, info.disProp, 4);
    }

    [Fact]
    public void Just_past_the_stillness_threshold_the_direction_is_a_unit_vector()
    {
        // The start is zero because a float near 700 has steps of about 6e-5 and would swallow an
        // offset of 2e-5. The share is tiny here, about 1.1e-7, but must not be rounded to zero.
        var info = JoyStickInPutManager.MakeInfo(true, true, Vector2.Zero, new Vector2(0, -2e-5f), 360);
        Assert.Equal(new Vector3(0, 0, -1), info.dir);
        Assert.True(info.disProp > 0);
    }

    /// <summary>
    /// The width is cut to whole pixels first and then divided as an integer: 1081.9 becomes 1081
    /// and gives 360, 1000 gives 333, and a width under 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1080f, 360f)]
    [InlineData(1000f, 333f)]   // whole pixels, integer division
    [InlineData(1081.9f, 360f)]
    [InlineData(2f, 0f)]
    public void The_stick_is_a_third_of_the_screen_width_in_whole_pixels(float screenWidth, float expected) =>
        Assert.Equal(expected, JoyStick.ComputeWidthScale(screenWidth));

    /// <summary>
    /// Knob x is 108 + min(r, 180) × u, where r is the distance and u its x share; 108 is (360 -
    /// 144) / 2. At (1000, 300) u is 0.958, so the knob stands at 108 + 172.409.
    /// </summary>
    [Theory]
    // pointer offset from the touch start → the knob's x (base 360, knob 144: 108 is the centre)
    [InlineData(0f, 0f, 108f)]
    [InlineData(50f, 0f, 158f)]
    [InlineData(-1000f, 0f, -72f)]      // held at half the size to the left
    [InlineData(1000f, 300f, 280.409f)] // to the right: r is capped at 180, u is the x share 0.958
    [InlineData(30f, 40f, 138f)]        // oblique: r 50 × u 0.6
    [InlineData(0f, 120f, 108f)]        // straight up: the knob stays in the middle
    public void The_base_centres_on_the_touch_and_the_knob_slides_sideways(float dx, float dy, float knobX)
    {
        var pos = new Vector2(500, 800);
        var (basePos, knob) = JoyStick.Placement(local: pos, pos, pos + new Vector2(dx, dy), widthScale: 360, baseWidth: 360, knobWidth: 144);
        // The base's corner lies half its size from the touch, 500 - 180 and 800 - 180, and is the
        // same in all rows because the drag must not move it.
        Assert.Equal(new Vector2(320, 620), basePos);
        Assert.Equal(knobX, knob.X, 3);
        Assert.Equal(0f, knob.Y);
    }
}

/// <summary>The stick template on a screen canvas beside a button, driven by injected pointer input.</summary>
public sealed class JoyStickInputLoopTests : GameTestBase, IDisposable
{
    private readonly Runtime _runtime = new(seed: 1);
    private readonly HeadlessHost _host;
    private readonly JoyStickInPutManager _stick;
    private readonly UiCanvas _canvas;
    private readonly PlayerData _record;
    /// <summary>
    /// Names of the events in the order they arrive; a drag also puts its record in _drags, so
    /// _drags[^1] belongs to the latest "drag".
    /// </summary>
    private readonly List<string> _events = new();
    private readonly List<JoyStickInfo> _drags = new();
    /// <summary>
    /// The handlers are kept in fields because the events are static and the same delegates are
    /// needed to unsubscribe in Dispose.
    /// </summary>
    private readonly Action _onDown, _onUp;
    private readonly Action<JoyStickInfo> _onDrag;

    /// <summary>A button in the lower-left corner, 200 × 200.</summary>
    private static readonly Vector2 OnButton = new(100, 100);

    public JoyStickInputLoopTests()
    {
        JoyStickInPutManager.ResetForTests();
        _record = PlayerDataManager.instance.playerData;
        // Set before the first frame, since the stick acts only in Play and Tips. Tests change the
        // state later through this same record object.
        _record.gameState = GameState.Play;
        _host = new HeadlessHost(_runtime, new FixedStepSource(1.0 / 60.0));
        _runtime.Scenes.Register("T", _ => { });
        _runtime.Scenes.Load("T");
        var canvasNode = _runtime.Scenes.Active.CreateNode("Canvas");
        _canvas = canvasNode.AddComponent<UiCanvas>();
        var button = canvasNode.AddChild("Btn");
        var rect = button.AddComponent<UiRect>();
        // With anchor, pivot and position at zero the button covers 0 to 200 on both axes, so
        // OnButton is its centre and the presses around (540, 900) miss it.
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(200, 200);
        rect.Position = Vector2.Zero;
        button.AddComponent<UiImage>();
        var template = ContentManager.Current.Load<Template>("Res/Prefabs/UI/JoyStick");
        Assert.NotNull(template);
        _stick = template!.Instantiate(canvasNode).GetComponent<JoyStickInPutManager>()!;

        _onDown = () => _events.Add("down");
        _onUp = () => _events.Add("up");
        _onDrag = info => { _events.Add("drag"); _drags.Add(info); };
        JoyStickInPutManager.MouseButtonDownEvent += _onDown;
        JoyStickInPutManager.MouseButtonEvent += _onDrag;
        JoyStickInPutManager.MouseButtonUpEvent += _onUp;
        _host.Step();   // the first frame takes the save record and does nothing else
        _host.Step();
    }

    /// <summary>
    /// Implementing the interface again sends a Dispose call made through IDisposable here first.
    /// The base cleanup then runs only because of the explicit call at the end.
    /// </summary>
    void IDisposable.Dispose()
    {
        JoyStickInPutManager.MouseButtonDownEvent -= _onDown;
        JoyStickInPutManager.MouseButtonEvent -= _onDrag;
        JoyStickInPutManager.MouseButtonUpEvent -= _onUp;
        JoyStickInPutManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// These helpers change the pointer and then run exactly one frame, so the event lists below
    /// can be counted frame by frame. Release keeps the last position and only lifts the finger.
    /// </summary>
    private void Press(Vector2 at) { _runtime.Input.SetPointer(at, true); _host.Step(); }
    private void MoveTo(Vector2 at) { _runtime.Input.SetPointerPosition(at); _host.Step(); }
    private void Release() { _runtime.Input.SetPointer(_runtime.Input.PointerPosition, false); _host.Step(); }
    private Node Base => _stick.BG!.Node;

    [Fact]
    public void A_press_starts_the_stick_where_it_lands_a_drag_steers_and_the_release_stops()
    {
        Assert.True(_stick.isinit);
        Assert.False(Base.ActiveSelf);

        Press(new Vector2(540, 900));
        // The press frame already sends a drag, with an empty record because the finger has not
        // left its start.
        Assert.Equal(["down", "drag"], _events);
        Assert.Equal(default, _drags[0]);                 // not moved yet
        Assert.True(JoyStick.IsTouch);
        Assert.True(Base.ActiveSelf);
        // the base is centred on the press: its lower-left corner half the stick's size below and to the left
        Assert.Equal(new Vector2(360, 720), _stick.BG!.Position);
        Assert.Equal(new Vector2(540, 900), _stick.BG.ScreenRect.Center);

        MoveTo(new Vector2(630, 900));
        Assert.Equal(new Vector3(1, 0, 0), _drags[^1].dir);
        Assert.Equal(0.5f, _drags[^1].disProp, 4);
        Assert.Equal(new Vector2(540, 900), _stick.BG.ScreenRect.Center);          // the base stays put
        Assert.Equal(630f, _stick.circle!.ScreenRect.Center.X, 2);                  // the knob follows sideways
        Assert.Equal(900f, _stick.circle.ScreenRect.Center.Y, 2);

        // The offset is (-340, 400), about 525 px long, so the reach is capped at 180 and the
        // knob's centre lands at 540 - 180 × 340 / 525, about 423.4.
        MoveTo(new Vector2(200, 1300));                                             // far up and left
        Assert.Equal(1f, _drags[^1].disProp);
        Assert.Equal(540f - 180f * 340f / MathF.Sqrt(340 * 340 + 400 * 400), _stick.circle.ScreenRect.Center.X, 2);

        Release();
        Assert.Equal("up", _events[^1]);
        Assert.False(JoyStick.IsTouch);
        // IsTouch is already false in the release frame; the hidden base is checked one frame
        // later.
        _host.Step();
        Assert.False(Base.ActiveSelf);
        Assert.Equal(1, _events.Count(e => e == "down"));
        Assert.Equal(1, _events.Count(e => e == "up"));
    }

    [Fact]
    public void A_press_on_a_button_moves_nothing_but_its_release_still_sends_the_up_event()
    {
        Press(OnButton);
        // The finger leaves the button, yet nothing starts, because what counts is where the press
        // began. Listeners must therefore cope with an "up" that had no "down" before it.
        MoveTo(OnButton + new Vector2(300, 0));
        Assert.Empty(_events);
        Assert.False(Base.ActiveSelf);
        Release();
        Assert.Equal(["up"], _events);
    }

    [Fact]
    public void The_stick_does_not_count_as_UI_under_its_own_finger()
    {
        Press(new Vector2(540, 900));
        Release();
        _events.Clear();
        // If the base counted as UI, this press would be swallowed like the one on the button and
        // the list would stay empty.
        Press(new Vector2(545, 905));   // where the base was just drawn
        Assert.Equal(["down", "drag"], _events);
    }

    [Theory]
    [InlineData(GameState.Play, true)]
    [InlineData(GameState.Tips, true)]
    [InlineData(GameState.None, false)]
    [InlineData(GameState.Ready, false)]
    [InlineData(GameState.Pause, false)]
    [InlineData(GameState.Select, false)]
    [InlineData(GameState.Over, false)]
    public void The_stick_acts_only_in_play_and_tips(GameState state, bool acts)
    {
        _record.gameState = state;
        Press(new Vector2(540, 900));
        MoveTo(new Vector2(700, 900));
        Release();
        // Five events from three frames: the press gives down and drag, the move gives a drag, and
        // the release frame sends one last drag before the up.
        Assert.Equal(acts ? ["down", "drag", "drag", "drag", "up"] : Array.Empty<string>(), _events);
    }

    [Fact]
    public void Leaving_play_with_the_finger_down_sends_the_up_event_once_and_hides_the_stick()
    {
        Press(new Vector2(540, 900));
        _record.gameState = GameState.Pause;
        // The frame that sees Pause sends the up in place of a drag. The real release later adds
        // nothing, so listeners get one up for the one down.
        _host.Step();
        Assert.Equal(["down", "drag", "up"], _events);
        Assert.False(JoyStick.IsTouch);
        Assert.False(Base.ActiveSelf);
        MoveTo(new Vector2(800, 900));
        Release();
        _host.Step();
        Assert.Equal(["down", "drag", "up"], _events);
    }

    [Fact]
    public void A_shut_stick_reports_the_press_and_release_but_never_a_drag()
    {
        // OpenTouch shuts off only the steering: down and up still go out, while IsTouch stays
        // false and the base stays hidden.
        _stick.OpenTouch = false;
        Press(new Vector2(540, 900));
        MoveTo(new Vector2(700, 900));
        Assert.Equal(["down"], _events);
        Assert.False(JoyStick.IsTouch);
        Assert.False(Base.ActiveSelf);
        Release();
        Assert.Equal(["down", "up"], _events);
    }

    [Fact]
    public void The_stick_size_follows_the_width_of_its_screen()
    {
        Press(new Vector2(540, 900));
        Assert.Equal(360f, JoyStick.widthScale);
        Assert.Equal(360f, _stick.BG!.Width);
        float knobShare = _stick.circle!.Width / _stick.BG.Width;
        Release();

        // The new width must be taken up by the next press: 900 / 3 = 300. Half of that is 150, so
        // the 75 px move below gives 0.5, where the old size would give 0.4167.
        _canvas.Size = new Vector2(900, 1600);
        Press(new Vector2(450, 800));
        Assert.Equal(300f, JoyStick.widthScale);
        Assert.Equal(300f, _stick.BG.Width);
        Assert.Equal(knobShare, _stick.circle.Width / _stick.BG.Width, 4);
        _host.Step();   // the canvas's own layout follows its new size at the end of a frame
        Assert.Equal(new Vector2(450, 800), _stick.BG.ScreenRect.Center);
        MoveTo(new Vector2(525, 800));
        Assert.Equal(0.5f, _drags[^1].disProp, 4);
    }

    [Fact]
    public void A_stick_without_its_parts_says_so_and_stays_off()
    {
        var node = _runtime.Scenes.Active.CreateNode("Bare");
        node.AddComponent<UiRect>();
        var bare = node.AddComponent<JoyStick>();
        Assert.False(bare.isinit);
        // These calls have no check of their own; the test fails if one of them throws on the
        // missing parts. The error looked for afterwards must name both parts in a single message.
        bare.Show();
        bare.Hide();
        bare.SetPosition(new Vector2(10, 10));
        Assert.Contains(Errors, e => e.Contains("\"BG\"") && e.Contains("\"circle\""));
    }
}
