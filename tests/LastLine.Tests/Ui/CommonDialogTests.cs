/*
 * Exercises the shared dialogs: toast, loading bar, unlock notice, stop screen and confirm dialog.
 * Each test boots a harness, pushes a panel with its argument through the panel manager, steps
 * simulated time or taps, then reads nodes, sounds and panel stacks. Toasts go through
 * `PushTipsPanel` and stay off the stack, while the others are pushed onto a layer and leave it by
 * a pop or by their own buttons. Where input blocking matters, a counting button is placed
 * underneath first, so a tap that gets through shows up as a higher count.
 */
using LastLine.Core;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;

namespace LastLine.Tests.Ui;

public class CommonDialogTests
{
    /// <summary>
    /// The kind decides which text group is shown; the default, `Tips`, uses the plain message
    /// group.
    /// </summary>
    private static void Toast(string text, CommonType kind = CommonType.Tips) =>
        UIPanelManager.instance.PushTipsPanel(UIPanelLayer.Front, UIPanelType.TipsPanel, new TipsInfo(text, kind));

    private static UiText Text(BasePanel panel, string path) => panel.Node.Find(path)!.GetComponent<UiText>()!;

    private static LastLine.Engine.Scenes.Node Part(BasePanel panel, string path) => panel.Node.Find(path)!;

    /// <summary>
    /// Resolves the child to its full scene path first, since the harness clicks by path and not by
    /// node.
    /// </summary>
    private static void Click(GameHarness h, BasePanel panel, string path) => h.Click(Part(panel, path).Path);

