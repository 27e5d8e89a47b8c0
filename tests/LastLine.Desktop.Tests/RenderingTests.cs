/*
 * Draws one fixed set of commands in a real window and checks the resulting screenshot by colour.
 * RenderedFixture opens a display, runs the host until the scene quits, then keeps the picture,
 * the letterbox and the run's counters. RenderingTests shares that single fixture and only reads
 * from it, calling Require first because nothing was drawn when no display could be opened. The
 * rectangles in Fill and the points probed by the tests are two halves of one layout, so moving
 * one means moving the other.
 */
using System.Numerics;
using LastLine.Desktop.Tests.Support;
using LastLine.Engine;
using LastLine.Engine.Desktop;
using LastLine.Engine.Desktop.Capture;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Desktop.Tests;

/// <summary>
/// One real window (1000×800, so the portrait canvas is letterboxed with bars left and right) draws a fixture
/// of known commands until the game asks to quit on its 40th frame; its screenshot is kept as artifacts/window-render-check.png and the tests
/// read colours at known places. Positions below are in screen space (reference pixels, y up).
/// </summary>
public sealed class RenderedFixture : IDisposable
{
    /// <summary>
    /// The tests spell this colour out as (60, 60, 70) wherever they expect nothing to be drawn, so
    /// both must change together.
    /// </summary>
    public static readonly Color Background = Color.FromBytes(60, 60, 70);

    private readonly VirtualDisplay? _display;

