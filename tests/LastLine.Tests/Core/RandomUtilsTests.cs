/*
 * Checks that draws stay in range and repeat for a given seed. The tests reseed the shared source
 * before drawing, so what ran earlier cannot change their results.
 */
using LastLine.Core;
using LastLine.Engine.Randomness;

namespace LastLine.Tests.Core;

public sealed class RandomUtilsTests
{
    [Fact]
    public void The_integer_range_excludes_its_maximum_and_reaches_its_minimum()
    {
        RandomSource.ReseedShared(7);
        // The 5000 draws must fill the set with exactly 10 to 19: a drawn 20 would add a member,
        // and an unreachable 10 would leave one out.
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++) seen.Add(RandomUtils.RandomRange(10, 20));
        Assert.Equal(Enumerable.Range(10, 10).ToHashSet(), seen);
    }

    [Fact]
    public void The_float_range_stays_within_both_ends()
    {
        RandomSource.ReseedShared(7);
        for (int i = 0; i < 5000; i++)
        {
            float v = RandomUtils.RandomRange(1.2f, 3.0f);
            Assert.InRange(v, 1.2f, 3.0f);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        RandomSource.ReseedShared(99);
        var a = Enumerable.Range(0, 20).Select(_ => RandomUtils.RandomRange(0, 1000)).ToList();
        // Without this second reseed, b would continue the sequence after a's twenty draws.
        RandomSource.ReseedShared(99);
        var b = Enumerable.Range(0, 20).Select(_ => RandomUtils.RandomRange(0, 1000)).ToList();
        Assert.Equal(a, b);
    }
}
