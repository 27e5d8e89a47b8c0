using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;

namespace LastLine.Battle;

// The stat build from the save record and the tables, the item specials, and the stat operations of cards.
public partial class HeroBase
{
    /// <summary>Value of talent entry n: its value, plus its extra value once the ad for it was watched.</summary>
    public static float TalentValue(PlayerData pd, Talent talent)
    {
        int n = (int)talent;
        if (pd.talentDatas is null || n >= pd.talentDatas.Count || pd.talentDatas[n] is not { } t) return 0;
        return t.addVal + (t.isWatchAd ? t.extraVal : 0);
    }

    /// <summary>
    /// The battle build (the arguments are ignored): player level, weapon, talents, armor, glove, jade and shield,
    /// full HP, the used revives of a resumed battle. Specials apply at their point of the build.
    /// </summary>
    public override void OnInitData(int chapter, int level)
    {
        ClearOnHit();
        var pd = playerData = PlayerDataManager.instance.playerData;
        var tables = DataManager.instance;
        heroData = tables.GetPlayerData(pd.playerLevel);
        nowAttackForce += heroData?.atk ?? 0;
        nowMaxHp += heroData?.hp ?? 0;

        maxMoveSpeed = StartMoveSpeed;
        nowShield = nowMaxShield = 0;
        nowCritDamage = 1;
        nowMoveSpeed = StartMoveSpeed;

        Equipment.bossDmgR = 1;
        nowCritChance += 0.1f;
        Equipment.bossDmgR += 0.1f;

        BuildWeapon(pd, tables);

        nowAttackSpeed = 1;
        nowAttackForce += TalentValue(pd, Talent.Attack);

        BuildArmor(pd, tables);
        CalEquip(pd.GloveEquip, EquipType.Glove);

        nowMaxHp += TalentValue(pd, Talent.Hp);
        nowLevelHeal = TalentValue(pd, Talent.Heal);
        nowDefense += TalentValue(pd, Talent.Defense);

        nowAttackForce += MyUtils.GetXianyuVal(pd.xianyuLevel, 0);
        nowMaxHp += MyUtils.GetXianyuVal(pd.xianyuLevel, 1);
        nowLevelHeal += MyUtils.GetXianyuVal(pd.xianyuLevel, 2);
        nowAttackForce += MyUtils.GetShieldVal(pd.shieldLevel, 0);
        nowDefense += MyUtils.GetShieldVal(pd.shieldLevel, 1);

        nowHp = nowMaxHp;
        var selectTalent = pd.talentDatas is { Count: > (int)Talent.SelectSkill } list ? list[(int)Talent.SelectSkill] : null;
        isSelectSkillBegin = !pd.isSelectTalentSkill && selectTalent is { level: > 0 };

        _revived = pd.isRevive;
        _revivedSkill = pd.isReviveSkill;
        _zhimingIsUse = pd.isUseZhiming;
        _skill_revive_isuse = pd.SkillReviveIsUse;
        gatlingCD = pd.gatlingCD;
    }

    private void BuildWeapon(PlayerData pd, DataManager tables)
    {
        WeaponData? row = null;
        if (pd.WeaponEquip is { level: > 0 } worn)
        {
            if (pd.FightWeapon is null || pd.FightWeapon.id == 0) pd.FightWeapon = new EquipSaveData(worn.id, worn.level);
            row = tables.GetWeaponData(pd.FightWeapon.id);
        }
        int skin = pd.SkinEquip?.id ?? 0;
        if (row is null)
        {
            // unarmed: the view still shows the skin with its default gun and shoots from the default muzzle
            weaponInstance = null;
            _weaponType = 0;
            InitViews(skin, 0);
            curBulletPoint = curWeaponBulletPoint = DefaultBulletPoint;
            currentAmmo = NoWeaponCapacity;
            nowCapacity = NoWeaponCapacity;
            nowReloadSpeed = 1;
            return;
        }
        int level = pd.FightWeapon.level;
        weaponInstance = new WeaponInstance(row, level);
        _weaponType = row.weapon_type;
        InitViews(skin, row.weapon_ID);
        curBulletPoint = string.IsNullOrEmpty(row.weapon_bulletPoint) ? DefaultBulletPoint : row.weapon_bulletPoint!;
        curWeaponBulletPoint = curBulletPoint;
        WearWeaponSkin(row.weapon_resName);

        _shotGapMax = row.weapon_rate;
        nowAttackForce += Equipment.CalWeaponAtk(row.weapon_atk, level);
        nowRepel = row.weapon_repel;
        nowCapacity = row.weapon_capacity;
        currentAmmo = (int)nowCapacity;
        nowReloadSpeed = row.weapon_Reloa;
        _bulletSound = WeaponTypeSound(row.weapon_type);
        _curWeaponId = row.weapon_ID;
        WeaponSpecial(row.weapon_ID);
    }

