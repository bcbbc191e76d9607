using System.Collections;

namespace Brastow.Engine;

/// <summary>Waits this many seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame's destroys, before drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes once the condition holds; checked every frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running iterator owned by a component. Yield <c>null</c> for the next frame, a
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitUntil"/>, another <see cref="Routine"/> or a nested iterator.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Other, Condition }

    internal readonly Component? Owner;
    internal readonly IEnumerator Body;
    internal WaitKind Kind;
    internal double Until;
    internal long ResumeFrame;
    internal Routine? Awaited;
    internal Func<bool>? Condition;

    // Order of joining the running routines: those waiting for the end of the frame resume in it.
    internal long Seq;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

internal static class Routines
{
    private static readonly List<Routine> Active = new();

    // The routines of Active that wait for the end of the frame, in start order, so the end-of-frame pass
    // does not walk every routine a second time.
    private static readonly List<Routine> EndOfFrame = new();
    private static readonly List<Routine> EndOfFrameRun = new();
    private static long _seq;

    public static int Count => Active.Count;

    public static Routine Start(Component? owner, IEnumerator body)
    {
        if (owner != null && (owner.DestroyDone || !owner.gameObject.activeInHierarchy))
        {
            Log.Warning($"Routine not started: {owner} is inactive or destroyed.");
            return new Routine(owner, body) { IsDone = true };
        }
        var r = new Routine(owner, body);
        Step(r);
        // Its first steps may have switched its own object off before it joined the running routines.
        if (owner != null && (owner.DestroyDone || !owner.gameObject.activeInHierarchy)) r.IsDone = true;
        if (r.IsDone) return r;
        r.Seq = ++_seq;
        Active.Add(r);
        if (r.Kind == Routine.WaitKind.EndOfFrame) QueueForEndOfFrame(r);
        return r;
    }

    /// <summary>Advances the routine to its next yield and records what it waits for.</summary>
    private static void Step(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            r.IsDone = true;
            FrameLoop.ReportRoutineException(r.Owner, e);
            return;
        }
        if (!more) { r.IsDone = true; return; }
        switch (r.Body.Current)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                r.ResumeFrame = Time.frameCount + 1;
                break;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.GameTime;
                r.Until = Time.timeAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.WaitKind.RealTime;
                r.Until = Time.realtimeSinceStartupAsDouble + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                break;
            case WaitUntil w:
                r.Kind = Routine.WaitKind.Condition;
                r.Condition = w.Condition;
                break;
            case Routine other:
                r.Kind = Routine.WaitKind.Other;
                r.Awaited = other;
                break;
            case IEnumerator nested:
                r.Kind = Routine.WaitKind.Other;
                r.Awaited = Start(r.Owner, nested);
                break;
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                r.ResumeFrame = Time.frameCount + 1;
                break;
        }
    }

    private static bool Due(Routine r) => r.Kind switch
    {
        Routine.WaitKind.NextFrame => Time.frameCount >= r.ResumeFrame,
        Routine.WaitKind.GameTime => Time.timeAsDouble >= r.Until,
        Routine.WaitKind.RealTime => Time.realtimeSinceStartupAsDouble >= r.Until,
        Routine.WaitKind.Other => r.Awaited!.IsDone,
        Routine.WaitKind.Condition => r.Condition!(),
        _ => false,
    };

    private static void QueueForEndOfFrame(Routine r)
    {
        var at = EndOfFrame.Count;
        while (at > 0 && EndOfFrame[at - 1].Seq > r.Seq) at--;
        EndOfFrame.Insert(at, r);
    }

    /// <summary>Resumes routines waiting on game time, real time, a frame, a condition or another routine.</summary>
    public static void RunDue()
    {
        // Routines started during this pass run up to their first yield at once and wait for the next pass.
        var count = Active.Count;
        var removed = false;
        var frame = Time.frameCount;
        for (var i = 0; i < count; i++)
        {
            var r = Active[i];
            // An owner that is destroyed or deactivated stops its routines at once (StopOwnedBy), so IsDone says it all.
            if (r.IsDone) { removed = true; continue; }
            if (r.Kind == Routine.WaitKind.NextFrame ? frame < r.ResumeFrame : r.Kind == Routine.WaitKind.EndOfFrame || !Due(r)) continue;
            Step(r);
            if (r.IsDone) removed = true;
            else if (r.Kind == Routine.WaitKind.EndOfFrame) QueueForEndOfFrame(r);
        }
        if (removed) Active.RemoveAll(static r => r.IsDone);
    }

    /// <summary>Resumes routines waiting for the end of the frame; the finished ones leave at the next pass.</summary>
    public static void RunEndOfFrame()
    {
        if (EndOfFrame.Count == 0) return;
        // Those that wait for the end of the frame again while this pass runs wait for the next frame's.
        EndOfFrameRun.AddRange(EndOfFrame);
        EndOfFrame.Clear();
        foreach (var r in EndOfFrameRun)
        {
            if (r.IsDone) continue;
            Step(r);
            if (!r.IsDone && r.Kind == Routine.WaitKind.EndOfFrame) QueueForEndOfFrame(r);
        }
        EndOfFrameRun.Clear();
    }

    public static void StopOwnedBy(Component owner)
    {
        foreach (var r in Active) if (r.Owner == owner) r.IsDone = true;
    }

    public static void Reset()
    {
        Active.Clear();
        EndOfFrame.Clear();
        EndOfFrameRun.Clear();
        _seq = 0;
    }
}