    /// <summary>
    /// The order matters: the display opens before the host needs a window, the log sink exists
    /// before the runtime starts, and the PNG is on disk before the first draw asks for it. An
    /// early return leaves Picture null and the counters at zero.
    /// </summary>
    public RenderedFixture()
    {
        _display = VirtualDisplay.Open(out var reason);
        if (_display is null)
        {
            Unavailable = reason;
            return;
        }
        using var log = new MemoryLogSink();
        // The process id keeps test processes running at the same time from overwriting or
        // deleting each other's picture.
        var pngPath = Path.Combine(Path.GetTempPath(), $"lastline-halfred-{Environment.ProcessId}.png");
        // Four pixels of red at alpha 128. Without keepAlpha the picture would come back opaque
        // and the blending check would see pure red.
        PngEncoder.Write(pngPath, Enumerable.Repeat(new byte[] { 255, 0, 0, 128 }, 4).SelectMany(p => p).ToArray(), 2, 2, keepAlpha: true);

        var runtime = new Runtime();
        runtime.Scenes.Register("Fixture", scene =>
        {
            scene.CreateNode("Camera").AddComponent<Camera>().Background = Background;
            scene.CreateNode("Commands").AddComponent<CommandSource>().Fill = list => Fill(list, pngPath);
            // Kept in a field because the component is created inside this callback, while its
            // count is read only after the run.
            _quitter = scene.CreateNode("Quitter").AddComponent<QuitOnFrame>();
        });
        runtime.Scenes.Load("Fixture");
        var shot = Path.Combine(RepoPaths.Artifacts, "window-render-check.png");
        // Removes the shot of an earlier run, so that a host that writes none makes Picture.Load
        // fail instead of letting old pixels pass.
        File.Delete(shot);
        using (var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            WindowWidth = 1000,
            WindowHeight = 800,
            Frames = 200, // a backstop: the game's own quit should end the run at 40
            ScreenshotPath = shot,
            FontFiles = DesktopHostOptions.BundledFonts(RepoPaths.Assets),
        }))
        {
            // Blocks until the game quits or the frame limit is reached; the counters below are
            // copied while the host is still open.
            host.Run();
            FramesRun = host.FramesRun;
            DrawCalls = host.LastDrawCalls;
            SteadyAllocated = host.SteadyDrawAllocatedBytes;
            SteadyFrames = host.SteadyDrawFrames;
        }
        QuitHeard = _quitter!.QuitHeard;
        File.Delete(pngPath);
        Log = log.Entries.Select(e => e.Message).ToArray();
        Picture = Picture.Load(shot);
        // Fitted to the size of the saved picture, so the probes follow the pixels that were
        // really captured.
        Box = Letterbox.Fit(Picture.Width, Picture.Height);
    }

    /// <summary>
    /// Null when the window ran; otherwise the reason it could not, and then the picture and
    /// numbers below hold nothing usable.
    /// </summary>
    public string? Unavailable { get; }
    public Picture Picture { get; } = null!;
    public Letterbox Box { get; }
    public int FramesRun { get; }
    public int DrawCalls { get; }
    public long SteadyAllocated { get; }
    public int SteadyFrames { get; }
    public string[] Log { get; } = [];
    public int QuitHeard { get; }

    private QuitOnFrame? _quitter;

    /// <summary>
    /// Returns quietly after a real run. Without a display it fails under CI, where a skip could
    /// hide that nothing was tested, and skips elsewhere; the skip relies on the tests being
    /// SkippableFact.
    /// </summary>
    public void Require()
    {
        if (Unavailable is null) return;
        if (DisplayNeeds.UnderCi) Assert.Fail(Unavailable + " Under CI the window tests must run.");
        Skip.If(true, Unavailable);
    }

    /// <summary>The colour drawn at a screen-space point.</summary>
    public (byte R, byte G, byte B) At(float x, float y)
    {
        // The letterbox scales, offsets and turns y over. With a 1080 × 1920 canvas in the 1000 ×
        // 800 window the scale is 800 / 1920, so (540, 1500) lands near pixel (500, 175).
        var w = Box.ToWindow(new Vector2(x, y));
        return Picture[(int)w.X, (int)w.Y];
    }

    /// <summary>Pixels in a screen-space rectangle that pass a test.</summary>
    public int Count(RectF r, Func<(byte R, byte G, byte B), bool> test)
    {
        // Screen y runs up and picture rows run down, so the rectangle's YMax gives the first row
        // and its Y the last. Using Y for both corners in the usual order would turn the region
        // upside down.
        var a = Box.ToWindow(new Vector2(r.X, r.YMax));
        var b = Box.ToWindow(new Vector2(r.XMax, r.Y));
        return Picture.Count((int)a.X, (int)a.Y, (int)b.X, (int)b.Y, test);
    }

    /// <summary>
    /// Four bytes a pixel in R, G, B, A order, left to right and then top row first.
    /// </summary>
    private static readonly Texture LeftRight = new("left red, right blue", 2, 1) { Pixels = [255, 0, 0, 255, 0, 0, 255, 255] };
    private static readonly Texture TopBottom = new("top red, bottom blue", 1, 2) { Pixels = [255, 0, 0, 255, 0, 0, 255, 255] };
    private static readonly Texture GreenAndHole = new("green, then transparent", 2, 1) { Pixels = [0, 255, 0, 255, 0, 0, 0, 0] };
    /// <summary>
    /// Twice 2100 is 4200, past 4096, so picture and silhouette do not fit side by side in a
    /// texture of that width. The array holds 2100 × 2 = 4200 pixels.
    /// </summary>
    private static readonly Texture Wide = new("wider than half a 4096 texture", 2100, 2) { Pixels = Enumerable.Repeat(new byte[] { 0, 0, 255, 255 }, 4200).SelectMany(p => p).ToArray() };
    /// <summary>
    /// Twice 8200 is 16400, just over a 16384 limit.
    /// </summary>
    private static readonly Texture VeryWide = new("wider than half of most GPUs' limit", 8200, 1) { Pixels = Enumerable.Repeat(new byte[] { 0, 0, 255, 255 }, 8200).SelectMany(p => p).ToArray() };
    private static readonly Texture Missing = new("missing picture", 64, 64, "/nonexistent/missing-picture.png");
    /// <summary>
    /// Made on the first draw, because the path is known only at run time, and then reused. A new
    /// texture per frame would also break the check that steady frames allocate nothing.
    /// </summary>
    private static Texture? _halfRed;

    /// <summary>
    /// Runs for each drawn frame, so it has to add the same commands every time. Their order
    /// decides how quads with the same texture join into draw calls, which the last test bounds.
    /// The ref results edit the command inside the list; a plain local would change only a copy.
    /// </summary>
    private static void Fill(DrawList list, string pngPath)
    {
        // flipped by a negative source width: blue comes out on the left
        list.AddQuad(LeftRight, new RectF(2, 0, -2, 1), new RectF(100, 1550, 300, 300), Color.White);

        // turned a quarter: the picture's top edge runs down the right side
        ref var turned = ref list.AddQuad(TopBottom, new RectF(0, 0, 1, 2), new RectF(0, 0, 1, 1), Color.White);
        // All four corners are replaced, so the unit rectangle passed above is only a filler. P0
        // to P1 is the picture's top edge, now at x = 800, which puts red in the right half and
        // blue in the left.
        turned.P0 = new Vector2(800, 1850);
        turned.P1 = new Vector2(800, 1550);
        turned.P2 = new Vector2(500, 1550);
        turned.P3 = new Vector2(500, 1850);

        // hurt flash: full, half, and only where the picture is opaque
        ref var full = ref list.AddRect(new RectF(100, 1150, 300, 300), Color.Green);
        full.FillColor = Color.White;
        full.FillPhase = 1;
        ref var half = ref list.AddRect(new RectF(500, 1150, 300, 300), Color.Green);
        half.FillColor = Color.White;
        // Halfway from green (0, 255, 0) to white is about (128, 255, 128).
        half.FillPhase = 0.5f;
        ref var holed = ref list.AddQuad(GreenAndHole, new RectF(0, 0, 2, 1), new RectF(100, 900, 300, 200), Color.White);
        holed.FillColor = Color.Red;
        holed.FillPhase = 1;

        // a wide atlas still flashes (its silhouette shares the texture when the GPU allows, else has its own)
        ref var wide = ref list.AddQuad(Wide, new RectF(0, 0, 2100, 2), new RectF(40, 1470, 400, 60), Color.White);
        wide.FillColor = new Color(1, 1, 0);
        wide.FillPhase = 1;

        ref var veryWide = ref list.AddQuad(VeryWide, new RectF(0, 0, 8200, 1), new RectF(580, 1470, 240, 60), Color.White);
        veryWide.FillColor = new Color(1, 1, 0);
        // Halfway from blue (0, 0, 255) to yellow (255, 255, 0) is about (128, 128, 128), a grey
        // that neither colour alone could give.
        veryWide.FillPhase = 0.5f;

        // clipped to a small window inside it
        ref var clipped = ref list.AddRect(new RectF(500, 900, 500, 200), Color.Red);
        // Leaves x 600 to 700 and y 925 to 1075 of the larger red rectangle, with room on the
        // left, right and below for probes that must find background.
        clipped.Clip = new RectF(600, 925, 100, 150);
        clipped.Clipped = true;

        // rich text: a red run, then the command's own white
        list.AddText("<color=#ff0000>红红红</color>白白白", new RectF(40, 650, 1000, 200), 120, Color.White, TextAlign.Left);

        // right-aligned yellow text with a black outline
        ref var outlined = ref list.AddText("AB", new RectF(40, 450, 700, 150), 100, new Color(1, 1, 0), TextAlign.Right);
        outlined.OutlineColor = Color.Black;
        outlined.OutlineWidth = 8;

        // vertical alignment in a tall box: one text at its top, one at its bottom
        list.AddText("上", new RectF(850, 1150, 200, 700), 80, Color.Green, TextAlign.Center, TextVAlign.Top);
        list.AddText("下", new RectF(850, 1150, 200, 700), 80, new Color(1, 0.5f, 0), TextAlign.Center, TextVAlign.Bottom);

        // a PNG file with half-transparent red, over the background
        _halfRed ??= new Texture("half red", 2, 2, pngPath);
        // Alpha 128 / 255 is about 0.502, so over the background red is 128 + 60 × 0.498 ≈ 158,
        // green about 30 and blue about 35.
        list.AddQuad(_halfRed, new RectF(0, 0, 2, 2), new RectF(100, 250, 200, 150), Color.White);

        // a one-pixel picture stretched wide keeps its colour to the edges
        list.AddRect(new RectF(500, 250, 500, 150), new Color(0, 1, 1));

        // a missing file: placeholder, logged once
        list.AddQuad(Missing, new RectF(0, 0, 64, 64), new RectF(800, 450, 200, 150), Color.White);

        // wider than the canvas: the bars stay black
        list.AddRect(new RectF(-500, 0, 2080, 150), new Color(0, 0, 1));
    }

    public void Dispose() => _display?.Dispose();

    private sealed class QuitOnFrame : Component
    {
        private int _frames;
        public int QuitHeard { get; private set; }
        protected override void OnFrame()
        {
            // Equality rather than "at least" makes the request once, even if more frames follow.
            if (++_frames == 40) Runtime.App.Quit();
        }
        protected override void OnQuitting() => QuitHeard++;
    }

    private sealed class CommandSource : Component, IDrawable
    {
        public Action<DrawList>? Fill { get; set; }
        public bool IsWorld => false;
        public int ScreenOrder => 0;
        /// <summary>
        /// Fill is assigned only after the component has been added, so a draw without it adds
        /// nothing.
        /// </summary>
        public void Draw(DrawContext context) => Fill?.Invoke(context.List);
    }
}

