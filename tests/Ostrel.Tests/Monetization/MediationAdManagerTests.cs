/*
 * Checks the mediation adapter from both sides against a recording service: what it asks of the
 * service and what it makes of the reports it receives. The constructor installs the recorder as
 * AdMediation.Service; CreatePair then builds a manager and an adapter on one object and steps the
 * frame in which the adapter registers and initialises. From there a test either calls the adapter
 * and reads the recorder's Calls, or plays the service by calling the adapter's report methods
 * itself and reads the handler results and the log. The recorder sends no reports of its own, so a
 * test sees just those it makes.
 */
using Brastow.Engine;
using Brastow.StandIns;

namespace Ostrel.Tests.Monetization;

/// <summary>The adapter against a recording service: what it asks and what it makes of each report.</summary>
public sealed class MediationAdManagerTests : AdsFixture
{
    /// <summary>
    /// xUnit builds a new test class instance for each case, so the recorder starts with an empty
    /// Calls list and null Init fields.
    /// </summary>
    private readonly RecordingService _sdk = new();

    /// <summary>
    /// Has to happen before CreatePair, since the adapter asks the service to initialise in its
    /// first frame. The base constructor has already run by then, so this service replaces one set
    /// there.
    /// </summary>
    public MediationAdManagerTests() => AdMediation.Service = _sdk;

    /// <summary>
    /// Gives a pair that is already registered. The configure action sets the manager's flags
    /// before the first frame; changing a flag on the returned manager comes too late for the
    /// formats passed to Initialize.
    /// </summary>
    private (AdvertisementManager manager, MediationAdManager adapter) CreatePair(Action<AdvertisementManager>? configure = null, int order = 0)
    {
        var go = new GameObject("Advertisement");
        // The object stays inactive until both components, the flags, the order and the key are in
        // place, so activation meets a fully configured pair.
        go.SetActive(false);
        var manager = go.AddComponent<AdvertisementManager>();
        configure?.Invoke(manager);
        var adapter = go.AddComponent(new MediationAdManager { order = order, AppKeyAndroid = "app-key-for-tests" });
        go.SetActive(true);
        // Registration and initialisation take place in this frame; the tests read their results
        // directly after it.
        Host.Frame();
        return (manager, adapter);
    }

