/*
 * Sends lines through the static Log to file sinks and failing sinks, then reads the file, or the
 * messages captured by LogSink, to see what arrived. A sink stays attached to Log until it is
 * dropped or Log.Reset is called, so Dispose resets the log before it deletes the test's folder.
 */
namespace Brastow.Engine.Tests;

/// <summary>The log file: what reaches the disk when, and that no line or disk can make the log throw.</summary>
public sealed class LogTests : EngineTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each one a folder of its
    /// own. Nothing here creates the folder; opening the file sink has to.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-log-" + Guid.NewGuid().ToString("N"));

    private string LogFile => Path.Combine(_dir, "brastow.log");

    private string OnDisk()
    {
        // The sink still has the file open for writing, so the reader must share it for writing
        // too; on Windows the open would fail otherwise.
        using var reader = new StreamReader(new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    [Fact]
    public void Warnings_and_errors_reach_the_disk_at_once_and_info_lines_with_the_next_flush()
    {
        // An infinite interval rules out the periodic flush, so only the warning can bring
        // "chatter" to the disk.
        using var sink = new FileLogSink(LogFile, Timeout.InfiniteTimeSpan);
        Log.AddSink(sink);

        Log.Info("chatter");
        Assert.Equal("", OnDisk());
        Log.Warning("something is off");
        Assert.Contains("chatter", OnDisk(), StringComparison.Ordinal);
        // Level names are padded to five characters before the separating space: two spaces after
        // WARN, one after ERROR.
        Assert.Contains("WARN  something is off", OnDisk(), StringComparison.Ordinal);
        Log.Error("broken");
        Assert.Contains("ERROR broken", OnDisk(), StringComparison.Ordinal);
    }

    [Fact]
    public void Info_lines_are_flushed_periodically_without_further_lines()
    {
        using var sink = new FileLogSink(LogFile, TimeSpan.FromMilliseconds(20));
        Log.AddSink(sink);
        Log.Info("quiet line");

        // Waits for the flush, whenever it comes; no bound on how quickly.
        var until = Environment.TickCount64 + 10_000;
        // The ten-second limit turns a flush that never comes into a failed assertion instead of
        // an endless loop.
        while (!OnDisk().Contains("quiet line", StringComparison.Ordinal) && Environment.TickCount64 < until)
            Thread.Yield();
        Assert.Contains("quiet line", OnDisk(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_lone_surrogate_is_written_as_a_replacement_character_and_the_log_keeps_working()
    {
        Log.AddSink(new FileLogSink(LogFile));
        Log.Info("key \ud83d cut in half");
        Log.Warning("next line");
        Log.Reset();

        var text = File.ReadAllText(LogFile);
        Assert.Contains("key \ufffd cut in half", text, StringComparison.Ordinal);
        Assert.Contains("next line", text, StringComparison.Ordinal);
    }

    /// <summary>A file on a full disk: it opens, and every write that reaches it fails with "no space left on device".</summary>
    private sealed class FullDisk : MemoryStream
    {
        private static IOException NoSpace() => new("No space left on device", 28);

        /// <summary>
        /// Array, span and single-byte writes fail alike, so the outcome does not depend on which
        /// overload the sink's writer picks.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw NoSpace();
        public override void Write(ReadOnlySpan<byte> buffer) => throw NoSpace();
        public override void WriteByte(byte value) => throw NoSpace();
        public override void Flush() => throw NoSpace();
    }

    [Fact]
    public void A_full_disk_drops_the_file_sink_with_one_warning_and_never_throws()
    {
        Log.AddSink(new FileLogSink(new FullDisk(), LogFile));
        Log.Info("buffered");
        Log.Warning("first warning");
        Log.Warning("second warning");

        // Two warnings are logged but one failure is reported, because the sink is dropped at the
        // first.
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains(LogFile + " failed", StringComparison.Ordinal));
        Assert.True(LogSink.Contains("second warning", LogLevel.Warning));

        // Closing a sink that still holds lines on a full disk does not throw either.
        var unflushed = new FileLogSink(new FullDisk(), LogFile, Timeout.InfiniteTimeSpan);
        // Written to the sink directly, bypassing Log. An info line stays buffered, so Dispose is
        // what first meets the full disk.
        unflushed.Write(new LogEntry(DateTime.UnixEpoch, LogLevel.Info, "held"));
        unflushed.Dispose();
        Log.Reset();
    }

    [Fact]
    public void A_sink_that_throws_anything_is_dropped_and_the_others_still_get_every_line()
    {
        Log.AddSink(new ThrowingSink());
        Log.Error("reported");
        Log.Info("after");

        Assert.True(LogSink.Contains("reported", LogLevel.Error));
        Assert.True(LogSink.Contains("ThrowingSink failed", LogLevel.Warning));
        Assert.True(LogSink.Contains("after", LogLevel.Info));
    }

    private sealed class ThrowingSink : ILogSink
    {
        /// <summary>
        /// Not an IOException, so a handler for disk errors alone would let it escape.
        /// </summary>
        public void Write(in LogEntry entry) => throw new ArgumentException("not this one");
    }

    public void Dispose()
    {
        Log.Reset();
        // Tests that never open a real file leave no folder behind, so its absence is expected.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
