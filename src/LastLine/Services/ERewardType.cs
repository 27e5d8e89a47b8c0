namespace LastLine.Services;

/// <summary>What a reward request pays for; each asking panel acts only on its own kind.</summary>
public enum ERewardType
{
    None = 0,
    DiamondDouble = 1,
    FreeEnergy = 2,
    SweepReward = 3,
    DoubleOfflineReward = 4,
    RewardLevelEnter = 5,
    FreeBoxReward = 6,
    FreeWeaponFragReward = 7,
    FreeArmorFragReward = 8,
    Talentstrengthen = 9,
    AchievementDoubleRewrard = 10,
    RefreshSkill = 11,
    FightSkillLevelUp = 12,
    Revive = 13,
    DoublePassReward = 14,
    DoubleNoPassReward = 15,
    EncounterSelect1 = 16,
    EncounterSelect2 = 17,
    EncounterRewardAll = 18,
}
