namespace LastLine.Core;

/// <summary>
/// The device's calendar clock (local time with its UTC offset) as the game reads it for the daily reset,
/// the offline credit and the save stamp. Tests and tools set <see cref="Source"/> to a fixed clock.
/// </summary>
public static class WallClock
{
    private static readonly Func<DateTimeOffset> SystemNow = static () => DateTimeOffset.Now;

    public static Func<DateTimeOffset> Source { get; set; } = SystemNow;

    public static DateTimeOffset Now => Source();

    /// <summary>Back to the system clock.</summary>
    public static void UseSystemClock() => Source = SystemNow;
}
