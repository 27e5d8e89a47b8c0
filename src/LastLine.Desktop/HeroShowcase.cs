using System.Numerics;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Desktop;

/// <summary>
/// Check scene <c>--test-scene hero-field</c>: the battle scene template in chapter 1 with the real hero (its template,
/// the build from a record wearing the rifle), enemies walking in from both sides in waves, and the battle's
/// managers ticked as a battle ticks them. The mouse is the finger: press on the battle view and drag, and the hero
/// walks, the camera follows and the road tiles leapfrog, while the hero finds, aims at and shoots the enemies by
/// itself; Escape ends it. Once a second (and at the end) one line tells where the hero, camera and tiles are and what the hero does.
/// </summary>
public static class HeroShowcase
{
    public const string Name = "hero-field";
    public const float Ground = -3.83f;
    public const float WaveGap = 2.5f;
    /// <summary>Game seconds after the finger is lifted at which the scene ends (the picture then shows the hero fighting where it stopped).</summary>
    public const float EndAfterRelease = 2.5f;
    /// <summary>Game seconds of a finger held down at which the scene ends all the same (a check that holds and then presses Escape, should the key be lost).</summary>
    public const float EndAfterHold = 12f;

    public static void Configure(Runtime runtime)
    {
        runtime.Clock.MaxDeltaTime = 1f / 30;
        GameBoot.Attach(runtime);
        runtime.Scenes.Register(Name, scene =>
        {
            if (CombatCheckField.BuildBattleScene(scene)) scene.CreateNode("HeroField").AddComponent<Field>();
        });
        runtime.Scenes.Load(Name);
    }

    sealed class Field : Component
    {
        HeroBase? _hero;
        CameraFollow? _camera;
        double _nextReport, _nextWave;
        int _wave, _kills;
        readonly Action<AIBase> _onKill;
        readonly Action<JoyStickInfo> _onDrag;
        readonly Action _onUp;
        JoyStickInfo _drag;
        double _releasedAt = -1, _heldSince = -1;

        public Field()
        {
            _onKill = _ => _kills++;
            _onDrag = info =>
            {
                _drag = info;
                if (_heldSince < 0) _heldSince = Runtime.Clock.Time;
            };
            _onUp = () => _releasedAt = Runtime.Clock.Time;
        }

        protected override void OnStarted()
        {
            CombatCheckField.StartManagers(static pd =>
            {
                pd.curPlayChapter = 1;
                pd.curPlayLevel = 3;
                pd.isCameraShake = false;
                pd.gameState = GameState.Play;
                pd.WeaponEquip = new EquipSaveData(10011, 3);
                pd.FightWeapon = new EquipSaveData();
                pd.SkinEquip = new EquipSaveData(1001, 1);
            }, realHero: true);
            _camera = Runtime.Scenes.FindComponent<CameraFollow>();
            _camera?.ResetPos();
            _hero = HeroManager.instance.InitHero();
            // a sturdy hero: the check is about walking and shooting, not about losing
            _hero?.AddMaxHp(20);
            EventCenter.AddListener(EventDefine.ON_AIBASE_DEAD, _onKill);
            JoyStickInPutManager.MouseButtonEvent += _onDrag;
            JoyStickInPutManager.MouseButtonUpEvent += _onUp;
            _nextWave = 0.3;
        }

        protected override void OnRemoved()
        {
            EventCenter.RemoveListener(EventDefine.ON_AIBASE_DEAD, _onKill);
            JoyStickInPutManager.MouseButtonEvent -= _onDrag;
            JoyStickInPutManager.MouseButtonUpEvent -= _onUp;
        }

        protected override void OnFrame()
        {
            if (Runtime.Clock.Time >= _nextWave && AIManager.instance.aiBases.Count < 10)
            {
                _nextWave = Runtime.Clock.Time + WaveGap;
                float x = _hero?.Node.Position.X ?? 0;
                float side = _wave % 2 == 0 ? 1 : -1;
                (int id, float dx)[] group = [(AIDefine.NORMAL, 3.2f), (AIDefine.SHOOT, 4.4f), (AIDefine.NORMAL, 5.3f), (AIDefine.BURN, 6.1f)];
                foreach (var (id, dx) in group) AIManager.instance.AddAI(id, new Vector3(x + side * dx, Ground, 0), false, 1f, false);
                _wave++;
            }
            CombatCheckField.TickManagers(realHero: true);
            if (_releasedAt >= 0 && Runtime.Clock.Time - _releasedAt >= EndAfterRelease && !Runtime.App.QuitRequested) Runtime.App.Quit();
            bool heldTooLong = _releasedAt < 0 && _heldSince >= 0 && Runtime.Clock.Time - _heldSince >= EndAfterHold;
            if ((heldTooLong || Runtime.Input.GetKeyDown(LastLine.Engine.Input.Key.Escape)) && !Runtime.App.QuitRequested) Runtime.App.Quit();
            if (Runtime.Clock.RealTime >= _nextReport)
            {
                _nextReport = Runtime.Clock.RealTime + 1;
                Report();
            }
        }

        protected override void OnQuitting() => Report();

        void Report()
        {
            var h = _hero;
            var c = _camera;
            string tiles = c?.background1 is { } a && c.background2 is { } b ? $"{a.Node.Position.X:0.##} {b.Node.Position.X:0.##}" : "none";
            int bullets = WeaponManager.instance.LiveCount(WeaponType.Bullet);
            Log.Info($"Hero showcase: at {Runtime.Clock.Time:0.0} s, frame {Runtime.Clock.FrameCount}, hero x {h?.Node.Position.X ?? 0:0.##}, state {h?.heroState}, attacking {h?.isAttack}, ammo {h?.currentAmmo}, "
                + $"bullets {bullets}, kills {_kills}, enemies {AIManager.instance.aiBases.Count}, camera x {c?.Node.Position.X ?? 0:0.##}, tiles {tiles}, "
                + $"touch {JoyStick.IsTouch}, drag {_drag.dir.X:0.##} {_drag.disProp:0.##}, pointer {Runtime.Input.PointerPosition.X:0} {Runtime.Input.PointerPosition.Y:0}, hp {h?.nowHp ?? 0:0}");
        }
    }
}
