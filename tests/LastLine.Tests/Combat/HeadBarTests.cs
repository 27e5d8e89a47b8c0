/*
 * Follows a head bar from the first hit that calls for it to its return to the pool.
 * HeadInfoUIManager hands out bars and lists the live ones in headInfoUIs; an enemy gets its bar
 * by losing HP and keeps it in headInfoUI until it dies or the manager is cleared. The tests hit
 * enemies in a CombatField, step the clock and compare the bar's position and fills with the
 * enemy's own values. The hero's bar is asked for directly, with a HeadInfo that names the hero as
 * its module.
 */
using System.Numerics;
using LastLine.Combat;
using LastLine.Core;

namespace LastLine.Tests.Combat;

public class HeadBarTests
{
    [Fact]
    public void An_enemy_takes_a_bar_at_its_first_hit_and_the_bar_follows_it()
    {
        using var f = new CombatField();
        var ai = f.Spawn(AIDefine.SHOOT, 6f);
        f.Step(30);
        Assert.Null(ai.headInfoUI); // never hit: no bar
        Assert.Empty(HeadInfoUIManager.instance.headInfoUIs);
        ai.BeAttacked(10, false, null, 0, false);
        var bar = ai.headInfoUI!;
        Assert.Same(bar, Assert.Single(HeadInfoUIManager.instance.headInfoUIs));
        Assert.True(bar.Node.ActiveSelf);
        // An enemy's bar goes without the HP text and the reload marker; the hero's bar in the
        // reload test has both switched on.
        Assert.False(bar._hpText!.Enabled);
        Assert.False(bar._reloadBg!.Node.ActiveSelf);
        Assert.Equal(ai.nowHp / ai.nowMaxHp, bar._hpProgress!.FillAmount, 4);
        ai.BeAttacked(10, false, null, 0, false);
        Assert.Same(bar, ai.headInfoUI); // asked once
        f.Step(20);
        Assert.Equal(ai.Node.Position.X, bar.Node.Position.X, 3);
        Assert.Equal(ai.Node.Position.Y + Actor.DefaultHeadHeight, bar.Node.Position.Y, 3);
        Assert.Equal("Bullet", bar.GetComponent<LastLine.Engine.UI.UiCanvas>()!.SortingLayer);
    }

    [Fact]
    public void A_bar_given_back_at_a_death_shows_the_next_enemy_s_values_only()
    {
        using var f = new CombatField();
        var a = f.Spawn(AIDefine.SHOOT, 6f);
        a.SetTestStats(shield: 100);
        a.BeAttacked(20, false, null, 0, false);
        var bar = a.headInfoUI!;
        // The shield of 100 brings up the shield fill, which is the leftover the next enemy's bar
        // must not show.
        Assert.True(bar._shieldProgress!.Node.ActiveSelf);
        a.BeSeckill();
        Assert.True(bar.isRecycle);
        Assert.False(bar.Node.ActiveSelf);
        Assert.Equal(0, a.HpListenerCount);

        // The second enemy stands on the other side, at -6 instead of 6, so the position check at
        // the end can tell which of the two the bar follows.
        var b = f.Spawn(AIDefine.SHOOT, -6f);
        b.BeAttacked(1, false, null, 0, false);
        Assert.Same(bar, b.headInfoUI); // one pool for all bars
        Assert.False(bar.isRecycle);
        Assert.False(bar._shieldProgress.Node.ActiveSelf);
        Assert.Equal(b.nowHp / b.nowMaxHp, bar._hpProgress!.FillAmount, 4);
        a.SubHp(5); // the old enemy no longer feeds it
        Assert.Equal(b.nowHp / b.nowMaxHp, bar._hpProgress.FillAmount, 4);
        f.Step(5);
        Assert.Equal(b.Node.Position.X, bar.Node.Position.X, 3);
    }

    [Fact]
    public void A_bar_that_is_not_always_shown_hides_three_seconds_after_its_last_notice()
    {
        using var f = new CombatField();
        var ai = f.Spawn(AIDefine.SHOOT, 6f);
        ai.headInfo.isAlwaysShow = false;
        ai.SubHp(1);
        var bar = ai.headInfoUI!;
        Assert.True(bar.Node.ActiveSelf); // shown by the notice
        f.StepSeconds(2.9);
        // The second notice comes 2.9 s after the first and restarts the wait. At 5.8 s the bar is
        // therefore still up, and 0.2 s later, 3.1 s after the last notice, it is gone.
        ai.SubHp(1);
        f.StepSeconds(2.9);
        Assert.True(bar.Node.ActiveSelf);
        f.StepSeconds(0.2);
        Assert.False(bar.Node.ActiveSelf);
    }

    /// <summary>
    /// The three rows fit x = (remain - 0.5) * 127, so 1 gives 63.5 at the right end and 0.5 gives
    /// the middle.
    /// </summary>
    [Theory]
    [InlineData(0f, -63.5f)]
    [InlineData(1f, 63.5f)]
    [InlineData(0.5f, 0f)]
    public void The_reload_marker_slides_along_the_bar(float remain, float x)
    {
        using var f = new CombatField();
        var bar = HeadInfoUIManager.instance.GetHeadInfoUI(new HeadInfo { actorType = ActorType.Hero, height = 2, isAlwaysShow = true, headInfoUIModule = f.Hero })!;
        Assert.True(bar._reloadBg!.Node.ActiveSelf);
        Assert.True(bar._hpText!.Enabled);
        bar.UpdateReload(remain);
        f.StepSeconds(0.05);
        Assert.Equal(x, bar._reloadBullet!.LocalPosition.X, 3);
        Assert.Equal(remain, bar._reloadBar!.FillAmount, 4);
    }

    [Theory]
    [InlineData(0, 5, 0f)]
    [InlineData(-1, 5, 0f)]
    [InlineData(2, 5, 0.4f)]
    public void The_skill_fill_follows_the_hero_s_charge(int count, int interval, float fill)
    {
        using var f = new CombatField();
        var bar = HeadInfoUIManager.instance.GetHeadInfoUI(new HeadInfo { actorType = ActorType.Hero, height = 2, isAlwaysShow = true, headInfoUIModule = f.Hero })!;
        // A full charge of 5 out of 5 goes first, so the fill has to come down to the expected
        // value and cannot pass by having stayed empty. Then 2 out of 5 gives 0.4, and a count of
        // -1 ends at 0 like a count of 0.
        f.Hero.ShowHeadInfoUI_Skill(5, 5);
        f.StepSeconds(0.2);
        f.Hero.ShowHeadInfoUI_Skill(count, interval);
        f.StepSeconds(0.2);
        Assert.Equal(fill, bar._skillProgress!.FillAmount, 3);
    }

    [Fact]
    public void Teardown_returns_and_destroys_every_bar()
    {
        using var f = new CombatField();
        var a = f.Spawn(AIDefine.SHOOT, 6f);
        a.SubHp(1);
        var bar = a.headInfoUI!;
        // The enemy is still alive when the bars are cleared, so it must also let go of its
        // destroyed bar, or the next loss of HP would write to a removed node.
        HeadInfoUIManager.instance.Clear();
        Assert.True(bar.Node.IsRemoved);
        Assert.Empty(HeadInfoUIManager.instance.headInfoUIs);
        a.SubHp(1); // a fresh bar for the enemy that is still there
        Assert.NotSame(bar, a.headInfoUI);
        Assert.False(a.headInfoUI!.Node.IsRemoved);
    }
}
