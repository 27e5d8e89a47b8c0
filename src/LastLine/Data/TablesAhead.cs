using LastLine.Core;
using LastLine.Engine.Content;
using LastLine.Engine.Diagnostics;

namespace LastLine.Data;

/// <summary>
/// Reads and parses the packaged tables on a worker while the window opens and the start screen shows, so that
/// the start-up after the button (<see cref="DataManager.OnInit"/>) finds them read. Only the files are read: the
/// rows are handed over to the start-up, which applies them as it always did, each table once. The lines a
/// reading writes (a missing or broken table, a broken row, an unknown field) are kept and written when its table
/// is handed over, so they appear where and as they did when the start-up read the table itself.
/// <para>The worker reads the content folder through a content manager of its own (the engine's is not shared
/// across threads). Whenever the tables would not come from that folder as they would at the start-up (a test
/// reader or override set, another content folder), the work ahead is passed over and the start-up reads.</para>
/// </summary>
internal static class TablesAhead
{
    private sealed record Read(object Rows, List<(LogLevel Level, string Message)> Lines);

    private sealed class Batch
    {
        public required string Root { get; init; }
        public required Task<Dictionary<string, Read>> Reading { get; init; }
    }

    private static readonly object Gate = new();
    private static Batch? _batch;

    /// <summary>Starts reading every table on a worker (a reading started before is dropped).</summary>
    public static void Start()
    {
        lock (Gate)
        {
            _batch = null;
            if (!CanReadAhead()) return;
            var root = ContentManager.Current.Root;
            _batch = new Batch { Root = root, Reading = Task.Run(() => ReadAll(root)) };
        }
    }

    /// <summary>
    /// The rows of a table read ahead, once (null when it was not read ahead, was taken already, was read as
    /// another row type, or the tables now come from elsewhere); its reading's lines are written now.
    /// </summary>
    public static List<(T row, int position)>? TryTake<T>(string name) where T : class
    {
        Batch? batch;
        lock (Gate) batch = _batch;
        if (batch is null) return null;
        if (!CanReadAhead() || ContentManager.Current.Root != batch.Root)
        {
            Forget(batch);
            return null;
        }
        Dictionary<string, Read> read;
        try { read = batch.Reading.GetAwaiter().GetResult(); }
        catch (Exception ex)
        {
            // the start-up reads the tables itself, as without the work ahead
            Log.Warning($"Reading the tables ahead failed: {ex.GetType().Name}: {ex.Message}");
            Forget(batch);
            return null;
        }
        Read? table;
        lock (read)
        {
            if (!read.TryGetValue(name, out table) || table.Rows is not List<(T row, int position)>) return null;
            read.Remove(name);
        }
        Log.WriteHeld(table.Lines);
        return (List<(T row, int position)>)table.Rows;
    }

    /// <summary>Drops what was read ahead. Tests only.</summary>
    internal static void ResetForTests()
    {
        lock (Gate) _batch = null;
    }

    private static void Forget(Batch batch)
    {
        lock (Gate)
            if (ReferenceEquals(_batch, batch)) _batch = null;
    }

    private static bool CanReadAhead() => PackagedText.ReadsPackaged && PackagedAssets.Override is null;

    private static Dictionary<string, Read> ReadAll(string root)
    {
        var content = new ContentManager(root);
        var read = new Dictionary<string, Read>(StringComparer.Ordinal);
        Add<HeroData>(content, read, "player");
        Add<AIData>(content, read, "enemy");
        Add<SkillData>(content, read, "skill");
        Add<LevelData>(content, read, "chapter");
        Add<WeaponData>(content, read, "weapon");
        Add<ArmorData>(content, read, "armor");
        Add<GloveData>(content, read, "glove");
        Add<SkinData>(content, read, "skin");
        Add<DroneData>(content, read, "UAV");
        Add<AwardData>(content, read, "award");
        Add<BoxProbability>(content, read, "boxProbability");
        Add<Inventory>(content, read, "inventory");
        Add<Achievement>(content, read, "achievement");
        return read;
    }

    private static void Add<T>(ContentManager content, Dictionary<string, Read> into, string name) where T : class
    {
        var lines = new List<(LogLevel Level, string Message)>();
        List<(T row, int position)> rows;
        using (Log.Hold(lines))
            rows = DataManager.ReadRows<T>(name, path => content.TryLoad<string>(path));
        into[name] = new Read(rows, lines);
    }
}
