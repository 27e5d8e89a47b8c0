/*
 * Checks the baked battle and weapon sounds by decoding their WAV files and measuring the samples.
 * Defined lists id, name and file, and feeds both the test of single sounds and the comparison of
 * pairs. The first compares recipe, path table and clip, then tests loudness, length and clean
 * ends. Print boils a sound down to four numbers, so that two sounds can be compared without
 * lining up their samples. The looping music has a seam test of its own, since the check for
 * clicks at the ends leaves loops out.
 */
using LastLine.Bake.Sounds;

namespace LastLine.Tests.Art;

/// <summary>
/// The battle sounds and the weapon sounds: each id has its recipe and its clip at the path the sound path table
/// gives, is audible and clean at both ends, and no two sound alike; the battle music loops without a seam.
/// </summary>
public class BattleSoundTests
{
    /// <summary>Id, name and file of every battle and weapon sound.</summary>
    public static TheoryData<int, string, string> Defined => new()
    {
        { 2, "BGM_BATTLE", "Battle/bgm_battle" }, { 3, "BOMB", "Battle/bomb" }, { 4, "BOSS_ALARM", "Battle/boss_alarm" },
        { 5, "BOTTLE_BROKEN", "Battle/bottle_broken" }, { 6, "ENEMY_DIE", "Battle/enemy_die" }, { 7, "ENEMY_FIRE", "Battle/enemy_fire" },
        { 8, "FIRE_BURN", "Battle/fire_burn" }, { 9, "HIT", "Battle/hit" }, { 10, "SHIELD_BROKEN", "Battle/shield_broken" },
        { 11, "MELEE", "Battle/melee" }, { 12, "MISSILE_AIM", "Battle/missile_aim" }, { 13, "MISSILE_DROP", "Battle/missile_drop" },
        { 14, "PLAYER_HIT", "Battle/player_hit" }, { 15, "SHIELD_OPEN", "Battle/shield_open" }, { 16, "REVIVE", "Battle/revive" },
        { 17, "PLAYER_DIE", "Battle/player_die" }, { 18, "TIME_STOP", "Battle/time_stop" },
        { 501, "RELOAD_BULLET", "Weapon/reload_bullet" }, { 502, "GUN_NORMAL", "Weapon/gun_normal" }, { 503, "BULLET_10053", "Weapon/bullet_10053" },
        { 504, "BULLET_FIRE", "Weapon/bullet_fire" }, { 505, "BULLET_GATLING", "Weapon/bullet_gatling" }, { 506, "BULLET_PISTOL", "Weapon/bullet_pistol" },
        { 507, "BULLET_SNIPER", "Weapon/bullet_sniper" }, { 508, "BULLET_THUNDER", "Weapon/bullet_thunder" },
    };

    static float[] Samples(string file) => WavFile.Decode(File.ReadAllBytes(ArtPaths.Full($"assets/Res/Sound/{file}.wav"))).Samples;

    [Theory]
    [MemberData(nameof(Defined))]
    public void EachSoundIsItsRecipesAudibleCleanClipAtItsTablePath(int id, string name, string file)
    {
        // The recipe and the clip share one relative path, so the file column finds both, and the
        // table row must name the same path.
        var recipe = SoundRecipe.Load(ArtPaths.Full($"{SoundRecipe.Folder}/Res/Sound/{file}.json"));
        Assert.Equal(id, recipe.Id);
        Assert.Equal(name, recipe.Name);
        var rows = LastLine.Core.AssetPathTable.ReadIds(LastLine.Core.SoundSystem.PathTableName);
        Assert.Equal($"Res/Sound/{file}", rows[id]);
        var (rate, _, bits, samples) = WavFile.Decode(File.ReadAllBytes(ArtPaths.Full($"assets/Res/Sound/{file}.wav")));
        Assert.Equal(44100, rate);
        Assert.Equal(16, bits);
        // The loudest sample must be clearly audible yet stay below full scale.
        Assert.InRange(samples.Max(Math.Abs), 0.3, 0.99);
        // Catches a clip with a lone spike, which passes the peak check: one sample of 0.5 among
        // 10000 silent ones gives only 0.005.
        Assert.True(Math.Sqrt(samples.Average(s => (double)s * s)) > 0.02, $"{file} is nearly silent");
        var seconds = samples.Length / (double)rate;
        // Loops get a length range of their own and skip the test for quiet ends, because they
        // should run straight on from end to start.
        if (recipe.IsLoop) Assert.InRange(seconds, 15, 60);
        else
        {
            Assert.InRange(seconds, 0.05, 2.5);
            Assert.True(Math.Abs(samples[0]) < 0.02 && Math.Abs(samples[^1]) < 0.02, $"{file} starts or ends with a click");
        }
        // The gatling fires every 0.09 s: its shot must be over by then or the shots pile up.
        if (id == 505) Assert.True(seconds <= 0.09, $"the gatling shot lasts {seconds:0.000} s");
    }

