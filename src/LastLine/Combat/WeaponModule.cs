namespace LastLine.Combat;

/// <summary>What a projectile needs of its shooter: the force it hits with.</summary>
public interface WeaponModule
{
    float GetNowAttackForce();
    float GetNowSkillAttackForce();
}
