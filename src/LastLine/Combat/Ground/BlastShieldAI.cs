namespace LastLine.Combat;

/// <summary>
/// The zombie behind a blast shield: most of its life is shield. When the shield breaks it changes to its bare skin
/// and, half a second later, stands (even in the middle of a swing).
/// </summary>
public class BlastShieldAI : NearAIBase
{
    public const float ShieldFactor = 1.25f;
    public const float HpFactor = 0.35f;
    public const float BreakPause = 0.5f;
    public const string BrokenSkin = "default";

    protected bool _isBroken;
    private Action? _afterBreak;

    public bool IsBroken => _isBroken;

    protected override void OnTaken()
    {
        base.OnTaken();
        _isBroken = false;
    }

    public override void OnInitData(int chapter, int level)
    {
        base.OnInitData(chapter, level);
        nowShield = nowMaxShield = ShieldFactor * nowMaxHp;
        nowHp = nowMaxHp = HpFactor * nowMaxHp;
    }

    public override void SubHp(float subHp)
    {
        base.SubHp(subHp);
        if (!_isBroken && nowShield <= 0) ChangeNormal();
    }

    /// <summary>The shield breaks: bare skin now, and a stand 0.5 s later (the timer ends with this enemy's use).</summary>
    public void ChangeNormal()
    {
        _isBroken = true;
        ChangeSkin(BrokenSkin);
        _afterBreak ??= () =>
        {
            if (!IsDead() && !IsDying) CutState(AIState.Idle);
        };
        Runtime.Timers.After(BreakPause, _afterBreak, owner: Node);
    }
}
