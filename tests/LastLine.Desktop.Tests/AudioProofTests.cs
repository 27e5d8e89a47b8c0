using LastLine.Desktop.Tests.Support;
using LastLine.Engine.Audio;

namespace LastLine.Desktop.Tests;

/// <summary>
/// The desktop build really makes sound. The framework plays through its bundled OpenAL Soft library, whose
/// "wave" driver writes what the device would play into a WAV file: the real executable plays a 440 Hz tone
/// with the hidden <c>--test-sound</c> option, and the captured file must hold that tone.
/// </summary>
public class AudioProofTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static AudioClip Tone(float hz, float seconds, int rate = 22050)
    {
        var samples = new short[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(12000 * Math.Sin(2 * Math.PI * hz * i / rate));
        return new AudioClip("tone", rate, 1, samples);
    }

    [SkippableFact]
    public void The_executable_plays_a_clip_that_the_device_output_captures()
    {
        DisplayNeeds.RequireDisplayOr("Xvfb");
        using var dir = new TempFolder();
        var tone = Path.Combine(dir.Path, "tone.wav");
        var captured = Path.Combine(dir.Path, "captured.wav");
        var conf = Path.Combine(dir.Path, "alsoft.conf");
        File.WriteAllBytes(tone, WavReader.Write(Tone(440, 0.6f)));
        File.WriteAllText(conf, $"[general]\ndrivers=wave\nchannels=stereo\nsample-type=int16\n[wave]\nfile={captured}\n");
        var env = new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf };

        string[] game = [RepoPaths.ExecutableDll, "--frames", "90", "--test-sound", tone, "--data-dir", Path.Combine(dir.Path, "data")];
        var result = DisplayNeeds.RunWindowed(game, Limit, env);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("on the device backend", result.StdOut);
        Assert.DoesNotContain("No sound device", result.StdErr);
        Assert.True(File.Exists(captured), "the wave driver wrote nothing\n" + result);
        Directory.CreateDirectory(RepoPaths.Artifacts);
        File.Copy(captured, Path.Combine(RepoPaths.Artifacts, "audio-proof.wav"), overwrite: true);

        var clip = WavReader.Read(File.ReadAllBytes(captured), "captured");
        Assert.NotNull(clip);
        var left = Enumerable.Range(0, clip!.FrameCount).Select(i => (double)clip.Samples[i * clip.Channels]).ToArray();
        double rms = Math.Sqrt(left.Average(s => s * s));
        Assert.True(rms > 1000, $"the capture is (nearly) silent: RMS {rms:0} over {clip.Duration:0.00} s");

        // the loud part carries the tone: about 880 zero crossings a second
        var loud = left.Select((s, i) => (s, i)).Where(p => Math.Abs(p.s) > 2000).Select(p => p.i).ToArray();
        int start = loud.First(), end = loud.Last();
        int crossings = 0;
        for (int i = start + 1; i <= end; i++)
            if (Math.Sign(left[i]) != Math.Sign(left[i - 1]) && left[i] != 0) crossings++;
        double hz = crossings / 2.0 / ((end - start) / (double)clip.SampleRate);
        Assert.InRange(hz, 420, 460);
        Assert.InRange((end - start) / (double)clip.SampleRate, 0.4, 0.7);
    }
}