public sealed class RenderingTests(RenderedFixture frame) : IClassFixture<RenderedFixture>
{
    /// <summary>
    /// The limits leave slack for smoothed glyph edges, yet no colour can pass two of these four
    /// tests, and the background passes none.
    /// </summary>
    private static bool Red((byte R, byte G, byte B) c) => c.R > 200 && c.G < 70 && c.B < 70;
    private static bool White((byte R, byte G, byte B) c) => c.R > 215 && c.G > 215 && c.B > 215;
    private static bool Yellow((byte R, byte G, byte B) c) => c.R > 200 && c.G > 200 && c.B < 80;
    private static bool Black((byte R, byte G, byte B) c) => c.R < 25 && c.G < 25 && c.B < 25;

    [SkippableFact]
    public void Canvas_is_letterboxed_with_black_bars_and_cleared_with_the_background()
    {
        frame.Require();
        var pic = frame.Picture;
        Assert.Equal((1000, 800), (pic.Width, pic.Height));
        // One pixel of slack on each side keeps a blended canvas edge out of the bar counts. The
        // canvas is 450 pixels wide here, so the bars end near 275 and begin again near 725.
        int left = (int)frame.Box.OffsetX - 1, right = (int)(frame.Box.OffsetX + 1080 * frame.Box.Scale) + 1;
        Assert.Equal(0, pic.Count(0, 0, left, pic.Height, c => !Black(c)));
        Assert.Equal(0, pic.Count(right, 0, pic.Width, pic.Height, c => !Black(c)));
        // This point lies in a gap between the flashed pictures, which end at x = 440 and start
        // again at 580.
        Assert.True(Picture.Near(frame.At(540, 1500), 60, 60, 70), $"background is {frame.At(540, 1500)}");
        Assert.True(Picture.Near(frame.At(540, 75), 0, 0, 255), "the wide band is drawn on the canvas");
    }

