namespace LastLine.Engine.Storage;

/// <summary>The kind of a key-value entry; also the element name of the entry in the store's file.</summary>
public enum KeyValueKind
{
    /// <summary>A whole number: <c>&lt;int name="K" value="N" /&gt;</c>.</summary>
    Int,
    /// <summary>A float: <c>&lt;float name="K" value="F" /&gt;</c>.</summary>
    Float,
    /// <summary>A text: <c>&lt;string name="K"&gt;V&lt;/string&gt;</c>.</summary>
    String,
    /// <summary>An element of any other name, met when reading a file written elsewhere (never written by the store).</summary>
    Other,
}
