using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.Templates;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Balance;

/// <summary>What one chapter took from its unlock to its first win.</summary>
public sealed record ChapterReport(
    int Chapter, int Runs, bool Won, int PlayerLevel, string Weapon, string Armor, string Glove, int Talents,
    double WinSeconds, int Gold, int Diamonds, int BestLevelLost)
{
    public const string Header = "chapter | runs | won | player level | weapon | armor | glove | talents | winning run | gold earned | diamonds earned | best lost level";

    public string Row() => string.Join(" | ", Chapter, Runs, Won ? "yes" : "no", PlayerLevel, Weapon, Armor, Glove, Talents,
        WinSeconds.ToString("0", CultureInfo.InvariantCulture) + " s", Gold, Diamonds, BestLevelLost);
}

/// <summary>
/// A player from a new record through the chapters. It plays a run with the <see cref="ScriptedPlayer"/> (real
/// result screens and encounters, no videos), then spends what it has the way a sensible player does: it takes a
/// chapter reward that is due, wears the strongest item of each kind, strengthens the weapon first, then the armor,
/// then the gloves, levels talents while the gold allows (the real talent page), and opens rare chests while the
/// diamonds allow (the real shop page), wearing and strengthening again after them. A loss is retried; a win goes
/// on to the chapter it unlocked.
/// <para>Before every run the save is written and copied, so that a run of another player (standing still, say)
/// can start later from exactly the record this player had.</para>
/// </summary>
public sealed class ProgressionPolicy : IDisposable
{
    private readonly TestAssets _assets;
    private readonly TalentPanel _talents;
    private readonly ShopPanel _shop;
    private readonly AchievementPanel _achievements;
    private readonly XianyuPanel _jade;
    private readonly string? _snapshots;
    private readonly ScriptedPlayer _player;

    public GameHarness H { get; }

    /// <summary>Every run played, in order.</summary>
    public List<RunReport> Runs { get; } = new();

    /// <summary>The log of what was spent after each run.</summary>
    public StringBuilder Journal { get; } = new();

