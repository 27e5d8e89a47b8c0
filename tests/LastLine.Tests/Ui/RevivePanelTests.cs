/*
 * Kills the hero in a run started through FightKit and follows the revive offer through its
 * outcomes: accepted, declined, timed out, or met by a grant that is not its own.
 * DieAndWaitForOffer brings a test to the open panel, and the test then clicks, waits or calls the
 * ads manager and checks the record, the hero and the panel layers. Two clocks matter here:
 * h.Runtime.Clock.Time is game time and follows the time scale, while h.Clock.Elapsed is the real
 * time that the ring follows.
 */
using LastLine.Battle;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;

namespace LastLine.Tests.Ui;

/// <summary>The revive offer after the hero's death in a real run: its ten seconds, its one use, and the defeat when declined.</summary>
public sealed class RevivePanelTests
{
    /// <summary>
    /// Usable only for a death that leads to an offer. Once the revive has been used, the wait
    /// would run out and fail, so the second death in the first test is polled by hand.
    /// </summary>
    private static RevivePanel DieAndWaitForOffer(GameHarness h)
    {
        FightKit.KillHero(h);
        Assert.True(h.RunUntil(() => FightKit.TopName(UIPanelLayer.Front) == UIPanelType.RevivePanel, 120), h.Logs.ToString());
        return (RevivePanel)UIPanelManager.instance.GetPanel(UIPanelType.RevivePanel)!;
    }

    [Fact]
    public void A_revive_is_taken_once_and_the_second_death_ends_the_run_without_an_offer()
    {
        using var h = FightKit.Boot(out var assets, pd => pd.curUnlockedChapter = 3);
        using var _a = assets;
        FightKit.StartRun(h);
        var pd = h.Record!;
        FightKit.ClearField();
        var hero = HeroManager.instance.GetHeroBase()!;
        // Taken before the kill, so the difference below is the full delay between the death and
        // the offer.
        double died = h.Runtime.Clock.Time;
        var offer = DieAndWaitForOffer(h);
        // The panel is seen only on a frame boundary, hence the small margins around DeathDelay.
        Assert.InRange(h.Runtime.Clock.Time - died, HeroBase.DeathDelay - 0.05, HeroBase.DeathDelay + 0.1);
        h.Step(3);
        Assert.Equal("10", h.Find(FightKit.RevivePath("Img_secBg/Txt_sec"))!.GetComponent<UiText>()!.Text);
        // Gives the buttons time to grow in, as a click on one that is still at scale 0 would not
        // count as a press.
        h.StepSeconds(1.2);

        h.Click(FightKit.RevivePath("Btn_levelUpAd"));
        Assert.Null(FightKit.TopName(UIPanelLayer.Front));
        Assert.False(offer.Node.ActiveSelf);
        Assert.True(pd.adRevived);
        Assert.False(hero.IsDead());
        // The revived hero gets full health back and is invincible for the moment, so the field
        // cannot kill him again straight away.
        Assert.Equal(hero.nowMaxHp, hero.nowHp);
        Assert.True(hero.isInvincible);
        // the countdown ended with the offer: no defeat when it would have run out
        h.StepSeconds(12);
        // Twelve seconds is longer than the ten-second offer, so a countdown left running would
        // have ended the run by now.
        Assert.Equal(GameState.Play, pd.gameState);
        // The recorded calls are joined into one string so that the entry is found whatever
        // arguments follow its name.
        Assert.DoesNotContain("FailPanel.OnEnter", string.Join(" ", RecordingPanel.Calls));

        // the second death: no offer, the defeat after the same delay
        died = h.Runtime.Clock.Time;
        FightKit.KillHero(h);
        Assert.True(h.RunUntil(() => FightKit.TopName(UIPanelLayer.Middle_1) == UIPanelType.FailPanel, 200));
        Assert.InRange(h.Runtime.Clock.Time - died, HeroBase.DeathDelay - 0.05, HeroBase.DeathDelay + 0.1);
        Assert.Null(FightKit.TopName(UIPanelLayer.Front));
        Assert.False(offer.Node.ActiveSelf);
        Assert.Equal(GameState.Over, pd.gameState);
    }

