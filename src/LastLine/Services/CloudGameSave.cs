namespace LastLine.Services;

/// <summary>
/// One cloud game save: its descriptive fields and the key-value store file it carries (kept by the store under
/// <see cref="Id"/>).
/// </summary>
public sealed record CloudGameSave
{
    public string Id { get; init; } = "";
    public string Name { get; init; } = "";
    public string Summary { get; init; } = "";
    public DateTimeOffset ModifiedAt { get; init; }
    public long PlayedTime { get; init; }
    public int ProgressValue { get; init; }
}
