/*
 * Follows the player record through start-up, autosave, focus changes, pause, machine sleep and
 * quit, and also tests the debug keys and the log switch. The tests read PlayerData.txt in the
 * harness's data folder and compare its lastTimeStr stamp with the harness clock to see when a
 * save took place. Stepping the harness stands for time in which the loop ran, while SleepMachine
 * makes a gap it did not see, and only such gaps earn offline credit. The start-up test plants an
 * older save before booting to create the same kind of gap.
 */
using System.Text.Json;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Input;
using LastLine.Engine.Timing;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class LifetimeTests
{
    private static string SaveFile(GameHarness h) => Path.Combine(h.DataDir, "PlayerData.txt");

    /// <summary>
    /// Returns null while no save exists, which lets a test tell "not saved yet" from a stamp;
    /// otherwise it reads lastTimeStr from the JSON on disk, not from memory.
    /// </summary>
    private static string? StoredStamp(GameHarness h)
    {
        if (!File.Exists(SaveFile(h))) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(SaveFile(h)));
        return doc.RootElement.GetProperty("lastTimeStr").GetString();
    }

    /// <summary>
    /// Fails the test when the stamp does not parse, so callers always compare real times.
    /// </summary>
    private static DateTimeOffset StoredTime(GameHarness h)
    {
        Assert.True(TimeStamp.TryParse(StoredStamp(h), out var t));
        return t;
    }

    [Fact]
    public void Autosave_writes_half_a_second_after_start_up_and_then_every_30_real_seconds()
    {
        using var h = new GameHarness();
        h.PressStart();
        Assert.True(h.RunUntil(() => h.Main!.IsInitialised));
        var initAt = h.Now;
        // Initialising alone must not write the file; the first save comes from the timer about
        // half a second later.
        Assert.Null(StoredStamp(h));
        Assert.True(h.RunUntil(() => StoredStamp(h) is not null, 60));
        Assert.InRange((StoredTime(h) - initAt).TotalSeconds, 0.45, 0.55);

        // The battle's slow-motion and speed-up do not stretch the autosave.
        h.Runtime.Clock.TimeScale = 0.001f;
        // At a scale of 0.001, 30 real seconds are only 0.03 s of game time, so a timer on game
        // time would not fire here. Nothing is written after 29.5 s, and the save appears within
        // the next second.
        var first = StoredTime(h);
        h.StepSeconds(29.5);
        Assert.Equal(first, StoredTime(h));
        h.StepSeconds(1);
        Assert.InRange((StoredTime(h) - first).TotalSeconds, 29.9, 30.1);
    }

    [Fact]
    public void Switching_windows_saves_once_and_earns_nothing()
    {
        using var h = new GameHarness();
        h.BootToGame();
        var pd = h.Record!;
        // The tuple copies the four values that offline credit could change, while pd goes on
        // pointing at the live record.
        var before = (pd.freeBoxPassTime, pd.energy, pd.energyPassTime, pd.offlineGold);

        h.SetFocus(false);
        var savedAt = StoredTime(h);
        // Losing focus saves at once, without waiting for a frame, so the stamp equals the harness
        // time exactly.
        Assert.Equal(h.Now, savedAt);
        h.StepSeconds(600);   // ten minutes in another window: the game keeps running (and autosaves)
        // Read again after the ten minutes, because autosaves have moved the stamp on; only then
        // can the next check show that regaining focus writes nothing.
        var lastSave = StoredTime(h);
        h.SetFocus(true);
        h.Step();

        Assert.Equal(before, (pd.freeBoxPassTime, pd.energy, pd.energyPassTime, pd.offlineGold));
        Assert.Equal(lastSave, StoredTime(h)); // coming back saves nothing
    }

    [Fact]
    public void A_pause_and_the_quit_save_the_record_and_a_resume_does_not()
    {
        using var h = new GameHarness();
        h.BootToGame();
        h.StepSeconds(2);
        h.SetPaused(true);
        var pausedAt = h.Now;
        Assert.Equal(pausedAt, StoredTime(h));
        h.StepSeconds(3);
        h.SetPaused(false);
        Assert.Equal(pausedAt, StoredTime(h));
        // Changed in memory only. Finding the 7 in the file shows that quitting writes the current
        // record and not just a new stamp.
        h.Record!.energy = 7;
        h.Quit();
        Assert.Equal(h.Now, StoredTime(h));
        Assert.Contains("\"energy\":7", File.ReadAllText(SaveFile(h)));
    }

    [Fact]
    public void Time_the_loop_did_not_run_is_credited_once()
    {
        using var h = new GameHarness();
        h.BootToGame();
        var pd = h.Record!;
        int box = pd.freeBoxPassTime, gold = pd.offlineGold;

        // The machine sleeps while the window has focus: credited in the frame that sees the gap. (The frame
        // clock counts its largest step of that gap itself, so the gap is an hour plus one step.)
        double step = h.Runtime.Clock.MaxDeltaTime;
        h.SleepMachine(3600 + step);
        Assert.Equal(box + 3600, pd.freeBoxPassTime);
        // An hour away earns 720 gold here, one for each 5 s of the gap.
        Assert.Equal(gold + 720, pd.offlineGold);

        // It sleeps while the window is in the background: credited when focus comes back, once.
        h.SetFocus(false);
        h.SleepMachine(1800 + step);
        // Sleep in the background is not credited yet; the 1800 s are added when focus returns,
        // making 3600 + 1800 = 5400.
        Assert.Equal(box + 3600, pd.freeBoxPassTime);
        h.SetFocus(true);
        Assert.Equal(box + 5400, pd.freeBoxPassTime);
        // A second loss and return of focus without sleep has no gap left to pay for, so the total
        // must not move.
        h.SetFocus(false);
        h.SetFocus(true);
        h.Step(5);
        Assert.Equal(box + 5400, pd.freeBoxPassTime);
    }

    [Fact]
    public void Start_up_credits_the_time_since_the_last_save_once()
    {
        var start = GameHarness.DefaultStart;
        using var h = new GameHarness(start: start, beforeBoot: h =>
        {
            // The save is two hours old, so 7200 s are due: the free box goes from 100 to 7300,
            // and the gold is 7200 / 5 = 1440.
            var pd = new PlayerData
            {
                lastTimeStr = start.AddHours(-2).ToString("o"),
                freeBoxPassTime = 100, energy = 10, energyPassTime = 700, curPlayerNextExp = 50,
            };
            File.WriteAllText(Path.Combine(h.DataDir, "PlayerData.txt"), PlayerDataManager.ToJson(pd));
        });
        h.BootToGame();
        var rec = h.Record!;
        Assert.Equal(100 + 7200, rec.freeBoxPassTime);
        Assert.Equal(7200f, rec.OfflineTime, 0.5f);
        Assert.Equal(1440, rec.offlineGold);
        // the daily reset of this first start put energy at the cap; the pass time keeps the remainder:
        // 700 + 7200 (and the few frames of the boot) = 10 × 720 + 700
        Assert.Equal(MyUtils.EnergyMax, rec.energy);
        // The expected value uses the measured offline time rounded up, since booting takes a few
        // frames: 7200.02 s becomes 7201, and 7901 % 720 = 701.
        Assert.Equal((700 + (int)Math.Ceiling(rec.OfflineTime)) % 720, rec.energyPassTime);
        // An absolute range backs up the computed value, so the check does not rest on OfflineTime
        // alone.
        Assert.InRange(rec.energyPassTime, 700, 702);
    }

    [Fact]
    public void Debug_keys_act_only_while_the_debug_switch_is_set()
    {
        using var h = new GameHarness();
        h.BootToGame();
        var pd = h.Record!;
        Assert.False(h.Main!.isDebug); // the scene ships it off
        int diamonds = PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond);
        // With the switch off, these keys must leave diamonds, time scale, fragments and level as
        // they were.
        foreach (var k in new[] { Key.F1, Key.F4, Key.F5, Key.F6, Key.Q }) h.PressKey(k);
        Assert.Equal(diamonds, PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond));
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.Equal(0, pd.GetEquipFrag(10026));
        Assert.NotEqual(29, pd.curPlayLevel);

        h.Main!.isDebug = true;
        // Taken after the switch is set and before F1, because that key adds to energy and
        // challenges instead of setting them.
        int energy = pd.energy, challenge = pd.dailyChallenge;
        int changes = 0;
        Action<PlayerData> onChange = _ => changes++;
        EventCenter.AddListener(EventDefine.PLAYDATA_CHANGE, onChange);
        h.PressKey(Key.F1);
        // Energy rises by a full EnergyMax above its present value, so this key may push it past
        // the cap.
        Assert.Equal((energy + MyUtils.EnergyMax, challenge + 5, 50_000, 50_000, 50_000, 0),
            (pd.energy, pd.dailyChallenge, pd.droneFrag, pd.xianyuFrag, pd.shieldFrag, pd.dailyBaodaProgress));
        h.PressKey(Key.F4);
        Assert.Equal(1.5f, h.Runtime.Clock.TimeScale);
        h.PressKey(Key.F3);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        h.PressKey(Key.F5);
        Assert.Equal(diamonds + 1_000_000, PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond));
        h.PressKey(Key.F6);
        Assert.Equal(100_000, pd.GetEquipFrag(10026));
        h.PressKey(Key.F7);
        var dm = DataManager.instance;
        foreach (var id in dm.weaponDataDic.Keys.Concat(dm.armorDataDic.Keys).Concat(dm.gloveDataDic.Keys))
        {
            // An item being worn counts as owned even when it is not in equipList, so either place
            // satisfies the check.
            bool worn = id == pd.WeaponEquip.id || id == pd.ArmorEquip.id || id == pd.GloveEquip.id;
            Assert.True(worn || pd.equipList.Any(e => e.id == id), $"{id} not in the bag");
            Assert.True(pd.GetEquipFrag(id) >= 50_000, $"{id} got no fragments");
        }
        // Earlier keys may have raised the event too, so the counter starts again to show that Q
        // reports its change exactly once.
        changes = 0;
        h.PressKey(Key.Q);
        Assert.Equal(29, pd.curPlayLevel);
        Assert.Equal(1, changes);
        EventCenter.RemoveListener(EventDefine.PLAYDATA_CHANGE, onChange);
    }

    [Fact]
    public void The_log_switch_silences_the_game_log_but_errors_still_reach_standard_error()
    {
        using var h = new GameHarness();
        h.PressStart();
        Assert.True(h.Main!.isLog);
        // The game has set UseLog to false by now, and the silence of the quiet line below depends
        // on that flag.
        Assert.False(MyDebuger.UseLog);

        var err = new StringWriter();
        var old = Console.Error;
        // Standard error is shared by the whole process, so the finally block puts the old writer
        // back even if logging throws.
        Console.SetError(err);
        try
        {
            MyDebuger.Log("a quiet line");
            MyDebuger.LogError("a loud line");
        }
        finally { Console.SetError(old); }
        Assert.False(h.Logs.Contains("a quiet line"));
        Assert.Contains("a loud line", err.ToString());
    }
}
