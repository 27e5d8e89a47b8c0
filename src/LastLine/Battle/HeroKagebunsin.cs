using System.Collections;
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Tweens;

namespace LastLine.Battle;

/// <summary>
/// The shadow clone: a second shooter 1.27 units behind the hero that aims at the hero's target and fires when
/// the hero fires, with the shot-pattern cards mirrored onto it. It acts only while the hero's template switch
/// <see cref="HeroBase.kagebunsin"/> is on; it is silent on the battle's ammunition display, never heals, never
/// dies and is not the hero the enemies target.
/// </summary>
public sealed class HeroKagebunsin : HeroBase
{
    public const float SideOffset = 1.27f;
    public const float SideMoveTime = 0.35f;
    public const float MinReload = 1f;

    public Tween? _tweener;
    public readonly List<SkillData> Data = new();

    private float _reloadLeft;

    /// <summary>Start-up of the clone: the hero's companion, idle, no bar of its own, its own muzzle and aim bones.</summary>
    public override void OnInit()
    {
        soundSystem = SoundSystem.instance;
        effectSystem = EffectSystem.instance;
        headInfo.isAlwaysShow = true;
        headInfo.height = DefaultHeadHeight;
        headInfo.headInfoUIModule = this;
        headInfo.actorType = ActorType.Hero;
        weaponInfo = new WeaponInfo(WeaponType.Bullet, this);
        actorType = ActorType.Hero;
        OnInitData(1, 1);
        OnInitAnimEvent();
        isAttack = false;
        reloading = false;
        attackTarget = null;
        CutState(HeroState.Idle);
        StartListening();
    }

    /// <summary>The clone takes no part in the stat build.</summary>
    public override void OnInitData(int chapter, int level) { }

    /// <summary>Finds the bones; the clone's shots come from the hero's "fire", so it does not listen to its own clips.</summary>
    public override void OnInitAnimEvent() => FindBones();

    /// <summary>
    /// The clone of an acting hero: it starts up with the hero's save record and weapon values (force, magazine,
    /// reload, shot gap and gun), shows its view and stands behind the hero.
    /// </summary>
    public void InitFrom(HeroBase hero)
    {
        playerData = hero.playerData;
        weaponInstance = hero.weaponInstance;
        _weaponType = hero.GetWeaponType();
        _curWeaponId = hero._curWeaponId;
        curBulletPoint = hero.curBulletPoint;
        skill_yanluoCount = hero.skill_yanluoCount;
        nowAttackForce = hero.nowAttackForce;
        nowCritChance = hero.nowCritChance;
        nowCritDamage = hero.nowCritDamage;
        nowRepel = hero.nowRepel;
        nowCapacity = hero.nowCapacity;
        currentAmmo = hero.currentAmmo;
        nowReloadSpeed = hero.nowReloadSpeed;
        _shotGapMax = hero._shotGapMax;
        nowHp = nowMaxHp = 1;
        maxMoveSpeed = nowMoveSpeed = hero.nowMoveSpeed;
        if (skeletonController is not null) skeletonController.Node.SetActive(true);
        OnInit();
        var skin = hero.skeletonController?.skeletonAnimation?.Skeleton?.Skin?.Name;
        if (skin is not null) WearWeaponSkin(skin);
        FindBones();
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vector3(-SideOffset, p.Y, p.Z);
    }

    /// <summary>Mirrors a picked card once: the shot pattern and trap cards set the clone's flags.</summary>
    public void OnEnableSkill(SkillData skillData)
    {
        if (skillData is null || Data.Contains(skillData) || Data.Exists(s => s.skill_ID == skillData.skill_ID)) return;
        Data.Add(skillData);
        switch (skillData.skill_ID)
        {
            case 9203: nowRageState = true; break;
            case 9207: shootMore = 1; break;
            case 9208: shootMore = 2; break;
            case 9210: backShoot = true; break;
            case 9211: throughShoot = 1; break;
            case 9212: throughShoot = 2; break;
            case 9213: setTrap = 1; break;
            case 9214: setTrap = 2; break;
            case 9217: immuneTrap = true; break;
            case 9223: airShootAgain += 1; break;
        }
    }

    public override void AddHp(float amount) { }

    public override void AddMaxHp(float p) { }

    public override void ScanAttackTarget() { }

    public override void AimTarget() { }

    public override void SetTrap() { }

    /// <summary>The hero's target: the aim bone goes to its hip; the clone does not turn here.</summary>
    public void NewAimTarget(AIBase? target)
    {
        attackTarget = target;
        if (!IsLive(target) || bone is null || skeletonController?.skeletonAnimation is not { } anim) return;
        var hip = target!.GetTheHipBonePos();
        targetMidPoint = new Vector3(hip.X, hip.Y, 0);
        var local = anim.WorldToSkeleton(hip);
        scaleX = anim.ScaleX;
        local.X *= scaleX;
        local.Y = (local.Y + 0.35f) * (anim.Skeleton?.ScaleY ?? 1);
        targetMidPointLocal = new Vector3(local.X, local.Y, 0);
        bone.X = local.X;
        bone.Y = local.Y;
        TurnFlash();
    }

    /// <summary>Turning round moves the clone to the hero's other side over 0.35 s; the same side starts nothing.</summary>
    public override void FaceTo(bool isRight)
    {
        if (skeletonController is null || skeletonController.facingLeft == !isRight) return;
        skeletonController.facingLeft = !isRight;
        if (_tweener is { IsActive: true }) _tweener.Complete();
        _tweener = Tweener.LocalMoveX(Node, isRight ? -SideOffset : SideOffset, SideMoveTime);
    }

    /// <summary>The hero's shot mirrored, silently: the clone's count goes one below empty before it reloads.</summary>
    public override void PutNormalAttack()
    {
        if (reloading || _weaponSkillFireTime > 0) return;
        weaponPointPos = MuzzlePosition();
        if (fireParticle is not null && !fireParticle.IsRemoved) fireParticle.Node.Position = weaponPointPos;
        PlayFlash();
        Shot(weaponPointPos);
        currentAmmo -= 1;
        if (currentAmmo >= 0) return;
        currentAmmo = 0;
        MagazineEmpty();
    }

    /// <summary>The clone's reload: at least 1 s, without sound, bar, event or restore.</summary>
    public override void Reload(bool invokeAction) => StartRoutine(CloneReload());

    private IEnumerator CloneReload()
    {
        reloading = true;
        _reloadLeft = MathF.Max(nowReloadSpeed, MinReload);
        while (_reloadLeft > 0)
        {
            yield return null;
            if (IsDead())
            {
                reloading = false;
                yield break;
            }
            _reloadLeft -= Runtime.Clock.DeltaTime;
        }
        reloading = false;
        currentAmmo = (int)nowCapacity;
    }

    /// <summary>Kills give the clone only weapon 10015's speed.</summary>
    public override void OnAIBaseDead(AIBase enemy) => KillSpeedBoost();

    /// <summary>The gatling look and a magazine of the given size.</summary>
    public void NewChangeWeaponForGatling(int capacity)
    {
        ChangeWeaponForGatling();
        nowCapacity = capacity;
        currentAmmo = capacity;
    }

    /// <summary>The clone never leaves through the hero manager.</summary>
    public override void DoDead() { }
}
