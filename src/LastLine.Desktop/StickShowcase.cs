using System.Numerics;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Animation;
using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Desktop;

/// <summary>
/// Check scene <c>--test-scene stick-field</c>: the battle scene template (camera with its background sets, the
/// stick) in chapter 1 with a stand-in soldier that walks the way the stick is dragged, at the hero's full speed
/// from half the stick's reach. The mouse is the finger: press anywhere, drag sideways, and the soldier walks,
/// the camera follows and the road tiles leapfrog. Where the soldier, the camera and the tiles stand is logged
/// once a second and at the end, and every touch says when it ends how many frames it was held and how far the
/// stick was pushed, so that a window test can tell how far a drag went, quick taps included. Escape ends the
/// scene (a window test ends it so, at the moment it chooses, whatever the frame rate).
/// </summary>
public static class StickShowcase
{
    public const string Name = "stick-field";

    /// <summary>The hero's speed in units a second.</summary>
    const float Speed = 2.3f;

    public static void Configure(Runtime runtime)
    {
        var record = PlayerDataManager.instance.playerData;
        record.curPlayChapter = 1;
        record.gameState = GameState.Play;
        runtime.Scenes.Register(Name, scene =>
        {
            var game = ContentManager.Current.Load<Template>("Res/Scenes/Game");
            if (game is null) { Log.Error("Stick showcase: the battle scene template did not load."); return; }
            game.InstantiateInto(scene);
            var walker = scene.CreateNode("Player").AddComponent<Walker>();
            walker.Node.LocalPosition = new Vector3(0, -3.83f, 0);
            var view = ContentManager.Current.Load<Template>("Res/Prefabs/Hero/Views/1001");
            if (view is not null) walker.View = view.Instantiate(walker.Node).GetComponent<SkeletonAnimator>();
        });
        runtime.Scenes.Load(Name);
    }

    sealed class Walker : Component
    {
        public SkeletonAnimator? View;
        CameraFollow? _camera;
        JoyStickInfo _info;
        bool _held, _walking;
        double _nextReport;
        int _touchFrames;
        float _farthest;
        readonly Action _down, _up;
        readonly Action<JoyStickInfo> _drag;

        public Walker()
        {
            _down = () => { _held = true; _touchFrames = 0; _farthest = 0; };
            _up = () =>
            {
                _held = false;
                _info = default;
                Log.Info($"Stick showcase: touch released after {_touchFrames} frames, farthest disProp {_farthest:0.##}");
            };
            _drag = info =>
            {
                _info = info;
                _touchFrames++;
                _farthest = MathF.Max(_farthest, info.disProp);
            };
        }

        protected override void OnStarted()
        {
            JoyStickInPutManager.MouseButtonDownEvent += _down;
            JoyStickInPutManager.MouseButtonEvent += _drag;
            JoyStickInPutManager.MouseButtonUpEvent += _up;
            _camera = Runtime.Scenes.FindComponent<CameraFollow>();
            _camera?.SetTra(Node);
            _camera?.ResetPos();
        }

        protected override void OnFrame()
        {
            if (Runtime.Input.GetKeyDown(LastLine.Engine.Input.Key.Escape)) Runtime.App.Quit();
            bool walking = _held && _info.dir.X != 0;
            if (walking)
            {
                float speed = MathF.Min(2 * _info.disProp, 1) * Speed;
                Node.LocalPosition += new Vector3(_info.dir.X * Runtime.Clock.DeltaTime * speed, 0, 0);
                if (View is not null) View.FlipX = _info.dir.X <= 0;
            }
            if (walking != _walking && View is not null) View.SetClip(0, walking ? "run1" : "idle1", true);
            _walking = walking;
            if (Runtime.Clock.RealTime >= _nextReport)
            {
                _nextReport = Runtime.Clock.RealTime + 1;
                Report();
            }
        }

        protected override void OnQuitting() => Report();

        protected override void OnRemoved()
        {
            JoyStickInPutManager.MouseButtonDownEvent -= _down;
            JoyStickInPutManager.MouseButtonEvent -= _drag;
            JoyStickInPutManager.MouseButtonUpEvent -= _up;
        }

        void Report()
        {
            var c = _camera;
            string tiles = c?.background1 is { } a && c.background2 is { } b ? $"{a.Node.Position.X:0.##} {b.Node.Position.X:0.##}" : "none";
            var stick = Runtime.Scenes.FindComponent<JoyStickInPutManager>(includeInactive: true);
            string shown = (stick?.BG is { } bg && bg.Node.ActiveInHierarchy ? $"shown at {bg.ScreenRect.Center.X:0} {bg.ScreenRect.Center.Y:0}" : "hidden") + $", pointer {Runtime.Input.PointerPosition.X:0} {Runtime.Input.PointerPosition.Y:0}";
            Log.Info($"Stick showcase: hero x {Node.Position.X:0.##}, camera x {c?.Node.Position.X ?? 0:0.##}, tiles {tiles}, touch {JoyStick.IsTouch}, disProp {_info.disProp:0.##}, stick {shown}");
        }
    }
}
