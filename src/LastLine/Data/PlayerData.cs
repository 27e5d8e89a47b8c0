using LastLine.Core;

namespace LastLine.Data;

/// <summary>
/// The one save record. Every subsystem holds the same instance and reads and writes its public fields
/// directly; <see cref="PlayerDataManager"/> creates, loads and saves it. The record is saved as JSON with one
/// member per public field, in the declaration order below, so the order of the fields is part of the save form.
/// </summary>
public sealed class PlayerData
{
    public GameState gameState = GameState.None;
    /// <summary>Player (account) level, 1 to 100.</summary>
    public int playerLevel = 1;
    public int playerSkin1Level = 1;
    public int playerSkin2Level = 0;
    public int playerSkin3Level = 0;
    public int curPlayerExp = 0;
    /// <summary>Experience gathered toward the next player level.</summary>
    public int curPlayerExpNoTotal = 0;
    /// <summary>Experience the next level needs; 0 marks a record that was never set up.</summary>
    public int curPlayerNextExp = 0;
    public bool handShow = true;
    public bool isFirstGame = true;
    public bool isSound_BGM = true;
    public bool isSound_Effect = true;
    public bool isSound = true;
    /// <summary>Battle speed chosen on the HUD (1 or 1.5).</summary>
    public float timeScaleVal = 1.0f;
    public bool isVibrate = true;
    public bool isCameraShake = true;
    public int curUnlockedChapter = 1;
    public int luckDrawNum = 0;
    /// <summary>Normal chests bought today.</summary>
    public int normalBoxLv = 0;
    public int freeBoxPassTime = 14400;
    public int freeWeaponFragPassTime = 7200;
    public int freeArmorFragPassTime = 7200;
    public int adRewardLevelPassTime = 7200;
    public int energyPassTime = 720;
    /// <summary>Offline gold waiting to be collected.</summary>
    public int offlineGold = 0;
    /// <summary>Date and time of the last save, as text.</summary>
    public string lastTimeStr = "";
    public float OfflineTime = 0.0f;
    /// <summary>Days on which the game was started.</summary>
    public int loginDay = 0;
    public string lastCheckInDateKey = "";
    public LanguageType defaultLanguage = LanguageType.Chinese;
    /// <summary>Fragments held per equipment id.</summary>
    public Dictionary<int, int> equipFragDic = new();
    /// <summary>Progress per achievement line.</summary>
    public Dictionary<string, int> achievementDic = new();
    /// <summary>Requirement of the last claimed tier per achievement line.</summary>
    public Dictionary<string, int> achievementRewardDic = new();
    /// <summary>Current tier id per achievement line.</summary>
    public Dictionary<string, int> achievementIDDic = new();
    public List<int> chapterRewarded = new();
    public List<int> dailyRewarded = new();
    public Dictionary<CurrencyType, int> currencyDic = new() { [CurrencyType.Gold] = 0, [CurrencyType.Diamond] = 0 };
    public Dictionary<int, ChapterInfo> saveChapterInfoDic = new();
    public Dictionary<int, List<SkillInfo>> saveMainSkillInfoDic = new();
    public Dictionary<int, List<SkillInfo>> saveDeputySkillInfoDic = new();
    public int gatlingCD = 0;
    public int heroFightHp = 0;
    public bool adRevived = false;
    public int playerEnterLevel = 1;
    public bool isCoinLevel = false;
    public EquipSaveData FightWeapon = new();
    public EquipSaveData FightArmor = new();
    public EquipSaveData FightGlove = new();
    public EquipSaveData FightSkin = new();
    public int heroLevel = 1;
    public BindableProperty<int> Bind_herolevel = new(1);
    public bool isRevive = false;
    public bool isReviveSkill = false;
    public bool SkillReviveIsUse = false;
    public bool isUseZhiming = false;
    public int curHeroExp = 0;
    public float nowExpAdd = 0.0f;
    public float nowCoinAdd = 0.0f;
    public bool isSelectTalentSkill = false;
    public bool isHasFightData = false;
    public bool isContinueGame = false;
    public int curSelectChapter = 0;
    public int curPlayChapter = 1;
    public int theBestLevel = 1;
    public int heroDieCount = 0;
    public int curPlayLevel = 1;
    public float curElapsedTime = 0.0f;
    public int curCollectedGold = 0;
    public int curKillCount = 0;
    public int levelKillCount = 0;
    public float curTreatmentProp = 1.0f;
    public SaveHeroData curSaveHero = new();
    /// <summary>The skill cards taken in this run, each a whole copy of its table row.</summary>
    public List<SkillData> cardPool = new();
    public EquipSaveData WeaponEquip = new();
    public EquipSaveData ArmorEquip = new();
    public EquipSaveData GloveEquip = new();
    public EquipSaveData SkinEquip = new();
    /// <summary>Companion drone level; 0 = no drone.</summary>
    public int droneLevel = 0;
    public int droneFrag = 0;
    public int xianyuLevel = 0;
    public BindableProperty<int> Bind_xianyuLevel = new(0);
    public int xianyuFrag = 0;
    public int shieldLevel = 0;
    public BindableProperty<int> Bind_shieldLevel = new(0);
    public int shieldFrag = 0;
    /// <summary>The bag: owned equipment that is not worn.</summary>
    public List<EquipSaveData> equipList = new();
    public int energy = 30;
    public int adFreeTimeCount = 0;
    public int energyADNum = 5;
    public int coinMapNum = 5;
    public int dailyChallenge = 3;
    public int dailyBaoda = 1;
    public int dailyBaodaProgress = 0;
    public int dailyDiff = 1;
    /// <summary>The six talents, index = <see cref="Talent"/>.</summary>
    public List<TalentData> talentDatas = new();
    public int talent_count = 0;

