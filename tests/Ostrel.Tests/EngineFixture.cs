using Brastow.Engine;

namespace Ostrel.Tests;

/// <summary>A fresh process for each test: engine statics reset, log captured, a fixed-step host.</summary>
public abstract class EngineFixture : IDisposable
{
    /// <summary>Generous bound for waiting on another thread; a passing test never comes near it.</summary>
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    protected readonly CaptureLogSink LogSink = new();
    protected readonly HeadlessHost Host = new();

    protected EngineFixture()
    {
        ProcessState.ResetForTest(LogSink);
    }

    public virtual void Dispose()
    {
        ProcessState.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs <paramref name="work"/> on a new thread and waits for it to end; its exception is rethrown here.</summary>
    protected static void OnWorker(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(Patience), "worker thread did not finish");
        if (failure != null) throw new AggregateException(failure);
    }

    protected static Dispatcher CreateDispatcher(string name = "Dispatcher") =>
        new GameObject(name).AddComponent<Dispatcher>();
}
