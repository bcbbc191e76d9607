using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// Hands work from any thread to the engine's main thread, where engine objects, the preference store
/// and UI may be touched. Lives on a scene object; queued work goes to the engine's one main-thread queue
/// (<see cref="MainThread"/>), which the frame loop drains every frame whether or not a dispatcher lives.
/// </summary>
/// <remarks>
/// Until a dispatcher has been created <see cref="isMainThread"/> is false everywhere, so every action is
/// queued; it still runs in the next frame. A dispatcher made on a thread the host adopted as the main thread
/// moves with the engine's main thread when the host hands it on (<see cref="MainThread.Adopt"/>).
/// </remarks>
public sealed class Dispatcher : Component
{
    private static Dispatcher? _instance;
    private static volatile bool _instanceExists;
    private static volatile Thread? _mainThread;

    /// <summary>The live dispatcher, or null.</summary>
    public static Dispatcher? Instance => _instance;

    /// <summary>True on the thread that created the live (or last) dispatcher. Any thread.</summary>
    public static bool isMainThread => _mainThread is { } main && main == Thread.CurrentThread;

    /// <summary>Number of actions waiting for the main thread (in the engine's queue). Any thread.</summary>
    public static int PendingCount => MainThread.PendingCount;

    /// <summary>
    /// On the main thread, runs <paramref name="action"/> at once (its exception reaches the caller).
    /// On any other thread, queues it for the next frame's drain and returns without waiting.
    /// </summary>
    public static void InvokeAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (isMainThread)
        {
            action();
            return;
        }
        MainThread.Post(action);
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread and waits until it has run. On the main thread it
    /// runs at once. From another thread it blocks that thread until a frame has run the action; it must
    /// not be called from a thread the main thread is waiting for.
    /// If the action throws on the main thread, the frame sees the exception and the waiting thread gets
    /// an <see cref="InvalidOperationException"/> wrapping it.
    /// </summary>
    public static void Invoke(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var once = new OneShot(action);
        InvokeAsync(once.Run);
        once.Wait();
    }

    protected override void Awake()
    {
        if (_instanceExists && _instance != this)
        {
            // A second copy: the live one keeps its place and its main thread.
            GameObject.Destroy(this);
            return;
        }
        _instance = this;
        _instanceExists = true;
        _mainThread = Thread.CurrentThread;
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        _instanceExists = false;
    }

    [ModuleInitializer]
    internal static void FollowTheEngine() =>
        _ = MainThread.FollowAdoption(static (from, to) =>
        {
            if (from != null && _mainThread == from) _mainThread = to;
        });

    internal static void Reset()
    {
        _instance = null;
        _instanceExists = false;
        _mainThread = null;
    }

    /// <summary>The wrapper <see cref="Invoke"/> queues: runs the action once, then wakes the waiting thread.</summary>
    private sealed class OneShot(Action action)
    {
        private readonly ManualResetEventSlim _hasRun = new();
        private ExceptionDispatchInfo? _failure;

        public void Run()
        {
            try { action(); }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
                throw;
            }
            // Set even when the action fails: the waiting thread must not wait for ever.
            finally { _hasRun.Set(); }
        }

        public void Wait()
        {
            _hasRun.Wait();
            _hasRun.Dispose();
            if (_failure != null)
                throw new InvalidOperationException("The action failed on the main thread.", _failure.SourceException);
        }
    }
}
