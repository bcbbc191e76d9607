/*
 * Prepares the shared ground for advertisement tests: a dispatcher, observers for four bus
 * messages and builders for managers and providers. Tests create a manager, register fake
 * providers on it, make a request and then play the provider's part by invoking the callback it
 * stored. Posted keeps each message with the thread that posted it, and it is guarded by its own
 * lock because messages may come from worker threads.
 */
using Brastow.Engine;

namespace Ostrel.Tests.Monetization;

/// <summary>
/// A fresh process with a dispatcher, plus helpers for the advertisement manager: a manager on its own
/// object, fake providers and a record of the bus messages the ads post.
/// </summary>
public abstract class AdsFixture : EngineFixture
{
    protected readonly Thread MainThread = Thread.CurrentThread;
    protected readonly List<(string id, Thread thread)> Posted = new();

    protected AdsFixture()
    {
        CreateDispatcher();
        // Only these four ids are recorded, so an empty PostedIds says nothing about other
        // messages on the bus.
        foreach (var id in new[]
                 {
                     AdvertisementManager.PauseMusicMessageID, AdvertisementManager.UnpauseMusicMessageID,
                     "AnalyticsManager.TrackInterstitial", "AnalyticsManager.TrackRewardedVideo",
                 })
            MessageManager.main.AddObserver(id, m => { lock (Posted) Posted.Add((m.ID, Thread.CurrentThread)); });
    }

    protected int PostedCount(string id)
    {
        lock (Posted) return Posted.Count(p => p.id == id);
    }

    protected List<string> PostedIds()
    {
        // Returns a copy made under the lock, so asserts can enumerate it while other threads
        // post.
        lock (Posted) return Posted.Select(p => p.id).ToList();
    }

    protected static AdvertisementManager CreateManager(Action<AdvertisementManager>? configure = null, string name = "Ads")
    {
        var go = new GameObject(name);
        // The object stays inactive until configure has run, so the manager wakes with the test's
        // settings instead of its defaults.
        go.SetActive(false);
        var manager = go.AddComponent<AdvertisementManager>();
        configure?.Invoke(manager);
        go.SetActive(true);
        return manager;
    }

    protected static FakeProvider[] Register(AdvertisementManager manager, params bool[] ready)
    {
        // Order equals the argument position, so providers[i] sits at index i of a manager that
        // had none before, and indexes in logs and asserts match.
        var providers = ready.Select((r, i) => new FakeProvider("P" + i, order: i) { Ready = r }).ToArray();
        foreach (var p in providers) manager.RegisterAdManager(p);
        return providers;
    }
}

/// <summary>An ad provider that records what it is asked and reports only when the test says so.</summary>
public sealed class FakeProvider(string name, int order) : IAdManager
{
    public string Name { get; } = name;
    /// <summary>
    /// One flag answers for all three formats; asking it leaves no entry in Calls.
    /// </summary>
    public bool Ready { get; set; }
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Holds the callback of the latest request only, so a test must invoke it before making
    /// another one.
    /// </summary>
    public InterstitialCallback? LastInterstitial { get; private set; }
    public RewardedAdCallback? LastRewarded { get; private set; }

    public int Order { get; } = order;
    public bool isInterstitialReady() => Ready;
    public bool IsRewardedVideoReady() => Ready;
    public bool IsBannerReady() => Ready;

    public void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback resultCallback)
    {
        Calls.Add("interstitial " + kind);
        LastInterstitial = resultCallback;
    }

    public void ShowRewardedVideo(RewardedAdCallback resultCallback)
    {
        Calls.Add("rewarded");
        LastRewarded = resultCallback;
    }

    public void ShowMediationTest() => Calls.Add("test");
    public void ShowConsentWindow() => Calls.Add("consent");
    public void ShowBanner(BannerPosition bannerPosition) => Calls.Add("banner " + bannerPosition);
    public void HideBanner() => Calls.Add("hide");

    public override string ToString() => Name;
}
