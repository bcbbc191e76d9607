using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>How the local store behaves; tests change these to drive every report.</summary>
public sealed class LocalStoreSettings
{
    /// <summary>The store whose product IDs are looked up in the listing.</summary>
    public string storeName { get; set; } = StoreNames.GooglePlay;

    /// <summary>Reads what is for sale; called on the worker that sets a registration up.</summary>
    public Func<StoreListing> listing { get; set; } = () => StoreListing.Empty;

    public required PurchaseLedger ledger { get; init; }

    public required IPurchaseConfirmation confirmation { get; set; }

    /// <summary>When set, every registration fails with this reason.</summary>
    public InitializationFailureReason? failInitialization { get; set; }

    /// <summary>Seconds of real time between the main thread receiving an answer and handing it on (a store is never instant).</summary>
    public float answerDelaySeconds { get; set; } = 0.25f;

    /// <summary>Set registrations up on a worker thread, as a store's own client does.</summary>
    public bool answerFromWorkerThread { get; set; } = true;

    /// <summary>Deliver remembered non-consumables and subscriptions again right after a registration succeeds.</summary>
    public bool redeliverOwnedOnInitialize { get; set; } = true;

    /// <summary>The game's settings: ledger in the data folder, listing in the streaming assets. Main thread.</summary>
    public static LocalStoreSettings ForDataFolder(IPurchaseConfirmation confirmation)
    {
        var listingPath = Path.Combine(Application.streamingAssetsPath, StoreListing.DefaultRelativePath);
        return new LocalStoreSettings
        {
            ledger = new PurchaseLedger(Path.Combine(Application.persistentDataPath, PurchaseLedger.DefaultFileName)),
            listing = () => StoreListing.Load(listingPath),
            confirmation = confirmation,
        };
    }
}

/// <summary>
/// A store that works on the desktop without a network and without money: products and texts come from a
/// listing, purchases are confirmed by the player in a dialog (or by a policy, headless), and bought
/// non-consumables are kept in a ledger file. One store serves any number of registrations, each with its
/// own listener and controller; ownership is shared through the ledger.
/// </summary>
/// <remarks>
/// Registration is set up on a worker thread; every report reaches the main thread through the engine's
/// main-thread queue and then waits in the store's own line until the pump component hands it to its
/// listener, <see cref="LocalStoreSettings.answerDelaySeconds"/> later.
/// </remarks>
public sealed class LocalStore : IStoreService, IDisposable
{
    private readonly object _gate = new();
    // Main thread only: reports that have arrived, in order, each waiting for its delay.
    private readonly Queue<Report> _reports = new();
    private int _pending;
    private readonly List<Task> _workers = new();
    private StoreReportPump? _pump;
    private long _transactions;

    public LocalStore(LocalStoreSettings settings) => this.settings = settings;

    public LocalStoreSettings settings { get; }

    public string storeName => settings.storeName;

    public PurchaseLedger ledger => settings.ledger;

    /// <summary>Reports waiting for the main thread. Any thread.</summary>
    public int pendingReports => Volatile.Read(ref _pending);

