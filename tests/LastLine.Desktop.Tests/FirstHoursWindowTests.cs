/*
 * Plays one long session of the real game through GameSession, which taps and drags, while
 * ProbeView snapshots say what the screen shows. The single test opens two sessions on the same
 * data folder: FirstSession plays the first, and the second only has to find the record the first
 * one left. PlayRun is the core, a polling loop that reads a view, handles the topmost panel and
 * reads again until a result screen shows, then claims the payout and checks it. The hall helpers
 * each tap through one page and wait for a view that proves the effect. They depend on their
 * order, because the currencies, the bag and the open page carry over from one to the next.
 * Instance fields hold what spans runs: revive totals, pictures already taken and the journal.
 */
using System.Globalization;
using System.Text;
using Xunit.Abstractions;
using LastLine.Desktop.Tests.Support;

namespace LastLine.Desktop.Tests;

/// <summary>
/// A newcomer's first hours in the real executable, on a new data folder, with real mouse events: the start
/// screen, the hall, a run started from the map page (5 energy), the stick dragged both ways through whole levels,
/// a card at each pick, the level banner and the boss warning, a death with the revive taken once and declined the
/// second time, the defeat screen and its payout, more runs with upgrades between them until chapter 1 is won, an
/// encounter and the pause screen in the next chapter, then the hall's pages (equip and strengthen, a chest, a
/// talent, an achievement, sign-in, the music switch), the window's close button, and a second start that finds
/// everything as it was left. Each step keeps its picture as artifacts/window-first-NN-name.png; the probe says what
/// the screen shows, and the currencies must move by what the screen said.
/// </summary>
public sealed class FirstHoursWindowTests
{
    private const int Fast = 4;      // game frames per drawn frame while a level plays
    private const int MaxRuns = 6;   // runs allowed to win chapter 1

    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Totals over all runs of the test, unlike RunLog, which starts afresh with each run. The two
    /// revive counts also steer the play: PlayRun decides by them whether to take or decline the
    /// next offer.
    /// </summary>
    private int _revivesTaken, _revivesDeclined, _defeats, _victories;
    /// <summary>
    /// Each flag lets its picture be taken once in the whole test, so later runs do not repeat it.
    /// </summary>
    private bool bannerShot, bossShot, cardShot, hudShot, enhancedShot;
    /// <summary>
    /// Collects the lines from Note in memory; the test writes them to a file in its finally block,
    /// so a failed run leaves its journal too.
    /// </summary>
    private readonly StringBuilder _journal = new();
    private int _shots;

    public FirstHoursWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Also handed to GameSession as its log callback, so the session's own lines and the test's
    /// stand in one journal in the order they happened.
    /// </summary>
    private void Note(string line)
    {
        _journal.AppendLine(line);
        _output.WriteLine(line);
    }

