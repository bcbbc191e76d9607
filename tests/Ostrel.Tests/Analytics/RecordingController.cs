/*
 * Stands in for an analytics back-end and turns each call into text, so that tests compare plain
 * strings. Every operation formats its arguments and ends in Add, which fills the two lists in
 * step and then runs the optional callback.
 */
using System.Globalization;

namespace Ostrel.Tests.Analytics;

/// <summary>Writes each call down as "Operation(arg, arg)", with the thread it came on.</summary>
internal sealed class RecordingController : IAnalyticsController
{
    public readonly List<string> Calls = new();
    public readonly List<Thread> Threads = new();
    /// <summary>
    /// Runs after the call has been recorded, so a call that throws is still in the list. It need
    /// not throw; a test may use it to watch the order of calls.
    /// </summary>
    public Action<string>? Throw;

    private void Add(string call)
    {
        Calls.Add(call);
        Threads.Add(Thread.CurrentThread);
        Throw?.Invoke(call);
    }

    /// <summary>
    /// Makes a null argument visible as "null", distinct from an empty string.
    /// </summary>
    private static string S(string? s) => s ?? "null";

    public void TrackBase() => Add("TrackBase()");
    public void TrackScreen(string? screenName) => Add($"TrackScreen({S(screenName)})");
    public void TrackLogin(string? socialNetwork) => Add($"TrackLogin({S(socialNetwork)})");
    public void TrackInvite(int amount, string? socialNetwork) => Add($"TrackInvite({amount}, {S(socialNetwork)})");
    public void TrackShare(string? socialNetwork) => Add($"TrackShare({S(socialNetwork)})");
    public void TrackLevelProgression(int currentLevel) => Add($"TrackLevelProgression({currentLevel})");
    public void TrackMovesAdded() => Add("TrackMovesAdded()");
    public void TrackObtainedCoins(string origin, int coins) => Add($"TrackObtainedCoins({origin}, {coins})");
    public void TrackRate(string? origin) => Add($"TrackRate({S(origin)})");
    public void TrackShowRatePopup(string? origin) => Add($"TrackShowRatePopup({S(origin)})");
    /// <summary>
    /// The invariant culture keeps 4.99 from becoming "4,99" on a machine with other regional
    /// settings.
    /// </summary>
    public void TrackIAP(string bundleID, float price, string currency) =>
        Add($"TrackIAP({bundleID}, {price.ToString(CultureInfo.InvariantCulture)}, {currency})");
    public void TrackInterstitial(int numAds) => Add($"TrackInterstitial({numAds})");
    public void TrackRewardedVideo(int numAds) => Add($"TrackRewardedVideo({numAds})");

    public void TrackEvent(string eventName, int numToSum, Dictionary<string, object?>? eventParams)
    {
        // Null parameters print as "null" and an empty dictionary as "{}", so the two can be told
        // apart.
        var parameters = eventParams == null ? "null" : "{" + string.Join(", ", eventParams.Select(p => $"{p.Key}={p.Value}")) + "}";
        Add($"TrackEvent({eventName}, {numToSum}, {parameters})");
    }
}
