namespace Ostrel;

/// <summary>
/// One analytics back-end, fed by <see cref="AnalyticsManager"/> with events that already passed its
/// filters. Every operation runs on the main thread.
/// </summary>
public interface IAnalyticsController
{
    void TrackBase();
    void TrackScreen(string? screenName);
    void TrackLogin(string? socialNetwork);
    void TrackInvite(int amount, string? socialNetwork);
    void TrackShare(string? socialNetwork);
    void TrackLevelProgression(int currentLevel);
    void TrackMovesAdded();
    void TrackObtainedCoins(string origin, int coins);
    void TrackRate(string? origin);
    void TrackShowRatePopup(string? origin);
    void TrackIAP(string bundleID, float price, string currency);
    void TrackInterstitial(int numAds);
    void TrackRewardedVideo(int numAds);

    /// <summary>A named event with a value to sum and optional parameters (retention days, cross-promotion).</summary>
    void TrackEvent(string eventName, int numToSum, Dictionary<string, object?>? eventParams);
}
