using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>What a debuff or a skill needs of its victim (enemies and the hero).</summary>
public interface DebuffModule
{
    void SetDebuff(string debuffName, Type type, float debuffDur, float debuffDamage);
    void SetIsStopAction(bool ison);
    void SetMoveSpeed(float s);
    void BeAttacked(float subHp);
    Node GetFollowTarget_Debuff();
    Node? GetAttackTarget_Debuff();
    float GetNowMoveSpeed();
    void SetIdle();
    void SetMove();
    void RunAway();
}
