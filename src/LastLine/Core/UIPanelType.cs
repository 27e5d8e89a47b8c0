namespace LastLine.Core;

/// <summary>
/// Panel names; each value is the name itself and the key of the panel's row in "UIPanelPath".
/// The comment on each gives the layer it is opened on.
/// </summary>
public static class UIPanelType
{
    /// <summary>The hall, on <see cref="UIPanelLayer.Later"/>.</summary>
    public const string HallPanel = nameof(HallPanel);
    /// <summary>Battle HUD, on <see cref="UIPanelLayer.Middle_2"/>.</summary>
    public const string FightPanel = nameof(FightPanel);
    /// <summary>Unlock notice, on <see cref="UIPanelLayer.Middle_2"/>.</summary>
    public const string UnlockPanel = nameof(UnlockPanel);
    /// <summary>Skill-card pick, on <see cref="UIPanelLayer.Middle_1"/>.</summary>
    public const string CardSelectPanel = nameof(CardSelectPanel);
    /// <summary>Encounter offers, on <see cref="UIPanelLayer.Middle_1"/>.</summary>
    public const string EncounterPanel = nameof(EncounterPanel);
    /// <summary>Victory results, on <see cref="UIPanelLayer.Middle_1"/>.</summary>
    public const string SuccessPanel = nameof(SuccessPanel);
    /// <summary>Defeat results, on <see cref="UIPanelLayer.Middle_1"/>.</summary>
    public const string FailPanel = nameof(FailPanel);
    /// <summary>Seven-day sign-in, on <see cref="UIPanelLayer.Middle_1"/>.</summary>
    public const string SignPanel = nameof(SignPanel);
    /// <summary>Chapter rewards, on <see cref="UIPanelLayer.Middle_1"/>.</summary>
    public const string ChapterRewardPanel = nameof(ChapterRewardPanel);
    /// <summary>Settings, on <see cref="UIPanelLayer.Middle_1"/>.</summary>
    public const string SettingPanel = nameof(SettingPanel);
    /// <summary>Reward list, on <see cref="UIPanelLayer.Middle_0"/>.</summary>
    public const string CommonRewardPanel = nameof(CommonRewardPanel);
    /// <summary>Reward-level entry, on <see cref="UIPanelLayer.Middle_0"/>.</summary>
    public const string CoinMapPanel = nameof(CoinMapPanel);
    /// <summary>Daily-challenge entry, on <see cref="UIPanelLayer.Middle_0"/>.</summary>
    public const string DailyFightPanel = nameof(DailyFightPanel);
    /// <summary>Jade upgrade, on <see cref="UIPanelLayer.Middle_0"/>.</summary>
    public const string XianyuPanel = nameof(XianyuPanel);
    /// <summary>Shield upgrade, on <see cref="UIPanelLayer.Middle_0"/>.</summary>
    public const string ShieldPanel = nameof(ShieldPanel);
    /// <summary>Tap mini-game, on <see cref="UIPanelLayer.Middle_0"/> (not reachable in play).</summary>
    public const string BDCHpPnel = nameof(BDCHpPnel);
    /// <summary>Loading bar, on <see cref="UIPanelLayer.Front"/>.</summary>
    public const string LoadingPanel = nameof(LoadingPanel);
    /// <summary>Stop screen for implausible save data, on <see cref="UIPanelLayer.Front"/>.</summary>
    public const string DataWrongPanel = nameof(DataWrongPanel);
    /// <summary>Toast, shown on <see cref="UIPanelLayer.Front"/> without the stack.</summary>
    public const string TipsPanel = nameof(TipsPanel);
    /// <summary>Common confirm dialog, on <see cref="UIPanelLayer.Front"/>.</summary>
    public const string CommonTipsPanel = nameof(CommonTipsPanel);
    /// <summary>Common popup, on <see cref="UIPanelLayer.Front"/>.</summary>
    public const string CommonPanel = nameof(CommonPanel);
    /// <summary>Revive offer, on <see cref="UIPanelLayer.Front"/>.</summary>
    public const string RevivePanel = nameof(RevivePanel);
    /// <summary>Offline gold, on <see cref="UIPanelLayer.Front"/>.</summary>
    public const string OfflineRewardPanel = nameof(OfflineRewardPanel);
    /// <summary>Talent detail, on <see cref="UIPanelLayer.Front"/>.</summary>
    public const string TalentInfoPanel = nameof(TalentInfoPanel);
    /// <summary>Debug panel, opened by name from the battle HUD; built only while the debug switch is on.</summary>
    public const string TestPanel = nameof(TestPanel);
    /// <summary>Skin chooser; never opened.</summary>
    public const string SkinPanel = nameof(SkinPanel);
    public const string HeroInfoPanel = nameof(HeroInfoPanel);
    public const string PausePanel = nameof(PausePanel);
    public const string ShowHeroPanel = nameof(ShowHeroPanel);
    public const string ShowFightInfoPanel = nameof(ShowFightInfoPanel);
}
