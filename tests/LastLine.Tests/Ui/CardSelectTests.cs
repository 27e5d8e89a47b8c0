/*
 * Plays the card pick through the game's own managers: a run is started, enemies are removed until
 * the level passes, and CardSelectPanel appears on the Middle_1 layer. Clicking a slot adds the
 * card to the record's cardPool, raises the hero's stats and runs the panel's Continuation, which
 * for a level pick brings the next level. The draw is random, so tests narrow the candidates with
 * HoldAllBut and clear isFirstGame when the preferred first-game cards would interfere. The same
 * panel object serves later openings, so several tests check that nothing of an earlier opening is
 * left over.
 */
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Services;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;

namespace LastLine.Tests.Ui;

/// <summary>The card pick in a real run: the level director opens it, the player clicks, the run goes on.</summary>
public class CardSelectTests
{
    /// <summary>
    /// Resets the fight data, then lets the Ready state lead into Play. Tests change cardPool and
    /// isFirstGame after this call, as the reset prepares a new run and could undo earlier changes.
    /// </summary>
    internal static void StartRun(GameHarness h)
    {
        GameManager.instance.ResetPlayerFightData();
        GameManager.instance.SetGameState_Ready();
        Assert.True(h.RunUntil(() => h.Record!.gameState == GameState.Play, 200), h.Logs.ToString());
    }

    /// <summary>Steps with the field cleared each frame until the condition holds (the level passes).</summary>
    internal static bool ClearUntil(GameHarness h, Func<bool> condition, int maxFrames = 2000) => h.RunUntil(() =>
    {
        // Iterates over a copy, because RemoveAI takes entries out of aiBases during the loop. New
        // waves keep arriving, so this is repeated in each frame.
        foreach (var ai in AIManager.instance.aiBases.ToArray()) AIManager.instance.RemoveAI(ai);
        return condition();
    }, maxFrames);

