/*
 * Opens the settings popup in a booted hall and checks that its switches, the player record, the
 * sound and the save file agree. Tests boot through HallTestKit, push the popup with Open and
 * click its nodes by path. The flags live in the record in memory and take effect at once, while
 * the save button writes them to PlayerData.txt. The last test carries on into a battle to see the
 * shake switch take effect there.
 */
using LastLine.Combat;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Battle;
using LastLine.Ui.Hall;
using static LastLine.Tests.Ui.HallTestKit;

namespace LastLine.Tests.Ui;

/// <summary>The settings popup: the music and screen-shake switches, the save button, and what the switches change.</summary>
public class SettingPanelTests
{
    /// <summary>
    /// Pushes the popup on the Middle_1 layer and then fetches it from the manager by type. Calling
    /// it again after a close shows the popup anew.
    /// </summary>
    private static SettingPanel Open()
    {
        UIPanelManager.instance.PushPanel(UIPanelLayer.Middle_1, UIPanelType.SettingPanel, null);
        return (SettingPanel)UIPanelManager.instance.GetPanel(UIPanelType.SettingPanel)!;
    }

    /// <summary>
    /// First throws when no background music is live, so these tests also require muted music to
    /// keep its sound entry, at volume 0.
    /// </summary>
    private static float MusicVolume() => SoundSystem.instance.LiveSounds.First(s => s.soundInfo.id == SoundDefine.BGM).GetVolume();

    private static PlayerData Flags(bool sound, bool shake)
    {
        var pd = Record();
        pd.isSound = sound;
        pd.isCameraShake = shake;
        return pd;
    }

    [Fact]
    public void The_switches_start_from_the_record_and_each_change_flips_its_flag()
    {
        // The two flags start with opposite values, so a popup that mixed them up would be
        // noticed.
        using var h = Boot(Flags(sound: false, shake: true));
        var pd = h.Record!;
        var p = Open();
        Assert.True(p.Node.ActiveSelf);
        Assert.Equal("设置", Text(p, "Img_Top/txt_title"));
        Assert.False(p.Toggle_music!.IsOn);
        Assert.True(p.Toggle_zhendong!.IsOn);
        Assert.Equal((false, true), (pd.isSound, pd.isCameraShake)); // showing them changed nothing
        Assert.Equal(0f, MusicVolume());

        // Two clicks are made on each switch, so both directions are checked and the flag ends
        // where it began.
        h.Click(p.Toggle_music.Node.Path);
        Assert.True(pd.isSound);
        Assert.Equal(1f, MusicVolume());
        h.Click(p.Toggle_music.Node.Path);
        Assert.False(pd.isSound);
        Assert.Equal(0f, MusicVolume());

        h.Click(p.Toggle_zhendong.Node.Path);
        Assert.False(pd.isCameraShake);
        Assert.False(p.Toggle_zhendong.IsOn);
        h.Click(p.Toggle_zhendong.Node.Path);
        Assert.True(pd.isCameraShake);
    }

    [Theory]
    [InlineData("Btn_close")]
    [InlineData("Btn_bg")]
    public void Closing_pops_the_popup_and_opening_again_hides_the_cloud_hint(string way)
    {
        using var h = Boot(Record());
        var p = Open();
        Assert.False(p.Go_cloudTips!.ActiveSelf);
        // Turned on by hand, so that finding it hidden after reopening proves that opening hides
        // it and not merely that it was never shown.
        p.Go_cloudTips.SetActive(true);
        if (way == "Btn_bg")
        {
            // The background is tapped 20 in from its corner, away from the middle of the popup.
            var rect = Part(p, "Btn_bg").GetComponent<UiRect>()!.ScreenRect;
            h.Tap(new(rect.X + 20, rect.Y + 20));
        }
        else Click(h, p, way);
        Assert.False(p.Node.ActiveSelf);
        Assert.Empty(UIPanelManager.instance.GetStackPanels(UIPanelLayer.Middle_1));
        // The result is dropped because p is read next: the test relies on the manager showing the
        // same panel object again.
        Open();
        Assert.False(p.Go_cloudTips.ActiveSelf);
    }

