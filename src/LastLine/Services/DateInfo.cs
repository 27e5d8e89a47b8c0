namespace LastLine.Services;

/// <summary>The server's date answer: its kind and the date and time in ISO 8601 form.</summary>
public sealed class DateInfo
{
    public string Type { get; set; } = "";
    public string Iso { get; set; } = "";
}
