using System.Collections;
using System.Globalization;
using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// The single entry point for analytics: filters each event by the scene's switches and lists, then hands
/// it unchanged to every registered <see cref="IAnalyticsController"/>. Also counts watched ads across runs
/// (reporting milestones) and reports retention days. Reached through its static operations or the bus.
/// </summary>
/// <remarks>
/// Everything runs on the main thread except the bus observers, which run on the poster's thread; the
/// two ad observers only raise a flag that the next frame consumes.
/// </remarks>
public sealed class AnalyticsManager : Component
{
    public const string TrackBaseMessageID = "AnalyticsManager.TrackBase";
    public const string TrackScreenMessageID = "AnalyticsManager.TrackScreen";
    public const string TrackLoginMessageID = "AnalyticsManager.TrackLogin";
    public const string TrackInviteMessageID = "AnalyticsManager.TrackInvite";
    public const string TrackShareMessageID = "AnalyticsManager.TrackShare";
    public const string TrackLevelProgressionMessageID = "AnalyticsManager.TrackLevelProgression";
    public const string TrackMovesAddedMessageID = "AnalyticsManager.TrackMovesAdded";
    public const string TrackRateMessageID = "AnalyticsManager.TrackRate";
    public const string TrackShowRatePopupMessageID = "AnalyticsManager.TrackShowRatePopup";
    public const string TrackIAPMessageID = "AnalyticsManager.TrackIAP";
    public const string TrackInterstitialMessageID = "AnalyticsManager.TrackInterstitial";
    public const string TrackRewardedVideoMessageID = "AnalyticsManager.TrackRewardedVideo";
    public const string TrackObtainedCoinsMessageID = "AnalyticsManager.TrackObtainedCoins";

    /// <summary>Network named by a login message that names none: the one our social controller reports to.</summary>
    public const string DefaultSocialNetwork = "SocialNetwork";

    public const string InterstitialsKey = "Analyticas_Zeph_Interstitials";
    public const string RewardedKey = "Analyticas_Zeph_Rewarded";
    public const string FirstStartRetentionKey = "FirstStartRetention";
    public const string RetentionDayKeyPrefix = "RetentionDay";

    /// <summary>Game time between the first frame and the retention pass.</summary>
    public const float RetentionDelaySeconds = 10f;

    /// <summary>What a cross-promotion event reports; the value's name goes into the event name.</summary>
    public enum CrossPromoEvent
    {
        NotAvailable = 0,
        Shown = 1,
        Downloaded = 2,
    }

    private readonly List<IAnalyticsController> _analyticsControllers = new();
    private static AnalyticsManager? _instance;

    public List<int> dayToTrackRetention = [3, 7, 28];
    public bool homeScreen;
    public bool login;
    public bool share;
    public bool invite;
    public bool rate;
    public List<int> levelsToTrack = new();
    public bool movesAdded;
    public bool coinsAdded;
    public bool IAP;
    public List<int> numberOfInterstitialsToTrack = [100, 200, 300];
    public List<int> numberOfRewardedToTrack = [25, 50, 100];

    private (string id, MessageObserver observer)[]? _observers;

    // Raised by the ad observers on the ad service's thread, consumed by the next frame.
    private volatile bool _mustTrackInterstitial;
    private volatile bool _mustTrackRewarded;

    public bool mustTrackInterstitial => _mustTrackInterstitial;
    public bool mustTrackRewarded => _mustTrackRewarded;

    /// <summary>The live manager, or null (a destroyed manager counts as none). Any thread.</summary>
    public static AnalyticsManager? Instance => _instance is { } m && m.IsAlive() ? m : null;

    /// <summary>The controllers in registration order.</summary>
    public IReadOnlyList<IAnalyticsController> Controllers => _analyticsControllers;

    /// <summary>Adds a controller; no duplicate check, so one registered twice gets every event twice. Main thread.</summary>
    public void RegisterAnalyticsController(IAnalyticsController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _analyticsControllers.Add(controller);
    }

