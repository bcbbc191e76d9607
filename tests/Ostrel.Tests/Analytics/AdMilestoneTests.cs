/*
 * Pins down how ad reports turn into counters and milestone events. A bus message or static call
 * only marks that a report is waiting; the manager's next frame raises the stored counter, sends a
 * milestone if one matches and saves the store. Each test therefore seeds the counter first,
 * creates the manager, posts, and runs one frame before it looks at the recording controller, the
 * preferences and the log.
 */
using Brastow.Engine;

namespace Ostrel.Tests.Analytics;

public sealed class AdMilestoneTests : EngineFixture
{
    private readonly RecordingController _controller = new();
    private readonly SavingStore _store = new();

    /// <summary>Counts explicit saves, to see that each pass flushes the store.</summary>
    private sealed class SavingStore : MemoryPreferenceStore
    {
        /// <summary>
        /// A field raised by the override, so tests compare it before and after a pass instead of
        /// expecting an absolute number.
        /// </summary>
        public int Saves;
        public override void Save() => Saves++;
    }

    public AdMilestoneTests() => Prefs.Store = _store;

    /// <summary>
    /// Runs one frame because the manager hears bus messages only from its first frame on; a report
    /// posted earlier would be lost.
    /// </summary>
    private AnalyticsManager CreateManager()
    {
        var manager = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        manager.RegisterAnalyticsController(_controller);
        Host.RunFrames(1);
        return manager;
    }

    private static void PostInterstitial() => MessageManager.main.PostNotification(AnalyticsManager.TrackInterstitialMessageID, null, null);
    private static void PostRewarded() => MessageManager.main.PostNotification(AnalyticsManager.TrackRewardedVideoMessageID, null, null);

    /// <summary>
    /// The count is raised before it is compared, so 99 becomes 100 and matches, while 100 becomes
    /// 101 and does not. In a debug build 9 becomes 10, a tenth of entry 100, so 100 is sent; 99
    /// becomes 100, which is a tenth of no entry.
    /// </summary>
    [Theory]
    // release: milestones match the count itself
    [InlineData(false, 99, "TrackInterstitial(100)")]
    [InlineData(false, 100, null)]
    [InlineData(false, 299, "TrackInterstitial(300)")]
    [InlineData(false, 300, null)]
    [InlineData(false, 9, null)]
    // debug: an entry matches when a tenth of it equals the count, and the entry is what is sent
    [InlineData(true, 9, "TrackInterstitial(100)")]
    [InlineData(true, 19, "TrackInterstitial(200)")]
    [InlineData(true, 99, null)]
    public void The_interstitial_pass_counts_one_and_reports_a_milestone(bool debug, int before, string? expected)
    {
        Application.isDebugBuild = debug;
        Prefs.SetInt(AnalyticsManager.InterstitialsKey, before);
        CreateManager();
        // Read after the manager's first frame, so that saves made during set-up do not count
        // towards the pass.
        var savesBefore = _store.Saves;

        PostInterstitial();
        // Nothing may reach the controller inside the post itself; the work belongs to the next
        // frame.
        Assert.Empty(_controller.Calls);
        Host.RunFrames(1);

        Assert.Equal(before + 1, Prefs.GetInt(AnalyticsManager.InterstitialsKey));
        Assert.Equal(expected == null ? [] : [expected], _controller.Calls);
        Assert.Equal(savesBefore + 1, _store.Saves);
        // The slice skips the 18 characters of "TrackInterstitial(" and the closing bracket,
        // leaving the number: "TrackInterstitial(100)" gives "100".
        if (expected != null) Assert.True(LogSink.Contains("Zeph: Interstitial Event " + expected[18..^1], LogLevel.Info));
    }

    /// <summary>
    /// The debug tenth is a whole-number division: a count of 2 matches entry 25 because 25 / 10 is
    /// 2, and a count of 5 matches entry 50.
    /// </summary>
    [Theory]
    [InlineData(false, 24, "TrackRewardedVideo(25)")]
    [InlineData(false, 49, "TrackRewardedVideo(50)")]
    [InlineData(true, 1, "TrackRewardedVideo(25)")]
    [InlineData(true, 4, "TrackRewardedVideo(50)")]
    [InlineData(true, 9, "TrackRewardedVideo(100)")]
    public void The_rewarded_pass_uses_its_own_counter_and_milestones(bool debug, int before, string expected)
    {
        Application.isDebugBuild = debug;
        Prefs.SetInt(AnalyticsManager.RewardedKey, before);
        // An unrelated value in the other counter, which must still be 7 after the rewarded pass.
        Prefs.SetInt(AnalyticsManager.InterstitialsKey, 7);
        CreateManager();

        PostRewarded();
        Host.RunFrames(1);

        Assert.Equal([expected], _controller.Calls);
        Assert.Equal(before + 1, Prefs.GetInt(AnalyticsManager.RewardedKey));
        Assert.Equal(7, Prefs.GetInt(AnalyticsManager.InterstitialsKey));
        Assert.True(LogSink.Contains("Zeph: Rewarded Event " + expected[19..^1], LogLevel.Info));
    }

    [Fact]
    public void Reports_before_the_next_frame_are_counted_once()
    {
        CreateManager();
        PostRewarded();
        PostRewarded();
        PostInterstitial();
        // The direct call and the message before it mark the same waiting report, so together they
        // add one, not two.
        AnalyticsManager.TrackInterstitial();
        Host.RunFrames(1);

        Assert.Equal(1, Prefs.GetInt(AnalyticsManager.RewardedKey));
        Assert.Equal(1, Prefs.GetInt(AnalyticsManager.InterstitialsKey));
    }

    [Fact]
    public void Reports_from_the_ad_thread_are_counted_on_the_main_thread_in_the_next_frame()
    {
        Prefs.SetInt(AnalyticsManager.InterstitialsKey, 99);
        var manager = CreateManager();

        OnWorker(PostInterstitial);
        // The worker's post has only set the flag; the stored count is still 99 until the main
        // thread runs a frame.
        Assert.True(manager.mustTrackInterstitial);
        Assert.Equal(99, Prefs.GetInt(AnalyticsManager.InterstitialsKey));
        Host.RunFrames(1);

        Assert.Equal(["TrackInterstitial(100)"], _controller.Calls);
        // Controllers are called on the thread that runs the frames, whichever thread reported the
        // ad.
        Assert.Same(Thread.CurrentThread, Assert.Single(_controller.Threads));
    }

    [Fact]
    public void With_an_empty_milestone_list_nothing_is_counted()
    {
        var manager = CreateManager();
        manager.numberOfInterstitialsToTrack = [];

        PostInterstitial();
        Host.RunFrames(1);

        // The pass stops before it touches the counter, so the key is not even created with a
        // zero.
        Assert.False(Prefs.HasKey(AnalyticsManager.InterstitialsKey));
    }

    [Fact]
    public void A_controller_that_throws_in_a_pass_loses_that_report()
    {
        Prefs.SetInt(AnalyticsManager.InterstitialsKey, 99);
        CreateManager();
        _controller.Throw = _ => throw new InvalidOperationException("back-end down");

        PostInterstitial();
        // An exception thrown inside a frame comes out of the host wrapped in a HookException.
        Assert.Throws<HookException>(() => Host.RunFrames(1));

        // The new count is stored only after the controllers have been called, so the failure
        // leaves 99. The log line for 100 is written before them and therefore exists.
        Assert.Equal(99, Prefs.GetInt(AnalyticsManager.InterstitialsKey));
        Assert.True(LogSink.Contains("Zeph: Interstitial Event 100"));
    }
}
