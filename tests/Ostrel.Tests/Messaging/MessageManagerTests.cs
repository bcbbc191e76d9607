/*
 * Checks a message bus that keeps observers under string ids and calls them synchronously on the
 * posting thread, with no queue in between, so results can be read as soon as the post returns.
 * Tests register with AddObserver on the shared MessageManager.main, post, and then look at the
 * recorded calls, the log or the message that arrived. Observers and log entries live in shared
 * state, so the tests depend on starting from a clean process.
 */
using Brastow.Engine;

namespace Ostrel.Tests.Messaging;

public sealed class MessageManagerTests : EngineFixture
{
    private const string Id = "AdvertisementManager.PauseMusic";

    /// <summary>An observer with a name, recording into a shared list.</summary>
    private sealed class Listener(string label, List<string> calls)
    {
        public Message? Last;
        public void OnMessage(Message m)
        {
            calls.Add(label);
            Last = m;
        }
    }

    private static MessageManager Bus => MessageManager.main;

    /// <summary>
    /// Counts entries of whatever level, which lets a caller expect zero without knowing the level
    /// a line would have used.
    /// </summary>
    private int LinesContaining(string text) => LogSink.Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Post_calls_observers_in_registration_order_and_logs_each_line_once()
    {
        var calls = new List<string>();
        var first = new Listener("first", calls);
        var second = new Listener("second", calls);
        Bus.AddObserver(Id, first.OnMessage);
        Bus.AddObserver(Id, second.OnMessage);

        Bus.PostNotification(Id, null, null);

        Assert.Equal(["first", "second"], calls);
        var lines = LogSink.Messages(LogLevel.Debug).ToList();
        // Comparing the whole list also fails on a doubled, extra or swapped debug line.
        Assert.Equal(["MessageManager:Posting Notification [" + Id + "]", "MessageManager:Notification posted!"], lines);
    }

    [Fact]
    public void Post_without_observers_writes_only_the_posting_line_even_when_the_entry_remains()
    {
        var calls = new List<string>();
        var only = new Listener("only", calls);
        Bus.AddObserver(Id, only.OnMessage);
        Bus.RemoveObserver(Id, only.OnMessage);

        // Two ways of having no observer are tried: an id whose entry remains with null after the
        // removal, and an id without an entry. Each writes one posting line, which makes the 2
        // below.
        Bus.PostNotification(Id, null, null);
        Bus.PostNotification("Nobody.Listens", null, null);

        Assert.Empty(calls);
        Assert.True(Bus.observers.ContainsKey(Id));
        Assert.Null(Bus.observers[Id]);
        Assert.Equal(2, LinesContaining("Posting Notification"));
        Assert.Equal(0, LinesContaining("Notification posted!"));
    }

