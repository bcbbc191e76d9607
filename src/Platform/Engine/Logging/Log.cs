namespace Brastow.Engine;

public enum LogLevel { Info, Warning, Error, Debug }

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

    /// <summary>Whether <see cref="Debug"/> lines are written: with --debug, and in tests. Any thread.</summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>A line for following the program closely (one per bus message, say); written only when <see cref="DebugEnabled"/>.</summary>
    public static void Debug(string message)
    {
        if (DebugEnabled) Write(LogLevel.Debug, message);
    }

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
            List<(ILogSink Sink, Exception Error)>? failed = null;
            foreach (var sink in Sinks)
            {
                try { sink.Write(entry); }
                catch (Exception e)
                {
                    // A log line must never take the game down: the sink that failed is dropped.
                    (failed ??= new()).Add((sink, e));
                }
            }
            if (failed != null) DropFailed(failed);
        }
    }

    private static void DropFailed(List<(ILogSink Sink, Exception Error)> failed)
    {
        foreach (var (sink, error) in failed)
        {
            Sinks.Remove(sink);
            DisposeQuietly(sink);
#pragma warning disable RS0030 // log lines carry the wall-clock time, not the game's clock
            var warning = new LogEntry(DateTime.UtcNow, LogLevel.Warning,
                $"Log: {Describe(sink)} failed and is no longer written ({error.GetType().Name}: {error.Message}).");
#pragma warning restore RS0030
            foreach (var other in Sinks.ToArray())
            {
                try { other.Write(warning); }
                catch (Exception) { Sinks.Remove(other); DisposeQuietly(other); }
            }
        }
    }

    private static string Describe(ILogSink sink) => sink is FileLogSink f ? "the log file " + f.Path : sink.GetType().Name;

    private static void DisposeQuietly(ILogSink sink)
    {
        try { (sink as IDisposable)?.Dispose(); }
        catch (Exception) { /* a sink that cannot close (full disk) is dropped all the same */ }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) Sinks.Remove(sink);
        DisposeQuietly(sink);
    }

    public static string Format(in LogEntry e) =>
        $"{e.UtcTime:yyyy-MM-dd HH:mm:ss.fff} {LevelName(e.Level)} {e.Message}";

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        LogLevel.Debug => "DEBUG",
        _ => "ERROR",
    };

    /// <summary>Removes and closes every sink.</summary>
    public static void Reset()
    {
        DebugEnabled = false;
        ILogSink[] old;
        lock (Gate)
        {
            old = Sinks.ToArray();
            Sinks.Clear();
        }
        foreach (var s in old) DisposeQuietly(s);
    }
}

/// <summary>Writes log lines to standard error, so standard output stays free for command output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
#pragma warning disable RS0030 // the console sink is where log lines meet the console
    public void Write(in LogEntry entry) => System.Console.Error.WriteLine(Log.Format(entry));
#pragma warning restore RS0030
}

/// <summary>
/// Appends log lines to a file. Warnings and errors are flushed at once; other lines within
/// <see cref="FlushInterval"/>, so a crash loses at most that much of the chatter. Text that UTF-8 cannot
/// hold (a lone surrogate) is written as U+FFFD. Any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly Timer _timer;
    private bool _unflushed;
    private bool _disposed;

    /// <param name="flushInterval">How long an info line may wait in the buffer; one second unless given.</param>
    public FileLogSink(string path, TimeSpan? flushInterval = null)
        : this(OpenAppending(path), path, flushInterval)
    {
    }

    /// <summary>Writes to <paramref name="stream"/> (owned by the sink from now on), named <paramref name="path"/> in messages.</summary>
    public FileLogSink(Stream stream, string path, TimeSpan? flushInterval = null)
    {
        _writer = new StreamWriter(stream, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false));
        var every = flushInterval ?? FlushInterval;
        _timer = new Timer(_ => FlushPending(), null, every, every);
        Path = path;
    }

    private static FileStream OpenAppending(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _writer.WriteLine(Log.Format(entry));
            if (entry.Level is LogLevel.Info or LogLevel.Debug) _unflushed = true;
            else Flush();
        }
    }

    private void FlushPending()
    {
        lock (_gate)
        {
            if (_disposed || !_unflushed) return;
            // A failure here shows again at the next line, where the log drops this sink.
            try { Flush(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    private void Flush()
    {
        _unflushed = false;
        _writer.Flush();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _timer.Dispose();
            try { _writer.Dispose(); }
            catch (IOException)
            {
                // Full disk: the buffered lines are lost, the game still exits cleanly. Close the handle anyway.
                try { _writer.BaseStream.Dispose(); } catch (IOException) { }
            }
        }
    }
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
