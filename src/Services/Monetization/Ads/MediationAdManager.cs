using Brastow.Engine;
using Brastow.StandIns;

namespace Ostrel;

/// <summary>
/// The ad provider that forwards requests to the ad-mediation service (<see cref="AdMediation.Service"/>)
/// and turns its reports into <see cref="AdResult"/> values for the advertisement manager's handlers.
/// Sits on the same scene object as the <see cref="AdvertisementManager"/>.
/// </summary>
/// <remarks>
/// Requests come from the main thread. The service reports on its own thread; the stored handlers are
/// called there, and the manager's handlers move the callers' callbacks to the main thread. Each request
/// replaces the stored handler of its format, and every later report of that format goes to it.
/// Its Start (initialising the service: its report thread, its overlay's object) needs no window, so the window
/// host runs it while the window opens.
/// </remarks>
[StartBeforeFirstFrame]
public sealed class MediationAdManager : Component, IAdManager, IAdMediationListener
{
    public const string InterstitialZone = "EndLevel";
    public const string RewardedZone = "RewardedCoins";
    public const string BannerZone = "game_banner";
    public const string RewardType = "virtual_currency";
    public const double RewardAmount = 1.0;

    /// <summary>Wanted position in the provider list; negative makes this the fallback provider.</summary>
    public int order;

    /// <summary>The game's key at the mediation service, for initialisation and the test screen. A setting; never logged.</summary>
    public string AppKeyAndroid = "";

    /// <summary>The key for the other mobile platform; kept, not read.</summary>
    public string AppKeyIOS = "";

    private volatile InterstitialCallback? _interstitialCallback;
    private volatile RewardedAdCallback? _rewardedAdCallback;

    /// <summary>The handler of the last interstitial request, or null before the first one. Any thread.</summary>
    public InterstitialCallback? interstitialCallback => _interstitialCallback;

    /// <summary>The handler of the last rewarded-video request, or null before the first one. Any thread.</summary>
    public RewardedAdCallback? rewardedAdCallback => _rewardedAdCallback;

    public int Order => order;

    private IAdMediationService? _sdk;

    // Kept once first used (on the main thread), so reports on the service's thread read the same service.
    private IAdMediationService Sdk => _sdk ??= AdMediation.Service;

    protected override void Start()
    {
        var manager = GetComponent<AdvertisementManager>();
        if (manager == null)
        {
            Log.Error($"MediationAdManager on '{gameObject.name}' finds no AdvertisementManager on its object; no ads.");
            return;
        }
        // A copy on an object that a live manager is removing must not take over the service's listener.
        if (AdvertisementManager.Instance != manager) return;
        manager.RegisterAdManager(this);

        var live = manager;
        var formats = new List<AdType>();
        if (live.EnableInterstitial) formats.Add(AdType.Interstitial);
        if (live.EnableRewardedVideo) formats.Add(AdType.RewardedVideo);
        if (live.EnableBanner) formats.Add(AdType.Banner);
        if (formats.Count == 0) return;
        foreach (var f in formats) Log.Info("MediationAdManager: ad format " + f);
        Sdk.Initialize(AppKeyAndroid, this, formats);
    }

    // ---- Requests (main thread) ----

    public bool isInterstitialReady() => Sdk.IsInterstitialReady();

    public bool IsRewardedVideoReady() => Sdk.IsRewardedVideoReady();

    public bool IsBannerReady() => Sdk.IsBannerReady();

    /// <summary>Shows an interstitial in zone "EndLevel"; <paramref name="kind"/> is not used. Main thread.</summary>
    public void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback resultCallback)
    {
        _interstitialCallback = resultCallback;
        Sdk.ShowInterstitial(InterstitialZone);
    }

    /// <summary>Shows a rewarded video in zone "RewardedCoins". Main thread.</summary>
    public void ShowRewardedVideo(RewardedAdCallback resultCallback)
    {
        _rewardedAdCallback = resultCallback;
        Sdk.ShowRewardedVideo(RewardedZone);
    }

    public void ShowMediationTest() => Sdk.ShowTestScreen(AppKeyAndroid);

    /// <summary>This provider offers no consent window.</summary>
    public void ShowConsentWindow() => throw new NotImplementedException("MediationAdManager has no consent window.");

    public void ShowBanner(BannerPosition bannerPosition) =>
        Sdk.ShowBanner(BannerZone, bannerPosition == BannerPosition.bottom ? BannerPlacement.SmartBottom : BannerPlacement.SmartTop);

    public void HideBanner() => Sdk.HideBanner();

    // ---- Reports (the service's thread) ----

    public void OnLoaded(AdType adType) => Log.Info("OnMediationLoaded " + adType);

    public void OnError(string description, AdType adType, string zone)
    {
        Log.Info(zone + " OnError " + description + " " + adType);
        Deliver(adType, AdResult.Failed);
    }

    public void OnClick(AdType adType, string provider, string zone) => Log.Info(zone + " OnClick");

    public void OnClose(AdType adType, string provider, string zone)
    {
        Log.Info(zone + " OnClose");
        Deliver(adType, AdResult.Closed);
    }

    public void OnShow(AdType adType, string provider, string zone)
    {
        Log.Info(zone + " OnShow");
        if (adType == AdType.Banner) Log.Info("Showing BANNER " + Sdk.BannerSize + " | " + provider + " | " + zone);
        else Deliver(adType, AdResult.Shown);
    }

    public void OnReward(AdType adType, string provider, string zone)
    {
        Log.Info(zone + " onReward");
        if (adType == AdType.RewardedVideo) Deliver(adType, AdResult.Rewarded);
    }

    private void Deliver(AdType adType, AdResult result)
    {
        switch (adType)
        {
            case AdType.Interstitial:
                _interstitialCallback?.Invoke(result);
                break;
            case AdType.RewardedVideo:
                _rewardedAdCallback?.Invoke(result, RewardType, RewardAmount);
                break;
        }
    }
}
