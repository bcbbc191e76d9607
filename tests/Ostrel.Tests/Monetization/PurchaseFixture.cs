/*
 * Gives each purchase test a store of its own: a LocalStore with a fixed listing and a ledger in a
 * temporary directory, installed as StorePurchasing.Service. The success and failure messages of
 * the bus are gathered in Messages from the start. A test that needs another store calls MakeStore
 * first and creates its manager afterwards, because the manager registers with the installed
 * service in its first frame. CallbackRecorder and HeldConfirmation let a test inspect the
 * callbacks and decide when a purchase is answered.
 */
using Brastow.Engine;
using Brastow.StandIns;

namespace Ostrel.Tests.Monetization;

/// <summary>A fresh process with a local store (temporary ledger, fixed listing, a purchase policy) installed.</summary>
public abstract class PurchaseFixture : EngineFixture
{
    /// <summary>
    /// A fresh name for each test keeps purchases remembered in one ledger out of the next test.
    /// </summary>
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "ostrel-iap-" + Guid.NewGuid().ToString("N"));
    protected readonly PolicyConfirmation Policy = new();
    protected readonly List<Message> Messages = new();
    protected LocalStore Store;

    /// <summary>
    /// Two brackets in the no_ads title show that it is cut at the first one. The last product is
    /// listed as "gp.special", so it is found by that ID and not by its sku "special".
    /// </summary>
    protected static readonly ListedProduct[] Listed =
    [
        new("coins_small", "500 Coins (Brastow)", "A few coins.", "$0.99"),
        new("coins_big", "Big Coins", "Many coins.", "$4.99"),
        new("no_ads", "No Ads (Brastow) (Forever)", "No interstitials.", "$2.99"),
        new("gp.special", "Special (Brastow)", "Listed under its Google ID.", "$1.99"),
    ];

    protected PurchaseFixture()
    {
        Directory.CreateDirectory(DataDir);
        Store = MakeStore();
        foreach (var id in new[] { IAPManager.PurchaseSuccessMessageID, IAPManager.PurchaseFailMessageID })
            MessageManager.main.AddObserver(id, Messages.Add);
    }

    /// <summary>
    /// The change runs after the defaults and before the store is built, so it can override any of
    /// them. The ledger path stays the same within a test, which lets a second store find what the
    /// first one remembered.
    /// </summary>
    protected LocalStore MakeStore(string storeName = StoreNames.GooglePlay, Action<LocalStoreSettings>? change = null)
    {
        var settings = new LocalStoreSettings
        {
            storeName = storeName,
            ledger = new PurchaseLedger(Path.Combine(DataDir, PurchaseLedger.DefaultFileName)),
            listing = () => new StoreListing(Listed),
            confirmation = Policy,
            answerDelaySeconds = 0.05f, // never within the frame that registers
        };
        change?.Invoke(settings);
        Store = new LocalStore(settings);
        StorePurchasing.Service = Store;
        return Store;
    }

    /// <summary>
    /// Builds new records on each call, since a manager writes into them, for example when it fills
    /// empty store ids. The order matters: the first four are sold on Google Play, the last is not.
    /// </summary>
    protected static List<IAPManager.IAP> Catalogue() =>
    [
        new() { sku = "coins_small", type = ProductType.Consumable, amount = 500, testTitle = "T small", testDescription = "D small", testPriceString = "P small" },
        new() { sku = "coins_big", type = ProductType.Consumable, amount = 5000, testTitle = "T big" },
        new() { sku = "no_ads", type = ProductType.NonConsumable, isNoAdsPurchase = true, testTitle = "T no ads" },
        new() { sku = "special", skuAndroid = "gp.special", type = ProductType.Consumable },
        new() { sku = "not_listed", type = ProductType.Consumable, testTitle = "T unlisted" },
    ];

    /// <summary>A manager on its own object; its first frame registers with the store.</summary>
    protected IAPManager CreateManager(List<IAPManager.IAP>? catalogue = null, string name = "Services")
    {
        var manager = new GameObject(name).AddComponent(new IAPManager { iaps = catalogue ?? Catalogue() });
        Host.Frame();
        return manager;
    }

    /// <summary>Steps frames until the store has answered the registration.</summary>
    protected void AwaitStore()
    {
        Assert.True(Store.WaitForWorkers(Patience));
        // The limit of 600 frames, ten seconds at 60 a second, turns a missing answer into a
        // failed assertion instead of an endless loop.
        Assert.True(Host.RunUntil(() => Store.pendingReports == 0, 600));
    }

    /// <summary>
    /// Fits a store that initialises; where failure is expected, call CreateManager and AwaitStore
    /// separately.
    /// </summary>
    protected IAPManager InitializedManager(List<IAPManager.IAP>? catalogue = null)
    {
        var manager = CreateManager(catalogue);
        AwaitStore();
        Assert.True(IAPManager.IsInitialized());
        return manager;
    }

    public override void Dispose()
    {
        base.Dispose();
        // A file still in use must not fail a test that has passed, so a directory that cannot be
        // deleted is left behind.
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Records each callback call with the frame, the real time and the thread it ran on.</summary>
public sealed class CallbackRecorder
{
    public readonly List<(PurchaseResult result, Dictionary<string, object?> data, long frame, double realtime, int thread)> Calls = new();

    /// <summary>
    /// Keeps the dictionary itself and not a copy, so a test can check that it is the very object
    /// sent on the bus.
    /// </summary>
    public void Callback(PurchaseResult result, Dictionary<string, object?> data) =>
        Calls.Add((result, data, Time.frameCount, Time.realtimeSinceStartupAsDouble, Environment.CurrentManagedThreadId));
}

/// <summary>Holds the answer to the last purchase asked, for the test to give when it likes.</summary>
public sealed class HeldConfirmation : IPurchaseConfirmation
{
    public Action<PurchaseDecision>? Answer;
    public int Asked;

    /// <summary>
    /// Returns without answering, which leaves the purchase open until the test invokes Answer. A
    /// second request would overwrite the first answer, and Asked would show it.
    /// </summary>
    public void Ask(PurchaseRequest request, Action<PurchaseDecision> answer)
    {
        Asked++;
        Answer = answer;
    }
}
