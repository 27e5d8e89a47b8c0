using System.Globalization;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Rendering;

namespace LastLine.Core;

/// <summary>
/// The game's log wrapper: every line carries the prefix "[MyLog]". While <see cref="UseLog"/> is false the
/// information and warning lines are dropped; errors are never dropped and always reach standard error.
/// </summary>
public static class MyDebuger
{
    public const string Prefix = "[MyLog]";

    /// <summary>When false only errors are written.</summary>
    public static bool UseLog { get; set; } = true;

    public static void SetUseDebuger(bool use) => UseLog = use;

    /// <summary>Information line of the object's text, in white.</summary>
    public static void Log(object? message) => Log(message, Color.White);

    /// <summary>Information line "&lt;color=#RRGGBB&gt;[MyLog]text&lt;/color&gt;".</summary>
    public static void Log(object? message, Color color)
    {
        if (!UseLog) return;
        Engine.Diagnostics.Log.Info($"<color=#{Hex(color)}>{Prefix}{message}</color>");
    }

    public static void LogWarning(string message)
    {
        if (!UseLog) return;
        Engine.Diagnostics.Log.Warning(Prefix + message);
    }

    public static void LogError(string message) => Engine.Diagnostics.Log.Error(Prefix + message);

    public static void LogFormat(string format, params object?[] args)
    {
        if (!UseLog) return;
        Engine.Diagnostics.Log.Info(string.Format(CultureInfo.InvariantCulture, Prefix + format, args));
    }

    public static void LogWarningFormat(string format, params object?[] args)
    {
        if (!UseLog) return;
        Engine.Diagnostics.Log.Warning(string.Format(CultureInfo.InvariantCulture, Prefix + format, args));
    }

    public static void LogErrorFormat(string format, params object?[] args) =>
        Engine.Diagnostics.Log.Error(string.Format(CultureInfo.InvariantCulture, Prefix + format, args));

    /// <summary>Six uppercase hexadecimal digits RRGGBB of a colour.</summary>
    public static string Hex(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{Channel(c.R):X2}{Channel(c.G):X2}{Channel(c.B):X2}");

    private static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
