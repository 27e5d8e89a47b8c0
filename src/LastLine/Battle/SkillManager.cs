using System.Numerics;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;

namespace LastLine.Battle;

/// <summary>
/// The card manager: switches on the special behaviour of a taken card on the hero (its stat fields are applied
/// by <see cref="PlayerDataManager.HandlePlayerFightAttr"/>). Each card row is enabled once per battle; the cards of
/// the shot pattern and trap kind are mirrored onto the shadow clone. Its start-up and frame tick do nothing.
/// </summary>
public sealed class SkillManager : Singleton<SkillManager>, IBattleSkills
{
    /// <summary>How long the level-up glow of the extra-revive card stays on the hero.</summary>
    public const float LevelUpEffectTime = 1.2f;

    /// <summary>The cards enabled on the current hero, each row object once. Emptied when the battle is left.</summary>
    public readonly List<SkillData> Data = new();

    /// <summary>The hero of the battle; the hero sets itself here at its start-up.</summary>
    public HeroBase? Hero;

    /// <summary>
    /// Where the double-experience card sets the level director's <c>ExpUp</c> (three card levels one level
    /// earlier). The level director hangs its setter here when it starts up; until then the card only logs.
    /// </summary>
    public static Action<int>? SetExpUp { get; set; }

    private SkillManager() { }

    /// <summary>
    /// Makes <paramref name="hero"/> the card manager's hero. A new hero starts with no card enabled on it, so a
    /// table row taken in an earlier battle is enabled again on this one even if that battle's list was never
    /// emptied.
    /// </summary>
    /// <summary>Forgets the cards of the battle that ends.</summary>
    public void ClearData() => Data.Clear();

    public void SetHero(HeroBase hero)
    {
        if (!ReferenceEquals(Hero, hero)) Data.Clear();
        Hero = hero;
    }

    /// <summary>
    /// Enables a taken card once: remembers it, hands it to the shadow clone, then switches on its behaviour by
    /// id. Ids without a behaviour work through their stat fields only.
    /// </summary>
    public void OnEnableSkill(SkillData skillData)
    {
        if (skillData is null) return;
        foreach (var held in Data)
            if (ReferenceEquals(held, skillData)) return;
        Data.Add(skillData);

        if (Component.IsGone(Hero))
        {
            // the double-experience card belongs to the level, not the hero
            if (skillData.skill_ID == 9116) ApplyExpUp();
            else MyDebuger.LogWarning("OnEnableSkill: 没有英雄 " + skillData.skill_ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var hero = Hero!;
        if (!Component.IsGone(hero.heroKagebunsin)) hero.heroKagebunsin!.OnEnableSkill(skillData);

        switch (skillData.skill_ID)
        {
            case 9116: ApplyExpUp(); break;
            case 9203: hero.nowRageState = true; break;
            case 9205: hero.SummonMe(); break;
            case 9207: hero.shootMore = 1; break;
            case 9208: hero.shootMore = 2; break;
            case 9210: hero.backShoot = true; break;
            case 9211: hero.throughShoot = 1; break;
            case 9212: hero.throughShoot = 2; break;
            case 9213: hero.setTrap = 1; break;
            case 9214: hero.setTrap = 2; break;
            case 9216:
                EffectSystem.instance.CreateEffects(EffectDefine.LEVEL_UP, hero.Node, LevelUpEffectTime, false, true, Vector3.Zero, true);
                hero.HandleADExtraRevive();
                break;
            case 9217: hero.immuneTrap = true; break;
            case 9220: hero.invincibleLevel = 1; break;
            case 9221: hero.invincibleLevel = 2; break;
            case 9223: hero.airShootAgain += 1; break;
        }
    }

    private static void ApplyExpUp()
    {
        if (SetExpUp is { } set) set(1);
        else MyDebuger.LogError("OnEnableSkill: 没有关卡管理，9116 未生效");
    }

    /// <summary>No manager and no level hook. Tests only.</summary>
    internal static new void ResetForTests()
    {
        Singleton<SkillManager>.ResetForTests();
        SetExpUp = null;
    }
}
