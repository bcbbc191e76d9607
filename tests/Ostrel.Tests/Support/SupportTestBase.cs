using Brastow.Engine;

namespace Ostrel.Tests.Support;

/// <summary>A fresh process for each test: engine reset, hook exceptions rethrown, the log captured, a temp folder.</summary>
public abstract class SupportTestBase : IDisposable
{
    protected readonly CaptureLogSink Log = new();
    protected readonly HeadlessHost Host = new();
    protected readonly string Folder;

    protected SupportTestBase()
    {
        ProcessState.ResetForTest(Log);
        Folder = Directory.CreateTempSubdirectory("ostrel-support-").FullName;
    }

    public virtual void Dispose()
    {
        ProcessState.Reset();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Steps frames until the condition holds or a generous real-time limit passes (work on other threads).</summary>
    protected bool RunUntilReal(Func<bool> condition, double timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Host.Frame();
            Thread.Sleep(1);
        }
        return true;
    }
}
