using Brastow.Engine;
using Ostrel;

/// <summary>
/// Base of the analytics controllers: registers with the <see cref="AnalyticsManager"/> on its own scene
/// object when created, and maps every call onto <see cref="TrackEvent"/> with a default naming scheme.
/// Its own <see cref="TrackEvent"/> sends nothing; a back-end overrides it. Main thread.
/// </summary>
/// <remarks>Declared outside any namespace, where scenes and derived back-ends have always found it.</remarks>
public class BaseAnalyticsController : Component, IAnalyticsController
{
    /// <summary>The shared event-name vocabulary.</summary>
    public static class Event
    {
        public static string Base => "Base";
        public static string Show => "Show";
        public static string Login => "Login";
        public static string Invite => "Invitation";
        public static string Share => "Share";
        public static string LevelCompleted => "Level_Completed";
        public static string AddMoves => "Moves_Added";
        public static string RateShown => "Rate_Shown";
        public static string RateDeclined => "Rate_Declined";
        public static string Rated => "Rated";
        public static string VideoReward => "Video_Reward";
        public static string Interstitial => "Interstitial";
        public static string CoinsAdded => "Coins_Added";
        public static string IAP => "IAP";
    }

    protected override void Awake()
    {
        var manager = GetComponent<AnalyticsManager>();
        if (manager == null)
        {
            Log.Error($"{GetType().Name} on '{gameObject.name}': no AnalyticsManager on this object; the controller is not registered.");
            return;
        }
        // A copy whose manager is removing itself (a later scene's services object) stays silent, so
        // the app is activated once per launch and not at every scene load.
        if (!manager.IsAlive()) return;
        manager.RegisterAnalyticsController(this);
        OnRegistered();
    }

    /// <summary>Called once the controller has registered with its manager, still during creation.</summary>
    protected virtual void OnRegistered() { }

    public virtual void TrackBase() => TrackEvent(Event.Base, 1, null);

    public virtual void TrackScreen(string? screenName) => TrackEvent(Event.Show + "_" + Underscored(screenName), 1, null);

    public virtual void TrackLogin(string? socialNetwork) => TrackEvent(Event.Login + "_" + Underscored(socialNetwork), 0, null);

    public virtual void TrackInvite(int amount, string? socialNetwork) =>
        TrackEvent(Event.Invite + "_" + Underscored(socialNetwork), amount, null);

    public virtual void TrackShare(string? socialNetwork) => TrackEvent(Event.Share + "_" + Underscored(socialNetwork), 0, null);

    public virtual void TrackLevelProgression(int currentLevel) => TrackEvent(Event.LevelCompleted, currentLevel, null);

    public virtual void TrackMovesAdded() => TrackEvent(Event.AddMoves, 0, null);

    public virtual void TrackObtainedCoins(string origin, int coins) => TrackEvent(Event.CoinsAdded, coins, null);

    public virtual void TrackRate(string? origin) => TrackEvent(Event.Rated, 0, null);

    public virtual void TrackShowRatePopup(string? origin) => TrackEvent(Event.RateShown, 0, null);

    public virtual void TrackIAP(string bundleID, float price, string currency) => TrackEvent(Event.IAP, 0, null);

    public virtual void TrackInterstitial(int numAds) => TrackEvent(Event.Interstitial + "_" + Number(numAds), 0, null);

    public virtual void TrackRewardedVideo(int numAds) => TrackEvent(Event.VideoReward + "_" + Number(numAds), 0, null);

    /// <summary>Sends nothing here; a back-end overrides it.</summary>
    public virtual void TrackEvent(string eventName, int numToSum, Dictionary<string, object?>? eventParams) { }

    /// <summary>The text with every space written as an underscore.</summary>
    protected static string Underscored(string? text) => (text ?? "").Replace(' ', '_');

    protected static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
