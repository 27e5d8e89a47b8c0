using System.Numerics;
using LastLine.Core;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;

namespace LastLine.Combat;

/// <summary>
/// The meteor strike of the meteor weapon: it stays where the hero placed it, blasts every live enemy inside its
/// circle once, 0.25 s after it appears, and is gone after 1.5 s. The blast's timer belongs to the strike, so a
/// strike recycled or cleared before it lands blasts nothing.
/// </summary>
public class MeteoroliteWeapon : WeaponBase
{
    public const float Life = 1.5f;
    public const float BlastDelay = 0.25f;
    public const float ExplodeTime = 1.5f;

    private static int s_aiMask;
    private static int AIMask => s_aiMask != 0 ? s_aiMask : s_aiMask = Layers.Mask(LayerDefine.AI_LAYER);

    private Action? _blast;
    private TimerHandle? _blastTimer;

    /// <summary>Force factor over the shooter's attack.</summary>
    protected virtual float ForceFactor => 5f;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        soundSystem = SoundSystem.instance;
        Node.SetActive(true);
        weaponType = weaponInfo.weaponType;
        flySpeed = 20f;
        attackTarget = null;
        attackForce = (weaponInfo.weaponModule?.GetNowAttackForce() ?? 0) * ForceFactor * RandomUtils.RandomRange(0.9f, 1.05f);
        weaponState = WeaponState.Null;
        CutState(WeaponState.Idle);
        recycleTimer = Life;
        _blastTimer?.Cancel();
        _blast ??= Blast;
        _blastTimer = Runtime.Timers.Restart(_blastTimer, BlastDelay, _blast, owner: Node);
    }

    public override void DoIdle()
    {
        recycleTimer -= Runtime.Clock.DeltaTime;
        if (recycleTimer <= 0) CutState(WeaponState.Dead);
    }

    /// <summary>Every live enemy in the circle: the bomb sound, an explosion on it, and the hit.</summary>
    public void Blast()
    {
        if (weaponState != WeaponState.Idle || Node.IsRemoved) return;
        int n = QueryHits(AIMask);
        for (int i = 0; i < n; i++)
        {
            var ai = QueryBuffer[i].Node.GetComponentInParent<AIBase>();
            QueryBuffer[i] = null!;
            if (ai is null || ai.IsDead()) continue;
            (soundSystem ?? SoundSystem.instance).Play(SoundDefine.BOMB);
            EffectSystem.instance.CreateEffects(EffectDefine.EXPLODE, ai.Node, ExplodeTime, false, false, Vector3.Zero, true);
            ai.BeAttacked(attackForce, false, Node, 0, false);
        }
    }

    public override void OnDisabled()
    {
        _blastTimer?.Cancel(); // the handle is kept and armed again at the next use
        base.OnDisabled();
    }
}