    [Fact]
    public void Declining_ends_the_run_as_a_defeat_at_once()
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        FightKit.StartRun(h);
        FightKit.ClearField();
        DieAndWaitForOffer(h);
        h.StepSeconds(1);
        h.Click(FightKit.RevivePath("Btn_noThank"));
        // The checks follow the click without stepping the game, so the panel must close and the
        // defeat must open as part of the press itself.
        Assert.Null(FightKit.TopName(UIPanelLayer.Front));
        Assert.Equal(GameState.Over, h.Record!.gameState);
        Assert.Equal(UIPanelType.FailPanel, FightKit.TopName(UIPanelLayer.Middle_1));
        // A declined offer does not use up the revive, so the flag stays false.
        Assert.False(h.Record.adRevived);
        Assert.True(HeroManager.instance.GetHeroBase()!.IsDead());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_seconds_count_10_to_0_in_game_time_the_ring_on_real_time_and_the_end_is_a_decline(float speed)
    {
        // The speed is written to the record before the run starts. The assert below confirms that
        // the clock took it over, without which the 1.5 row would test nothing new.
        using var h = FightKit.Boot(out var assets, pd => { pd.curUnlockedChapter = 6; pd.timeScaleVal = speed; });
        using var _a = assets;
        FightKit.StartRun(h);
        Assert.Equal(speed, h.Runtime.Clock.TimeScale);
        FightKit.ClearField();
        var offer = DieAndWaitForOffer(h);
        var sec = h.Find(FightKit.RevivePath("Img_secBg/Txt_sec"))!.GetComponent<UiText>()!;
        var seen = new List<string>();
        double shownAt = h.Clock.Elapsed;
        // Marks that the 0 has not been seen yet, so only the first frame showing it sets the
        // time.
        double zeroAt = -1;
        Assert.True(h.RunUntil(() =>
        {
            // Adds a text only when it differs from the last one, so the list holds the sequence
            // of numbers and not one entry per frame. A skipped or repeated number then breaks the
            // comparison with 10 to 0.
            if (seen.Count == 0 || seen[^1] != sec.Text) seen.Add(sec.Text);
            if (sec.Text == "0" && zeroAt < 0) zeroAt = h.Runtime.Clock.Time;
            if (sec.Text == "5" && speed > 1)
            {
                // the seconds run ahead of the ring: 5 game seconds left, but the ring has seen less real time
                float realShare = (float)((h.Clock.Elapsed - shownAt - 3 * RevivePanel.StepSeconds / speed) / RevivePanel.CountDownSeconds);
                // At speed 1.5 the 5 appears after 5 / 1.5 = 3.33 real seconds of counting, so a
                // third of the ring is gone and the fill is about 0.67. The three opening steps
                // are subtracted because the count starts after them.
                Assert.InRange(offer.Fill, 1 - realShare - 0.05f, 1 - realShare + 0.05f);
                // By the end of the 5, six game seconds or 4 real ones have passed and the fill is
                // 0.6. A ring on game time would be at 0.5 or lower and would fail here.
                Assert.True(offer.Fill > 0.55f, $"fill {offer.Fill}");
            }
            return FightKit.TopName(UIPanelLayer.Middle_1) == UIPanelType.FailPanel;
        }, 60 * 20), h.Logs.ToString());
        Assert.Equal(Enumerable.Range(0, 11).Reverse().Select(i => i.ToString()), seen);
        // the offer closes 0.35 s of game time after the 0, exactly as a decline
        Assert.InRange(h.Runtime.Clock.Time - zeroAt, RevivePanel.StepSeconds - 0.03, RevivePanel.StepSeconds + 0.05);
        Assert.Null(FightKit.TopName(UIPanelLayer.Front));
        Assert.Equal(GameState.Over, h.Record!.gameState);
        Assert.False(h.Record.adRevived);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_revive_button_shows_the_video_look_only_after_chapter_1(int unlocked, bool video)
    {
        using var h = FightKit.Boot(out var assets, pd => pd.curUnlockedChapter = unlocked);
        using var _a = assets;
        FightKit.StartRun(h);
        FightKit.ClearField();
        DieAndWaitForOffer(h);
        var looks = h.Find(FightKit.RevivePath("Btn_levelUpAd"))!.Children.Select(c => c.ActiveSelf).ToArray();
        // The first two children make up the video look and the third the plain one, so exactly
        // one look is on at a time.
        Assert.Equal(new[] { video, video, !video }, looks);
    }

    [Fact]
    public void A_revive_granted_for_another_offer_or_after_the_panel_closed_does_nothing()
    {
        using var h = FightKit.Boot(out var assets);
        using var _a = assets;
        FightKit.StartRun(h);
        FightKit.ClearField();
        DieAndWaitForOffer(h);
        var ads = LastLine.Services.AdsManager.instance;
        // A grant of another kind arrives while the offer is open. The panel must neither close
        // nor revive the hero.
        ads.ShowRewardAd(LastLine.Services.ERewardType.RefreshSkill);
        Assert.Equal(UIPanelType.RevivePanel, FightKit.TopName(UIPanelLayer.Front));
        Assert.True(HeroManager.instance.GetHeroBase()!.IsDead());
        h.StepSeconds(1); // the buttons have grown in
        h.Click(FightKit.RevivePath("Btn_noThank"));
        Assert.Null(FightKit.TopName(UIPanelLayer.Front));
        // The right kind, but after the decline. The closed panel must not react, or the hero
        // would come back to life in a run that is over.
        ads.ShowRewardAd(LastLine.Services.ERewardType.Revive);
        Assert.True(HeroManager.instance.GetHeroBase()!.IsDead());
        Assert.False(h.Record!.adRevived);
        Assert.Equal(GameState.Over, h.Record.gameState);
    }
}
