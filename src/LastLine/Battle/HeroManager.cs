using System.Numerics;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;

namespace LastLine.Battle;

/// <summary>
/// The battle's hero keeper: it makes the hero of a battle (the scene's "Player", else the hero template at
/// "PlayerOrigin"), forwards the frame and the stick to it, and turns stick drags into walking and facing.
/// Enemies, projectiles and the battle's panels reach the hero through it.
/// </summary>
public sealed class HeroManager : Singleton<HeroManager>, IHeroManager
{
    public const float MaxMoveSpeed = 2.3f;
    public const string PlayerName = "Player";
    public const string PlayerOriginName = "PlayerOrigin";

    public string heroPath = "Res/Prefabs/Hero/Player";
    public HeroBase? heroBase;
    public float nowMoveSpeed;
    public bool isTouch;
    public float disProp = 1;
    public Vector3 dir;

    private bool _joined;
    private readonly Action _onDown;
    private readonly Action<JoyStickInfo> _onDrag;
    private readonly Action _onUp;
    private readonly Action _onNextLevel;

    private HeroManager()
    {
        _onDown = OnFingerDown;
        _onDrag = OnFingerDrag;
        _onUp = OnFingerUp;
        _onNextLevel = () => { if (HasHero) heroBase!.AddLevelHp(); };
    }

    private static Runtime? CurrentRuntime => Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;

    private bool HasHero => !Engine.Scenes.Component.IsGone(heroBase);

    /// <summary>Joins the stick's three events and "NEXT_LEVEL"; becomes the game's way to the hero.</summary>
    public override void OnInit()
    {
        GameLinks.HeroManager = this;
        HeroLink.GetHero = static () => instance.HasHero ? instance.heroBase : null;
        if (_joined) return;
        JoyStickInPutManager.MouseButtonDownEvent += _onDown;
        JoyStickInPutManager.MouseButtonEvent += _onDrag;
        JoyStickInPutManager.MouseButtonUpEvent += _onUp;
        EventCenter.AddListener(EventDefine.NEXT_LEVEL, _onNextLevel);
        _joined = true;
    }

    public void OnDisabled()
    {
        if (!_joined) return;
        JoyStickInPutManager.MouseButtonDownEvent -= _onDown;
        JoyStickInPutManager.MouseButtonEvent -= _onDrag;
        JoyStickInPutManager.MouseButtonUpEvent -= _onUp;
        EventCenter.RemoveListener(EventDefine.NEXT_LEVEL, _onNextLevel);
        _joined = false;
    }

    /// <summary>The hero of this battle, made when there is none (a destroyed hero counts as none).</summary>
    public HeroBase? InitHero()
    {
        if (HasHero) return heroBase;
        heroBase = null;
        var runtime = CurrentRuntime;
        if (runtime is null) return null;
        var player = SceneFind.ByName(runtime, PlayerName)?.GetComponent<HeroBase>();
        if (player is null)
        {
            var template = ResourceManager.Load<Template>(heroPath);
            if (template is null)
            {
                Log.Error("[MyLog]hero template missing: " + heroPath);
                return null;
            }
            var origin = SceneFind.ByName(runtime, PlayerOriginName);
            var scene = runtime.Scenes.Active;
            var node = template.InstantiateInto(scene)[0];
            if (origin is not null) node.Position = origin.Position;
            player = node.GetComponent<HeroBase>();
            if (player is null)
            {
                Log.Error("[MyLog]hero template without a hero: " + heroPath);
                node.Remove();
                return null;
            }
        }
        heroBase = player;
        player.OnInit();
        if (player.kagebunsin && !Engine.Scenes.Component.IsGone(player.heroKagebunsin)) player.heroKagebunsin!.InitFrom(player);
        runtime.Drawables.MainCamera?.Node.GetComponent<CameraFollow>()?.SetTra(player.Node);
        return player;
    }

    /// <summary>The hero's frame with the stick's last state (a dead hero waits for its revive or the end).</summary>
    public override void OnUpdate()
    {
        if (!HasHero || heroBase!.IsDead()) return;
        heroBase.OnUpdate(isTouch, disProp, dir);
    }

    public HeroBase? GetHeroBase() => HasHero ? heroBase : null;

    public Node? GetHeroNode() => HasHero ? heroBase!.Node : null;

    public Combat.Actor? GetActor(bool isIncludeSummon) => GetHeroBase();

    public T? GetActor<T>(Combat.Actor actor) where T : class => actor?.Node.GetComponent<T>();

    public bool IsHerosDead() => !HasHero || heroBase!.IsDead();

    public void RemoveHero(HeroBase hero)
    {
        if (Engine.Scenes.Component.IsGone(hero)) return;
        hero.Node.Remove();
        if (ReferenceEquals(hero, heroBase)) heroBase = null;
    }

    /// <summary>The battle's teardown: the hero's object goes, and with it everything it started.</summary>
    public void Clear()
    {
        if (HasHero) heroBase!.Node.Remove();
        heroBase = null;
        isTouch = false;
        dir = Vector3.Zero;
        disProp = 1;
    }

    public void ReloadHeroAmmo(bool invokeAc)
    {
        if (HasHero) heroBase!.ReloadAmmo(invokeAc, true);
    }

    private bool CloneActs => HasHero && heroBase!.kagebunsin && !Engine.Scenes.Component.IsGone(heroBase.heroKagebunsin);

    internal void OnFingerDown()
    {
        isTouch = true;
        if (!HasHero) return;
        heroBase!.CutState(HeroState.Move);
        if (CloneActs) heroBase.heroKagebunsin!.CutState(HeroState.Move);
    }

    /// <summary>A drag walks the hero along x: half the stick's reach is full speed; a hero without target faces the drag.</summary>
    internal void OnFingerDrag(JoyStickInfo info)
    {
        if (!HasHero || heroBase!.IsDead()) return;
        var hero = heroBase;
        hero.CutState(HeroState.Move);
        if (CloneActs) hero.heroKagebunsin!.CutState(HeroState.Move);
        dir = info.dir;
        if (dir != Vector3.Zero)
        {
            disProp = MathF.Min(2 * info.disProp, 1);
            nowMoveSpeed = disProp * hero.nowMoveSpeed;
            float dt = hero.Runtime.Clock.DeltaTime;
            var p = hero.Node.LocalPosition;
            hero.Node.LocalPosition = new Vector3(p.X + dir.X * dt * nowMoveSpeed, p.Y, p.Z);
        }
        if (hero.attackTarget is null)
        {
            hero.FaceTo(dir.X > 0);
            if (CloneActs && !hero.heroKagebunsin!.isAttack) hero.heroKagebunsin.FaceTo(dir.X > 0);
        }
    }

    internal void OnFingerUp()
    {
        isTouch = false;
        if (!HasHero) return;
        heroBase!.CutState(HeroState.Idle);
        if (CloneActs) heroBase.heroKagebunsin!.CutState(HeroState.Idle);
    }

    /// <summary>Forgets the hero and the stick's state. Tests only.</summary>
    internal void ResetState()
    {
        heroBase = null;
        isTouch = false;
        disProp = 1;
        dir = Vector3.Zero;
    }
}