    /// <param name="snapshots">A folder for the copies of the data folder taken before each chapter's winning run; null keeps none.</param>
    public ProgressionPolicy(string? snapshots = null, int seed = 1234)
    {
        _snapshots = snapshots;
        TestAssets? assets = null;
        H = new GameHarness(seed: seed, beforeBoot: _ => assets = BattleScreens());
        _assets = assets!;
        H.BootToGame();
        H.EnableGameLog();
        var layer = UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Later)!;
        _talents = Page<TalentPanel>(layer, TalentPanel.TemplatePath);
        _shop = Page<ShopPanel>(layer, ShopPanel.TemplatePath);
        // the hall keeps its achievement page from its start, and the page counts what happens from then on
        _achievements = Page<AchievementPanel>(layer, AchievementTemplatePath);
        _jade = Page<XianyuPanel>(layer, JadeTemplatePath);
        _player = new ScriptedPlayer(H);
    }

    public PlayerData Pd => H.Record!;

    /// <summary>Runs a day holds: after this many the player stops for the night and comes back the next morning.</summary>
    public const int RunsPerDay = 3;

    /// <summary>The break between two runs of one day: the player comes back a few hours later (9, 12 and 15 o'clock).</summary>
    public static readonly TimeSpan BreakBetweenRuns = TimeSpan.FromHours(3);

    public const string AchievementTemplatePath = "Res/Prefabs/UI/Hall/AchievementPanel";
    public const string JadeTemplatePath = "Res/Prefabs/UI/Hall/XianyuPanel";

    /// <summary>Days played so far (the first is day 1).</summary>
    public int Day { get; private set; } = 1;

    private int _runsToday;

    private static int Gold => PlayerDataManager.instance.GetCurrency(CurrencyType.Gold);
    private static int Gems => PlayerDataManager.instance.GetCurrency(CurrencyType.Diamond);

    /// <summary>
    /// The packaged panel table with the real result screens, encounter, reward list and toasts; the hall, the card
    /// pick and the revive offer are stand-ins (the scripted player takes the first card and declines the revive).
    /// </summary>
    public static TestAssets BattleScreens()
    {
        var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Root!, "UIPanelPath.json")))!.AsArray();
        foreach (var (name, path) in new[] { ("HallPanel", "Test/Hall"), ("RevivePanel", "Test/Revive"), ("CardSelectPanel", "Test/Card") })
        {
            foreach (var row in rows.ToArray())
                if ((string?)row!["panelType"] == name) rows.Remove(row);
            rows.Add(new JsonObject { ["panelType"] = name, ["path"] = path });
        }
        return new TestAssets()
            .Text(UIPanelManager.PanelTableName, rows.ToJsonString())
            .Template("Test/Hall", TestHallPanel.Template)
            .Panel<RecordingPanel>("Test/Revive", "RevivePanel")
            .Panel<RecordingPanel>("Test/Card", "CardSelectPanel");
    }

    private T Page<T>(Node layer, string path) where T : BasePanel
    {
        var template = ResourceManager.Load<Template>(path) ?? throw new InvalidOperationException("template " + path + ":\n" + H.Logs);
        var page = template.Instantiate(layer).GetComponent<T>()!;
        page.OnInit();
        page.OnEnter(null);
        H.Step();
        page.OnExit();
        return page;
    }

    /// <summary>Plays the unlocked chapter until its first win or <paramref name="maxRuns"/> runs, spending after each run.</summary>
    public ChapterReport PlayChapter(int maxRuns)
    {
        var pd = Pd;
        int chapter = pd.curUnlockedChapter;
        int gold = 0, gems = 0, bestLost = 0, runs = 0;
        RunReport? win = null;
        while (runs < maxRuns && win is null)
        {
            if (_runsToday == RunsPerDay) NextDay();
            else if (_runsToday > 0) Break(BreakBetweenRuns);
            if (_runsToday == 0) PlayDailyChallenges();
            Spend();
            pd.curPlayChapter = chapter;
            pd.curPlayLevel = 1;
            string? snapshot = Snapshot(chapter);
            int gold0 = Gold, gems0 = Gems;
            var report = _player.PlayRun();
            runs++;
            _runsToday++;
            Runs.Add(report);
            Journal.Append("  ").Append(report).Append('\n');
            // the run's own gold and diamonds: kills, encounters and the result screen
            gold += Gold - gold0;
            gems += Gems - gems0;
            if (report.Won) win = report;
            else
            {
                bestLost = Math.Max(bestLost, report.LevelReached);
                if (snapshot is not null) Directory.Delete(snapshot, recursive: true);
            }
        }
        return new ChapterReport(chapter, runs, win is not null, pd.playerLevel, Describe(pd.WeaponEquip), Describe(pd.ArmorEquip), Describe(pd.GloveEquip),
            pd.talent_count, win?.GameSeconds ?? 0, gold, gems, bestLost);
    }

    /// <summary>The data folder as it is before a run of <paramref name="chapter"/>, copied; null without a snapshot folder.</summary>
    private string? Snapshot(int chapter)
    {
        if (_snapshots is null) return null;
        PlayerDataManager.instance.SaveData();
        var to = SnapshotDir(_snapshots, chapter);
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(H.DataDir))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        return to;
    }

    public static string SnapshotDir(string root, int chapter) => Path.Combine(root, "chapter" + chapter.ToString(CultureInfo.InvariantCulture));

    public static string Describe(EquipSaveData e) => e.id.ToString(CultureInfo.InvariantCulture) + " Lv" + e.level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The night: the calendar moves to nine the next morning and the game, started again, makes its start-up
    /// steps on the record: the daily reset (allowances, the normal chest's price) and the credit of the time away
    /// (the free chest's and free fragments' waits, energy, offline gold).
    /// </summary>
    public void NextDay()
    {
        var now = H.Now;
        var morning = new DateTimeOffset(now.Date.AddDays(1).AddHours(9), now.Offset);
        H.ShiftCalendar(morning - now);
        var store = GameKeyValueStore.Current;
        var last = store.HasKey(LoginRules.LastLoginKey) ? store.GetString(LoginRules.LastLoginKey) : "";
        LoginRules.DailyReset(Pd, last, PlayerDataManager.Now(), out var today);
        store.SetString(LoginRules.LastLoginKey, today);
        store.Save();
        LoginRules.CreditOffline(Pd, (morning - now).TotalSeconds);
        Day++;
        _runsToday = 0;
        Journal.Append(CultureInfo.InvariantCulture, $"day {Day}\n");
    }

    /// <summary>
    /// The day's daily challenges, each entered as the challenge popup does (its energy and one of the day's
    /// entries), on the last chapter won, where the hero can hold out. A won challenge pays fragments of the worn
    /// weapon and armor and jade and shield fragments.
    /// </summary>
    public void PlayDailyChallenges()
    {
        var pd = Pd;
        int unlocked = pd.curUnlockedChapter;
        while (pd.dailyChallenge > 0 && pd.energy > DailyFightPanel.EnergyCost)
        {
            Spend();
            pd.energy -= DailyFightPanel.EnergyCost;
            pd.dailyChallenge -= 1;
            pd.isCoinLevel = false;
            MyUtils.IsDailyChallenge = true;
            MyUtils.DailyChallengeDiff = pd.dailyDiff;
            pd.curPlayChapter = Math.Max(1, unlocked - 1);
            pd.curPlayLevel = 1;
            int jade = pd.xianyuFrag;
            RunReport report;
            try
            {
                report = _player.PlayRun();
            }
            finally
            {
                MyUtils.IsDailyChallenge = false;
            }
            while (UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_0).Length > 0)
            {
                UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_0);
                H.Step();
            }
            Journal.Append("  daily challenge: ").Append(report)
                .Append(CultureInfo.InvariantCulture, $", jade fragments {jade}→{pd.xianyuFrag}\n");
        }
        if (pd.curUnlockedChapter != unlocked) throw new InvalidOperationException("a daily challenge unlocked a chapter");
    }

    /// <summary>A break within the day: the calendar moves on and the time away is credited as at a new start.</summary>
    public void Break(TimeSpan away)
    {
        H.ShiftCalendar(away);
        LoginRules.CreditOffline(Pd, away.TotalSeconds);
    }

    // ---- spending ---------------------------------------------------------------------------------

    /// <summary>Spends what the record holds, in the order of a sensible player.</summary>
    public void Spend()
    {
        var pd = Pd;
        var before = (Gold, Gems);
        CloseNotices();
        TakeChapterReward(pd);
        TakeSignIn(pd);
        int offers = ClaimFreeFragments(pd);
        int claims = ClaimAchievements();
        WearBest(pd);
        Strengthen(pd);
        int talents = 0, chests = 0;
        while (LevelTalent()) talents++;
        while (OpenFreeChest() || OpenRareChest() || OpenNormalChest())
        {
            chests++;
            claims += ClaimAchievements();
            WearBest(pd);
            Strengthen(pd);
        }
        claims += ClaimAchievements();
        while (LevelTalent()) talents++;
        int jade = 0;
        while (LevelJade()) jade++;
        Journal.Append(CultureInfo.InvariantCulture,
            $"before chapter {pd.curUnlockedChapter} run: gold {before.Gold}→{Gold}, diamonds {before.Gems}→{Gems}, {talents} talents, {chests} chests, {offers} free fragment offers, {claims} achievements, {jade} jade levels; ")
            .Append(CultureInfo.InvariantCulture, $"lv {pd.playerLevel}, {Describe(pd.WeaponEquip)}, {Describe(pd.ArmorEquip)}, {Describe(pd.GloveEquip)}\n");
    }

    /// <summary>
    /// The unlock notices the hall shows on the way back from a run (the drone's after the seventh chapter), each
    /// closed with its close button as a player taps it away before anything else.
    /// </summary>
    private void CloseNotices()
    {
        var ui = UIPanelManager.instance;
        for (int i = 0; i < 8; i++)
        {
            var top = ui.GetStackPanels(UIPanelLayer.Middle_2);
            if (top.Length == 0 || top[0] is not UnlockPanel notice || !notice.Node.ActiveSelf) return;
            notice.Node.Find("Btn_close")!.GetComponent<UiButton>()!.Click();
            H.Step();
            Journal.Append("  closed an unlock notice\n");
        }
    }

    /// <summary>The chapter reward due next, through the reward list as the map page's claim button hands it out.</summary>
    private void TakeChapterReward(PlayerData pd)
    {
        while (ChapterRewardPanel.HasClaimable(pd))
        {
            int c = ChapterRewardPanel.NextChapter(pd);
            var rewards = AwardRewards.Read(DataManager.instance.GetAwardData(ChapterRewardPanel.RowId(c)), 3);
            AwardRewards.ShowAndGrant(rewards);
            pd.AddChapterReward(c);
            H.Step();
            UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_0);
            H.Step();
        }
    }

    /// <summary>The sign-in days due, each through the reward list as the sign-in popup's claim button hands it out.</summary>
    private void TakeSignIn(PlayerData pd)
    {
        for (int d = 1; d <= Math.Min(pd.loginDay, SignPanel.Days); d++)
        {
            if (!pd.CheckHasSignReward(d)) continue;
            var row = DataManager.instance.GetAwardData(SignPanel.RowId(d));
            var rewards = row is null ? new List<RewardData>() : AwardRewards.Read(row, 2);
            if (rewards.Count == 0) continue;
            AwardRewards.ShowAndGrant(rewards);
            pd.AddSignReward(d);
            H.Step();
            UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_0);
            H.Step();
        }
    }

    /// <summary>
    /// The equipment page's two free fragment offers, each once its wait is over: fragments of the worn weapon and
    /// armor through the reward list, and the wait starts again.
    /// </summary>
    private int ClaimFreeFragments(PlayerData pd)
    {
        int claimed = 0;
        foreach (bool weapon in new[] { true, false })
        {
            int passed = weapon ? pd.freeWeaponFragPassTime : pd.freeArmorFragPassTime;
            var worn = weapon ? pd.WeaponEquip : pd.ArmorEquip;
            if (passed < FreeFragmentWait || worn.id == 0) continue;
            var row = DataManager.instance.GetInventory(worn.id, isEquipId: true);
            if (row is null) continue;
            if (weapon) pd.freeWeaponFragPassTime = 0;
            else pd.freeArmorFragPassTime = 0;
            AwardRewards.ShowAndGrant(new List<RewardData> { new(row, EquipPanel.FragOfferCount) });
            H.Step();
            UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_0);
            H.Step();
            claimed++;
        }
        return claimed;
    }

    /// <summary>The wait of a free fragment offer, in seconds.</summary>
    public const int FreeFragmentWait = 7200;

    /// <summary>Every full achievement tier, claimed on the achievement page without doubling.</summary>
    private int ClaimAchievements()
    {
        int claimed = 0;
        for (bool again = true; again;)
        {
            again = false;
            foreach (var row in _achievements.Achievements)
            {
                if (Component.IsGone(row) || !row.Node.ActiveSelf || row.curAchievement is null || !row.CanReward()) continue;
                int gems = Gems;
                row.HandleReward(row.curAchievementID, doubled: false);
                if (Gems > gems)
                {
                    claimed++;
                    again = true;
                }
            }
        }
        return claimed;
    }

    /// <summary>
    /// How much an item is worth at its level to a hero of <paramref name="playerLevel"/> in <paramref name="chapter"/>:
    /// a weapon's damage per second in a battle (see <see cref="WeaponDps"/>), armor's HP with ten HP per point of
    /// defence, a glove's attack.
    /// </summary>
    public static float Worth(EquipSaveData e, int playerLevel = 1, int chapter = 1, float gloveAtk = 0)
    {
        var data = DataManager.instance;
        float up = e.level <= 0 ? 0 : MathF.Pow(1.28f, e.level - 1);
        return e.id switch
        {
            >= 10001 and <= 19999 when data.GetWeaponData(e.id) is { } w =>
                WeaponDps(w, Equipment.CalWeaponAtk(w.weapon_atk, e.level), (data.GetPlayerData(playerLevel)?.atk ?? 0) + gloveAtk, chapter),
            >= 20001 and <= 29999 when data.GetArmorData(e.id) is { } a => (a.armor_HP + 10 * a.armor_def) * up,
            >= 30001 and <= 39999 when data.GetGloveData(e.id) is { } g => g.glove_atk * up,
            _ => 0,
        };
    }

    /// <summary>Enemies a meteor's blast reaches in a crowded field.</summary>
    public const float AreaTargets = 3f;

    /// <summary>Live enemies on the field when a kill calls the thunder down on all of them.</summary>
    public const float FieldEnemies = 6f;

    /// <summary>
    /// A weapon's damage per second as the battle applies it: every bullet carries the hero's attack plus the
    /// weapon's, less the defence of an armoured enemy of the chapter (at least 1); a magazine fires at the shot gap
    /// and is followed by the reload. The specials count for what they add to that: the doubled magazine, the cannon
    /// every tenth shot, the second target, the extra hits on flyers, the speed boost on kills, the thunder over the
    /// field on a share of the kills, the fire line after each magazine (it burns only what comes close, and a hero
    /// on the move keeps the enemies away) and the meteor magazine every other one.
    /// </summary>
    public static float WeaponDps(WeaponData w, float weaponAtk, float heroAtk, int chapter)
    {
        float atk = heroAtk + weaponAtk;
        // a late level's enemies: the hardest common ones carry two points of defence, a plain one 100 HP, grown alike
        float k = MathF.Pow(2f, (chapter - 1) * 0.32f) * MathF.Pow(2f, 15 * 0.015f);
        float def = 2 * k, hp = 100 * k;
        float hit = MathF.Max(1, atk - def);
        float capacity = w.weapon_capacity * (w.weapon_ID == 10024 ? 2 : 1);
        float gap = MathF.Max(w.weapon_rate, HeroBase._minAtkGap);
        float reload = MathF.Max(w.weapon_Reloa, 0.1f);
        float damage = capacity * hit, time = capacity * gap + reload;
        switch (w.weapon_ID)
        {
            case 10015: damage *= 1.15f; break; // up to a quarter faster while it keeps killing
            case 10025: damage += capacity / 10 * MathF.Max(1, 2 * atk - def); break;
            case 10026: damage *= 1.25f; break; // sure crits for a while after each hit taken
            case 10033: damage *= 1.6f; break; // a second bullet when another enemy stands close to the target
            case 10034: damage *= 1.15f; break; // flyers are hit twice
            case 10014: damage *= 1.1f; break; // two instant kills after each hit taken
            case 10051:
                // the magazine's kills, six in ten of them calling the thunder on the field (no defence against it)
                damage += capacity / MathF.Max(1, MathF.Ceiling(hp / hit)) * 0.6f * FieldEnemies * MathF.Min(atk, hp);
                break;
            case 10052:
                // the fire line replaces the bullets for its time after each magazine, on the one enemy at the muzzle
                damage += FireLineTime / FireLineWeapon.TickGap * MathF.Max(1, 1.5f * atk - def);
                time += FireLineTime;
                break;
            case 10053:
                // every other magazine is three meteors a second apart
                damage += 3 * AreaTargets * MathF.Max(1, 5 * atk - def);
                time += 3 + reload;
                break;
        }
        return damage / time * (w.weapon_type == FlameType ? FlameShare : 1f);
    }

    /// <summary>The fire line's burning time after a magazine.</summary>
    private const float FireLineTime = HeroBase.FireLineTime;

    /// <summary>The flame guns' type: their slow fire reaches only the nearest enemies, however many it could pierce.</summary>
    public const int FlameType = 2;

    /// <summary>The share of a flame gun's paper damage that reaches the enemies of a run kept at a distance.</summary>
    public const float FlameShare = 0.5f;

    /// <summary>Wears the bag's strongest item of each kind when it beats the worn one, as the equipment page's equip button does.</summary>
    private static void WearBest(PlayerData pd)
    {
        foreach (var (worn, lo) in new[] { (pd.WeaponEquip, 10001), (pd.ArmorEquip, 20001), (pd.GloveEquip, 30001) })
        {
            float glove = pd.GloveEquip is { level: > 0 } g && DataManager.instance.GetGloveData(g.id) is { } gd
                ? gd.glove_atk * MathF.Pow(1.28f, g.level - 1) : 0;
            float Score(EquipSaveData e) => Worth(e, pd.playerLevel, pd.curUnlockedChapter, glove);
            var best = pd.equipList.Where(e => e.id >= lo && e.id < lo + 9999).OrderByDescending(Score).FirstOrDefault();
            if (best is null || Score(best) <= Score(worn)) continue;
            pd.equipList.Remove(best);
            if (worn.id != 0 && worn.level > 0) pd.equipList.Add(new EquipSaveData(worn));
            worn.SetData(best.id, best.level);
        }
    }

    /// <summary>Strengthens the worn weapon as far as its fragments go, then the armor, then the gloves, as the detail's strengthen button does.</summary>
    private static void Strengthen(PlayerData pd)
    {
        foreach (var worn in new[] { pd.WeaponEquip, pd.ArmorEquip, pd.GloveEquip })
        {
            while (worn.id != 0 && worn.level < EquipInfoPanel.MaxEquipLevel && pd.GetEquipFrag(worn.id) >= EquipInfoPanel.CalStrengthenCost(worn.level))
            {
                EventCenter.Broadcast(EventDefine.ACHIEVEMENT_UPDATE, "强化装备", 1);
                pd.ChangeFragNum(worn.id, -EquipInfoPanel.CalStrengthenCost(worn.level));
                worn.level += 1;
            }
        }
    }

    /// <summary>One paid talent level-up on the talent page, roulette included; false when the page refuses (gold, player level).</summary>
    private bool LevelTalent()
    {
        var pd = Pd;
        int count = pd.talent_count;
        if (pd.talent_count >= pd.playerLevel || Gold < MyUtils.CalTalentCost(pd.talent_count)) return false;
        _talents.OnEnter(null);
        _talents.Btn_levelUp!.Click();
        bool rolled = H.RunUntil(() => !_talents.isBuffAnim, 600);
        _talents.OnExit();
        return rolled && pd.talent_count > count;
    }

    /// <summary>One jade level on its popup, while the gold left still covers the next talent; false when it cannot be paid.</summary>
    private bool LevelJade()
    {
        var pd = Pd;
        if (pd.xianyuLevel >= EquipUpgradePanel.MaxLevel || pd.xianyuFrag < EquipUpgradePanel.CalStrengthenCost(pd.xianyuLevel)
            || Gold < XianyuPanel.GoldCost(pd.xianyuLevel) + MyUtils.CalTalentCost(pd.talent_count)) return false;
        int level = pd.xianyuLevel;
        _jade.OnEnter(null);
        _jade.OnBtn_levelUpClicked(); // the level-up button's own handler
        H.Step();
        _jade.OnExit();
        return pd.xianyuLevel > level;
    }

    /// <summary>The free chest of the shop page when its wait is over, opened to its end and confirmed.</summary>
    private bool OpenFreeChest()
    {
        _shop.OnEnter(null);
        var free = _shop.Node.Find("Scroll View/Viewport/Content/Imgadbg/Btn_adBox");
        if (free is not { ActiveSelf: true })
        {
            _shop.OnExit();
            return false;
        }
        int owned = Pd.equipList.Count;
        free.GetComponent<UiButton>()!.Click();
        var chest = _shop.ShopRewardPanel!;
        bool opened = H.RunUntil(() => !chest.IsOpening, 600);
        chest.Node.Find("Btn_confirm")?.GetComponent<UiButton>()?.Click();
        H.Step();
        _shop.OnExit();
        return opened && Pd.freeBoxPassTime < _shop._freeBoxTotalTime;
    }

    /// <summary>One rare chest from the shop page, opened to its end and closed; false without the diamonds.</summary>
    private bool OpenRareChest()
    {
        if (Gems < ShopRewardPanel.RareOneCost) return false;
        int gems = Gems;
        _shop.OnEnter(null);
        _shop.Node.Find("Scroll View/Viewport/Content/rareBg/Btn_costOneGem")!.GetComponent<UiButton>()!.Click();
        var chest = _shop.ShopRewardPanel!;
        bool opened = H.RunUntil(() => !chest.IsOpening, 600);
        chest.Node.Find("Btn_noThank")?.GetComponent<UiButton>()?.Click();
        H.Step();
        _shop.OnExit();
        return opened && Gems < gems;
    }

    /// <summary>
    /// One normal chest from the shop page when the gold left covers it and still the next talent; false otherwise.
    /// </summary>
    private bool OpenNormalChest()
    {
        var pd = Pd;
        int price = ShopPanel.NormalCost(pd.normalBoxLv);
        if (Gold < price + MyUtils.CalTalentCost(pd.talent_count)) return false;
        int gold = Gold;
        _shop.OnEnter(null);
        _shop.Node.Find("Scroll View/Viewport/Content/normalBg/Btn_costOne")!.GetComponent<UiButton>()!.Click();
        var chest = _shop.ShopRewardPanel!;
        bool opened = H.RunUntil(() => !chest.IsOpening, 600);
        chest.Node.Find("Btn_noThank")?.GetComponent<UiButton>()?.Click();
        H.Step();
        _shop.OnExit();
        return opened && Gold < gold;
    }

    public void Dispose()
    {
        H.Dispose();
        _assets.Dispose();
    }
}
