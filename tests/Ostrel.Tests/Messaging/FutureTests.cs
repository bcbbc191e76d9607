/*
 * Checks a future that completes once: it leaves Pending through Assign or Fail, or passes through
 * Processing while Process runs a producer on a pool thread, and ends in Success or Error.
 * Completion on the main thread runs the matching callbacks inline. Completion elsewhere changes
 * the state at once but leaves the callbacks to the dispatcher, so those tests step a frame before
 * they expect calls. Callbacks record name, state and thread into a Calls list, which the tests
 * compare with what they expect.
 */
using Brastow.Engine;

namespace Ostrel.Tests.Messaging;

public sealed class FutureTests : EngineFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with a dispatcher whose main
    /// thread is the test's own. Without it, completions made by the test itself would be queued
    /// too.
    /// </summary>
    public FutureTests() => CreateDispatcher();

    /// <summary>Records each callback call with the future's state and the thread it ran on.</summary>
    private sealed class Calls<T>
    {
        public readonly List<(string name, FutureState state, Thread thread)> List = new();
        /// <summary>
        /// The lambda captures the name, so two callbacks from Named are different delegates even
        /// for the same name. Delegates made from A on one Calls object compare equal, which the
        /// test for duplicates relies on.
        /// </summary>
        public FutureCallback<T> Named(string name) => f => List.Add((name, f.state, Thread.CurrentThread));
        public void A(IFuture<T> f) => List.Add(("A", f.state, Thread.CurrentThread));
    }

    [Fact]
    public void Assign_on_the_main_thread_calls_back_before_returning()
    {
        var future = new Future<int>();
        var calls = new Calls<int>();
        future.OnSuccess(calls.A);

        future.Assign(5);

        Assert.Equal([("A", FutureState.Success, Thread.CurrentThread)], calls.List);
        Assert.Equal(5, future.value);
        // Reading the property that does not fit the state throws instead of handing out null or a
        // default.
        var e = Assert.Throws<InvalidOperationException>(() => future.error);
        Assert.Equal("error is not available unless state is Error.", e.Message);
    }

    [Fact]
    public void A_pending_future_has_neither_value_nor_error()
    {
        var future = new Future<string>();
        Assert.Equal(FutureState.Pending, future.state);
        // For a string, an unset value would look like a legitimate null result, so the read has
        // to throw while the future is pending.
        Assert.Equal("value is not available unless state is Success.",
            Assert.Throws<InvalidOperationException>(() => future.value).Message);
        Assert.Throws<InvalidOperationException>(() => future.error);
    }

    [Fact]
    public void The_same_callback_registered_twice_runs_once()
    {
        var future = new Future<int>();
        var calls = new Calls<int>();
        // The second registration passes a separate delegate object that equals the first by
        // target and method, and the third comes in through OnComplete. A single call shows that
        // duplicates are matched by equality and across both ways of registering.
        future.OnSuccess(calls.A).OnSuccess(new FutureCallback<int>(calls.A)).OnComplete(calls.A);

        future.Assign(1);

        Assert.Single(calls.List);
    }

    [Fact]
    public void OnComplete_then_Fail_calls_back_once_in_the_error_state()
    {
        var future = new Future<int>();
        var calls = new Calls<int>();
        // One registration through OnComplete covers either outcome. The callback learns which one
        // it was from the state it sees, here Error.
        future.OnComplete(calls.A);
        var failure = new TimeoutException();

        future.Fail(failure);

        Assert.Equal([("A", FutureState.Error, Thread.CurrentThread)], calls.List);
        Assert.Same(failure, future.error);
        Assert.Throws<InvalidOperationException>(() => future.value);
    }

    [Fact]
    public void Callbacks_for_the_other_outcome_never_run()
    {
        var succeeded = new Future<int>();
        var failed = new Future<int>();
        var calls = new Calls<int>();
        succeeded.OnError(calls.Named("error before"));
        failed.OnSuccess(calls.Named("success before"));

        succeeded.Assign(1);
        failed.Fail(new Exception());
        // Registering again after completion covers the other path, where a matching callback
        // would run at once instead of being stored.
        succeeded.OnError(calls.Named("error after"));
        failed.OnSuccess(calls.Named("success after"));
        // Stepping frames gives a callback that was wrongly queued the chance to show up.
        Host.RunFrames(2);

        Assert.Empty(calls.List);
    }

    [Fact]
    public void Registering_after_completion_calls_at_once_on_the_main_thread_and_queues_elsewhere()
    {
        var future = new Future<int>();
        future.Assign(3);
        var calls = new Calls<int>();

        future.OnSuccess(calls.Named("main"));
        Assert.Equal(["main"], calls.List.Select(c => c.name));

        // The outcome is already known, yet the callback does not run on the worker. It waits for
        // a frame, so the list keeps its single entry until then.
        OnWorker(() => future.OnComplete(calls.Named("worker")));
        Assert.Single(calls.List);
        Host.RunFrames(1);
        Assert.Equal("worker", calls.List[1].name);
        Assert.Same(Thread.CurrentThread, calls.List[1].thread);
    }

    /// <summary>
    /// Each row gives the expected message, a first completion and the misuse that follows. Two
    /// outcomes crossed with Process, Assign and Fail make six cases, and the message depends on
    /// the refused call, not on the outcome already reached.
    /// </summary>
    public static TheoryData<string, Action<Future<int>>, Action<Future<int>>> Misuse => new()
    {
        { "Cannot process a future that isn't in the Pending state.", f => f.Assign(1), f => f.Process(() => 2) },
        { "Cannot process a future that isn't in the Pending state.", f => f.Fail(new Exception()), f => f.Process(() => 2) },
        { "Cannot assign a value to a future that isn't in the Pending state.", f => f.Assign(1), f => f.Assign(2) },
        { "Cannot assign a value to a future that isn't in the Pending state.", f => f.Fail(new Exception()), f => f.Assign(2) },
        { "Cannot fail future that isn't in the Pending state.", f => f.Assign(1), f => f.Fail(new Exception()) },
        { "Cannot fail future that isn't in the Pending state.", f => f.Fail(new Exception()), f => f.Fail(new Exception()) },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_of_a_completed_future_throws_and_changes_nothing(string message, Action<Future<int>> complete, Action<Future<int>> misuse)
    {
        var future = new Future<int>();
        complete(future);
        // The state is compared, not the value, because reading the value would itself throw in
        // the rows that complete with Fail.
        var before = future.state;

        var e = Assert.Throws<InvalidOperationException>(() => misuse(future));

        Assert.Equal(message, e.Message);
        Assert.Equal(before, future.state);
    }

    [Fact]
    public void A_processing_future_refuses_outside_completion()
    {
        // The gate holds the producer inside its function while the checks run. Without it the
        // future could reach Success before Processing was seen.
        using var release = new ManualResetEventSlim();
        var future = new Future<int>();
        future.Process(() =>
        {
            release.Wait(Patience);
            return 7;
        });

        Assert.Equal(FutureState.Processing, future.state);
        // While the producer runs, the future is closed to other callers. Its own result, 7, still
        // gets through once the gate opens, so the refused calls left it intact.
        Assert.Throws<InvalidOperationException>(() => future.Assign(1));
        Assert.Throws<InvalidOperationException>(() => future.Fail(new Exception()));
        Assert.Throws<InvalidOperationException>(() => future.Process(() => 1));

        release.Set();
        Assert.True(SpinWait.SpinUntil(() => future.state == FutureState.Success, Patience));
        Assert.Equal(7, future.value);
    }

    [Fact]
    public void Process_runs_on_a_pool_thread_and_calls_back_on_the_main_thread_on_the_next_pass()
    {
        var future = new Future<string>();
        var calls = new Calls<string>();
        Thread? producer = null;
        future.OnSuccess(calls.A);

        future.Process(() =>
        {
            producer = Thread.CurrentThread;
            return "done";
        });
        Assert.True(SpinWait.SpinUntil(() => future.state == FutureState.Success, Patience));
        // The worker hands the flush over just after the state changes; wait for it, not for the state alone.
        Assert.True(SpinWait.SpinUntil(() => Dispatcher.PendingCount == 1, Patience));
        // Success is already visible here although no callback has run: the state changes on the
        // pool thread, the callbacks wait for the frame.
        Assert.Empty(calls.List);
        Host.RunFrames(1);

        // The producer stores its thread before it returns the value that completes the future, so
        // the field is set by the time Success has been seen.
        Assert.True(producer!.IsThreadPoolThread);
        Assert.Equal("done", future.value);
        Assert.Equal([("A", FutureState.Success, Thread.CurrentThread)], calls.List);
    }

    [Fact]
    public void A_producer_that_throws_fails_the_future_and_error_callbacks_run_on_the_main_thread()
    {
        var future = new Future<int>();
        var calls = new Calls<int>();
        var failure = new IOException("disk");
        future.OnError(calls.Named("error")).OnSuccess(calls.Named("success"));

        // The producer's exception is caught on the pool thread and kept in error as the same
        // object, so it reaches the caller through the future and does not escape the thread.
        future.Process(() => throw failure);
        Assert.True(SpinWait.SpinUntil(() => future.state == FutureState.Error, Patience));
        Assert.True(SpinWait.SpinUntil(() => Dispatcher.PendingCount == 1, Patience));
        Assert.Same(failure, future.error);
        Assert.Empty(calls.List);
        Host.RunFrames(1);

        Assert.Equal([("error", FutureState.Error, Thread.CurrentThread)], calls.List);
    }

    [Fact]
    public void Assign_from_a_worker_calls_back_on_the_main_thread_in_order()
    {
        var future = new Future<int>();
        var calls = new Calls<int>();
        // Callbacks from OnSuccess and OnComplete share one order, that of registration, so the
        // frame has to run "first" before "second".
        future.OnSuccess(calls.Named("first")).OnComplete(calls.Named("second"));

        OnWorker(() => future.Assign(9));
        Assert.Equal(FutureState.Success, future.state);
        Assert.Empty(calls.List);
        Host.RunFrames(1);

        Assert.Equal(["first", "second"], calls.List.Select(c => c.name));
        Assert.All(calls.List, c => Assert.Same(Thread.CurrentThread, c.thread));
    }

    [Fact]
    public void A_throwing_callback_stops_the_flush_and_leaves_the_dispatcher_pass()
    {
        var future = new Future<int>();
        var calls = new Calls<int>();
        future.OnSuccess(_ => throw new InvalidOperationException("callback failed"));
        future.OnSuccess(calls.Named("later"));

        OnWorker(() => future.Assign(1));
        // The callbacks run one after another inside the drain, so the first one's exception skips
        // "later" and comes out of the frame as a HookException.
        var e = Assert.Throws<HookException>(() => Host.RunFrames(1));

        Assert.Equal("callback failed", e.InnerException!.Message);
        Assert.Empty(calls.List);
        // The outcome was settled before the callbacks started, so a failing callback does not
        // turn Success into Error.
        Assert.Equal(FutureState.Success, future.state);
    }

    [Fact]
    public void Threads_racing_to_complete_one_future_let_exactly_one_win()
    {
        // Whether the threads truly collide is a matter of timing, so 50 rounds, each with a new
        // future and barrier, raise the chance of an overlap.
        for (var round = 0; round < 50; round++)
        {
            var future = new Future<int>();
            var wins = 0;
            using var start = new Barrier(4);
            var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
            {
                start.SignalAndWait(Patience);
                try
                {
                    // Threads 0 and 2 assign while 1 and 3 fail, so each kind of completion races
                    // against its own kind and against the other.
                    if (i % 2 == 0) future.Assign(i);
                    else future.Fail(new Exception(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    // This is reached when the call above did not throw. The count has to be
                    // atomic: with a plain increment, two winners could overwrite each other and
                    // still read as 1.
                    Interlocked.Increment(ref wins);
                }
                catch (InvalidOperationException) { }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => Assert.True(t.Join(Patience)));

            Assert.Equal(1, wins);
        }
    }
}
