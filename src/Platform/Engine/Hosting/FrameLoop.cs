using Brastow.Engine.UI;

namespace Brastow.Engine;

/// <summary>Something that draws a finished frame: the window host's renderer, or nothing headless.</summary>
public interface IFrameRenderer
{
    void Render();
}

/// <summary>
/// The one frame loop, shared by the window and the headless host. A frame runs, in order:
/// time, input, UI pointer events, keyboard and pad navigation of the UI, first-frame calls, work posted to the main thread, fixed physics steps
/// (fixed-step calls, the simulation, trigger enter/exit), every-frame calls, routines waiting on game
/// time / real time / a frame, after-every-frame calls, deferred destroys, end-of-frame routines,
/// UI-drawn calls and drawing, then a requested scene load, audio positions and the store's own writes.
/// </summary>
public static class FrameLoop
{
    private static readonly List<Exception> Pending = new();

    /// <summary>When set (tests), an exception thrown by a hook is rethrown at the end of its frame after being logged.</summary>
    public static bool RethrowExceptions { get; set; }

    public static IFrameRenderer? Renderer { get; set; }

    public static bool HasShutDown { get; private set; }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public static void Step(double realDelta)
    {
        MainThread.Claim();
        Application.QuitIfRequested();
        Time.Advance(realDelta);
        Input.BeginFrame();
        PointerDispatch.Process();
        UiNavigation.Process();
        ObjectRegistry.RunStarts();
        MainThread.Drain();
        Brastow.Engine.Physics.Physics.Simulate(Time.deltaTime);
        ObjectRegistry.RunUpdates();
        Routines.RunDue();
        ObjectRegistry.RunLateUpdates();
        ObjectRegistry.FlushDestroys();
        Routines.RunEndOfFrame();
        ObjectRegistry.RunGui();
        Renderer?.Render();
        ObjectRegistry.FlushDestroys();
        SceneManager.ApplyPendingLoad();
        AudioSource.AdvanceAll(Time.unscaledDeltaTime);
        Prefs.Store.Tick(Time.realtimeSinceStartupAsDouble);
        ThrowPending();
    }

    /// <summary>
    /// Before the first frame, runs the Starts that need no window (<see cref="StartBeforeFirstFrameAttribute"/>) of
    /// the components waiting for their first frame, which then skips them: the window host does it on the thread
    /// that builds the first scene while the window opens. Main thread.
    /// </summary>
    public static void RunEarlyStarts()
    {
        if (Time.frameCount > 0) throw new InvalidOperationException("Early starts run only before the first frame.");
        MainThread.AssertCurrent("Starting components");
        ObjectRegistry.RunEarlyStarts();
        ThrowPending();
    }

    /// <summary>Runs the quit hooks, destroys every object and writes the preference store.</summary>
    public static void Shutdown()
    {
        if (HasShutDown) return;
        HasShutDown = true;
        ObjectRegistry.Quit();
        Prefs.Store.Save();
        ThrowPending();
    }

    internal static void ReportHookException(Component c, string hook, Exception e)
    {
        Log.Error($"Exception in {c.GetType().Name}.{hook} on '{c.gameObject.name}': {e}");
        if (RethrowExceptions) Pending.Add(e);
    }

    internal static void ReportRoutineException(Component? owner, Exception e)
    {
        Log.Error($"Exception in a routine of {owner?.GetType().Name ?? "(none)"}: {e}");
        if (RethrowExceptions) Pending.Add(e);
    }

    internal static void ReportPostedException(Exception e)
    {
        Log.Error($"Exception in work posted to the main thread: {e}");
        if (RethrowExceptions) Pending.Add(e);
    }

    private static void ThrowPending()
    {
        if (Pending.Count == 0) return;
        var errors = Pending.ToArray();
        Pending.Clear();
        throw errors.Length == 1 ? new HookException(errors[0]) : new HookException(new AggregateException(errors));
    }

    internal static void Reset()
    {
        Pending.Clear();
        RethrowExceptions = false;
        Renderer = null;
        HasShutDown = false;
    }
}

/// <summary>An exception raised by a component hook or routine, surfaced by the loop (tests only).</summary>
public sealed class HookException(Exception inner) : Exception("A component hook threw: " + inner.Message, inner);