    private void InitViews(int skin, int weaponId)
    {
        skeletonController?.Init(skin, weaponId, this);
        if (shadowSkeletonController is not null && heroKagebunsin is not null)
        {
            shadowSkeletonController.Init(skin, weaponId, heroKagebunsin);
            shadowSkeletonController.Node.SetActive(false);
        }
    }

    /// <summary>Wears the weapon's skin on the hero's skeleton (the current one stays when the skeleton lacks it).</summary>
    protected void WearWeaponSkin(string? skinName)
    {
        var anim = skeletonController?.skeletonAnimation;
        if (anim is null || string.IsNullOrEmpty(skinName)) return;
        if (!anim.SetSkin(skinName))
        {
            LogSkinMissing(skinName);
            return;
        }
        anim.SetSlotsToSetupPose();
    }

    /// <summary>The shot sound of a gun type.</summary>
    public static int WeaponTypeSound(int weaponType) => weaponType switch
    {
        1 => SoundDefine.BULLET_PISTOL,
        2 => SoundDefine.BULLET_FIRE,
        3 => SoundDefine.BULLET_SNIPER,
        _ => SoundDefine.GUN_NORMAL,
    };

    public void HandleWeaponTypeSound(int weaponType) => _bulletSound = WeaponTypeSound(weaponType);

    private void WeaponSpecial(int id)
    {
        switch (id)
        {
            case 10014: OnHit += () => seckillBullet = 2; break;
            case 10015:
                killEnemyIncreasedAtkSp = true;
                originShotGap = _shotGapMax;
                break;
            case 10024:
                nowCapacity *= 2;
                currentAmmo = (int)nowCapacity;
                break;
            case 10025: cannonShoot = true; break;
            case 10026:
                skill_ak = true;
                OnHit += () => _skillCritTime = 10;
                break;
            case 10033: skill_98k = true; break;
            case 10034: airShootAgain += 1; break;
            case 10051: _bulletSound = SoundDefine.BULLET_THUNDER; break;
            case 10053:
                skill_yanluo = true;
                skill_yanluoCount = 1;
                _bulletSound = SoundDefine.BULLET_10053;
                break;
        }
    }

    private void BuildArmor(PlayerData pd, DataManager tables)
    {
        ArmorData? row = null;
        if (pd.ArmorEquip is { level: > 0 } worn)
        {
            if (pd.FightArmor is null || pd.FightArmor.id == 0) pd.FightArmor = new EquipSaveData(worn.id, worn.level);
            row = tables.GetArmorData(pd.FightArmor.id);
        }
        if (row is null)
        {
            armorInstance = null;
            nowDefense = 0;
            return;
        }
        int level = pd.FightArmor.level;
        armorInstance = new ArmorInstance(row, level);
        nowMaxHp += Equipment.CalArmorHP(row.armor_HP, level);
        nowDefense += Equipment.CalArmorDef(row.armor_def, level);
        curArmorID = row.armor_ID;
        switch (row.armor_ID)
        {
            case 20031: AddMoveSpeed(0.1f); break;
            case 20032: OnHit += static () => WeaponManager.instance.RecycleEnemyBullet(); break;
            case 20033: OnHit += () => AIManager.instance.RepelAllAI(Node, nowRepel); break;
            case 20041: _skill_zhiming = true; break;
            case 20042: _skill_revive = true; break;
            case 20043: _skill_shield = true; break;
        }
    }

    /// <summary>The worn glove (the only equipment type this applies): attack, crit and its special.</summary>
    public void CalEquip(EquipSaveData? equipSaveData, EquipType equipType)
    {
        if (equipType != EquipType.Glove || equipSaveData is not { level: > 0 }) return;
        var pd = playerData ?? PlayerDataManager.instance.playerData;
        if (pd.FightGlove is null || pd.FightGlove.id == 0) pd.FightGlove = new EquipSaveData(equipSaveData.id, equipSaveData.level);
        var row = DataManager.instance.GetGloveData(pd.FightGlove.id);
        if (row is null) return;
        int level = pd.FightGlove.level;
        nowAttackForce += level <= 0 ? 0 : row.glove_atk * MathF.Pow(Equipment.LevelGrowth, level - 1);
        nowCritChance += row.glove_crit;
        switch (row.glove_ID)
        {
            case 30031: AddDefense(0.05f); break;
            case 30032: nowCritDamage += 0.05f; break;
            case 30033: Runtime.Timers.After(0.15f, () => AddMaxHp(0.05f), owner: Node); break;
            case 30041: AddAttackForce(0.03f); break;
            case 30042: Equipment.bossDmgR += 0.05f; break;
            case 30043: nowCritDamage += 0.1f; break;
        }
    }

    // ---- stat operations ------------------------------------------------------------------------

    public override void AddAttackForce(float p)
    {
        if (p > 0) nowAttackForce *= 1 + p;
    }

    public override void SubAttackForce(float p) => nowAttackForce -= (heroData?.atk ?? 0) * p;

    public override void AddDefense(float p)
    {
        if (p > 0) nowDefense *= 1 + p;
    }

