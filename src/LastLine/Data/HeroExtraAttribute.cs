namespace LastLine.Data;

/// <summary>The twelve extra attributes that skill cards and talents hand to the hero, in this order.</summary>
public struct HeroExtraAttribute
{
    public float nowExpAdd;
    public float nowDodge;
    public float nowHealR;
    public float nowHeal;
    public float nowGatlingChance;
    public float nowStaticTime;
    public float nowCoinAdd;
    public float nowRepel;
    public float nowReduceHarm;
    public float nowCapacity;
    public float nowFullHpCrit;
    public float nowFullHpAtk;
}