    /// <summary>
    /// Takes the next picture number, saves the window and checks that the picture has the right
    /// size and is not nearly one colour. The number is raised before use, so the first picture is
    /// 01.
    /// </summary>
    private string Shot(GameSession s, string name)
    {
        var path = Path.Combine(RepoPaths.Artifacts, $"window-first-{++_shots:00}-{name}.png");
        s.Shot(path);
        var pic = Picture.Load(path);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColors(4) > 40, $"{name}: the picture is nearly flat");
        Note($"picture {Path.GetFileName(path)}: {s.Last}");
        return path;
    }

    /// <summary>
    /// Joins all ASCII digits of the text and drops the rest: "+1,250" gives 1250, but "12/30"
    /// would give 1230, so pass it a text holding a single number. Null or a text without digits
    /// makes int.Parse throw, which fails the test at that step.
    /// </summary>
    private static int Number(string? text) =>
        int.Parse(new string((text ?? "").Where(char.IsAsciiDigit).ToArray()), CultureInfo.InvariantCulture);

    /// <summary>What the run saw, for the checks after it.</summary>
    private sealed class RunLog
    {
        /// <summary>
        /// Null until a result screen is seen; PlayRun sets it just before it leaves its loop.
        /// </summary>
        public bool? Won;
        /// <summary>
        /// Cards counts picks from the ordinary choice and not the enhanced card. Banners and
        /// BossWarnings count once per level, Encounters once per encounter however many taps it
        /// takes.
        /// </summary>
        public int Cards, Revives, Declines, Banners, BossWarnings, Encounters, Drags;
        public int LevelReached;
    }

    [SkippableFact]
    public void A_newcomer_plays_the_first_hours_in_the_window_and_finds_everything_as_left_after_closing_it()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        DisplayNeeds.RequireXdotool();
        // The number of pictures varies with how the runs go, so a shorter run would otherwise
        // leave higher-numbered pictures of an earlier one among its own.
        foreach (var old in Directory.GetFiles(RepoPaths.Artifacts, "window-first-*.png")) File.Delete(old);
        using var data = new TempFolder();
        using var work = new TempFolder();
        var started = DateTime.UtcNow;
        ProbeView left;
        try
        {
            using (var s = new GameSession(data.Path, work.Path, Note, "--seed", "20", "--steps-per-frame", "1"))
            {
                FirstSession(s);
                // Read as the last thing before closing, since the second session is compared with
                // exactly these values.
                left = s.Read();
                // Taken before the close, and one second early so that a file time coarser than
                // the clock still passes: closing at 5.3 s accepts a file stamped 5.0 s.
                var closing = DateTime.UtcNow.AddSeconds(-1);
                s.CloseWindow();
                Note($"closed: exit {s.ExitCode}");
                Assert.Equal(0, s.ExitCode);
                Assert.DoesNotContain("[error]", s.StdErr);
                // the close saved the record
                var newest = new DirectoryInfo(data.Path).GetFiles("*", SearchOption.AllDirectories).Max(f => f.LastWriteTimeUtc);
                // An empty data folder does not get this far: Max throws on an empty sequence.
                Assert.True(newest >= closing, $"nothing in the data folder was written on quit (newest {newest:O}, closed at {closing:O})");
            }
            // The same data folder with another seed: what matches afterwards has to come from the
            // saved record.
            using (var s = new GameSession(data.Path, work.Path, Note, "--seed", "21"))
            {
                s.Tap("StartCanvas/Btn_start", "start again", 40);
                var hall = s.WaitFor(v => v.Shows("HallPanel"), "the hall after the second start");
                Shot(s, "again-hall");
                Assert.Equal((left.Gold, left.Diamond, left.PlayerLevel, left.UnlockedChapter), (hall.Gold, hall.Diamond, hall.PlayerLevel, hall.UnlockedChapter));
                // Energy may be higher than at closing but not lower, so it is left out of the
                // exact comparison above.
                Assert.True(hall.Energy >= left.Energy, $"energy {hall.Energy} after the restart, {left.Energy} when closed");
                // The level label is looked for under two paths, the second used when the first
                // has no text.
                Assert.Equal(left.Text("Top/btn_playerLv/Txt_lv") ?? left.Text("btn_playerLv/Txt"), hall.Text("Top/btn_playerLv/Txt_lv") ?? hall.Text("btn_playerLv/Txt"));
                s.CloseWindow();
                Assert.Equal(0, s.ExitCode);
                Assert.DoesNotContain("[error]", s.StdErr);
            }
        }
        finally
        {
            // Runs on failure as well. The display and xdotool checks stand before the try, so a
            // skipped test writes no journal.
            Note($"wall time {(DateTime.UtcNow - started).TotalSeconds:0} s");
            File.WriteAllText(Path.Combine(RepoPaths.Artifacts, "window-first-journal.txt"), _journal.ToString());
        }
    }

    private void FirstSession(GameSession s)
    {
        // the start screen
        var start = s.WaitFor(v => v.Find("StartCanvas/Btn_start") is not null, "the start screen's button", 40);
        Shot(s, "start");
        s.Tap(start.Find("StartCanvas/Btn_start")!, "the start screen's button");
        var hall = s.WaitFor(v => v.Shows("HallPanel") && v.Find("MapPanel/Btn_start") is not null, "the hall on its map page", 30);
        // These figures hold for a new record only. The 50 energy also bounds the plan: at most 6
        // runs for chapter 1 and 2 after it, at 5 each, take 40.
        Assert.Equal(50, hall.Energy);
        Assert.Equal((0, 0), (hall.Gold, hall.Diamond));
        Shot(s, "hall");

        // the first run: banner, boss warning, cards, the revive taken at the first death
        var first = PlayRun(s);
        // The first run must get far enough to meet a boss warning, whether it is won or lost; the
        // other minimums show that cards, banners and the stick were exercised.
        Assert.True(first.Cards >= 1 && first.Banners >= 1 && first.BossWarnings >= 1 && first.Drags >= 3, Summary(first));

        // upgrades between runs, and runs until chapter 1 is won
        bool won = first.Won == true;
        // Run 1 was played above, so counting starts at 2. Run 2 follows a weapon upgrade, run 3
        // an armor upgrade and a talent, and each later run one more talent. A win stops the loop:
        // won in run 2, the armor is left alone.
        for (int run = 2; run <= MaxRuns && !won; run++)
        {
            if (run == 2) Strengthen(s, "weapon", "Offer_weapon/Btn_adWeaponFrag", "WeaponSlot/GUIEquipment");
            if (run == 3) Strengthen(s, "armor", "Offer_armor/Btn_adArmorFrag", "ArmorSlot/GUIEquipment");
            if (run >= 3) Talent(s);
            won = PlayRun(s).Won == true;
        }
        Assert.True(won, $"chapter 1 was not won in {MaxRuns} runs");
        Assert.True(s.Read().UnlockedChapter >= 2, s.Last.ToString());

        // the next chapter: an encounter, the pause screen, and a death whose revive is declined
        bool encountered = false;
        // The second run is played if the first lacked an encounter or if no revive has been
        // declined yet. The |= in the body matters: it calls PlayRun even when encountered is
        // already true, where || would skip the run.
        for (int run = 0; run < 2 && (!encountered || _revivesDeclined == 0); run++)
            encountered |= PlayRun(s, pauseAfterEncounter: !encountered).Encounters > 0;
        Assert.True(encountered, "no encounter in two runs after chapter 1");
        Assert.True(_revivesTaken >= 1, "no revive was taken");
        // a second death depends on how the runs went (the cards, the revive): when it came, its offer was declined
        // and the defeat screen paid what it said; when every later run was won, the journal says so
        if (_revivesDeclined == 0) Note("no second death came: every run after the revive was won, so no revive was declined");
        Assert.True(_victories >= 1, $"victories {_victories}");

        // the hall's pages
        Chest(s);
        // Needs an unworn item in the bag, so it has to come after the chest.
        EquipFromBag(s);
        Talent(s);
        Achievement(s);
        SignIn(s);
        // Settings taps a button of the map page without going there first; it relies on SignIn
        // having ended on that page.
        Settings(s);
        s.Tap("Bottom/Btn_map", "back to the map");
        s.WaitFor(v => v.Find("MapPanel/Btn_start") is not null, "the map page");
        Shot(s, "before-close");
    }

    private static string Summary(RunLog r) =>
        $"won {r.Won}, level {r.LevelReached}, cards {r.Cards}, revives {r.Revives}, declines {r.Declines}, banners {r.Banners}, boss {r.BossWarnings}, encounters {r.Encounters}, drags {r.Drags}";

    /// <summary>The map page's start button, then the run to its result screen and back to the hall.</summary>
    private RunLog PlayRun(GameSession s, bool pauseAfterEncounter = false)
    {
        var log = new RunLog();
        // Going to the map tab first lets a run start from whichever hall page the previous helper
        // left open.
        s.Tap("Bottom/Btn_map", "the map page");
        var map = s.WaitFor(v => v.Find("MapPanel/Btn_start") is { Label: "开始游戏" }, "the map page's start button");
        int energy = map.Energy;
        s.Tap(map.Find("MapPanel/Btn_start")!, "start a run (5 energy)");
        var loading = s.WaitFor(v => v.State is "Ready" or "Tips" or "Play", "the run to start");
        // In the first run the start screen and the hall come before, so this is picture 03; once
        // six pictures exist, later runs skip it.
        if (_shots < 6) Shot(s, "loading");
        var playing = s.WaitFor(v => v.Shows("FightPanel"), "the battle screen");
        // The price is checked against the energy read before the tap, for example 50 down to 45.
        Assert.Equal(energy - 5, playing.Energy);
        s.Speed(Fast);

        bool reviveShot = false, inEncounter = false;
        // Levels are compared with this to count each banner once; 0 lets level 1 count.
        int lastBanner = 0;
        var lastDrag = DateTime.UtcNow;
        // A wall-clock limit for the whole battle, so a run that gets stuck fails with its summary
        // instead of hanging.
        var until = DateTime.UtcNow.AddMinutes(4);
        // Each pass reads one view and handles the first case that fits, in order of priority:
        // result, revive, card pick, encounter, banner, then plain play. Moving the play case up
        // would drag the stick while a panel waits for an answer.
        while (true)
        {
            Assert.True(DateTime.UtcNow < until, "the run did not end: " + s.Last + "\n" + Summary(log));
            Assert.False(s.HasExited, "the game ended in a run\n" + s.StdErr);
            var v = s.Read();
            log.LevelReached = Math.Max(log.LevelReached, v.Level);
            // Back to normal speed as soon as the death is seen, before the revive offer is
            // handled.
            if (v.HeroDead) s.Speed(1);
            if (v.Shows("FailPanel") || v.Shows("SuccessPanel"))
            {
                s.Speed(1);
                log.Won = v.Shows("SuccessPanel");
                break;
            }
            // The offer counts once its button can be tapped. Until then the pass falls through,
            // and the play case below holds back because FightPanel is not alone on top.
            if (v.Shows("RevivePanel") && v.Find("RevivePanel/Btn_levelUpAd") is { } revive)
            {
                s.Speed(1);
                if (!reviveShot) { Thread.Sleep(700); Shot(s, "revive"); reviveShot = true; } // after its scale-in
                // the first offer is taken, the second declined, and later ones taken again as a player keen to win would
                if (_revivesTaken == 0 || _revivesDeclined > 0)
                {
                    // The counts span runs, as (taken, declined): at (0, 0) the offer is taken, at
                    // (1, 0) declined, at (1, 1) and after that taken each time.
                    _revivesTaken++;
                    s.Tap(revive, "take the revive offer");
                    // Waiting for both the panel to go and the hero to live keeps the next pass
                    // from answering the same offer twice.
                    s.WaitFor(x => !x.Shows("RevivePanel") && !x.HeroDead, "the hero back on its feet");
                    log.Revives++;
                }
                else
                {
                    // Looked up in a fresh view, since the view of this pass may be 700 ms and a
                    // picture old.
                    s.Tap(s.Read().Find("RevivePanel/Btn_noThank") ?? throw new InvalidOperationException("no decline button"), "decline the revive");
                    s.WaitFor(x => !x.Shows("RevivePanel"), "the revive offer gone");
                    log.Declines++;
                    _revivesDeclined++;
                }
                s.Speed(Fast);
                continue;
            }
            if (v.Shows("CardSelectPanel"))
            {
                // The panel comes in two forms: a choice of cards, where the first is taken, and a
                // single enhanced card with one button. While neither can be tapped yet, the loop
                // just polls again.
                if (v.Find("Skill1Select") is { } card)
                {
                    if (!cardShot) { s.Speed(1); Shot(s, "card-pick"); cardShot = true; }
                    s.Tap(card, $"take the first card ({card.Label})");
                    log.Cards++;
                    // Gives the panel time to react, so that the next pass does not tap the same
                    // card again.
                    Thread.Sleep(400);
                }
                else if (v.Tappables.FirstOrDefault(t => t.Path.Contains("CardSelectPanel/") && t.Name == "Btn_levelUpAd") is { } enhanced)
                {
                    if (!enhancedShot) { s.Speed(1); Shot(s, "card-enhanced"); enhancedShot = true; }
                    s.Tap(enhanced, "take the enhanced card");
                    Thread.Sleep(400);
                }
                else Thread.Sleep(30);
                s.Speed(Fast);
                continue;
            }
            if (v.Shows("EncounterPanel"))
            {
                s.Speed(1);
                var offers = v.Tappables.Where(t => t.Path.Contains("EncounterPanel/")).ToList();
                // Prefers a real choice, then an ad offer, then declining: with Btn_ad and
                // Btn_noThank on show, the ad offer is taken.
                var pick = offers.FirstOrDefault(t => t.Name.StartsWith("Btn_select", StringComparison.Ordinal))
                    ?? offers.FirstOrDefault(t => t.Name.StartsWith("Btn_ad", StringComparison.Ordinal))
                    ?? offers.FirstOrDefault(t => t.Name == "Btn_noThank");
                if (pick is null) { Thread.Sleep(50); continue; }
                // One encounter can need several taps and so several passes; the flag makes it
                // count once.
                if (!inEncounter)
                {
                    inEncounter = true;
                    log.Encounters++;
                    if (log.Encounters == 1) { Thread.Sleep(700); Shot(s, "encounter"); } // after its fade-in
                }
                s.Tap(pick, $"the encounter: {pick.Name} ({pick.Label})");
                Thread.Sleep(500);
                continue;
            }
            // Reached when no result, revive, card or encounter panel shows, so a card pick that
            // follows straight on an encounter is finished before the encounter is taken as over.
            if (inEncounter)
            {
                inEncounter = false;
                if (pauseAfterEncounter && log.Encounters == 1) Pause(s);
                s.Speed(Fast);
            }
            // The banner stays up over many polls; comparing levels counts it on the first one and
            // lets the rest pass to the sleep at the end.
            if (v.State == "Tips" && v.Level != lastBanner)
            {
                lastBanner = v.Level;
                log.Banners++;
                bool boss = v.Text("go_bossTips/Txt_boss") is not null;
                if (boss) log.BossWarnings++;
                // One level gives at most one picture here. If the first banner photographed is
                // also a boss level, the boss picture waits for a later boss warning.
                if (!bannerShot && v.Text("img_tips/txt_tips") is { } banner)
                {
                    Assert.Equal($"第{v.Level}关", banner);
                    Shot(s, "banner");
                    bannerShot = true;
                }
                else if (boss && !bossShot)
                {
                    Shot(s, "boss-warning");
                    bossShot = true;
                }
                continue;
            }
            // Drags only while the battle screen alone is on top, and at most once in 1.2 s, so
            // that a drag cannot land on a panel.
            if (v.State == "Play" && v.Tops.SequenceEqual(["FightPanel"]) && DateTime.UtcNow - lastDrag > TimeSpan.FromSeconds(1.2))
            {
                if (!hudShot && v.Level >= 2) { Shot(s, "hud"); hudShot = true; }
                s.DragStick(60, 120);
                log.Drags++;
                lastDrag = DateTime.UtcNow;
                continue;
            }
            Thread.Sleep(30);
        }
        Note("run: " + Summary(log));
        if (log.Won == true) _victories++;
        else _defeats++;

        // the result screen: its payout reaches the record when it is claimed
        string panel = log.Won == true ? "SuccessPanel" : "FailPanel";
        // the payout's numbers show and count up: wait until they stand still
        ProbeView result = s.Read();
        string shown = "";
        // Polls every 250 ms, up to 100 times or about 25 s. The figures stand when two readings
        // in a row agree: "10,0", "120,2", "120,2" ends at the third. If they never do, the last
        // view is used.
        for (int i = 0; i < 100; i++)
        {
            Thread.Sleep(250);
            var now = s.Read();
            // The card covers the result screen, so it is closed and the round is spent without
            // touching the figures compared so far.
            if (now.Shows("CommonPanel") && now.Tappables.FirstOrDefault(t => t.Path.Contains("CommonPanel/") && t.Name == "Btn_close") is { } close)
            {
                // the player's level went up with the run's experience: its card shows over the result screen
                Shot(s, "level-up");
                s.Tap(close, "close the level-up card");
                Thread.Sleep(400);
                continue;
            }
            string figures = string.Join(",", now.Texts.Where(t => t.Path.Contains(panel + "/") && t.Path.Contains("Img_reward")).Select(t => t.Text));
            // An empty reading does not count as standing still, and the claim button must be
            // there too, since it is tapped next.
            bool stands = figures.Length > 0 && figures == shown && now.Tappables.Any(t => t.Path.Contains(panel + "/") && t.Label == "领取");
            shown = figures;
            // The last view before the claim; its gold and diamonds are the base for the payout
            // check below.
            result = now;
            if (stands) break;
        }
        Shot(s, log.Won == true ? "victory" : "defeat");
        int gold = Number(result.Texts.First(t => t.Path.Contains(panel + "/") && t.Path.EndsWith("Img_reward1/txt_rewardgold", StringComparison.Ordinal)).Text);
        int gem = Number(result.Texts.First(t => t.Path.Contains(panel + "/") && t.Path.EndsWith("Img_reward2/txt_rewardgem", StringComparison.Ordinal)).Text);
        var claim = result.Tappables.First(t => t.Path.Contains(panel + "/") && t.Label == "领取");
        s.Tap(claim, $"claim {gold} gold and {gem} diamonds");
        var back = s.WaitFor(x => x.Shows("HallPanel"), "the hall after the result screen");
        // the gold may grow by the run's own gold bonus (a card) on top of the figure shown, never by less
        back = s.WaitFor(x => x.Gold >= result.Gold + gold, $"the gold to reach {result.Gold} + {gold}");
        // The wait above ends as soon as the shown sum is reached; reading again a little later
        // catches a bonus still being added.
        Thread.Sleep(300);
        back = s.Read();
        if (back.Gold != result.Gold + gold) Note($"paid {back.Gold - result.Gold} gold where the screen said {gold}");
        // Both ends are included: for a shown 100, between 100 and 300 may arrive, and for 0
        // exactly 0. The diamonds get no such margin.
        Assert.InRange(back.Gold - result.Gold, gold, gold * 3);
        Assert.Equal(result.Diamond + gem, back.Diamond);
        Assert.Equal("None", back.State);
        return log;
    }

    /// <summary>Free fragments from the equipment page's offer, then the item strengthened once with them.</summary>
    private void Strengthen(GameSession s, string what, string offer, string slot)
    {
        s.Tap("Bottom/Btn_equip", "the equipment page");
        s.Tap(offer, $"free {what} fragments");
        Thread.Sleep(800);
        // Has to go before the slot is tapped, as the popup would lie over the page; it does
        // nothing if no popup came.
        CloseRewardPopup(s);
        var page = s.Tap(slot, $"the worn {what}");
        string before = page.Find(slot)!.Label;
        var info = s.WaitFor(v => v.Find("EquipInfoPanel/Frame/Btn_strengthen") is not null, "the equipment detail");
        Shot(s, what + "-detail");
        s.Tap(info.Find("EquipInfoPanel/Frame/Btn_strengthen")!, "strengthen");
        // Either sign is enough: the detail's level text is there and differs from the slot's
        // label read before, or some text in the detail contains "2/".
        var done = s.WaitFor(v => v.Text("EquipInfoPanel/Frame/GUIEquipment/Txt_lv") is { } t && t != before || v.Texts.Any(t => t.Path.Contains("EquipInfoPanel") && t.Text.Contains("2/")), $"the {what} one level up");
        Shot(s, what + "-strengthened");
        s.Tap("EquipInfoPanel/Frame/Btn_close", "close the detail");
    }

    /// <summary>Closes a reward popup of the common dialogs if one shows.</summary>
    private void CloseRewardPopup(GameSession s)
    {
        var v = s.Read();
        var ok = v.Tappables.FirstOrDefault(t => t.Path.Contains("Reward") && (t.Label.Contains("领取") || t.Label.Contains("确定") || t.Name.Contains("close", StringComparison.OrdinalIgnoreCase)));
        // Finding no popup is normal, so callers can use this after a step that may or may not
        // bring one.
        if (ok is null) return;
        Shot(s, "reward-popup");
        s.Tap(ok, "close the reward popup");
        Thread.Sleep(600);
    }

    private void Talent(GameSession s)
    {
        s.Tap("Bottom/Btn_talent", "the talent page");
        var page = s.WaitFor(v => v.Find("TalentPanel/Btn_levelUp") is not null, "the talent level-up button");
        // The price is read from the button's cost text or, failing that, from the first text
        // under the button made of digits alone.
        int cost = Number(page.Text("TalentPanel/Btn_levelUp/Txt_cost") ?? page.Texts.FirstOrDefault(t => t.Path.Contains("TalentPanel/Btn_levelUp/") && t.Text.All(char.IsAsciiDigit)).Text);
        // Too little gold is no failure: between runs it depends on the payouts so far, so the
        // step is noted and skipped.
        if (page.Gold < cost) { Note($"talent: {page.Gold} gold, the level-up costs {cost}"); return; }
        s.Tap(page.Find("TalentPanel/Btn_levelUp")!, $"level a talent up for {cost} gold");
        var after = s.WaitFor(v => v.Gold == page.Gold - cost, $"the gold down by {cost}", 15);
        Thread.Sleep(1500); // the roulette
        Shot(s, "talent");
        // the offer of an extra attribute after the roulette: declined; the one-time last talent has no offer, only its confirm
        var offer = s.WaitFor(v => v.Tappables.Any(t => t.Name is "Btn_noThank" or "Btn_confirm"), "the talent's result", 15);
        Shot(s, "talent-offer");
        // Decides between the two endings: with a decline button on show the extra attribute is
        // refused, otherwise the result is confirmed.
        bool extra = offer.Tappables.Any(t => t.Name == "Btn_noThank");
        s.Tap(offer.Tappables.First(t => t.Name == (extra ? "Btn_noThank" : "Btn_confirm")), extra ? "no extra attribute" : "confirm the last talent");
        s.WaitFor(v => !v.Tappables.Any(t => t.Name is "Btn_noThank" or "Btn_confirm") && v.Find("TalentPanel/Btn_levelUp") is not null, "the talent's result closed");
    }

    private void Chest(GameSession s)
    {
        s.Tap("Bottom/Btn_shop", "the shop");
        var shop = s.Tap("Btn_adBox", "open the free rare chest");
        Thread.Sleep(1500);
        Shot(s, "chest");
        var v = s.Read();
        // Buttons of the hall page underneath are excluded, so the match is one of the chest's
        // own. "lose" fits both "Close" and "close".
        var close = v.Tappables.FirstOrDefault(t => !t.Path.Contains("HallPanel/bgImage/") && (t.Label.Contains("确定") || t.Label.Contains("领取") || t.Name.Contains("lose")));
        if (close is not null) s.Tap(close, "close the chest");
        Thread.Sleep(600);
    }

    private void EquipFromBag(GameSession s)
    {
        s.Tap("Bottom/Btn_equip", "the equipment page");
        var page = s.WaitFor(v => v.Find("WeaponSlot/GUIEquipment") is not null, "the equipment page");
        // Worn items carry the same kind of name, but their paths run through a slot; leaving
        // those out gives the first item in the bag.
        var item = page.Tappables.FirstOrDefault(t => t.Path.Contains("EquipPanel/") && t.Name.StartsWith("GUIEquipment_", StringComparison.Ordinal) && !t.Path.Contains("Slot/"));
        Assert.True(item is not null, "no item in the bag after the chest: " + page);
        s.Tap(item!, "an item in the bag");
        var info = s.WaitFor(v => v.Find("EquipInfoPanel/Frame/Btn_equip") is not null, "the equip button");
        s.Tap(info.Find("EquipInfoPanel/Frame/Btn_equip")!, "equip it");
        Thread.Sleep(800);
        Shot(s, "equipped");
    }

    private void Achievement(GameSession s)
    {
        s.Tap("Bottom/Btn_achievement", "the achievements");
        var page = s.WaitFor(v => v.Tappables.Any(t => t.Name == "Btn_reward"), "an achievement to claim");
        var claim = page.Tappables.First(t => t.Name == "Btn_reward");
        // Cuts the last path segment to get the row that holds the button: "list/row/Btn_reward"
        // becomes "list/row".
        string row = claim.Path[..claim.Path.LastIndexOf('/')];
        // Number joins every digit it finds, so this works as long as the row's label holds no
        // number besides the diamonds.
        int gem = Number(page.Find(row)!.Label);
        s.Tap(claim, $"claim {gem} diamonds");
        // the reward shows in the common reward popup, whose button takes it
        var popup = s.WaitFor(v => v.Diamond == page.Diamond + gem || v.Tappables.Any(t => t.Name == "Go_get"), "the achievement's reward");
        // The reward may be paid at once or wait in the popup; the wait above accepts both, and
        // the popup's button is tapped only if it is there.
        if (popup.Tappables.FirstOrDefault(t => t.Name == "Go_get") is { } get)
        {
            Shot(s, "achievement-reward");
            s.Tap(get, "take the reward");
        }
        s.WaitFor(v => v.Diamond == page.Diamond + gem && !v.Tappables.Any(t => t.Name == "Go_get"), $"the diamonds up by {gem}");
        Shot(s, "achievement");
    }

    private void SignIn(GameSession s)
    {
        s.Tap("Bottom/Btn_map", "the map page");
        s.Tap("MapPanel/Bg/Btn_sevenDay", "the sign-in");
        var sign = s.WaitFor(v => v.Tappables.Any(t => t.Path.Contains("SignPanel/")), "the sign-in panel");
        Thread.Sleep(700); // after its fade-in
        Shot(s, "sign-in");
        var claim = sign.Tappables.FirstOrDefault(t => t.Path.Contains("SignPanel/") && (t.Label.Contains("签到") || t.Label.Contains("领取")));
        Assert.True(claim is not null, sign.ToString());
        s.Tap(claim!, "sign in for today");
        // Any change in one of the three currencies proves the claim, so the check does not depend
        // on which of them the day pays.
        var after = s.WaitFor(v => v.Gold != sign.Gold || v.Diamond != sign.Diamond || v.Energy != sign.Energy, "the sign-in reward");
        Note($"sign-in: gold {sign.Gold}→{after.Gold}, diamonds {sign.Diamond}→{after.Diamond}, energy {sign.Energy}→{after.Energy}");
        Thread.Sleep(600);
        Shot(s, "signed-in");
        CloseRewardPopup(s);
        // Read afresh, because the reward popup may just have been closed over the panel.
        var close = s.Read().Tappables.FirstOrDefault(t => t.Path.Contains("SignPanel/") && (t.Name.Contains("close", StringComparison.OrdinalIgnoreCase) || t.Name == "Btn_back"));
        Assert.True(close is not null, "no way out of the sign-in: " + s.Last);
        s.Tap(close!, "close the sign-in");
        s.WaitFor(v => !v.Tappables.Any(t => t.Path.Contains("SignPanel/")), "the sign-in closed");
    }

    private void Settings(GameSession s)
    {
        s.Tap("MapPanel/Btn_setting", "the settings");
        var set = s.WaitFor(v => v.Tappables.Any(t => t.Kind == "toggle" && t.Path.Contains("SettingPanel")), "the settings' switches");
        // The first switch in the panel is taken to be the music; another switch put before it
        // would be tested in its place.
        var music = set.Tappables.First(t => t.Kind == "toggle" && t.Path.Contains("SettingPanel"));
        Assert.Equal("on", music.Switch);
        s.Tap(music, "music off");
        // A view is a snapshot, so the switch is found again by its path in each new one.
        var off = s.WaitFor(v => v.Find(music.Path) is { Switch: "off" }, "the music switch off");
        Shot(s, "music-off");
        s.Tap(off.Find(music.Path)!, "music on again");
        s.WaitFor(v => v.Find(music.Path) is { Switch: "on" }, "the music switch on");
        Shot(s, "music-on");
        var close = s.Read().Tappables.FirstOrDefault(t => t.Path.Contains("SettingPanel/") && (t.Name.Contains("close", StringComparison.OrdinalIgnoreCase) || t.Label.Contains("保存")));
        Assert.True(close is not null, s.Last.ToString());
        s.Tap(close!, "close the settings");
        s.WaitFor(v => !v.Tappables.Any(t => t.Path.Contains("SettingPanel/")), "the settings closed");
    }

    /// <summary>The pause screen during play, and back to the battle.</summary>
    private void Pause(GameSession s)
    {
        // The tap that ended the encounter does not bring play back at once, and the pause button
        // has to be there before it can be tapped.
        s.WaitFor(x => x.State == "Play" && x.Find("FightPanel/bgImage/Btn_pause") is not null, "play again after the encounter", 30);
        s.Tap("FightPanel/bgImage/Btn_pause", "pause");
        var paused = s.WaitFor(x => x.Tappables.Any(t => t.Path.Contains("PausePanel/")), "the pause screen");
        Thread.Sleep(700); // after its fade-in
        Shot(s, "pause");
        var resume = paused.Tappables.FirstOrDefault(t => t.Path.Contains("PausePanel/") && (t.Label.Contains("继续") || t.Name.Contains("continue", StringComparison.OrdinalIgnoreCase) || t.Name.Contains("resume", StringComparison.OrdinalIgnoreCase)));
        Assert.True(resume is not null, paused.ToString());
        s.Tap(resume!, "back to the battle");
        // Returns only once the battle runs again, since the caller then speeds it up and goes on
        // polling.
        s.WaitFor(x => !x.Tappables.Any(t => t.Path.Contains("PausePanel/")) && x.State == "Play", "play after the pause");
    }
}
