using System.Numerics;
using LastLine.Core;
using LastLine.Engine.Animation;
using LastLine.Engine.Physics;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The small self-bomber. Its first swing lights the fuse; 0.8 s later the blast hurts every live actor on the layer
/// "Hero" within its range, and one that finds somebody kills the bomber (a full death with its rewards). A blast
/// that finds nobody is wasted: the bomber goes on swinging without damage.
/// <para>The fuse outlives the bomber's death: a bomber killed while it burns still blows up, where it fell, once. If
/// the bomber's object has already left the field and been handed out again, the blast keeps to its position and
/// leaves the object alone.</para>
/// </summary>
public class SelfBombAI : NearAIBase
{
    public const float FuseTime = 0.8f;
    public const float ExplodeEffectTime = 1.5f;

    protected bool _selfBomb;
    private int _life;      // counts this object's uses: a fuse of an earlier use must not touch it
    private Fuse? _fuse;    // the fuse of the current use, while it burns

    private static readonly PhysicsShape[] s_blastBuffer = new PhysicsShape[16];
    private static int s_heroMask;
    private static int HeroMask => s_heroMask != 0 ? s_heroMask : s_heroMask = Layers.Mask(LayerDefine.HERO_LAYER);

    public bool FuseLit => _selfBomb;

    protected override void OnTaken()
    {
        base.OnTaken();
        _life++;
        _selfBomb = false;
        _fuse = null; // a fuse still burning from the last use keeps its own copy of what it needs
    }

    public override void HandleEvent(SkeletonEvent e)
    {
        if (e.Name != FireEventName || _selfBomb) return;
        _selfBomb = true;
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.BOMB);
        AttackEvent();
    }

    public override void AttackEvent()
    {
        if (IsDead() || !HasTarget || targetActor!.IsDead()) return;
        _fuse = new Fuse(this, _life, Node.Position, nowAttackRange, nowAttackForce);
        // not owned by the bomber: its death (and its return to the pool) must not put the fuse out
        Runtime.Timers.After(FuseTime, _fuse.Burst);
    }

    public override void OnEnterDead()
    {
        if (_fuse is not null) _fuse.At = Node.Position;
        base.OnEnterDead();
    }

    /// <summary>The blast of <paramref name="fuse"/>.</summary>
    private void Explode(Fuse fuse)
    {
        if (Node.IsRemoved || Node.Runtime is not { } runtime) return; // the battle was torn down under the fuse
        bool sameUse = fuse.Life == _life;
        if (sameUse)
        {
            _fuse = null;
            fuse.At = Node.Position;
        }
        var at = fuse.At;
        int n = runtime.Physics.QueryCircle(new Vector2(at.X, at.Y), fuse.Range, HeroMask, s_blastBuffer);
        for (int i = 0; i < n; i++)
        {
            var actor = s_blastBuffer[i].Node.GetComponentInParent<Actor>();
            s_blastBuffer[i] = null!;
            if (actor is null || actor.IsDead()) continue;
            actor.BeAttacked(fuse.Force, false, null, 0, false);
            (effectSystem ?? EffectSystem.instance).CreateEffects(EffectDefine.EXPLODE, null, ExplodeEffectTime, false, false, at, true);
            if (sameUse) CutState(AIState.Dead);
        }
    }

    private sealed class Fuse(SelfBombAI bomber, int life, Vector3 at, float range, float force)
    {
        public readonly int Life = life;
        public readonly float Range = range;
        public readonly float Force = force;
        public Vector3 At = at;
        public void Burst() => bomber.Explode(this);
    }
}
