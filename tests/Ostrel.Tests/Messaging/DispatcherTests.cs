/*
 * Pins down when, and on which thread, work handed to the dispatcher runs: inline when the caller
 * is on the main thread, otherwise from a queue that a frame drains. A typical test creates a
 * dispatcher, which makes the test thread the main thread, posts actions from a worker, checks
 * that nothing has run yet and then steps frames with Host.RunFrames. Frames pass when the test
 * asks for them, so the queue can be examined between hand-over and drain. Tests whose worker has
 * to block until a frame runs start their own thread instead of using OnWorker.
 */
using Brastow.Engine;

namespace Ostrel.Tests.Messaging;

public sealed class DispatcherTests : EngineFixture
{
    [Fact]
    public void Before_any_dispatcher_no_thread_is_the_main_thread_and_work_queues_for_the_next_frame()
    {
        var ran = false;
        // With no dispatcher made yet, even the test's own thread does not count as the main one,
        // so the action below takes the queue path instead of running inline.
        Assert.False(Dispatcher.isMainThread);
        Dispatcher.InvokeAsync(() => ran = true);
        Assert.False(ran);
        Assert.Equal(1, Dispatcher.PendingCount);

        Host.RunFrames(1); // the engine drains its queue whether or not a dispatcher lives
        Assert.True(ran);
    }

    [Fact]
    public void InvokeAsync_on_the_main_thread_runs_before_returning()
    {
        CreateDispatcher();
        var ran = false;

        Dispatcher.InvokeAsync(() => ran = true);

        Assert.True(ran);
        // An empty queue shows that the action was run instead of queued, not run and queued as
        // well, which would repeat it in the next frame.
        Assert.Equal(0, Dispatcher.PendingCount);
    }

    [Fact]
    public void Actions_from_a_worker_run_in_order_on_the_main_thread_in_the_next_frame()
    {
        CreateDispatcher();
        var main = Thread.CurrentThread;
        var runs = new List<(string name, long frame, Thread thread)>();
        // Frame and thread are read inside the action, so they describe the moment of the run and
        // not the moment of posting.
        void Record(string name) => runs.Add((name, Time.frameCount, Thread.CurrentThread));

        OnWorker(() =>
        {
            Assert.False(Dispatcher.isMainThread);
            Dispatcher.InvokeAsync(() => Record("A"));
            Dispatcher.InvokeAsync(() => Record("B"));
            Dispatcher.InvokeAsync(() => Record("C"));
        });
        Assert.Empty(runs);
        Host.RunFrames(1);

        Assert.Equal(["A", "B", "C"], runs.Select(r => r.name));
        // The first stepped frame reads as 1. Three entries carrying that number mean that a
        // single drain emptied the queue.
        Assert.All(runs, r => Assert.Equal(1, r.frame));
        Assert.All(runs, r => Assert.Same(main, r.thread));
    }

    [Fact]
    public void An_action_run_by_the_drain_may_hand_on_more_work_which_runs_at_once()
    {
        CreateDispatcher();
        var order = new List<string>();
        OnWorker(() => Dispatcher.InvokeAsync(() =>
        {
            order.Add("outer");
            // This call is made on the main thread in the middle of the drain, so it runs inline:
            // "inner" lands between the two outer entries instead of after them.
            Dispatcher.InvokeAsync(() => order.Add("inner"));
            order.Add("outer done");
        }));

        Host.RunFrames(1);

        Assert.Equal(["outer", "inner", "outer done"], order);
    }

    [Fact]
    public void Work_posted_by_a_worker_while_the_queue_drains_waits_for_a_later_frame()
    {
        CreateDispatcher();
        long drainFrame = -1, lateFrame = -1;
        Thread? late = null;
        OnWorker(() => Dispatcher.InvokeAsync(() =>
        {
            drainFrame = Time.frameCount;
            // The late post needs a thread of its own, because the drain itself runs on the main
            // thread, where InvokeAsync would run the action at once and skip the queue.
            late = new Thread(() => Dispatcher.InvokeAsync(() => lateFrame = Time.frameCount)) { IsBackground = true };
            late.Start();
            // Until the drain ends the worker either blocks on the queue or, if it got through, has finished.
            Assert.True(SpinWait.SpinUntil(() => (late.ThreadState & (ThreadState.WaitSleepJoin | ThreadState.Stopped)) != 0, Patience));
        }));

        Host.RunFrames(1);
        // The join makes sure that the late action is in the queue before the second frame starts.
        // Without it that frame could find nothing to run.
        Assert.True(late!.Join(Patience));
        Assert.Equal(-1, lateFrame);
        Host.RunFrames(1);

        // With the drain in frame 1, the late action has to report frame 2.
        Assert.Equal(drainFrame + 1, lateFrame);
    }

