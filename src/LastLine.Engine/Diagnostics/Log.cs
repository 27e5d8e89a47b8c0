using System.Text;

namespace LastLine.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>One log line as sinks see it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

/// <summary>Receives log lines; tests attach a <see cref="MemoryLogSink"/>.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log. Lines below <see cref="MinimumLevel"/> are dropped; while <see cref="Enabled"/> is false
/// everything except errors is dropped. Errors always reach standard error, whatever the switches say.
/// Thread-safe: sinks are called under a lock.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>When false only errors are written (and they go to standard error only).</summary>
    public static bool Enabled { get; set; } = true;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Supplies the time stamp of each line (the runtime sets it to its frame clock).</summary>
    public static Func<double>? Clock { get; set; }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (_held is { } held)
        {
            held.Add((level, message));
            return;
        }
        var entry = new LogEntry(level, message, Clock?.Invoke() ?? 0);
        lock (Gate)
        {
            bool passes = level >= MinimumLevel && (Enabled || level == LogLevel.Error);
            bool wroteStderr = false;
            foreach (var sink in _sinks)
            {
                if (sink is ConsoleLogSink)
                {
                    if (passes) { sink.Write(entry); wroteStderr = level == LogLevel.Error; }
                    continue;
                }
                // Non-console sinks (tests, files) see every line that passes the level, even when disabled,
                // except that a disabled log drops non-errors.
                if (passes) sink.Write(entry);
            }
            if (level == LogLevel.Error && !wroteStderr)
                Console.Error.WriteLine(ConsoleLogSink.Format(entry));
        }
    }

    [ThreadStatic] private static List<(LogLevel Level, string Message)>? _held;

    /// <summary>
    /// Work done ahead on a worker (reading a file the game will need later, say) keeps the lines it writes in
    /// <paramref name="into"/> instead of writing them, until the returned scope ends; whoever uses its result
    /// writes them then with <see cref="WriteHeld"/>, so they appear when and as they would have without the
    /// work ahead (the switches of that moment apply). On this thread only.
    /// </summary>
    public static HeldLines Hold(List<(LogLevel Level, string Message)> into)
    {
        var outer = _held;
        _held = into;
        return new HeldLines(outer);
    }

    /// <summary>Writes lines kept by <see cref="Hold"/>, in their order.</summary>
    public static void WriteHeld(IEnumerable<(LogLevel Level, string Message)> lines)
    {
        foreach (var (level, message) in lines) Write(level, message);
    }

    /// <summary>The scope of <see cref="Hold"/>: ending it writes this thread's lines again as before.</summary>
    public readonly struct HeldLines : IDisposable
    {
        private readonly List<(LogLevel, string)>? _outer;
        internal HeldLines(List<(LogLevel, string)>? outer) => _outer = outer;
        public void Dispose() => _held = _outer;
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Removes or restores the console sink (tests keep their output quiet).</summary>
    public static void SetConsoleOutput(bool on)
    {
        lock (Gate)
        {
            var rest = _sinks.Where(s => s is not ConsoleLogSink).ToArray();
            _sinks = on ? [new ConsoleLogSink(), .. rest] : rest;
        }
    }
}

/// <summary>Writes info and debug lines to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var text = Format(entry);
        if (entry.Level >= LogLevel.Warning) Console.Error.WriteLine(text);
        else Console.Out.WriteLine(text);
    }

    internal static string Format(in LogEntry entry) => entry.Level switch
    {
        LogLevel.Debug => "[debug] " + entry.Message,
        LogLevel.Info => "[info] " + entry.Message,
        LogLevel.Warning => "[warn] " + entry.Message,
        _ => "[error] " + entry.Message,
    };
}

/// <summary>Keeps every line in memory; tests read <see cref="Entries"/>.</summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public MemoryLogSink(bool attach = true)
    {
        if (attach) Log.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));

    public int Count(string fragment) => Entries.Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var e in Entries) sb.AppendLine(ConsoleLogSink.Format(e));
        return sb.ToString();
    }

    public void Dispose() => Log.RemoveSink(this);
}
