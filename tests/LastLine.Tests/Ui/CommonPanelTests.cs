/*
 * Covers the common popup as a player meets it, mostly opened through the hall's own buttons on a
 * prepared player record. The energy tests follow a refill from the click to the record, the daily
 * allowance, the hall's label and the panel stack, including the cases that must pay nothing. The
 * level tests compare the card with the level table and recompute the battle power independently.
 * Records are shaped by `Record` and handed to `Boot`; fields changed after booting are read live
 * by the popup's methods.
 */
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;
using LastLine.Ui.Hall;
using static LastLine.Tests.Ui.HallTestKit;

namespace LastLine.Tests.Ui;

/// <summary>The common popup's two kinds: the energy refill offer and the player-level card.</summary>
public class CommonPanelTests
{
    /// <summary>
    /// Looked up again on each use. Use it only after the popup has been opened: a null result
    /// would pass the cast and fail at the first member access.
    /// </summary>
    private static CommonPanel Popup => (CommonPanel)UIPanelManager.instance.GetPanel(UIPanelType.CommonPanel)!;

    private static void OpenEnergy(GameHarness h) => Click(h, Hall, "bgImage/Top/btn_energyAdd");

    private static bool Shown(CommonPanel p, string path) => Part(p, path).ActiveSelf;

    [Fact]
    public void The_energy_offer_gives_15_a_time_five_times_a_day_then_its_button_does_nothing()
    {
        // Energy starts at 0 so that the total after n refills is simply 15 × n.
        using var h = Boot(Record(energy: 0, chapter: 2));
        var pd = h.Record!;
        for (int n = 1; n <= 5; n++)
        {
            OpenEnergy(h);
            var p = Popup;
            Assert.Equal(CommonType.Energy, p.Kind);
            Assert.Equal("体力不够了", Text(p, "Img_Top/txt_title"));
            // The label is read before the refill is taken, so it shows 5 on the first round and 1
            // on the fifth; after the click the stored allowance is one lower, 5 - n.
            Assert.Equal("今日剩余免费次数: " + (6 - n), p.EnergyFreeNum!.Text);
            Assert.True(p.EnergyGroup!.ActiveSelf);
            Assert.False(p.PlayerGroup!.ActiveSelf);
            Assert.True(Shown(p, "Btn_freeEnergy") && Shown(p, "Btn_nothank"));

            Click(h, p, "Btn_freeEnergy");
            Assert.Equal(15 * n, pd.energy); // no upper limit here: the fourth and fifth go past the cap
            Assert.Equal(5 - n, pd.energyADNum);
            Assert.False(p.Node.ActiveSelf);
            Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front));
            // The hall must repaint its label along with the refill. It may show more than the
            // cap: the fourth round reads 60/50.
            Assert.Equal(pd.energy + "/50", Hall.Txt_energy!.Text);
        }

        OpenEnergy(h);
        Assert.Equal("今日剩余免费次数: 0", Popup.EnergyFreeNum!.Text);
        Click(h, Popup, "Btn_freeEnergy");
        Assert.Equal(75, pd.energy);
        Assert.Equal(0, pd.energyADNum);
        Assert.True(Popup.Node.ActiveSelf); // nothing happens, no message either
        // The popup is still the one panel on the stack, so the refused click neither closed it
        // nor stacked another on top.
        Assert.Equal([Popup], UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front));
    }

    [Fact]
    public void A_refill_at_a_full_50_gives_65_which_stays()
    {
        using var h = Boot(Record(energy: MyUtils.EnergyMax, chapter: 2));
        // Half-second steps bring 1500 simulated seconds down to about 3000 frames; the largest
        // allowed frame time is raised so that such a step fits within it.
        h.Runtime.Clock.MaxDeltaTime = 1f;
        h.Clock.Step = 0.5;
        OpenEnergy(h);
        Click(h, Popup, "Btn_freeEnergy");
        h.StepSeconds(1500);
        // 50 + 15 = 65. After the long wait it has neither grown by regeneration nor been cut back
        // to 50.
        Assert.Equal(65, h.Record!.energy);
        Assert.False(Hall.IsEnergyRunning);
    }

    [Fact]
    public void In_debug_a_refill_leaves_the_allowance_and_a_reward_of_another_kind_does_nothing()
    {
        using var h = Boot(Record(energy: 10, chapter: 2));
        var pd = h.Record!;
        h.Main!.isDebug = true;
        OpenEnergy(h);
        Click(h, Popup, "Btn_freeEnergy");
        // The energy is paid as usual, 10 + 15 = 25, but the allowance stays at 5.
        Assert.Equal((25, 5), (pd.energy, pd.energyADNum));

        OpenEnergy(h);
        // Adding 1 to the enum value gives a reward kind other than free energy. The popup is
        // open, so the kind is the only reason for it to ignore the reward.
        LastLine.Services.AdsManager.instance.ShowRewardAd(LastLine.Services.ERewardType.FreeEnergy + 1);
        Assert.Equal(25, pd.energy);
        Assert.True(Popup.Node.ActiveSelf);
        // and a refill granted while the popup is closed pays nothing and closes nothing
        Click(h, Popup, "Btn_nothank");
        // The toast is pushed onto the Front stack here on purpose. A closed popup that still
        // reacted to the reward would pop whatever is on top, and the count below would drop to
        // zero.
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.TipsPanel, new TipsInfo("x", CommonType.Tips));
        LastLine.Services.AdsManager.instance.ShowRewardAd(LastLine.Services.ERewardType.FreeEnergy);
        Assert.Equal(25, pd.energy);
        Assert.Single(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front));
    }

    [Theory]
    [InlineData("Btn_nothank")]
    [InlineData("Btn_close")]
    [InlineData("Btn_bg")]
    public void Each_way_out_closes_the_popup_and_gives_nothing(string path)
    {
        using var h = Boot(Record(energy: 10, chapter: 2));
        OpenEnergy(h);
        var p = Popup;
        // the dimmed background is tapped beside the frame
        if (path == "Btn_bg")
        {
            // The frame covers the middle of the background, so a click at its centre would hit
            // the frame. A point 20 units in from the corner reaches the background itself.
            var rect = Part(p, "Btn_bg").GetComponent<UiRect>()!.ScreenRect;
            h.Tap(new(rect.X + 20, rect.Y + 20));
        }
        else Click(h, p, path);
        Assert.False(p.Node.ActiveSelf);
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front));
        // Both values are compared with the start, 10 energy and 5 refills, so leaving costs no
        // allowance either.
        Assert.Equal((10, 5), (h.Record!.energy, h.Record.energyADNum));
    }

    [Fact]
    public void A_tap_on_the_frame_itself_keeps_the_popup_open()
    {
        using var h = Boot(Record(energy: 10, chapter: 2));
        OpenEnergy(h);
        Click(h, Popup, "Frame");
        Assert.True(Popup.Node.ActiveSelf);
    }

    [Fact]
    public void The_level_card_in_the_hall_shows_the_level_row_the_experience_bar_and_the_battle_power()
    {
        // The level fields are filled in before booting, so the hall starts with them already in
        // place.
        var record = Record(energy: 30);
        record.playerLevel = 4;
        record.curPlayerExpNoTotal = 30;
        record.curPlayerNextExp = 120;
        using var h = Boot(record);
        Click(h, Hall, "bgImage/Top/btn_playerLv");
        var p = Popup;
        var row = DataManager.instance.GetPlayerData(4)!;
        Assert.Equal(CommonType.PlayerLevel, p.Kind);
        Assert.Equal("角色等级", Text(p, "Img_Top/txt_title"));
        Assert.False(p.EnergyGroup!.ActiveSelf);
        Assert.True(p.PlayerGroup!.ActiveSelf);
        Assert.False(Shown(p, "Btn_freeEnergy") || Shown(p, "Btn_nothank"));
        Assert.Equal("4", Text(p, "PlayerGroup/iconStar/txt_playerLevel"));
        Assert.Equal("攻击力 +" + Math.Ceiling(row.atk), Text(p, "PlayerGroup/bg/txt_playeratk"));
        Assert.Equal("生命值 +" + Math.Ceiling(row.hp), Text(p, "PlayerGroup/bg/txt_playerhp"));
        Assert.True(p.Go_barBg!.ActiveSelf);
        Assert.Equal("30/120", p.Txt_exp!.Text);
        // 30 of 120 experience points fill 0.25 of the bar.
        Assert.Equal(0.25f, p.Img_bar!.FillAmount, 5);
        Assert.StartsWith("战力: ", p.Txt_battleVal!.Text);
        // The level's attack goes in already rounded up, the same rounding as in the attack line
        // above.
        Assert.Equal("战力: " + MyUtils.StringFromNumber(CommonPanel.BattlePower(h.Record!, MathF.Ceiling(row.atk))), p.Txt_battleVal.Text);
    }

    /// <summary>
    /// One name for each optional part of the battle power; the `switch` in the test below turns it
    /// into a setup and an expected gain, and its default branch handles "talentVideo".
    /// </summary>
    public static TheoryData<string> Extras => new() { "drone", "jade", "shield", "talentVideo" };

    [Theory]
    [MemberData(nameof(Extras))]
    public void Each_extra_of_the_battle_power_adds_its_own_value(string extra)
    {
        using var h = Boot(Record(energy: 30));
        var pd = h.Record!;
        pd.WeaponEquip = new EquipSaveData(10011, 1);
        while (pd.talentDatas.Count < 1) pd.talentDatas.Add(new TalentData(1, 1, "攻击"));
        pd.talentDatas[0].addVal = 7;
        pd.talentDatas[0].extraVal = 11;
        pd.talentDatas[0].isWatchAd = false;
        // All extras are switched off so that the baseline has none of them, and each case then
        // turns on just one.
        pd.droneLevel = pd.xianyuLevel = pd.shieldLevel = 0;

        float level = 100f;
        float rate = DataManager.instance.GetWeaponData(10011)!.weapon_rate;
        // Recomputes the baseline by hand: talent 7, level attack 100, and equipment attack times
        // the shots per second rounded up. The rounding comes before the multiplication: a rate of
        // 0.3 would give 3.33, so 4 times the equipment attack.
        float baseline = 7 + level + Equipment.CalPlayerEquipAtk(pd) * (int)MathF.Ceiling(1f / rate);
        Assert.Equal(baseline, CommonPanel.BattlePower(pd, level), 3);

        float added;
        switch (extra)
        {
            case "drone": pd.droneLevel = 3; added = DataManager.instance.GetDroneData(3)!.UAV_atk; break;
            case "jade": pd.xianyuLevel = 2; added = MyUtils.GetXianyuVal(2, 0); break;
            case "shield": pd.shieldLevel = 5; added = MyUtils.GetShieldVal(5, 0); break;
            default: pd.talentDatas[0].isWatchAd = true; added = 11; break;
        }
        // If the table gave 0 for this extra, the comparison below would pass even when the extra
        // was ignored.
        Assert.True(added > 0);
        Assert.Equal(baseline + added, CommonPanel.BattlePower(pd, level), 3);
    }

    [Fact]
    public void Opened_after_a_level_up_in_battle_the_card_says_congratulations_and_shows_no_bar()
    {
        using var h = Boot(Record(energy: 30));
        h.Click(HallPath + "/" + HallPanel.StartButtonPath);
        // The title and bar depend on being in battle, so the test waits until a hero exists
        // before pushing the card.
        Assert.True(h.RunUntil(() => HeroManager.instance.GetHeroBase() is not null, 600));
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.CommonPanel, CommonType.PlayerLevel);
        Assert.Equal("恭喜升级", Text(Popup, "Img_Top/txt_title"));
        Assert.False(Popup.Go_barBg!.ActiveSelf);
        Assert.True(Popup.PlayerGroup!.ActiveSelf);
    }

    [Fact]
    public void Another_kind_fills_nothing_and_the_popup_shows_what_it_showed_last()
    {
        using var h = Boot(Record(energy: 30, chapter: 2));
        OpenEnergy(h);
        Click(h, Popup, "Btn_close");
        // The popup still opens for a kind it has no content for, but title and groups keep the
        // values of the energy offer shown before. Opening that offer first is what gives the test
        // something to recognise.
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.CommonPanel, CommonType.TalentInfo);
        Assert.Equal("体力不够了", Text(Popup, "Img_Top/txt_title"));
        Assert.True(Popup.EnergyGroup!.ActiveSelf);
    }
}
