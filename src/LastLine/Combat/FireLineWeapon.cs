using LastLine.Battle;
using LastLine.Core;
using LastLine.Engine.Effects;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The flame of the fire weapon: the hero holds it at its muzzle for 30 s of burning. While it burns
/// (<see cref="WeaponState.Idle"/>) every live enemy inside its circle is hit 0.2 s after it starts and then every
/// 0.45 s; while the hero is not attacking it waits (<see cref="WeaponState.Wait"/>: no flame, no damage, its clock
/// stopped).
/// </summary>
public class FireLineWeapon : WeaponBase
{
    public const float BurnTime = 30f;
    public const float FirstTick = 0.2f;
    public const float TickGap = 0.45f;

    private static int s_aiMask;
    private static int AIMask => s_aiMask != 0 ? s_aiMask : s_aiMask = Layers.Mask(LayerDefine.AI_LAYER);

    public ParticleEmitter? particleSystem;
    protected float _checkGap;
    protected float _dur;
    public float repelDisValue { get; set; }
    public bool isCrit { get; set; }
    public HeroBase? heroBase { get; set; }

    /// <summary>Seconds of burning left.</summary>
    public float BurnLeft => _dur;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        soundSystem = SoundSystem.instance;
        Node.SetActive(true);
        weaponType = weaponInfo.weaponType;
        flySpeed = 20f;
        recycleTimer = 0;
        attackTarget = null;
        repelDisValue = 0;
        isCrit = false;
        attackForce = (weaponInfo.weaponModule?.GetNowAttackForce() ?? 0) * 1.5f * RandomUtils.RandomRange(0.9f, 1.05f);
        weaponState = WeaponState.Null;
        CutState(WeaponState.Idle);
        _checkGap = FirstTick;
        _dur = BurnTime;
    }

    public override void CutState(WeaponState state)
    {
        if (state == weaponState) return;
        weaponState = state;
        switch (state)
        {
            case WeaponState.Idle: particleSystem?.Play(); break;
            case WeaponState.Move: Node.SetActive(true); break;
            case WeaponState.Wait: particleSystem?.Stop(); break;
        }
    }

    public override void OnUpdate()
    {
        if (weaponState == WeaponState.Wait) DoWait();
        else base.OnUpdate();
    }

    public virtual void DoWait() { }

    public override void DoIdle()
    {
        if (_dur <= 0)
        {
            CutState(WeaponState.Dead);
            return;
        }
        float dt = Runtime.Clock.DeltaTime;
        _dur -= dt;
        if (_checkGap > 0)
        {
            _checkGap -= dt;
            return;
        }
        _checkGap = TickGap;
        int n = QueryHits(AIMask);
        for (int i = 0; i < n; i++)
        {
            var ai = QueryBuffer[i].Node.GetComponentInParent<AIBase>();
            QueryBuffer[i] = null!;
            if (ai is null || ai.IsDead()) continue;
            isCrit = heroBase is not null && heroBase.GetTheCritRate();
            (soundSystem ?? SoundSystem.instance).Play(SoundDefine.BULLET_FIRE);
            ai.BeAttacked(attackForce, true, Node, repelDisValue, isCrit);
        }
    }

    public override void OnDisabled()
    {
        particleSystem?.Stop(clear: true);
        heroBase = null;
        base.OnDisabled();
    }
}
