using System.Numerics;
using LastLine.Core;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Effects;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The hero's ordinary bullet. It flies straight along <see cref="dir"/> at 20 units a second and hits the enemies
/// inside its circle: a plain bullet the first live one and dies, pierce level 1 at most two, level 2 or more every
/// enemy it passes, each once. Flying enemies take <see cref="airShootAgain"/> extra hits. It dies after 1.5 s
/// (4.5 s when piercing) or beyond <see cref="DeadDis"/> (squared) from where it was launched.
/// Three looks: the normal one and the fire one turn along the flight, the thunder one stuns and does not turn.
/// </summary>
public class BulletWeapon : WeaponBase
{
    public const float Speed = 20f;
    public const float Life = 1.5f;
    public const float PiercingLife = 4.5f;
    public const float EffectTime = 1.5f;
    public const int ThunderWeaponId = 10051;
    public const int FireWeaponId = 10053;
    public const float JitterMin = -0.25f;
    public const float JitterMax = 0.35f;

    private static int s_aiMask;
    protected static int AIMask => s_aiMask != 0 ? s_aiMask : s_aiMask = Layers.Mask(LayerDefine.AI_LAYER);

    public Trail? trailRenderer;
    public float repelDisValue { get; set; }
    public int throughShoot { get; set; }
    public bool isCrit { get; set; }
    /// <summary>The enemies a piercing bullet has hit on this flight; made with the bullet with room for a long pierce,
    /// so that a flight does not grow it.</summary>
    public readonly List<AIBase> attackedAIBase = new(PiercedRoom);

    /// <summary>Enemies one flight can pierce before its list of hit enemies grows.</summary>
    public const int PiercedRoom = 16;
    /// <summary>Squared distance from the launch point beyond which the bullet dies.</summary>
    public float DeadDis;
    /// <summary>Flight direction (not normalised).</summary>
    public Vector3 dir;
    /// <summary>Extra hits dealt to a flying enemy.</summary>
    public int airShootAgain;
    /// <summary>The hit kills outright (bosses excepted).</summary>
    public bool isSeckill;
    public float recycleMaxTimer = Life;
    public Vector3 startPos;
    public Node? normalBullet;
    public Node? thunderBullet;
    public Node? fireBullet;
    protected int _curWeaponID;
    /// <summary>Turns the look along the flight (the template's "look" child).</summary>
    public LookAtDirection? _lookAt;

