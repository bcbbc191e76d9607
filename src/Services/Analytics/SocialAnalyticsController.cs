using Brastow.Engine;
using Brastow.StandIns;

namespace Ostrel;

/// <summary>
/// Sends analytics to the social network's app-events service (<see cref="AppEvents.Service"/>) with its
/// own event names; purchases go as purchase records. Activates the app when created, initialising the
/// service first if needed. Main thread.
/// </summary>
public class SocialAnalyticsController : BaseAnalyticsController
{
    // Made once and handed to every initialisation, whichever controller asks.
    private static Action? _onInitComplete;

    private static IAppEventsService Sdk => AppEvents.Service;

    protected override void OnRegistered()
    {
        var sdk = Sdk;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(_onInitComplete ??= static () => Sdk.ActivateApp(), static _ => { });
        Log.Info("SocialAnalyticsController: initialising the social network's app events from analytics.");
    }

    public override void TrackBase() { }

    public override void TrackScreen(string? screenName) =>
        TrackEvent(Event.Show, 1, new Dictionary<string, object?> { ["screenName"] = screenName });

    public override void TrackLogin(string? socialNetwork) => TrackEvent(Event.Login, 1, null);

    public override void TrackInvite(int amount, string? socialNetwork) => TrackEvent("Friends_Invited", amount, null);

    public override void TrackShare(string? socialNetwork) => TrackEvent(Event.Share, 1, null);

    public override void TrackLevelProgression(int currentLevel) => TrackEvent("Progress_Level_" + Number(currentLevel), 1, null);

    public override void TrackMovesAdded() => TrackEvent(Event.AddMoves, 1, null);

    public override void TrackObtainedCoins(string origin, int coins) =>
        TrackEvent(Event.CoinsAdded, 1, new Dictionary<string, object?> { ["origin"] = origin, ["coins"] = coins });

    public override void TrackRate(string? origin) =>
        TrackEvent(Event.Rated, 1, new Dictionary<string, object?> { ["origin"] = origin });

    public override void TrackShowRatePopup(string? origin) => TrackEvent("Rate_Popup", 1, null);

    /// <summary>A purchase record only; the product is not passed.</summary>
    public override void TrackIAP(string bundleID, float price, string currency) => Sdk.LogPurchase(price, currency, null);

    public override void TrackInterstitial(int numAds) => TrackEvent("Ads_Interstitial_" + Number(numAds), 1, null);

    public override void TrackRewardedVideo(int numAds) => TrackEvent("Ads_Rewarded_" + Number(numAds), 1, null);

    public override void TrackEvent(string eventName, int numToSum, Dictionary<string, object?>? eventParams) =>
        Sdk.LogAppEvent(eventName, numToSum, eventParams);

    internal static void Reset() => _onInitComplete = null;
}