    /// <summary>
    /// The last two kinds have neither group, yet the panel itself still appears and still times
    /// out like the others.
    /// </summary>
    [Theory]
    [InlineData(CommonType.Tips, true, false)]
    [InlineData(CommonType.ResReward, false, true)]
    [InlineData(CommonType.UnlockUAV, false, false)]
    [InlineData(CommonType.None, false, false)]
    public void A_toast_shows_the_group_of_its_kind_and_hides_itself_after_one_and_a_half_seconds(CommonType kind, bool tipsShown, bool resShown)
    {
        using var h = DialogTestKit.Boot();
        Toast("金币不足", kind);
        var panel = DialogTestKit.Panel<TipsPanel>(UIPanelType.TipsPanel);
        Assert.True(panel.Node.ActiveSelf);
        Assert.Equal(tipsShown, Part(panel, "Bg/TipsGroup").ActiveSelf);
        Assert.Equal(resShown, Part(panel, "Bg/ResGroup").ActiveSelf);
        if (tipsShown) Assert.Equal("金币不足", Text(panel, "Bg/TipsGroup/Txt_tips").Text);
        if (resShown) Assert.Equal("金币不足", Text(panel, "Bg/ResGroup/Txt_rewardCoin").Text);
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front)); // never on a stack

        // The two steps bracket the limit: at 1.4 s the toast is still up, at 1.6 s it is gone.
        h.StepSeconds(1.4);
        Assert.True(panel.Node.ActiveSelf);
        h.StepSeconds(0.2);
        Assert.False(panel.Node.ActiveSelf);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_and_starts_the_time_again()
    {
        using var h = DialogTestKit.Boot();
        Toast("金币不足");
        h.StepSeconds(1.0);
        Toast("钻石不足");
        var panel = DialogTestKit.Panel<TipsPanel>(UIPanelType.TipsPanel);
        Assert.Equal("钻石不足", Text(panel, "Bg/TipsGroup/Txt_tips").Text);
        h.StepSeconds(1.0); // 2 s after the first: the first toast's time would be up
        Assert.True(panel.Node.ActiveSelf);
        // This makes 1.6 s since the second toast, just past its 1.5 s, so the restarted time does
        // run out.
        h.StepSeconds(0.6);
        Assert.False(panel.Node.ActiveSelf);
        // its time ended with it: a later frame does not hide a toast shown since
        Toast("体力不足");
        // A timer left over from the earlier toasts would have hidden this one by now; its own
        // time has 0.5 s left.
        h.StepSeconds(1.0);
        Assert.True(panel.Node.ActiveSelf);
    }

    [Fact]
    public void A_toast_shown_in_a_paused_battle_stays_until_play_resumes()
    {
        using var h = DialogTestKit.Boot();
        // The toast counts scaled time. At this scale the 5 s stepped below amount to only 0.005 s
        // of its 1.5 s, so it stays up; back at scale 1, another 1.6 s takes it past the limit.
        h.Runtime.Clock.TimeScale = 0.001f;
        Toast("存档成功");
        var panel = DialogTestKit.Panel<TipsPanel>(UIPanelType.TipsPanel);
        h.StepSeconds(5);
        Assert.True(panel.Node.ActiveSelf);
        h.Runtime.Clock.TimeScale = 1f;
        h.StepSeconds(1.6);
        Assert.False(panel.Node.ActiveSelf);
    }

    [Fact]
    public void A_toast_never_takes_a_tap_neither_while_shown_nor_after()
    {
        using var h = DialogTestKit.Boot();
        // The button must be there before the toast, so that the toast is drawn over something
        // able to count taps.
        var clicks = DialogTestKit.UnderButton(h);
        Toast("每日次数已用完");
        DialogTestKit.TapMiddle(h);
        Assert.Equal(1, clicks());
        // Two seconds is past the toast's life, so the second tap checks that the hidden panel
        // leaves nothing behind to catch input.
        h.StepSeconds(2);
        DialogTestKit.TapMiddle(h);
        Assert.Equal(2, clicks());
    }

    /// <summary>
    /// The panels can still be fetched after a null push but are not active. The log is searched
    /// too, because an exception that was caught and logged would not fail the test by itself.
    /// </summary>
    [Fact]
    public void A_null_argument_leaves_toast_and_notice_as_they_were()
    {
        using var h = DialogTestKit.Boot();
        UIPanelManager.instance.PushTipsPanel(UIPanelLayer.Front, UIPanelType.TipsPanel, null);
        Assert.False(DialogTestKit.Panel<TipsPanel>(UIPanelType.TipsPanel).Node.ActiveSelf);
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_2, UIPanelType.UnlockPanel, null);
        Assert.False(DialogTestKit.Panel<UnlockPanel>(UIPanelType.UnlockPanel).Node.ActiveSelf);
        Assert.False(h.Logs.Contains("Exception"));
    }

    [Fact]
    public void The_loading_bar_follows_the_broadcasts_and_blocks_taps_only_while_shown()
    {
        using var h = DialogTestKit.Boot();
        var clicks = DialogTestKit.UnderButton(h);
        EventCenter.Broadcast(EventDefine.LOADING, 0.9f); // before the panel exists: nobody listens yet
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.LoadingPanel, null);
        var panel = DialogTestKit.Panel<LoadingPanel>(UIPanelType.LoadingPanel);
        var percent = panel.Txt_tips!;
        var slider = Part(panel, "bgImage/Slider").GetComponent<UiSlider>()!;
        Assert.Equal((0f, "0%"), (slider.Value, percent.Text));

        // The label is a rounded percentage held between 0 and 100. A half goes up: 0.125 is 12.5
        // and shows 13%, where rounding to even would give 12%. 1.7 is cut to 100%, and NaN
        // becomes 0% instead of reaching the text.
        foreach (var (value, shown) in new[] { (0.42f, "42%"), (0.125f, "13%"), (1f, "100%"), (1.7f, "100%"), (float.NaN, "0%") })
        {
            EventCenter.Broadcast(EventDefine.LOADING, value);
            Assert.Equal(shown, percent.Text);
        }
        // The loop ended on NaN, which left the label at 0%. Filling the bar again makes the reset
        // check at the end mean something.
        EventCenter.Broadcast(EventDefine.LOADING, 1f);
        Assert.Equal(1f, slider.Value);
        h.Step();

        DialogTestKit.TapMiddle(h);
        Assert.Equal(0, clicks()); // the load is not to be tapped through
        // The bar does not close itself at 100%; it goes away when its layer is popped.
        UIPanelManager.instance.PopPanel(UIPanelLayer.Front);
        Assert.False(panel.Node.ActiveSelf);
        DialogTestKit.TapMiddle(h);
        Assert.Equal(1, clicks());

        // a second load starts from an empty bar
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.LoadingPanel, null);
        // Opening resets both the slider and the label, so the full bar of the previous load is
        // not seen again.
        Assert.Equal((0f, "0%"), (slider.Value, percent.Text));
    }

    [Fact]
    public void The_unlock_notice_shows_the_drone_plays_the_chime_after_its_fade_and_closes_on_a_tap()
    {
        using var h = DialogTestKit.Boot();
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_2, UIPanelType.UnlockPanel, new TipsInfo("已解锁灵兽", CommonType.UnlockUAV));
        var panel = DialogTestKit.Panel<UnlockPanel>(UIPanelType.UnlockPanel);
        Assert.False(Part(panel, "img_unlockicon").ActiveSelf);
        Assert.True(Part(panel, "img_unlockicon2").ActiveSelf);
        Assert.Equal("已解锁灵兽", Text(panel, "txt_unlocktips").Text);
        // The chime falls between 0.2 s and 0.4 s after opening: silent at the first check, played
        // exactly once at the second.
        h.StepSeconds(0.2);
        Assert.Equal(0, DialogTestKit.SoundsPlayed(SoundDefine.REWARD));
        h.StepSeconds(0.2);
        Assert.Equal(1, DialogTestKit.SoundsPlayed(SoundDefine.REWARD));

        Click(h, panel, "Btn_close");
        Assert.False(panel.Node.ActiveSelf);
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_2));

        // the skin picture, and a tap anywhere on the notice closes it too
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_2, UIPanelType.UnlockPanel, new TipsInfo("皮肤", CommonType.UnlockSkin));
        Assert.True(Part(panel, "img_unlockicon").ActiveSelf);
        Assert.False(Part(panel, "img_unlockicon2").ActiveSelf);
        // Lets the fade finish before the frame is tapped.
        h.StepSeconds(0.5);
        Click(h, panel, "Frame");
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_2));
    }

    [Fact]
    public void A_notice_hidden_during_its_fade_never_plays_its_chime_and_keeps_no_input()
    {
        using var h = DialogTestKit.Boot();
        var clicks = DialogTestKit.UnderButton(h);
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_2, UIPanelType.UnlockPanel, new TipsInfo("已解锁灵兽", CommonType.UnlockUAV));
        // Popping at 0.1 s lands inside the fade, before the chime is due. The full second after
        // it gives a chime that was not cancelled time to sound and be counted.
        h.StepSeconds(0.1);
        UIPanelManager.instance.PopPanel(UIPanelLayer.Middle_2);
        h.StepSeconds(1);
        Assert.Equal(0, DialogTestKit.SoundsPlayed(SoundDefine.REWARD));
        // The interrupted fade must not leave the hidden notice catching taps, so the button below
        // gets this one.
        DialogTestKit.TapMiddle(h);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_stop_screen_quits_the_application_itself_and_nothing_else_closes_it()
    {
        using var h = DialogTestKit.Boot();
        var clicks = DialogTestKit.UnderButton(h);
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.DataWrongPanel, null);
        var panel = DialogTestKit.Panel<DataWrongPanel>(UIPanelType.DataWrongPanel);
        DialogTestKit.TapMiddle(h); // a tap beside the button changes nothing and reaches nothing below
        Assert.True(panel.Node.ActiveSelf);
        Assert.Equal(0, clicks());
        // Checked before the button is clicked, so the quit request seen later can only come from
        // that click.
        Assert.False(h.Runtime.App.QuitRequested);

        // the plain start screen ran: there is no platform screen to quit through
        Assert.Null(h.Runtime.Scenes.FindComponent<LastLine.Services.PlatformServiceManager>(includeInactive: true));
        Click(h, panel, "Btn_quit");
        Assert.True(h.Runtime.App.QuitRequested);
    }

    [Theory]
    [InlineData(CommonTipsBgStyle.Style0, "Res/SpriteAtlas/commontipsbg/0")]
    [InlineData(CommonTipsBgStyle.Style1, "Res/SpriteAtlas/commontipsbg/1")]
    public void The_confirm_dialog_takes_its_background_from_the_atlas_and_closes_before_its_action(CommonTipsBgStyle style, string sprite)
    {
        using var h = DialogTestKit.Boot();
        var calls = new List<string>();
        // The sure callback records how many panels are on the Front stack at the moment it runs.
        // A dialog that ran its action before closing would record "sure 1", so the order shows up
        // in the text.
        var info = new CommonTipsPanelInfo(style, 600101, 600104, "{0}", 600102, -1,
            () => calls.Add("sure " + UIPanelManager.instance.GetStackPanels(UIPanelLayer.Front).Length), () => calls.Add("cancel"));
        UIPanelManager.instance.PushPanel(UIPanelLayer.Front, UIPanelType.CommonTipsPanel, info);
        var panel = DialogTestKit.Panel<CommonTipsPanel>(UIPanelType.CommonTipsPanel);
        Assert.Equal(sprite, Part(panel, "Img_bg").GetComponent<UiImage>()!.Sprite!.Name);
        Assert.Equal("提示", Text(panel, "Img_bg/Txt_title").Text);
        Assert.Equal("确定要退出吗？", Text(panel, "Img_bg/Txt_tips").Text);
        Assert.Equal("确定", Text(panel, "Img_bg/Btn_sure/Txt").Text);
        Assert.False(Part(panel, "Img_bg/Btn_cancel").ActiveSelf); // no cancel id: no cancel button
        Assert.Equal(0f, Part(panel, "Img_bg/Btn_sure").GetComponent<UiRect>()!.Position.X); // the one button sits in the middle
        h.StepSeconds(0.5);
        Click(h, panel, "Img_bg/Btn_sure");
        // Matching the whole list also shows that the action ran once and that the cancel callback
        // did not run.
        Assert.Equal(["sure 0"], calls);
    }
}
