using System.Collections.Concurrent;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>
/// The thread on which the ad stand-in delivers its reports, one at a time and in the order they were
/// posted, as a real SDK calls its listener from a thread of its own.
/// </summary>
internal sealed class ReportThread : IDisposable
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _idle = new(initialState: true);
    private int _outstanding;
    private bool _disposed;

    public ReportThread(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>The thread the reports run on.</summary>
    public Thread Thread => _thread;

    /// <summary>Queues a report. Any thread; ignored once disposed.</summary>
    public void Post(Action report)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _outstanding++;
            _idle.Reset();
            _queue.Add(report);
        }
    }

    /// <summary>Waits until every report posted so far has been delivered; false on timeout.</summary>
    public bool WaitIdle(TimeSpan timeout) => _idle.Wait(timeout);

    private void Run()
    {
        foreach (var report in _queue.GetConsumingEnumerable())
        {
            try { report(); }
            catch (Exception e)
            {
                // A listener that throws must not stop later reports.
                Log.Error("AdMediation: a report handler threw: " + e);
            }
            finally
            {
                lock (_gate)
                {
                    if (--_outstanding == 0) _idle.Set();
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _queue.CompleteAdding();
        }
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(5));
    }
}
