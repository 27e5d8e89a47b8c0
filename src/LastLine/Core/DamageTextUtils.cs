using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.FloatingText;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>
/// Rising damage and heal numbers over actors, shown by the battle scene's floating-text layer (found on first
/// use and again whenever the one found before is gone). Without a layer in the scene a request logs and shows
/// nothing.
/// </summary>
public static class DamageTextUtils
{
    public static readonly Color CritColor = Color.FromBytes(0xFC, 0xD0, 0x6B);
    public const float HealHeight = 1.65f;
    public const float ExtraDelay = 0.5f;

    private static FloatingTextLayer? floatingText;

    /// <summary>The scene's floating-text layer, or null when the scene has none.</summary>
    public static FloatingTextLayer? GetFloatingText
    {
        get
        {
            var runtime = Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;
            if (Component.IsGone(floatingText) && runtime is not null)
                floatingText = runtime.Scenes.FindComponent<FloatingTextLayer>();
            return Component.IsGone(floatingText) ? null : floatingText;
        }
    }

    /// <summary>The damage number of an enemy hit: gold when critical, else white, starting a little above the target.</summary>
    public static long SubHpText(Node? tra, float value, float size, bool isCrit, float verExtra) =>
        Show(tra, value, isCrit ? CritColor : Color.White, size, isCrit, heal: false, verExtra);

    /// <summary>A damage number in a given colour (the hero's, the trap's).</summary>
    public static long SubHpText(Node? tra, float value, Color color, float size, bool isCrit) =>
        Show(tra, value, color, size, isCrit, heal: false, 0f);

    /// <summary>A heal number: always 1.65 units above the target, never sideways, never critical.</summary>
    public static long AddHpText(Node? tra, float value, Color color, float size) =>
        Show(tra, value, color, size, isCrit: false, heal: true, 0f);

    /// <summary>Hides the numbers that belong to a target.</summary>
    public static void HideHpText(Node? tra)
    {
        if (tra is null) return;
        GetFloatingText?.Hide(tra);
    }

    /// <summary>Removes every number (the battle's teardown).</summary>
    public static void Clear() => GetFloatingText?.Clear();

    /// <summary>Shows one number; gives the layer's number for it, 0 when nothing could be shown.</summary>
    private static long Show(Node? tra, float value, Color color, float size, bool isCrit, bool heal, float verExtra)
    {
        var request = new FloatingTextRequest
        {
            Target = tra,
            Text = NumberText(value),
            Color = color,
            Size = size,
            RiseSpeed = RandomUtils.RandomRange(10, 20),
            VerticalAcceleration = 0f,
            VerticalFactorScale = RandomUtils.RandomRange(1.2f, 3.0f),
        };
        request.VerticalOffset = heal ? HealHeight : RandomUtils.RandomRange(0.45f, 1.55f) + verExtra;
        request.HorizontalOffset = heal ? 0f : RandomUtils.RandomRange(-0.6f, 0.6f);
        request.IsCrit = isCrit;
        request.Side = FloatingTextSide.Up;
        request.AnimationSpeed = 1f;
        request.ExtraDelay = ExtraDelay;
        request.FadeSpeed = -1f;
        var layer = GetFloatingText;
        if (layer is null)
        {
            Log.Error("[MyLog]场景中没有飘字组件");
            return 0;
        }
        return layer.Show(request);
    }

    // a set-associative cache: 256 buckets of 4 texts, so that the few values of a fight never push each other
    // out (one slot per value let two hits of the same fight make their texts again and again)
    private const int NumberBuckets = 256; // a power of two
    private const int NumberWays = 4;
    private static readonly float[] s_cachedValues = new float[NumberBuckets * NumberWays];
    private static readonly string?[] s_cachedTexts = new string?[NumberBuckets * NumberWays];
    private static readonly byte[] s_nextWay = new byte[NumberBuckets];

    /// <summary>
    /// The short text of a number (<see cref="MyUtils.StringFromNumber"/>), from a small cache: the same hit
    /// repeated does not make its text again.
    /// </summary>
    public static string NumberText(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        int bucket = (int)((uint)(bits * -1640531535) >> 24) & (NumberBuckets - 1);
        int first = bucket * NumberWays;
        for (int i = first; i < first + NumberWays; i++)
            if (s_cachedTexts[i] is { } cached && BitConverter.SingleToInt32Bits(s_cachedValues[i]) == bits) return cached;
        var text = MyUtils.StringFromNumber(value);
        int slot = first + s_nextWay[bucket];
        s_nextWay[bucket] = (byte)((s_nextWay[bucket] + 1) % NumberWays);
        s_cachedValues[slot] = value;
        s_cachedTexts[slot] = text;
        return text;
    }

    /// <summary>Forgets the layer found before. Tests only.</summary>
    internal static void ResetForTests() => floatingText = null;
}
