/*
 * Checks the events that report a player's return after a number of days. The first run stores one
 * due date per listed day; later runs wait ten seconds, then report a due day and delete its key.
 * Each simulated run resets the process state and makes a new clock, manager and controller, while
 * the saved preferences carry over, so a test has to make its runs in date order on the same
 * store.
 */
using Brastow.Engine;

namespace Ostrel.Tests.Analytics;

public sealed class RetentionTests : EngineFixture
{
    // One saved store across the "runs" of a test, as the file on disk would be.
    private readonly MemoryPreferenceStore _saved = new();
    /// <summary>
    /// Replaced in each run, so its calls are those of the latest run only.
    /// </summary>
    private RecordingController _controller = new();

    public RetentionTests() => Application.platform = "Android";

    /// <summary>A fresh process on <paramref name="localDate"/> with a manager not yet past its first frame.</summary>
    private AnalyticsManager StartRun(DateTime localDate, List<int>? days = null, string platform = "Android")
    {
        ProcessState.ResetForTest(LogSink);
        LogSink.Clear();
        // Attached again after the reset: the due dates and the first-start flag in it are all
        // that a new run knows of earlier ones.
        Prefs.Store = _saved;
        Application.platform = platform;
        // Early morning in a zone east of UTC: the UTC date is still the day before.
        Clock.Current = new ManualClock(localDate.Date.AddHours(1) - TimeSpan.FromHours(2), TimeSpan.FromHours(2));
        var manager = new AnalyticsManager();
        // Set before the component is added, so the manager starts with the list; null keeps its
        // built-in days.
        if (days != null) manager.dayToTrackRetention = days;
        new GameObject("Analytics").AddComponent(manager);
        _controller = new RecordingController();
        manager.RegisterAnalyticsController(_controller);
        return manager;
    }

    /// <summary>One run on <paramref name="localDate"/>: the manager's first frame and its ten seconds.</summary>
    private List<string> RunOn(DateTime localDate, List<int>? days = null, string platform = "Android")
    {
        StartRun(localDate, days, platform);
        // The extra tenth of a second carries the run past the end of the delay.
        Host.RunSeconds(AnalyticsManager.RetentionDelaySeconds + 0.1);
        return _controller.Calls;
    }

    [Fact]
    public void The_first_run_stores_the_due_dates_and_sends_nothing()
    {
        var sent = RunOn(new DateTime(2024, 1, 30));

        Assert.Empty(sent);
        // Local 30 January plus 3 days is 2 February. The clock's UTC date is still the 29th, so
        // counting from that would give the 1st.
        Assert.Equal("2024-02-02", _saved.GetString("RetentionDay3"));
        Assert.Equal("2024-02-06", _saved.GetString("RetentionDay7"));
        Assert.Equal("2024-02-27", _saved.GetString("RetentionDay28"));
        Assert.Equal(1, _saved.GetInt(AnalyticsManager.FirstStartRetentionKey));
        Assert.Equal(
            ["Zeph: Retention Event First Start = 0", "Zeph: Retention Event Set for = 2024-02-02",
             "Zeph: Retention Event Set for = 2024-02-06", "Zeph: Retention Event Set for = 2024-02-27"],
            LogSink.Messages(LogLevel.Info).Where(m => m.StartsWith("Zeph:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Later_runs_report_one_reached_day_per_run_in_list_order()
    {
        RunOn(new DateTime(2024, 1, 30));

        // Days 3 and 7 are both overdue on 10 February, but a run sends only one. Day 7 waits for
        // the next run, even on the same date.
        Assert.Equal(["TrackEvent(Retention_Day_3_android, 1, null)"], RunOn(new DateTime(2024, 2, 10)));
        Assert.False(_saved.HasKey("RetentionDay3"));
        Assert.True(LogSink.Contains("Zeph: Retention Event Day 3"));
        Assert.Equal(["TrackEvent(Retention_Day_7_android, 1, null)"], RunOn(new DateTime(2024, 2, 10)));
        // One day before the stored 27 February, so nothing is due yet.
        Assert.Empty(RunOn(new DateTime(2024, 2, 26)));
        Assert.True(LogSink.Contains("Zeph: Retention Event First Start = 1"));
        Assert.Equal(["TrackEvent(Retention_Day_28_android, 1, null)"], RunOn(new DateTime(2024, 2, 27)));
        // All the stored dates have been used up, and a used day is not scheduled again.
        Assert.Empty(RunOn(new DateTime(2024, 6, 1)));
    }

    [Fact]
    public void The_pass_waits_ten_seconds_of_game_time()
    {
        RunOn(new DateTime(2024, 1, 30));
        StartRun(new DateTime(2024, 3, 1));

        Host.RunSeconds(5);
        // Twenty seconds pass with game time frozen and do not count. The 5 seconds before and the
        // 5.1 after add up to just over ten.
        Time.timeScale = 0f;
        Host.RunSeconds(20);
        Assert.Empty(_controller.Calls);
        Time.timeScale = 1f;
        Host.RunSeconds(5.1);

        Assert.Single(_controller.Calls);
    }

    [Fact]
    public void A_day_added_after_the_first_run_is_never_reported()
    {
        RunOn(new DateTime(2024, 1, 30), days: [3]);
        // Day 1 would be reached on this date, but due dates are written in the first run only, so
        // it has none stored and is passed over without blocking day 3.
        Assert.Empty(RunOn(new DateTime(2024, 1, 30).AddDays(1), days: [1, 3]));
        Assert.Equal(["TrackEvent(Retention_Day_3_android, 1, null)"], RunOn(new DateTime(2024, 2, 5), days: [1, 3]));
    }

    [Theory]
    [InlineData("iOS", "_ios")]
    [InlineData("Android", "_android")]
    [InlineData("Linux", "_")]
    [InlineData("Windows", "_")]
    public void The_event_name_ends_with_the_platform(string platform, string suffix)
    {
        RunOn(new DateTime(2024, 1, 30), platform: platform);
        // 2 February is the due date itself, so a day counts as reached on its date and not only
        // after it. Platforms other than the two mobile ones leave a bare underscore at the end.
        Assert.Equal([$"TrackEvent(Retention_Day_3{suffix}, 1, null)"], RunOn(new DateTime(2024, 2, 2), platform: platform));
    }

    [Fact]
    public void A_stored_date_that_is_not_a_date_is_skipped_without_harm()
    {
        RunOn(new DateTime(2024, 1, 30));
        _saved.SetString("RetentionDay3", "garbage");
        // The unreadable date does not use up the run's single report: the pass goes on to day 7.
        Assert.Equal(["TrackEvent(Retention_Day_7_android, 1, null)"], RunOn(new DateTime(2024, 2, 10)));
    }

    [Fact]
    public void An_error_in_the_pass_is_logged_and_ends_the_routine()
    {
        RunOn(new DateTime(2024, 1, 30));
        StartRun(new DateTime(2024, 3, 1));
        _controller.Throw = _ => throw new InvalidOperationException("send failed");

        // The exception does not come out of the host here, unlike one thrown in an ad pass; the
        // routine catches it and logs it at Info level.
        Host.RunSeconds(AnalyticsManager.RetentionDelaySeconds + 0.1);

        Assert.True(LogSink.Contains("send failed", LogLevel.Info));
        // The key is deleted before the event is sent, so a failed send loses that day and no
        // later run repeats it.
        Assert.False(_saved.HasKey("RetentionDay3"));
    }
}
