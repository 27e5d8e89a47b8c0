using LastLine.Engine.Randomness;

namespace LastLine.Core;

/// <summary>Random ranges drawn from the engine's shared, seedable source.</summary>
public static class RandomUtils
{
    /// <summary>An integer from <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive).</summary>
    public static int RandomRange(int min, int max) => RandomSource.Shared.Range(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends possible.</summary>
    public static float RandomRange(float min, float max) => RandomSource.Shared.Range(min, max);
}
