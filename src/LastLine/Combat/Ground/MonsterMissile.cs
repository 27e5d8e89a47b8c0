using System.Numerics;
using LastLine.Core;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The lobbed missile. It climbs steeply; at the top of its climb it jumps above its drop point (the hero for the
/// first of a volley, 2.7 to his left for the second, 2.7 to his right for the third), marks the spot on the ground
/// and falls straight down. It bursts on the hero, on the ground or after 6.5 s.
/// </summary>
public class MonsterMissile : MonsterBulletWeapon
{
    public const float MissileVerticalSpeed = 18f;
    public const float MissileLife = 6.5f;
    public const float SideDrop = 2.7f;
    public const float MarkerY = -3.83f;
    public const float MarkerTime = 2f;
    public const float ExplodeTime = 1.5f;

    public int missileID;
    public bool isFallDown;
    public float fallDownPosX;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        base.OnInit(weaponInfo);
        verticalSpeed = MissileVerticalSpeed;
        flySpeed = 2f;
        weaponType = WeaponType.Missile;
        Node.LocalScale = new Vector3(1, -1, 1);
        isFallDown = false;
        fallDownPosX = 0;
        missileID = 0;
    }

    public override void DoMove()
    {
        float dt = Runtime.Clock.DeltaTime;
        recycleTimer += dt;
        if (recycleTimer >= MissileLife || Node.Position.Y < GroundY)
        {
            (soundSystem ?? SoundSystem.instance).Play(SoundDefine.BOMB);
            Burst();
            CutState(WeaponState.Dead);
            return;
        }
        int n = QueryHits(HeroMask);
        bool hit = false;
        for (int i = 0; i < n; i++)
        {
            var actor = QueryBuffer[i].Node.GetComponentInParent<Actor>();
            QueryBuffer[i] = null!;
            if (actor is null || actor.IsDead()) continue;
            actor.BeAttacked(attackForce, false, null, 0, false);
            hit = true;
        }
        if (hit)
        {
            (soundSystem ?? SoundSystem.instance).Play(SoundDefine.BOMB);
            Burst();
            CutState(WeaponState.Dead);
            return;
        }
        BallisticStep(dt);
    }

    protected override void BallisticStep(float dt)
    {
        float dy = verticalSpeed * dt + 0.5f * gravity * dt * dt;
        verticalSpeed += gravity * dt;
        if (dy < 0 && !isFallDown) BeginFall();
        float dx = isFallDown ? 0 : flySpeed * dt * (IsLeft ? -1 : 1);
        Node.Position += new Vector3(dx, dy, 0);
    }

    /// <summary>The top of the climb: turn nose down, jump above the drop point, mark it on the ground.</summary>
    private void BeginFall()
    {
        isFallDown = true;
        Node.LocalScale = Vector3.One;
        float heroX = HeroX();
        fallDownPosX = missileID switch
        {
            1 => heroX,
            2 => heroX - SideDrop,
            3 => heroX + SideDrop,
            _ => 0,
        };
        var p = Node.Position;
        Node.Position = new Vector3(fallDownPosX, p.Y, p.Z);
        var marker = EffectSystem.instance.CreateEffects(EffectDefine.TARGET_MARKER, null, MarkerTime, false, false,
            new Vector3(fallDownPosX, MarkerY, 0), true);
        if (marker is not null) marker.transform.LocalScale = new Vector3(2, 2, 1);
    }

    private float HeroX()
    {
        if (attackTarget is { IsRemoved: false } t) return t.Node.Position.X;
        var hero = GameLinks.HeroManager?.GetHeroNode();
        return Node.IsGone(hero) ? Node.Position.X : hero!.Position.X;
    }

    private void Burst() =>
        EffectSystem.instance.CreateEffects(EffectDefine.EXPLODE, Node, ExplodeTime, false, false, default, true);
}
