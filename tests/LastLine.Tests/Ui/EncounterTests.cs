/*
 * Drives the encounter dialog in a booted game: a test opens it in a chosen mode, redraws until
 * the wanted offer shows, clicks its buttons, then checks the record, the visible buttons and how
 * often the continuation ran. Open waits until the box has landed; OpenDropping returns while it
 * still falls. The mode is rolled from the shared random source, so SeedMode has to reseed that
 * source just before the panel is pushed. Managers, event center and random source are reached
 * through statics, so each test disposes its harness, and those that add a listener remove it
 * again.
 */
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Randomness;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;

namespace LastLine.Tests.Ui;

/// <summary>The encounter in a real run: its two modes, its offers and what each button grants.</summary>
public class EncounterTests
{
    /// <summary>
    /// Seconds to step after an opening before a click takes an offer; after 0.5 s a click still
    /// does nothing.
    /// </summary>
    private const double BoxDrop = 1.6;

    /// <summary>Seeds the shared random source so that the next opening is in the mode asked for.</summary>
    private static void SeedMode(bool rewardMode)
    {
        // The loop has no upper bound: it ends at the first seed whose first draw falls on the
        // wanted side, which needs a chance strictly between 0 and 1.
        for (int s = 1; ; s++)
        {
            // The comparison binds tighter than the inequality, so this reads (draw < chance) !=
            // rewardMode. With rewardMode false, a draw below the chance gives true != false and
            // the seed is passed over.
            if (new RandomSource(s).NextDouble() < EncounterPanel.RewardModeChance != rewardMode) continue;
            // The trial draw came from a throwaway source. Reseeding the shared one with the same
            // number leaves that first draw still to come, for the panel's mode roll.
            RandomSource.ReseedShared(s);
            return;
        }
    }

    /// <summary>
    /// Opens the encounter in a mode as the level director does (continuation counted), drawing its offers again
    /// until <paramref name="want"/> holds, and waits for the box to drop.
    /// </summary>
    private static EncounterPanel Open(GameHarness h, bool rewardMode, Action continuation, Func<EncounterPanel, bool>? want = null)
    {
        // The continuation is handed over with the push, so it belongs to this opening only.
        var panel = OpenDropping(rewardMode, continuation);
        // Checks that the seed did its work. Should something else draw from the shared source
        // before the mode roll, the test stops here and not at a puzzling amount later.
        Assert.Equal(rewardMode, panel._isAd);
        // Without a condition the first offers are kept; otherwise the offers are redrawn on the
        // open panel, which does not roll the mode again.
        for (int i = 0; want is not null && !want(panel); i++)
        {
            // A condition that cannot come true, such as fragments with nothing worn, fails after
            // 500 redraws and does not hang the run.
            Assert.True(i < 500, "the offer asked for was never drawn");
            panel.HandleRandom();
        }
        // The redraws come before the wait, so the offer asked for is the one on show when clicks
        // begin to count.
        h.StepSeconds(BoxDrop);
        return panel;
    }