    [Fact]
    public void TheBattleMusicLoopsWithoutASeam()
    {
        var s = Samples("Battle/bgm_battle");
        var jumps = new List<float>(s.Length);
        for (var i = 1; i < s.Length; i++) jumps.Add(Math.Abs(s[i] - s[i - 1]));
        jumps.Sort();
        // The jump that 99.9 percent of the steps do not exceed: of 1,000,000 sorted jumps it
        // takes number 999,000. The very largest would be too lenient, as one sharp drum hit could
        // hide a bad seam.
        var typical = jumps[(int)(jumps.Count * 0.999)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, "the jump from the last sample to the first is larger than almost any inside");
        // 2000 samples are about 45 ms at 44100 a second. A silent start would pass the jump test
        // when the end is silent too, so it is tested separately.
        Assert.True(s.Take(2000).Max(Math.Abs) > 0.01, "the loop's start is silent: the tail did not carry over");
    }

    /// <summary>Length, loudness, brightness (zero crossings a second) and how soon the sound peaks.</summary>
    static (double Seconds, double Rms, double Crossings, double PeakAt) Print(float[] s)
    {
        var crossings = 0;
        // Zero counts as positive, so touching zero from below is a crossing. A steady 440 Hz sine
        // gives about 880 a second.
        for (var i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        // MaxBy returns the sample with its sign, so IndexOf finds the first place where that
        // exact value occurs.
        var peak = Array.IndexOf(s, s.MaxBy(Math.Abs));
        // The rate is fixed at 44100 here; the test of single sounds holds each file to it.
        return (s.Length / 44100.0, Math.Sqrt(s.Average(x => (double)x * x)), crossings / (s.Length / 44100.0), peak / 44100.0);
    }

    [Fact]
    public void NoTwoBattleSoundsSoundAlike()
    {
        var prints = Defined.Select(row => ((string)row[2], Print(Samples((string)row[2])))).ToList();
        // The allowed gap is a share of the larger value: with a share of 0.1, 1.0 and 0.95 are
        // near, while 1.0 and 0.8 are not.
        static bool Near(double a, double b, double share) => Math.Abs(a - b) <= share * Math.Max(Math.Abs(a), Math.Abs(b));
        for (var i = 0; i < prints.Count; i++)
        for (var j = i + 1; j < prints.Count; j++)
        {
            var (a, p) = prints[i];
            var (b, q) = prints[j];
            // All four measures must agree before two sounds count as alike, so a clear difference
            // in one is enough. The peak time is compared in seconds, within 20 ms, because a
            // share would mean little for peaks close to zero.
            var alike = Near(p.Seconds, q.Seconds, 0.1) && Near(p.Rms, q.Rms, 0.15) && Near(p.Crossings, q.Crossings, 0.15) && Math.Abs(p.PeakAt - q.PeakAt) < 0.02;
            Assert.False(alike, $"{a} and {b} are nearly the same sound");
        }
    }
}
