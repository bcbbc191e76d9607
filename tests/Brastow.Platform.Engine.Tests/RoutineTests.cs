/*
 * Pins down when coroutines run: at once up to their first yield, then in later frames according
 * to what they yielded, until they finish, are stopped, throw, or lose their owner. Each test
 * starts small iterators on an owner component, steps the host a set number of frames and compares
 * a log that the iterators fill in. Many expected counts rest on 60 frames making one second of
 * game time.
 */
using System.Collections;

namespace Brastow.Engine.Tests;

public class RoutineTests : EngineTest
{
    /// <summary>
    /// Does nothing itself; it is there because a routine needs a component to run on.
    /// </summary>
    private sealed class Owner : Component { }

    private static Owner NewOwner() => new GameObject("owner").AddComponent<Owner>();

    /// <summary>
    /// Adds one entry at the start and one after each finished wait, so the length of the log minus
    /// one is the number of waits completed. The frame number in each entry shows when it resumed.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("start");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"after{i}:{Time.frameCount}");
        }
    }

    [Fact]
    public void Runs_to_first_yield_at_once_then_resumes_each_frame()
    {
        var log = new List<string>();
        NewOwner().StartCoroutine(Steps(log, null, null));
        Assert.Equal(["start"], log);
        Host.RunFrames(2);
        Assert.Equal(["start", "after0:1", "after1:2"], log);
    }

    [Fact]
    public void Game_time_waits_stop_while_time_scale_is_zero_but_real_time_waits_go_on()
    {
        var log = new List<string>();
        var owner = NewOwner();
        owner.StartCoroutine(Steps(log, new WaitForSeconds(0.5f)));
        var realLog = new List<string>();
        owner.StartCoroutine(Steps(realLog, new WaitForSecondsRealtime(0.5f)));
        // Both waits need 30 frames. After 60 frames at scale zero the real-time one has finished
        // and the game-time one has made no progress.
        Time.timeScale = 0f;
        Host.RunFrames(60);
        Assert.Equal(["start"], log);
        Assert.Equal(2, realLog.Count);

        Time.timeScale = 1f;
        // 29 frames is just under 0.5 seconds and 31 just over. Frame 30 itself is avoided, since
        // rounding could put it on either side.
        Host.RunFrames(29);
        Assert.Single(log);
        Host.RunFrames(2);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void End_of_frame_routines_run_after_destroys_and_before_drawing()
    {
        var order = new List<string>();
        var victim = new GameObject("victim");
        victim.AddComponent(new Recorder { Journal = order, Label = "v" });
        var owner = NewOwner();
        owner.gameObject.AddComponent(new Recorder { Journal = order, Label = "o" });
        Host.Frame();
        // Drops what the recorders wrote during their first frame, so the positions below belong
        // to the second frame alone.
        order.Clear();
        GameObject.Destroy(victim);
        owner.StartCoroutine(EndOfFrame(order));
        Host.Frame();
        var eof = order.IndexOf("eof");
        Assert.True(order.IndexOf("v.OnDestroy") < eof);
        Assert.True(eof < order.IndexOf("o.OnGUI"));
    }

    private static IEnumerator EndOfFrame(List<string> order)
    {
        yield return WaitForEndOfFrame.Instance;
        order.Add("eof");
    }

    [Fact]
    public void Routine_ends_with_its_owner_destroyed_or_deactivated()
    {
        var log = new List<string>();
        var owner = NewOwner();
        var r = owner.StartCoroutine(Steps(log, null, null, null));
        Host.Frame();
        GameObject.Destroy(owner.gameObject);
        Host.RunFrames(3);
        // The three entries are the start and two resumes; the third wait never completes.
        Assert.Equal(3, log.Count); // the destroy lands at the end of the frame, after that frame's resume
        Assert.True(r.IsDone);

        var log2 = new List<string>();
        var owner2 = NewOwner();
        owner2.StartCoroutine(Steps(log2, null, null));
        owner2.gameObject.SetActive(false);
        Host.RunFrames(3);
        // Switched off before any frame ran, so only the part that ran inside StartCoroutine is
        // logged.
        Assert.Single(log2);
    }

    [Fact]
    public void Nested_routines_and_stop()
    {
        var log = new List<string>();
        var owner = NewOwner();
        owner.StartCoroutine(Outer(log));
        Host.RunFrames(5);
        Assert.Equal(["outer", "inner", "inner-done", "outer-done"], log);

        var stopped = new List<string>();
        var r = owner.StartCoroutine(Steps(stopped, null, null));
        owner.StopCoroutine(r);
        Host.RunFrames(3);
        Assert.Equal(["start"], stopped);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer");
        // Yielding an iterator runs it as a nested routine, and the outer one goes on only after
        // the inner has finished both of its waits.
        yield return Inner(log);
        log.Add("outer-done");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return null;
        yield return null;
        log.Add("inner-done");
    }

    [Fact]
    public void Invoke_calls_after_the_delay_in_game_time()
    {
        var called = 0;
        NewOwner().Invoke(() => called++, 1f);
        // A delay of one second is 60 frames, so the call is still pending after 59 and has
        // happened exactly once after 61.
        Host.RunFrames(59);
        Assert.Equal(0, called);
        Host.RunFrames(2);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Routine_exception_is_logged_and_ends_only_that_routine()
    {
        // Lets the loop log the exception and carry on; otherwise it would surface in RunFrames
        // and fail the test.
        FrameLoop.RethrowExceptions = false;
        var owner = NewOwner();
        // Started first, so that a failure spilling over would hit the healthy routine after it.
        owner.StartCoroutine(Throws());
        var log = new List<string>();
        owner.StartCoroutine(Steps(log, null, null));
        Host.RunFrames(3);
        Assert.Equal(3, log.Count);
        Assert.True(LogSink.Contains("bad routine", LogLevel.Error));
    }

    private static IEnumerator Throws()
    {
        // Yields first so that the exception comes from the frame loop and not from within
        // StartCoroutine.
        yield return null;
        throw new InvalidOperationException("bad routine");
    }

    /// <summary>
    /// Even rounds wait for the end of the frame, odd ones for the next frame. Started before frame
    /// 1, label "a" with four rounds logs a1, a2, a2, a3: frame 2 serves both an ordinary resume
    /// and an end-of-frame one.
    /// </summary>
    private static IEnumerator Alternating(List<string> log, string label, int rounds)
    {
        for (var i = 0; i < rounds; i++)
        {
            yield return i % 2 == 0 ? WaitForEndOfFrame.Instance : null;
            log.Add($"{label}{Time.frameCount}");
        }
    }

    private static IEnumerator EndsThenNests(List<string> log)
    {
        yield return WaitForEndOfFrame.Instance;
        log.Add($"n{Time.frameCount}");
        yield return Alternating(log, "i", 2);
        log.Add($"n-done{Time.frameCount}");
    }

    /// <summary>
    /// The nested routine starts during the end-of-frame step of frame 1 and at once waits for
    /// another one. That wait must not be served in the same step, so i2 appears in frame 2, i3
    /// follows in frame 3, and the parent resumes in frame 4.
    /// </summary>
    [Fact]
    public void End_of_frame_waits_resume_in_start_order_once_a_frame_and_a_routine_waiting_again_waits_a_frame()
    {
        var log = new List<string>();
        var owner = NewOwner();
        owner.StartCoroutine(Alternating(log, "a", 4));
        owner.StartCoroutine(EndsThenNests(log));
        owner.StartCoroutine(Alternating(log, "b", 4));
        Host.RunFrames(5);
        // The nested routine joins the running ones when its parent yields it, so its end-of-frame turn comes after b's.
        Assert.Equal("a1,n1,b1,a2,b2,a2,b2,i2,a3,b3,i3,n-done4", string.Join(",", log));
    }

    private static IEnumerator HideThenGoOn(GameObject self, List<string> log)
    {
        self.SetActive(false);
        log.Add("hidden");
        yield return null;
        log.Add("went on");
    }

    [Fact]
    public void A_routine_that_switches_its_own_object_off_before_its_first_yield_ends_there()
    {
        var log = new List<string>();
        var owner = NewOwner();
        var r = owner.StartCoroutine(HideThenGoOn(owner.gameObject, log));
        Host.RunFrames(3);
        // Switching the object on again must not revive the routine, so "went on" never appears.
        owner.gameObject.SetActive(true);
        Host.RunFrames(3);
        Assert.Equal(["hidden"], log);
        Assert.True(r.IsDone);
    }
}