    [Fact]
    public void A_dispatcher_made_on_a_thread_adopted_as_the_main_thread_moves_with_the_hand_over()
    {
        var ran = new List<(string What, Thread On)>();
        OnWorker(() =>
        {
            // Adopting comes before the dispatcher is made, so the dispatcher finds this worker as
            // its main thread. Back on the test thread, isMainThread is therefore false.
            MainThread.Adopt();
            CreateDispatcher();
            Assert.True(Dispatcher.isMainThread);
        });
        Assert.False(Dispatcher.isMainThread);

        // The role returns to the test thread without a new dispatcher being made. The inline call
        // and the queued worker call that follow show that the existing one goes by the current
        // main thread.
        MainThread.Adopt();
        Assert.True(Dispatcher.isMainThread);
        Dispatcher.InvokeAsync(() => ran.Add(("at once", Thread.CurrentThread)));
        OnWorker(() =>
        {
            Assert.False(Dispatcher.isMainThread);
            Dispatcher.InvokeAsync(() => ran.Add(("queued", Thread.CurrentThread)));
        });
        Assert.Equal([("at once", Thread.CurrentThread)], ran);
        Host.RunFrames(1);

        Assert.Equal([("at once", Thread.CurrentThread), ("queued", Thread.CurrentThread)], ran);
    }

    [Fact]
    public void A_second_dispatcher_removes_itself_and_the_first_keeps_its_main_thread()
    {
        var first = CreateDispatcher("First");
        Dispatcher? second = null;
        // The copy is made on another thread, so a copy that took over would move the main thread there.
        OnWorker(() => second = CreateDispatcher("Second"));
        // The checks come after a frame, so they hold whether the copy goes at once or at the end
        // of the frame.
        Host.RunFrames(1);

        Assert.Same(first, Dispatcher.Instance);
        Assert.True(Dispatcher.isMainThread);
        Assert.True(second!.IsDestroyed);
        // Just the component is removed. Its game object has to survive, since it may carry other
        // components.
        Assert.True(GameObject.Find("Second").IsAlive());
        Assert.Null(GameObject.Find("Second")!.GetComponent<Dispatcher>());
    }

    [Fact]
    public void After_the_dispatcher_is_destroyed_worker_actions_still_run_in_the_next_frame()
    {
        var first = CreateDispatcher();
        GameObject.Destroy(first.gameObject);
        Host.RunFrames(1);
        Assert.Null(Dispatcher.Instance);

        var ran = false;
        OnWorker(() => Dispatcher.InvokeAsync(() => ran = true));
        Assert.Equal(1, Dispatcher.PendingCount);
        Host.RunFrames(1);
        Assert.True(ran);
    }

    [Fact]
    public void An_action_that_throws_in_the_drain_leaves_the_rest_for_the_next_frame()
    {
        CreateDispatcher();
        var ran = new List<string>();
        OnWorker(() =>
        {
            Dispatcher.InvokeAsync(() => ran.Add("A"));
            Dispatcher.InvokeAsync(() => throw new InvalidOperationException("boom"));
            Dispatcher.InvokeAsync(() => ran.Add("C"));
        });

        var e = Assert.Throws<HookException>(() => Host.RunFrames(1));
        Assert.Equal("boom", e.InnerException!.Message);
        Assert.Equal(["A"], ran);
        Assert.True(LogSink.Contains("boom", LogLevel.Error));

        // The second frame gets as far as "C" because the throwing action was taken off the queue
        // before it ran. Had it stayed at the front, this frame would fail in the same way.
        Host.RunFrames(1);
        Assert.Equal(["A", "C"], ran);
    }

