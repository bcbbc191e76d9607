using Brastow.Engine;

namespace Ostrel.Tests.Support;

/// <summary>A fresh process for each test: engine reset, hook exceptions rethrown, the log captured, a temp folder.</summary>
public abstract class SupportTestBase : Brastow.Testing.FreshProcessTest, IDisposable
{
    protected CaptureLogSink Log => LogSink;

    public virtual void Dispose()
    {
        EndProcess();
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
