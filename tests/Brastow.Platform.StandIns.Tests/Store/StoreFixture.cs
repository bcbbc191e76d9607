/*
 * Sets up tests of a local store whose products come from a list in memory and whose purchase
 * ledger is a file in the test's own folder. A test makes a store with NewStore, then passes it to
 * Register, which initializes it with a catalogue and returns the listener that records what the
 * store reports. After further actions, Settle steps frames until the queued reports are
 * delivered, and only then are the listener's lists complete. Stores made in one test share the
 * ledger path, so a second one can stand for a restart.
 */
namespace Brastow.StandIns.Tests.Store;

/// <summary>A fresh process with a temporary data folder and a store listing of three products.</summary>
public abstract class StoreFixture : Brastow.Testing.FreshProcessTest, IDisposable
{
    protected readonly PolicyConfirmation Policy = new();

    protected string DataDir => Folder;

    protected static readonly StoreListing Listing = new(
    [
        new ListedProduct("cash_1", "1,000 Cash (Brastow)", "A pouch of cash.", "$0.99"),
        new ListedProduct("remove_ads", "No Ads (Brastow)", "Interstitials off for good.", "$2.99"),
        new ListedProduct("gp.deal", "Deal (Brastow)", "Cash and energy.", "$4.99"),
        new ListedProduct("ios.deal", "Deal (Apple)", "Cash and energy.", "$4.99"),
        new ListedProduct("amz.deal", "Deal (Amazon)", "Cash and energy.", "$4.99"),
    ]);

    /// <summary>
    /// Reading this path creates the temporary folder on first use, through Folder; the ledger file
    /// itself is not created here.
    /// </summary>
    protected string LedgerPath => Path.Combine(DataDir, PurchaseLedger.DefaultFileName);

    /// <summary>A store as a new run of the game would make it: same ledger file, fresh memory.</summary>
    protected LocalStore NewStore(string store = StoreNames.GooglePlay, Action<LocalStoreSettings>? change = null)
    {
        var settings = new LocalStoreSettings
        {
            storeName = store,
            ledger = new PurchaseLedger(LedgerPath),
            listing = () => Listing,
            confirmation = Policy,
        };
        // Runs after the defaults are set and before the store is built, so a test can replace any
        // of them, the ledger and listing included.
        change?.Invoke(settings);
        return new LocalStore(settings);
    }

    protected static ConfigurationBuilder Catalogue()
    {
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance());
        builder.AddProduct("cash_1", ProductType.Consumable);
        builder.AddProduct("remove_ads", ProductType.NonConsumable);
        // One catalogue id with a different id in each store: under Google Play "deal" stands for
        // "gp.deal", which is the id the listing holds. The listing has no plain "deal".
        builder.AddProduct("deal", ProductType.Consumable, new StoreIds
        {
            { "gp.deal", StoreNames.GooglePlay },
            { "ios.deal", StoreNames.AppleAppStore },
            { "amz.deal", StoreNames.AmazonApps },
        });
        // Has no entry in Listing on purpose, so tests can see how a product the store does not
        // know is treated.
        builder.AddProduct("unlisted", ProductType.Consumable);
        return builder;
    }

    /// <summary>Registers and steps frames until the answer has arrived.</summary>
    protected RecordingListener Register(LocalStore store, ConfigurationBuilder? builder = null)
    {
        var listener = new RecordingListener();
        store.Initialize(listener, builder ?? Catalogue());
        // Background work is waited for first, so the frame limit below is spent only on
        // delivering the answer. A failed initialization also counts as an answer, so callers must
        // check which event came.
        Assert.True(store.WaitForWorkers(Patience));
        Assert.True(Host.RunUntil(() => listener.Events.Count > 0, 600), "the store never answered");
        return listener;
    }

    /// <summary>Steps frames until the store has handed on everything it queued.</summary>
    protected void Settle(LocalStore store) => Assert.True(Host.RunUntil(() => store.pendingReports == 0, 600));

    public void Dispose()
    {
        EndProcess();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Keeps every report with the thread it came on.</summary>
public sealed class RecordingListener : IStoreListener
{
    public readonly List<string> Events = new();
    public readonly List<int> Threads = new();
    public IStoreController? Controller;
    public IExtensionProvider? Extensions;
    /// <summary>
    /// Returned for each purchase; a test that wants one left unfinished sets Pending before the
    /// purchase is delivered.
    /// </summary>
    public PurchaseProcessingResult Answer = PurchaseProcessingResult.Complete;

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        // Both are stored before the event is noted, so a test that sees "initialized" can already
        // use them.
        Controller = controller;
        Extensions = extensions;
        Note("initialized");
    }

    public void OnInitializeFailed(InitializationFailureReason reason) => Note("init failed " + reason);

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
    {
        Note((e.restored ? "restored " : "purchased ") + e.purchasedProduct.definition.id);
        return Answer;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => Note($"failed {product.definition.id} {reason}");

    private void Note(string what)
    {
        // Both lists grow together, so Threads[i] is the thread on which Events[i] arrived.
        Events.Add(what);
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}
