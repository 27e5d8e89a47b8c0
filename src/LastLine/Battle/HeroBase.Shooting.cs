/*
 * Drives the hero's combat frame by frame: OnUpdate runs the timers, then the state's scan and
 * aim, then the check that ends the attack stance. Scanning writes attackTarget, and AimToTarget
 * turns it into a stance through SetIsAttack, which restarts the shoot clip as _shotGap runs out.
 * PutNormalAttack then spends ammo and fires through Shot, and an empty magazine leads to a
 * reload. The gatling and meteor modes overwrite capacity and shot gap, and reloadedAction holds
 * the restore that a later Reload(true) runs. The box queries share ScanBuffer, so each one must
 * be consumed before the next starts.
 */
using System.Collections;
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Effects;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Battle;

// Targeting, aiming, the shot rhythm, the shot patterns, reloads, the gatling and meteor modes and the timed skills.
public partial class HeroBase
{
    /// <summary>
    /// Scan squares this to compare squared distances, while AirScan uses it as it is against a
    /// horizontal distance.
    /// </summary>
    public const float NearestCutoff = 8f;
    /// <summary>
    /// Half a unit more than StartAttackDistance, so a target hovering at the edge does not switch
    /// the stance on and off; between the two distances AimToTarget changes nothing.
    /// </summary>
    public const float LeaveAttackDistance = nowAttackRange + 2.5f;
    public const float StartAttackDistance = nowAttackRange + 2f;
    public const float AirScanPeriod = 0.35f;
    public const float BackShotHeight = 0.66f;
    public const float FireLineTime = 30f;

    private static int s_aiMask;
    /// <summary>
    /// Built on first use; a stored 0 means the mask has not been built yet.
    /// </summary>
    protected static int AIMask => s_aiMask != 0 ? s_aiMask : s_aiMask = Layers.Mask(LayerDefine.AI_LAYER);

    /// <summary>Shared buffer of the hero's box queries (main thread only): room for a crowded field.</summary>
    protected static readonly PhysicsShape[] ScanBuffer = new PhysicsShape[512];

