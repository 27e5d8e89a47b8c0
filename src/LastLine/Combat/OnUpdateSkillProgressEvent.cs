namespace LastLine.Combat;

/// <summary>The hero's skill charge moved: attacks made so far and attacks per charge.</summary>
public delegate void OnUpdateSkillProgressEvent(int nowAttackCount, int useSkillInterval);
