/*
 * Checks the baked sound files and the code that makes them. The first two tests decode the WAV
 * files under assets and compare them with their recipes or with limits for loudness, length and
 * clean edges. The others give small recipes and sequences built in memory to Synth, NoteName and
 * Sequence, where the expected times and pitches can be worked out by hand.
 */
using LastLine.Bake.Sounds;

namespace LastLine.Tests.Art;

public class SoundTests
{
    /// <summary>The interface sounds and the hall music: id, name and file.</summary>
    public static TheoryData<int, string, string> Defined => new()
    {
        { 1, "BGM", "bgm" }, { 201, "POP_PANEL", "pop_panel" }, { 202, "CLICK", "click" }, { 203, "WIN", "win" },
        { 204, "FAIL", "fail" }, { 205, "OPEN_CHEST", "open_chest" }, { 206, "OPEN_CHEST_BEFORE", "open_chest_before" },
        { 207, "REWARD", "reward" }, { 208, "TALENT_ROLL", "talent_roll" }, { 209, "BOXDROP", "boxdrop" }, { 210, "BUY", "buy" },
        { 211, "EQUIP", "equip" }, { 212, "REWARD2", "reward2" }, { 213, "STRENGTH_EQUIP", "strength_equip" },
        { 214, "LEVELUP", "levelup" }, { 215, "COIN", "coin" },
    };

    [Theory]
    [MemberData(nameof(Defined))]
    public void EachSoundIsAnAudiblePcmFileOfItsRecipe(int id, string name, string file)
    {
        var recipe = SoundRecipe.Load(ArtPaths.Full($"{SoundRecipe.Folder}/Res/Sound/Public/{file}.json"));
        Assert.Equal(id, recipe.Id);
        Assert.Equal(name, recipe.Name);
        var (rate, channels, bits, samples) = WavFile.Decode(File.ReadAllBytes(ArtPaths.Full($"assets/Res/Sound/Public/{file}.wav")));
        Assert.Equal(44100, rate);
        Assert.InRange(channels, 1, 2);
        Assert.Equal(16, bits);
        // Peak and RMS catch different faults: a single spike in a silent file passes the peak
        // range but not the RMS limit, and a peak below 1 leaves room before full scale.
        var peak = samples.Max(Math.Abs);
        var rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.InRange(peak, 0.3, 0.99);
        Assert.True(rms > 0.02, $"{file} is nearly silent (rms {rms:0.000})");
        if (recipe.IsLoop)
        {
            Assert.InRange(samples.Length / (double)rate, 10, 90);
        }
        else
        {
            Assert.InRange(samples.Length / (double)rate, 0.03, 3);
            // A sound that starts or stops away from zero jumps from or to silence, which is heard
            // as a click. Loops are exempt because their end runs into their start, which the seam
            // test covers.
            Assert.True(Math.Abs(samples[0]) < 0.02 && Math.Abs(samples[^1]) < 0.02, $"{file} starts or ends with a click");
        }
    }

    [Fact]
    public void TheHallMusicLoopsWithoutASeam()
    {
        var (_, _, _, s) = WavFile.Decode(File.ReadAllBytes(ArtPaths.Full("assets/Res/Sound/Public/bgm.wav")));
        var jumps = new List<float>(s.Length);
        for (var i = 1; i < s.Length; i++) jumps.Add(Math.Abs(s[i] - s[i - 1]));
        jumps.Sort();
        // The step that about 99.9% of neighbouring samples do not exceed. The largest step would
        // be a weaker limit, as one sharp attack could raise it and hide an audible seam.
        var typical = jumps[(int)(jumps.Count * 0.999)];
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"the jump from the last sample to the first ({seam:0.0000}) is larger than almost any inside ({typical:0.0000})");
        // The loop's start is not silence: notes still ringing at the end carry over into it.
        Assert.True(s.Take(2000).Max(Math.Abs) > 0.01);
    }

    [Fact]
    public void RenderingIsDeterministicAndLoopTailsWrapToTheStart()
    {
        // At 120 beats a minute a beat lasts 0.5 s, so the loop is 1 s or 44100 samples long. Each
        // step is half a beat, and after three rests the hit starts at 0.75 s.
        var recipe = new SoundRecipe
        {
            Tempo = 120, LoopBeats = 2, Peak = 0.5,
            Tracks = [new TrackSpec { Wave = "noise", Env = new EnvelopeSpec { A = 0, D = 0, S = 1, R = 0.4 }, Seq = ". . . x", Step = 0.5, Gate = 1 }],
        };
        var a = Synth.Render(recipe);
        var b = Synth.Render(recipe);
        // The track is noise, so equal results require the noise to repeat exactly in every
        // render.
        Assert.Equal(a, b);
        Assert.Equal(44100, a.Length);
        // The hit at beat 1.5 rings 0.25 s to the loop's end and its 0.4 s release goes on at the start.
        Assert.True(a.Take(4410).Max(Math.Abs) > 0.05, "the release should wrap to the start");
        // Samples 22050 to 26049 cover about 0.5 to 0.59 s, after the wrapped release ends at 0.4
        // s and before the hit at 0.75 s.
        Assert.True(a.Skip(22050).Take(4000).Max(Math.Abs) < 1e-6, "between the wrapped tail and the hit it is silent");
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A5", 880.0)]
    [InlineData("C4", 261.63)]
    [InlineData("F#3", 185.0)]
    [InlineData("Bb2", 116.54)]
    public void NoteNamesGiveTheirPitch(string note, double hz)
    {
        // Compares after rounding to one decimal, so 116.54 Hz is checked as 116.5.
        Assert.Equal(hz, NoteName.Frequency(note), 1);
    }

    [Fact]
    public void SequencesHoldTiedNotesAndSkipRests()
    {
        // With 0.5 s a beat and one beat a step, C4 and its tie last 1 s, the rest fills the step
        // to 1.5 s, and the chord starts there. The chord counts as two notes sharing a start, and
        // the hit "x" has frequency 0, which makes four.
        var notes = Sequence.Notes(new TrackSpec { Seq = "C4 - . E4+G4@0.5 | x", Step = 1, Gate = 1 }, 0.5);
        Assert.Equal(4, notes.Count);
        Assert.Equal((0.0, 1.0), (notes[0].Start, notes[0].Gate));
        Assert.Equal(1.5, notes[1].Start);
        Assert.Equal(0.5, notes[1].Velocity);
        Assert.Equal(notes[1].Start, notes[2].Start);
        Assert.Equal(0, notes[3].Freq);
        // H is not a note letter here, so the parser must throw instead of skipping it as a rest.
        Assert.Throws<FormatException>(() => Sequence.Notes(new TrackSpec { Seq = "H4" }, 0.5));
    }
}