    /// <summary>
    /// Makes sure the six talents exist: each missing one (from the first absent index on) is added at level 0
    /// with all values 0 and its name. A record whose talents are all there is left as it is. True when a
    /// talent was added.
    /// </summary>
    public bool SeedTalents()
    {
        int have = talentDatas.Count;
        for (int i = have; i < TalentData.Names.Length; i++)
            talentDatas.Add(new TalentData(i + 1, 0, TalentData.Names[i]));
        return talentDatas.Count > have;
    }

    /// <summary>Fragments held for an equipment id (0 when it has no entry).</summary>
    public int GetEquipFrag(int id) => equipFragDic.TryGetValue(id, out var n) ? n : 0;

    /// <summary>
    /// Adds a signed amount of fragments. An entry never goes below 0 (nor wraps above the largest count); an
    /// id without an entry gets one only for a positive amount.
    /// </summary>
    public void ChangeFragNum(int id, int num)
    {
        if (equipFragDic.TryGetValue(id, out var have))
        {
            long next = (long)have + num;
            equipFragDic[id] = next < 0 ? 0 : next > int.MaxValue ? int.MaxValue : (int)next;
        }
        else if (num > 0)
        {
            equipFragDic[id] = num;
        }
    }

    /// <summary>
    /// Grants one equipment item: 10 fragments of it when it is worn (weapon, armor or glove slot) or already in
    /// the bag, else it enters the bag at level 1 and "GET_EQUIP" is broadcast. Id 0 (or below), and once the
    /// tables are loaded an id that no weapon, armor, glove or skin row has, grants nothing and is logged.
    /// </summary>
    public void HandleRewardEquip(int equipId)
    {
        if (!IsGrantableEquip(equipId))
        {
            MyDebuger.LogError("发放装备：id " + equipId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 没有装备表中的行，跳过");
            return;
        }
        if (equipId == WeaponEquip.id || equipId == ArmorEquip.id || equipId == GloveEquip.id)
        {
            ChangeFragNum(equipId, 10);
            return;
        }
        foreach (var e in equipList)
        {
            if (e.id != equipId) continue;
            ChangeFragNum(equipId, 10);
            return;
        }
        equipList.Add(new EquipSaveData(equipId, 1));
        EventCenter.Broadcast(EventDefine.GET_EQUIP);
    }

    private static bool IsGrantableEquip(int equipId)
    {
        if (equipId <= 0) return false;
        var tables = DataManager.instance;
        if (!tables.IsLoaded) return true;
        return tables.weaponDataDic.ContainsKey(equipId) || tables.armorDataDic.ContainsKey(equipId)
            || tables.gloveDataDic.ContainsKey(equipId) || tables.skinDataDic.ContainsKey(equipId);
    }

    public void AddChapterReward(int chapterId)
    {
        if (!chapterRewarded.Contains(chapterId)) chapterRewarded.Add(chapterId);
    }

    public bool CheckChapterRewarded(int chapter) => chapterRewarded.Contains(chapter);

    public void AddSignReward(int day)
    {
        if (!dailyRewarded.Contains(day)) dailyRewarded.Add(day);
    }

    public bool CheckRewardedSign(int day) => dailyRewarded.Contains(day);

    /// <summary>True when the day's sign-in reward is not taken and the game was started on at least that many days.</summary>
    public bool CheckHasSignReward(int day) => !dailyRewarded.Contains(day) && loginDay >= day;
}
