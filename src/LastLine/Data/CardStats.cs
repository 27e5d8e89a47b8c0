namespace LastLine.Data;

/// <summary>
/// The stat changes of skill cards, one card or the sum of several: each field of the card row mapped to the
/// hero stat it raises. Card 9201 turns its crit chance into the full-HP crit extra, card 9202 its attack into
/// the full-HP attack extra, and card 9203 applies none of its attack.
/// </summary>
internal struct CardStats
{
    public float Attack, Reload, Defense, Hp, Move, Capacity, Crit, CritDamage, Rate;
    public HeroExtraAttribute Extra;

    /// <summary>The changes of one card.</summary>
    public static CardStats Of(SkillData c) => new()
    {
        Attack = c.skill_ID is 9202 or 9203 ? 0f : c.skill_atk,
        Reload = c.skill_reload,
        Defense = c.skill_def,
        Hp = c.skill_HP,
        Move = c.skill_move,
        Capacity = c.skill_capacity,
        Crit = c.skill_ID == 9201 ? 0f : c.skill_criticalchance,
        CritDamage = c.skill_criticaldamage,
        Rate = c.skill_rate,
        Extra = new HeroExtraAttribute
        {
            nowExpAdd = c.skill_exp,
            nowDodge = c.skill_dodge,
            nowHealR = c.skill_probability,
            nowHeal = c.skill_recover,
            nowGatlingChance = c.skill_gatling,
            nowStaticTime = c.skill_static,
            nowCoinAdd = c.skill_coin,
            nowRepel = c.skill_repel,
            nowReduceHarm = c.skill_reduceharm,
            nowCapacity = c.skill_capacity,
            nowFullHpCrit = c.skill_ID == 9201 ? c.skill_criticalchance : 0f,
            nowFullHpAtk = c.skill_ID == 9202 ? c.skill_atk : 0f,
        },
    };

    /// <summary>Adds the changes of another card into this sum.</summary>
    public void Add(in CardStats o)
    {
        Attack += o.Attack; Reload += o.Reload; Defense += o.Defense; Hp += o.Hp; Move += o.Move;
        Capacity += o.Capacity; Crit += o.Crit; CritDamage += o.CritDamage; Rate += o.Rate;
        Extra.nowExpAdd += o.Extra.nowExpAdd;
        Extra.nowDodge += o.Extra.nowDodge;
        Extra.nowHealR += o.Extra.nowHealR;
        Extra.nowHeal += o.Extra.nowHeal;
        Extra.nowGatlingChance += o.Extra.nowGatlingChance;
        Extra.nowStaticTime += o.Extra.nowStaticTime;
        Extra.nowCoinAdd += o.Extra.nowCoinAdd;
        Extra.nowRepel += o.Extra.nowRepel;
        Extra.nowReduceHarm += o.Extra.nowReduceHarm;
        Extra.nowCapacity += o.Extra.nowCapacity;
        Extra.nowFullHpCrit += o.Extra.nowFullHpCrit;
        Extra.nowFullHpAtk += o.Extra.nowFullHpAtk;
    }

    /// <summary>
    /// Applies the main stats in the hero's order (attack, reload, defence, HP, move, crit, crit damage, attack
    /// speed, defence again); the extras are the caller's, since a new card adds them and a resume sets them.
    /// </summary>
    public readonly void ApplyMain(IFightHero hero)
    {
        hero.AddAttackForce(Attack);
        hero.AddReloadSpeed(Reload);
        hero.AddDefense(Defense);
        hero.AddMaxHp(Hp);
        hero.AddMoveSpeed(Move);
        hero.AddCritChance(Crit);
        hero.AddCritDamage(CritDamage);
        hero.AddAttackSpeed(Rate);
        hero.AddDefense(Defense);
    }
}
