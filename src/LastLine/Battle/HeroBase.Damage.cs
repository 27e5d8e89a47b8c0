using System.Numerics;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Physics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Battle;

// Damage intake, heals, slows, the kill reactions, death and the revives.
public partial class HeroBase
{
    public const string BlockedLog = "无敌！！";
    public const string DodgedLog = "闪避！！";
    public const float HitWindow = 0.05f;
    public const float CrossWindow = 1.6f;
    public const float TouchShieldTime = 1.5f;
    public const string RevivePanelName = "RevivePanel";

    private static readonly Color HurtColor = new(1, 0, 0, 1);
    private static readonly Color HealColor = new(0, 1, 0, 1);

    private Action? _afterDeath;
    private Action? _endSlow;
    // the blocked line is written for the first hit of an invincible span, not for each of its hits
    private bool _invincibleHitLogged;

    /// <summary>A hit: the armor shield, invincibility or a dodge stop it; otherwise it costs HP.</summary>
    public override void BeAttacked(float subHp, bool isCanRepel, Node? enemyTrans, float repelValue, bool isCrit)
    {
        if (_skill_shield_ison)
        {
            _skill_shield_ison = false;
            if (armorShieldEff is not null)
            {
                (effectSystem ?? EffectSystem.instance).RemoveEffect(armorShieldEff);
                armorShieldEff = null;
            }
            MyDebuger.Log(BlockedLog);
            return;
        }
        if (isInvincible)
        {
            if (!_invincibleHitLogged) MyDebuger.Log(BlockedLog);
            _invincibleHitLogged = true;
            return;
        }
        if (nowDodge > 0 && RandomUtils.RandomRange(0f, 1f) <= nowDodge)
        {
            MyDebuger.Log(DodgedLog);
            return;
        }
        SubHp(subHp);
    }

    void DebuffModule.BeAttacked(float subHp) => BeAttacked(subHp, false, null, 0, false);

