using System.Globalization;
using LastLine.Core;

namespace LastLine.Ui.Hall;

/// <summary>
/// The weighted draw of the chests and the talent roulette: a uniform float r in [0, total] (both ends possible),
/// the entries walked in insertion order with a running sum, the first entry whose sum reaches r wins.
/// </summary>
public static class WeightedDraw
{
    public const string MissMessage = "没有随机到，随机数为：";

    public static float Total<TKey>(OrderedDictionary<TKey, float> weights) where TKey : notnull
    {
        float total = 0f;
        foreach (var pair in weights) total += pair.Value;
        return total;
    }

    /// <summary>The entry reached by <paramref name="r"/>; when none is, the miss is logged and the fallback is given.</summary>
    public static TKey Pick<TKey>(OrderedDictionary<TKey, float> weights, float r, TKey fallback) where TKey : notnull
    {
        float sum = 0f;
        foreach (var pair in weights)
        {
            sum += pair.Value;
            if (sum >= r) return pair.Key;
        }
        MyDebuger.LogError(MissMessage + r.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>One draw from the shared random source.</summary>
    public static TKey Draw<TKey>(OrderedDictionary<TKey, float> weights, TKey fallback) where TKey : notnull =>
        Pick(weights, RandomUtils.RandomRange(0f, Total(weights)), fallback);
}
