using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LastLine.EmptyWindow;

/// <summary>
/// The baseline of the window benchmarks: the least a window of the game's kind does. It opens a portrait
/// window of the game's size with the same window library and settings, loads the same CJK font, draws one
/// line of text a frame and quits after <c>--frames N</c> drawn frames (default 1). It logs the same lines the
/// game's host logs: when the first frame was presented, the work of a steady frame, and the peak memory.
/// Usage: EmptyWindow --font FILE [--frames N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? font = null;
        int frames = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--font") font = args[i + 1];
            else if (args[i] == "--frames" && int.TryParse(args[i + 1], out int n) && n >= 1) frames = n;
            else
            {
                Console.Error.WriteLine($"EmptyWindow: unknown option {args[i]}");
                return 2;
            }
        }
        if (font is null || !File.Exists(font))
        {
            Console.Error.WriteLine("EmptyWindow: --font FILE (a TTF) is needed.");
            return 2;
        }
        using var game = new Window(font, frames);
        game.Run();
        return 0;
    }

    private sealed class Window : Game
    {
        private readonly string _fontFile;
        private readonly int _frames;
        private readonly GraphicsDeviceManager _graphics;
        private SpriteBatch? _batch;
        private FontSystem? _fonts;
        private int _drawn;
        private long _frameStart;
        private double _steadySeconds;
        private int _steadyFrames;

        public Window(string fontFile, int frames)
        {
            _fontFile = fontFile;
            _frames = frames;
            _graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 540,
                PreferredBackBufferHeight = 960,
                SynchronizeWithVerticalRetrace = true,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
            IsFixedTimeStep = false;
            Window.Title = "empty";
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            _fonts = new FontSystem();
            _fonts.AddFont(File.ReadAllBytes(_fontFile));
        }

        protected override void Update(GameTime gameTime)
        {
            _frameStart = Stopwatch.GetTimestamp();
            base.Update(gameTime);
        }

        protected override void Draw(GameTime gameTime)
        {
            if (_drawn == 0)
            {
                // as the game's host: the first swap settles the new window's surface size
                GraphicsDevice.Clear(Color.Black);
                GraphicsDevice.Present();
            }
            GraphicsDevice.Clear(new Color(0x12, 0x14, 0x24));
            _batch!.Begin(blendState: BlendState.AlphaBlend);
            _batch.DrawString(_fonts!.GetFont(88), "最后防线", new Vector2(100, 240), Color.Gold);
            _batch.End();
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            base.EndDraw();
            _drawn++;
            double work = Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
            if (_drawn == 1)
                Console.WriteLine($"[info] First frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started.");
            else if (_drawn > 10)
            {
                _steadySeconds += work;
                _steadyFrames++;
            }
            if (_drawn >= _frames)
            {
                if (_steadyFrames > 0)
                    Console.WriteLine($"[info] Steady frames: {_steadySeconds * 1000 / _steadyFrames:F3} ms of work each over {_steadyFrames} frames.");
                if (PeakResidentBytes() is long peak) Console.WriteLine($"[info] Peak memory: {peak / (1024.0 * 1024.0):F1} MB resident.");
                Exit();
            }
        }

        private static long? PeakResidentBytes()
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                        && long.TryParse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], out long kb))
                        return kb * 1024;
            }
            catch (IOException) { }
            return null;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _fonts?.Dispose();
                _batch?.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
