using System.Diagnostics;

namespace Brastow.Engine;

/// <summary>
/// The engine's one hand-off to the main thread: work posted from any thread runs on the thread that runs
/// the frames, when the frame loop drains the queue once every frame (after the first-frame calls, before
/// the every-frame calls), oldest first. The services library's dispatcher and the stand-ins post here.
/// </summary>
/// <remarks>
/// The main thread is the thread that ran the latest frame; until the first frame it is not known, so
/// <see cref="IsCurrent"/> is false everywhere and everything posted waits for that frame, unless a host has
/// adopted a thread before it (<see cref="Adopt"/>). In debug builds the
/// engine's mutating calls (creating, destroying and activating objects, adding components, preference
/// writes, UI changes) check <see cref="AssertCurrent"/>.
/// </remarks>
public static class MainThread
{
    private static readonly object Gate = new();
    private static readonly Queue<Action> Queue = new();
    private static readonly List<Action<Thread?, Thread>> Followers = new();
    private static volatile Thread? _thread;

    /// <summary>True on the thread that runs the frames. Any thread.</summary>
    public static bool IsCurrent => _thread is { } t && t == Thread.CurrentThread;

    /// <summary>The thread that runs the frames, or null before the first frame. Any thread.</summary>
    public static Thread? Thread => _thread;

    /// <summary>Number of actions waiting for the next drain. Any thread.</summary>
    public static int PendingCount
    {
        get { lock (Gate) return Queue.Count; }
    }

    /// <summary>Queues <paramref name="action"/> for the next drain and returns without waiting. Any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate) Queue.Enqueue(action);
    }

    /// <summary>
    /// Throws when called off the main thread once it is known: engine objects, the preference store and the UI
    /// belong to the main thread. Debug builds only. Any thread.
    /// </summary>
    [Conditional("DEBUG")]
    public static void AssertCurrent(string what)
    {
        if (_thread is { } t && t != System.Threading.Thread.CurrentThread)
            throw new InvalidOperationException($"{what} on thread '{System.Threading.Thread.CurrentThread.Name ?? System.Threading.Thread.CurrentThread.ManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture)}', not on the main thread; post it with MainThread.Post.");
    }

    /// <summary>
    /// Makes the calling thread the main thread before the first frame. The window host builds the first scene on a
    /// worker while the window opens: the worker adopts itself for that work, then the host, once it has joined the
    /// worker, adopts its own thread; the layers that keep their own main thread move with it
    /// (<see cref="FollowAdoption"/>). Refused once a frame has run: from then on the main thread is the one running
    /// the frames.
    /// </summary>
    public static void Adopt()
    {
        if (Time.frameCount > 0) throw new InvalidOperationException("The main thread can only be handed over before the first frame.");
        var from = _thread;
        var to = System.Threading.Thread.CurrentThread;
        _thread = to;
        Action<Thread?, Thread>[] followers;
        lock (Followers) followers = Followers.ToArray();
        foreach (var follow in followers) follow(from, to);
    }

    /// <summary>
    /// Calls <paramref name="moved"/>(from, to) at every <see cref="Adopt"/>, on the adopting thread, until the returned
    /// handle is disposed. Layers register from a module initializer and keep it for the process.
    /// </summary>
    public static IDisposable FollowAdoption(Action<Thread?, Thread> moved)
    {
        ArgumentNullException.ThrowIfNull(moved);
        lock (Followers) Followers.Add(moved);
        return new Unfollow(moved);
    }

    private sealed class Unfollow(Action<Thread?, Thread> moved) : IDisposable
    {
        public void Dispose()
        {
            lock (Followers) Followers.Remove(moved);
        }
    }

    /// <summary>Makes the calling thread the main thread. The frame loop, at the start of every frame.</summary>
    internal static void Claim() => _thread = System.Threading.Thread.CurrentThread;

    /// <summary>
    /// Runs what was queued before the drain began. The lock is held meanwhile, so a thread posting during the
    /// drain waits and its work lands in a later frame, as does work the actions post themselves. An action that
    /// throws ends the drain (the exception is reported like a hook's); the ones behind it wait for the next
    /// frame. Main thread, from the frame loop.
    /// </summary>
    internal static void Drain()
    {
        lock (Gate)
        {
            for (var n = Queue.Count; n > 0 && Queue.Count > 0; n--)
            {
                var action = Queue.Dequeue();
                try { action(); }
                catch (Exception e)
                {
                    FrameLoop.ReportPostedException(e);
                    return;
                }
            }
        }
    }

    internal static void Reset()
    {
        lock (Gate) Queue.Clear();
        _thread = null;
    }
}
