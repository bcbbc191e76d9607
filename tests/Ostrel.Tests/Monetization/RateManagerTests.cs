/*
 * Checks when the rating prompt is offered, what its buttons do and how accumulated play time is
 * kept. A test usually writes saved preferences, calls Start to attach a manager and run its first
 * frame, then calls Ask, which goes through the static RateManager.TryToShowRate. Outgoing effects
 * land in three recorders: opened links in _browser, analytics message IDs in _posted and callback
 * answers in _answers. Tests that span several runs call ProcessState.Reset between them and then
 * set up again what the next run needs.
 */
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel.Tests.Monetization;

public sealed class RateManagerTests : EngineFixture
{
    private const string GoogleLink = "https://play.google.com/store/apps/details?id=test.game";
    private const string AppleLink = "https://apps.apple.com/app/id123";
    private const string AmazonLink = "https://www.amazon.com/gp/mas/dl/android?p=test.game";

    private readonly RecordingBrowser _browser = new();
    private readonly List<string> _posted = new();
    private readonly List<bool> _answers = new();

    /// <summary>
    /// The dialog template is registered before a test can ask, because asking creates the
    /// RateDialog object that the tests find and click. Both message IDs feed one list, so a test
    /// can check their order as well as their presence.
    /// </summary>
    public RateManagerTests()
    {
        Application.Browser = _browser;
        RateDialogTemplate.Register();
        foreach (var id in new[] { AnalyticsManager.TrackRateMessageID, AnalyticsManager.TrackShowRatePopupMessageID })
            MessageManager.main.AddObserver(id, m => _posted.Add(m.ID));
    }

    /// <summary>A manager whose first frame has run, after <paramref name="playedMinutes"/> of saved play time.</summary>
    private RateManager Start(float? playedMinutes = null, int openLevel = 21, bool amazon = false)
    {
        // The preference holds seconds, so 90 minutes is written as 5400. Null leaves the key
        // unwritten, which differs from passing 0.
        if (playedMinutes is { } m) Prefs.SetFloat(RateManager.PlayerPrefGameTime, m * 60f);
        // Zero writes no level at all, so the manager sees a player without a saved OpenLevel.
        if (openLevel > 0) Prefs.SetInt("OpenLevel", openLevel);
        var manager = new GameObject("Rate").AddComponent(new RateManager
        {
            rateGooglePlayURL = GoogleLink,
            rateIOSURL = AppleLink,
            rateAmazonURL = AmazonLink,
            isAmazonStore = amazon,
        });
        Host.Frame();
        return manager;
    }

    /// <summary>
    /// The returned flag tells whether the prompt was shown; the callback adds to _answers later,
    /// when the dialog closes.
    /// </summary>
    private bool Ask() => RateManager.TryToShowRate(_answers.Add);

    private static float SavedMinutes => Prefs.GetFloat(RateManager.PlayerPrefGameTime) / 60f;