    [Fact]
    public void Removal_takes_out_the_last_occurrence_and_works_with_a_fresh_callback()
    {
        var calls = new List<string>();
        var a = new Listener("A", calls);
        var b = new Listener("B", calls);
        Bus.AddObserver(Id, a.OnMessage);
        Bus.AddObserver(Id, b.OnMessage);
        Bus.AddObserver(Id, a.OnMessage);

        // A new delegate binding the same method to the same object.
        Bus.RemoveObserver(Id, new MessageObserver(a.OnMessage));
        // From A, B, A the last A has been taken out, which leaves A, B. Taking out the first one
        // would have left B, A.
        Bus.PostNotification(Id, null, null);
        Assert.Equal(["A", "B"], calls);

        // Another object's method is not the same callback.
        calls.Clear();
        Bus.RemoveObserver(Id, new Listener("A", calls).OnMessage);
        // Removing from an id without an entry is ignored and does not throw.
        Bus.RemoveObserver("Never.Registered", a.OnMessage);
        Bus.PostNotification(Id, null, null);
        Assert.Equal(["A", "B"], calls);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Post_with_no_id_is_silent_and_calls_nobody(string? id)
    {
        var calls = new List<string>();
        Bus.AddObserver("", new Listener("empty", calls).OnMessage);

        Bus.PostNotification(id, null, null);

        Assert.Empty(calls);
        // Not even the posting line is written, unlike a post to a named id that nobody observes.
        Assert.Empty(LogSink.Entries);
    }

    [Fact]
    public void Message_carries_id_data_and_sender()
    {
        var calls = new List<string>();
        var listener = new Listener("l", calls);
        Bus.AddObserver("IAPManager.PurchaseSuccess", listener.OnMessage);
        var poster = new GameObject("Poster");
        var data = new Dictionary<string, object?> { ["sku"] = "remove_ads" };

        Bus.PostNotification("IAPManager.PurchaseSuccess", poster, data);

        Assert.Equal("IAPManager.PurchaseSuccess", listener.Last!.ID);
        // The dictionary arrives as the same object, not a copy, so a change made by an observer
        // would be seen by the poster.
        Assert.Same(data, listener.Last.data);
        Assert.Same(poster, listener.Last.Sender);
    }

    [Fact]
    public void Sender_destroyed_before_the_observer_reads_it_is_gone()
    {
        Message? kept = null;
        Bus.AddObserver(Id, m => kept = m);
        var poster = new GameObject("Poster");
        Bus.PostNotification(Id, poster, null);

        GameObject.Destroy(poster);
        Host.RunFrames(1);

        // The message was kept past the post, when its sender was still alive. Null at this point
        // shows that Sender reflects the object's present state and not the one at posting time.
        Assert.Null(kept!.Sender);
    }

    [Fact]
    public void Message_does_not_keep_its_sender_alive()
    {
        var message = PostFromShortLivedSender(out var weak);
        // The first collection may leave objects waiting for their finalizers. The second one
        // takes what those have let go.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(weak.TryGetTarget(out _));
        Assert.Null(message.Sender);
    }

    /// <summary>
    /// The sender has to live in a stack frame that is gone before the collection starts. If this
    /// method were inlined, the caller could keep the local reachable and the test would fail
    /// although the message holds no strong reference.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static Message PostFromShortLivedSender(out WeakReference<object> weak)
    {
        Message? kept = null;
        MessageObserver keep = m => kept = m;
        Bus.AddObserver("Weak.Sender", keep);
        var sender = new object();
        weak = new WeakReference<object>(sender);
        Bus.PostNotification("Weak.Sender", sender, null);
        Bus.RemoveObserver("Weak.Sender", keep);
        return kept!;
    }

    [Fact]
    public void Throwing_observer_stops_the_rest_and_reaches_the_poster()
    {
        var calls = new List<string>();
        var after = new Listener("after", calls);
        MessageObserver thrower = _ => throw new InvalidOperationException("observer failed");
        Bus.AddObserver(Id, thrower);
        Bus.AddObserver(Id, after.OnMessage);

        // Observers run inside the post, so the exception reaches the poster as it was thrown,
        // without a wrapper.
        var e = Assert.Throws<InvalidOperationException>(() => Bus.PostNotification(Id, null, null));

        Assert.Equal("observer failed", e.Message);
        Assert.Empty(calls);
        // With the thrower gone the same id works again, so the failed post left the registrations
        // intact.
        Bus.RemoveObserver(Id, thrower);
        Bus.PostNotification(Id, null, null);
        Assert.Equal(["after"], calls);
    }

    [Fact]
    public void Observers_run_on_the_posting_worker_thread_before_the_post_returns()
    {
        Thread? ranOn = null;
        Bus.AddObserver(Id, _ => ranOn = Thread.CurrentThread);
        Thread? worker = null;
        var seenBeforeReturn = false;

        OnWorker(() =>
        {
            worker = Thread.CurrentThread;
            Bus.PostNotification(Id, null, null);
            // The comparison is made on the worker straight after the post. Checked after
            // OnWorker, it would not prove that the observer ran before the post returned. If no
            // observer had run, ranOn would still be null and the result false.
            seenBeforeReturn = ranOn == worker;
        });

        Assert.True(seenBeforeReturn);
    }

    [Fact]
    public void Worker_posts_while_the_main_thread_registers_other_ids_lose_nothing()
    {
        const int posts = 20_000;
        var received = 0;
        Bus.AddObserver(Id, _ => Interlocked.Increment(ref received));
        using var go = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            go.Set();
            for (var i = 0; i < posts; i++) Bus.PostNotification(new Message { ID = Id });
        });
        Log.Reset(); // the post lines are not the point here
        worker.Start();
        // Registration starts once the worker is running, so that the changes and the posts
        // overlap.
        go.Wait(Patience);
        MessageObserver other = _ => { };
        // New IDs keep the table growing while the worker reads it.
        for (var i = 0; worker.IsAlive; i++)
        {
            Bus.AddObserver("Other." + i, other);
            // Removal trails behind at half the speed: i = 10 removes from Other.5, and i = 11
            // asks for the same id again, which by then has no observer. Both kinds of removal
            // thus happen while the worker posts.
            Bus.RemoveObserver("Other." + (i / 2), other);
        }
        Assert.True(worker.Join(Patience));

        // The total is right only if the observer under Id was found for every one of the posts
        // while the table changed around it.
        Assert.Equal(posts, received);
    }
}
