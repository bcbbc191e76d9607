using System.Runtime.CompilerServices;
using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// The one place through which the game asks for interstitials, rewarded videos and banners. Providers
/// (<see cref="IAdManager"/>) register with it; each request walks the provider list from a rotating start
/// index and goes to the first provider with an ad ready, else to the fallback provider. Interstitials are
/// paced by a saved occasion counter or a prime-number rule and stop for good once no-ads is bought.
/// </summary>
/// <remarks>
/// Requests, registration and the bus observers run on the main thread. Providers may report on another
/// thread: the result handlers post their analytics and music messages on that thread and hand the
/// caller's callback to the main thread through the <see cref="Dispatcher"/>.
/// </remarks>
public sealed class AdvertisementManager : Component
{
    public enum MediationType
    {
        FirstServed = 0,
        Sequential = 1,
        Random = 2,
    }

    public const string ShowInterstitialMessageID = "AdvertisementManager.ShowInterstitial";
    public const string ShowRewardedMessageID = "AdvertisementManager.ShowRewarded";
    public const string PauseMusicMessageID = "AdvertisementManager.PauseMusic";
    public const string UnpauseMusicMessageID = "AdvertisementManager.UnpauseMusic";
    public const string RewardedAdDidCompleteWithReward = "AdvertisementManager.RewardedAdDidCompleteWithReward";
    public const string GDPR_UserConsent = "AdvertisementManager.UserConsent";

    /// <summary>Saved count of interstitial occasions asked for without a level number.</summary>
    public const string LevelsCounterKey = "OSTREL_levels";

    /// <summary>The saved no-ads flag's default key ("True" once the no-ads purchase is confirmed).</summary>
    public const string DefaultNoAdsKey = "Zeph.AdvertisementManager.NO_ADS";

    /// <summary>The reward description of a rewarded request that nobody served.</summary>
    public const string DefaultRewardType = "virtual_currency";

    // Shared by every instance and made once, so the same value is removed as was added.
    private static readonly MessageObserver SharedShowInterstitialObserver = HandleShowInterstitialMessage;
    private static readonly MessageObserver SharedShowRewardedObserver = HandleShowRewardedMessage;

    private static AdvertisementManager? _instance;

    // 1 from the hand-over of an interstitial or rewarded video until its result ends it; cleared on the provider's thread.
    private static int _fullScreenAd;

    public readonly List<IAdManager> _adManagers = new();
    public IAdManager? fallbackManager;

    public bool enableInterstitial = true;
    public bool usePrimesSelector = true;
    public int level;
    public bool enableRewardedVideo = true;
    public bool enableBanner = true;
    public BannerPosition bannerPosition = BannerPosition.bottom;
    public MediationType mediationType = MediationType.FirstServed;
    public int nextIndexForInterstitial;
    public int nextIndexForRewarded;
    public int nextIndexForBanner;

    /// <summary>Cash the ad buttons pay for a watched rewarded video.</summary>
    public int videoRewardAmount;

    public MessageObserver? showInterstitialMessageObserver;
    public MessageObserver? showRewardedMessageObserver;
    public MessageObserver? noAdsPurchasedMessageObserver;

    /// <summary>Preference key of the no-ads flag ("True" or "False").</summary>
    public string noAdsKey = DefaultNoAdsKey;

    // The last unreadable no-ads value warned about, so a bad value costs one warning, not one per request.
    private string? _warnedNoAdsValue;

    /// <summary>
    /// True while an interstitial or rewarded video is on its way or on screen: from its hand-over to a provider
    /// until a result ends it (the moments of "AdvertisementManager.PauseMusic" and "UnpauseMusic"). Any thread.
    /// </summary>
    public static bool isShowingFullScreenAd => Volatile.Read(ref _fullScreenAd) != 0;

    /// <summary>The live manager, or null when there is none (a destroyed manager counts as none). Main thread.</summary>
    public static AdvertisementManager? Instance => _instance.IsAlive() ? _instance : null;