    [Fact]
    public void An_action_that_throws_on_the_main_thread_reaches_the_caller()
    {
        CreateDispatcher();
        // Both calls run the action inline, so the FormatException arrives bare, without the
        // HookException that a failure in the drain is wrapped in.
        Assert.Throws<FormatException>(() => Dispatcher.InvokeAsync(() => throw new FormatException()));
        Assert.Throws<FormatException>(() => Dispatcher.Invoke(() => throw new FormatException()));
    }

    [Fact]
    public void A_null_action_is_refused_at_the_call()
    {
        CreateDispatcher();
        Assert.Throws<ArgumentNullException>(() => Dispatcher.InvokeAsync(null!));
        // A worker has to be refused at the call too. A queued null would fail later in the drain,
        // far from the code that passed it.
        OnWorker(() => Assert.Throws<ArgumentNullException>(() => Dispatcher.InvokeAsync(null!)));
        Assert.Equal(0, Dispatcher.PendingCount);
    }

    [Fact]
    public void Invoke_on_the_main_thread_runs_the_action_once()
    {
        CreateDispatcher();
        var count = 0;
        Dispatcher.Invoke(() => count++);
        Assert.Equal(1, count);
        // Extra frames would expose a copy left in the queue as a second run.
        Host.RunFrames(2);
        Assert.Equal(1, count);
    }

    [Fact]
    public void Invoke_from_a_worker_returns_only_after_a_frame_ran_the_action()
    {
        CreateDispatcher();
        var main = Thread.CurrentThread;
        Thread? ranOn = null;
        var returned = new ManualResetEventSlim();
        // Invoke holds this thread until a frame has run the action, and it is the test thread
        // that steps frames. Waiting for the worker to finish first would therefore block both, so
        // it is joined after the frame.
        var worker = new Thread(() =>
        {
            Dispatcher.Invoke(() => ranOn = Thread.CurrentThread);
            returned.Set();
        }) { IsBackground = true };
        worker.Start();

        // Once the count is 1 the worker is known to have posted. From then on an unset event
        // means that Invoke is waiting, not that it has yet to be called.
        Assert.True(SpinWait.SpinUntil(() => Dispatcher.PendingCount == 1, Patience));
        Assert.False(returned.IsSet);
        Host.RunFrames(1);

        Assert.True(returned.Wait(Patience));
        Assert.Same(main, ranOn);
        Assert.True(worker.Join(Patience));
    }

    [Fact]
    public void Invoke_from_a_worker_whose_action_throws_wakes_the_worker_with_the_failure()
    {
        CreateDispatcher();
        Exception? seen = null;
        var worker = new Thread(() =>
        {
            // The exception is caught on the worker and kept for the checks after the join. One
            // that escaped a raw thread would end the process.
            try { Dispatcher.Invoke(() => throw new FormatException("bad")); }
            catch (Exception e) { seen = e; }
        }) { IsBackground = true };
        worker.Start();
        Assert.True(SpinWait.SpinUntil(() => Dispatcher.PendingCount == 1, Patience));

        // One failure surfaces in two places: here, out of the frame that ran the action, and on
        // the waiting worker as an InvalidOperationException with the FormatException inside.
        Assert.Throws<HookException>(() => Host.RunFrames(1));

        Assert.True(worker.Join(Patience));
        var wrapped = Assert.IsType<InvalidOperationException>(seen);
        Assert.IsType<FormatException>(wrapped.InnerException);
    }

    [Fact]
    public void Many_workers_posting_at_once_lose_no_action()
    {
        CreateDispatcher();
        const int workers = 8, each = 500;
        var count = 0;
        // The barrier holds the threads back until the last has arrived, so that their posts
        // overlap.
        using var start = new Barrier(workers);
        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() =>
        {
            start.SignalAndWait(Patience);
            // A plain increment is enough, since the actions run on the main thread and not on the
            // eight workers. The expected total is 8 * 500 = 4000.
            for (var i = 0; i < each; i++) Dispatcher.InvokeAsync(() => count++);
        })).ToList();
        threads.ForEach(t => t.Start());
        // Frames drain while the workers are still posting.
        while (threads.Any(t => t.IsAlive)) Host.RunFrames(1);
        // The threads may end after the loop's last drain but before its next check, so one more
        // frame collects what they posted in between.
        Host.RunFrames(1);

        Assert.Equal(workers * each, count);
    }
}
