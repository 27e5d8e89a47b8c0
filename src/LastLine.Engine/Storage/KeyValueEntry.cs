namespace LastLine.Engine.Storage;

/// <summary>
/// One entry as it stands in a store file: its element name (<see cref="ElementName"/>, "int", "float",
/// "string" or anything else a foreign file holds), its key (the "name" attribute), the "value" attribute as
/// written (empty when absent) and the element's text content. A missing attribute reads as empty text.
/// </summary>
public readonly record struct KeyValueEntry(string ElementName, string Key, string ValueAttribute, string Text)
{
    public KeyValueKind Kind => ElementName switch
    {
        "int" => KeyValueKind.Int,
        "float" => KeyValueKind.Float,
        "string" => KeyValueKind.String,
        _ => KeyValueKind.Other,
    };
}