    public bool EnableInterstitial => enableInterstitial;
    public bool UsePrimesSelector => usePrimesSelector;
    public int Level => level;
    public bool EnableRewardedVideo => enableRewardedVideo;
    public bool EnableBanner => enableBanner;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        _instance = this;
    }

    protected override void OnEnable()
    {
        // A copy that is destroying itself observes nothing.
        if (_instance != this) return;
        showInterstitialMessageObserver = SharedShowInterstitialObserver;
        showRewardedMessageObserver = SharedShowRewardedObserver;
        noAdsPurchasedMessageObserver = HandlePurchaseSuccessMessage;
        var bus = MessageManager.main;
        bus.AddObserver(ShowInterstitialMessageID, showInterstitialMessageObserver);
        bus.AddObserver(ShowRewardedMessageID, showRewardedMessageObserver);
        bus.AddObserver(IAPManager.PurchaseSuccessMessageID, noAdsPurchasedMessageObserver);
    }

    protected override void OnDisable()
    {
        var bus = MessageManager.main;
        if (showInterstitialMessageObserver != null) bus.RemoveObserver(ShowInterstitialMessageID, showInterstitialMessageObserver);
        if (showRewardedMessageObserver != null) bus.RemoveObserver(ShowRewardedMessageID, showRewardedMessageObserver);
        if (noAdsPurchasedMessageObserver != null) bus.RemoveObserver(IAPManager.PurchaseSuccessMessageID, noAdsPurchasedMessageObserver);
        showInterstitialMessageObserver = null;
        showRewardedMessageObserver = null;
        noAdsPurchasedMessageObserver = null;
    }

    // ---- Static front (all on the main thread) ----

    /// <summary>Whether an interstitial could be shown now (switch, no-ads and providers). Main thread.</summary>
    public static bool IsInterstitialReady()
    {
        var m = Instance;
        if (m == null || !m.enableInterstitial || m.isNoAdsPurchased()) return false;
        return m.AnyReady(p => p.isInterstitialReady());
    }

    /// <summary>
    /// The pacing decision. For a level number above 0: with the prime selector, show unless the number is
    /// prime; otherwise show from <see cref="level"/> on. For 0 or less: counts the occasion in the saved
    /// counter and shows once the count has reached <see cref="level"/>. Main thread.
    /// </summary>
    public static bool WillShowInterstitial(int currentLevel)
    {
        var m = Instance;
        if (m == null || !m.enableInterstitial || m.isNoAdsPurchased()) return false;
        if (currentLevel > 0)
            return m.usePrimesSelector ? !IsPrimeNumber(currentLevel) : currentLevel >= m.level;
        var count = Prefs.GetInt(LevelsCounterKey, 0) + 1;
        Prefs.SetInt(LevelsCounterKey, count);
        Prefs.Save();
        return count >= m.level;
    }

    /// <summary>
    /// Asks for an interstitial if pacing allows; <paramref name="callback"/> (may be null) then receives
    /// every outcome on the main thread. Returns whether an ad was handed to a provider. Main thread.
    /// </summary>
    public static bool ShowInterstitial(int currentLevel, InterstitialCallback? callback, InterstitialKind kind)
    {
        if (!WillShowInterstitial(currentLevel)) return false;
        return _instance!._ShowInterstitial(callback, kind);
    }

    /// <summary>Whether a rewarded video is ready at any provider (no-ads does not matter). Main thread.</summary>
    public static bool IsRewardedVideoReady()
    {
        var m = Instance;
        if (m == null || !m.enableRewardedVideo) return false;
        return m.AnyReady(p => p.IsRewardedVideoReady());
    }

    /// <summary>
    /// Asks for a rewarded video; <paramref name="callback"/> (may be null) receives every outcome on the
    /// main thread. Returns whether an ad was handed to a provider. Main thread.
    /// </summary>
    public static bool ShowRewardedVideo(RewardedAdCallback? callback)
    {
        var m = Instance;
        if (m == null || !m.enableRewardedVideo) return false;
        return m._ShowRewardedVideo(callback);
    }

    /// <summary>Whether a banner is ready at any provider. Main thread.</summary>
    public static bool IsBannerReady()
    {
        var m = Instance;
        if (m == null || !m.enableBanner) return false;
        return m.AnyReady(p => p.IsBannerReady());
    }

    /// <summary>Shows a banner at <see cref="bannerPosition"/>; returns whether a provider took it. Main thread.</summary>
    public static bool ShowBanner()
    {
        var m = BannerManagerOrWarn();
        return m != null && m._ShowBanner();
    }

    /// <summary>Hides the banner at every listed provider. Main thread.</summary>
    public static void HideBanner() => BannerManagerOrWarn()?._HideBanner();

    /// <summary>Opens the consent window of the provider at list position <paramref name="index"/>. Main thread.</summary>
    public static void ShowConsentWindow(int index) => Instance?.ProviderAt(index).ShowConsentWindow();

    /// <summary>Opens the test screen of the provider at list position <paramref name="index"/>. Main thread.</summary>
    public static void ShowAdvertisementTest(int index) => Instance?.ProviderAt(index).ShowMediationTest();

    /// <summary>Numbers below 4 count as prime; otherwise a trial division up to the square root.</summary>
    public static bool IsPrimeNumber(int number)
    {
        if (number < 4) return true;
        var limit = (int)MathF.Ceiling(MathF.Sqrt(number));
        for (var d = 2; d <= limit; d++)
            if (number % d == 0) return false;
        return true;
    }

    // ---- Instance operations ----

    /// <summary>
    /// Adds a provider at its <see cref="IAdManager.Order"/> (capped at the list length), or makes it the
    /// fallback when the order is negative. Main thread.
    /// </summary>
    public void RegisterAdManager(IAdManager adManager)
    {
        ArgumentNullException.ThrowIfNull(adManager);
        var position = Math.Min(adManager.Order, _adManagers.Count);
        if (position >= 0) _adManagers.Insert(position, adManager);
        else fallbackManager = adManager;
    }

    /// <summary>
    /// Whether no-ads has been bought. A saved value that is neither "True" nor "False" counts as not bought
    /// and is warned about once. Main thread.
    /// </summary>
    public bool isNoAdsPurchased()
    {
        var stored = Prefs.GetString(noAdsKey, "False");
        if (stored.Equals("True", StringComparison.OrdinalIgnoreCase)) return true;
        if (stored.Equals("False", StringComparison.OrdinalIgnoreCase)) return false;
        if (_warnedNoAdsValue != stored)
        {
            _warnedNoAdsValue = stored;
            Log.Warning($"OSTREL: the saved no-ads value '{stored}' under {noAdsKey} is neither True nor False; ads stay on.");
        }
        return false;
    }

    /// <summary>Records the no-ads purchase (on the main thread, through the dispatcher). Any thread.</summary>
    public void NoAdsPurchased()
    {
        var key = noAdsKey;
        Dispatcher.InvokeAsync(() =>
        {
            Prefs.SetString(key, "True");
            Prefs.Save();
            Log.Info("OSTREL: No ads purchased.");
        });
    }

    /// <summary>Walks the providers for an interstitial. Main thread.</summary>
    public bool _ShowInterstitial(InterstitialCallback? callback, InterstitialKind kind)
    {
        var handler = InterstitialHandler(callback);
        var shown = Walk(ref nextIndexForInterstitial, p => p.isInterstitialReady(), p => p.ShowInterstitialByKind(kind, handler),
            "OSTREL: Interstitial from provider ", "OSTREL: Interstitial from fallback provider", "OSTREL: NO Interstitial ready",
            pauseMusic: true);
        if (!shown) handler(AdResult.Failed);
        return shown;
    }

    /// <summary>Walks the providers for a rewarded video. Main thread.</summary>
    public bool _ShowRewardedVideo(RewardedAdCallback? callback)
    {
        var handler = RewardedHandler(callback);
        var shown = Walk(ref nextIndexForRewarded, p => p.IsRewardedVideoReady(), p => p.ShowRewardedVideo(handler),
            "OSTREL: Rewarded Video from provider ", "OSTREL: Rewarded Video from fallback provider ", "OSTREL: Rewarded Video not shown ",
            pauseMusic: true);
        if (!shown) handler(AdResult.Failed, DefaultRewardType, 1.0);
        return shown;
    }

    /// <summary>Walks the providers for a banner. Main thread.</summary>
    public bool _ShowBanner()
    {
        var position = bannerPosition;
        return Walk(ref nextIndexForBanner, p => p.IsBannerReady(), p => p.ShowBanner(position),
            "OSTREL: Banner from provider ", "OSTREL: Banner from fallback provider ", "OSTREL: Banner not shown ",
            pauseMusic: false);
    }

    /// <summary>Hides the banner at every listed provider (not the fallback). Main thread.</summary>
    public void _HideBanner()
    {
        foreach (var p in _adManagers) p.HideBanner();
    }

    // ---- Walk, rotation and result handlers ----

    private bool AnyReady(Func<IAdManager, bool> isReady)
    {
        foreach (var p in _adManagers)
            if (isReady(p)) return true;
        return fallbackManager != null && isReady(fallbackManager);
    }

    private bool Walk(ref int nextIndex, Func<IAdManager, bool> isReady, Action<IAdManager> show,
        string fromProvider, string fromFallback, string nothingShown, bool pauseMusic)
    {
        var shown = false;
        var start = nextIndex;
        for (var i = 0; i < _adManagers.Count && !shown; i++)
        {
            if (start >= _adManagers.Count) start = 0;
            var provider = _adManagers[start];
            if (isReady(provider))
            {
                Log.Info(fromProvider + start);
                // Before the hand-over: a provider may report the end on its own thread before show returns.
                if (pauseMusic) Volatile.Write(ref _fullScreenAd, 1);
                show(provider);
                shown = true;
            }
            else start++;
        }
        if (!shown && fallbackManager != null && isReady(fallbackManager))
        {
            Log.Info(fromFallback);
            if (pauseMusic) Volatile.Write(ref _fullScreenAd, 1);
            show(fallbackManager);
            shown = true;
        }
        if (shown && pauseMusic) MessageManager.main.PostNotification(PauseMusicMessageID, null, null);
        if (!shown) Log.Info(nothingShown);
        nextIndex = Rotate(nextIndex);
        return shown;
    }

    private int Rotate(int index) => mediationType switch
    {
        MediationType.FirstServed => 0,
        MediationType.Sequential => index + 1 >= _adManagers.Count ? 0 : index + 1,
        MediationType.Random => _adManagers.Count == 0 ? 0 : System.Random.Shared.Next(_adManagers.Count),
        _ => index,
    };

    private static bool EndsTheAd(AdResult result) =>
        result is AdResult.Finished or AdResult.Skipped or AdResult.Failed or AdResult.NotReady or AdResult.Closed;

    private static void AdEnded()
    {
        Volatile.Write(ref _fullScreenAd, 0);
        MessageManager.main.PostNotification(UnpauseMusicMessageID, null, null);
    }

    // Handlers run on the provider's thread; only the caller's callback moves to the main thread.
    private static InterstitialCallback InterstitialHandler(InterstitialCallback? callback) => result =>
    {
        if (result == AdResult.Finished) MessageManager.main.PostNotification(AnalyticsManager.TrackInterstitialMessageID, null, null);
        if (EndsTheAd(result)) AdEnded();
        if (callback != null) Dispatcher.InvokeAsync(() => callback(result));
    };

    private static RewardedAdCallback RewardedHandler(RewardedAdCallback? callback) => (result, type, amount) =>
    {
        if (result == AdResult.Rewarded) MessageManager.main.PostNotification(AnalyticsManager.TrackRewardedVideoMessageID, null, null);
        if (EndsTheAd(result)) AdEnded();
        if (callback != null) Dispatcher.InvokeAsync(() => callback(result, type, amount));
    };

    private IAdManager ProviderAt(int index) =>
        index >= 0 && index < _adManagers.Count
            ? _adManagers[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"No ad provider at position {index} (there are {_adManagers.Count}).");

    private static AdvertisementManager? BannerManagerOrWarn()
    {
        var m = Instance;
        if (m == null)
        {
            Log.Warning("Ostrel.AdvertisementManager has not been initialized.");
            return null;
        }
        if (!m.enableBanner)
        {
            Log.Warning("Banner are not enabled in " + m.gameObject.name);
            return null;
        }
        return m;
    }

    // ---- Requests by message ----

    private static void HandleShowInterstitialMessage(Message message)
    {
        if (message.ID != ShowInterstitialMessageID) return;
        var callback = Entry<InterstitialCallback>(message, "callback");
        var level = 0;
        if (message.data != null && message.data.TryGetValue("level", out var raw))
        {
            // A bad entry is the poster's mistake: it costs a warning and the default, not the poster's frame.
            if (raw is int n) level = n;
            else Log.Warning($"OSTREL: the \"level\" entry of {ShowInterstitialMessageID} is not an integer ({Describe(raw)}); using 0.");
        }
        ShowInterstitial(level, callback, InterstitialKind.Any);
    }

    private static void HandleShowRewardedMessage(Message message)
    {
        if (message.ID != ShowRewardedMessageID) return;
        ShowRewardedVideo(Entry<RewardedAdCallback>(message, "callback"));
    }

    private void HandlePurchaseSuccessMessage(Message message)
    {
        if (message.ID != IAPManager.PurchaseSuccessMessageID || message.data == null) return;
        // Warned about rather than thrown back at the purchase manager, which posts this while it answers a purchase.
        if (!message.data.TryGetValue("sku", out var raw) || raw is not string sku)
        {
            Log.Warning($"OSTREL: {IAPManager.PurchaseSuccessMessageID} without a \"sku\" text ({Describe(raw)}); ignored.");
            return;
        }
        if (IsNoAdsProduct(sku)) NoAdsPurchased();
    }

    private static bool IsNoAdsProduct(string sku) => IAPManager.Instance?.GetIAP(sku) is { isNoAdsPurchase: true };

    private static T? Entry<T>(Message message, string key) where T : class
    {
        if (message.data == null || !message.data.TryGetValue(key, out var raw) || raw == null) return null;
        if (raw is T value) return value;
        Log.Warning($"OSTREL: the \"{key}\" entry of {message.ID} is not a {typeof(T).Name} ({Describe(raw)}); ignored.");
        return null;
    }

    private static string Describe(object? value) => value == null ? "none" : value.GetType().Name;

    // ---- Process reset ----

#pragma warning disable CA2255 // the engine's process reset must forget the instance as soon as this library loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterReset() => ProcessState.Register(static () =>
    {
        _instance = null;
        _fullScreenAd = 0;
    });
}
