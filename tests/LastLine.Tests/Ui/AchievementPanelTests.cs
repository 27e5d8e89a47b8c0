/*
 * Exercises the achievement page and its diamond reward popup inside a booted game. Game builds a
 * small hall from test assets, lets the test edit the player record, and then initialises both
 * panels by hand in the order the hall would. From there progress arrives through the
 * ACHIEVEMENT_UPDATE event, claims go through clicks on a row and on the popup, and the tests
 * compare row texts, the red point, diamonds and the record's dictionaries. Progress and claimed
 * requirement are kept apart in achievementDic and achievementRewardDic, and a row's current tier
 * follows from the claimed one.
 */
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Tests.Harness;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

public class AchievementPanelTests
{
    /// <summary>
    /// Panel table for the test: HallPanel points to the test's own template, while TipsPanel keeps
    /// its real prefab path.
    /// </summary>
    private const string Table = """
        [
          { "panelType": "HallPanel", "path": "Test/Hall" },
          { "panelType": "TipsPanel", "path": "Res/Prefabs/UI/TipsPanel" }
        ]
        """;

    /// <summary>Puts the real page and popup into the stand-in hall where the hall keeps them.</summary>
    private static (AchievementPanel page, DiamondRewardPanel popup) Furnish(BasePanel hall)
    {
        // Adds a child whose anchors span the whole parent with no extra size, so the page placed
        // inside gets a real area that clicks can land on.
        Node Stretch(Node parent, string name)
        {
            var n = parent.AddChild(name);
            var r = n.AddComponent<UiRect>();
            r.AnchorMin = new(0, 0);
            r.AnchorMax = new(1, 1);
            r.Size = new(0, 0);
            return n;
        }
        var mid = Stretch(Stretch(hall.Node, "bgImage"), "Mid");
        var page = ResourceManager.Load<Template>("Res/Prefabs/UI/Hall/AchievementPanel")!.Instantiate(mid);
        var popup = ResourceManager.Load<Template>("Res/Prefabs/UI/Hall/DiamondRewardPanel")!.Instantiate(hall.Node);
        // The page sits deep under bgImage/Mid and the popup directly under the hall, added later.
        return (page.GetComponent<AchievementPanel>()!, popup.GetComponent<DiamondRewardPanel>()!);
    }

    /// <summary>A started game whose hall holds the page; <paramref name="before"/> prepares the record before the hall sets the page up.</summary>
    private sealed class Game : IDisposable
    {
        public readonly GameHarness H;
        private readonly TestAssets _assets;
        public readonly AchievementPanel Page;
        public readonly DiamondRewardPanel Popup;

        public Game(Action<PlayerData>? before = null, string? dataDir = null)
        {
            // The assets are created inside beforeBoot, because the panel table and the hall
            // template must be in place before the game loads them. The local variable carries
            // them out of the callback to the field.
            TestAssets? a = null;
            H = new GameHarness(dataDir: dataDir, beforeBoot: _ =>
                a = new TestAssets().Text(UIPanelManager.PanelTableName, Table).Template("Test/Hall", TestHallPanel.Template));
            _assets = a!;
            H.BootToGame();
            H.EnableGameLog();
            // Must run before OnInit below: the page builds its rows from the record, so progress
            // or claims set here count as an earlier session's.
            before?.Invoke(H.Record!);
            var hall = UIPanelManager.instance.GetPanel(UIPanelType.HallPanel)
                ?? throw new InvalidOperationException("no hall: " + string.Join("\n", H.Logs.Entries.Select(e => e.Message)));
            (Page, Popup) = Furnish(hall);
            // what the hall does when it is made
            Page.OnInit();
            Popup.OnInit();
            Page.OnEnter(null);
            // One frame lets the freshly entered page settle before a test reads it.
            H.Step();
        }

        public PlayerData Pd => H.Record!;

        /// <summary>
        /// Finds a row by its line name rather than by position, since rows change their sibling
        /// order. Single throws if no row or more than one carries the name.
        /// </summary>
        public GUIAchievement Row(string line) => Page.Achievements.Single(r => r.curAchievementStr == line);

