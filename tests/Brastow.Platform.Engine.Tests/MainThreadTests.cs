using Brastow.Engine.UI;

namespace Brastow.Engine.Tests;

public class MainThreadTests : EngineTest
{

    private static Exception? FailureOnWorker(Action work)
    {
        try { OnWorker(work); }
        catch (AggregateException e) { return e.InnerException; }
        return null;
    }

    [Fact]
    public void Work_posted_from_any_thread_before_the_first_frame_runs_in_it_on_the_frame_thread_in_order()
    {
        var runs = new List<(string what, long frame, Thread thread)>();
        void Note(string what) => runs.Add((what, Time.frameCount, Thread.CurrentThread));
        MainThread.Post(() => Note("main"));
        Assert.Null(FailureOnWorker(() => MainThread.Post(() => Note("worker"))));
        Assert.False(MainThread.IsCurrent);
        Assert.Empty(runs);

        Host.Frame();

        Assert.Equal(["main", "worker"], runs.Select(r => r.what));
        Assert.All(runs, r => Assert.Equal((1L, Thread.CurrentThread), (r.frame, r.thread)));
        Assert.True(MainThread.IsCurrent);
        Assert.Equal(0, MainThread.PendingCount);
    }

    [Fact]
    public void Work_that_posted_work_runs_its_follower_in_the_next_frame()
    {
        var frames = new List<long>();
        MainThread.Post(() =>
        {
            frames.Add(Time.frameCount);
            MainThread.Post(() => frames.Add(Time.frameCount));
        });
        Host.RunFrames(2);
        Assert.Equal([1L, 2L], frames);
    }

    [Fact]
    public void A_thread_adopted_before_the_first_frame_is_the_main_thread_until_another_adopts_itself()
    {
        Recorder? built = null;
        Thread? worker = null;
        OnWorker(() =>
        {
            MainThread.Adopt();
            worker = Thread.CurrentThread;
            Assert.True(MainThread.IsCurrent);
            // The start's own work on the adopted thread: an object with hooks, a preference write.
            built = new GameObject("Built on the worker").AddComponent<Recorder>();
            Prefs.SetInt("k", 1);
        });
        Assert.Same(worker, MainThread.Thread);
        Assert.False(MainThread.IsCurrent);

        MainThread.Adopt();
        Assert.True(MainThread.IsCurrent);
        new GameObject("Built after the hand-over");
        Host.Frame();

        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnGUI"], built!.Journal);
        Assert.Equal(1, Prefs.GetInt("k"));
        Assert.NotNull(GameObject.Find("Built after the hand-over"));
        Assert.Same(Thread.CurrentThread, MainThread.Thread);
    }

    [Fact]
    public void The_main_thread_is_not_handed_over_once_frames_run()
    {
        Host.Frame();
        var refused = FailureOnWorker(MainThread.Adopt);
        Assert.IsType<InvalidOperationException>(refused);
        Assert.True(MainThread.IsCurrent);
    }

    [Fact]
    public void Layers_that_follow_the_main_thread_hear_each_hand_over_on_the_adopting_thread()
    {
        var moves = new List<(Thread? From, Thread To, Thread On)>();
        using var following = MainThread.FollowAdoption((from, to) => moves.Add((from, to, Thread.CurrentThread)));
        Thread? worker = null;
        OnWorker(() =>
        {
            worker = Thread.CurrentThread;
            MainThread.Adopt();
        });
        MainThread.Adopt();

        Assert.Equal([(null, worker!, worker!), (worker, Thread.CurrentThread, Thread.CurrentThread)], moves);
    }

#if DEBUG
    public static TheoryData<string, Action> MutatingCalls => new()
    {
        { "Creating an object", () => _ = new GameObject("late") },
        { "A preference write", () => Prefs.SetInt("k", 1) },
        { "Saving the preferences", Prefs.Save },
        { "Changing a label", () => GameObject.Find("Label")!.GetComponent<Text>()!.text = "x" },
        { "Activating an object", () => GameObject.Find("Label")!.SetActive(false) },
        { "Destroying an object", () => GameObject.Destroy(GameObject.Find("Label")) },
        { "Loading a scene", () => SceneManager.LoadScene("Nowhere") },
    };

    [Theory]
    [MemberData(nameof(MutatingCalls))]
    public void In_a_debug_build_mutating_calls_off_the_main_thread_are_refused(string what, Action call)
    {
        GameObject.CreateUI("Label").AddComponent<Text>();
        Host.Frame();

        var refused = Assert.IsType<InvalidOperationException>(FailureOnWorker(call));
        Assert.StartsWith(what, refused.Message);
        Assert.NotNull(GameObject.Find("Label"));
        Assert.False(Prefs.HasKey("k"));
    }

    [Theory]
    [MemberData(nameof(MutatingCalls))]
    public void In_a_debug_build_mutating_calls_beside_an_adopted_thread_are_refused_and_work_after_the_hand_over(string what, Action call)
    {
        GameObject.CreateUI("Label").AddComponent<Text>();
        OnWorker(MainThread.Adopt);

        var refused = Assert.Throws<InvalidOperationException>(call);
        Assert.StartsWith(what, refused.Message);
        Assert.NotNull(GameObject.Find("Label"));

        MainThread.Adopt();
        call();
    }
#endif
}
