using LastLine.Core;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// Base of every combat actor (the hero, each enemy and the drone): its current stats, the record of its head bar,
/// the two progress notifications the bar listens to, its debuff states and its two freeze flags. Stats change,
/// damage arrives and states are entered through the virtual hooks below; subclasses fill them in.
/// </summary>
public abstract class Actor : Component, HeadInfoUIModule
{
    public const float DefaultHeadHeight = 2.5f;

    public ActorType actorType { get; protected set; }

    public float nowDefense { get; protected set; }
    public float nowShield { get; protected set; }
    public float nowMaxShield { get; protected set; }
    public float nowHp { get; protected set; }
    public float nowMaxHp { get; protected set; }
    public float nowAttackForce { get; protected set; }
    /// <summary>World units per second.</summary>
    public float nowMoveSpeed { get; protected set; }

    /// <summary>The head bar currently assigned to the actor, or none.</summary>
    public HeadInfoUI? headInfoUI;
    public HeadInfo headInfo;

    private OnUpdateHpProgressEvent? _updateHpProgressEvent;
    private OnUpdateSkillProgressEvent? _updateSkillProgressEvent;

    /// <summary>Debuffs run side by side in this set; enemies advance it once per tick and clear it at death.</summary>
    public readonly ISM debuffISM = new();

    /// <summary>Stunned.</summary>
    public bool isStopAction;
    /// <summary>Frozen by the stop-time skill.</summary>
    public bool isStopTime;

    protected SoundSystem? soundSystem;
    protected EffectSystem? effectSystem;

    /// <summary>Fires the hp notification (nothing when nobody listens).</summary>
    protected void FireUpdateHpProgress(float hp, float maxHp, float shield, float maxShield) =>
        _updateHpProgressEvent?.Invoke(hp, maxHp, shield, maxShield);

    /// <summary>How many handlers listen to the hp notification (diagnostics and tests).</summary>
    public int HpListenerCount => _updateHpProgressEvent?.GetInvocationList().Length ?? 0;

    // ---- HeadInfoUIModule ---------------------------------------------------------------------

    public virtual void BindUpdateHpEvent(OnUpdateHpProgressEvent handler) => _updateHpProgressEvent += handler;

    public virtual void RemoveUpdateHpEvent(OnUpdateHpProgressEvent handler) => _updateHpProgressEvent -= handler;

    public virtual float GetNowHp() => nowHp;

    public virtual void BindUpdateSkillEvent(OnUpdateSkillProgressEvent handler) => _updateSkillProgressEvent += handler;

    public virtual void RemoveUpdateSkillEvent(OnUpdateSkillProgressEvent handler) => _updateSkillProgressEvent -= handler;

    int HeadInfoUIModule.GetUseSkillInterval() => GetUseSkillInterval();

    public virtual Node GetFollowTarget_HeadInfoUI() => Node;

    // ---- lifecycle and stats --------------------------------------------------------------------

    /// <summary>Caches the sound and effect systems; the head bar always shows, 2.5 above the actor, fed by the actor.</summary>
    public virtual void OnInit()
    {
        soundSystem = SoundSystem.instance;
        effectSystem = EffectSystem.instance;
        headInfo.isAlwaysShow = true;
        headInfo.height = DefaultHeadHeight;
        headInfo.headInfoUIModule = this;
    }

    /// <summary>Sets the actor's stats for a chapter and level.</summary>
    public abstract void OnInitData(int chapter, int level);

    /// <summary>An enemy starts targeting this actor.</summary>
    public virtual void AddBeHatedAIs(AIBase aiBase) { }

    /// <summary>An enemy stops targeting this actor.</summary>
    public virtual void RemoveBeHatedAIs(AIBase aiBase) { }

    public virtual bool GetIsCanBeAttack() => !IsDead();

    public abstract bool IsDead();

    public virtual void SubHp(float subHp) { }
    public virtual void AddHp(float addHp) { }
    public virtual void AddMaxHp(float prob) { }
    public virtual void SubAttackForce(float prob) { }
    public virtual void AddAttackForce(float prob) { }
    public virtual void AddDefense(float prob) { }
    public virtual void AddSkillAttackForce(float prob) { }
    public virtual void AddAttackSpeed(float prob) { }
    public virtual void AddMoveSpeed(float prob) { }

    /// <summary>The full damage entry: enemy hits and shots call it on the hero, hero shots on enemies.</summary>
    public virtual void BeAttacked(float subHp, bool isCanRepel, Node? enemyTrans, float repelValue, bool isCrit) { }

    /// <summary>Attacks per skill charge; 0 for an actor without a skill.</summary>
    public virtual int GetUseSkillInterval() => 0;

    public virtual void PlayDeadSound() => (soundSystem ?? SoundSystem.instance).Play(SoundDefine.ENEMY_DIE);

    public virtual void PlaySkillSound() { }
    public virtual void OnEnterMove() { }
    public virtual void OnEnterAttack() { }
    public virtual void OnEnterDead() { }

    /// <summary>
    /// Takes a head bar from the bar manager the first time (later calls reuse it until the actor lets it go),
    /// then tells the bar the current hp and shield.
    /// </summary>
    public void ShowHeadInfoUI()
    {
        if (headInfoUI is null || headInfoUI.isRecycle)
            headInfoUI = HeadInfoUIManager.instance.GetHeadInfoUI(headInfo);
        FireUpdateHpProgress(nowHp, nowMaxHp, nowShield, nowMaxShield);
    }

    /// <summary>Tells the bar the skill charge (the hero's skill bar).</summary>
    public void ShowHeadInfoUI_Skill(int nowAttackCount, int useSkillInterval) =>
        _updateSkillProgressEvent?.Invoke(nowAttackCount, useSkillInterval);

    /// <summary>Forgets every listener of the two notifications (an actor handed out again by its pool).</summary>
    protected void ClearProgressListeners()
    {
        _updateHpProgressEvent = null;
        _updateSkillProgressEvent = null;
    }
}
