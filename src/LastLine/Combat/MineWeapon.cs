using System.Numerics;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// A mine: it stays where it was laid and checks its circle every 0.1 s. The hero's mine looks for enemies
/// (layer "AI"); the enemy's mine looks for the hero (layer "Hero") and spares a hero immune to traps. A single
/// mine takes its first victim and dies; a multi mine hits every victim inside the circle at the moment it
/// triggers, once, and then dies.
/// </summary>
public class MineWeapon : WeaponBase, IHeroLayerMine
{
    public const float CheckGap = 0.1f;
    public const float ExplodeTime = 1.7f;

    /// <summary>Dies after its first victim.</summary>
    public bool isSingle = true;
    /// <summary>The layer the mine checks.</summary>
    public string _layerMask = LayerDefine.AI_LAYER;
    public float _checkGap = CheckGap;
    public readonly List<AIBase> attackedAIBase = new(BulletWeapon.PiercedRoom); // room made with the mine

    private string? _maskName;
    private int _mask;

    public override void OnInit(WeaponInfo weaponInfo)
    {
        soundSystem = SoundSystem.instance;
        Node.SetActive(true);
        weaponType = weaponInfo.weaponType;
        flySpeed = 20f;
        recycleTimer = 0;
        attackTarget = null;
        if (weaponInfo.weaponModule is null) Log.Error("[MyLog]mine laid without a shooter");
        attackForce = (weaponInfo.weaponModule?.GetNowAttackForce() ?? 0) * 3f * RandomUtils.RandomRange(0.9f, 1.05f);
        attackedAIBase.Clear();
        // each kind checks its own victims until told otherwise
        _layerMask = weaponType == WeaponType.EnemyMine ? LayerDefine.HERO_LAYER : LayerDefine.AI_LAYER;
        weaponState = WeaponState.Null;
        CutState(WeaponState.Idle);
        _checkGap = CheckGap;
    }

    /// <summary>Trap level 1 lays a single mine, any other a multi mine.</summary>
    public void SetMineType(int setTrap) => isSingle = setTrap == 1;

    /// <summary>The layer whose bodies set the mine off ("AI" for the hero's mines, "Hero" for the enemy's).</summary>
    public void SetLayerMask(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return;
        _layerMask = layerName;
    }

    void IHeroLayerMine.SetTargetLayer(string layerName) => SetLayerMask(layerName);

    private int Mask()
    {
        if (!ReferenceEquals(_maskName, _layerMask))
        {
            _maskName = _layerMask;
            _mask = Layers.Mask(_layerMask);
        }
        return _mask;
    }

    public override void DoIdle()
    {
        if (_checkGap > 0)
        {
            _checkGap -= Runtime.Clock.DeltaTime;
            return;
        }
        _checkGap = CheckGap;
        int n = QueryHits(Mask());
        bool heroes = _layerMask == LayerDefine.HERO_LAYER;
        bool done = false, hitHero = false;
        for (int i = 0; i < n; i++)
        {
            var node = QueryBuffer[i].Node;
            QueryBuffer[i] = null!;
            if (done) continue;
            if (heroes)
            {
                // the hero (any actor on its layer; only the hero can be immune to traps)
                var hero = node.GetComponentInParent<Actor>();
                if (hero is null || hero.IsDead() || hero is HeroBase { immuneTrap: true }) continue;
                hero.BeAttacked(attackForce, true, Node, 0, false);
                Explode();
                hitHero = true;
                if (isSingle)
                {
                    CutState(WeaponState.Dead);
                    done = true;
                }
                continue;
            }
            var ai = node.GetComponentInParent<AIBase>();
            if (ai is null || ai.aiState == AIState.Dead) continue;
            if (!attackedAIBase.Contains(ai))
            {
                attackedAIBase.Add(ai);
                ai.BeAttacked(attackForce, true, Node, 0, false);
                Explode();
            }
            if (isSingle)
            {
                CutState(WeaponState.Dead);
                done = true;
            }
        }
        // a mine that is not single hurts everyone inside in one check, then it is spent
        if (hitHero || attackedAIBase.Count > 0) CutState(WeaponState.Dead);
    }

    private void Explode() =>
        EffectSystem.instance.CreateEffects(EffectDefine.EXPLODE, Node, ExplodeTime, false, false, Vector3.Zero, true);
}