    public override void AddSkillAttackForce(float p)
    {
        if (p > 0) nowSkillAttackForce *= 1 + p;
    }

    public override void AddMaxHp(float p)
    {
        if (p <= 0) return;
        float old = nowMaxHp;
        nowMaxHp = old * (1 + p);
        nowHp = MathF.Min(nowHp + old * p, nowMaxHp);
        FireUpdateHpProgress(nowHp, nowMaxHp, nowShield, nowMaxShield);
    }

    /// <summary>Adds a share of the base move speed; a running slow restores to the raised speed too.</summary>
    public override void AddMoveSpeed(float p)
    {
        if (p <= 0) return;
        nowMoveSpeed += maxMoveSpeed * p;
        if (isReduceMsp) originMoveSpeed += maxMoveSpeed * p;
    }

    public virtual void AddReloadSpeed(float p)
    {
        if (p >= 0) nowReloadSpeed *= 1 - p;
    }

    /// <summary>
    /// A card's attack speed: compounds on the accumulated speed and divides the shot gap by it (not below
    /// 0.09 s). A gap that a running gatling, meteor mode or kill boost will put back is divided the same way.
    /// </summary>
    public override void AddAttackSpeed(float p) => ApplyAttackSpeed(nowAttackSpeed * p, carryToOrigin: true);

    /// <summary>Adds to the attack speed and divides the gap by the new total, like <see cref="AddAttackSpeed"/>.</summary>
    public void ChangeAttackSpeed(float v) => ApplyAttackSpeed(v, carryToOrigin: true);

    protected void ApplyAttackSpeed(float add, bool carryToOrigin)
    {
        nowAttackSpeed += add;
        _shotGapMax = MathF.Max(_shotGapMax / nowAttackSpeed, _minAtkGap);
        if (carryToOrigin && (_modeActive || killEnemyIncreasedAtkSp))
            originShotGap = MathF.Max(originShotGap / nowAttackSpeed, _minAtkGap);
    }

    public void ChangeRepel(float v) => nowRepel += v;

    public void AddCritChance(float v) => nowCritChance += v;

    public void AddCritDamage(float v) => nowCritDamage += v;

    public void ResetStaticTime() => nowStaticTime = 0;

    /// <summary>Sets the extra attributes from the sums of all saved cards (a resumed battle).</summary>
    public virtual void RefreshAttr(HeroExtraAttribute attr)
    {
        ApplyAttr(attr, add: false);
        if (kagebunsin && !Component.IsGone(heroKagebunsin)) heroKagebunsin!.ApplyAttr(attr, add: false);
    }

    /// <summary>Adds the extra attributes of one newly taken card.</summary>
    public virtual void AddOtherAttr(HeroExtraAttribute attr)
    {
        ApplyAttr(attr, add: true);
        if (kagebunsin && !Component.IsGone(heroKagebunsin)) heroKagebunsin!.ApplyAttr(attr, add: true);
    }

    internal void ApplyAttr(HeroExtraAttribute attr, bool add)
    {
        if (add)
        {
            nowExpAdd += attr.nowExpAdd; nowDodge += attr.nowDodge; nowHealR += attr.nowHealR; nowHeal += attr.nowHeal;
            nowGatlingChance += attr.nowGatlingChance; nowStaticTime += attr.nowStaticTime; nowCoinAdd += attr.nowCoinAdd;
            nowReduceHarm += attr.nowReduceHarm; nowFullHpCrit += attr.nowFullHpCrit; nowFullHpAtk += attr.nowFullHpAtk;
        }
        else
        {
            nowExpAdd = attr.nowExpAdd; nowDodge = attr.nowDodge; nowHealR = attr.nowHealR; nowHeal = attr.nowHeal;
            nowGatlingChance = attr.nowGatlingChance; nowStaticTime = attr.nowStaticTime; nowCoinAdd = attr.nowCoinAdd;
            nowReduceHarm = attr.nowReduceHarm; nowFullHpCrit = attr.nowFullHpCrit; nowFullHpAtk = attr.nowFullHpAtk;
        }
        nowRepel += attr.nowRepel * 0.5f;
        nowCapacity *= 1 + attr.nowCapacity;
        // a capacity that a running gatling or meteor mode will put back grows with it
        if (_modeActive) originCapacity *= 1 + attr.nowCapacity;
        if (playerData is { } pd && this is not HeroKagebunsin)
        {
            pd.nowExpAdd = nowExpAdd;
            pd.nowCoinAdd = nowCoinAdd;
        }
    }

    /// <summary>True when armor 20042 is worn and its revive has been used in this run.</summary>
    public bool CanUseReviveSkill() => curArmorID == 20042 && _skill_revive_isuse;

    public void HandleADExtraRevive()
    {
        reviveSkill = true;
        _revivedSkill = false;
    }

    public void BoomBulletSkill() { }
    public void ContinuousFiringSkill() { }
    public void PiercingShotSkill() { }
    public void StrengthenRepelSkill() => isCanRepelPlus = true;
}
