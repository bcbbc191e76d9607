using System.Runtime.ExceptionServices;
using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// Hands work from any thread to the engine's main thread, where engine objects, the preference store
/// and UI may be touched. Lives on a scene object; the engine drains its queue every frame.
/// </summary>
/// <remarks>
/// There must be a live dispatcher before any other thread hands it work: until one has been created,
/// <see cref="isMainThread"/> is false everywhere and every action waits in the queue.
/// </remarks>
public sealed class Dispatcher : Component
{
    private static Dispatcher? _instance;
    private static volatile bool _instanceExists;
    private static volatile Thread? _mainThread;
    private static readonly object _lockObject = new();
    private static readonly Queue<Action> _actions = new();

    /// <summary>The live dispatcher, or null.</summary>
    public static Dispatcher? Instance => _instance;

    /// <summary>True on the thread that created the live (or last) dispatcher. Any thread.</summary>
    public static bool isMainThread => _mainThread is { } main && main == Thread.CurrentThread;

    /// <summary>Number of actions waiting for the main thread. Any thread.</summary>
    public static int PendingCount
    {
        get { lock (_lockObject) return _actions.Count; }
    }

    /// <summary>
    /// On the main thread, runs <paramref name="action"/> at once (its exception reaches the caller).
    /// On any other thread, queues it for the next drain and returns without waiting.
    /// </summary>
    public static void InvokeAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (isMainThread)
        {
            action();
            return;
        }
        lock (_lockObject) _actions.Enqueue(action);
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread and waits until it has run. On the main thread it
    /// runs at once. From another thread it blocks that thread until a frame has run the action, for as
    /// long as no dispatcher runs; it must not be called from a thread the main thread is waiting for.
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

    protected override void Update()
    {
        if (_instance != this) return;
        // Held while the actions run: threads posting meanwhile wait and land in a later frame.
        // An action that throws leaves the ones behind it queued.
        lock (_lockObject)
        {
            while (_actions.Count > 0)
                _actions.Dequeue()();
        }
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        _instanceExists = false;
    }

    internal static void Reset()
    {
        lock (_lockObject) _actions.Clear();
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
