using Brastow.Engine;

namespace Brastow.Testing;

/// <summary>
/// What every test fixture starts from: the process as a fresh start would leave it (every reset run, the log
/// captured into <see cref="LogSink"/>, hook exceptions rethrown), a fixed-step <see cref="Host"/>, and on demand
/// a <see cref="Folder"/> of the test's own on disk. A fixture that cleans up calls <see cref="EndProcess"/>.
/// </summary>
public abstract class FreshProcessTest
{
    /// <summary>Generous bound for waiting on another thread; a passing test never comes near it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    protected readonly CaptureLogSink LogSink = new();
    protected readonly HeadlessHost Host = new();
    private string? _folder;

    protected FreshProcessTest() => ProcessState.ResetForTest(LogSink);

    /// <summary>An empty folder of this test's own, made on first use and deleted by <see cref="EndProcess"/>.</summary>
    protected string Folder => _folder ??= Directory.CreateTempSubdirectory("brastow-test-").FullName;

    /// <summary>Resets the process again and deletes <see cref="Folder"/> if it was made.</summary>
    protected void EndProcess()
    {
        ProcessState.Reset();
        if (_folder == null) return;
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { /* a file still open elsewhere; the temp folder is cleaned up by the system */ }
    }

    /// <summary>Runs <paramref name="work"/> on a new thread and waits for it; its exception is rethrown here.</summary>
    protected static void OnWorker(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        if (!thread.Join(Patience)) throw new TimeoutException("The worker thread did not finish.");
        if (failure != null) throw new AggregateException(failure);
    }
}