    public void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(builder);
        EnsurePump();
        var session = new Session(this, listener);
        var definitions = builder.products.ToArray();
        if (!settings.answerFromWorkerThread)
        {
            Prepare(session, definitions);
            return;
        }
        var work = Task.Run(() => Prepare(session, definitions));
        lock (_gate) _workers.Add(work);
    }

    /// <summary>Waits until every registration's worker has queued its answer; for tests. Any thread but a worker's.</summary>
    public bool WaitForWorkers(TimeSpan timeout)
    {
        Task[] work;
        lock (_gate) work = _workers.ToArray();
        return Task.WaitAll(work, timeout);
    }

    /// <summary>
    /// Waits (a few seconds at most) until the registration workers have queued their answers, so an answer made
    /// for this run never lands in the main-thread queue of the next one. Any thread but a worker's.
    /// </summary>
    public void Dispose()
    {
        if (!WaitForWorkers(TimeSpan.FromSeconds(5))) Log.Warning("Local store: a registration worker did not finish within 5 s of the store's end.");
    }

    // Any thread: reads the listing and the ledger, then queues the answer.
    private void Prepare(Session session, ProductDefinition[] definitions)
    {
        try
        {
            if (settings.failInitialization is { } reason)
            {
                Post(() => session.listener.OnInitializeFailed(reason));
                return;
            }
            var listing = settings.listing();
            var products = new List<Product>();
            foreach (var d in definitions)
            {
                var storeId = d.StoreSpecificId(storeName);
                var listed = listing.Find(storeId);
                var meta = listed == null ? ProductMetadata.Empty : new ProductMetadata(listed.title, listed.description, listed.price);
                products.Add(new Product(d, storeId, meta, listed != null) { hasReceipt = IsKept(d) && ledger.Owns(d.id, storeName) });
            }
            if (!products.Any(p => p.availableToPurchase))
            {
                Log.Warning($"Local store: none of the {products.Count} registered products is listed for {storeName}.");
                Post(() => session.listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable));
                return;
            }
            Post(() => session.Open(new ProductCollection(products)));
        }
        catch (Exception e)
        {
            Log.Error($"Local store: setting up the products failed: {e}");
            Post(() => session.listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable));
        }
    }

    internal static bool IsKept(ProductDefinition d) => d.type != ProductType.Consumable;

    private readonly HashSet<string> _handedOver = new();

    /// <summary>True the first time an unfinished transaction is handed to a registration this run. Main thread.</summary>
    private bool HandOver(string transaction) => _handedOver.Add(transaction);

    internal string NewTransaction() =>
        "local-" + Clock.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture) + "-" + Interlocked.Increment(ref _transactions);

    /// <summary>Queues a report for the main thread. Any thread.</summary>
    internal void Post(Action deliver)
    {
        Interlocked.Increment(ref _pending);
        var report = new Report(deliver, settings.answerDelaySeconds);
        MainThread.Post(() => _reports.Enqueue(report));
    }

    /// <summary>Hands due reports to their listeners, oldest first. Main thread, from the pump.</summary>
    internal void Drain()
    {
        var now = Time.realtimeSinceStartupAsDouble;
        while (_reports.Count > 0)
        {
            var next = _reports.Peek();
            next.due ??= now + next.delay;
            if (now < next.due) return;
            _reports.Dequeue();
            Interlocked.Decrement(ref _pending);
            next.deliver();
        }
    }

    private void EnsurePump()
    {
        if (_pump.IsAlive()) return;
        var go = new GameObject("LocalStore");
        GameObject.DontDestroyOnLoad(go);
        _pump = go.AddComponent(new StoreReportPump(this));
    }

    private sealed class Report(Action deliver, double delay)
    {
        public readonly Action deliver = deliver;
        public readonly double delay = delay;
        public double? due;
    }

    /// <summary>One registration: its listener, its products and its purchase in progress. Main thread.</summary>
    private sealed class Session(LocalStore store, IStoreListener listener) : IStoreController, IExtensionProvider, IAppleExtensions
    {
        private readonly List<Product> _pending = new();
        private ProductCollection? _products;
        private Product? _inProgress;

        public readonly IStoreListener listener = listener;

        public ProductCollection products => _products ?? new ProductCollection(new List<Product>());

        public void Open(ProductCollection collection)
        {
            _products = collection;
            listener.OnInitialized(this, this);
            if (!store.settings.redeliverOwnedOnInitialize) return;
            foreach (var p in collection.all.Where(p => p.hasReceipt)) Deliver(p);
            // Consumables this registration paid for in an earlier run but never completed: owed, so handed over again.
            foreach (var e in store.ledger.unfinished.Where(e => e.store == store.storeName && e.buyer == Buyer))
            {
                if (collection.WithID(e.product) is not { } p || !store.HandOver(e.transaction)) continue;
                Log.Info($"Local store: '{e.product}' bought {e.purchasedUtc:yyyy-MM-dd HH:mm} UTC was never completed; delivered again.");
                Deliver(new Product(p.definition, p.storeSpecificId, p.metadata, p.availableToPurchase) { transactionID = e.transaction }, restored: true);
            }
        }

        // Which registration bought an unfinished consumable: the same listener type in a later run.
        private string Buyer => listener.GetType().FullName ?? listener.GetType().Name;

        public void InitiatePurchase(string productId) =>
            InitiatePurchase(products.WithID(productId)
                ?? new Product(new ProductDefinition(productId ?? "", ProductType.Consumable, new Dictionary<string, string>()), productId ?? "", ProductMetadata.Empty, false));

        public void InitiatePurchase(Product product)
        {
            ArgumentNullException.ThrowIfNull(product);
            var own = products.WithID(product.definition.id);
            if (own is not { availableToPurchase: true })
            {
                Log.Warning($"Local store: '{product.definition.id}' is not for sale.");
                Fail(product, PurchaseFailureReason.ProductUnavailable);
                return;
            }
            if (_inProgress != null)
            {
                Log.Warning($"Local store: '{own.definition.id}' asked for while '{_inProgress.definition.id}' is still open.");
                Fail(own, PurchaseFailureReason.ExistingPurchasePending);
                return;
            }
            if (IsKept(own.definition) && store.ledger.Owns(own.definition.id, store.storeName))
            {
                // Already paid for: hand it over again instead of charging twice.
                Log.Info($"Local store: '{own.definition.id}' is already owned; delivered again.");
                Deliver(own);
                return;
            }
            _inProgress = own;
            var answered = false;
            var request = new PurchaseRequest(own.definition.id, own.storeSpecificId, own.metadata.localizedTitle, own.metadata.localizedPriceString, own.definition.type);
            store.settings.confirmation.Ask(request, decision =>
            {
                if (answered)
                {
                    Log.Warning($"Local store: a second answer for '{own.definition.id}' is ignored.");
                    return;
                }
                answered = true;
                Answer(own, decision);
            });
        }

        public void ConfirmPendingPurchase(Product product)
        {
            if (_pending.Remove(product) && !IsKept(product.definition)) store.ledger.Finish(product.transactionID);
        }

        public T? GetExtension<T>() where T : class, IStoreExtension => this as T;

        public void RestoreTransactions(Action<bool> callback)
        {
            foreach (var p in products.all)
                if (IsKept(p.definition) && store.ledger.Owns(p.definition.id, store.storeName)) Deliver(p);
            store.Post(() => callback(true));
        }

        private void Answer(Product product, PurchaseDecision decision)
        {
            if (_inProgress == product) _inProgress = null;
            switch (decision.answer)
            {
                case PurchaseAnswer.Buy:
                    product.transactionID = store.NewTransaction();
                    if (IsKept(product.definition))
                    {
                        product.hasReceipt = true;
                        store.ledger.Add(new LedgerEntry(product.definition.id, store.storeName, product.transactionID, Clock.UtcNow));
                    }
                    else
                    {
                        // Paid for: remembered until the game completes it, so a crash before then does not lose it.
                        store.ledger.AddUnfinished(new LedgerEntry(product.definition.id, store.storeName, product.transactionID, Clock.UtcNow) { buyer = Buyer });
                    }
                    Log.Info($"Local store: '{product.definition.id}' bought for {product.metadata.localizedPriceString} (no money is charged).");
                    Deliver(product);
                    break;
                case PurchaseAnswer.Cancel:
                    Log.Info($"Local store: purchase of '{product.definition.id}' cancelled.");
                    Fail(product, PurchaseFailureReason.UserCancelled);
                    break;
                default:
                    Log.Info($"Local store: purchase of '{product.definition.id}' failed ({decision.reason}).");
                    Fail(product, decision.reason);
                    break;
            }
        }

        private void Deliver(Product product, bool restored = false)
        {
            var transaction = product.transactionID;
            store.Post(() =>
            {
                if (listener.ProcessPurchase(new PurchaseEventArgs(product, restored)) == PurchaseProcessingResult.Pending)
                {
                    if (!_pending.Contains(product)) _pending.Add(product);
                }
                else if (!IsKept(product.definition))
                {
                    store.ledger.Finish(transaction);
                }
            });
        }

        private void Fail(Product product, PurchaseFailureReason reason) => store.Post(() => listener.OnPurchaseFailed(product, reason));
    }
}

/// <summary>Hands the local store's reports to their listeners every frame; survives scene loads.</summary>
internal sealed class StoreReportPump(LocalStore store) : Component
{
    protected override void Update() => store.Drain();
}
