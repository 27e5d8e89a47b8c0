using System.Numerics;

namespace LastLine.Engine.Randomness;

/// <summary>
/// One seedable random source. Integer ranges exclude the maximum; float ranges include both ends.
/// The shared instance is reseeded by the host from <c>--seed</c>.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null)
    {
        Seed = seed ?? Environment.TickCount;
        _random = new Random(Seed);
    }

    /// <summary>The source every part of the game draws from unless it owns one.</summary>
    public static RandomSource Shared { get; private set; } = new();

    public int Seed { get; private set; }

    public static void ReseedShared(int seed) => Shared = new RandomSource(seed);

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer in [min, max); when max ≤ min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends possible.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // Draw 2^24 + 1 evenly spaced steps so that both ends can come up.
        const int steps = 1 << 24;
        int k = _random.Next(steps + 1);
        float t = k / (float)steps;
        float v = min + (max - min) * t;
        return v > max ? max : v;
    }

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A uniformly distributed point inside the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        double angle = _random.NextDouble() * Math.PI * 2;
        double r = Math.Sqrt(_random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
    }

    public double NextDouble() => _random.NextDouble();
}
