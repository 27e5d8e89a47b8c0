/*
 * Drives the debug panel inside a booted game and checks the results in the live managers and the
 * player record. Every test starts with BootInRun, which sets the debug switch and waits for play.
 * Tests that need the panel then call Open and click buttons by node path, either directly or
 * through Press, which scrolls the list first. Managers and events are reached statically, so
 * tests that listen for an event remove their listener again. Expected texts and counts come from
 * the tables in DataManager.
 */
using LastLine.Battle;
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;

namespace LastLine.Tests.Ui;

/// <summary>The debug panel: only with the debug switch on, and what its buttons change in a live battle.</summary>
public sealed class TestPanelTests
{
    /// <summary>
    /// Sets the switch before the run starts, then runs until the record reaches Play; hitting the
    /// limit of 200 fails with the harness logs as the message. The caller disposes both results:
    /// declared as h, then _a, the assets go first and the harness last.
    /// </summary>
    private static GameHarness BootInRun(bool debug, out TestAssets assets)
    {
        var h = ResultScreenTests.Boot(out assets);
        h.Main!.isDebug = debug;
        GameManager.instance.ResetPlayerFightData();
        GameManager.instance.SetGameState_Ready();
        Assert.True(h.RunUntil(() => h.Record!.gameState == GameState.Play, 200), h.Logs.ToString());
        return h;
    }