    protected override void Awake()
    {
        if (Instance is { } live && live != this)
        {
            // A later scene's copy: the live one keeps counting; this object goes with its controllers.
            GameObject.Destroy(gameObject);
            return;
        }
        _instance = this;
    }

    protected override void Start()
    {
        StartCoroutine(CheckRetentionTracking());
        _observers =
        [
            (TrackBaseMessageID, OnTrackBase),
            (TrackScreenMessageID, OnTrackScreen),
            (TrackLoginMessageID, OnTrackLogin),
            (TrackInviteMessageID, OnTrackInvite),
            (TrackShareMessageID, OnTrackShare),
            (TrackLevelProgressionMessageID, OnTrackLevelProgression),
            (TrackMovesAddedMessageID, OnTrackMovesAdded),
            (TrackRateMessageID, OnTrackRate),
            (TrackShowRatePopupMessageID, OnTrackShowRatePopup),
            (TrackIAPMessageID, OnTrackIAP),
            (TrackInterstitialMessageID, OnTrackInterstitial),
            (TrackRewardedVideoMessageID, OnTrackRewardedVideo),
            (TrackObtainedCoinsMessageID, OnTrackObtainedCoins),
        ];
        foreach (var (id, observer) in _observers) MessageManager.main.AddObserver(id, observer);
    }

    protected override void Update()
    {
        if (_mustTrackInterstitial)
        {
            _mustTrackInterstitial = false;
            CountAd(InterstitialsKey, numberOfInterstitialsToTrack, "Zeph: Interstitial Event ", static (c, n) => c.TrackInterstitial(n));
        }
        if (_mustTrackRewarded)
        {
            _mustTrackRewarded = false;
            CountAd(RewardedKey, numberOfRewardedToTrack, "Zeph: Rewarded Event ", static (c, n) => c.TrackRewardedVideo(n));
        }
    }

    protected override void OnDestroy()
    {
        if (_observers == null) return;
        foreach (var (id, observer) in _observers) MessageManager.main.RemoveObserver(id, observer);
        _observers = null;
    }

    internal static void Reset() => _instance = null;

    // ---- static tracking operations (main thread; each does nothing without a live manager) ----

    public static void TrackBase() => FanOut(static _ => true, static c => c.TrackBase());

    public static void TrackScreen(string? screenName) => FanOut(static m => m.homeScreen, c => c.TrackScreen(screenName));

    public static void TrackLogin(string? socialNetwork) => FanOut(static m => m.login, c => c.TrackLogin(socialNetwork));

    public static void TrackInvite(int amount, string? socialNetwork) =>
        FanOut(static m => m.invite, c => c.TrackInvite(amount, socialNetwork));

    public static void TrackShare(string? socialNetwork) => FanOut(static m => m.share, c => c.TrackShare(socialNetwork));

    /// <summary>Reported only for levels in <see cref="levelsToTrack"/>, once however often the level stands there.</summary>
    public static void TrackLevelProgression(int currentLevel) =>
        FanOut(m => m.levelsToTrack.Contains(currentLevel), c => c.TrackLevelProgression(currentLevel));

    public static void TrackMovesAdded() => FanOut(static m => m.movesAdded, static c => c.TrackMovesAdded());

    public static void TrackObtainedCoins(string origin, int coins) =>
        FanOut(static m => m.coinsAdded, c => c.TrackObtainedCoins(origin, coins));

    public static void TrackRate(string? origin) => FanOut(static m => m.rate, c => c.TrackRate(origin));

    public static void TrackShowRatePopup(string? origin) => FanOut(static m => m.rate, c => c.TrackShowRatePopup(origin));

    public static void TrackIAP(string bundleID, float price, string currency) =>
        FanOut(static m => m.IAP, c => c.TrackIAP(bundleID, price, currency));