    [Theory]
    [InlineData(true, true, true, "Interstitial RewardedVideo Banner")]
    [InlineData(false, true, false, "RewardedVideo")]
    [InlineData(true, false, true, "Interstitial Banner")]
    [InlineData(false, false, false, null)]
    public void Its_first_frame_registers_and_initialises_the_formats_the_manager_allows(bool interstitial, bool rewarded, bool banner, string? formats)
    {
        var (manager, adapter) = CreatePair(m =>
        {
            m.enableInterstitial = interstitial;
            m.enableRewardedVideo = rewarded;
            m.enableBanner = banner;
        });

        // The adapter joins the manager's list even when no format is allowed.
        Assert.Same(adapter, Assert.Single(manager._adManagers));
        // Null and empty differ here: with all three flags off the service must not be initialised
        // at all. A call with an empty list would give "" and fail against the expected null.
        Assert.Equal(formats, _sdk.InitFormats == null ? null : string.Join(" ", _sdk.InitFormats));
        if (formats != null)
        {
            Assert.Equal("app-key-for-tests", _sdk.InitKey);
            Assert.Same(adapter, _sdk.InitListener);
            // One log line per allowed format: "Interstitial Banner" splits into two words, so two
            // lines are expected.
            Assert.Equal(formats.Split(' ').Length, LogSink.Messages(LogLevel.Info).Count(m => m.StartsWith("MediationAdManager: ad format ", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void A_copy_made_while_a_manager_is_live_neither_registers_nor_takes_the_listener()
    {
        var (manager, adapter) = CreatePair();
        var copy = new GameObject("Copy");
        copy.AddComponent<AdvertisementManager>();
        copy.AddComponent(new MediationAdManager());
        Host.RunFrames(2);

        // The second manager's whole object is removed, adapter included.
        Assert.False(copy.IsAlive());
        Assert.Same(adapter, Assert.Single(manager._adManagers));
        // The recorder overwrites InitListener on each Initialize call, so finding the first
        // adapter here shows that the copy did not initialise after it.
        Assert.Same(adapter, _sdk.InitListener);
    }

    [Fact]
    public void A_negative_order_makes_the_adapter_the_fallback()
    {
        // An order of -1 puts the adapter in fallbackManager and leaves the list empty, whereas
        // the default 0 used by the other tests puts it in the list.
        var (manager, adapter) = CreatePair(order: -1);
        Assert.Empty(manager._adManagers);
        Assert.Same(adapter, manager.fallbackManager);
    }

    [Theory]
    [InlineData(BannerPosition.top, "banner game_banner SmartTop")]
    [InlineData(BannerPosition.bottom, "banner game_banner SmartBottom")]
    public void Requests_go_to_the_fixed_zones(BannerPosition position, string banner)
    {
        var (_, adapter) = CreatePair();

        // The interstitial kind leaves no trace in the recorded call; the service is given a zone
        // and nothing else.
        adapter.ShowInterstitialByKind(InterstitialKind.Static, _ => { });
        adapter.ShowRewardedVideo((_, _, _) => { });
        adapter.ShowBanner(position);
        adapter.HideBanner();
        adapter.ShowMediationTest();

        // Comparing the whole list checks the order of the calls as well, and that no extra call
        // was made.
        Assert.Equal(["interstitial EndLevel", "rewarded RewardedCoins", banner, "hide", "test app-key-for-tests"], _sdk.Calls);
        Assert.Throws<NotImplementedException>(adapter.ShowConsentWindow);
    }

    [Fact]
    public void Readiness_is_the_service_s_answer()
    {
        var (_, adapter) = CreatePair();
        _sdk.Ready = true;
        // The two asserts mirror each other: && needs all three answers true, || needs all three
        // false. Changing Ready between them on one adapter also shows that the answer is read
        // anew and not remembered.
        Assert.True(adapter.isInterstitialReady() && adapter.IsRewardedVideoReady() && adapter.IsBannerReady());
        _sdk.Ready = false;
        Assert.False(adapter.isInterstitialReady() || adapter.IsRewardedVideoReady() || adapter.IsBannerReady());
    }

    /// <summary>
    /// The rows pin down who hears what. An interstitial handler gets the result alone, a rewarded
    /// one also gets the reward type and amount, even on failure, and a banner has no handler.
    /// Loaded and click reports are just logged, as is a reward reported for an interstitial.
    /// </summary>
    [Theory]
    // report, ad type, expected handler result (null = none), log lines
    [InlineData("loaded", AdType.Interstitial, null, "OnMediationLoaded Interstitial")]
    [InlineData("error", AdType.Interstitial, "Failed", "EndLevel OnError No fill Interstitial")]
    [InlineData("error", AdType.RewardedVideo, "Failed virtual_currency 1", "RewardedCoins OnError No fill RewardedVideo")]
    [InlineData("error", AdType.Banner, null, "game_banner OnError No fill Banner")]
    [InlineData("click", AdType.Interstitial, null, "EndLevel OnClick")]
    [InlineData("close", AdType.Interstitial, "Closed", "EndLevel OnClose")]
    [InlineData("close", AdType.RewardedVideo, "Closed virtual_currency 1", "RewardedCoins OnClose")]
    [InlineData("close", AdType.Banner, null, "game_banner OnClose")]
    [InlineData("show", AdType.Interstitial, "Shown", "EndLevel OnShow")]
    [InlineData("show", AdType.RewardedVideo, "Shown virtual_currency 1", "RewardedCoins OnShow")]
    [InlineData("show", AdType.Banner, null, "game_banner OnShow~Showing BANNER 320x50 | Net | game_banner")]
    [InlineData("reward", AdType.RewardedVideo, "Rewarded virtual_currency 1", "RewardedCoins onReward")]
    [InlineData("reward", AdType.Interstitial, null, "EndLevel onReward")]
    public void Each_report_logs_its_line_and_reaches_the_stored_handler_of_its_type(string report, AdType type, string? result, string lines)
    {
        var (_, adapter) = CreatePair();
        // Both handlers write to one list in different shapes, "Closed" against "Closed
        // virtual_currency 1", so a report that reached the wrong handler would show in the
        // comparison.
        var got = new List<string>();
        adapter.ShowInterstitialByKind(InterstitialKind.Any, r => got.Add(r.ToString()));
        adapter.ShowRewardedVideo((r, t, a) => got.Add($"{r} {t} {a}"));
        var zone = type switch { AdType.Interstitial => "EndLevel", AdType.RewardedVideo => "RewardedCoins", _ => "game_banner" };
        // Setting up has already logged a line per format, and the log is compared as a whole
        // below.
        LogSink.Clear();

        OnWorker(() =>
        {
            switch (report)
            {
                case "loaded": adapter.OnLoaded(type); break;
                case "error": adapter.OnError("No fill", type, zone); break;
                case "click": adapter.OnClick(type, "Net", zone); break;
                case "close": adapter.OnClose(type, "Net", zone); break;
                case "show": adapter.OnShow(type, "Net", zone); break;
                case "reward": adapter.OnReward(type, "Net", zone); break;
            }
        });

        // Exactly one entry is expected, or none for a null result, so a handler called twice
        // fails too.
        Assert.Equal(result == null ? [] : [result], got);
        // The ~ parts one expected log line from the next. A shown banner logs two, the second
        // made of the recorder's BannerSize, the network and the zone.
        Assert.Equal(lines.Split('~'), LogSink.Messages(LogLevel.Info));
    }

    [Fact]
    public void Reports_before_any_request_are_only_logged()
    {
        var (_, adapter) = CreatePair();
        Assert.Null(adapter.interstitialCallback);

        // With no handler stored, both reports must pass without an exception. The zone "default"
        // is none of the adapter's own, so the log line shows that the reported zone is written.
        adapter.OnError("Load failed", AdType.Interstitial, "default");
        adapter.OnClose(AdType.RewardedVideo, "Net", "RewardedCoins");

        Assert.True(LogSink.Contains("default OnError Load failed Interstitial"));
    }

    [Fact]
    public void An_error_after_the_last_interstitial_closed_goes_to_its_handler_again()
    {
        var (_, adapter) = CreatePair();
        var got = new List<AdResult>();
        adapter.ShowInterstitialByKind(InterstitialKind.Any, got.Add);

        OnWorker(() =>
        {
            adapter.OnShow(AdType.Interstitial, "Net", "EndLevel");
            adapter.OnClose(AdType.Interstitial, "Net", "EndLevel");
            // Closing does not clear the stored handler, so a caller has to expect a further
            // result after Closed.
            adapter.OnError("Load failed", AdType.Interstitial, "EndLevel");
        });

        Assert.Equal([AdResult.Shown, AdResult.Closed, AdResult.Failed], got);
    }

    [Fact]
    public void A_new_request_replaces_the_stored_handler()
    {
        var (_, adapter) = CreatePair();
        var first = new List<AdResult>();
        var second = new List<AdResult>();
        adapter.ShowInterstitialByKind(InterstitialKind.Any, first.Add);
        adapter.ShowInterstitialByKind(InterstitialKind.Any, second.Add);

        adapter.OnClose(AdType.Interstitial, "Net", "EndLevel");

        // There is one slot for interstitial handlers. The replaced handler hears nothing, not
        // even a failure.
        Assert.Empty(first);
        Assert.Equal([AdResult.Closed], second);
    }

    [Fact]
    public void The_app_key_never_reaches_the_log()
    {
        // Covers what is logged during registration and initialisation; the test screen, which
        // also takes the key, is not opened here.
        CreatePair();
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains("app-key-for-tests", StringComparison.Ordinal));
    }

    /// <summary>
    /// Notes what it is asked and does nothing else. The tests compare the entries in Calls as
    /// literal text, so a changed word or order here breaks their expected strings.
    /// </summary>
    private sealed class RecordingService : IAdMediationService
    {
        public List<string> Calls { get; } = new();
        public bool Ready { get; set; }
        public string? InitKey;
        public IAdMediationListener? InitListener;
        public IReadOnlyList<AdType>? InitFormats;

        /// <summary>
        /// The stored listener doubles as the flag, so this turns true with the first Initialize
        /// call that brings one.
        /// </summary>
        public bool IsInitialized => InitListener != null;
        public string BannerSize => "320x50";

        public void Initialize(string appKey, IAdMediationListener listener, IReadOnlyList<AdType> formats)
        {
            InitKey = appKey;
            InitListener = listener;
            InitFormats = formats;
        }

        public bool IsInterstitialReady() => Ready;
        public bool IsRewardedVideoReady() => Ready;
        public bool IsBannerReady() => Ready;
        public void ShowInterstitial(string zone) => Calls.Add("interstitial " + zone);
        public void ShowRewardedVideo(string zone) => Calls.Add("rewarded " + zone);
        public void ShowBanner(string zone, BannerPlacement placement) => Calls.Add($"banner {zone} {placement}");
        public void HideBanner() => Calls.Add("hide");
        public void ShowTestScreen(string appKey) => Calls.Add("test " + appKey);
    }
}
