namespace LastLine.Engine.Content;

/// <summary>A packaged text file (tables, language data): its logical path and its whole text.</summary>
public sealed class TextAsset(string name, string text)
{
    /// <summary>Logical path of the asset.</summary>
    public string Name { get; } = name;

    public string Text { get; } = text;

    public override string ToString() => Name;
}