    [Fact]
    public void When_the_music_flag_changed_elsewhere_the_switch_shows_it_the_next_time_the_popup_opens()
    {
        using var h = Boot(Record());
        var pd = h.Record!;
        var p = Open();
        Click(h, p, "Btn_close");
        pd.isSound = false; // the map page's music button flips the same flag
        Open();
        Assert.False(p.Toggle_music!.IsOn);
        // A switch that still showed the old state would turn off with this click and leave the
        // flag false, so the two checks below also prove that it was in step.
        h.Click(p.Toggle_music.Node.Path);
        Assert.True(pd.isSound);
        Assert.True(p.Toggle_music.IsOn);
    }

    [Fact]
    public void The_save_button_writes_the_record_at_once_and_says_so()
    {
        using var h = Boot(Record(energy: 17));
        var pd = h.Record!;
        var file = Path.Combine(h.DataDir, "PlayerData.txt");
        var p = Open();
        // Changed in memory only, after the boot with 17, so a 33 in the file must come from the
        // save click.
        pd.energy = 33;
        pd.isCameraShake = false;
        Click(h, p, "Btn_save");
        // Read straight after the click with no time stepped, which is what shows that the button
        // itself writes the file.
        var stored = PlayerDataManager.FromJson(File.ReadAllText(file))!;
        Assert.Equal((33, false), (stored.energy, stored.isCameraShake));
        var toast = (TipsPanel)UIPanelManager.instance.GetPanel(UIPanelType.TipsPanel)!;
        Assert.True(toast.Node.ActiveSelf);
        Assert.Equal("存档成功", toast.Current!.tips);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_not_reported_as_saved()
    {
        using var h = Boot(Record(energy: 17));
        var file = Path.Combine(h.DataDir, "PlayerData.txt");
        // The file has to go first, since a directory can't be created where a file of that name
        // exists.
        File.Delete(file);
        Directory.CreateDirectory(file); // the record's place is taken: nothing can be written there
        var p = Open();
        Click(h, p, "Btn_save");
        var toast = (TipsPanel)UIPanelManager.instance.GetPanel(UIPanelType.TipsPanel)!;
        Assert.Equal("存档失败", toast.Current!.tips);
        Assert.True(h.Logs.Contains("存档写入失败"));
    }

    [Fact]
    public void Switches_turned_off_are_saved_kept_after_a_restart_and_applied()
    {
        // The folder is made here and not by the harness because it must outlive the first game
        // and be read by the second. The random part keeps parallel or repeated runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "lastline-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = Boot(Record(), dataDir: dir))
            {
                var p = Open();
                h.Click(p.Toggle_music!.Node.Path);
                h.Click(p.Toggle_zhendong!.Node.Path);
                Click(h, p, "Btn_save");
            }
            // No record is passed this time, so the flags can only come from what the first game
            // saved.
            using (var h = Boot(dataDir: dir))
            {
                Assert.Equal((false, false), (h.Record!.isSound, h.Record.isCameraShake));
                Assert.Equal(0f, MusicVolume()); // the hall starts its music silent
                var p = Open();
                Assert.False(p.Toggle_music!.IsOn);
                Assert.False(p.Toggle_zhendong!.IsOn);
            }
        }
        finally
        {
            // A folder that can't be removed must not turn a passed test into a failed one or hide
            // the real failure.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_screen_shakes_at_an_enemy_death_only_while_the_switch_is_on(bool shake)
    {
        // Both cases boot with shaking on, and the false case turns it off through the popup, so
        // the switch itself is tested and not just the stored flag.
        using var h = Boot(Flags(sound: true, shake: true));
        if (!shake)
        {
            var p = Open();
            h.Click(p.Toggle_zhendong!.Node.Path);
            Click(h, p, "Btn_close");
        }
        h.Click(HallPath + "/" + HallPanel.StartButtonPath);
        // Waits for the battle to start, up to the limit of 600; on a timeout the game log becomes
        // the failure message.
        Assert.True(h.RunUntil(() => h.Record!.gameState == GameState.Play, 600), h.Logs.ToString());
        h.Main!.TestAddEnemy();
        h.Step();
        var enemy = h.Runtime.Scenes.FindComponent<AIBase>()!;
        Assert.NotNull(enemy);
        var camera = h.Runtime.Drawables.MainCamera!.Node;
        // Clears tweens already on the camera, so that whatever is found after the death was
        // started by it.
        Tweener.Kill(camera);
        enemy.BeSeckill();
        // Kill returns how many tweens it removed, so a count above 0 means that the death had set
        // the camera moving.
        Assert.Equal(shake, Tweener.Kill(camera) > 0);
    }
}