        /// <summary>
        /// Index into the page's own list, for rows that may have no usable line name; it is not
        /// the position on screen.
        /// </summary>
        public GUIAchievement? RowOf(int index) => Page.Achievements[index];

        public int Diamonds => PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond);

        /// <summary>
        /// Goes through the event that the game's other parts use to report progress, so the page's
        /// listener is under test as well. The amount is added to the progress, not set.
        /// </summary>
        public void Update(string line, int amount) => EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, line, amount);

        /// <summary>Taps the row's claim button and answers the popup as a player would.</summary>
        public void Claim(GUIAchievement row, bool doubled)
        {
            H.Click(row.Btn_reward!.Node.Path);
            Assert.True(Popup.Node.ActiveSelf);
            // The doubling button and the refusing button both close the popup; they differ in
            // what is paid.
            H.Click(Popup.Node.Find(doubled ? "Btn_levelUpAd" : "Btn_noThank")!.Path);
            Assert.False(Popup.Node.ActiveSelf);
        }

        public void Dispose()
        {
            // The game goes first, as it may still use the assets while shutting down.
            H.Dispose();
            _assets.Dispose();
        }
    }

    private static string Text(UiText? t) => t!.Text;

    [Fact]
    public void Progress_beyond_a_tier_counts_toward_the_next_and_a_claimed_row_moves_up_or_down()
    {
        // With chapter 2 unlocked the popup offers both the doubled and the plain claim, which
        // Claim relies on.
        using var g = new Game(pd => pd.curUnlockedChapter = 2);
        var kills = g.Row("消灭僵尸");
        Assert.Equal(51001, kills.curAchievementID);
        Assert.Equal("累计消灭100个敌人", Text(kills.Txt_des)); // enemies are called "敌人"
        Assert.Equal("0/100", Text(kills.Txt_progress));
        Assert.Equal("20", Text(kills.Txt_rewardNum));
        Assert.False(kills.Btn_reward!.Node.ActiveSelf);
        Assert.False(g.Page.Go_redPoint!.ActiveSelf);

        // Single steps carry the count past the first tier at 100 and on to 650 while the row
        // stays on that tier, because a tier is left by claiming and not by progress.
        for (int i = 0; i < 650; i++) g.Update("消灭僵尸", 1);
        Assert.Equal(650, g.Pd.achievementDic["消灭僵尸"]);
        Assert.Equal("650/100", Text(kills.Txt_progress));
        // The bar is full at 1 although 650/100 would be 6.5.
        Assert.Equal(1f, kills.Img_bar!.FillAmount);
        Assert.True(kills.CanReward());
        Assert.True(kills.Btn_reward.Node.ActiveSelf);
        Assert.True(g.Page.Go_redPoint.ActiveSelf);
        Assert.Equal(0, kills.Node.SiblingIndex); // a full bar comes to the top

        int diamonds = g.Diamonds;
        g.Claim(kills, doubled: false);
        // The tiers here need 100, 300, 600 and 1000 and pay 20, 40 and 60 for the first three.
        // With 650 done, three claims in a row are possible and the fourth tier is left open.
        Assert.Equal(diamonds + 20, g.Diamonds);
        // The claimed requirement is stored, not the tier's id or the progress; this number
        // decides which tier comes next.
        Assert.Equal(100, g.Pd.achievementRewardDic["消灭僵尸"]);
        Assert.Equal(650, g.Pd.achievementDic["消灭僵尸"]); // claiming spends no progress
        Assert.Equal("650/300", Text(kills.Txt_progress));
        Assert.Equal("40", Text(kills.Txt_rewardNum));
        Assert.True(kills.CanReward());
        Assert.Equal(0, kills.Node.SiblingIndex);

        g.Claim(kills, doubled: true);
        Assert.Equal(diamonds + 20 + 80, g.Diamonds); // the doubled claim pays twice what was shown
        Assert.Equal("650/600", Text(kills.Txt_progress));
        g.Claim(kills, doubled: false);
        Assert.Equal(diamonds + 20 + 80 + 60, g.Diamonds);
        Assert.Equal("650/1000", Text(kills.Txt_progress));
        Assert.False(kills.CanReward());
        Assert.False(kills.Btn_reward.Node.ActiveSelf);
        Assert.Equal(kills.Node.Parent!.Children.Count - 1, kills.Node.SiblingIndex); // counting again: to the bottom
        Assert.False(g.Page.Go_redPoint.ActiveSelf);
    }

    [Fact]
    public void Each_line_walks_through_all_its_tiers_single_and_doubled_and_stays_finished_at_the_next_start()
    {
        // A folder of its own, so that the second game can load what the first one saved and no
        // other test sees it.
        var dir = Path.Combine(Path.GetTempPath(), "lastline-achv-" + Guid.NewGuid().ToString("N"));
        try
        {
            var table = DataManager.instance;
            using (var g = new Game(pd => pd.curUnlockedChapter = 3, dataDir: dir))
            {
                var data = DataManager.instance;
                int diamonds = g.Diamonds;
                long expected = 0;
                bool doubled = false;
                // The flag alternates across tiers and lines, so single and doubled claims are
                // both covered in one walk.
                foreach (var (line, firstId) in AchievementPanel.Lines)
                {
                    var row = g.Row(line);
                    // The tiers of a line have consecutive ids, and the first id missing from the
                    // table ends the line.
                    for (int id = firstId; data.achievementDataDic.TryGetValue(id, out var tier); id++)
                    {
                        Assert.Equal(id, row.curAchievementID);
                        Assert.Equal(line, tier.achievement_tips);
                        // Progress carries over between tiers. For the kill line the first tier
                        // needs 100 - 0, sent as 99 and then 1; the second needs 300 - 100 = 200,
                        // sent as 199 and then 1. At zero or below, the tier is already reached
                        // and nothing is sent.
                        int need = (int)tier.achievement_requirement - g.Pd.achievementDic[line];
                        if (need > 0)
                        {
                            g.Update(line, need - 1);
                            Assert.False(row.CanReward(), $"{line} {id}");
                            g.Update(line, 1);
                        }
                        Assert.True(row.CanReward(), $"{line} {id}");
                        // Claimed performs the whole claim while this argument is evaluated. The
                        // popup shows the plain amount even when the claim is doubled; the factor
                        // of two enters in the next line.
                        Assert.Equal("X" + (int)tier.achievement_quantity, Claimed(g, row, doubled));
                        expected += (long)tier.achievement_quantity * (doubled ? 2 : 1);
                        Assert.Equal(diamonds + expected, g.Diamonds);
                        Assert.Equal((int)tier.achievement_requirement, g.Pd.achievementRewardDic[line]);
                        doubled = !doubled;
                    }
                    Assert.False(row.Node.ActiveSelf, line + " is finished");
                }
                Assert.All(g.Page.Achievements, r => Assert.False(r.Node.ActiveSelf));
                Assert.False(g.Page.Go_redPoint!.ActiveSelf);
                // Quits before the game is disposed, since the second game below has to find the
                // finished lines in the saved record.
                g.H.Quit();
            }
            // No record is prepared this time, so the hidden rows can come from the saved data
            // alone.
            using (var again = new Game(dataDir: dir))
            {
                // the walk over the claimed requirements finds no further tier: every row stays hidden
                Assert.All(again.Page.Achievements, r => Assert.False(r.Node.ActiveSelf));
                Assert.False(again.Page.Go_redPoint!.ActiveSelf);
            }
        }
        finally
        {
            // Both games are disposed by the end of their using blocks, so their files are no
            // longer needed when the folder goes.
            Directory.Delete(dir, recursive: true);
        }

        // Reads the shown reward between the two clicks, because the second click ends the offer.
        static string Claimed(Game g, GUIAchievement row, bool doubled)
        {
            g.H.Click(row.Btn_reward!.Node.Path);
            string shown = g.Popup.ShownReward;
            g.H.Click(g.Popup.Node.Find(doubled ? "Btn_levelUpAd" : "Btn_noThank")!.Path);
            return shown;
        }
    }

    [Fact]
    public void A_reached_tier_shows_the_red_point_at_start_and_the_walk_starts_after_the_claimed_tiers()
    {
        using var g = new Game(pd =>
        {
            pd.achievementDic["强化装备"] = 4;
            pd.achievementRewardDic["强化装备"] = 1; // the first tier (1) taken
            pd.achievementDic["完成关卡"] = 12;
        });
        var strengthen = g.Row("强化装备");
        Assert.True(g.Page.Go_redPoint!.ActiveSelf);
        // The claimed requirement 1 moves the row on to the tier that needs 5, and the progress of
        // 4 is measured against it.
        Assert.Equal("4/5", Text(strengthen.Txt_progress));
        Assert.False(strengthen.CanReward());
        // 12 is past this line's first tier of 10 and nothing is claimed yet, so this row lights
        // the red point and not the one above.
        Assert.True(g.Row("完成关卡").CanReward());
        // the level-up line starts at 1 for a new record
        Assert.Equal("1/5", Text(g.Row("角色升级").Txt_progress));
    }

    [Fact]
    public void The_talent_line_counts_what_the_talent_page_sends()
    {
        using var g = new Game();
        var talent = g.Row("升级天赋");
        Assert.Equal("累计升级天赋1次", Text(talent.Txt_des));
        // One upgrade fills the first tier, so a single event must reach the row and light the red
        // point.
        g.Update("升级天赋", 1);
        Assert.True(talent.CanReward());
        Assert.True(g.Page.Go_redPoint!.ActiveSelf);
    }

    [Fact]
    public void Large_requirements_read_as_whole_numbers()
    {
        using var g = new Game(pd =>
        {
            pd.achievementDic["消耗金币"] = 12_000_000;
            pd.achievementRewardDic["消耗金币"] = 5_000_000;
        });
        var spend = g.Row("消耗金币");
        // Claims up to 5,000,000 are skipped and the row stops at the tier for 10,000,000, which
        // the progress of 12,000,000 already passes. Both numbers must appear in full digits,
        // without exponent or separators.
        Assert.Equal(56011, spend.curAchievementID);
        Assert.Equal("累计消耗10000000金币", Text(spend.Txt_des));
        Assert.Equal("12000000/10000000", Text(spend.Txt_progress));
        // progress that would pass the largest number stops there
        g.Update("消耗金币", int.MaxValue);
        // 12,000,000 + int.MaxValue would wrap to a negative number in plain int arithmetic, which
        // would lose the player's progress.
        Assert.Equal(int.MaxValue, g.Pd.achievementDic["消耗金币"]);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Before_the_first_chapter_is_passed_the_popup_offers_only_the_plain_take_button(int unlocked, bool choices)
    {
        using var g = new Game(pd =>
        {
            pd.curUnlockedChapter = unlocked;
            pd.achievementDic["完成章节"] = 1;
        });
        var row = g.Row("完成章节");
        int diamonds = g.Diamonds;
        g.H.Click(row.Btn_reward!.Node.Path);
        Assert.Equal(choices, g.Popup.Node.Find("Btn_levelUpAd")!.ActiveSelf);
        Assert.Equal(choices, g.Popup.Node.Find("Btn_noThank")!.ActiveSelf);
        // The two layouts exclude each other: with chapter 1 as the highest unlocked there is just
        // Go_get, and from chapter 2 on the doubling and refusing buttons take its place.
        Assert.Equal(!choices, g.Popup.Go_get!.ActiveSelf);
        Assert.Equal("X20", g.Popup.ShownReward);
        // Both ways of declining the doubling pay the same plain 20.
        g.H.Click(g.Popup.Node.Find(choices ? "Btn_noThank" : "Go_get")!.Path);
        Assert.Equal(diamonds + 20, g.Diamonds);
        Assert.False(g.Popup.Node.ActiveSelf);
    }

    [Fact]
    public void An_offer_is_answered_once_and_a_tap_anywhere_on_a_full_row_claims_it()
    {
        using var g = new Game(pd => pd.curUnlockedChapter = 2);
        var row = g.Row("抽普通宝箱");
        g.H.Click(row.Node.Path); // the bar is not full: nothing opens
        Assert.False(g.Popup.Node.ActiveSelf);
        g.Update("抽普通宝箱", 10);
        // The click lands on a text inside the row, so it has to be passed up to the row itself.
        g.H.Click(row.Node.Find("Txt_des")!.Path); // anywhere on the row
        Assert.True(g.Popup.Node.ActiveSelf);
        Assert.True(g.Popup.HasOffer);

        int diamonds = g.Diamonds;
        g.H.Click(g.Popup.Node.Find("Btn_levelUpAd")!.Path);
        // The first tier pays 20, doubled to 40.
        Assert.Equal(diamonds + 40, g.Diamonds);
        Assert.False(g.Popup.HasOffer);
        // a later doubling granted to another asker pays this row nothing more
        AdsManager.instance.ShowRewardAd(ERewardType.DiamondDouble);
        // Rewards are granted through one shared manager, so the row must stop reacting to
        // DiamondDouble once its own offer is settled.
        Assert.Equal(diamonds + 40, g.Diamonds);
        Assert.Equal(54002, row.curAchievementID);
        // an answer kept from an earlier offer of a tier the row has left pays nothing
        row.HandleReward(54001, false);
        // The row has moved on to 54002, so an answer naming 54001 no longer matches and is
        // dropped.
        Assert.Equal(diamonds + 40, g.Diamonds);
        Assert.Equal(54002, row.curAchievementID);
    }

    [Fact]
    public void A_line_whose_first_tier_is_missing_is_hidden_and_the_others_still_count()
    {
        using var g = new Game(pd =>
        {
            // Replaces the line table of the record: 99001 has no entry in the achievement data,
            // 59001 has. Rows are filled in this order, so row 0 is the broken line and row 1 the
            // working one.
            pd.achievementIDDic = new Dictionary<string, int> { ["消灭僵尸"] = 99001, ["完成关卡"] = 59001 };
        });
        Assert.False(g.RowOf(0)!.Node.ActiveSelf);
        Assert.True(g.RowOf(1)!.Node.ActiveSelf);
        Assert.Equal("完成关卡", g.RowOf(1)!.curAchievementStr);
        // With two lines in the dictionary, the rows beyond them have nothing to show.
        Assert.All(g.Page.Achievements.Skip(2), r => Assert.False(r.Node.ActiveSelf));
        // The first tier needs 10, so 9 must fall short and one more must reach it.
        g.Update("完成关卡", 9);
        Assert.False(g.RowOf(1)!.CanReward());
        g.Update("完成关卡", 1);
        Assert.True(g.RowOf(1)!.CanReward());
    }

    [Fact]
    public void In_a_debug_build_F11_claims_a_full_row_and_F10_answers_the_popup_once()
    {
        using var g = new Game(pd => pd.curUnlockedChapter = 2);
        // One rare chest fills the first tier, so F11 has a row to claim as soon as the keys work.
        g.Update("抽稀有宝箱", 1);
        int diamonds = g.Diamonds;
        g.H.PressKey(LastLine.Engine.Input.Key.F11);
        Assert.False(g.Popup.Node.ActiveSelf); // not a debug build: the keys do nothing

        g.H.Main!.isDebug = true;
        // F11 opens the popup for the full row and pays nothing yet; F10 gives the answer.
        g.H.PressKey(LastLine.Engine.Input.Key.F11);
        Assert.True(g.Popup.Node.ActiveSelf);
        g.H.PressKey(LastLine.Engine.Input.Key.F10);
        Assert.False(g.Popup.Node.ActiveSelf);
        Assert.Equal(diamonds + 20, g.Diamonds);
        // No offer is open any more, so a repeated F10 must not pay a second time.
        g.H.PressKey(LastLine.Engine.Input.Key.F10);
        Assert.Equal(diamonds + 20, g.Diamonds);
    }
}
