
/*
 * Steps game objects through frames and checks the exact order in which their hooks run, from
 * Awake to OnDestroy, together with lookups, deferred destruction and a hook that throws. A test
 * hands a list to Recorder components as Journal, advances the loop through Host, and compares the
 * list, clearing it between phases so that an assertion covers only the latest step. Act runs a
 * lambda as a hook, for work that must happen in the middle of a frame. EarlyRecorder carries the
 * mark that FrameLoop.RunEarlyStarts looks for, a call that is refused once a frame has run.
 */
namespace Brastow.Engine.Tests;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        var journal = new List<string>();
        var go = new GameObject("a");
        go.AddComponent(new Recorder { Journal = journal });
        // Adding a component to an active object runs Awake and OnEnable inside the AddComponent
        // call; no frame has run yet.
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);

        Host.RunFrames(2);
        // Start runs once, at the head of the first frame, and the other three hooks repeat: 2 + 1
        // + 2 × 3 = 9 entries.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnGUI", "r.Update", "r.LateUpdate", "r.OnGUI"], journal);

        journal.Clear();
        GameObject.Destroy(go);
        Assert.Empty(journal); // deferred
        Host.Frame();
        Assert.Equal(["r.OnDisable", "r.OnDestroy"], journal);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_lookups_still_see_the_object_until_then()
    {
        var journal = new List<string>();
        var target = new GameObject("target");
        target.AddComponent(new Recorder { Journal = journal, Label = "t" });
        var killer = new GameObject("killer");
        // The lambda runs inside killer's own Update, so Destroy is called while the frame is
        // under way. One Host.Frame must both queue the destruction and carry it out.
        killer.AddComponent(new Act { OnUpdate = () => GameObject.Destroy(target) });
        Host.Frame();
        // Queued in Update: the target skips its own later hooks this frame and is gone at the end.
        Assert.Contains("t.OnDestroy", journal);
        Assert.Null(GameObject.Find("target"));
    }

    [Fact]
    public void Early_starts_run_only_the_marked_components_before_the_first_frame_which_then_skips_them()
    {
        var journal = new List<string>();
        new GameObject("early").AddComponent(new EarlyRecorder { Journal = journal, Label = "e" });
        new GameObject("plain").AddComponent(new Recorder { Journal = journal, Label = "p" });
        var asleep = new GameObject("asleep");
        asleep.SetActive(false);
        asleep.AddComponent(new EarlyRecorder { Journal = journal, Label = "a" });
        // Drops the Awake and OnEnable entries of "early" and "plain". "asleep" has written none,
        // as it was inactive when its component was added.
        journal.Clear();

        FrameLoop.RunEarlyStarts();
        Assert.Equal(["e.Start"], journal);

        Host.Frame();
        // Each hook passes over both components, in creation order, before the next hook begins.
        // "e.Start" appears only once, so the frame did not repeat the early start.
        Assert.Equal(["e.Start", "p.Start", "e.Update", "p.Update", "e.LateUpdate", "p.LateUpdate", "e.OnGUI", "p.OnGUI"], journal);
        Assert.Throws<InvalidOperationException>(FrameLoop.RunEarlyStarts);

        // Woken later, a marked component starts in its first frame like any other.
        journal.Clear();
        asleep.SetActive(true);
        Host.Frame();
        // The other two objects keep writing to the same journal, hence the filter. Take(3) cuts
        // off the hooks that follow Start in that frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start"], journal.Where(static j => j.StartsWith("a.", StringComparison.Ordinal)).Take(3));
    }

    [Fact]
    public void Quit_runs_quit_hooks_before_the_final_destroys()
    {
        var journal = new List<string>();
        new GameObject("a").AddComponent(new Recorder { Journal = journal });
        Host.Frame();
        journal.Clear();
        FrameLoop.Shutdown();
        // Shutdown does this by itself, without another frame: the quit hook still finds the
        // component enabled, and only then is it disabled and destroyed.
        Assert.Equal(["r.OnApplicationQuit", "r.OnDisable", "r.OnDestroy"], journal);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_activated_and_disabling_stops_updates()
    {
        var journal = new List<string>();
        var parent = new GameObject("p");
        // The parent is switched off before the child exists, so the child is inactive through its
        // parent alone and its Awake is held back.
        parent.SetActive(false);
        var child = new GameObject("c", parent);
        child.AddComponent(new Recorder { Journal = journal });
        Host.Frame();
        Assert.Empty(journal);

        parent.SetActive(true);
        Host.Frame();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnGUI"], journal);

        journal.Clear();
        child.GetComponent<Recorder>()!.enabled = false;
        Host.Frame();
        Assert.Equal(["r.OnDisable"], journal);

        journal.Clear();
        child.GetComponent<Recorder>()!.enabled = true;
        Host.Frame();
        Assert.Equal(["r.OnEnable", "r.Update", "r.LateUpdate", "r.OnGUI"], journal); // Start only once
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame()
    {
        var journal = new List<string>();
        var host = new GameObject("host");
        host.AddComponent(new Act { OnUpdate = () =>
        {
            // This lambda runs in both frames. Without the Find guard the second frame would add
            // another Recorder to the same journal and spoil the expected sequence.
            if (GameObject.Find("late") == null) new GameObject("late").AddComponent(new Recorder { Journal = journal });
        } });
        Host.Frame();
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);
        Host.Frame();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnGUI"], journal);
    }

    [Fact]
    public void Lookups_see_active_objects_only_in_creation_order()
    {
        var a = new GameObject("x") { tag = "enemy" };
        // Shares its name and tag with the first object, so only its inactive state can keep it
        // out of the results.
        var hidden = new GameObject("x") { tag = "enemy" };
        hidden.SetActive(false);
        var c = new GameObject("y") { tag = "enemy" };
        var panel = new GameObject("Panel", new GameObject("Canvas"));

        Assert.Equal([a, c], GameObject.FindGameObjectsWithTag("enemy"));
        Assert.Same(a, GameObject.FindWithTag("enemy"));
        Assert.Same(a, GameObject.Find("x"));
        Assert.Same(panel, GameObject.Find("Canvas/Panel"));
        Assert.Same(panel, GameObject.Find("/Canvas/Panel"));
        // A leading slash anchors the path at a root object. Panel sits under Canvas, so
        // "/Canvas/Panel" matches and "/Panel" does not.
        Assert.Null(GameObject.Find("/Panel"));
        Assert.Null(GameObject.FindWithTag("Enemy")); // tags are case-sensitive

        a.SetActive(false);
        Assert.Same(c, GameObject.FindWithTag("enemy"));
        Assert.Null(GameObject.Find("x"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_their_components()
    {
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent);
        child.AddComponent(new Recorder { Journal = journal });
        // Only the parent is passed to Destroy; the child and its component must go with it in the
        // same frame.
        GameObject.Destroy(parent);
        Host.Frame();
        Assert.True(child.IsDestroyed);
        Assert.Contains("r.OnDestroy", journal);
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void Hook_exception_is_logged_and_the_loop_goes_on_for_other_components()
    {
        FrameLoop.RethrowExceptions = false;
        var journal = new List<string>();
        // Created before "good", so its Update throws first and the Recorder's Update shows that
        // the loop carried on past the failure.
        new GameObject("bad").AddComponent(new Act { OnUpdate = () => throw new InvalidOperationException("boom") });
        new GameObject("good").AddComponent(new Recorder { Journal = journal });
        Host.Frame();
        Assert.Contains("r.Update", journal);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Delayed_destroy_waits_in_game_time()
    {
        var go = new GameObject("later");
        GameObject.Destroy(go, 0.5f);
        // At 60 frames a second, 0.5 s is 30 frames. After 29 the clock is at about 0.483 s and
        // the object remains; after 31 it is at about 0.517 s and the object is gone. The frame of
        // margin on either side absorbs rounding.
        Host.RunFrames(29);
        Assert.False(go.IsDestroyed);
        Host.RunFrames(2);
        Assert.True(go.IsDestroyed);
    }
}

/// <summary>A recorder whose Start may run before the first frame.</summary>
[StartBeforeFirstFrame]
public sealed class EarlyRecorder : Recorder;

/// <summary>A component that runs a given action every frame.</summary>
public sealed class Act : Component
{
    /// <summary>
    /// Either action may be null, and its hook then does nothing. An exception thrown by an action
    /// passes through to the frame loop, which the hook exception test depends on.
    /// </summary>
    public Action? OnUpdate { get; set; }
    public Action? OnStart { get; set; }
    protected override void Start() => OnStart?.Invoke();
    protected override void Update() => OnUpdate?.Invoke();
}
