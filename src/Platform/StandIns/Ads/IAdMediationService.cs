using System.Runtime.CompilerServices;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>The ad formats the mediation service serves.</summary>
public enum AdType
{
    Banner = 0,
    Interstitial = 1,
    RewardedVideo = 2,
}

/// <summary>Where a banner sits: a full-width strip at the bottom or the top of the screen.</summary>
public enum BannerPlacement
{
    SmartBottom = 0,
    SmartTop = 1,
}

/// <summary>
/// Receives the mediation service's reports. Every call arrives on the service's own report thread,
/// never on the main thread, so implementations touch no engine object directly.
/// </summary>
public interface IAdMediationListener
{
    /// <summary>An ad of this format has loaded and is ready to show.</summary>
    void OnLoaded(AdType adType);

    /// <summary>A load or a show failed. <paramref name="zone"/> is the zone of the request, or "default" for loads.</summary>
    void OnError(string description, AdType adType, string zone);

    /// <summary>The player clicked the ad.</summary>
    void OnClick(AdType adType, string provider, string zone);

    /// <summary>The ad was closed (interstitials and rewarded videos).</summary>
    void OnClose(AdType adType, string provider, string zone);

    /// <summary>The ad is on screen.</summary>
    void OnShow(AdType adType, string provider, string zone);

    /// <summary>A rewarded video was watched to its end.</summary>
    void OnReward(AdType adType, string provider, string zone);
}

/// <summary>
/// The ad-mediation service the services library talks to. Requests are made on the main thread;
/// reports come back through the listener on the service's report thread.
/// </summary>
public interface IAdMediationService
{
    /// <summary>True once <see cref="Initialize"/> accepted an app key. Main thread.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the service with the game's app key and the formats it will show; each format loads its
    /// first ad and reports <see cref="IAdMediationListener.OnLoaded"/> when it is ready. A second call
    /// replaces the listener and adds formats. Main thread.
    /// </summary>
    void Initialize(string appKey, IAdMediationListener listener, IReadOnlyList<AdType> formats);

    /// <summary>Main thread.</summary>
    bool IsInterstitialReady();

    /// <summary>Main thread.</summary>
    bool IsRewardedVideoReady();

    /// <summary>Main thread.</summary>
    bool IsBannerReady();

    /// <summary>Shows a loaded interstitial in the zone; failure is reported as an error. Main thread.</summary>
    void ShowInterstitial(string zone);

    /// <summary>Shows a loaded rewarded video in the zone; failure is reported as an error. Main thread.</summary>
    void ShowRewardedVideo(string zone);

    /// <summary>Shows (or moves) the banner of the zone. Main thread.</summary>
    void ShowBanner(string zone, BannerPlacement placement);

    /// <summary>Hides the banner, if one is shown. Main thread.</summary>
    void HideBanner();

    /// <summary>Opens the service's own test screen for the app key. Main thread.</summary>
    void ShowTestScreen(string appKey);

    /// <summary>The size of the banner as text ("1280x90"). Any thread.</summary>
    string BannerSize { get; }
}

/// <summary>The ad-mediation service in use; replaceable, so tests and hosts can set their own.</summary>
public static class AdMediation
{
    private static IAdMediationService? _service;

    /// <summary>The service in use: unless set, the local stand-in with default settings. Main thread.</summary>
    public static IAdMediationService Service
    {
        get => _service ??= new LocalAdMediation();
        set
        {
            if (!ReferenceEquals(_service, value)) (_service as IDisposable)?.Dispose();
            _service = value;
        }
    }

    /// <summary>Shortens an app key to a prefix fit for a log line; short keys show nothing at all.</summary>
    public static string MaskKey(string? appKey)
    {
        if (string.IsNullOrEmpty(appKey)) return "(none)";
        // By text elements, so a surrogate pair or a combined letter is never cut in half.
        var text = new System.Globalization.StringInfo(appKey);
        return text.LengthInTextElements >= 8 ? text.SubstringByTextElements(0, 4) + "****" : "****";
    }

#pragma warning disable CA2255 // the engine's process reset must stop the service's thread as soon as this library loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterReset() => ProcessState.Register(static () =>
    {
        (_service as IDisposable)?.Dispose();
        _service = null;
    });
}