    [SkippableFact]
    public void Sprites_flip_and_turn_with_their_corners()
    {
        frame.Require();
        // The picture spans x 100 to 400, so 175 and 325 are the middles of its two halves, away
        // from the filtered seam at 250.
        Assert.True(Picture.Near(frame.At(175, 1700), 0, 0, 255), $"flipped left half is {frame.At(175, 1700)}");
        Assert.True(Picture.Near(frame.At(325, 1700), 255, 0, 0), $"flipped right half is {frame.At(325, 1700)}");
        Assert.True(Picture.Near(frame.At(725, 1700), 255, 0, 0), $"turned top is {frame.At(725, 1700)}");
        Assert.True(Picture.Near(frame.At(575, 1700), 0, 0, 255), $"turned bottom is {frame.At(575, 1700)}");
    }

    [SkippableFact]
    public void Hurt_flash_lerps_toward_the_fill_colour_inside_the_silhouette()
    {
        frame.Require();
        Assert.True(Picture.Near(frame.At(250, 1300), 255, 255, 255), $"full flash is {frame.At(250, 1300)}");
        Assert.True(Picture.Near(frame.At(650, 1300), 128, 255, 128), $"half flash is {frame.At(650, 1300)}");
        Assert.True(Picture.Near(frame.At(175, 1000), 255, 0, 0), $"flashed opaque half is {frame.At(175, 1000)}");
        Assert.True(Picture.Near(frame.At(325, 1000), 60, 60, 70), $"transparent half stays background: {frame.At(325, 1000)}");
        Assert.True(Picture.Near(frame.At(240, 1500), 255, 255, 0), $"flashed wide picture is {frame.At(240, 1500)}");
        Assert.True(Picture.Near(frame.At(700, 1500), 128, 128, 128), $"half-flashed very wide picture is {frame.At(700, 1500)}");
    }

    [SkippableFact]
    public void Clipping_rectangles_cut_what_is_drawn()
    {
        frame.Require();
        Assert.True(Picture.Near(frame.At(650, 1000), 255, 0, 0), $"inside the clip: {frame.At(650, 1000)}");
        Assert.True(Picture.Near(frame.At(550, 1000), 60, 60, 70), $"left of the clip: {frame.At(550, 1000)}");
        Assert.True(Picture.Near(frame.At(850, 1000), 60, 60, 70), $"right of the clip: {frame.At(850, 1000)}");
        Assert.True(Picture.Near(frame.At(650, 910), 60, 60, 70), $"below the clip: {frame.At(650, 910)}");
    }

