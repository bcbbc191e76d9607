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
        if (!r.IsDone) Active.Add(r);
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

    private static bool OwnerGone(Routine r) =>
        r.Owner != null && (r.Owner.DestroyDone || !r.Owner.gameObject.activeInHierarchy);

    /// <summary>Resumes routines waiting on game time, real time, a frame, a condition or another routine.</summary>
    public static void RunDue() => Run(endOfFrame: false);

    public static void RunEndOfFrame() => Run(endOfFrame: true);

    private static void Run(bool endOfFrame)
    {
        // Routines started during this pass run up to their first yield at once and wait for the next pass.
        var count = Active.Count;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            var r = Active[i];
            if (r.IsDone || OwnerGone(r)) { r.IsDone = true; removed = true; continue; }
            if ((r.Kind == Routine.WaitKind.EndOfFrame) != endOfFrame) continue;
            if (!endOfFrame && !Due(r)) continue;
            Step(r);
            if (r.IsDone) removed = true;
        }
        if (removed) Active.RemoveAll(static r => r.IsDone);
    }

    public static void StopOwnedBy(Component owner)
    {
        foreach (var r in Active) if (r.Owner == owner) r.IsDone = true;
    }

    public static void Reset()
    {
        Active.Clear();
    }
}
