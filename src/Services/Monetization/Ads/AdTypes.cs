namespace Ostrel;

/// <summary>Where banners are shown.</summary>
public enum BannerPosition
{
    top = 0,
    bottom = 1,
}

/// <summary>Which kind of interstitial a caller asks for.</summary>
public enum InterstitialKind
{
    Static = 0,
    Video = 1,
    Any = 2,
}

/// <summary>An outcome reported for a shown (or refused) ad. A provider may report several per request.</summary>
public enum AdResult
{
    Finished = 0,
    Skipped = 1,
    Failed = 2,
    NotReady = 3,
    Closed = 4,
    Rewarded = 5,
    Shown = 6,
}

/// <summary>Receives the outcomes of an interstitial request. Callers' callbacks run on the main thread.</summary>
public delegate void InterstitialCallback(AdResult result);

/// <summary>
/// Receives the outcomes of a rewarded-video request; <paramref name="type"/> names the reward and
/// <paramref name="amount"/> its size as the provider reports them. Callers' callbacks run on the main thread.
/// </summary>
public delegate void RewardedAdCallback(AdResult result, string type, double amount);

/// <summary>
/// An ad provider registered with the <see cref="AdvertisementManager"/>. Requests arrive on the main
/// thread; a provider reports every outcome through the callback it was given, possibly several times and
/// possibly on another thread.
/// </summary>
public interface IAdManager
{
    /// <summary>The wanted position in the provider list; a negative value makes the provider the fallback.</summary>
    int Order { get; }

    bool isInterstitialReady();

    bool IsRewardedVideoReady();

    bool IsBannerReady();

    void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback resultCallback);

    void ShowRewardedVideo(RewardedAdCallback resultCallback);

    /// <summary>Opens the provider's own test screen.</summary>
    void ShowMediationTest();

    /// <summary>Opens the provider's user-consent window.</summary>
    void ShowConsentWindow();

    void ShowBanner(BannerPosition bannerPosition);

    void HideBanner();
}
