using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;
using LastLine.Ui.Hall;
using static LastLine.Tests.Ui.HallTestKit;

namespace LastLine.Tests.Ui;

/// <summary>The hall as a player meets it: first start, the top bar, the tabs, the start of a run and the way back.</summary>
public class HallPanelTests
{
    private static UiButton TabButton(HallPanel hall, int tab) => Part(hall, HallPanel.TabPaths[tab]).GetComponent<UiButton>()!;

    private static int SoundsPlaying(int id) => SoundSystem.instance.LiveSounds.Count(s => s.soundInfo.id == id);

    [Fact]
    public void A_first_start_opens_the_hall_on_the_map_tab_with_the_new_records_values()
    {
        using var h = Boot();
        var hall = Hall;
        var pd = h.Record!;
        Assert.Equal([hall], UIPanelManager.instance.GetStackPanels(UIPanelLayer.Later));
        Assert.True(hall.Node.ActiveInHierarchy);
        Assert.Equal(HallPanel.MapTab, hall.SelectedTab);
        Assert.Equal(["MapPanel"], hall.PageNodes.Where(p => p.ActiveSelf).Select(p => p.Name));
        Assert.Equal(5, hall.PageNodes.Count);

        // the first start fills the energy; the record's level, gold and diamonds are on the bar
        Assert.Equal(MyUtils.EnergyMax, pd.energy);
        Assert.Equal("1", Text(hall, "bgImage/Top/btn_playerLv/Txt_lv"));
        Assert.Equal("50/50", Text(hall, "bgImage/Top/btn_energyAdd/Img_energyTrack/Txt_energy"));
        Assert.Equal(1f, hall.Img_energyBar!.FillAmount);
        Assert.Equal("0", Text(hall, "bgImage/Top/Go_gold/Txt_coin"));
        Assert.Equal("0", Text(hall, "bgImage/Top/Go_gem/Txt_gem"));
        Assert.Same(Part(hall, "bgImage/Top/Go_gold/Img_goldTop"), hall.GetTheTopGoldImg());

        // only chapter 1 is open: the energy "+" is hidden and does nothing
        Assert.False(hall.Go_energyAdd!.ActiveSelf);
        Click(h, hall, "bgImage/Top/btn_energyAdd");
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front));
        // chapter 1 passed in this session: the "+" shows at the next refresh, without a restart
        pd.curUnlockedChapter = 2;
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        Assert.True(hall.Go_energyAdd.ActiveSelf);
        pd.curUnlockedChapter = 1;
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);

        // every page is built and set up with the hall; the equipment page's detail view is reachable
        Assert.Equal(5, hall.panels.Count);
        Assert.False(h.Logs.Contains("没有页面组件"));
        Assert.NotNull(hall.GetEquipPanel());

        // the hall music plays, the battle music waits silent beside it
        var music = SoundSystem.instance.LiveSounds.Single(s => s.soundInfo.id == SoundDefine.BGM);
        Assert.Equal(1f, music.GetVolume());
        Assert.Equal(0f, SoundSystem.instance.LiveSounds.Single(s => s.soundInfo.id == SoundDefine.BGM_BATTLE).GetVolume());
    }

    [Fact]
    public void The_top_bar_follows_record_changes_and_level_ups()
    {
        using var h = Boot(Record(energy: 12));
        var hall = Hall;
        var pd = h.Record!;
        PlayerDataManager.instance.ChangeCurrency(CurrencyType.Gold, 123_456);
        PlayerDataManager.instance.ChangeCurrency(CurrencyType.Diamond, 789);
        pd.energy = 20;
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        Assert.Equal("20/50", Text(hall, "bgImage/Top/btn_energyAdd/Img_energyTrack/Txt_energy"));
        Assert.Equal(0.4f, hall.Img_energyBar!.FillAmount, 5);
        Assert.Equal(MyUtils.StringFromNumber(123_456), Text(hall, "bgImage/Top/Go_gold/Txt_coin"));
        Assert.Equal("789", Text(hall, "bgImage/Top/Go_gem/Txt_gem"));

        pd.playerLevel = 7;
        EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, "击杀怪物", 1);
        Assert.Equal("1", Text(hall, "bgImage/Top/btn_playerLv/Txt_lv"));
        EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, "角色升级", 1);
        Assert.Equal("7", Text(hall, "bgImage/Top/btn_playerLv/Txt_lv"));
    }

    // ---- energy ---------------------------------------------------------------------------------

    private static string Countdown(HallPanel hall) => hall.Txt_timecount!.Text;

    /// <summary>Quarter-second frames, so that the twelve minutes of a point pass in few frames.</summary>
    private static void Coarse(GameHarness h)
    {
        h.Runtime.Clock.MaxDeltaTime = 1f;
        h.Clock.Step = 0.25;
    }

    [Fact]
    public void Below_the_cap_one_point_comes_every_720_real_seconds_with_its_countdown()
    {
        using var h = Boot(Record(energy: 45));
        Coarse(h);
        var hall = Hall;
        var pd = h.Record!;
        Assert.True(hall.IsEnergyRunning);
        h.StepSeconds(1.1);
        int passed = pd.energyPassTime;
        Assert.InRange(passed, 1, 3);
        Assert.Equal(MyUtils.ToDataTime(720 - passed, false), Countdown(hall));
        Assert.Matches(@"^1[01]:5\d$", Countdown(hall));

        double from = h.Clock.Elapsed - passed;
        Assert.True(h.RunUntil(() => pd.energy == 46, 4000));
        Assert.InRange(h.Clock.Elapsed - from, 719.5, 721.5);
        Assert.Matches(@"^00:0[0-2]$", Countdown(hall)); // the last second of the count was shown
        Assert.InRange(pd.energyPassTime, 0, 1); // a fresh countdown
        // a gain says nothing: the bar shows it at the next record change
        Assert.Equal("45/50", hall.Txt_energy!.Text);
        EventCenter.Broadcast(EventDefine.PLAYDATA_CHANGE, pd);
        Assert.Equal("46/50", hall.Txt_energy.Text);
    }

    [Fact]
    public void The_regeneration_stops_at_the_cap_and_a_drop_below_it_starts_a_fresh_countdown_within_0_2_s()
    {
        using var h = Boot(Record(energy: 49));
        Coarse(h);
        var hall = Hall;
        var pd = h.Record!;
        pd.energyPassTime = 700;
        h.StepSeconds(25);
        Assert.Equal(MyUtils.EnergyMax, pd.energy);
        Assert.False(hall.IsEnergyRunning);
        Assert.Equal("", Countdown(hall));
        h.StepSeconds(3000);
        Assert.Equal(MyUtils.EnergyMax, pd.energy);
        Assert.False(hall.IsEnergyRunning);

        h.Clock.Step = 1.0 / 60;
        h.Runtime.Clock.MaxDeltaTime = 0.1f;
        pd.energy -= 5;
        h.StepSeconds(0.2);
        Assert.True(hall.IsEnergyRunning);
        Assert.Equal(0, pd.energyPassTime);
        h.StepSeconds(1.0);
        Assert.Equal("11:59", Countdown(hall));
    }

    [Fact]
    public void Full_at_creation_the_routine_ticks_once_then_ends()
    {
        using var h = Boot(Record(energy: MyUtils.EnergyMax));
        var hall = Hall;
        h.StepSeconds(1.5);
        Assert.False(hall.IsEnergyRunning);
        Assert.Equal("", Countdown(hall));
        Assert.Equal(MyUtils.EnergyMax, h.Record!.energy);
    }

    [Fact]
    public void The_countdown_runs_in_real_time_whatever_the_game_speed()
    {
        using var h = Boot(Record(energy: 30));
        Coarse(h);
        h.Runtime.Clock.TimeScale = 0.001f; // the pause screen's speed
        h.StepSeconds(721.5);
        Assert.Equal(31, h.Record!.energy);
    }

    [Fact]
    public void Energy_a_refill_put_above_the_cap_is_kept_and_the_regeneration_ends()
    {
        using var h = Boot(Record(energy: 40, chapter: 2));
        Coarse(h);
        var hall = Hall;
        var pd = h.Record!;
        Assert.True(hall.Go_energyAdd!.ActiveSelf);
        Assert.True(hall.IsEnergyRunning);
        Click(h, hall, "bgImage/Top/btn_energyAdd");
        var popup = (CommonPanel)UIPanelManager.instance.GetPanel(UIPanelType.CommonPanel)!;
        Click(h, popup, "Btn_freeEnergy");
        Assert.Equal(55, pd.energy);
        Assert.Equal("55/50", hall.Txt_energy!.Text);

        h.StepSeconds(2);
        Assert.Equal(55, pd.energy); // the regeneration's next tick takes nothing away
        Assert.False(hall.IsEnergyRunning);
        Assert.Equal("", Countdown(hall));
        h.StepSeconds(1500);
        Assert.Equal(55, pd.energy);

        // and once it is spent below the cap, the countdown starts again
        pd.energy = 44;
        h.StepSeconds(0.5);
        Assert.True(hall.IsEnergyRunning);
    }

    // ---- the start of a run --------------------------------------------------------------------------

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    [InlineData(0, false)]
    public void The_start_button_starts_a_normal_run_for_five_energy_or_says_there_is_too_little(int energy, bool starts)
    {
        using var h = Boot(Record(energy: MyUtils.EnergyMax));
        var hall = Hall;
        var pd = h.Record!;
        pd.energy = energy;
        pd.isCoinLevel = true;
        MyUtils.IsDailyChallenge = true;
        pd.curPlayLevel = 12;
        pd.handShow = true;

        h.Click(HallPath + "/" + HallPanel.StartButtonPath);

        if (starts)
        {
            Assert.Equal(0, pd.energy);
            Assert.False(pd.isCoinLevel);
            Assert.False(MyUtils.IsDailyChallenge);
            Assert.False(pd.handShow);
            Assert.Equal(1, pd.curPlayLevel); // the saved battle was dropped
            Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Later));
            Assert.False(hall.Node.ActiveSelf);
            Assert.Equal(GameState.Ready, pd.gameState);
        }
        else
        {
            Assert.Equal(energy, pd.energy);
            var toast = (TipsPanel)UIPanelManager.instance.GetPanel(UIPanelType.TipsPanel)!;
            Assert.True(toast.Node.ActiveSelf);
            Assert.Equal("体力不足", toast.Current!.tips);
            Assert.Equal([hall], UIPanelManager.instance.GetStackPanels(UIPanelLayer.Later));
            Assert.True(pd.isCoinLevel);
            Assert.Equal(12, pd.curPlayLevel);
            Assert.NotEqual(GameState.Ready, pd.gameState);
        }
    }

    [Fact]
    public void A_run_started_in_the_hall_comes_back_to_the_hall_on_the_map_tab_when_it_ends()
    {
        using var h = Boot(Record(energy: 20));
        var hall = Hall;
        var pd = h.Record!;
        h.Click(HallPath + "/" + HallPanel.StartButtonPath);
        Assert.True(h.RunUntil(() => pd.gameState == GameState.Play, 600), h.Logs.ToString());
        hall.SelectTab(HallPanel.TalentTab); // the hall, hidden, was left on another tab
        Assert.NotNull(HeroManager.instance.GetHeroBase());
        h.StepSeconds(10); // energy counts on in battle
        Assert.True(hall.IsEnergyRunning);

        // the defeat screen leads back: chapter 1 shows its single back button once the screen has come in
        GameManager.instance.SetGameState_Over(false);
        var fail = (FailPanel)UIPanelManager.instance.GetPanel(UIPanelType.FailPanel)!;
        var back = fail.Node.Find("Btn_back2")!;
        Assert.True(h.RunUntil(() => back.ActiveInHierarchy && back.LocalScale.X >= 1f, 600), h.Logs.ToString());
        Assert.False(hall.Node.ActiveInHierarchy);
        h.Click(back.Path);
        Assert.True(h.RunUntil(() => hall.Node.ActiveInHierarchy && pd.gameState == GameState.None, 600), h.Logs.ToString());
        Assert.Equal([hall], UIPanelManager.instance.GetStackPanels(UIPanelLayer.Later));
        Assert.Equal(HallPanel.MapTab, hall.SelectedTab);
        Assert.Equal("15/50", hall.Txt_energy!.Text);
        Assert.Null(HeroManager.instance.GetHeroBase());
    }

    [Theory]
    [InlineData(2, 7, 2)]     // a chapter not unlocked yet: the newest open one
    [InlineData(3, 99, 3)]    // past the table, then past what is open
    [InlineData(21, 20, 20)]  // every chapter cleared: the last one stays playable
    [InlineData(5, 3, 3)]     // a passed chapter is played again as chosen
    public void A_saved_chapter_out_of_range_is_brought_back_before_a_run_reads_it(int unlocked, int saved, int played)
    {
        var record = Record(energy: 30, chapter: unlocked);
        record.curPlayChapter = saved;
        using var h = Boot(record);
        h.Click(HallPath + "/" + HallPanel.StartButtonPath);
        Assert.Equal(played, h.Record!.curPlayChapter);
        Assert.Equal(GameState.Ready, h.Record.gameState);
        Assert.NotNull(LevelManager.instance.curLevelData);
        if (saved > unlocked && unlocked <= 20) Assert.True(h.Logs.Contains("curPlayChapter"));
    }

    // ---- tabs -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(HallPanel.ShopTab, "ShopPanel")]
    [InlineData(HallPanel.EquipTab, "EquipPanel")]
    [InlineData(HallPanel.MapTab, "MapPanel")]
    [InlineData(HallPanel.TalentTab, "TalentPanel")]
    [InlineData(HallPanel.AchievementTab, "AchievementPanel")]
    public void A_tab_shows_its_page_alone_and_stands_raised_on_its_placeholder(int tab, string page)
    {
        using var h = Boot();
        var hall = Hall;
        if (tab == HallPanel.MapTab) hall.SelectTab(HallPanel.ShopTab);
        h.Click(TabButton(hall, tab).Node.Path);
        Assert.Equal(tab, hall.SelectedTab);
        Assert.Equal([page], hall.PageNodes.Where(p => p.ActiveSelf).Select(p => p.Name));

        h.StepSeconds(HallPanel.TabMoveTime + 0.05);
        for (int i = 0; i < 5; i++)
        {
            var button = TabButton(hall, i).Node;
            bool selected = i == tab;
            Assert.Same(selected ? hall.selectSp : hall.normalSp, button.GetComponent<UiImage>()!.Sprite);
            Assert.Equal(selected, button.Children[0].ActiveSelf); // the label shows on the selected tab only
            var placeholder = hall.layoutGroup!.Node.Children[i];
            var rect = button.GetComponent<UiRect>()!;
            var phRect = placeholder.GetComponent<UiRect>()!;
            Assert.Equal(phRect.Width, rect.Width, 2);
            Assert.Equal(selected ? HallPanel.selectHeight : phRect.Height, rect.Height, 2);
            Assert.Equal(placeholder.LocalPosition.X, button.LocalPosition.X, 2);
            Assert.Equal(placeholder.LocalPosition.Y, button.LocalPosition.Y, 2);
        }
        // the buttons sit side by side without overlapping, left to right in tab order
        var lefts = Enumerable.Range(0, 5).Select(i => TabButton(hall, i).GetComponent<UiRect>()!.ScreenRect).ToList();
        for (int i = 1; i < 5; i++) Assert.True(lefts[i].X >= lefts[i - 1].X + lefts[i - 1].Width - 0.5f);
    }

    [Fact]
    public void The_gold_plus_opens_the_shop_and_tabs_wait_while_the_talent_roulette_spins()
    {
        using var h = Boot();
        var hall = Hall;
        Click(h, hall, "bgImage/Top/Go_gold/btn_coinAdd");
        Assert.Equal(HallPanel.ShopTab, hall.SelectedTab);

        UIPanelManager.instance.isBuffAnim = true;
        h.Click(TabButton(hall, HallPanel.TalentTab).Node.Path);
        Assert.Equal(HallPanel.ShopTab, hall.SelectedTab);
        Assert.Equal(["ShopPanel"], hall.PageNodes.Where(p => p.ActiveSelf).Select(p => p.Name));
        UIPanelManager.instance.isBuffAnim = false;
        h.Click(TabButton(hall, HallPanel.TalentTab).Node.Path);
        Assert.Equal(HallPanel.TalentTab, hall.SelectedTab);
    }

    // ---- built pages --------------------------------------------------------------------------------

    [Fact]
    public void Built_pages_are_set_up_once_the_equipment_page_is_refreshed_at_each_entry_and_its_view_is_relayed()
    {
        using var h = Boot(Record(energy: 30, chapter: 3));
        var hall = Hall;
        Assert.Equal([typeof(ShopPanel), typeof(EquipPanel), typeof(MapPanel), typeof(TalentPanel), typeof(AchievementPanel)],
            hall.panels.Select(p => p.GetType()));
        Assert.IsType<TalentPanel>(hall.GetPanel("Talent"));
        Assert.Null(hall.GetPanel("Nothing"));
        Assert.NotNull(hall.diamondRewardPanel);
        Assert.False(h.Logs.Contains("没有页面组件"));
        Assert.False(h.Logs.Contains("初始化失败"));

        // the equipment page: its drone slot follows the record at each entry of the hall
        var equip = (EquipPanel)hall.GetPanel("Equip")!;
        var drone = EquipPanel.SlotWidget(equip.go_UAVSlot)!.Node;
        Assert.False(drone.ActiveSelf);
        hall.OnExit();
        h.Record!.curUnlockedChapter = EquipPanel.DroneUnlockChapter + 1;
        hall.OnEnter(null);
        Assert.True(drone.ActiveSelf);

        // set up once, however often the hall is entered: a free chest granted now opens one chest
        hall.OnExit();
        hall.OnEnter(null);
        using (var seen = new ShopPageKit.Achievements())
        {
            AdsManager.instance.ShowRewardAd(ERewardType.FreeBoxReward);
            Assert.Equal([(ShopRewardPanel.RareAchievement, 1)], seen.Seen.Where(s => s.name.StartsWith("抽", StringComparison.Ordinal)));
        }

        // the detail view is the equipment page's own, and a tab change closes it
        Assert.NotNull(equip.EquipInfoPanel);
        Assert.Same(equip.EquipInfoPanel, hall.GetEquipPanel());
        h.Click(TabButton(hall, HallPanel.EquipTab).Node.Path);
        equip.EquipInfoPanel!.ShowEquip(EquipPanel.SlotWidget(equip.go_WeaponSlot)!);
        Assert.True(equip.EquipInfoPanel.Node.ActiveSelf);
        h.Click(TabButton(hall, HallPanel.ShopTab).Node.Path);
        Assert.False(equip.EquipInfoPanel.Node.ActiveSelf);
        Assert.Equal(HallPanel.ShopTab, hall.SelectedTab);
        hall.OnExit();
        hall.OnEnter(null);
        Assert.Equal(HallPanel.MapTab, hall.SelectedTab);
    }

    // ---- a page without its component ---------------------------------------------------------------

    /// <summary>
    /// A small hall of its own: the five tabs and five pages, four carrying a recording page and the talent page
    /// none (as a page not built yet is made). The packaged pages come in through the hall's own template, which a
    /// test template cannot include, so these stand in for them.
    /// </summary>
    private static string BareHall()
    {
        static string Node(string name, string components, string children = "") =>
            $$"""{ "name": "{{name}}", "layer": "UI", "components": [ { "type": "UiRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0] } }{{components}} ]{{(children.Length > 0 ? ", \"children\": [ " + children + " ]" : "")}} }""";
        static string Tab(string name) => Node(name, """, { "type": "UiImage" }, { "type": "UiButton" }""", Node("Label", ""));
        const string page = """, { "type": "RecordingPanel" }""";
        var pages = string.Join(", ",
            Node("ShopPanel", page), Node("EquipPanel", page), Node("MapPanel", page, Node("Btn_start", """, { "type": "UiButton" }""")),
            Node("TalentPanel", ""), Node("AchievementPanel", page));
        var tabs = string.Join(", ", HallPanel.TabPaths.Select(t => Tab(t.Split('/')[^1])));
        return Node("HallPanel", """, { "type": "HallPanel" }""", Node("bgImage", "", Node("Mid", "", pages) + ", " + Node("Bottom", "", tabs)));
    }

    private const string BareHallTable = """
        [ { "panelType": "HallPanel", "path": "Test/BareHall" },
          { "panelType": "TipsPanel", "path": "Res/Prefabs/UI/TipsPanel" } ]
        """;

    [Fact]
    public void A_page_whose_template_has_no_component_shows_as_an_empty_page_and_the_hall_works_on()
    {
        TestAssets? assets = null;
        try
        {
            using var h = Boot(Record(energy: 30, chapter: 3), beforeBoot: _ =>
                assets = new TestAssets().Text(UIPanelManager.PanelTableName, BareHallTable).Template("Test/BareHall", BareHall()));
            var hall = Hall;
            Assert.True(hall.Node.ActiveInHierarchy);
            Assert.Contains("大厅页面 TalentPanel 没有页面组件，显示为空页", h.Logs.ToString());
            Assert.False(h.Logs.Contains("初始化失败"));
            Assert.Equal(["ShopPanel", "EquipPanel", "MapPanel", "TalentPanel", "AchievementPanel"], hall.PageNodes.Select(p => p.Name));
            Assert.Equal(["ShopPanel", "EquipPanel", "MapPanel", "AchievementPanel"], hall.panels.Select(p => p.Node.Name));
            Assert.Null(hall.GetPanel("Talent"));
            Assert.Null(hall.GetEquipPanel()); // the stand-in equipment page has no detail view
            Assert.Equal(HallPanel.MapTab, hall.SelectedTab);

            // its tab switches to it: the page shows alone, and empty
            // (the stand-in tabs overlap on the screen: they are selected as their buttons do it)
            hall.SelectTab(HallPanel.TalentTab);
            Assert.Equal(HallPanel.TalentTab, hall.SelectedTab);
            var shown = Assert.Single(hall.PageNodes, p => p.ActiveSelf);
            Assert.Equal("TalentPanel", shown.Name);
            Assert.Empty(shown.Children);

            // the other tabs, the way out and back in go on as usual
            hall.SelectTab(HallPanel.ShopTab);
            Assert.Equal(["ShopPanel"], hall.PageNodes.Where(p => p.ActiveSelf).Select(p => p.Name));
            hall.OnExit();
            hall.OnEnter(null);
            h.StepSeconds(1);
            Assert.Equal(HallPanel.MapTab, hall.SelectedTab);
            Assert.Equal(["MapPanel"], hall.PageNodes.Where(p => p.ActiveSelf).Select(p => p.Name));
        }
        finally
        {
            assets?.Dispose();
        }
    }
}