    /// <summary>
    /// HP loss: at most one damaging hit per 0.05 s; defence and the damage-cut card come off (at least 1 for a
    /// hit that would do nothing); the shield takes it first; a lethal hit may be survived once with armor 20041.
    /// </summary>
    public override void SubHp(float subHp)
    {
        if (IsDead() || beAttackedTimer > 0) return;
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.PLAYER_HIT);
        float r = PlayerDataManager.instance.GetSkillDataAddition(9222);
        float damage = (1 - r) * subHp - nowDefense;
        if (damage <= 0) damage = 1;
        DamageTextUtils.SubHpText(Node, damage, HurtColor, 90, false);
        float s = nowShield - damage;
        if (s > 0) nowShield = s;
        else
        {
            nowShield = nowMaxShield = 0;
            nowHp += s;
        }
        if (nowHp <= 0)
        {
            if (_skill_zhiming && !_zhimingIsUse)
            {
                _zhimingIsUse = true;
                if (playerData is not null) playerData.isUseZhiming = true;
                nowHp = 1;
                SetInvincible(3);
            }
            else
            {
                nowHp = 0;
                CutState(HeroState.Dead);
            }
        }
        FireUpdateHpProgress(nowHp, nowMaxHp, nowShield, nowMaxShield);
        if (beAttackedTimer <= 0) beAttackedTimer = HitWindow;
        if (beAttackedCrossTimer <= 0)
        {
            beAttackedCrossTimer = CrossWindow;
            if (touchShieldTimer <= 0 && rigidbody2D is not null) rigidbody2D.Kind = BodyKind.Kinematic;
        }
        if (nowStaticTime > 0) AIManager.instance.AllEnemyStatic(2);
        RaiseOnHit();
    }

    /// <summary>Ends the pass-through window; for 1.5 s a hit does not start a new one.</summary>
    public void CancelCross()
    {
        if (rigidbody2D is not null) rigidbody2D.Kind = BodyKind.Dynamic;
        beAttackedCrossTimer = 0;
        touchShieldTimer = TouchShieldTime;
    }

    // ---- heals ----------------------------------------------------------------------------------

    public override void AddHp(float amount)
    {
        nowHp += amount;
        DamageTextUtils.AddHpText(Node, amount, HealColor, 90);
        if (nowHp > nowMaxHp) nowHp = nowMaxHp;
        FireUpdateHpProgress(nowHp, nowMaxHp, nowShield, nowMaxShield);
    }

    public void Heal(float rate)
    {
        AddHp(nowMaxHp * rate);
        // the side view draws the heal's crosses rising as they were drawn, unturned
        (effectSystem ?? EffectSystem.instance).CreateEffects(EffectDefine.HEAL, Node, 2, false, false, Vector3.Zero, true);
    }

    public void EncounterHeal() => Heal(0.3f);

    public void AddLevelHp()
    {
        if (nowLevelHeal > 0) AddHp(nowLevelHeal);
    }

    public bool IsFullHp() => nowHp >= nowMaxHp;

    /// <summary>A 1.2 s slow to the speed given; a slow while one runs is ignored.</summary>
    public virtual void ReduceMoveSpeed(float speed)
    {
        if (isReduceMsp) return;
        isReduceMsp = true;
        originMoveSpeed = nowMoveSpeed;
        nowMoveSpeed = speed;
        _endSlow ??= () =>
        {
            nowMoveSpeed = originMoveSpeed;
            isReduceMsp = false;
        };
        Runtime.Timers.After(SlowTime, _endSlow, owner: Node);
    }

    // ---- kills ----------------------------------------------------------------------------------

    /// <summary>What an enemy's death gives the hero: a heal, the gatling, weapon 10015's speed, weapon 10051's thunder.</summary>
    public virtual void OnAIBaseDead(AIBase enemy)
    {
        if (IsRemoved || IsDead()) return;
        if (nowHealR > 0 && RandomUtils.RandomRange(0f, 1f) <= nowHealR) Heal(nowHeal);
        if (_bulletSound == SoundDefine.BULLET_GATLING) return;
        var pd = playerData ?? PlayerDataManager.instance.playerData;
        if (nowGatlingChance > 0 && pd.curPlayLevel < 30 && RandomUtils.RandomRange(0f, 1f) <= nowGatlingChance && gatlingCD <= 0)
            HandleGatling();
        KillSpeedBoost();
        if (_curWeaponId == 10051 && RandomUtils.RandomRange(0f, 1f) < 0.6f) ThunderStrike();
    }

    /// <summary>Weapon 10015: each kill raises the attack speed by 5 % (at most five times), the gap for 5 s.</summary>
    protected void KillSpeedBoost()
    {
        if (!killEnemyIncreasedAtkSp || skillIncreasedAtkSp >= 0.25f || _shotGapMax <= 0.24f) return;
        if (skillIncreasedAtkSpTime <= 0) skillIncreasedAtkSpTime = 5;
        skillIncreasedAtkSp += 0.05f;
        ApplyAttackSpeed(nowAttackSpeed * 0.05f, carryToOrigin: false);
    }

    public virtual void OnAIHit(AIBase enemy) { }

    // ---- death and revive -----------------------------------------------------------------------

    /// <summary>A free revive (armor 20042, the template's, the card's) or death with the offer or the defeat 1.25 s later.</summary>
    public override void OnEnterDead()
    {
        var pd = playerData ?? PlayerDataManager.instance.playerData;
        if (curArmorID == 20042 && !_skill_revive_isuse)
        {
            _skill_revive_isuse = true;
            pd.SkillReviveIsUse = true;
            heroState = HeroState.Idle;
            Revive();
            return;
        }
        if (revive && !_revived)
        {
            _revived = true;
            pd.isRevive = true;
            heroState = HeroState.Idle;
            Revive();
            return;
        }
        if (reviveSkill && !_revivedSkill)
        {
            _revivedSkill = true;
            pd.isReviveSkill = true;
            heroState = HeroState.Idle;
            Revive();
            return;
        }
        if (skeletonController is not null) skeletonController.state = BodyAnimState.Dead;
        PlayDeadSound();
        _afterDeath ??= AfterDeath;
        Runtime.Timers.After(DeathDelay, _afterDeath, owner: Node);
        if (pd.adRevived)
        {
            debuffISM.Clear();
            skillManager?.Data.Clear();
            if (headInfoUI is not null)
            {
                HeadInfoUIManager.instance.RemoveHeadInfoUI(headInfoUI);
                headInfoUI = null;
            }
        }
    }

    private void AfterDeath()
    {
        if (!IsDead()) return;
        var pd = playerData ?? PlayerDataManager.instance.playerData;
        if (pd.adRevived)
        {
            if (GameOver is { } over) over();
            else MyDebuger.LogError("[MyLog]hero dead: no battle flow to end the battle");
        }
        else UIPanelManager.instance.PushPanel(UIPanelLayer.Front, RevivePanelName, null);
    }

    public override void PlayDeadSound() => (soundSystem ?? SoundSystem.instance).Play(SoundDefine.PLAYER_DIE);

    public void Revive()
    {
        (soundSystem ?? SoundSystem.instance).Play(SoundDefine.REVIVE);
        AddHp(nowMaxHp);
        if (skeletonController is { } view)
        {
            view.state = view.previousViewState = BodyAnimState.Idle;
            view.PlayerAnim(BodyAnimState.Idle);
        }
        var fx = (effectSystem ?? EffectSystem.instance).CreateEffects(EffectDefine.REVIVE_EFF, Node, 2, false, false, Vector3.Zero, true);
        if (fx is not null) fx.transform.LocalScale = new Vector3(3, 3, 3);
    }

    /// <summary>The revive the offer granted: idle, full HP, 3 s invincible.</summary>
    public void AdRevive()
    {
        heroState = HeroState.Idle;
        OnEnterIdle();
        Revive();
        SetInvincible(3);
    }

    // ---- DebuffModule -------------------------------------------------------------------------

    public void SetDebuff(string debuffName, Type type, float debuffDur, float debuffDamage) { }

    public void SetIsStopAction(bool ison) => isStopAction = ison;

    public void SetMoveSpeed(float s) => nowMoveSpeed = s;

    public float GetNowMoveSpeed() => nowMoveSpeed;

    public Node GetFollowTarget_Debuff() => Node;

    public Node? GetAttackTarget_Debuff() => IsLive(attackTarget) ? attackTarget!.Node : null;

    public void SetIdle() => CutState(HeroState.Idle);

    public void SetMove()
    {
        // looking at the point behind it: in the side view the hero turns round
        if (skeletonController is not null) skeletonController.facingLeft = !skeletonController.facingLeft;
        CutState(HeroState.Move);
    }

    public void RunAway() { }
}