    /// <summary>Opens the encounter in a mode and leaves its box dropping.</summary>
    private static EncounterPanel OpenDropping(bool rewardMode, Action? continuation = null)
    {
        // Keep this directly before the push: a draw in between would use up the value that
        // SeedMode picked.
        SeedMode(rewardMode);
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.EncounterPanel, continuation);
        return DialogTestKit.Panel<EncounterPanel>(UIPanelType.EncounterPanel);
    }

    /// <summary>A run started with chapters 1 and 2 open.</summary>
    private static GameHarness StartRun()
    {
        var h = DialogTestKit.Boot();
        // Unlocked before the run starts, so that the start already sees chapter 2 as open. Tests
        // that need a given chapter set curPlayChapter afterwards.
        h.Record!.curUnlockedChapter = 2;
        CardSelectTests.StartRun(h);
        return h;
    }

    /// <summary>What the right side offers in 300 draws: cards and heals.</summary>
    private static (int cards, int heals) RightOffers(EncounterPanel panel)
    {
        // Fragment offers are counted in neither number, so the two need not add up to 300.
        int cards = 0, heals = 0;
        for (int i = 0; i < 300; i++)
        {
            panel.HandleRandom();
            // The heal is tested first because _rightRewardSkill is true for a heal as well; the
            // other order would count heals as cards.
            if (panel.RightIsHeal) heals++;
            else if (panel._rightRewardSkill) cards++;
        }
        return (cards, heals);
    }

    /// <summary>The run's battle items: only those given, the other slots empty.</summary>
    private static void Wear(PlayerData pd, int weapon = 0, int armor = 0, int glove = 0)
    {
        // An id of 0 goes with level 0 and stands for an empty slot; a worn item gets level 1.
        // Wear(pd, weapon: 10011) gives (10011, 1) for the weapon and (0, 0) for armor and glove,
        // replacing what was there.
        pd.FightWeapon = new EquipSaveData(weapon, weapon == 0 ? 0 : 1);
        pd.FightArmor = new EquipSaveData(armor, armor == 0 ? 0 : 1);
        pd.FightGlove = new EquipSaveData(glove, glove == 0 ? 0 : 1);
    }

    /// <summary>
    /// The path is relative to the panel's node. A misspelt path shows up as a null reference in
    /// the caller, not as a failed assertion.
    /// </summary>
    private static Node Part(BasePanel p, string path) => p.Node.Find(path)!;

    private static string Text(BasePanel p, string path) => Part(p, path).GetComponent<UiText>()!.Text;

    /// <summary>
    /// Looks at the whole chain of parents, so a part also counts as hidden when its group or the
    /// panel itself is off.
    /// </summary>
    private static bool Shown(BasePanel p, string path) => Part(p, path).ActiveInHierarchy;

    /// <summary>
    /// Clicks by node path through the harness and does not call the handler, so a button that does
    /// not react yet is noticed.
    /// </summary>
    private static void Click(GameHarness h, BasePanel p, string button) => h.Click(Part(p, "skillupGroup/" + button).Path);

    /// <summary>
    /// Read anew at each use, so a test has to store the amount before the click that it wants to
    /// measure.
    /// </summary>
    private static int Gold => PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
    private static int Diamonds => PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond);

    /// <summary>
    /// The names come back in the order of this array, which expected lists have to follow.
    /// </summary>
    private static string[] Buttons(EncounterPanel p) =>
        new[] { "Btn_ad1", "Btn_ad2", "Btn_select1", "Btn_select2", "Btn_selectAll", "Btn_noThank" }.Where(b => Shown(p, "skillupGroup/" + b)).ToArray();

    /// <summary>
    /// The gold follows the chapter: chapter 4 gives 4000 free or 20000 in reward mode, while the
    /// tests below get 2000 and 10000 in chapter 2. The diamonds do not in the cases tested: reward
    /// mode gives 100 in chapter 3 too.
    /// </summary>
    [Theory]
    [InlineData(true, 20000, 100, 5)]
    [InlineData(false, 4000, 20, 3)]
    public void Chapter_4_offers_the_amounts_of_its_mode(bool rewardMode, int gold, int diamonds, int frags)
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        pd.curUnlockedChapter = pd.curPlayChapter = 4;
        CardSelectTests.StartRun(h);
        // Set once more after the start of the run, so the amounts are those of chapter 4 whatever
        // the start did to the field.
        pd.curPlayChapter = 4;
        // Something with fragments has to be worn; with empty slots the right side stays a card or
        // a heal, and the last redraw loop below would not end.
        Wear(pd, weapon: 10011);
        var panel = Open(h, rewardMode, () => { }, p => p._leftRewardGold);
        Assert.Equal((EncounterPanel.GoldName, "+" + gold), (Text(panel, "skillupGroup/Select1/Txt_select1Name"), Text(panel, "skillupGroup/Select1/Txt_select1Reward")));
        Assert.True(Shown(panel, "skillupGroup/Select1/Go_goldIcon"));
        Assert.False(Shown(panel, "skillupGroup/Select1/Go_gems"));
        // Redraws until the left side changes from gold to diamonds. The mode stays as it was, so
        // the amounts still belong to the same row.
        panel.HandleRandom();
        while (panel._leftRewardGold) panel.HandleRandom();
        Assert.Equal((EncounterPanel.DiamondName, "+" + diamonds), (Text(panel, "skillupGroup/Select1/Txt_select1Name"), Text(panel, "skillupGroup/Select1/Txt_select1Reward")));
        Assert.True(Shown(panel, "skillupGroup/Select1/Go_gems"));
        while (panel._rightRewardSkill) panel.HandleRandom();
        Assert.Equal("x" + frags, Text(panel, "skillupGroup/Select2/ItemFrag/Txt_num"));
        // In free mode the refusal button is absent until one offer has been taken; in reward mode
        // it is there from the start, next to take-all.
        Assert.Equal(rewardMode ? ["Btn_ad1", "Btn_ad2", "Btn_selectAll", "Btn_noThank"] : ["Btn_select1", "Btn_select2"], Buttons(panel));
    }

    [Fact]
    public void Free_mode_takes_one_offer_free_then_the_other_by_reward_and_closes_once()
    {
        using var h = StartRun();
        var pd = h.Record!;
        pd.curPlayChapter = 2;
        Wear(pd, weapon: 10011);
        // Counts the runs of the continuation, which has to stay 0 after the first take and be
        // exactly 1 once the panel has closed.
        int runs = 0;
        // Gold on the left and fragments on the right, so that each take can be read from its own
        // counter.
        var panel = Open(h, false, () => runs++, p => p._leftRewardGold && !p._rightRewardSkill);
        // The open panel holds the game in pause; the check for Play at the end shows that closing
        // gives it back.
        Assert.Equal(GameState.Pause, pd.gameState);
        Assert.False(Shown(panel, "skillupGroup/Btn_selectAll")); // never in free mode
        int gold = Gold, frags = pd.GetEquipFrag(10011);
        int equipNotices = 0;
        // Kept in a variable because the removal needs the same delegate that was added.
        Action onEquip = () => equipNotices++;
        EventCenter.AddListener(EventDefine.GET_EQUIP, onEquip);
        try
        {
            Click(h, panel, "Btn_select1");
            Assert.Equal(gold + 2000, Gold);
            Assert.True(Shown(panel, "skillupGroup/Select1/Img_select1Get"));
            Assert.True(panel.Get1!.ActiveSelf);
            // Once the left side is taken, the right one changes from its free button to the
            // reward button, and the refusal appears.
            Assert.Equal(["Btn_ad2", "Btn_noThank"], Buttons(panel));
            AdsManager.instance.ShowRewardAd(ERewardType.EncounterRewardAll); // not offered in free mode
            AdsManager.instance.ShowRewardAd(ERewardType.EncounterSelect1);   // already taken
            Assert.Equal(gold + 2000, Gold);
            Assert.Equal(frags, pd.GetEquipFrag(10011));
            Assert.Equal(0, runs);

            // The reward arrives within the click: the checks follow without a step in between. As
            // both offers are now taken, the panel closes by itself.
            Click(h, panel, "Btn_ad2");
            Assert.Equal(frags + 3, pd.GetEquipFrag(10011));
            Assert.Equal(1, equipNotices);
            Assert.False(panel.Node.ActiveSelf);
            Assert.Equal(1, runs);
            Assert.Equal(GameState.Play, pd.gameState);
            // Hidden is not enough: the panel must also have left the stack of its layer.
            Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1));
        }
        finally
        {
            // Removed even when an assertion throws, since the event center is static and could
            // carry the listener into a later test.
            EventCenter.RemoveListener(EventDefine.GET_EQUIP, onEquip);
        }
    }

    [Fact]
    public void Reward_mode_offers_take_all_only_until_something_is_taken_and_every_take_hides_it()
    {
        using var h = StartRun();
        var pd = h.Record!;
        pd.curPlayChapter = 3;
        Wear(pd, armor: 20011);
        int runs = 0;
        // Diamonds and armor fragments this time, so both sides are again counted apart.
        var panel = Open(h, true, () => runs++, p => !p._leftRewardGold && !p._rightRewardSkill);
        Assert.True(Shown(panel, "skillupGroup/Btn_selectAll"));
        int diamonds = Diamonds, frags = pd.GetEquipFrag(20011);

        Click(h, panel, "Btn_ad1");
        Assert.Equal(diamonds + 100, Diamonds);
        Assert.Equal(["Btn_noThank"], Buttons(panel)); // the other offer is withdrawn, take-all with it
        // a late take-all or right-side grant pays nothing twice
        AdsManager.instance.ShowRewardAd(ERewardType.EncounterRewardAll);
        // Grants are raised through the ad service here because the buttons for them are already
        // hidden.
        AdsManager.instance.ShowRewardAd(ERewardType.EncounterSelect2);
        AdsManager.instance.ShowRewardAd(ERewardType.EncounterSelect1);
        Assert.Equal(diamonds + 100, Diamonds);
        Assert.Equal(frags, pd.GetEquipFrag(20011));
        Assert.True(panel.Node.ActiveSelf);
        Assert.Equal(0, runs);
        // In reward mode one take leaves the panel open; only the refusal closes it and runs the
        // continuation.
        Click(h, panel, "Btn_noThank");
        Assert.Equal(1, runs);
        Assert.False(panel.Node.ActiveSelf);

        // the next opening takes the right side first: take-all goes too
        GameManager.instance.SetGameState_Play();
        // A second opening in the same run: marks and taken offers must start afresh.
        panel = Open(h, true, () => runs++, p => !p._rightRewardSkill);
        Assert.True(Shown(panel, "skillupGroup/Btn_selectAll"));
        Assert.False(Shown(panel, "skillupGroup/Select1/Img_select1Get")); // marks of the last opening are gone
        Click(h, panel, "Btn_ad2");
        // The first opening paid no fragments, so the count stored there is still the right base:
        // 5 more in reward mode.
        Assert.Equal(frags + 5, pd.GetEquipFrag(20011));
        Assert.Equal(["Btn_noThank"], Buttons(panel));
    }

    [Fact]
    public void Reward_mode_take_all_grants_both_once_and_closes()
    {
        using var h = StartRun();
        var pd = h.Record!;
        pd.curPlayChapter = 2;
        int runs = 0;
        // A non-null _curSelectSkillData picks out a card on the right, as opposed to fragments.
        var panel = Open(h, true, () => runs++, p => p._leftRewardGold && p._curSelectSkillData is not null);
        // Stored before the click, so the checks do not depend on what closing leaves in the
        // panel.
        var card = panel._curSelectSkillData!;
        int gold = Gold, held = pd.cardPool.Count;
        Click(h, panel, "Btn_selectAll");
        Assert.Equal(gold + 10000, Gold);
        Assert.Equal(held + 1, pd.cardPool.Count);
        // The new card goes to the end of the pool, and the next check finds that same entry among
        // the skill manager's data: held and enabled.
        Assert.Equal(card.skill_ID, pd.cardPool[^1].skill_ID);
        Assert.Contains(pd.cardPool[^1], SkillManager.instance.Data);
        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(1, runs);
        AdsManager.instance.ShowRewardAd(ERewardType.EncounterRewardAll); // the panel is closed
        Assert.Equal(gold + 10000, Gold);
    }

    [Fact]
    public void Nothing_can_be_taken_while_the_box_drops()
    {
        using var h = StartRun();
        var pd = h.Record!;
        // OpenDropping leaves out the wait that Open would add, so the first click meets a falling
        // box.
        var panel = OpenDropping(rewardMode: false);
        h.StepSeconds(0.5);
        int gold = Gold, diamonds = Diamonds;
        Click(h, panel, "Btn_select1");
        Assert.False(panel.LeftTaken);
        // Both currencies are compared because the left offer was not chosen and may be either.
        Assert.Equal((gold, diamonds), (Gold, Diamonds));
        // 0.5 + 1.2 = 1.7 s since the opening, just past BoxDrop; the same button now works.
        h.StepSeconds(1.2);
        Click(h, panel, "Btn_select1");
        Assert.True(panel.LeftTaken);
    }

    [Fact]
    public void The_heal_replaces_the_card_only_in_reward_mode_unless_no_card_is_left()
    {
        using var h = StartRun();
        var pd = h.Record!;
        var panel = OpenDropping(rewardMode: false);
        var (cards, heals) = RightOffers(panel);
        Assert.Equal(0, heals);
        Assert.True(cards > 100, cards.ToString());

        // Switches the mode on the open panel, so the same 300 draws can be counted under the
        // other rule.
        panel._isAd = true;
        (cards, heals) = RightOffers(panel);
        // Both ranges centre on 75 of 300, one draw in four, with room on either side for chance.
        Assert.InRange(heals, 40, 110);
        Assert.InRange(cards, 40, 110);

        // every card held: the heal stands in, in free mode too
        panel._isAd = false;
        // Fills the run's own pool, leaving the draw no card that is not held yet.
        DataManager.instance.HandleSkillList(pd.cardPool);
        while (!panel._rightRewardSkill) panel.HandleRandom();
        Assert.True(panel.RightIsHeal);
        Assert.Equal(EncounterPanel.HealName, Text(panel, "skillupGroup/Select2/Txt_select2Name"));
        Assert.Equal(EncounterPanel.HealText, Text(panel, "skillupGroup/Select2/Txt_select2Des"));
        Assert.Equal(CardRules.HealIcon, panel.Img_skill!.Sprite!.Name);
        Assert.True(Shown(panel, "skillupGroup/Select2/Go_skill"));
        Assert.False(Shown(panel, "skillupGroup/Select2/ItemFrag"));

        var hero = HeroManager.instance.GetHeroBase()!;
        // At half health a heal of 0.3 of the maximum ends at 0.8, so the full amount shows and
        // the upper limit does not cut it.
        hero.SetStatsForTests(hp: hero.nowMaxHp * 0.5f);
        float hp = hero.nowHp;
        // This panel was opened without waiting, so the drop has to be sat out before the click.
        h.StepSeconds(BoxDrop);
        Click(h, panel, "Btn_select2");
        Assert.Equal(hp + hero.nowMaxHp * 0.3f, hero.nowHp, 2);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 5)]
    public void A_glove_fragment_offer_shows_the_gloves_fragment_card_and_grants_its_fragments(bool rewardMode, int count)
    {
        using var h = StartRun();
        var pd = h.Record!;
        // only the glove is a battle item here: a roll for the weapon or the armor gives way to it
        Wear(pd, glove: 30032);
        int runs = 0;
        var panel = Open(h, rewardMode, () => runs++, p => !p._rightRewardSkill);
        var glove = DataManager.instance.gloveDataDic[30032];
        Assert.Equal(30032, panel._equipId);
        Assert.Equal(glove.glove_tips + "碎片", Text(panel, "skillupGroup/Select2/Txt_select2Name"));
        Assert.Equal("", Text(panel, "skillupGroup/Select2/Txt_select2Des"));
        Assert.Equal("x" + count, Text(panel, "skillupGroup/Select2/ItemFrag/Txt_num"));
        // The widget holds the table row itself, not merely equal values.
        Assert.Same(glove, panel.GUIFrag!.GloveData);
        Assert.Equal(EquipType.Glove, panel.GUIFrag.equipType);
        Assert.True(Shown(panel, "skillupGroup/Select2/ItemFrag"));
        Assert.False(Shown(panel, "skillupGroup/Select2/Go_skill"));
        int frags = pd.GetEquipFrag(30032);
        Click(h, panel, rewardMode ? "Btn_ad2" : "Btn_select2");
        Assert.Equal(frags + count, pd.GetEquipFrag(30032));
        Assert.True(Shown(panel, "skillupGroup/Select2/Img_select2Get"));
        // Weapon and armor slots are empty here with id 0; a grant that took its id from one of
        // them would leave a key 0 behind.
        Assert.False(pd.equipFragDic.ContainsKey(0));

        // nothing worn with fragments: the right side is never fragments of item 0
        pd.FightGlove = new EquipSaveData();
        // With no slot left to draw from, fifty redraws must each end in a card or a heal.
        for (int i = 0; i < 50; i++)
        {
            panel.HandleRandom();
            Assert.True(panel._rightRewardSkill);
        }
    }

    [Fact]
    public void A_card_offer_is_held_and_enabled_at_once_and_the_level_goes_on_only_when_the_panel_closes()
    {
        using var h = StartRun();
        var pd = h.Record!;
        pd.isFirstGame = false;
        int nextLevels = 0;
        Action on = () => nextLevels++;
        EventCenter.AddListener(EventDefine.NEXT_LEVEL, on);
        try
        {
            // the real level pass: level 3 brings no card, so the director rolls for the encounter
            EncounterPanel? panel = null;
            // Seeds are tried in turn, since whether the encounter comes after a level is a roll;
            // after 49 failed attempts the test gives up.
            for (int s = 1; panel is null; s++)
            {
                Assert.True(s < 50);
                // Put back to 2 on each attempt, so that clearing the level leads to level 3
                // again.
                pd.curPlayLevel = 2;
                GameManager.instance.SetGameState_Ready();
                Assert.True(h.RunUntil(() => pd.gameState == GameState.Play, 200), h.Logs.ToString());
                // An attempt without an encounter may have gone on to the next level, so the count
                // starts again at 0.
                nextLevels = 0;
                // Reseeded only once play has begun, so draws made while the level gets ready do
                // not shift the sequence.
                RandomSource.ReseedShared(s);
                if (!CardSelectTests.ClearUntil(h, () => pd.curPlayLevel == 3)) Assert.Fail(h.Logs.ToString());
                var top = UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1);
                // Only the first panel of the stack counts, and only while open; a closed
                // encounter or another dialog leads to the next seed.
                if (top.Length > 0 && top[0] is EncounterPanel { IsOpen: true } e) panel = e;
            }
            // The continuation is the level manager's own delegate, so closing the panel is what
            // sends the level on.
            Assert.Same(LevelManager.instance.ac, panel.Continuation);
            while (panel._curSelectSkillData is null) panel.HandleRandom();
            h.StepSeconds(BoxDrop);
            var card = panel._curSelectSkillData!;
            // The director rolled the mode here, so the button depends on it.
            Click(h, panel, panel._isAd ? "Btn_ad2" : "Btn_select2");
            Assert.Equal(card.skill_ID, pd.cardPool[^1].skill_ID);
            Assert.Contains(pd.cardPool[^1], SkillManager.instance.Data);
            // The card is held at once, yet the level waits and the game stays paused until the
            // refusal closes the panel.
            Assert.Equal(0, nextLevels);
            Assert.Equal(GameState.Pause, pd.gameState);
            Click(h, panel, "Btn_noThank");
            Assert.Equal(1, nextLevels);
            // The rows of a chapter are counted from 0, so level 3 of chapter 1 is at index 2.
            Assert.Same(DataManager.instance.levelDataDic[1][2], LevelManager.instance.curLevelData);
            Assert.True(h.RunUntil(() => pd.gameState == GameState.Play, 120));
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.NEXT_LEVEL, on);
        }
    }
}
