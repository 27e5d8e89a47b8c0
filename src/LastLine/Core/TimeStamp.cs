using System.Globalization;

namespace LastLine.Core;

/// <summary>
/// Reads the save record's last-save stamp (<c>lastTimeStr</c>). The save writes it in the round-trip form with
/// its UTC offset ("2025-03-01T14:05:06.0000000+08:00"), so that a change of time zone or of daylight saving does
/// not shift the offline credit. Stamps written in the old local form ("03/01/2025 14:05:06",
/// "2025/3/1 14:05:06") still parse, as local time.
/// </summary>
public static class TimeStamp
{
    private static readonly string[] LocalForms =
    [
        "yyyy/M/d H:mm:ss", "yyyy-M-d H:mm:ss", "yyyy/M/d HH:mm:ss", "yyyy-MM-dd HH:mm:ss",
        "M/d/yyyy H:mm:ss", "MM/dd/yyyy HH:mm:ss", "M/d/yyyy h:mm:ss tt", "yyyy/M/d tt h:mm:ss",
    ];

    /// <summary>Reads a stamp in either form; false for empty or unreadable text.</summary>
    public static bool TryParse(string? text, out DateTimeOffset time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out time))
            return true;
        if (DateTime.TryParseExact(text, LocalForms, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var local)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out local))
        {
            time = new DateTimeOffset(local);
            return true;
        }
        return false;
    }
}
