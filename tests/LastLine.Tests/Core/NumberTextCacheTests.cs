/*
 * Checks that DamageTextUtils.NumberText gives the same text as MyUtils.StringFromNumber while
 * reusing strings: a repeated number must return the same instance without allocating, and numbers
 * competing for the cache must not get each other's text.
 */
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Tests.Core;

public class NumberTextCacheTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(12345f)]
    [InlineData(123456789f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void The_cached_text_is_the_number_s_own_text_and_a_repeat_makes_no_new_one(float value)
    {
        var first = DamageTextUtils.NumberText(value);
        Assert.Equal(MyUtils.StringFromNumber(value), first);
        // This counter covers the current thread alone, so allocations by tests running in
        // parallel do not disturb the expected zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = DamageTextUtils.NumberText(value);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, again);
    }

    [Fact]
    public void Many_numbers_sharing_the_cache_each_keep_their_own_text()
    {
        // far more values than slots: every answer must still be the value's own text, in any order
        var rng = new Random(7);
        for (int i = 0; i < 5000; i++)
        {
            float v = i % 3 == 0 ? rng.Next(1, 2000) : (float)(rng.NextDouble() * 1e9);
            Assert.Equal(MyUtils.StringFromNumber(v), DamageTextUtils.NumberText(v));
        }
    }
}
