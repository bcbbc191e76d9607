using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.StandIns;

namespace Ostrel.Tests.Monetization;

/// <summary>
/// The manager, the adapter and the local stand-in together: each report of the stand-in arrives on its
/// report thread and reaches the caller's callback on the main thread.
/// </summary>
public sealed class AdsEndToEndTests : AdsFixture
{
    /// <summary>
    /// The tests' run times follow from these: 1.2 s passes the load, 2.1 s the close button and
    /// 4.1 s the whole video. The retry delay is longer than any test runs.
    /// </summary>
    private readonly LocalAdMediation _sdk = new(new LocalAdMediationSettings
    {
        LoadSeconds = 1f,
        RetrySeconds = 60f,
        CloseButtonSeconds = 2f,
        RewardedVideoSeconds = 4f,
        Viewer = AdViewer.Player,
    });

    private readonly List<(string result, bool onMain)> _results = new();

    public AdsEndToEndTests() => AdMediation.Service = _sdk;

    private void CreateAds()
    {
        var go = new GameObject("Advertisement");
        go.AddComponent(new AdvertisementManager { level = 0, videoRewardAmount = 75 });
        go.AddComponent(new MediationAdManager { AppKeyAndroid = "local-app-key-123456" });
        // One frame lets the components start; it is far shorter than the load delay, so no ad is
        // ready yet.
        Host.Frame();
    }

    private void Record(string result) => _results.Add((result, Thread.CurrentThread == MainThread));

    /// <summary>Runs real seconds of frames, lets the report thread deliver, then drains the dispatcher.</summary>
    private void Run(double seconds)
    {
        // The order matters: the frames cause the reports, the wait lets them leave the report
        // thread, and the last frame runs what they queued. Run(0) therefore delivers waiting
        // reports without letting ad time pass.
        Host.RunSeconds(seconds);
        Assert.True(_sdk.WaitForReports(Patience));
        Host.Frame();
    }

    private List<string> Results()
    {
        // Checked here and not in the callback, so a wrong thread fails the test itself.
        Assert.All(_results, r => Assert.True(r.onMain, r.result + " reached the caller off the main thread"));
        return _results.Select(r => r.result).ToList();
    }

    [Fact]
    public void Ads_become_ready_after_the_load_delay()
    {
        CreateAds();
        Assert.False(AdvertisementManager.IsInterstitialReady());

        Run(1.2);

        Assert.True(AdvertisementManager.IsInterstitialReady());
        Assert.True(AdvertisementManager.IsRewardedVideoReady());
        Assert.True(AdvertisementManager.IsBannerReady());
        Assert.True(LogSink.Contains("OnMediationLoaded RewardedVideo"));
    }