    private readonly List<AIBase> _thunderTargets = new();
    /// <summary>
    /// The modes are undone in two steps: a timer runs a store action that puts the restore into
    /// reloadedAction, and a later reload invokes it. The four delegates are kept so that entering
    /// a mode again allocates no new ones.
    /// </summary>
    private Action? _restoreGatling;
    private Action? _restoreMeteor;
    private Action? _storeGatlingRestore;
    private Action? _storeMeteorRestore;

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>One frame of the hero (the stick's state is handed on to the clone).</summary>
    public virtual void OnUpdate(bool isTouch, float value, Vector3 dir)
    {
        float dt = Runtime.Clock.DeltaTime;
        debuffISM.OnUpdate();
        // While this runs SubHp ignores hits, so it has to count down whatever state the hero is
        // in.
        if (beAttackedTimer > 0) beAttackedTimer -= dt;
        if (touchShieldTimer > 0) touchShieldTimer -= dt;
        // SubHp starts this window and may make the body kinematic. The frame after the window is
        // spent, the other branch makes it dynamic again, which also covers a window that
        // CancelCross did not end early.
        if (beAttackedCrossTimer > 0) beAttackedCrossTimer -= dt;
        else if (rigidbody2D is not null && rigidbody2D.Kind == BodyKind.Kinematic) rigidbody2D.Kind = BodyKind.Dynamic;
        if (_skillCritTime > 0) _skillCritTime -= dt;
        if (_shotGap > 0) _shotGap -= dt;

        // A dead hero leaves here, so the skill timers below stand still and the clone gets no
        // update.
        switch (heroState)
        {
            case HeroState.Dead:
                DoDead();
                return;
            case HeroState.Move:
                DoMove();
                break;
            case HeroState.Idle:
                // A stopped idle hero also leaves the method: no scan, no attack and no cooldown
                // progress below, until isStopAction is cleared. The Move state does not look at
                // the flag.
                if (isStopAction) return;
                DoIdle();
                break;
        }
        // Runs after the scan and aim, so a stance just entered this frame is checked against the
        // same target.
        if (isAttack) DoAttack();

        if (setTrap >= 1)
        {
            // The skill acts on the first frame that finds the cooldown spent, not on the frame
            // that spends it, so the real period is 10 s plus up to about a frame. The two
            // cooldowns below work the same way.
            if (trapCooldown > 0) trapCooldown -= dt;
            else
            {
                trapCooldown = 10;
                SetTrap();
            }
        }
        if (invincibleLevel >= 1)
        {
            if (invincibleCooldown > 0) invincibleCooldown -= dt;
            else
            {
                // With 5 s of protection per use, level 1 leaves about 25 s uncovered and higher
                // levels about 20 s.
                invincibleCooldown = invincibleLevel == 1 ? 30 : 25;
                SetInvincible(5);
            }
        }
        if (_skill_shield)
        {
            if (_skill_shieldTime > 0) _skill_shieldTime -= dt;
            else
            {
                // Equal to the lifetime of the bubble made in SetArmorShield, so an untouched
                // bubble runs out about when its successor appears.
                _skill_shieldTime = 120;
                SetArmorShield();
            }
        }
        if (killEnemyIncreasedAtkSp)
        {
            // KillSpeedBoost sets this timer only when it is spent, so further kills do not
            // prolong the 5 s. The gatling is left out because its own short gap differs from
            // originShotGap on purpose, and RestoreGatling puts that back.
            if (skillIncreasedAtkSpTime > 0) skillIncreasedAtkSpTime -= dt;
            else if (_shotGapMax != originShotGap && _bulletSound != SoundDefine.BULLET_GATLING) _shotGapMax = originShotGap;
        }
        if (_weaponSkillFireTime > 0)
        {
            _weaponSkillFireTime -= dt;
            // The reload bar doubles as the burn gauge: 15 s left of 30 shows half.
            headInfoUI?.UpdateReload(MathF.Min(_weaponSkillFireTime / FireLineTime, 1));
            if (!Component.IsGone(fireLineWeapon) && WeaponPointBone is not null && skeletonController?.skeletonAnimation is { } anim)
            {
                var p = anim.BoneWorldPosition(WeaponPointBone);
                // The weapon follows the muzzle bone in X and Y but keeps the hero's depth.
                fireLineWeapon!.Node.Position = new Vector3(p.X, p.Y, Node.Position.Z);
                // The bone gives a world rotation, so the parent's rotation is taken off to get a
                // local one; a bone at 50 under a parent at 20 gives 30.
                fireLineWeapon.Node.LocalRotation = anim.BoneWorldRotation(WeaponPointBone) - (fireLineWeapon.Node.Parent?.Rotation ?? 0);
                scaleX = anim.ScaleX;
            }
        }
        else if (fireLineWeapon is not null)
        {
            // The burn is over: the weapon is told to die if it still exists, and the reference is
            // dropped so this runs once per fire line.
            if (!Component.IsGone(fireLineWeapon)) fireLineWeapon.CutState(WeaponState.Dead);
            fireLineWeapon = null;
        }
        if (kagebunsin && !Component.IsGone(heroKagebunsin)) heroKagebunsin!.OnUpdate(isTouch, value, dir);
    }

    public virtual void DoIdle()
    {
        ScanAttackTarget();
        AimToTarget();
    }

    public virtual void DoMove()
    {
        ScanAttackTarget();
        AimToTarget();
    }

    /// <summary>The stance ends when the target is gone or dead, or a reload runs.</summary>
    public virtual void DoAttack()
    {
        // Leaving the stance is also what lets ScanAttackTarget search again, since it does
        // nothing while isAttack is set.
        if (!IsLive(attackTarget) || reloading) SetIsAttack(false);
    }

    /// <summary>A dead hero's object is destroyed by the hero manager.</summary>
    public virtual void DoDead() => HeroManager.instance.RemoveHero(this);

    /// <summary>An enemy on the field, alive (a pooled enemy that went back is no target).</summary>
    public static bool IsLive(AIBase? ai) => ai is not null && !ai.IsRemoved && ai.Node.ActiveInHierarchy && !ai.IsDead();

    // ---- targeting ------------------------------------------------------------------------------

    public virtual void ScanAttackTarget()
    {
        // A target is kept for the whole stance, even if another enemy comes nearer. During a
        // reload the old target stays too.
        if (isAttack || reloading) return;
        Scan();
    }

    /// <summary>The nearest enemy in the scan box, if nearer than 8; ties keep the earlier collider.</summary>
    protected void Scan()
    {
        var c = Node.Position;
        int n = Runtime.Physics.QueryBox(new Vector2(c.X, c.Y), new Vector2(2 * nowAttackRange, heightDis), 0, AIMask, ScanBuffer);
        AIBase? best = null;
        // Compared squared to spare a root per enemy: the start value is 64, and an enemy at
        // exactly 8 is rejected.
        float bestD = NearestCutoff * NearestCutoff;
        for (int i = 0; i < n; i++)
        {
            var shape = ScanBuffer[i];
            // The slot is emptied as it is read, so the static buffer does not keep shapes alive
            // after the query.
            ScanBuffer[i] = null!;
            var p = shape.Node.Position;
            float dx = p.X - c.X, dy = p.Y - c.Y;
            float d = dx * dx + dy * dy;
            if (d >= bestD) continue;
            var ai = shape.Node.GetComponentInParent<AIBase>();
            if (ai is null) continue;
            bestD = d;
            best = ai;
        }
        // Written even when nothing was found, so a failed scan clears the old target.
        attackTarget = best;
    }

    /// <summary>Every 0.35 s the nearest flyer in a wider box becomes the target; ends once the hero is dead.</summary>
    protected IEnumerator AirScan()
    {
        var wait = new WaitSeconds(AirScanPeriod);
        while (true)
        {
            yield return wait;
            // Checked after each wait. Any state but Idle or Move ends the loop for good, and a
            // new ScanAttackTargetForAirAI call is needed to start it again.
            if (IsDead() || heroState is not (HeroState.Idle or HeroState.Move)) yield break;
            var c = Node.Position;
            int n = Runtime.Physics.QueryBox(new Vector2(c.X, c.Y), new Vector2(2.5f * nowAttackRange, heightDis), 0, AIMask, ScanBuffer);
            AIBase? best = null;
            float bestD = NearestCutoff;
            for (int i = 0; i < n; i++)
            {
                var node = ScanBuffer[i].Node;
                ScanBuffer[i] = null!;
                var ai = node.GetComponentInParent<AIBase>();
                if (!FlyingEnemy.Is(ai)) continue;
                // Only the horizontal distance counts, so a flyer high above the hero is as near
                // as one beside it.
                float d = MathF.Abs(node.Position.X - c.X);
                if (d >= bestD) continue;
                bestD = d;
                best = ai;
            }
            // Unlike Scan, this keeps the present target when no flyer is found. It also ignores
            // the stance and the reload, so a flyer can take over from a ground target in
            // mid-attack.
            if (best is not null) attackTarget = best;
        }
    }

    public void ScanAttackTargetForAirAI() => StartRoutine(AirScan());

    protected float TargetDistance(AIBase target)
    {
        var d = target.Node.Position - Node.Position;
        return MathF.Sqrt(d.X * d.X + d.Y * d.Y);
    }

    /// <summary>Out of reach the stance ends and the scan runs again; within 6.15 the hero attacks.</summary>
    public virtual void AimToTarget()
    {
        if (!IsLive(attackTarget) || reloading) return;
        float d = TargetDistance(attackTarget!);
        // The stance must end before scanning, and Scan is called directly because the new target
        // is wanted in this same frame.
        if (d > LeaveAttackDistance)
        {
            SetIsAttack(false);
            Scan();
        }
        else if (d <= StartAttackDistance) AttackTarget();
    }

    public virtual void AttackTarget()
    {
        if (IsLive(attackTarget)) SetIsAttack(true);
    }

    public virtual void AttackStart() { }

    /// <summary>
    /// In the stance the hero aims every frame and restarts its shoot clip every shot gap (or lets the fire line
    /// burn); entering the stance turns it to the target.
    /// </summary>
    public virtual void SetIsAttack(bool isOn)
    {
        // Called every frame in reach, not only on a change. The aim is refreshed each time, while
        // the clip waits for _shotGap.
        if (isOn)
        {
            AimTarget();
            skeletonController?.StartPlayingAim();
            // On the entering call isAttack is still false, so the gap starts but PlayShoot is not
            // called until the gap has run out once. A burning fire line is set to its Idle state
            // instead of playing the clip.
            if (_shotGap <= 0)
            {
                _shotGap = _shotGapMax;
                if (_weaponSkillFireTime > 0 && !Component.IsGone(fireLineWeapon)) fireLineWeapon!.CutState(WeaponState.Idle);
                else if (isAttack) skeletonController?.PlayShoot(true);
            }
        }
        // Past this line only real changes of stance remain, so OnEnterAttack and SetWaitFireline
        // run once per change.
        if (isOn == isAttack) return;
        isAttack = isOn;
        if (isOn) OnEnterAttack();
        else SetWaitFireline();
    }

    /// <summary>Turns to the target first; then the aim bone goes to the target's hip.</summary>
    public virtual void AimTarget()
    {
        if (!IsLive(attackTarget) || bone is null || skeletonController?.skeletonAnimation is not { } anim) return;
        scaleX = anim.ScaleX;
        float tx = attackTarget!.Node.Position.X, hx = Node.Position.X;
        // A target at X 2 with the hero at X 5 and scaleX 1 is behind the hero. The turn ends the
        // call, because the bone position would be computed with the old scaleX; a later call does
        // the aiming.
        if ((tx < hx && scaleX == 1) || (tx > hx && scaleX == -1))
        {
            skeletonController.facingLeft = !skeletonController.facingLeft;
            return;
        }
        var hip = attackTarget.GetTheHipBonePos();
        targetMidPoint = new Vector3(hip.X, hip.Y, 0);
        // The bone lives in skeleton space, so the hip is converted, X is mirrored by scaleX, and
        // Y is lowered by 0.35 and multiplied by the skeleton's ScaleY. The world point stays in
        // targetMidPoint for the bullets and the flash.
        var local = anim.WorldToSkeleton(hip);
        local.X *= scaleX;
        local.Y = (local.Y - 0.35f) * (anim.Skeleton?.ScaleY ?? 1);
        targetMidPointLocal = new Vector3(local.X, local.Y, 0);
        bone.X = local.X;
        bone.Y = local.Y;
        TurnFlash();
        if (kagebunsin && !Component.IsGone(heroKagebunsin)) heroKagebunsin!.NewAimTarget(attackTarget);
    }

    private readonly List<ParticleEmitter> _flashParts = new();

    /// <summary>The muzzle flash bursts (with its sparks).</summary>
    protected void PlayFlash()
    {
        if (Component.IsGone(fireParticle)) return;
        // Filled on the first flash and reused; inactive children are included so that sparks
        // switched off at that moment are not missed.
        if (_flashParts.Count == 0) fireParticle!.Node.GetComponentsInChildren(_flashParts, includeInactive: true);
        foreach (var e in _flashParts) e.Play();
    }

    /// <summary>The muzzle flash looks from the aim point back to itself.</summary>
    protected void TurnFlash()
    {
        if (Component.IsGone(fireParticle)) return;
        var f = fireParticle!.Node;
        var d = f.Position - targetMidPoint;
        // With the flash practically on the aim point there is no direction to turn to, so the
        // last rotation stays.
        if (d.X * d.X + d.Y * d.Y <= 1e-10f) return;
        // A flash at (1, 0) aiming at (3, 0) gives the vector (-2, 0), hence 180 degrees before
        // the parent's rotation is taken off.
        f.LocalRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - (f.Parent?.Rotation ?? 0);
    }

    // ---- one shot -------------------------------------------------------------------------------

    /// <summary>The muzzle's world position: the weapon's bone, else a point at the hero's chest.</summary>
    protected Vector3 MuzzlePosition()
    {
        var anim = skeletonController?.skeletonAnimation;
        if (WeaponPointBone is not null && anim is not null)
        {
            var p = anim.BoneWorldPosition(WeaponPointBone);
            return new Vector3(p.X, p.Y, Node.Position.Z);
        }
        return Node.Position + new Vector3(0, 1.2f, 0);
    }

    /// <summary>One shot on the clip's "fire": sound, flash, the pattern, the magazine count and its empty case.</summary>
    public virtual void PutNormalAttack()
    {
        // The fire line replaces bullets, so a clip event that still arrives while it burns costs
        // no ammo.
        if (reloading || _weaponSkillFireTime > 0 || IsDead()) return;
        weaponPointPos = MuzzlePosition();
        if (!Component.IsGone(fireParticle)) fireParticle!.Node.Position = weaponPointPos;
        (soundSystem ?? SoundSystem.instance).Play(_bulletSound);
        PlayFlash();
        // Fired before the count drops: MagazineEmpty may advance skill_yanluoCount, and the last
        // round must still use the pattern of its own magazine.
        Shot(weaponPointPos);
        // One round per shot, however many bullets the pattern makes.
        currentAmmo -= 1;
        if (currentAmmo > 0)
        {
            headInfoUI?.UpdateReload(currentAmmo / nowCapacity);
            SendAmmo(currentAmmo, (int)nowCapacity);
            return;
        }
        currentAmmo = 0;
        SendAmmo(0, (int)nowCapacity);
        MagazineEmpty();
    }

    /// <summary>The empty magazine: the fire line, the meteor cycle or a normal reload.</summary>
    protected void MagazineEmpty()
    {
        if (_curWeaponId == 10052)
        {
            // The burn and the reload run side by side. The magazine is full again long before or
            // after without effect on the burn, as PutNormalAttack refuses shots until this time
            // is spent.
            _weaponSkillFireTime = FireLineTime;
            CreateFireLine();
            Reload(true);
            return;
        }
        if (_curWeaponId == 10053)
        {
            // An odd count is a bullet magazine, an even one meteors. Emptying magazine 1 makes
            // the count 2 and loads three meteors; emptying those makes it 3, and Reload(true)
            // runs the stored restore.
            bool wasOdd = skill_yanluoCount % 2 == 1;
            skill_yanluoCount += 1;
            if (wasOdd) ChangeMeteoroliteShot();
            else Reload(true);
            return;
        }
        Reload(true);
    }

    /// <summary>The bullets of one shot: meteor, summoned strike, fan, back shot, second target.</summary>
    public void Shot(Vector3 pos)
    {
        if (_curWeaponId == 10053 && skill_yanluoCount % 2 == 0)
        {
            CreateMeteorolite(pos);
            return;
        }
        if (_summonMe && RandomUtils.RandomRange(0f, 1f) < 0.1f) CreateNormalMeteorolite(pos);
        // Level 2 gives three bullets at 4.5, -4.5 and 0; level 1 gives two at 3.5 and -3.5 with
        // none in the middle. The middle bullet gets the target itself, the spread ones only a
        // direction.
        if (shootMore == 2)
        {
            CreateBullet(pos, 4.5f, false, true);
            CreateBullet(pos, -4.5f, false, true);
            CreateBullet(pos, 0, false, false);
        }
        else if (shootMore == 1)
        {
            CreateBullet(pos, 3.5f, false, true);
            CreateBullet(pos, -3.5f, false, true);
        }
        else CreateBullet(pos, 0, false, false);
        if (backShoot) CreateBullet(pos, 0, true, false);
        if (skill_98k && FindSecondTarget()) CreateSecondTargetBullet(pos);
    }

    /// <summary>
    /// Exact equality is reachable because AddHp clamps to nowMaxHp.
    /// </summary>
    private bool FullHp => nowHp == nowMaxHp;

    /// <summary>A crit roll: the crit chance, plus the full-HP bonus at full HP.</summary>
    public bool GetTheCritRate()
    {
        float chance = nowCritChance;
        if (FullHp && nowFullHpCrit > 0) chance += nowFullHpCrit;
        return RandomUtils.RandomRange(0f, 1f) < chance;
    }

    /// <summary>Rage: 1.3 at 20 % HP or less, rising from 1 just above 20 % to 1.3 at full HP.</summary>
    public static float RageFactor(float hp, float maxHp)
    {
        // At 60 of 100 HP the factor is 1 + 40 / 80 * 0.3 = 1.15. A maximum of 0 counts as 0 % and
        // gives 1.3 instead of dividing by zero.
        float p = maxHp > 0 ? hp / maxHp * 100f : 0;
        return p <= 20 ? 1.3f : 1 + (p - 20) / 80f * 0.3f;
    }

    public float CalculateRageDamage(float value) => value * RageFactor(nowHp, nowMaxHp);

    private void ApplyForce(BulletWeapon b)
    {
        // The two bonuses exclude each other: rage is not applied at full HP, even when there is
        // no full-HP bonus.
        if (FullHp && nowFullHpAtk > 0) b.SetAtkAdd(nowFullHpAtk);
        else if (!FullHp && nowRageState) b.attackForce *= RageFactor(nowHp, nowMaxHp);
    }

    private BulletWeapon? TakeBullet(WeaponType type)
    {
        var w = WeaponManager.instance.GetWeapon(new WeaponInfo(type, this));
        if (w is BulletWeapon b) return b;
        // A weapon of another class is handed back to the manager, so callers get a usable bullet
        // or null and nothing stays out unowned.
        if (w is not null) WeaponManager.instance.RemoveWeapon(w);
        return null;
    }

    private bool FacingLeft => skeletonController?.facingLeft ?? false;

    public virtual void CreateBullet(Vector3 pos, float angle, bool isBack, bool disperse)
    {
        var b = TakeBullet(weaponInfo.weaponType);
        if (b is null) return;
        b.IsLeft = FacingLeft;
        b.DeadDis = bulletDeadDis * bulletDeadDis;
        b.Node.Position = isBack ? Node.Position + new Vector3(0, BackShotHeight, 0) : pos;
        b.Node.LocalScale = Vector3.One;
        // Charges go per bullet, not per shot: a three-bullet fan uses up to three. No charge is
        // lost when no bullet could be taken.
        if (seckillBullet > 0)
        {
            seckillBullet -= 1;
            b.isSeckill = true;
        }
        b.SetWeaponRenderer(_bulletSound == SoundDefine.BULLET_GATLING ? 0 : _curWeaponId);
        b.throughShoot = throughShoot;
        b.airShootAgain = airShootAgain;
        // With nowRepel 1 a bullet gets 0.6, or 1.6 with the plus; the cannon uses the full
        // nowRepel.
        b.repelDisValue = nowRepel * 0.6f + (isCanRepelPlus ? 1 : 0);
        b.isCrit = (skill_ak && _skillCritTime > 0) || GetTheCritRate();
        // The back shot aims at a point one unit behind the hero at the height it starts from, so
        // its path is level.
        if (isBack) b.SetBackAttackDir(Node.Position + new Vector3(scaleX == 1 ? -1 : 1, BackShotHeight, 0));
        else if (disperse) b.SetAttackDir(targetMidPoint, angle);
        else b.SetAttackTarget(attackTarget!, targetMidPoint);
        ApplyForce(b);
        b.CutState(WeaponState.Move);
        // Counts bullets, so a fan with a back shot advances it by four. The cannon does not come
        // through this method and therefore does not count itself.
        if (cannonShoot && ++cannonNum >= 10)
        {
            cannonNum = 0;
            CreateCannon(pos);
        }
    }

    /// <summary>An enemy within 2.5 of the target, other than the target, in the wide box (weapon 10033).</summary>
    protected bool FindSecondTarget()
    {
        attackTarget2 = null;
        if (!IsLive(attackTarget)) return false;
        var c = Node.Position;
        int n = Runtime.Physics.QueryBox(new Vector2(c.X, c.Y), new Vector2(3 * nowAttackRange, 9.5f), 0, AIMask, ScanBuffer);
        AIBase? first = null;
        for (int i = 0; i < n; i++)
        {
            var node = ScanBuffer[i].Node;
            ScanBuffer[i] = null!;
            // The candidate is the first other enemy in query order. The loop still runs on to
            // empty the remaining buffer slots.
            if (first is not null) continue;
            var ai = node.GetComponentInParent<AIBase>();
            if (ai is not null && ai != attackTarget) first = ai;
        }
        if (first is null) return false;
        // Measured from the first target, not from the hero, and only for the one candidate.
        var d = first.Node.Position - attackTarget!.Node.Position;
        if (MathF.Sqrt(d.X * d.X + d.Y * d.Y) > 2.5f) return false;
        attackTarget2 = first;
        return true;
    }

    protected void CreateSecondTargetBullet(Vector3 pos)
    {
        // Relies on FindSecondTarget having just returned true, which is what makes attackTarget2
        // non-null.
        var b = TakeBullet(WeaponType.Bullet);
        if (b is null) return;
        b.IsLeft = FacingLeft;
        b.DeadDis = bulletDeadDis * bulletDeadDis;
        b.Node.Position = pos;
        b.Node.LocalScale = Vector3.One;
        b.repelDisValue = nowRepel * 0.6f + (isCanRepelPlus ? 1 : 0);
        b.isCrit = GetTheCritRate();
        b.SetAttackTarget(attackTarget2!, targetMidPoint);
        ApplyForce(b);
        b.CutState(WeaponState.Move);
    }

    protected void CreateCannon(Vector3 pos)
    {
        var c = TakeBullet(WeaponType.Cannon);
        if (c is null) return;
        c.IsLeft = FacingLeft;
        c.DeadDis = bulletDeadDis * bulletDeadDis;
        c.Node.Position = pos;
        c.Node.LocalScale = Vector3.One;
        c.throughShoot = throughShoot;
        c.airShootAgain = airShootAgain;
        c.repelDisValue = nowRepel + (isCanRepelPlus ? 1 : 0);
        c.isCrit = (skill_ak && _skillCritTime > 0) || GetTheCritRate();
        ApplyForce(c);
        // Without a target the cannon still flies towards the last aim point.
        if (attackTarget is not null) c.SetAttackTarget(attackTarget, targetMidPoint);
        else c.SetAttackDir(targetMidPoint, 0);
        c.CutState(WeaponState.Move);
    }

    private void PlaceStrike(WeaponType type, Vector3 pos, float dx)
    {
        var w = WeaponManager.instance.GetWeapon(new WeaponInfo(type, this));
        if (w is null) return;
        // The offset is mirrored with the hero: a dx of 2.5 lands 2.5 to the right of the muzzle
        // when scaleX is 1, otherwise 2.5 to the left.
        w.Node.Position = new Vector3(pos.X + (scaleX == 1 ? dx : -dx), pos.Y + 1.5f, pos.Z);
        w.Node.LocalScale = Vector3.One;
    }

    public void CreateMeteorolite(Vector3 pos) => PlaceStrike(WeaponType.Meteorolite, pos, 2.5f);

    public void CreateNormalMeteorolite(Vector3 pos) => PlaceStrike(WeaponType.MeNormal, pos, 2f);

    public void SummonMe() => _summonMe = true;

    /// <summary>The fire line of weapon 10052 at the muzzle.</summary>
    protected void CreateFireLine()
    {
        var w = WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.FireLine, this));
        if (w is not FireLineWeapon f)
        {
            if (w is not null) WeaponManager.instance.RemoveWeapon(w);
            return;
        }
        f.heroBase = this;
        f.repelDisValue = nowRepel;
        f.Node.Position = MuzzlePosition();
        f.Node.LocalScale = Vector3.One;
        fireLineWeapon = f;
    }

    // ---- reloads --------------------------------------------------------------------------------

    /// <summary>Starts a reload unless a level's reload would cut short a mode that is still to be put back.</summary>
    public virtual void ReloadAmmo(bool invokeAction, bool isLevelReload)
    {
        // A pending reloadedAction means a gatling or meteor magazine is in use; reloading at a
        // level change would run or overtake its restore.
        if (isLevelReload && reloadedAction is not null) return;
        Reload(invokeAction);
    }

    /// <summary>A reload from the start (a running one is replaced).</summary>
    public virtual void Reload(bool invokeAction)
    {
        _reloadRoutine?.Stop();
        _reloadRoutine = StartRoutine(ReloadRoutine(invokeAction));
    }

    private IEnumerator ReloadRoutine(bool invokeAction)
    {
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.RELOAD_BULLET);
        reloading = true;
        // A negative time becomes 0.1 s. Zero skips the loop and finishes at once, so the division
        // below only sees a positive time.
        reloadTime = nowReloadSpeed < 0 ? 0.1f : nowReloadSpeed;
        currentTime = 0;
        headInfoUI?.ReloadAnim(true);
        while (currentTime < reloadTime)
        {
            yield return null;
            // Death ends the reload without refilling the magazine or running the restore.
            if (IsDead())
            {
                reloading = false;
                yield break;
            }
            currentTime += Runtime.Clock.DeltaTime;
            headInfoUI?.UpdateReload(MathF.Min(currentTime / reloadTime, 1));
        }
        headInfoUI?.UpdateReload(1);
        headInfoUI?.ReloadAnim(false);
        if (invokeAction)
        {
            // Must come before the refill: the restore puts nowCapacity back, and the refill reads
            // it. After three meteors on a 30-round weapon, the magazine gets 30 rather than 3.
            reloadedAction?.Invoke();
            if (kagebunsin && !Component.IsGone(heroKagebunsin)) heroKagebunsin!.reloadedAction?.Invoke();
        }
        currentAmmo = (int)nowCapacity;
        reloading = false;
        SendAmmo(currentAmmo, currentAmmo);
    }

    // ---- the meteor and gatling modes ---------------------------------------------------------------

    /// <summary>Weapon 10053's magazine of three meteors, one a second; the next normal reload restores it.</summary>
    public void ChangeMeteoroliteShot()
    {
        // Undoes a mode still waiting for its restore, so the values saved next are the weapon's
        // own and not those of that mode.
        reloadedAction?.Invoke();
        originCapacity = nowCapacity;
        originShotGap = _shotGapMax;
        _shotGapMax = 1;
        nowCapacity = 3;
        _modeActive = true;
        _restoreMeteor ??= RestoreMeteor;
        _storeMeteorRestore ??= () => reloadedAction = _restoreMeteor;
        // Stored only after the delay, while the reload below passes false, so loading the three
        // meteors does not itself undo the mode.
        Runtime.Timers.After(RestoreDelay, _storeMeteorRestore, owner: Node);
        ReloadAmmo(false, false);
    }

    private void RestoreMeteor()
    {
        reloadedAction = null;
        _modeActive = false;
        _shotGapMax = originShotGap;
        nowCapacity = originCapacity;
    }

    /// <summary>A kill started the gatling: 100 rounds 0.09 s apart, and extra enemies to shoot.</summary>
    public void HandleGatling()
    {
        gatlingCD = GatlingCooldownLevels;
        if (playerData is not null) playerData.gatlingCD = GatlingCooldownLevels;
        ChangeWeaponForGatling();
        // With throughShoot 1 and shootMore 2, n is 2 + 2 = 4: nine enemies in chapter 1 up to
        // level 15, elsewhere four, which is also the cap there.
        int n = (throughShoot <= 0 ? 1 : throughShoot + 1) + (shootMore > 0 ? shootMore : 0);
        var pd = playerData ?? PlayerDataManager.instance.playerData;
        int count = pd.curPlayChapter == 1 && pd.curPlayLevel <= 15 ? 2 * n + 1 : Math.Min(n, 4);
        if (GatlingMonster is { } ask) ask(count);
        else MyDebuger.Log("[MyLog]gatling: no level director to send " + count + " enemies");
    }

    public virtual void ChangeWeaponForGatling()
    {
        // The clone is switched before the hero's own guard, so it changes even when the hero
        // stays in a pending mode.
        if (kagebunsin && !Component.IsGone(heroKagebunsin)) heroKagebunsin!.ChangeWeaponForGatling();
        // Entering again would save the mode's capacity and gap as the originals, and the restore
        // could no longer bring the weapon's values back.
        if (reloadedAction is not null) return;
        WearLook(GatlingSkin, GatlingBulletPoint);
        originCapacity = nowCapacity;
        originShotGap = _shotGapMax;
        originBulletShot = _bulletSound;
        // The rounds are there at once, with no reload. When they are spent, MagazineEmpty reloads
        // with true and the stored restore runs.
        currentAmmo = GatlingRounds;
        nowCapacity = GatlingRounds;
        _shotGapMax = _minAtkGap;
        _bulletSound = SoundDefine.BULLET_GATLING;
        _modeActive = true;
        _restoreGatling ??= RestoreGatling;
        _storeGatlingRestore ??= () => reloadedAction = _restoreGatling;
        Runtime.Timers.After(RestoreDelay, _storeGatlingRestore, owner: Node);
    }

    /// <summary>Puts the gun back after the gatling's 100 rounds (twice the capacity when it grew above 100).</summary>
    private void RestoreGatling()
    {
        _shotGapMax = originShotGap;
        _bulletSound = originBulletShot;
        // An original capacity of 30 comes back as 60 if the capacity was raised above 100 during
        // the mode, otherwise as 30.
        nowCapacity = nowCapacity > GatlingRounds ? originCapacity * 2 : originCapacity;
        // the worn weapon's look, or the unarmed hero's own gun
        WearLook(weaponInstance is not null ? WeaponSkinName() : skeletonController?.skeletonAnimation?.InitialSkin,
            weaponInstance is not null ? curWeaponBulletPoint : DefaultBulletPoint);
        reloadedAction = null;
        _modeActive = false;
    }

    /// <summary>
    /// The muzzle bone to return to after the gatling.
    /// </summary>
    private string curWeaponBulletPoint = DefaultBulletPoint;

    private string? WeaponSkinName() => DataManager.instance.GetWeaponData(_curWeaponId)?.weapon_resName;

    /// <summary>A skin and its muzzle bone.</summary>
    protected void WearLook(string? skin, string bulletPoint)
    {
        // Putting on the gatling saves the bone worn until now, unless the gatling is already
        // worn; any other look becomes the saved one. RestoreGatling reads it from here.
        if (bulletPoint != GatlingBulletPoint) curWeaponBulletPoint = bulletPoint;
        else if (curBulletPoint != GatlingBulletPoint) curWeaponBulletPoint = curBulletPoint;
        if (!string.IsNullOrEmpty(skin)) WearWeaponSkin(skin);
        curBulletPoint = bulletPoint;
        // Comes last because the skin and curBulletPoint have both changed by then, and the cached
        // bones must match them.
        FindBones();
    }

    // ---- the thunder strike ---------------------------------------------------------------------

    /// <summary>Lightning on every enemy alive now, one a frame, each losing the hero's attack.</summary>
    public void ThunderStrike()
    {
        var field = AIManager.instance.aiBases;
        // The strike spans many frames, so it walks a copy: the field list may change meanwhile,
        // and enemies that appear later are not struck.
        var targets = new List<AIBase>(field.Count);
        foreach (var ai in field) if (!ai.IsDead()) targets.Add(ai);
        StartRoutine(ThunderRoutine(targets));
    }

    private IEnumerator ThunderRoutine(List<AIBase> targets)
    {
        foreach (var ai in targets)
        {
            // Checked again at its turn, as an enemy may have died or gone back to the pool since
            // the copy was made. It still uses up its frame.
            if (IsLive(ai))
            {
                (effectSystem ?? EffectSystem.instance).CreateEffects(EffectDefine.LIGHT, ai.Node, 1.5f, false, false, Vector3.Zero, true);
                ai.SubHp(nowAttackForce);
            }
            yield return null;
        }
    }

    // ---- timed skills ---------------------------------------------------------------------------

    /// <summary>A mine at the hero's feet, single or multi by the trap level.</summary>
    public virtual void SetTrap()
    {
        var w = WeaponManager.instance.GetWeapon(new WeaponInfo(WeaponType.Mine, this));
        if (w is null) return;
        w.Node.Position = Node.Position;
        w.Node.LocalScale = Vector3.One;
        if (w is MineWeapon m) m.SetMineType(setTrap);
    }

    /// <summary>Invincible for a while, inside the shield bubble.</summary>
    public void SetInvincible(float time)
    {
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.SHIELD_OPEN);
        var fx = (effectSystem ?? EffectSystem.instance).CreateEffects(EffectDefine.INVINCIBLE, Node, time, false, true, new Vector3(0, 1, 0), true);
        if (fx is not null) fx.transform.LocalScale = new Vector3(0.8f, 1, 1);
        isInvincible = true;
        // Lets the first blocked hit of the new span be logged again by BeAttacked.
        _invincibleHitLogged = false;
        Runtime.Timers.After(time, () => isInvincible = false, owner: Node);
    }

    /// <summary>Armor 20043's shield: the bubble for 120 s, up until a hit takes it.</summary>
    public void SetArmorShield()
    {
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.SHIELD_OPEN);
        // Kept so that BeAttacked can remove the bubble when it takes a hit. The block itself
        // rests on the flag below and works even if no effect could be made.
        armorShieldEff = (effectSystem ?? EffectSystem.instance).CreateEffects(EffectDefine.INVINCIBLE, Node, 120, false, true, new Vector3(0, 1, 0), true);
        if (armorShieldEff is not null) armorShieldEff.transform.LocalScale = new Vector3(0.8f, 1, 1);
        _skill_shield_ison = true;
    }

    /// <summary>Enemies for a gatling-made spawn: their strength factor by chapter.</summary>
    public float GetTheGatlingVal()
    {
        var pd = playerData ?? PlayerDataManager.instance.playerData;
        if (pd.curPlayChapter > 3) return 1;
        var main = Main.HasInstance ? Main.instance : null;
        float v = main?.gatlingConstant ?? 1.5f;
        if (kagebunsin) v += main?.gatlingKagebusinC ?? 0.5f;
        if (shootMore > 1) v += main?.gatlingShootMoreC2 ?? 0.8f;
        else if (shootMore == 1) v += main?.gatlingShootMoreC ?? 0.5f;
        // In chapter 2 with the fallback values, a clone and shootMore 2 give (1.5 + 0.5 + 0.8) *
        // 0.3 = 0.84. Above chapter 3 the factor is 1 whatever the skills.
        return pd.curPlayChapter switch { 2 => v * 0.3f, 3 => v * 0.1f, _ => v };
    }

    /// <summary>Enemies per filler burst of the daily challenge.</summary>
    public int GetDailyChallengeMonsterNum()
    {
        // Ranges from 1 to 4: both skills at 2 or more give 4, while throughShoot 1 with shootMore
        // 0 stays at 1.
        int n = 1;
        if (throughShoot >= 1 && shootMore >= 1) n++;
        if (throughShoot >= 2) n++;
        if (shootMore >= 2) n++;
        return n;
    }

    public void ShowHeadInfoUI_Skill()
    {
        // A panel marked isRecycle has gone back for reuse, so it counts as none and a new one is
        // fetched; a panel still in use is kept.
        if (IsDead() || (headInfoUI is not null && !headInfoUI.isRecycle)) return;
        headInfoUI = HeadInfoUIManager.instance.GetHeadInfoUI(headInfo);
    }
}
