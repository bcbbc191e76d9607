/*
 * Checks the path from a store purchase to the interstitial switch: the purchase manager posts its
 * success message, the advertisement manager reacts by saving a flag, and later requests read that
 * flag. The advertisement manager must exist before the purchase, since it learns of it only
 * through the message.
 */
using Brastow.Engine;

namespace Ostrel.Tests.Monetization;

/// <summary>The no-ads product bought through the purchase manager switches interstitials off for good.</summary>
public sealed class AdsNoAdsPurchaseTests : PurchaseFixture
{
    private readonly FakeProvider _provider = new("P0", 0) { Ready = true };
    private AdvertisementManager _ads = null!;

    private void CreateAdsAndStore()
    {
        CreateDispatcher();
        _ads = new GameObject("Ads").AddComponent<AdvertisementManager>();
        _ads.RegisterAdManager(_provider);
        InitializedManager();
    }

    private void Buy(string sku)
    {
        // Cleared so that the wait below cannot be satisfied by the success message of an earlier
        // purchase.
        Messages.Clear();
        IAPManager.Instance!.BuyProduct(sku);
        Assert.True(Host.RunUntil(() => Messages.Any(m => m.ID == IAPManager.PurchaseSuccessMessageID), 600));
        // One more frame lets work queued for the main thread run, such as saving the flag, before
        // the test looks at it.
        Host.Frame();
    }

    [Fact]
    public void Buying_the_no_ads_product_stops_interstitials_also_after_a_restart()
    {
        CreateAdsAndStore();

        Buy("no_ads");

        Assert.Equal("True", Prefs.GetString("Zeph.AdvertisementManager.NO_ADS"));
        Assert.True(LogSink.Contains("OSTREL: No ads purchased."));
        Assert.False(AdvertisementManager.IsInterstitialReady());
        Assert.False(AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any));
        Assert.True(AdvertisementManager.ShowRewardedVideo(null));

        // A restart is imitated by resetting the process state while carrying the saved
        // preferences over. The store must be taken before the reset and put back before the new
        // manager is used.
        var store = Prefs.Store;
        ProcessState.Reset();
        Prefs.Store = store;
        CreateDispatcher();
        var again = new GameObject("Ads").AddComponent<AdvertisementManager>();
        var provider = new FakeProvider("P0", 0) { Ready = true };
        again.RegisterAdManager(provider);

        Assert.False(AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any));
        // The new provider is ready, so its empty call list shows that the saved flag alone
        // stopped the request.
        Assert.Empty(provider.Calls);
    }

    [Fact]
    public void Buying_another_product_leaves_interstitials_on()
    {
        CreateAdsAndStore();

        Buy("coins_small");

        // The key must be absent altogether, so a purchase of another product does not even write
        // "False".
        Assert.False(Prefs.HasKey("Zeph.AdvertisementManager.NO_ADS"));
        Assert.True(AdvertisementManager.IsInterstitialReady());
        Assert.True(AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any));
    }
}
