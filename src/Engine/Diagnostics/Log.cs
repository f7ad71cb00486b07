using System.Globalization;

namespace Chordway.Engine;

/// <summary>Severity of one log line.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>One line of log output as a sink receives it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc);

/// <summary>
/// Single-line log output. Every line goes to all registered sinks; the console and file sinks are
/// added by the hosts, tests add a <see cref="LogCapture"/>.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> _sinks = new();
    private static readonly object _gate = new();

    /// <summary>Lines below this level are dropped before they reach any sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        // Lines stay single lines: a multi-line message would break log parsing in tests and tools.
        var text = message.Replace("\r", " ").Replace("\n", " ");
        var entry = new LogEntry(level, text, DateTime.UtcNow);
        Action<LogEntry>[] sinks;
        lock (_gate) sinks = _sinks.ToArray();
        foreach (var sink in sinks) sink(entry);
    }

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    /// <summary>Formats a line the way the console and file sinks print it.</summary>
    public static string Format(LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{entry.TimeUtc:HH:mm:ss.fff} [{LevelTag(entry.Level)}] {entry.Message}");

    private static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    /// <summary>Adds a sink that prints to standard error (standard output is kept for machine-read results).</summary>
    public static void AddConsoleSink() => AddSink(e => Console.Error.WriteLine(Format(e)));

    /// <summary>Adds a sink that appends every line to a file; returns it so the host can close it at exit.</summary>
    public static FileLogSink AddFileSink(string path)
    {
        var sink = new FileLogSink(path);
        AddSink(sink.Write);
        return sink;
    }
}

/// <summary>Appends log lines to a file, flushing each line so a crash keeps what was logged.</summary>
public sealed class FileLogSink : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    /// <summary>Full path of the file.</summary>
    public string Path { get; }

    public void Write(LogEntry entry)
    {
        lock (_gate) _writer.WriteLine(Log.Format(entry));
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}

/// <summary>Collects log lines while it is alive; used by tests to assert on what was logged.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly LogLevel _previousMinimum;

    public LogCapture(LogLevel minimum = LogLevel.Debug)
    {
        _previousMinimum = Log.MinimumLevel;
        Log.MinimumLevel = minimum;
        Log.AddSink(Add);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    private void Add(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose()
    {
        Log.RemoveSink(Add);
        Log.MinimumLevel = _previousMinimum;
    }
}