    private static CardSelectPanel? Shown()
    {
        // Looks at the first entry of the layer; a panel of another kind there, or a hidden one,
        // counts as no card pick.
        var top = UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1);
        return top.Length > 0 && top[0] is CardSelectPanel p && p.Node.ActiveSelf ? p : null;
    }

    /// <summary>Every base card but <paramref name="keep"/> is held: the offer can only draw from those.</summary>
    private static void HoldAllBut(PlayerData pd, params int[] keep)
    {
        // Held cards are left out of the offer, so filling the pool with the rest steers the
        // random draw. Keeping exactly three makes the offer certain apart from its order.
        var all = new List<SkillData>();
        DataManager.instance.HandleSkillList(all);
        pd.cardPool.Clear();
        // Clones are added so that the pool does not share objects with the card table.
        foreach (var c in all)
            if (Array.IndexOf(keep, c.skill_ID) < 0) pd.cardPool.Add(c.Clone());
    }

    private static Node Part(BasePanel p, string path) => p.Node.Find(path)!;

    private static string Text(BasePanel p, string path) => Part(p, path).GetComponent<UiText>()!.Text;

    /// <summary>
    /// Taken before a pick and compared afterwards; the tuple holds copies of the numbers, so later
    /// changes to the hero do not reach it.
    /// </summary>
    private static (float atk, float def, float maxHp) Stats(HeroBase hero) => (hero.nowAttackForce, hero.nowDefense, hero.nowMaxHp);

    private static void AssertStatsRaisedBy(SkillData card, (float atk, float def, float maxHp) before, HeroBase hero)
    {
        // Card values are fractions of the current stat: 0.1 raises an attack of 100 to 110, and
        // the same 0.1 in defence gives 100 * 1.1 * 1.1 = 121. The comparison allows for rounding
        // at three decimals.
        Assert.Equal(before.atk * (1 + card.skill_atk), hero.nowAttackForce, 3);
        Assert.Equal(before.def * (1 + card.skill_def) * (1 + card.skill_def), hero.nowDefense, 3); // defence counts twice in the card stats
        Assert.Equal(before.maxHp * (1 + card.skill_HP), hero.nowMaxHp, 3);
    }

    [Fact]
    public void A_card_level_offers_three_cards_and_the_clicked_one_reaches_the_hero_then_the_next_level_plays()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        StartRun(h);
        // In a first game the draw prefers a fixed set of cards; switching that off leaves the
        // three kept cards as the offer.
        pd.isFirstGame = false;
        HoldAllBut(pd, 9101, 9103, 9105);
        int held = pd.cardPool.Count;
        int nextLevels = 0;
        Action on = () => nextLevels++;
        // Counts the level changes. EventCenter is static, so the listener has to be removed in
        // the finally block or it would go on counting in later tests.
        EventCenter.AddListener(EventDefine.NEXT_LEVEL, on);
        try
        {
            Assert.True(ClearUntil(h, () => Shown() is not null), h.Logs.ToString());
            var panel = Shown()!;
            Assert.DoesNotContain("模板缺少", h.Logs.ToString());
            // The panel holds the level director's own action, so it is the pick that lets the
            // level go on.
            Assert.Same(LevelManager.instance.ac, panel.Continuation);
            Assert.Equal(GameState.Pause, pd.gameState);
            Assert.Equal("本次战斗升到了2级", Text(panel, "selectGroup/Txt_lvDes"));
            Assert.False(Part(panel, "selectGroup/Btn_change").ActiveSelf); // chapter 1: no re-roll
            Assert.False(Part(panel, "selectGroup/Btn_share").ActiveSelf);
            // Sorted before comparing, since the three cards may land in the slots in any order.
            Assert.Equal([9101, 9103, 9105], panel.selectCardData.Select(c => c.skill_ID).Order());
            // Slots are numbered from 1 in the node names and from 0 in selectCardData.
            for (int i = 0; i < 3; i++)
            {
                var card = panel.selectCardData[i];
                string slot = $"selectGroup/SkillGroup/Skill{i + 1}Select/";
                Assert.Equal(card.skill_tips, Text(panel, slot + $"Txt_skill{i + 1}Name"));
                Assert.Equal(card.skill_text, Text(panel, slot + $"Txt_skill{i + 1}Des"));
                Assert.Equal(CardRules.IconPath(card), Part(panel, slot + $"Img_skill{i + 1}Icon").GetComponent<UiImage>()!.Sprite!.Name);
            }
            // Thirty frames without a pick would be enough for a level that did not wait to move
            // on.
            h.Step(30);
            Assert.Equal(0, nextLevels); // the level waits for the pick

            var hero = HeroManager.instance.GetHeroBase()!;
            // Must be read before the click, which applies the card at once.
            var before = Stats(hero);
            var taken = panel.selectCardData[1];
            h.Click(Part(panel, "selectGroup/SkillGroup/Skill2Select").Path);

            // chapter 1 never offers the enhanced version: the click takes the card
            Assert.False(panel.Node.ActiveSelf);
            Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1));
            Assert.Equal(held + 1, pd.cardPool.Count);
            // The taken card is appended, so the newest one is at the end of the pool.
            Assert.Equal(taken.skill_ID, pd.cardPool[^1].skill_ID);
            // The record and the SkillManager must both know the card, or it would be held without
            // taking part in the fight.
            Assert.Contains(pd.cardPool[^1], SkillManager.instance.Data);
            AssertStatsRaisedBy(taken, before, hero);
            Assert.Equal(1, nextLevels);
            // The list counts levels from 0, so index 1 is the second level of chapter 1.
            Assert.Same(DataManager.instance.levelDataDic[1][1], LevelManager.instance.curLevelData);
            Assert.True(h.RunUntil(() => pd.gameState == GameState.Play, 120));
            Assert.True(h.RunUntil(() => AIManager.instance.aiBases.Count > 0, 120)); // the next level's first wave
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.NEXT_LEVEL, on);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void From_chapter_2_a_card_with_an_enhanced_version_offers_both_and_the_reroll_is_once_per_opening(bool takeEnhanced)
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        // Set before the run starts; from chapter 2 on the re-roll button and the enhanced
        // versions are available.
        pd.curUnlockedChapter = 2;
        StartRun(h);
        pd.isFirstGame = false;
        // Five candidates for three slots, so the re-roll has other cards to draw.
        HoldAllBut(pd, 9101, 9103, 9105, 9107, 9109);
        Assert.True(ClearUntil(h, () => Shown() is not null), h.Logs.ToString());
        var panel = Shown()!;
        var change = Part(panel, "selectGroup/Btn_change");
        Assert.True(change.ActiveSelf);
        int granted = AdsManager.instance.GrantedCount;
        h.Click(change.Path);
        // The re-roll is paid for with one granted reward ad, which the manager counts.
        Assert.Equal(granted + 1, AdsManager.instance.GrantedCount);
        Assert.False(change.ActiveSelf); // one re-roll per opening
        Assert.True(panel.Node.ActiveSelf);
        Assert.Equal(3, panel.selectCardData.Select(c => c.skill_ID).Distinct().Count());
        Assert.All(panel.selectCardData, c => Assert.Contains(c.skill_ID, new[] { 9101, 9103, 9105, 9107, 9109 }));
        // The texts must follow the new offer and not keep the names of the first draw.
        for (int i = 0; i < 3; i++)
            Assert.Equal(panel.selectCardData[i].skill_tips, Text(panel, $"selectGroup/SkillGroup/Skill{i + 1}Select/Txt_skill{i + 1}Name"));

        // the re-rolled offer is drawn until it holds a card with an enhanced version (9107 and 9109 have none)
        int at = panel.selectCardData.FindIndex(c => c.skill_ID is 9101 or 9103 or 9105);
        while (at < 0)
        {
            // Draws again directly on the panel, without the button and without using a reward.
            panel.GetCard();
            at = panel.selectCardData.FindIndex(c => c.skill_ID is 9101 or 9103 or 9105);
        }
        var baseCard = panel.selectCardData[at];
        // An enhanced card has the id after its base card: 9101 leads to 9102.
        var enhanced = DataManager.instance.GetSkillData(baseCard.skill_ID + 1)!;
        h.Click(Part(panel, $"selectGroup/SkillGroup/Skill{at + 1}Select").Path);
        Assert.True(panel.Node.ActiveSelf); // nothing taken yet
        // The second choice swaps the groups inside the same panel, so the panel stays open while
        // the three slots disappear.
        Assert.False(Part(panel, "selectGroup").ActiveSelf);
        Assert.True(Part(panel, "skillupGroup").ActiveSelf);
        Assert.Equal(baseCard.skill_tips, Text(panel, "skillupGroup/Go_select1/slotName"));
        Assert.Equal(enhanced.skill_tips, Text(panel, "skillupGroup/Go_select2/slotName2"));
        Assert.Equal(enhanced.skill_text, Text(panel, "skillupGroup/Go_select2/slotDescription2"));
        // the enhanced card shows its base card's icon
        Assert.Equal(CardRules.IconPath(baseCard), Part(panel, "skillupGroup/Go_select2/slotImage2").GetComponent<UiImage>()!.Sprite!.Name);
        // The button grows from scale 0, so the test lets 0.8 s pass before clicking it.
        Assert.Equal(0f, Part(panel, "skillupGroup/Btn_levelUpAd").LocalScale.X);
        h.StepSeconds(0.8);
        Assert.Equal(1f, Part(panel, "skillupGroup/Btn_levelUpAd").LocalScale.X, 3);
        Assert.Equal(1f, Part(panel, "skillupGroup/Go_select2").LocalScale.X, 3);

        var hero = HeroManager.instance.GetHeroBase()!;
        var before = Stats(hero);
        int count = pd.cardPool.Count;
        // The doubling-style button takes the enhanced card and the refusing one the base card;
        // both end the pick with one card added.
        h.Click(Part(panel, takeEnhanced ? "skillupGroup/Btn_levelUpAd" : "skillupGroup/Btn_levelUpNothank").Path);
        var expected = takeEnhanced ? enhanced : baseCard;
        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(count + 1, pd.cardPool.Count);
        Assert.Equal(expected.skill_ID, pd.cardPool[^1].skill_ID);
        AssertStatsRaisedBy(expected, before, hero);
        // The state is Tips directly after the pick, and Play has to be reached again before the
        // field is cleared for the next card level.
        Assert.Equal(GameState.Tips, pd.gameState);

        // the next card level: the re-roll is back and neither the base card nor its enhanced version is offered
        Assert.True(h.RunUntil(() => pd.gameState == GameState.Play, 120));
        Assert.True(ClearUntil(h, () => Shown() is not null), h.Logs.ToString());
        // The variables from the first opening are still valid, because the same panel is shown
        // again. Its button and groups must be back in their starting state.
        Assert.True(change.ActiveSelf);
        Assert.True(Part(panel, "selectGroup").ActiveSelf);
        Assert.False(Part(panel, "skillupGroup").ActiveSelf);
        // Taking either version removes both from the candidates, so this holds for both runs of
        // the theory.
        Assert.DoesNotContain(panel.skillDataPool, c => c.skill_ID == baseCard.skill_ID || c.skill_ID == enhanced.skill_ID);
        Assert.DoesNotContain(panel.selectCardData, c => c.skill_ID == baseCard.skill_ID);
    }

    [Fact]
    public void With_fewer_than_three_candidates_the_pick_closes_by_itself_and_the_level_goes_on_once()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        StartRun(h);
        // Two candidates cannot fill three slots, so the panel must not wait for a click that
        // could not be offered.
        HoldAllBut(pd, 9101, 9103);
        int held = pd.cardPool.Count;
        int nextLevels = 0;
        Action on = () => nextLevels++;
        EventCenter.AddListener(EventDefine.NEXT_LEVEL, on);
        try
        {
            // Removing enemies goes on until the record says level 2; here the level number counts
            // from 1.
            Assert.True(ClearUntil(h, () => pd.curPlayLevel == 2), h.Logs.ToString());
            // A few more frames give a second, unwanted continuation time to show up in the
            // counter.
            h.Step(3);
            Assert.Null(Shown());
            Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1));
            Assert.Equal(1, nextLevels); // not twice: the second level is played, not skipped
            Assert.Same(DataManager.instance.levelDataDic[1][1], LevelManager.instance.curLevelData);
            // Closing by itself hands out no card.
            Assert.Equal(held, pd.cardPool.Count);
            Assert.True(h.RunUntil(() => pd.gameState == GameState.Play, 120));
        }
        finally
        {
            EventCenter.RemoveListener(EventDefine.NEXT_LEVEL, on);
        }
    }

    [Fact]
    public void The_start_of_battle_pick_runs_no_continuation_even_after_a_level_pick()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        StartRun(h);
        pd.isFirstGame = false;
        int runs = 0;
        // Opens the pick with a continuation that just counts, in place of the level director's.
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.CardSelectPanel, (Action)(() => runs++));
        var panel = Shown()!;
        h.Click(Part(panel, "selectGroup/SkillGroup/Skill1Select").Path);
        Assert.Equal(1, runs);
        // Puts the run back into Play by hand, since the counting continuation does not start a
        // next level.
        GameManager.instance.SetGameState_Play();

        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.CardSelectPanel, null);
        // The second opening reuses the object that held the counter, so a null argument has to
        // overwrite the old continuation.
        Assert.Same(panel, Shown());
        Assert.Null(panel.Continuation);
        h.Click(Part(panel, "selectGroup/SkillGroup/Skill3Select").Path);
        // Still 1: the pick made without a continuation did not run the one from before.
        Assert.Equal(1, runs);
        // One card from each of the two picks, in a pool that was empty when the run started.
        Assert.Equal(2, pd.cardPool.Count);
        Assert.Equal(GameState.Play, pd.gameState);
    }

    [Fact]
    public void Grants_of_other_kinds_and_grants_after_the_pick_change_nothing()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        pd.curUnlockedChapter = 3;
        StartRun(h);
        pd.isFirstGame = false;
        // None of these three opens the second choice, even in chapter 3, so a single click takes
        // the card.
        HoldAllBut(pd, 9107, 9108, 9109);
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.CardSelectPanel, null);
        var panel = Shown()!;
        // A copy, so that a redraw into the same list would show up in the comparison below.
        var offer = panel.selectCardData.ToArray();
        // Grants are announced to whoever listens, so the panel must react to the ones it asked
        // for and ignore the rest. FightSkillLevelUp is its own kind, but no enhanced card is
        // pending here.
        foreach (var kind in new[] { ERewardType.EncounterSelect1, ERewardType.Revive, ERewardType.FightSkillLevelUp })
            AdsManager.instance.ShowRewardAd(kind); // no enhanced card was asked for
        Assert.True(panel.Node.ActiveSelf);
        Assert.Equal(offer, panel.selectCardData);
        Assert.True(Part(panel, "selectGroup/Btn_change").ActiveSelf);
        int held = pd.cardPool.Count;

        h.Click(Part(panel, "selectGroup/SkillGroup/Skill1Select").Path);
        Assert.Equal(held + 1, pd.cardPool.Count);
        // The panel is closed now; a late level-up or re-roll grant must neither add a second card
        // nor open it again.
        AdsManager.instance.ShowRewardAd(ERewardType.FightSkillLevelUp);
        AdsManager.instance.ShowRewardAd(ERewardType.RefreshSkill);
        Assert.Equal(held + 1, pd.cardPool.Count);
        Assert.False(panel.Node.ActiveSelf);
    }

    [Fact]
    public void A_first_game_draws_the_preferred_cards_until_none_is_left_then_draws_at_random_for_good()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        StartRun(h);
        Assert.True(pd.isFirstGame);
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.CardSelectPanel, null);
        var panel = Shown()!;
        // There are enough preferred cards for a full offer, so the flag stays set for the next
        // one.
        Assert.All(panel.selectCardData, c => Assert.Contains(c.skill_ID, DataManager.FirstGameSkillIds));
        Assert.True(pd.isFirstGame);

        // one preferred card left among the candidates: the first draw takes it, the second finds none
        var others = new List<SkillData>();
        DataManager.instance.HandleSkillList(others);
        pd.cardPool.Clear();
        // Holding the preferred cards except 9110 leaves a single one that can still be drawn.
        foreach (var id in DataManager.FirstGameSkillIds.Where(i => i != 9110)) pd.cardPool.Add(DataManager.instance.GetSkillData(id)!.Clone());
        panel.GetCard();
        Assert.Equal(9110, panel.selectCardData[0].skill_ID);
        // The first slot takes 9110, the second finds no preferred card left and clears the flag,
        // and from then on slots are filled from the other cards.
        Assert.False(pd.isFirstGame);
        Assert.All(panel.selectCardData.Skip(1), c => Assert.DoesNotContain(c.skill_ID, DataManager.FirstGameSkillIds));
    }

    [Fact]
    public void The_taken_card_list_shows_the_runs_cards_and_a_new_run_offers_every_card_again()
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        StartRun(h);
        pd.isFirstGame = false;
        // 9102 is the enhanced version of 9101; it is put into the pool directly, as if taken
        // earlier in the run.
        pd.cardPool.Add(DataManager.instance.GetSkillData(9102)!.Clone());
        pd.cardPool.Add(DataManager.instance.GetSkillData(9207)!.Clone());
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.CardSelectPanel, null);
        var panel = Shown()!;
        // the taken enhanced card keeps its base card out as well
        Assert.DoesNotContain(panel.skillDataPool, c => c.skill_ID is 9101 or 9102 or 9207);
        var bottom = Part(panel, "BottomGroup");
        Assert.False(bottom.ActiveSelf);
        h.Click(Part(panel, "selectGroup/Btn_skill").Path);
        Assert.True(bottom.ActiveSelf);
        // The first child of each list image carries the card's name.
        var texts = panel.BottomImages.Select(i => i.Node.Children[0].GetComponent<UiText>()!.Text).ToArray();
        Assert.Equal(["攻击强化+", DataManager.instance.GetSkillData(9207)!.skill_tips], texts.Take(2));
        // Places beyond the two taken cards show empty text and not names left over from
        // elsewhere.
        Assert.All(texts.Skip(2), t => Assert.Equal("", t));
        // A click on the opened list itself closes it, and the pick beneath can go on.
        h.Click(bottom.Path);
        Assert.False(bottom.ActiveSelf);
        h.Click(Part(panel, "selectGroup/SkillGroup/Skill1Select").Path);

        GameManager.instance.ResetPlayerFightData(); // a new run
        var all = new List<SkillData>();
        DataManager.instance.HandleSkillList(all);
        // The reset reaches the closed panel as well: its candidates are the full list again, in
        // the same order and including the cards held before.
        Assert.Equal(all.Select(c => c.skill_ID), panel.skillDataPool.Select(c => c.skill_ID));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(13, true)]
    public void The_battle_behind_the_pick_shows_the_chapters_own_ground_strip(int chapter, bool lateStrips)
    {
        using var h = DialogTestKit.Boot();
        var pd = h.Record!;
        // The unlocked and the played chapter are raised together, so that the chapter under test
        // is one the player may enter.
        pd.curUnlockedChapter = pd.curPlayChapter = chapter;
        GameManager.instance.SetGameState_Ready();
        var lm = LevelManager.instance;
        // Chapter 2 is drawn by sR1 and chapter 13 by sR11, so the test has to look at the
        // renderer that belongs to the chapter.
        var sprite = (lateStrips ? lm.sR11 : lm.sR1)!.Sprite!;
        // the battle strip of the chapter, not the chapter's small map picture
        Assert.Equal("Res/Textures/Battle/Ground/chapter" + chapter, sprite.Name);
    }
}