    /// <summary>Notes a finished interstitial; the count and any milestone follow on the next frame. Any thread.</summary>
    public static void TrackInterstitial()
    {
        if (Instance is { } m && m.numberOfInterstitialsToTrack.Count > 0) m._mustTrackInterstitial = true;
    }

    /// <summary>Notes a rewarded video that paid; the count and any milestone follow on the next frame. Any thread.</summary>
    public static void TrackRewardedVideo()
    {
        if (Instance is { } m && m.numberOfRewardedToTrack.Count > 0) m._mustTrackRewarded = true;
    }

    /// <summary>Sends "CrossPromo_" + the event's name, value 1, with the bundle as a parameter when given. Main thread.</summary>
    public static void TrackCrossPromo(CrossPromoEvent promoEvent, string? bundle)
    {
        var parameters = new Dictionary<string, object?>();
        if (bundle != null) parameters["bundle"] = bundle;
        var name = "CrossPromo_" + promoEvent;
        FanOut(static _ => true, c => c.TrackEvent(name, 1, parameters));
    }

    // A controller that throws stops the fan-out there; the exception reaches the caller.
    private static void FanOut(Func<AnalyticsManager, bool> gate, Action<IAnalyticsController> call)
    {
        if (Instance is not { } m || !gate(m)) return;
        m.ForEachController(call);
    }

    private void ForEachController(Action<IAnalyticsController> call)
    {
        // By index: a controller created during the fan-out joins the list without breaking the walk.
        for (var i = 0; i < _analyticsControllers.Count; i++) call(_analyticsControllers[i]);
    }

    // ---- ad milestones ----

    private void CountAd(string key, List<int> milestones, string logPrefix, Action<IAnalyticsController, int> track)
    {
        var count = Prefs.GetInt(key) + 1;
        var debug = Application.isDebugBuild;
        foreach (var entry in milestones)
        {
            if ((debug ? entry / 10 : entry) != count) continue;
            Log.Info(logPrefix + entry.ToString(CultureInfo.InvariantCulture));
            ForEachController(c => track(c, entry));
            break;
        }
        Prefs.SetInt(key, count);
        Prefs.Save();
    }

    // ---- retention days ----

    private IEnumerator CheckRetentionTracking()
    {
        yield return new WaitForSeconds(RetentionDelaySeconds);
        try { RetentionPass(); }
        catch (Exception e) { Log.Info(e.Message); }
    }

    private void RetentionPass()
    {
        var firstStart = Prefs.GetInt(FirstStartRetentionKey);
        Log.Info("Zeph: Retention Event First Start = " + firstStart.ToString(CultureInfo.InvariantCulture));
        foreach (var day in dayToTrackRetention)
        {
            var key = RetentionDayKeyPrefix + day.ToString(CultureInfo.InvariantCulture);
            if (firstStart == 0)
            {
                var due = DateText(Clock.Now.AddDays(day));
                Prefs.SetString(key, due);
                Log.Info("Zeph: Retention Event Set for = " + due);
                continue;
            }
            var stored = Prefs.GetString(key);
            if (stored.Length == 0) continue;
            if (string.Compare(DateText(Clock.Now), stored, StringComparison.OrdinalIgnoreCase) < 0) continue;
            Log.Info("Zeph: Retention Event Day " + day.ToString(CultureInfo.InvariantCulture));
            Prefs.DeleteKey(key);
            Prefs.Save();
            var name = "Retention_Day_" + day.ToString(CultureInfo.InvariantCulture) + PlatformSuffix(Application.platform);
            ForEachController(c => c.TrackEvent(name, 1, null));
            break;
        }
        if (firstStart == 0) Prefs.SetInt(FirstStartRetentionKey, 1);
        Prefs.Save();
    }

