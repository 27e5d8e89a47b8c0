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

    // the texts made so far, found by their characters: many different hits share one short text ("1.23万"), so
    // a fight soon has every text it shows and stops making new ones
    private const int MaxNumberTexts = 1 << 14;
    private static readonly Dictionary<string, string> s_numberTexts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_numberLookup =
        s_numberTexts.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// The short text of a number (<see cref="MyUtils.StringFromNumber"/>), written into a buffer and looked up
    /// among the texts made before: a number whose text was shown once makes no new string.
    /// </summary>
    public static string NumberText(float value)
    {
        Span<char> buffer = stackalloc char[MyUtils.NumberTextMax];
        var chars = buffer[..MyUtils.FormatNumber(value, buffer)];
        if (s_numberLookup.TryGetValue(chars, out var text)) return text;
        text = new string(chars);
        if (s_numberTexts.Count < MaxNumberTexts) s_numberTexts[text] = text;
        return text;
    }

    /// <summary>Forgets the layer found before. Tests only.</summary>
    internal static void ResetForTests() => floatingText = null;
}