    /// <summary>
    /// No next-prompt value is saved here, so the first threshold applies, and it is inclusive:
    /// 89.9 minutes (5394 s) is refused and 90 (5400 s) asks. The return value, the dialog in the
    /// scene and the analytics message must agree in each case.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(89.9f, false)]
    [InlineData(90f, true)]
    [InlineData(240f, true)]
    public void A_release_build_first_asks_at_ninety_accumulated_minutes(float played, bool asks)
    {
        Start(played);
        Assert.Equal(asks, Ask());
        Assert.Equal(asks, GameObject.Find("RateDialog") != null);
        Assert.Equal(asks ? [AnalyticsManager.TrackShowRatePopupMessageID] : [], _posted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_time_reaches_the_save_file_while_playing_not_only_at_quit(bool otherChanges)
    {
        var path = Path.Combine(Application.persistentDataPath, "prefs.json");
        // The file store is installed before Start so that the starting 600 seconds and all later
        // saves go to the file that is read back below.
        Prefs.Store = new FilePreferenceStore(path);
        Start(10f);

        // Other progress saved now and then (the store writes 1.5 s after a change), or nothing at all.
        var played = otherChanges ? 40.0 : RateManager.PlayTimeSaveInterval + 5;
        for (var s = 0; s < played; s++)
        {
            // Changes fall at seconds 0, 10, 20 and 30, and each one leads the store to write the
            // file.
            if (otherChanges && s % 10 == 0) Prefs.SetInt("TotalCash", s);
            Host.RunSeconds(1);
        }

        // Read back as a restart after a kill would: no quit hook ran.
        var saved = new FilePreferenceStore(path).GetFloat(RateManager.PlayerPrefGameTime);
        // Total expected time minus what reached the disk. For example, 10 saved minutes plus 40
        // played seconds is 640, so a file holding 635 has lost 5. The small negative bound allows
        // for rounding in the frame clock.
        var lost = 10 * 60 + played - saved;
        Assert.InRange(lost, -0.1, otherChanges ? 10 : 5 + FilePreferenceStore.AutosaveDelay + 0.1);
    }

    /// <summary>
    /// The next prompt is kept as a whole number of minutes and compared inclusively with the
    /// accumulated time, so 113.9 is still too early and 114 asks. Later answers false, closes the
    /// dialog and opens no link.
    /// </summary>
    [Fact]
    public void Closing_without_rating_at_93_4_minutes_puts_the_next_prompt_at_114()
    {
        Start(93.4f);
        Assert.True(Ask());
        Host.Click("RateDialog/Card/Later");
        Assert.Equal(114, Prefs.GetInt(RateManager.PlayerPrefNextInterval));
        Assert.Equal([false], _answers);
        Assert.Null(GameObject.Find("RateDialog"));
        Assert.Empty(_browser.Opened);

        // A later run with the saved values: not yet at 113.9, again at 114.
        ProcessState.Reset();
        // The interval and the template are put back after the reset, so the new run starts from
        // exactly the values a restart would find.
        Prefs.SetInt(RateManager.PlayerPrefNextInterval, 114);
        RateDialogTemplate.Register();
        Start(113.9f);
        Assert.False(Ask());
        ProcessState.Reset();
        Prefs.SetInt(RateManager.PlayerPrefNextInterval, 114);
        RateDialogTemplate.Register();
        Start(114f);
        Assert.True(Ask());
    }

    /// <summary>
    /// The iOS row sets the Amazon flag too, which shows that the platform is decided first; the
    /// flag chooses between the other two links elsewhere.
    /// </summary>
    [Theory]
    [InlineData("Linux", false, GoogleLink)]
    [InlineData("Linux", true, AmazonLink)]
    [InlineData("iOS", true, AppleLink)]
    public void The_RATE_button_opens_the_store_link_and_no_release_build_asks_again(string platform, bool amazon, string link)
    {
        Application.platform = platform;
        Start(100f, amazon: amazon);
        Assert.True(Ask());
        Host.Click("RateDialog/Card/Rate");

        Assert.Equal([new Uri(link)], _browser.Opened);
        Assert.Equal(1, Prefs.GetInt(RateManager.PlayerPrefRated));
        Assert.Equal([AnalyticsManager.TrackShowRatePopupMessageID, AnalyticsManager.TrackRateMessageID], _posted);
        Assert.Equal([false], _answers); // the dialog's close reports false even after rating
        Assert.Null(GameObject.Find("RateDialog"));
        // 100 minutes is past the first threshold, so the refusal comes from the saved rated flag.
        // A null callback is accepted as well.
        Assert.False(Ask());
        Assert.False(RateManager.TryToShowRate(null));
    }

    /// <summary>
    /// The saved interval of 500, the rated flag and the absent level would each stop a release
    /// build. The 4.9 minute case shows that a debug build still has a time limit, again inclusive
    /// at 5.
    /// </summary>
    [Fact]
    public void A_debug_build_asks_after_five_minutes_whatever_was_saved_rated_or_reached()
    {
        Application.isDebugBuild = true;
        Prefs.SetInt(RateManager.PlayerPrefNextInterval, 500);
        Prefs.SetInt(RateManager.PlayerPrefRated, 1);
        Start(4.9f, openLevel: 0);
        Assert.False(Ask());
        ProcessState.Reset();
        Application.isDebugBuild = true;
        Prefs.SetInt(RateManager.PlayerPrefRated, 1);
        RateDialogTemplate.Register();
        Start(5f, openLevel: 0);
        Assert.True(Ask());
    }

    /// <summary>
    /// 1000 minutes is far past the threshold, which leaves the missing level as the reason for the
    /// refusal.
    /// </summary>
    [Fact]
    public void Without_the_level_a_release_build_never_asks()
    {
        Start(1000f, openLevel: 0);
        Assert.Equal(0, RateManager.Instance!._maxLevel);
        Assert.False(Ask());
    }

    [Fact]
    public void Play_time_accumulates_from_the_saved_value_and_is_saved_when_the_manager_goes()
    {
        var manager = Start(10f);
        Host.RunSeconds(60);
        // Disabling the manager makes it save: 10 minutes plus 60 seconds gives 11. The tolerance
        // of 0.01 minutes is 0.6 s and absorbs the extra frame run by Start.
        manager.enabled = false;
        Assert.InRange(SavedMinutes, 11f - 0.01f, 11f + 0.01f);
    }

    [Fact]
    public void A_manager_asked_or_stopped_before_its_first_frame_keeps_the_saved_play_time_and_next_prompt()
    {
        Prefs.SetFloat(RateManager.PlayerPrefGameTime, 100f * 60f);
        Prefs.SetInt(RateManager.PlayerPrefNextInterval, 114);
        Prefs.SetInt("OpenLevel", 21);
        // No frame runs after this, so the manager is asked and shut down before its usual start.
        // If it saved unloaded defaults at that point, the 6000 seconds and the interval of 114
        // would be overwritten.
        new GameObject("Rate").AddComponent(new RateManager());

        Assert.False(RateManager.TryToShowRate(null)); // 100 of 114 minutes
        FrameLoop.Shutdown();

        Assert.Equal(100f * 60f, Prefs.GetFloat(RateManager.PlayerPrefGameTime));
        Assert.Equal(114, Prefs.GetInt(RateManager.PlayerPrefNextInterval));
    }

    [Fact]
    public void The_button_outside_the_dialog_rates_and_answers_true_and_does_nothing_without_a_manager()
    {
        // Without a manager the callback is not invoked at all, so a caller must not wait for an
        // answer.
        RateManager.ButtonRateAction(_answers.Add);
        Assert.Empty(_answers);
        Assert.Empty(_browser.Opened);

        Start();
        RateManager.ButtonRateAction(_answers.Add);
        // This path answers true, unlike the dialog, whose closing reports false even after a
        // rating.
        Assert.Equal([true], _answers);
        Assert.Equal([new Uri(GoogleLink)], _browser.Opened);
        Assert.False(RateManager.TryToShowRate(null));
    }

    [Fact]
    public void A_second_manager_removes_its_object()
    {
        var first = Start();
        // The newcomer gives way: its whole game object is removed, so anything else placed on
        // that object would go with it.
        var second = new GameObject("Rate (2)").AddComponent<RateManager>();
        Host.Frame();
        Assert.False(second.gameObject.IsAlive());
        Assert.Same(first, RateManager.Instance);
    }
}