    /// <summary>
    /// Needs a run booted with debug on: otherwise the Front stack stays empty and taking its entry
    /// 0 fails.
    /// </summary>
    private static TestPanel Open(GameHarness h)
    {
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.TestPanel, null);
        var panel = Assert.IsType<TestPanel>(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front)[0]);
        h.Step();
        return panel;
    }

    /// <summary>Scrolls the panel's list until the button is inside its viewport, then clicks it as a player would.</summary>
    private static void Press(GameHarness h, TestPanel panel, LastLine.Engine.Scenes.Node button)
    {
        var scroll = panel.Node.Find("bgImage/Scroll View")!.GetComponent<UiScrollView>()!;
        var view = panel.Node.Find("bgImage/Scroll View/Viewport")!.GetComponent<UiRect>()!;
        // Tries positions from 1 down to 0 in steps of 0.02. Repeated float subtraction may end
        // slightly below 0, so the bound of -0.001 still admits that last pass and Math.Max clamps
        // it to 0. If no position fits, the click is made from the bottom of the list.
        for (float p = 1f; p >= -0.001f; p -= 0.02f)
        {
            scroll.VerticalNormalizedPosition = Math.Max(0, p);
            h.Step();
            var c = button.GetComponent<UiRect>()!.ScreenRect;
            var v = view.ScreenRect;
            // The whole button must lie inside with 20 to spare at both ends: a viewport from 100
            // to 500 accepts a button from 120 to 480.
            if (c.Y >= v.Y + 20 && c.YMax <= v.YMax - 20) break;
        }
        h.Step(3);
        h.Click(button.Path);
    }

    /// <summary>
    /// Control paths are relative to the panel's node; an unknown name throws in First.
    /// </summary>
    private static void Press(GameHarness h, TestPanel panel, string name) =>
        Press(h, panel, panel.Node.Find(TestPanel.Controls.First(c => c.Name == name).Path)!);

    /// <summary>
    /// Matches the exact text on each entry's first child. The first match wins, and no match
    /// throws.
    /// </summary>
    private static LastLine.Engine.Scenes.Node ListButton(LastLine.Engine.Scenes.Node content, string text) =>
        content.Children.First(n => n.Children[0].GetComponent<UiText>()!.Text == text);

    [Fact]
    public void A_normal_game_never_builds_or_opens_the_debug_panel()
    {
        using var h = BootInRun(debug: false, out var assets);
        using var _a = assets;
        var pd = h.Record!;
        int level = pd.curPlayLevel;
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.TestPanel, null);
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front));
        // Searching inactive nodes too tells a panel that was not built from one that is merely
        // hidden.
        Assert.Null(h.Runtime.Scenes.FindComponent<TestPanel>(includeInactive: true));
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.Equal(level, pd.curPlayLevel);
        Assert.False(TestPanel.DebugOn);
    }

    [Fact]
    public void The_debug_panel_slows_the_battle_while_open_and_its_close_button_restores_speed_1()
    {
        using var h = BootInRun(debug: true, out var assets);
        using var _a = assets;
        // Starting at 1 could not tell a reset to 1 from a return to the earlier speed.
        h.Runtime.Clock.TimeScale = 1.5f;
        var panel = Open(h);
        Assert.Equal(TestPanel.OpenTimeScale, h.Runtime.Clock.TimeScale);
        h.Click(panel.Node.Find("bgImage/Btn_close")!.Path);
        Assert.False(panel.Node.ActiveSelf);
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front));
        Assert.Equal(1f, h.Runtime.Clock.TimeScale); // not the 1.5 the battle had before
        // a switch turned off later closes the way in again
        h.Main!.isDebug = false;
        // The panel's node exists by now, so this checks that it stays inactive, not that it is
        // missing.
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.TestPanel, null);
        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_level_buttons_stay_between_1_and_30_and_announce_the_record()
    {
        using var h = BootInRun(debug: true, out var assets);
        using var _a = assets;
        var pd = h.Record!;
        var panel = Open(h);
        int changes = 0;
        // Kept in a variable so that the same delegate can be removed later.
        Action<PlayerData> on = _ => changes++;
        EventCenter.AddListener(EventDefine.PLAYDATA_CHANGE, on);
        Press(h, panel, "Btn_reduceLevel");
        Assert.Equal(1, pd.curPlayLevel);
        h.Click(panel.btn_level29!.Node.Path);
        Assert.Equal(29, pd.curPlayLevel);
        // From 29, two presses would give 31 without the upper limit.
        Press(h, panel, "Btn_addLevel");
        Press(h, panel, "Btn_addLevel");
        Assert.Equal(30, pd.curPlayLevel);
        EventCenter.RemoveListener(EventDefine.PLAYDATA_CHANGE, on);
        // Four buttons were pressed, and the last left the level at 30, so it has to be announced
        // as well. A minimum lets extra notices pass.
        Assert.True(changes >= 4);
    }

    [Fact]
    public void The_hero_and_enemy_buttons_change_the_live_battle()
    {
        using var h = BootInRun(debug: true, out var assets);
        using var _a = assets;
        var hero = HeroManager.instance.GetHeroBase()!;
        var panel = Open(h);
        var dm = DataManager.instance;
        Assert.Equal(dm.aiDataDic.Count, panel.btn_content!.Children.Count);
        Assert.Equal(dm.skillDataDic.Count, panel.skill_content!.Children.Count);
        Assert.Equal(dm.weaponDataDic.Count + dm.armorDataDic.Count, panel.equip_content!.Children.Count);

        // an enemy of the table beside the hero, six units to one side
        var first = dm.aiDataDic.Values.First();
        int before = AIManager.instance.aiBases.Count;
        Press(h, panel, ListButton(panel.btn_content, first.enemy_tips!));
        Assert.Equal(before + 1, AIManager.instance.aiBases.Count);
        // Relies on a new enemy being added at the end of the list.
        var spawned = AIManager.instance.aiBases[^1];
        Assert.Equal(6f, MathF.Abs(spawned.Node.Position.X - hero.Node.Position.X), 2);

        // enemies' hp taken below 0 stays at 0 and they live on
        Press(h, panel, "Btn_reduceEnemy10000");
        Assert.All(AIManager.instance.aiBases, ai => Assert.Equal(0f, ai.nowHp));
        Assert.All(AIManager.instance.aiBases, ai => Assert.False(ai.IsDead()));
        float atk = spawned.nowAttackForce;
        Press(h, panel, "Btn_addEnemyAtk1000");
        Assert.Equal(atk + 1000, spawned.nowAttackForce, 1);

        // Without this damage, a hero at full hp would pass even if healing did nothing.
        hero.SubHp(hero.nowMaxHp / 2);
        h.Click(panel.btn_heal!.Node.Path);
        Assert.Equal(hero.nowMaxHp, hero.nowHp, 1);
        float attack = hero.nowAttackForce;
        Press(h, panel, "Btn_addRepel");
        // The effect checked for this button is on attack: 100 becomes 150.
        Assert.Equal(attack * 1.5f, hero.nowAttackForce, 1);
        // Passes while the button has no click handler; once one is added, the failure shows
        // "wired".
        Assert.Null(panel.ControlButton("Btn_addHp")!.OnClick.Count > 0 ? "wired" : null);
    }

    [Fact]
    public void A_skill_is_granted_once_and_an_item_enters_the_bag()
    {
        using var h = BootInRun(debug: true, out var assets);
        using var _a = assets;
        var pd = h.Record!;
        var panel = Open(h);
        var card = DataManager.instance.skillDataDic.Values.Skip(5).First();
        Press(h, panel, ListButton(panel.skill_content!, card.skill_tips!));
        // The second press must not add another copy: Single fails on two matches as well as on
        // none.
        Press(h, panel, ListButton(panel.skill_content!, card.skill_tips!));
        Assert.Single(pd.cardPool, c => c.skill_ID == card.skill_ID);
        // Ties the text used for the lookup to the skill's id, showing that the pressed button
        // belongs to this card.
        Assert.Equal("Btn_" + card.skill_ID, ListButton(panel.skill_content!, card.skill_tips!).Name);

        // Picks armour neither worn nor in the bag, so finding it afterwards proves that the press
        // added it.
        var armor = DataManager.instance.armorDataDic.Values.First(a => a.armor_ID != pd.ArmorEquip.id && pd.equipList.All(e => e.id != a.armor_ID));
        int gets = 0;
        Action on = () => gets++;
        EventCenter.AddListener(EventDefine.GET_EQUIP, on);
        Press(h, panel, ListButton(panel.equip_content!, armor.armor_tips!));
        EventCenter.RemoveListener(EventDefine.GET_EQUIP, on);
        Assert.Contains(pd.equipList, e => e.id == armor.armor_ID && e.level == 1);
        Assert.Equal(2, gets); // the bag's own notice and the panel's
    }
}