    public int CurWeaponId => _curWeaponID;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        soundSystem = SoundSystem.instance;
        isSeckill = false;
        recycleTimer = 0;
        recycleMaxTimer = Life;
        flySpeed = Speed;
        weaponType = WeaponType.Bullet;
        attackTarget = null;
        attackForce = (weaponInfo.weaponModule?.GetNowAttackForce() ?? 0) * RandomUtils.RandomRange(0.9f, 1.05f);
        repelDisValue = 0;
        // a bullet that is not told otherwise (the second-target shot) neither pierces nor hits flyers twice
        throughShoot = 0;
        airShootAgain = 0;
        attackedAIBase.Clear();
        trailRenderer?.Clear();
        CutState(WeaponState.Idle);
        if (_lookAt is not null) _lookAt.Enabled = false;
    }

    /// <summary>Flies at the target's aim point, with a small random height.</summary>
    public virtual void SetAttackTarget(Actor target, Vector3 targetMidPos)
    {
        attackTarget = target;
        var p = Node.Position;
        float j = RandomUtils.RandomRange(JitterMin, JitterMax);
        dir = new Vector3(targetMidPos.X - p.X, targetMidPos.Y + j - p.Y, targetMidPos.Z - p.Z);
    }

    /// <summary>Flies at the point, without jitter (the backward shot).</summary>
    public virtual void SetBackAttackDir(Vector3 targetMidPos)
    {
        attackTarget = null;
        dir = targetMidPos - Node.Position;
    }

    /// <summary>Flies at the point turned counter-clockwise by <paramref name="angle"/> degrees (the fan shots).</summary>
    public virtual void SetAttackDir(Vector3 targetMidPos, float angle)
    {
        attackTarget = null;
        dir = TurnedAim(Node.Position, targetMidPos, RandomUtils.RandomRange(JitterMin, JitterMax), angle);
    }

    /// <summary>The aim from <paramref name="from"/> at the point raised by <paramref name="jitter"/>, turned by the angle, z 0.</summary>
    public static Vector3 TurnedAim(Vector3 from, Vector3 targetMidPos, float jitter, float angle)
    {
        float vx = targetMidPos.X - from.X, vy = targetMidPos.Y + jitter - from.Y;
        float r = angle * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(c * vx - s * vy, s * vx + c * vy, 0);
    }

    public void SetAtkAdd(float addVal) => attackForce *= 1 + addVal;

    /// <summary>Chooses the look for the hero's weapon (0 while the gatling fires).</summary>
    public void SetWeaponRenderer(int weaponId)
    {
        _curWeaponID = weaponId;
        Show(normalBullet, false);
        Show(thunderBullet, false);
        Show(fireBullet, false);
        if (weaponId == ThunderWeaponId)
        {
            if (_lookAt is not null) _lookAt.Enabled = false;
            Show(thunderBullet, true);
            thunderBullet?.GetComponentInChildren<Trail>(includeInactive: true)?.Clear();
            return;
        }
        if (_lookAt is not null) _lookAt.Enabled = true;
        if (weaponId == FireWeaponId)
        {
            Show(fireBullet, true);
            return;
        }
        TurnLook();
        Show(normalBullet, true);
    }

    /// <summary>The look points along the flight at once (before it has moved).</summary>
    private void TurnLook()
    {
        if (_lookAt is null || !_lookAt.Enabled || dir.LengthSquared() <= 0) return;
        _lookAt.Node.LocalRotation = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - (_lookAt.Node.Parent?.Rotation ?? 0);
    }

    private static void Show(Node? n, bool on)
    {
        if (!Node.IsGone(n)) n!.SetActive(on);
    }

    public override void OnEnterMove()
    {
        Node.SetActive(true);
        if (trailRenderer is not null)
        {
            trailRenderer.Clear();
            trailRenderer.Emitting = _curWeaponID != ThunderWeaponId;
        }
        startPos = Node.Position;
        // showing the bullet resets its look's facing: point it along the flight again
        TurnLook();
    }

    public override void OnDisabled()
    {
        Node.SetActive(false);
        if (trailRenderer is not null) trailRenderer.Emitting = false;
    }

    public override void DoIdle() => Log.Error("Bullet DoIdle");

    public override void DoMove()
    {
        float dt = Runtime.Clock.DeltaTime;
        recycleTimer += dt;
        recycleMaxTimer = throughShoot > 0 ? PiercingLife : Life;
        if (recycleTimer >= recycleMaxTimer) CutState(WeaponState.Dead);
        if ((Node.Position - startPos).LengthSquared() > DeadDis) CutState(WeaponState.Dead);
        if (!HitEnemies()) return;
        Fly(dt);
    }

    /// <summary>Moves along the normalised direction; a zero direction stays.</summary>
    protected void Fly(float dt)
    {
        if (dir.LengthSquared() <= 0) return;
        Node.Position += Vector3.Normalize(dir) * (flySpeed * dt);
    }

    /// <summary>The frame's hit test; false when the bullet died on a hit and does not move on.</summary>
    protected virtual bool HitEnemies()
    {
        int n = QueryHits(AIMask);
        bool moveOn = true;
        for (int i = 0; i < n; i++)
        {
            var shape = QueryBuffer[i];
            QueryBuffer[i] = null!;
            if (!moveOn) continue;
            var ai = shape.Node.GetComponentInParent<AIBase>();
            if (ai is null || ai.aiState == AIState.Dead) continue;
            if (throughShoot < 1)
            {
                HitEnemy(ai, true);
                CutState(WeaponState.Dead);
                moveOn = false;
                continue;
            }
            if (throughShoot == 1 && attackedAIBase.Count >= MaxPierced) break;
            if (attackedAIBase.Contains(ai)) continue;
            attackedAIBase.Add(ai);
            repelDisValue = attackedAIBase.Count == 1 ? repelDisValue + 0.2f : 0;
            HitEnemy(ai, true);
        }
        for (int i = 0; i < n; i++) QueryBuffer[i] = null!;
        return moveOn;
    }

    /// <summary>How many enemies pierce level 1 hits.</summary>
    protected virtual int MaxPierced => 2;

    /// <summary>One hit: the extra hits on a flyer, the hit itself (or the instant kill), and the hit look.</summary>
    protected virtual void HitEnemy(AIBase ai, bool withAirHits)
    {
        bool killed = false;
        if (withAirHits && airShootAgain > 0 && FlyingEnemy.Is(ai))
        {
            for (int k = 0; k < airShootAgain; k++)
            {
                if (isSeckill && !ai.isBoss)
                {
                    ai.BeSeckill();
                    killed = true;
                    break;
                }
                ai.BeAttacked(attackForce, true, Node, repelDisValue, isCrit);
            }
        }
        if (!killed)
        {
            if (isSeckill && !ai.isBoss) ai.BeSeckill();
            else ai.BeAttacked(attackForce, true, Node, repelDisValue, isCrit);
        }
        HitLook(ai);
    }

    protected virtual void HitLook(AIBase ai)
    {
        int effect = EffectDefine.HIT;
        if (_curWeaponID == ThunderWeaponId)
        {
            if (!ai.isBoss) ai.SetIsStopAction(true);
            effect = EffectDefine.LIGHT_HIT;
        }
        else if (_curWeaponID == FireWeaponId) effect = EffectDefine.FIRE_HIT;
        EffectSystem.instance.CreateEffects(effect, Node, EffectTime, false, false, Vector3.Zero, true);
    }
}
