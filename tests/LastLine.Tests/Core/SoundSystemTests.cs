/*
 * Checks the life of a sound in a booted game: playing, waiting paused, returning to its pool and
 * being destroyed. Music follows other rules than short effects: it refuses a second copy, and
 * when sound is off or everything is paused it stays live but paused, where effects are refused or
 * stopped. Time passes only when a test steps the harness.
 */
using LastLine.Core;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Core;

public class SoundSystemTests
{
    /// <summary>
    /// Boots first, because booting starts the music that Clear then removes and creates the record
    /// that holds the sound switch. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static GameHarness Boot(bool soundOn = true)
    {
        var h = new GameHarness();
        h.BootToGame();
        SoundSystem.instance.Clear(); // the hall's music is not what these checks are about
        h.Record!.isSound = soundOn;
        return h;
    }

    [Fact]
    public void A_music_never_plays_twice_at_once()
    {
        using var h = Boot();
        var s = SoundSystem.instance;
        var bgm = s.Play(SoundDefine.BGM, 1f, true);
        Assert.NotNull(bgm);
        Assert.Null(s.Play(SoundDefine.BGM, 1f, true));
        h.StepSeconds(1);
        Assert.Null(s.Play(SoundDefine.BGM));
        Assert.Single(s.LiveSounds);
        Assert.True(bgm!.IsPlaying);
    }

    [Fact]
    public void With_sound_off_musics_wait_paused_and_other_sounds_are_not_played()
    {
        using var h = Boot(soundOn: false);
        var s = SoundSystem.instance;
        Assert.Null(s.Play(SoundDefine.CLICK));
        Assert.Null(s.Play(SoundDefine.COIN, 0.5f, false));
        var bgm = s.Play(SoundDefine.BGM, 1f, true)!;
        Assert.True(bgm.isPause);
        Assert.False(bgm.IsPlaying);
        h.StepSeconds(5);
        Assert.Equal([bgm], s.LiveSounds); // paused: never counted as finished

        // Volume drives the pause: zero leaves the music waiting, and a volume above zero starts
        // it, even though the record's sound switch is still off.
        s.SetSoundVolume(SoundDefine.BGM, 0f);
        Assert.True(bgm.isPause);
        s.SetSoundVolume(SoundDefine.BGM, 1f);
        Assert.False(bgm.isPause);
        Assert.True(bgm.IsPlaying);
    }

    [Fact]
    public void A_finished_sound_goes_back_to_its_pool_within_a_frame_and_is_reused()
    {
        using var h = Boot();
        var s = SoundSystem.instance;
        var click = s.Play(SoundDefine.CLICK)!;
        Assert.True(click.IsPlaying);
        float length = click.Source!.Clip!.Duration;
        // Playback ends first, and the system collects the sound on a later update, so one more
        // step is taken before LiveSounds is checked. The limit of 600 makes a sound that never
        // ends fail the test instead of hanging it.
        Assert.True(h.RunUntil(() => !click.IsPlaying, 600));
        h.Step();
        Assert.Empty(s.LiveSounds);
        Assert.True(h.Runtime.Clock.RealTime < length + 1);
        Assert.Same(click, s.Play(SoundDefine.CLICK));
        Assert.True(click.IsPlaying);
    }

    [Fact]
    public void A_sound_without_a_clip_logs_and_gives_nothing()
    {
        using var h = Boot();
        SoundSystem.instance.SetPathForTests(SoundDefine.BOMB, "Res/Sound/Battle/no-such-clip");
        Assert.Null(SoundSystem.instance.Play(SoundDefine.BOMB));
        Assert.True(h.Logs.Contains("从资源中读取特效资源失败"));
        Assert.Empty(SoundSystem.instance.LiveSounds);
    }

    [Fact]
    public void Pause_all_keeps_the_musics_paused_and_stops_the_rest_and_Clear_destroys_every_sound()
    {
        using var h = Boot();
        var s = SoundSystem.instance;
        var bgm = s.Play(SoundDefine.BGM, 1f, true)!;
        var click = s.Play(SoundDefine.CLICK)!;
        s.PauseAllSound();
        Assert.Equal([bgm], s.LiveSounds);
        Assert.False(bgm.IsPlaying);
        // A paused music is not playing either, so a second of frames shows that it is not
        // mistaken for a finished sound and collected.
        h.StepSeconds(1);
        Assert.Equal([bgm], s.LiveSounds);
        s.UnPauseAllSound();
        Assert.True(bgm.IsPlaying);

        s.Clear();
        Assert.Empty(s.LiveSounds);
        // The click had already left LiveSounds at PauseAllSound, so Clear must reach sounds
        // beyond the live ones. The next Play then has to build a new object.
        Assert.True(bgm.IsRemoved && click.IsRemoved);
        var again = s.Play(SoundDefine.BGM)!;
        Assert.NotSame(bgm, again);
    }
}
