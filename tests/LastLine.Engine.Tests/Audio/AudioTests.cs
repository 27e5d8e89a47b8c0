/*
 * Checks the audio system without a sound device, and the reading and writing of WAV data. The
 * playback tests use NullAudioBackend, which counts voices, and advance time through
 * TestRuntime.Step at 1/60 s per step, so a clip's end can be predicted in steps. What they guard
 * is mainly voice ownership: a source holds a voice while it plays or is paused and gives it back
 * when it ends. The WAV tests build their files in memory with Wav and Encode, then compare what
 * WavReader returns.
 */
using LastLine.Engine.Audio;
using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Makes a mono sine wave. The sample count sets the playing time: 0.25 s at 8000 per second is
    /// 2000 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, int rate = 8000) =>
        new(name, rate, 1, Enumerable.Range(0, (int)(seconds * rate)).Select(i => (short)(Math.Sin(i * 0.3) * 8000)).ToArray());

    /// <summary>
    /// Only prepares the source; the caller has to start it with Play.
    /// </summary>
    private static AudioSource Source(TestRuntime t, string name, AudioClip clip, bool loop = false)
    {
        var s = t.Scene.CreateNode(name).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void A_finished_sound_stops_by_itself_and_its_voice_is_reused()
    {
        var t = new TestRuntime();
        var backend = (NullAudioBackend)t.Runtime.Audio.Backend;
        var click = Source(t, "click", Tone("click", 0.25f));
        for (int round = 0; round < 20; round++)
        {
            click.Play();
            Assert.True(click.IsPlaying);
            t.Step(14);                      // 0.233 s: still on
            Assert.True(click.IsPlaying);
            t.Step(2);                       // past 0.25 s
            Assert.False(click.IsPlaying);
            Assert.False(click.HasVoice);    // handed back within the frame
        }
        // Twenty rounds created a single voice, so each Play took back the one that the round
        // before had released.
        Assert.Equal(1, backend.VoiceCount);
        Assert.Equal(0, backend.VoicesInUse);

        // a burst of fire-and-forget sounds takes voices at once and gives all of them back
        var shot = Tone("shot", 0.1f);
        for (int i = 0; i < 12; i++) t.Runtime.Audio.PlayOneShot(shot, 0.5f);
        Assert.Equal(12, t.Runtime.Audio.OneShotCount);
        // A shot of 0.1 s lasts six steps, so after eight all twelve have ended.
        t.Step(8);
        Assert.Equal(0, t.Runtime.Audio.OneShotCount);
        Assert.Equal(0, backend.VoicesInUse);
        for (int i = 0; i < 12; i++) t.Runtime.Audio.PlayOneShot(shot);
        // The first burst reused the click's voice and added eleven. The second finds those twelve
        // free and creates none.
        Assert.Equal(12, backend.VoiceCount); // reused, not more
    }

    [Fact]
    public void Two_looped_music_tracks_play_side_by_side_and_switch_by_volume()
    {
        var t = new TestRuntime();
        var hall = Source(t, "music1", Tone("hall", 1f), loop: true);
        var battle = Source(t, "music2", Tone("battle", 1.5f), loop: true);
        hall.Play();
        // A volume of 0 only silences the track. It keeps playing and keeps its voice, so the
        // later switch needs no restart.
        battle.Volume = 0;
        battle.Play();
        t.Step(600); // ten seconds: many turns of both loops
        Assert.True(hall.IsPlaying && battle.IsPlaying);
        battle.Volume = 1;
        hall.Volume = 0;
        Assert.Equal((0f, 1f), (hall.Volume, battle.Volume));
        t.Step(60);
        Assert.True(hall.IsPlaying && battle.IsPlaying);
        // Both loops still hold their voices, the silent one included.
        Assert.Equal(2, ((NullAudioBackend)t.Runtime.Audio.Backend).VoicesInUse);
    }

    [Fact]
    public void A_paused_sound_never_finishes_resumes_where_it_was_and_sound_runs_in_real_time()
    {
        var t = new TestRuntime();
        var sound = Source(t, "s", Tone("s", 0.5f));
        t.Runtime.Clock.TimeScale = 0.001f; // the pause screen's time scale does not hold sounds
        sound.Play();
        // Twelve steps are 0.2 s of real time. If sounds followed the time scale, almost nothing
        // would have played.
        t.Step(12);
        sound.Pause();
        Assert.True(sound.IsPaused);
        Assert.False(sound.IsPlaying);
        t.Step(300);
        Assert.True(sound.IsPaused);
        // The 300 steps spent paused are five seconds, ten times the clip's length, yet the
        // position has not moved.
        Assert.Equal(0.2f, sound.Time, 2);
        sound.Resume();
        // 12 + 17 steps make 0.483 s, just short of the end at 0.5 s; the two that follow pass it.
        t.Step(17);
        Assert.True(sound.IsPlaying);
        t.Step(2);
        Assert.False(sound.IsPlaying);

        sound.Play();
        sound.Node.SetActive(false); // a source switched off stops
        Assert.False(sound.IsPlaying);
        Assert.False(sound.HasVoice);
        using var log = new MemoryLogSink();
        // Play on a source whose node is switched off logs a warning instead of starting.
        sound.Play();
        Assert.True(log.Contains("switched off", LogLevel.Warning));
    }

    [Fact]
    public void A_new_backend_takes_over_what_plays()
    {
        var t = new TestRuntime();
        var system = t.Runtime.Audio;
        var music = Source(t, "music", Tone("m", 1f), loop: true);
        var paused = Source(t, "paused", Tone("p", 1f));
        var idle = Source(t, "idle", Tone("i", 1f));
        music.Play();
        paused.Play();
        paused.Pause();
        // Set before the change of backend, so the check at the end proves that the volume is
        // handed over too.
        system.MasterVolume = 0.4f;
        var device = new NullAudioBackend();
        system.UseBackend(device);
        Assert.True(music.IsPlaying);
        Assert.True(paused.IsPaused);
        Assert.False(idle.HasVoice);
        // The playing and the paused source each need a voice on the new backend; the one that was
        // never started gets none.
        Assert.Equal(2, device.VoicesInUse);
        Assert.Equal(0.4f, device.MasterVolume);
    }

    // ---- WAV files -------------------------------------------------------------------------

    private static byte[] Wav(ushort format, ushort bits, ushort channels, byte[] data, bool extensible = false, bool junk = false)
    {
        // The RIFF size stays 0, so these files load only as long as the reader does not rely on
        // that field.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk states a size of 3 but takes 4 bytes, as RIFF pads chunks to even lengths. A
        // reader that skips only 3 would miss the next chunk.
        if (junk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write(channels);
        w.Write(22050);
        w.Write(22050 * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        // The extensible form puts 0xFFFE in the format field and the real format in the first two
        // bytes of the sub-format. The extra fields add 2 + 2 + 4 + 2 + 14 = 24 bytes to the basic
        // 16, matching the 40 written above.
        if (extensible) { w.Write((ushort)22); w.Write(bits); w.Write(0); w.Write(format); w.Write(new byte[14]); }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    private static byte[] Encode(float[] v, ushort format, ushort bits)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        foreach (var x in v)
        {
            switch ((format, bits))
            {
                // 8-bit WAV samples are unsigned with silence at 128, so 0 becomes 128 and -1
                // becomes 1. The wider integer formats are signed.
                case (1, 8): w.Write((byte)Math.Round(x * 127 + 128)); break;
                case (1, 16): w.Write((short)Math.Round(x * 32767)); break;
                // BinaryWriter has no 24-bit type, so the three bytes are written one by one,
                // lowest first.
                case (1, 24): int i24 = (int)Math.Round(x * 8388607); w.Write((byte)i24); w.Write((byte)(i24 >> 8)); w.Write((byte)(i24 >> 16)); break;
                case (1, 32): w.Write((int)Math.Round(x * 2147483647.0)); break;
                case (3, 32): w.Write(x); break;
                default: w.Write((double)x); break;
            }
        }
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, 8, 1, false)]
    [InlineData(1, 16, 1, false)]
    [InlineData(1, 16, 2, true)]
    [InlineData(1, 24, 2, false)]
    [InlineData(1, 32, 1, true)]
    [InlineData(3, 32, 2, false)]
    [InlineData(3, 64, 1, true)]
    public void Wav_files_of_every_common_sample_format_read_to_the_same_sound(int format, int bits, int channels, bool extensible)
    {
        float[] values = [0f, 0.5f, -0.5f, 0.999f, -1f, 0.25f];
        var bytes = Wav((ushort)format, (ushort)bits, (ushort)channels, Encode(values, (ushort)format, (ushort)bits), extensible, junk: true);
        var clip = WavReader.Read(bytes, "Res/Sound/test");
        Assert.NotNull(clip);
        // The six values are interleaved samples, so two channels give three frames.
        Assert.Equal((22050, channels, values.Length / channels), (clip!.SampleRate, clip.Channels, clip.FrameCount));
        // The margin of 300 allows for 8-bit input, where one step is worth about 256 on the
        // 16-bit scale.
        for (int i = 0; i < values.Length; i++)
            Assert.InRange(clip.Samples[i], values[i] * 32767 - 300, values[i] * 32767 + 300);

        var again = WavReader.Read(WavReader.Write(clip), "copy")!;
        // After the first read the samples are 16-bit, so writing and reading them again must lose
        // nothing.
        Assert.Equal(clip.Samples, again.Samples);
    }

    [Theory]
    [InlineData("not a riff file at all", "not a RIFF WAVE file")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0", "no format chunk")]
    [InlineData("channels", "3 channels")]
    [InlineData("adpcm", "not supported")]
    [InlineData("nodata", "no data chunk")]
    public void A_broken_wav_file_gives_no_clip_and_one_line_naming_it(string kind, string reason)
    {
        // Three words select a file built by Wav; other text is used as the file's bytes. For
        // "nodata" the last 8 bytes are cut off, which are the id and size of the empty data
        // chunk.
        byte[] bytes = kind switch
        {
            "channels" => Wav(1, 16, 3, new byte[12]),
            "adpcm" => Wav(2, 4, 1, new byte[12]),
            "nodata" => Wav(1, 16, 1, [])[..^8],
            _ => System.Text.Encoding.ASCII.GetBytes(kind),
        };
        using var log = new MemoryLogSink();
        Log.SetConsoleOutput(false);
        try { Assert.Null(WavReader.Read(bytes, "Res/Sound/broken")); }
        finally { Log.SetConsoleOutput(true); }
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("\"Res/Sound/broken\"", line.Message);
        Assert.Contains(reason, line.Message);
    }
}
