/*
 * Checks which reports the local ad service sends, in what order and on which thread, and the
 * state it shows between them. Tests call the service directly, with no UI clicks, and move its
 * timers by running frames. Most start with InitAndLoad, which loads the formats and discards
 * their reports, then show an ad and compare the full list of report texts. Reports waits for the
 * report thread before the list is read, so comparisons do not race with it.
 */
using Brastow.Engine;

namespace Brastow.StandIns.Tests.Ads;

/// <summary>Every report the local ad stand-in makes, with the thread it arrives on.</summary>
public sealed class LocalAdMediationTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private const string Key = "brastow-test-app-key-0123456789";

    private readonly CaptureLogSink _log = new();
    private readonly HeadlessHost _host = new();
    private readonly RecordingListener _listener = new();
    private readonly LocalAdMediation _ads;

    public LocalAdMediationTests()
    {
        ProcessState.ResetForTest(_log);
        // Run times in the tests fall just before or after these delays, so changing one means
        // checking the sums below. Single tests change Settings before the step that reads them.
        _ads = new LocalAdMediation(new LocalAdMediationSettings
        {
            LoadSeconds = 1f,
            RetrySeconds = 2f,
            CloseButtonSeconds = 3f,
            RewardedVideoSeconds = 5f,
            Viewer = AdViewer.Player,
        });
        AdMediation.Service = _ads;
    }

    public void Dispose() => ProcessState.Reset();

    private static readonly AdType[] AllFormats = [AdType.Interstitial, AdType.RewardedVideo, AdType.Banner];

    /// <summary>
    /// Returns what has been reported since the last Clear, not only what is new since the last
    /// call. A timeout fails the test here instead of giving a short list.
    /// </summary>
    private List<string> Reports()
    {
        Assert.True(_ads.WaitForReports(Patience), "reports did not arrive");
        return _listener.Names;
    }

    /// <summary>
    /// Passing no formats means all three. The run of 1.2 seconds covers the 1 second load, and
    /// Reports must come before Clear, or a late Loaded could land in the emptied list.
    /// </summary>
    private void InitAndLoad(params AdType[] formats)
    {
        _ads.Initialize(Key, _listener, formats.Length == 0 ? AllFormats : formats);
        _host.RunSeconds(1.2);
        Reports();
        _listener.Clear();
    }

    [Fact]
    public void Formats_become_ready_after_the_load_delay_and_each_reports_loaded_on_the_report_thread()
    {
        _ads.Initialize(Key, _listener, AllFormats);
        // 0.8 seconds is short of the 1 second load; the 0.4 below brings the total to 1.2.
        _host.RunSeconds(0.8);
        Assert.Empty(Reports());
        Assert.False(_ads.IsInterstitialReady());

        _host.RunSeconds(0.4);

        // All three loads end together, and the reports keep the order in which the formats were
        // passed.
        Assert.Equal(["Loaded Interstitial", "Loaded RewardedVideo", "Loaded Banner"], Reports());
        Assert.True(_ads.IsInterstitialReady() && _ads.IsRewardedVideoReady() && _ads.IsBannerReady());
        Assert.All(_listener.Threads, t => Assert.Same(_ads.ReportThread, t));
        Assert.DoesNotContain(Thread.CurrentThread, _listener.Threads);
    }

    [Fact]
    public void The_app_key_is_logged_only_as_a_short_masked_prefix()
    {
        _ads.Initialize(Key, _listener, [AdType.Interstitial]);
        // The test screen is handed the key as well, so the log check covers both calls.
        _ads.ShowTestScreen(Key);

        // Looks for the first eight characters rather than the whole key, so a longer prefix than
        // the masked four is caught too.
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(Key[..8], StringComparison.Ordinal));
        Assert.True(_log.Contains("bras****"));
        Assert.True(_ads.IsTestScreenOpen);
    }

    /// <summary>
    /// A key of five characters is hidden completely, while one of eight shows its first four. The
    /// surrogate pair case is nine chars in memory but eight characters as a reader counts them, so
    /// the cut falls after the pair, not inside it.
    /// </summary>
    [Theory]
    [InlineData("", "(none)")]
    [InlineData("short", "****")]
    [InlineData("abcdefgh", "abcd****")]
    // A surrogate pair and a combined letter count as one character each and are never cut.
    [InlineData("abc\U0001F511efgh", "abc\U0001F511****")]
    [InlineData("abce\u0301fghij", "abce\u0301****")]
    public void Masking_shows_at_most_four_characters(string key, string masked) =>
        Assert.Equal(masked, AdMediation.MaskKey(key));

    [Fact]
    public void Without_an_app_key_nothing_loads_and_each_format_reports_an_error()
    {
        // A key of blanks counts as no key. Each requested format gets its own error, with the
        // zone "default" since no show call named one.
        _ads.Initialize(" ", _listener, [AdType.Interstitial, AdType.Banner]);
        _host.RunSeconds(2);

        Assert.Equal(["Error Invalid app key Interstitial default", "Error Invalid app key Banner default"], Reports());
        Assert.False(_ads.IsInitialized);
        Assert.False(_ads.IsInterstitialReady());
    }

    [Fact]
    public void Failing_loads_report_an_error_and_retry_until_the_setting_is_lifted()
    {
        _ads.Settings.FailLoads = true;
        _ads.Initialize(Key, _listener, [AdType.RewardedVideo]);
        // The load fails at 1 second, which puts the retry at 3 seconds.
        _host.RunSeconds(1.2);
        Assert.Equal(["Error Load failed RewardedVideo default"], Reports());

        _ads.Settings.FailLoads = false;
        // Brings the total to 3.2 seconds, just past the retry. The setting is lifted before that,
        // so the retry succeeds, and there is no second 1 second load on top of the 2 second wait.
        _host.RunSeconds(2);

        Assert.Equal(["Error Load failed RewardedVideo default", "Loaded RewardedVideo"], Reports());
        Assert.True(_ads.IsRewardedVideoReady());
    }

    [Fact]
    public void With_nothing_ready_loads_end_quietly_and_a_show_reports_no_ad()
    {
        _ads.Settings.NothingReady = true;
        _ads.Initialize(Key, _listener, [AdType.Interstitial]);
        // Long enough for the load and a retry, so an error from either would show up in the empty
        // list check.
        _host.RunSeconds(5);
        Assert.Empty(Reports());
        Assert.False(_ads.IsInterstitialReady());

        _ads.ShowInterstitial("EndLevel");

        // An error from a show carries the zone the caller passed, unlike a load error, which says
        // "default".
        Assert.Equal(["Error No ad loaded Interstitial EndLevel"], Reports());
        Assert.Null(_ads.ShowingType);
    }

    [Fact]
    public void A_slow_network_makes_the_first_ad_wait()
    {
        // Changing the setting after construction works because it is read when loading begins.
        // The runs of 19 and 1.2 seconds fall on either side of 20.
        _ads.Settings.LoadSeconds = 20f;
        _ads.Initialize(Key, _listener, [AdType.Interstitial]);
        _host.RunSeconds(19);
        Assert.False(_ads.IsInterstitialReady());
        _host.RunSeconds(1.2);
        Assert.True(_ads.IsInterstitialReady());
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_after_the_delay_then_reloads()
    {
        InitAndLoad(AdType.Interstitial);

        _ads.ShowInterstitial("EndLevel");
        Assert.Equal(AdType.Interstitial, _ads.ShowingType);
        // The ad stops being ready as soon as it is shown, not when it closes.
        Assert.False(_ads.IsInterstitialReady());
        Assert.Equal(3, _ads.SecondsLeft);
        // 2.5 seconds is before the close button's 3; the 0.6 below takes it to 3.1.
        _host.RunSeconds(2.5);
        Assert.False(_ads.CanClose);
        _ads.CloseAd(); // not offered yet: ignored
        Assert.NotNull(_ads.ShowingType);

        _host.RunSeconds(0.6);
        Assert.True(_ads.CanClose);
        _ads.CloseAd();
        Assert.Null(_ads.ShowingType);
        Assert.Equal(["Show Interstitial EndLevel", "Close Interstitial EndLevel"], Reports());

        // The next load starts at the close and takes 1 second. Its report is read with Last
        // because the list still holds Show and Close.
        _host.RunSeconds(1.2);
        Assert.Equal("Loaded Interstitial", Reports().Last());
        Assert.True(_ads.IsInterstitialReady());
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_reports_show_reward_close()
    {
        _ads.Settings.Viewer = AdViewer.WatchToEnd;
        InitAndLoad(AdType.RewardedVideo);

        _ads.ShowRewardedVideo("RewardedCoins");
        // At 4.5 of 5 seconds there is no reward yet. It comes only at the end, and this viewer
        // then closes the ad without a call.
        _host.RunSeconds(4.5);
        Assert.Equal(["Show RewardedVideo RewardedCoins"], Reports());
        _host.RunSeconds(0.6);

        Assert.Equal(["Show RewardedVideo RewardedCoins", "Reward RewardedVideo RewardedCoins", "Close RewardedVideo RewardedCoins"], Reports());
        Assert.All(_listener.Threads, t => Assert.Same(_ads.ReportThread, t));
    }

    [Theory]
    [InlineData(AdViewer.CloseEarly)]
    [InlineData(AdViewer.Player)]
    public void A_rewarded_video_closed_early_pays_nothing(AdViewer viewer)
    {
        _ads.Settings.Viewer = viewer;
        InitAndLoad(AdType.RewardedVideo);

        _ads.ShowRewardedVideo("RewardedCoins");
        _host.RunSeconds(3.1);
        // Needed for the Player case, where nothing closes the ad by itself.
        _ads.CloseAd();
        // Runs past the moment the video would have ended, so a reward paid late would be caught.
        // The next ad also loads in this time, which is why only the first two reports are
        // compared.
        _host.RunSeconds(5);

        Assert.Equal(["Show RewardedVideo RewardedCoins", "Close RewardedVideo RewardedCoins"], Reports().Take(2));
        // The report's kind comes first in the text, so "Loaded RewardedVideo" does not match.
        Assert.DoesNotContain(Reports(), r => r.StartsWith("Reward ", StringComparison.Ordinal));
    }

    [Fact]
    public void Headless_the_automatic_viewer_watches_every_ad_to_its_end()
    {
        // A precondition: this test covers the Auto viewer without a renderer.
        Assert.Null(FrameLoop.Renderer);
        _ads.Settings.Viewer = AdViewer.Auto;
        InitAndLoad(AdType.Interstitial, AdType.RewardedVideo);

        _ads.ShowInterstitial("EndLevel");
        // The interstitial must have closed by itself here, or the video would be refused because
        // another ad is showing.
        _host.RunSeconds(3.1);
        _ads.ShowRewardedVideo("RewardedCoins");
        _host.RunSeconds(5.1);

        // The interstitial reloads while the video plays, so a Loaded lands in the middle of the
        // list and is filtered out.
        Assert.Equal(
            ["Show Interstitial EndLevel", "Close Interstitial EndLevel",
             "Show RewardedVideo RewardedCoins", "Reward RewardedVideo RewardedCoins", "Close RewardedVideo RewardedCoins"],
            Reports().Where(r => !r.StartsWith("Loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void Failing_shows_report_an_error_and_cost_the_loaded_ad()
    {
        InitAndLoad(AdType.Interstitial);
        // Set after loading, so that the show is what fails and not the load.
        _ads.Settings.FailShows = true;

        _ads.ShowInterstitial("EndLevel");

        Assert.Equal(["Error Show failed Interstitial EndLevel"], Reports());
        Assert.Null(_ads.ShowingType);
        Assert.False(_ads.IsInterstitialReady());
    }

    [Fact]
    public void Only_one_full_screen_ad_shows_at_a_time()
    {
        InitAndLoad(AdType.Interstitial, AdType.RewardedVideo);
        _ads.ShowInterstitial("EndLevel");
        _ads.ShowRewardedVideo("RewardedCoins");

        Assert.Equal(["Show Interstitial EndLevel", "Error Another ad is showing RewardedVideo RewardedCoins"], Reports());
        // A show refused because of another ad keeps its own loaded ad, unlike a show that fails.
        Assert.True(_ads.IsRewardedVideoReady());
    }

    [Fact]
    public void Shows_of_formats_not_initialised_are_refused()
    {
        // Called before Initialize: it must neither throw nor be reported later, once a listener
        // is there.
        _ads.ShowInterstitial("EndLevel");
        _ads.Initialize(Key, _listener, [AdType.Interstitial]);
        _ads.ShowBanner("game_banner", BannerPlacement.SmartTop);

        // Before initialisation there is no listener to tell.
        Assert.Equal(["Error Format not initialised Banner game_banner"], Reports());
    }

    [Fact]
    public void A_banner_shows_at_its_placement_stays_ready_and_hides()
    {
        InitAndLoad(AdType.Banner);

        _ads.ShowBanner("game_banner", BannerPlacement.SmartTop);
        Assert.True(_ads.IsBannerVisible);
        Assert.Equal(BannerPlacement.SmartTop, _ads.BannerPlacement);
        // Showing a visible banner again moves it and sends a second Show report.
        _ads.ShowBanner("game_banner", BannerPlacement.SmartBottom);
        Assert.Equal(BannerPlacement.SmartBottom, _ads.BannerPlacement);
        // With no full-screen ad open, the click is counted for the banner.
        _ads.ClickAd();
        _ads.HideBanner();

        Assert.False(_ads.IsBannerVisible);
        Assert.True(_ads.IsBannerReady());
        // Hiding adds no Close report, and the banner stays ready, so it can be shown again
        // without a load.
        Assert.Equal(["Show Banner game_banner", "Show Banner game_banner", "Click Banner game_banner"], Reports());
        Assert.Equal("1280x90", _ads.BannerSize);
    }

    [Fact]
    public void The_timers_run_in_real_time_so_a_paused_game_does_not_hold_an_ad()
    {
        InitAndLoad(AdType.Interstitial);
        // The viewer is changed after loading but before the show, which is early enough to take
        // effect.
        _ads.Settings.Viewer = AdViewer.WatchToEnd;
        // Stops scaled game time while frames go on. The ad must still reach its 3 seconds and
        // close.
        Time.timeScale = 0f;

        _ads.ShowInterstitial("EndLevel");
        _host.RunSeconds(3.1);

        Assert.Equal(["Show Interstitial EndLevel", "Close Interstitial EndLevel"], Reports());
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_later_reports()
    {
        // The first of two reports throws, so the second arrives only if the report thread
        // outlives the exception.
        _listener.ThrowOn = "Loaded Interstitial";
        _ads.Initialize(Key, _listener, [AdType.Interstitial, AdType.Banner]);
        _host.RunSeconds(1.2);

        Assert.Equal(["Loaded Interstitial", "Loaded Banner"], Reports());
        Assert.True(_log.Contains("a report handler threw", LogLevel.Error));
    }

    private sealed class RecordingListener : IAdMediationListener
    {
        /// <summary>
        /// Filled on the report thread and read on the test's thread, so each access locks it, and
        /// the readers return copies.
        /// </summary>
        private readonly List<(string name, Thread thread)> _reports = new();

        /// <summary>
        /// Compared with the whole report text, such as "Loaded Interstitial". Null never matches,
        /// so nothing throws by default.
        /// </summary>
        public string? ThrowOn { get; set; }

        public List<string> Names { get { lock (_reports) return _reports.Select(r => r.name).ToList(); } }

        public List<Thread> Threads { get { lock (_reports) return _reports.Select(r => r.thread).ToList(); } }

        public void Clear() { lock (_reports) _reports.Clear(); }

        private void Add(string name)
        {
            // The report is recorded before the throw, so the failing one is still in Names.
            lock (_reports) _reports.Add((name, Thread.CurrentThread));
            if (name == ThrowOn) throw new InvalidOperationException("listener failed");
        }

        public void OnLoaded(AdType adType) => Add($"Loaded {adType}");
        /// <summary>
        /// The texts built here are what the tests compare, for example "Error No ad loaded
        /// Interstitial EndLevel". The provider is left out of the other reports, so no test
        /// depends on it.
        /// </summary>
        public void OnError(string description, AdType adType, string zone) => Add($"Error {description} {adType} {zone}");
        public void OnClick(AdType adType, string provider, string zone) => Add($"Click {adType} {zone}");
        public void OnClose(AdType adType, string provider, string zone) => Add($"Close {adType} {zone}");
        public void OnShow(AdType adType, string provider, string zone) => Add($"Show {adType} {zone}");
        public void OnReward(AdType adType, string provider, string zone) => Add($"Reward {adType} {zone}");
    }
}