    [SkippableFact]
    public void Rich_text_colours_its_runs_and_keeps_the_base_colour_elsewhere()
    {
        frame.Require();
        // Three full-width glyphs at size 120 take about 360, so the red run ends near x = 400 and
        // the white one near 760. The regions stop 10 short of the seam on either side, and the
        // last check starts at 800, past the text.
        var redPart = new RectF(40, 650, 350, 200);
        var whitePart = new RectF(410, 650, 350, 200);
        Assert.True(frame.Count(redPart, Red) > 300, $"{frame.Count(redPart, Red)} red pixels in the red run");
        Assert.True(frame.Count(whitePart, White) > 300, $"{frame.Count(whitePart, White)} white pixels in the plain run");
        Assert.Equal(0, frame.Count(redPart, White));
        Assert.Equal(0, frame.Count(whitePart, Red));
        Assert.Equal(0, frame.Count(new RectF(800, 650, 240, 200), c => !Picture.Near(c, 60, 60, 70)));
    }

    [SkippableFact]
    public void Aligned_text_sits_in_its_box_with_its_outline()
    {
        frame.Require();
        // The text box ends at x = 740; the region runs on to 760 to take in the outline that
        // reaches beyond it.
        var end = new RectF(560, 450, 200, 150);
        Assert.True(frame.Count(end, Yellow) > 200, $"{frame.Count(end, Yellow)} yellow pixels at the right end");
        Assert.True(frame.Count(end, Black) > 100, $"{frame.Count(end, Black)} outline pixels at the right end");
        Assert.Equal(0, frame.Count(new RectF(40, 450, 480, 150), Yellow));
    }

    [SkippableFact]
    public void Vertical_alignment_puts_text_at_the_top_or_bottom_of_its_box()
    {
        frame.Require();
        static bool Green((byte R, byte G, byte B) c) => c.G > 200 && c.R < 60 && c.B < 60;
        static bool Orange((byte R, byte G, byte B) c) => c.R > 200 && c.G > 100 && c.G < 160 && c.B < 60;
        // The three regions split the box from y 1150 to 1850 without overlap. An empty middle
        // shows that neither text was centred.
        var top = new RectF(850, 1700, 200, 150);
        var middle = new RectF(850, 1300, 200, 400);
        var bottom = new RectF(850, 1150, 200, 150);
        Assert.True(frame.Count(top, Green) > 100, $"{frame.Count(top, Green)} green pixels at the top");
        Assert.True(frame.Count(bottom, Orange) > 100, $"{frame.Count(bottom, Orange)} orange pixels at the bottom");
        Assert.Equal(0, frame.Count(middle, c => !Picture.Near(c, 60, 60, 70)));
        Assert.Equal(0, frame.Count(bottom, Green) + frame.Count(top, Orange));
    }

    [SkippableFact]
    public void Textures_load_from_PNG_and_memory_and_missing_ones_show_a_placeholder()
    {
        frame.Require();
        // half-transparent red from a PNG, premultiplied over (60, 60, 70)
        Assert.True(Picture.Near(frame.At(200, 325), 158, 30, 35, tolerance: 5), $"half red is {frame.At(200, 325)}");
        // Both probes sit 5 units inside the band from x 500 to 1000, where filtering past the
        // edge of a one-pixel picture would fade the colour.
        Assert.True(Picture.Near(frame.At(995, 325), 0, 255, 255), $"stretched band's edge is {frame.At(995, 325)}");
        Assert.True(Picture.Near(frame.At(505, 325), 0, 255, 255), $"stretched band's other edge is {frame.At(505, 325)}");
        var placeholder = new RectF(810, 460, 180, 130);
        Assert.True(frame.Count(placeholder, c => Picture.Near(c, 255, 0, 255)) > 100, "the placeholder shows magenta");
        // The texture is drawn in every frame, so a message per draw would give many entries
        // instead of one.
        Assert.Single(frame.Log, m => m.Contains("missing picture", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_games_quit_request_ends_the_window_after_that_frame()
    {
        frame.Require();
        // A count of 200 would mean that the quit was ignored and the frame limit ended the run.
        Assert.Equal(40, frame.FramesRun);
        Assert.Equal(1, frame.QuitHeard);
    }

    [SkippableFact]
    public void Steady_frames_draw_in_few_calls_without_allocating()
    {
        frame.Require();
        // Guards the next check: zero bytes over zero steady frames would prove nothing. Of the 40
        // frames up to 15 may go to warming up.
        Assert.True(frame.SteadyFrames >= 25, $"{frame.SteadyFrames} steady frames");
        Assert.Equal(0, frame.SteadyAllocated);
        // fourteen texture runs in submission order (the very wide picture's silhouette may need its own);
        // the other flash quads and the texts join their neighbours
        Assert.InRange(frame.DrawCalls, 1, 15);
    }
}
