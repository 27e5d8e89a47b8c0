using System.Globalization;
using System.Text;
using System.Xml;
using LastLine.Engine.Diagnostics;

namespace LastLine.Engine.Storage;

/// <summary>
/// The key-value store: named ints, floats and texts kept in memory and written to one XML file on
/// <see cref="Save"/>:
/// <code>
/// &lt;map&gt;
///   &lt;string name="K"&gt;V&lt;/string&gt;
///   &lt;int name="K" value="N" /&gt;
///   &lt;float name="K" value="F" /&gt;
/// &lt;/map&gt;
/// </code>
/// <para>Saving is atomic (<see cref="StoredFile.WriteAtomically"/>): the file is written to a temporary file of
/// this writer's own, flushed to the disk and renamed over the old one, so an interrupted save leaves the previous
/// file whole; a store file that is a symbolic link is written through to its target. A leftover temporary file
/// is ignored (or, when the file itself is missing and the leftover is whole, recovered from) and removed.</para>
/// <para>A file that is not valid XML (or not a regular file) is never overwritten: it is logged, moved aside as
/// <c>&lt;file&gt;.bad-&lt;UTC time&gt;</c>, and the store starts empty. A file that cannot be read at all (and cannot
/// be moved aside) makes <see cref="Save"/> refuse to write, so that it is not lost.</para>
/// <para>A valid file with entries the store cannot take (a number that is none, an entry without a name, a
/// second entry of a key: the first one counts) is copied aside the same way before anything can overwrite it,
/// and a warning that reaches standard error names each such entry; the readable entries load.</para>
/// <para>Reading a key as another kind than it holds gives the fallback. Texts keep every character XML can carry
/// (CJK, markup characters, line breaks, surrounding spaces); characters XML cannot carry (control characters,
/// lone surrogates) are replaced by U+FFFD with a warning.</para>
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>File name of the shared store inside the data folder.</summary>
    public const string DefaultFileName = "keyvalues.xml";

    private static KeyValueStore? _shared;
    private static readonly object SharedGate = new();

    private readonly Dictionary<string, Stored> _entries = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private bool _saveBlocked;

    private readonly record struct Stored(KeyValueKind Kind, int Int, float Float, string Text, string ElementName, string ValueAttribute = "");

    /// <summary>Opens the store kept in <paramref name="filePath"/> (the file need not exist yet).</summary>
    public KeyValueStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The store's own file (what a cloud save uploads).</summary>
    public string FilePath { get; }

    /// <summary>True when entries changed since the last load or save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The store in the data folder, opened on first use.</summary>
    public static KeyValueStore Shared
    {
        get
        {
            lock (SharedGate) return _shared ??= new KeyValueStore(Path.Combine(DataFolder.Path, DefaultFileName));
        }
    }

    /// <summary>Replaces the shared store (hosts after <c>--data-dir</c>, tests); null opens it anew on next use.</summary>
    public static void SetShared(KeyValueStore? store)
    {
        lock (SharedGate) _shared = store;
    }

    public int Count { get { lock (_gate) return _entries.Count; } }

    public bool HasKey(string key)
    {
        lock (_gate) return _entries.ContainsKey(key);
    }

    /// <summary>The kind of the entry, or null when the key is absent.</summary>
    public KeyValueKind? KindOf(string key)
    {
        lock (_gate) return _entries.TryGetValue(key, out var s) ? s.Kind : null;
    }

    public int GetInt(string key, int fallback = 0)
    {
        lock (_gate) return _entries.TryGetValue(key, out var s) && s.Kind == KeyValueKind.Int ? s.Int : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (_gate) return _entries.TryGetValue(key, out var s) && s.Kind == KeyValueKind.Float ? s.Float : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (_gate) return _entries.TryGetValue(key, out var s) && s.Kind == KeyValueKind.String ? s.Text : fallback;
    }

    public void SetInt(string key, int value) => Put(key, new Stored(KeyValueKind.Int, value, 0, "", "int"));

    public void SetFloat(string key, float value) => Put(key, new Stored(KeyValueKind.Float, 0, value, "", "float"));

    public void SetString(string key, string? value) =>
        Put(key, new Stored(KeyValueKind.String, 0, 0, Sanitize(value ?? "", key), "string"));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_entries.Remove(key)) IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count > 0) IsDirty = true;
            _entries.Clear();
        }
    }

    /// <summary>The entries, ordered by key, as the file holds them after a save.</summary>
    public IReadOnlyList<KeyValueEntry> Entries()
    {
        lock (_gate)
        {
            var list = new List<KeyValueEntry>(_entries.Count);
            foreach (var key in SortedKeys()) list.Add(ToEntry(key, _entries[key]));
            return list;
        }
    }

    private void Put(string key, Stored value)
    {
        ArgumentNullException.ThrowIfNull(key);
        key = Sanitize(key, key);
        lock (_gate)
        {
            _entries[key] = value;
            IsDirty = true;
        }
    }

    // ---- file ----------------------------------------------------------------------------

    /// <summary>
    /// Writes every entry to <see cref="FilePath"/> atomically. Gives false (and logs) when the file could not be
    /// written; the previous file is then left as it was.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (_saveBlocked)
            {
                Log.Error($"Key-value store: not saving over \"{FilePath}\", which could not be read at start; the file is kept as it is.");
                return false;
            }
            try
            {
                using var stream = new MemoryStream();
                using (var writer = XmlWriter.Create(stream, WriterSettings))
                {
                    writer.WriteStartDocument();
                    writer.WriteStartElement("map");
                    foreach (var key in SortedKeys()) WriteEntry(writer, key, _entries[key]);
                    writer.WriteEndElement();
                    writer.WriteEndDocument();
                }
                StoredFile.WriteAtomically(FilePath, stream.GetBuffer().AsSpan(0, (int)stream.Length));
                IsDirty = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or XmlException or ArgumentException)
            {
                Log.Error($"Key-value store: saving \"{FilePath}\" failed ({ex.Message}); the previous file is unchanged.");
                return false;
            }
        }
    }

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        Indent = true,
        IndentChars = "    ",
        NewLineHandling = NewLineHandling.Entitize,
        CheckCharacters = true,
        CloseOutput = false,
    };

    private static void WriteEntry(XmlWriter w, string key, Stored s)
    {
        w.WriteStartElement(s.ElementName);
        w.WriteAttributeString("name", key);
        switch (s.Kind)
        {
            case KeyValueKind.Int:
                w.WriteAttributeString("value", s.Int.ToString(CultureInfo.InvariantCulture));
                break;
            case KeyValueKind.Float:
                w.WriteAttributeString("value", s.Float.ToString("R", CultureInfo.InvariantCulture));
                break;
            case KeyValueKind.String:
                w.WriteString(s.Text);
                w.WriteFullEndElement();
                return;
            default:
                if (s.ValueAttribute.Length > 0) w.WriteAttributeString("value", s.ValueAttribute);
                if (s.Text.Length > 0) { w.WriteString(s.Text); w.WriteFullEndElement(); return; }
                break;
        }
        w.WriteEndElement();
    }

    private IEnumerable<string> SortedKeys()
    {
        var keys = _entries.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private static KeyValueEntry ToEntry(string key, Stored s) => s.Kind switch
    {
        KeyValueKind.Int => new KeyValueEntry("int", key, s.Int.ToString(CultureInfo.InvariantCulture), ""),
        KeyValueKind.Float => new KeyValueEntry("float", key, s.Float.ToString("R", CultureInfo.InvariantCulture), ""),
        KeyValueKind.String => new KeyValueEntry("string", key, "", s.Text),
        _ => new KeyValueEntry(s.ElementName, key, s.ValueAttribute, s.Text),
    };

    private void Load()
    {
        _entries.Clear();
        IsDirty = false;
        bool haveFile = StoredFile.KindAt(FilePath) != StoredFile.EntryKind.Missing;
        var temps = StoredFile.TempFilesOf(FilePath).Where(t => !StoredFile.IsInUseByAnotherProcess(t))
            .OrderByDescending(File.GetLastWriteTimeUtc).ToList();

        if (!haveFile)
        {
            // The process stopped between writing the new file and renaming it; the newest whole one wins.
            foreach (var temp in temps)
            {
                if (!TryReadFile(temp, out var recovered, out _)) continue;
                Log.Warning($"Key-value store: recovered \"{FilePath}\" from the file of an interrupted save.");
                Fill(recovered, temp);
                StoredFile.Forget(FilePath);
                try { File.Move(temp, FilePath); } catch (IOException) { IsDirty = true; }
                break;
            }
        }
        foreach (var temp in temps)
        {
            if (!File.Exists(temp)) continue;
            Log.Info($"Key-value store: removing the leftover \"{temp}\" of an interrupted save.");
            StoredFile.TryDelete(temp);
        }
        if (!haveFile) return;

        if (!StoredFile.TryReadAll(FilePath, out var bytes, out var readError))
        {
            var kept = StoredFile.KeepAside(FilePath, copy: false, out var asideError);
            if (kept is null)
            {
                _saveBlocked = true;
                Log.Error($"Key-value store: \"{FilePath}\" could not be read ({readError}) nor moved aside ({asideError}); starting empty and not saving over it.");
            }
            else
            {
                _keptAside = kept;
                Log.Error($"Key-value store: \"{FilePath}\" could not be read ({readError}); kept aside as \"{kept}\", starting empty.");
            }
            return;
        }
        string text = Decode(bytes);
        if (!TryReadEntries(text, out var entries, out var error))
        {
            var kept = StoredFile.KeepAside(FilePath, copy: false, out var asideError);
            if (kept is null)
            {
                _saveBlocked = true;
                Log.Error($"Key-value store: \"{FilePath}\" is not a valid store file ({error}) and could not be moved aside ({asideError}); starting empty and not saving over it.");
            }
            else
            {
                _keptAside = kept;
                Log.Error($"Key-value store: \"{FilePath}\" is not a valid store file ({error}); kept aside as \"{kept}\", starting empty.");
            }
            return;
        }
        Fill(entries, FilePath, System.Text.Unicode.Utf8.IsValid(bytes));
    }

    private string? _keptAside;

    /// <summary>Where the last file with unreadable content was moved or copied, if one was.</summary>
    public string? KeptAsidePath => _keptAside;

    /// <summary>What the last load could not take from the file (each line names an entry); empty when all read.</summary>
    public IReadOnlyList<string> LoadProblems => _loadProblems;

    private List<string> _loadProblems = [];

    private void Fill(List<KeyValueEntry> entries, string source, bool validText = true)
    {
        var problems = new List<string>();
        // bytes that are no UTF-8 were read as replacement characters: the text that was stored is not what loads
        if (!validText) problems.Add("bytes that are not UTF-8 text (read as replacement characters)");
        foreach (var e in entries)
        {
            if (e.Key.Length == 0)
            {
                problems.Add($"an entry without a name (<{e.ElementName} value=\"{e.ValueAttribute}\">{Shorten(e.Text)})");
                continue;
            }
            if (_entries.ContainsKey(e.Key))
            {
                problems.Add($"a second entry \"{e.Key}\" (<{e.ElementName}>); the first one is used");
                continue;
            }
            switch (e.Kind)
            {
                case KeyValueKind.Int:
                    if (int.TryParse(e.ValueAttribute, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                        _entries[e.Key] = new Stored(KeyValueKind.Int, i, 0, "", "int");
                    else problems.Add($"\"{e.Key}\" holds \"{e.ValueAttribute}\", not a whole number");
                    break;
                case KeyValueKind.Float:
                    if (float.TryParse(e.ValueAttribute, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                        _entries[e.Key] = new Stored(KeyValueKind.Float, 0, f, "", "float");
                    else problems.Add($"\"{e.Key}\" holds \"{e.ValueAttribute}\", not a number");
                    break;
                case KeyValueKind.String:
                    _entries[e.Key] = new Stored(KeyValueKind.String, 0, 0, e.Text, "string");
                    break;
                default:
                    // kinds this store does not write (longs, booleans from elsewhere) are kept as they were
                    _entries[e.Key] = new Stored(KeyValueKind.Other, 0, 0, e.Text, e.ElementName, e.ValueAttribute);
                    break;
            }
        }
        _loadProblems = problems;
        if (problems.Count == 0) return;

        // what the store cannot hold is kept in a copy of the file before the next save can drop it
        var kept = StoredFile.KeepAside(source, copy: true, out var asideError);
        if (kept is not null) _keptAside = kept;
        else _saveBlocked = true;
        StorageLog.Warn($"Key-value store: \"{source}\" has entries that cannot be read: {string.Join("; ", problems)}. " +
            (kept is not null
                ? $"The whole file is kept as \"{kept}\"; the readable entries are used."
                : $"The file could not be copied aside ({asideError}); not saving over it."));
    }

    /// <summary>UTF-8 text of a file, without a byte-order mark.</summary>
    private static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static bool TryReadFile(string path, out List<KeyValueEntry> entries, out string error)
    {
        if (!StoredFile.TryReadAll(path, out var bytes, out error))
        {
            entries = [];
            return false;
        }
        return TryReadEntries(Decode(bytes), out entries, out error);
    }

    /// <summary>
    /// Reads the entries of a store file's text one by one, in document order (the cloud-save restore reads a
    /// downloaded file this way). False, with the reason, when the text is not XML with a "map" root.
    /// </summary>
    public static bool TryReadEntries(string xml, out List<KeyValueEntry> entries, out string error)
    {
        entries = new List<KeyValueEntry>();
        error = "";
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
            };
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "map")
            {
                error = "the root element is not \"map\"";
                return false;
            }
            if (reader.IsEmptyElement) { reader.Read(); return EndOfDocument(reader, ref error); }
            reader.Read();
            while (true)
            {
                reader.MoveToContent();
                if (reader.NodeType == XmlNodeType.EndElement) { reader.Read(); break; }
                if (reader.NodeType != XmlNodeType.Element) { reader.Read(); continue; }
                var name = reader.LocalName;
                var key = reader.GetAttribute("name") ?? "";
                var value = reader.GetAttribute("value") ?? "";
                string text = reader.IsEmptyElement ? "" : null!;
                if (text is null) text = ReadTextContent(reader);
                else reader.Read();
                entries.Add(new KeyValueEntry(name, key, value, text));
            }
            return EndOfDocument(reader, ref error);
        }
        catch (XmlException ex)
        {
            error = ex.Message;
            entries.Clear();
            return false;
        }
    }

    private static bool EndOfDocument(XmlReader reader, ref string error)
    {
        while (reader.Read())
        {
            if (reader.NodeType is XmlNodeType.Element or XmlNodeType.Text or XmlNodeType.CDATA)
            {
                error = "content after the \"map\" element";
                return false;
            }
        }
        return true;
    }

    /// <summary>Concatenates the text of an element (nested markup is read through), leaving the reader after it.</summary>
    private static string ReadTextContent(XmlReader reader)
    {
        var sb = new StringBuilder();
        int depth = reader.Depth;
        reader.Read();
        while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace)
                sb.Append(reader.Value);
            if (!reader.Read()) throw new XmlException("unexpected end of the file");
        }
        reader.Read();
        return sb.ToString();
    }

    private static string Sanitize(string value, string key)
    {
        int bad = -1;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { i++; continue; }
            if (!XmlConvert.IsXmlChar(c)) { bad = i; break; }
        }
        if (bad < 0) return value;
        var sb = new StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { sb.Append(c).Append(value[++i]); continue; }
            sb.Append(XmlConvert.IsXmlChar(c) ? c : '\uFFFD');
        }
        Log.Warning($"Key-value store: \"{key}\" had characters a store file cannot hold; they were replaced.");
        return sb.ToString();
    }
}
