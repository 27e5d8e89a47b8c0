using LastLine.Core;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>
/// The missile boss: a missile zombie with range 5, a taller bar and a third of the hp below level 30. The only boss
/// a hit pushes back.
/// </summary>
public class MissileBoss : MIssileAIBase
{
    public const float Range = 5f;
    public const float HeadHeight = 3.25f;
    public const float EarlyHpFactor = 0.35f;

    public override void OnInit()
    {
        base.OnInit();
        isBoss = true;
        headInfo.height = HeadHeight;
    }

    public override void OnInitData(int chapter, int level)
    {
        base.OnInitData(chapter, level);
        nowAttackRange = Range;
        nowAttackRangeSpr = Range * Range;
        if (level < 30)
        {
            nowHp *= EarlyHpFactor;
            nowMaxHp *= EarlyHpFactor;
        }
    }

    public override void BeAttacked(float subHp, bool isCanRepel, Node? attackerTrans, float repelValue, bool isCrit)
    {
        subHp = HandleSubHpBefore(subHp, isCrit);
        SubHp(subHp);
        DamageTextUtils.SubHpText(Node, subHp, 100, isCrit, 0.5f);
        HandleHit(); // the sound; the boss has no flash
        AiRepel(isCanRepel, attackerTrans, repelValue);
    }
}
