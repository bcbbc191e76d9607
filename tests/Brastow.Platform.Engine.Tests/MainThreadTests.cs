using Brastow.Engine;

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
#endif
}
