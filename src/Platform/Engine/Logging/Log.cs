namespace Brastow.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(DateTime UtcTime, LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log. Any thread may write; sinks are called under a lock, in order.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<ILogSink> Sinks = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
#pragma warning disable RS0030 // log lines carry the wall-clock time, not the game's clock
        var entry = new LogEntry(DateTime.UtcNow, level, message);
#pragma warning restore RS0030
        lock (Gate)
        {
            foreach (var sink in Sinks)
            {
                try { sink.Write(entry); }
                catch (IOException) { /* a failing sink must not take the game down */ }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) Sinks.Remove(sink);
        (sink as IDisposable)?.Dispose();
    }

    public static string Format(in LogEntry e) =>
        $"{e.UtcTime:yyyy-MM-dd HH:mm:ss.fff} {LevelName(e.Level)} {e.Message}";

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    /// <summary>Removes and closes every sink.</summary>
    public static void Reset()
    {
        ILogSink[] old;
        lock (Gate)
        {
            old = Sinks.ToArray();
            Sinks.Clear();
        }
        foreach (var s in old) (s as IDisposable)?.Dispose();
    }
}

/// <summary>Writes log lines to standard error, so standard output stays free for command output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
#pragma warning disable RS0030 // the console sink is where log lines meet the console
    public void Write(in LogEntry entry) => System.Console.Error.WriteLine(Log.Format(entry));
#pragma warning restore RS0030
}

/// <summary>Appends log lines to a file, flushing each line so a crash keeps what came before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }

    public void Write(in LogEntry entry) => _writer.WriteLine(Log.Format(entry));

    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps log entries in memory; tests read them.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => (level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