    [Fact]
    public void An_interstitial_reports_shown_then_closed_and_pauses_the_music_meanwhile()
    {
        CreateAds();
        Run(1.2);

        Assert.True(AdvertisementManager.ShowInterstitial(0, r => Record(r.ToString()), InterstitialKind.Any));
        Run(0.1);
        Assert.Equal(["Shown"], Results());
        // Only the pause has been posted while the ad is up; the unpause belongs to the close.
        Assert.Equal([AdvertisementManager.PauseMusicMessageID], PostedIds());

        Run(2);
        _sdk.CloseAd();
        Run(0);

        Assert.Equal(["Shown", "Closed"], Results());
        Assert.Equal([AdvertisementManager.PauseMusicMessageID, AdvertisementManager.UnpauseMusicMessageID], PostedIds());
        // The unpause message is posted directly from the report thread, unlike the callbacks,
        // which are moved to the main thread first. The list is filled from both threads, hence
        // the lock.
        lock (Posted) Assert.Same(_sdk.ReportThread, Posted[1].thread);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_reports_shown_rewarded_closed()
    {
        CreateAds();
        Run(1.2);

        AdvertisementManager.ShowRewardedVideo((r, t, a) => Record($"{r} {t} {a}"));
        Run(4.1);
        _sdk.CloseAd();
        Run(0);

        Assert.Equal(["Shown virtual_currency 1", "Rewarded virtual_currency 1", "Closed virtual_currency 1"], Results());
        Assert.Equal(1, PostedCount("AnalyticsManager.TrackRewardedVideo"));
        Assert.Equal(1, PostedCount(AdvertisementManager.UnpauseMusicMessageID));
    }

    [Fact]
    public void A_rewarded_video_closed_early_reports_no_reward()
    {
        CreateAds();
        Run(1.2);

        AdvertisementManager.ShowRewardedVideo((r, _, _) => Record(r.ToString()));
        // Between the two marks: the close button is there after 2 s, the reward is due only at 4
        // s.
        Run(2.1);
        _sdk.CloseAd();
        // Brings the total to 5.1 s, past the video's full length, so a reward timer left running
        // after the close would show up.
        Run(3);

        Assert.Equal(["Shown", "Closed"], Results());
        Assert.Equal(0, PostedCount("AnalyticsManager.TrackRewardedVideo"));
    }

    [Fact]
    public void With_nothing_ready_the_request_fails_at_once_on_the_main_thread()
    {
        _sdk.Settings.NothingReady = true;
        CreateAds();
        Run(3);

        Assert.False(AdvertisementManager.ShowInterstitial(0, r => Record(r.ToString()), InterstitialKind.Any));

        // No frame has run since the request, so the failure must have arrived inside the call.
        Assert.Equal(["Failed"], Results());
        Assert.True(LogSink.Contains("OSTREL: NO Interstitial ready"));
    }

    [Fact]
    public void A_show_that_fails_at_the_service_arrives_as_failed_and_unpauses()
    {
        CreateAds();
        Run(1.2);
        // Set after the load, so the ad counts as ready and the request is accepted with true; the
        // failure comes only as a later report.
        _sdk.Settings.FailShows = true;

        Assert.True(AdvertisementManager.ShowInterstitial(0, r => Record(r.ToString()), InterstitialKind.Any));
        Run(0);

        Assert.Equal(["Failed"], Results());
        Assert.Equal([AdvertisementManager.PauseMusicMessageID, AdvertisementManager.UnpauseMusicMessageID], PostedIds());
        Assert.True(LogSink.Contains("EndLevel OnError Show failed Interstitial"));
    }

    [Fact]
    public void A_failed_load_after_a_request_reaches_that_request_s_callback()
    {
        CreateAds();
        Run(1.2);
        AdvertisementManager.ShowInterstitial(0, r => Record(r.ToString()), InterstitialKind.Any);
        // Set while the first ad is still showing. That ad is unaffected, and the failure falls on
        // the load that follows its close.
        _sdk.Settings.FailLoads = true;
        Run(2.1);
        _sdk.CloseAd();

        Run(1.1); // the next load fails, and the adapter hands it to the last handler

        Assert.Equal(["Shown", "Closed", "Failed"], Results());
        Assert.True(LogSink.Contains("EndLevel OnError Load failed Interstitial"));
    }

    [Fact]
    public void A_watched_video_through_an_ad_button_pays_once()
    {
        CreateAds();
        var button = GameObject.CreateUI("WatchVideo");
        button.AddComponent<Button>();
        var ad = button.AddComponent<AdButton>();
        Run(1.2);

        ad.ShowRewardedVideo();
        Run(4.1);
        _sdk.CloseAd();
        Run(0);

        // 75 is the manager's reward from CreateAds, paid once into an empty balance.
        Assert.Equal(75, Prefs.GetInt("TotalCash"));
    }

    [Fact]
    public void A_banner_shows_at_the_manager_s_position_in_the_banner_zone()
    {
        CreateAds();
        Run(1.2);
        AdvertisementManager.Instance!.bannerPosition = BannerPosition.top;

        Assert.True(AdvertisementManager.ShowBanner());
        Run(0);

        Assert.True(_sdk.IsBannerVisible);
        Assert.Equal(BannerPlacement.SmartTop, _sdk.BannerPlacement);
        Assert.True(LogSink.Contains("Showing BANNER 1280x90 | LocalNetwork | game_banner"));
        AdvertisementManager.HideBanner();
        // Hiding takes effect within the call, with no frame or report to wait for.
        Assert.False(_sdk.IsBannerVisible);
    }
}