    private static string DateText(DateTime date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>"_ios", "_android", or "_" on every other platform.</summary>
    public static string PlatformSuffix(string platform) => platform switch
    {
        _ when platform.Equals("iOS", StringComparison.OrdinalIgnoreCase) => "_ios",
        _ when platform.Equals("Android", StringComparison.OrdinalIgnoreCase) => "_android",
        _ => "_",
    };

    // ---- bus observers (on the poster's thread; each ignores messages of other IDs) ----

    private void OnTrackBase(Message m)
    {
        if (m.ID == TrackBaseMessageID) TrackBase();
    }

    private void OnTrackScreen(Message m)
    {
        if (m.ID == TrackScreenMessageID) TrackScreen(Text(m, "screenName", "ScreenName"));
    }

    private void OnTrackLogin(Message m)
    {
        if (m.ID == TrackLoginMessageID) TrackLogin(Text(m, "socialNetwork", DefaultSocialNetwork));
    }

    private void OnTrackShare(Message m)
    {
        if (m.ID == TrackShareMessageID) TrackShare(Text(m, "socialNetwork", "SocialNetwork"));
    }

    private void OnTrackInvite(Message m)
    {
        if (m.ID != TrackInviteMessageID) return;
        var network = m.data?.GetValueOrDefault("socialNetwork") as string ?? "SocialNetwork";
        // An amount of another type is a bad message, not a reason to throw into the poster's thread.
        var amount = Int(m, "amount", 1, "AnalyticsManager.TrackInvite: Incorrect amount format", warnWhenAbsent: false);
        TrackInvite(amount, network);
    }

    private void OnTrackRate(Message m)
    {
        if (m.ID == TrackRateMessageID) TrackRate(Text(m, "origin", "Rate"));
    }

    private void OnTrackShowRatePopup(Message m)
    {
        if (m.ID == TrackShowRatePopupMessageID) TrackShowRatePopup(Text(m, "origin", "Rate"));
    }

    private void OnTrackLevelProgression(Message m)
    {
        if (m.ID != TrackLevelProgressionMessageID || m.data == null) return;
        TrackLevelProgression(Int(m, "level", 0, "AnalyticsManager.TrackLevelProgression: Incorrect level format", warnWhenAbsent: false));
    }

    private void OnTrackMovesAdded(Message m)
    {
        if (m.ID == TrackMovesAddedMessageID) TrackMovesAdded();
    }

    private void OnTrackObtainedCoins(Message m)
    {
        if (m.ID != TrackObtainedCoinsMessageID || m.data?.GetValueOrDefault("origin") is not string origin) return;
        TrackObtainedCoins(origin, Int(m, "coins", 0, "AnalyticsManager.TrackObtainedCoins: Incorrect obtained coins format", warnWhenAbsent: true));
    }

    private void OnTrackIAP(Message m)
    {
        if (m.ID != TrackIAPMessageID || m.data?.GetValueOrDefault("bundleID") is not string bundleID) return;
        var price = 0f;
        if (m.data.GetValueOrDefault("price") is float f) price = f;
        else Log.Warning("AnalyticsManager.TrackIAP: Incorrect price format");
        var currency = m.data.GetValueOrDefault("currency") as string ?? "$$";
        TrackIAP(bundleID, price, currency);
    }

    private void OnTrackInterstitial(Message m)
    {
        if (m.ID == TrackInterstitialMessageID) TrackInterstitial();
    }

    private void OnTrackRewardedVideo(Message m)
    {
        if (m.ID == TrackRewardedVideoMessageID) TrackRewardedVideo();
    }

    /// <summary>The key's text; <paramref name="fallback"/> without data or key; null when it holds something else.</summary>
    private static string? Text(Message m, string key, string fallback) =>
        m.data != null && m.data.TryGetValue(key, out var value) ? value as string : fallback;

    /// <summary>The key's boxed int; otherwise <paramref name="fallback"/>, with a warning for a value of another type.</summary>
    private static int Int(Message m, string key, int fallback, string warning, bool warnWhenAbsent)
    {
        if (m.data != null && m.data.TryGetValue(key, out var value))
        {
            if (value is int i) return i;
            Log.Warning(warning);
            return fallback;
        }
        if (warnWhenAbsent) Log.Warning(warning);
        return fallback;
    }
}
