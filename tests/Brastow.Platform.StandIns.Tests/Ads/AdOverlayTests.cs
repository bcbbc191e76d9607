/*
 * Drives the local ad mediation through its on-screen objects and checks both what the player sees
 * and what the game's listener is told. The constructor resets the process state, installs the
 * mediation as the service, initializes three formats and waits until they have loaded. Each test
 * then shows something, runs the host past a configured delay and clicks by object path. Reports
 * are collected by the nested listener, so tests wait for them before comparing names.
 */
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.StandIns.Tests.Ads;

/// <summary>The stand-in's overlays as the player meets them, driven through the UI like clicks in the window.</summary>
public sealed class AdOverlayTests : IDisposable
{
    /// <summary>
    /// Upper limit on waiting for reports. The result of the wait is asserted, so a timeout fails
    /// there and not as a puzzling difference in the list of names.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly HeadlessHost _host = new();
    private readonly Listener _listener = new();
    /// <summary>
    /// The tests' waits are built on these delays: 0.6 seconds passes the load, 3.1 the close
    /// button and 5.1 the whole video. Change them together.
    /// </summary>
    private readonly LocalAdMediation _ads = new(new LocalAdMediationSettings
    {
        LoadSeconds = 0.5f,
        CloseButtonSeconds = 3f,
        RewardedVideoSeconds = 5f,
        Viewer = AdViewer.Player,
    });

    public AdOverlayTests()
    {
        ProcessState.Reset();
        FrameLoop.RethrowExceptions = true;
        AdMediation.Service = _ads;
        _ads.Initialize("overlay-test-key", _listener, [AdType.Interstitial, AdType.RewardedVideo, AdType.Banner]);
        // Loading takes 0.5 seconds, so the ads are ready when a test begins.
        _host.RunSeconds(0.6);
    }

    public void Dispose() => ProcessState.Reset();

    private static string Text(string path) => UiTest.Require(path).GetComponent<Text>()!.text;

    [Fact]
    public void An_interstitial_covers_the_screen_counts_down_and_offers_close_after_the_delay()
    {
        _ads.ShowInterstitial("EndLevel");
        _host.Frame();

        Assert.Equal("Advertisement", Text("AdMediation/AdOverlay/AdTitle"));
        Assert.Equal("Close in 3", Text("AdMediation/AdOverlay/AdCountdown"));
        Assert.Null(GameObject.Find("AdMediation/AdOverlay/AdClose"));
        // A point near the screen's edge must hit the overlay, which shows that it takes the
        // pointer away from the game beyond its own texts and buttons.
        Assert.Equal("AdOverlay", UiTest.ObjectAt(new System.Numerics.Vector2(20, 700))!.name);

        // One frame and two seconds have now passed, leaving slightly under one second of three.
        // The label still reads 1 because the countdown rounds up.
        _host.RunSeconds(2);
        Assert.Equal("Close in 1", Text("AdMediation/AdOverlay/AdCountdown"));
        _host.RunSeconds(1);
        _host.Click("AdMediation/AdOverlay/AdClose");
        _host.Frame();

        Assert.Null(GameObject.Find("AdMediation/AdOverlay"));
        Assert.Null(_ads.ShowingType);
        Assert.True(_ads.WaitForReports(Patience));
        Assert.Equal(["Show", "Close"], _listener.Names);
    }

    [Fact]
    public void Skipping_a_rewarded_video_pays_nothing_and_watching_it_through_pays()
    {
        _ads.ShowRewardedVideo("RewardedCoins");
        // Past the close delay of 3 seconds but short of the video's 5, so the button exists and
        // still costs the reward.
        _host.RunSeconds(3.1);
        Assert.Equal("Skip (no reward)", Text("AdMediation/AdOverlay/AdClose/AdCloseLabel"));
        _host.Click("AdMediation/AdOverlay/AdClose");
        Assert.True(_ads.WaitForReports(Patience));
        Assert.Equal(["Show", "Close"], _listener.Names);

        // The next video needs its 0.5 second load before it can be shown.
        _host.RunSeconds(0.6);
        _ads.ShowRewardedVideo("RewardedCoins");
        _host.RunSeconds(5.1);
        Assert.Equal("Reward earned", Text("AdMediation/AdOverlay/AdCountdown"));
        Assert.Equal("Close", Text("AdMediation/AdOverlay/AdClose/AdCloseLabel"));
        Assert.Equal(1f, UiTest.Require("AdMediation/AdOverlay/AdProgress").GetComponent<Image>()!.fillAmount);
        _host.Click("AdMediation/AdOverlay/AdClose");

        Assert.True(_ads.WaitForReports(Patience));
        // The list runs on from the skipped video: its Show and Close come first, and the Reward
        // falls between the second pair.
        Assert.Equal(["Show", "Close", "Show", "Reward", "Close"], _listener.Names);
    }

    [Fact]
    public void Clicking_the_ad_reports_a_click()
    {
        _ads.ShowInterstitial("EndLevel");
        _host.Frame();
        _host.Click("AdMediation/AdOverlay/AdCreative");

        Assert.True(_ads.WaitForReports(Patience));
        // No Close follows, so a click on the creative leaves the ad open.
        Assert.Equal(["Show", "Click"], _listener.Names);
    }

    [Theory]
    [InlineData(BannerPlacement.SmartTop, 0f)]
    [InlineData(BannerPlacement.SmartBottom, 630f)]
    public void The_banner_is_a_full_width_strip_at_its_edge(BannerPlacement placement, float y)
    {
        _ads.ShowBanner("game_banner", placement);
        _host.Frame();

        var rect = UiTest.Require("AdMediation/AdBanner").rectTransform!.WorldRect;
        // The screen is 1280 by 720 with y growing downwards, so a bottom strip 90 high starts at
        // 720 - 90 = 630.
        Assert.Equal(new Rect(0f, y, 1280f, 90f), rect);
        Assert.Contains("game_banner", Text("AdMediation/AdBanner/AdBannerText"));

        _ads.HideBanner();
        _host.Frame();
        Assert.Null(GameObject.Find("AdMediation/AdBanner"));
    }

    [Fact]
    public void The_test_screen_lists_the_formats_with_a_masked_key_and_closes()
    {
        _ads.ShowTestScreen("overlay-test-key");
        _host.Frame();

        var text = Text("AdMediation/AdTestScreen/AdTestText");
        // The first four characters of the key stay readable and the rest becomes asterisks.
        Assert.Contains("App key: over****", text);
        Assert.DoesNotContain("overlay-test-key", text);
        Assert.Contains("RewardedVideo: ready", text);

        _host.Click("AdMediation/AdTestScreen/AdTestClose");
        _host.Frame();
        Assert.False(_ads.IsTestScreenOpen);
        Assert.Null(GameObject.Find("AdMediation/AdTestScreen"));
    }

    [Fact]
    public void The_overlays_survive_a_scene_load()
    {
        SceneManager.Register("Next", 0, () => new GameObject("Level"));
        _ads.ShowInterstitial("EndLevel");
        SceneManager.LoadScene("Next");
        // Gives the requested scene load time to happen and the close button time to appear; the
        // click below fails if the overlay went with the old scene.
        _host.RunSeconds(3.1);

        _host.Click("AdMediation/AdOverlay/AdClose");
        Assert.Null(_ads.ShowingType);
    }

    private sealed class Listener : IAdMediationListener
    {
        private readonly List<string> _names = new();
        /// <summary>
        /// Leaves out Loaded, which comes from loading and not from anything the player does, and
        /// would otherwise mix into the expected sequences. The copy is made under the lock, so a
        /// report arriving later cannot alter a list being compared.
        /// </summary>
        public List<string> Names { get { lock (_names) return _names.Where(n => n != "Loaded").ToList(); } }
        private void Add(string name) { lock (_names) _names.Add(name); }
        public void OnLoaded(AdType adType) => Add("Loaded");
        public void OnError(string description, AdType adType, string zone) => Add("Error");
        public void OnClick(AdType adType, string provider, string zone) => Add("Click");
        public void OnClose(AdType adType, string provider, string zone) => Add("Close");
        public void OnShow(AdType adType, string provider, string zone) => Add("Show");
        public void OnReward(AdType adType, string provider, string zone) => Add("Reward");
    }
}
