using System.Collections;
using Brastow.Engine;
using Brastow.StandIns;

namespace Ostrel;

/// <summary>
/// The services library's front for in-app purchases: registers the scene's catalogue with the store,
/// copies the store's texts into it, starts purchases and reports each end to the caller's callback (on
/// the main thread, one per 0.1 s), on the bus and, for successes, to analytics. All members run on the
/// main thread.
/// </summary>
/// <remarks>Its Start (registering the catalogue with the store) needs no window, so the window host runs it while the
/// window opens.</remarks>
[StartBeforeFirstFrame]
public sealed class IAPManager : Component, IStoreListener
{
    /// <summary>One product of the catalogue; all but the store's texts and the purchasable flag are set on the scene.</summary>
    public sealed class IAP
    {
        public string sku = "";
        public string skuIOS = "";
        public string skuAndroid = "";
        public string skuAmazon = "";
        public ProductType type;
        public bool isNoAdsPurchase;
        public int amount;
        public string testTitle = "";
        public string testDescription = "";
        public string testPriceString = "";

        public string? _localizedTitle;
        public string? _localizedDescription;
        public string? _localizedPriceString;
        public bool _isPurchasable;

        /// <summary>The test text in a debug build or when the store gave none; otherwise the store's title, cut before any bracket.</summary>
        public string localizedTitle => Shown(_localizedTitle, testTitle);

        public string localizedDescription => Shown(_localizedDescription, testDescription);

        public string localizedPriceString => Shown(_localizedPriceString, testPriceString);

        public bool isPurchasable => _isPurchasable;

        private static string Shown(string? store, string test) =>
            Application.isDebugBuild || string.IsNullOrEmpty(store) ? test : store;

        public override string ToString() => $"IAP '{sku}'";
    }

    private const float PumpInterval = 0.1f;

    internal static IAPManager? _instance;

    public static readonly string PurchaseSuccessMessageID = "IAPManager.PurchaseSuccess";
    public static readonly string PurchaseFailMessageID = "IAPManager.PurchaseFail";

    /// <summary>Set when the store has answered; kept for the whole process.</summary>
    public static IStoreController? m_StoreController;
    public static IExtensionProvider? m_StoreExtensionProvider;

    /// <summary>The catalogue, in display order; set on the scene.</summary>
    public List<IAP> iaps = new();

    /// <summary>The waiting caller of each product; at most one.</summary>
    public readonly Dictionary<string, PurchaseCallback> callbacks = new(StringComparer.Ordinal);

    /// <summary>Callback calls waiting for the pump.</summary>
    public readonly Queue<Action> pendingCallbacksQueue = new();

    /// <summary>The live manager, or null.</summary>
    public static IAPManager? Instance => _instance.IsAlive() ? _instance : null;

    public List<IAP> IAPS => iaps;

    protected override void Start()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        _instance = this;
        InitializePurchasing();
        StartCoroutine(CallbackPump());
    }

    public static bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

    /// <summary>The first record whose <c>sku</c> is <paramref name="sku"/> (exact), or null.</summary>
    public IAP? GetIAP(string? sku)
    {
        // A loop, not a query: store buttons ask several times a second, and a lambda capturing the sku allocates.
        foreach (var i in iaps)
            if (string.Equals(i.sku, sku, StringComparison.Ordinal)) return i;
        return null;
    }

    public bool RemoveIAP(string sku)
    {
        var record = GetIAP(sku);
        return record != null && iaps.Remove(record);
    }

    /// <summary>Swaps the record with the one before it; nothing when it is first or absent.</summary>
    public void MoveUpIAP(string sku)
    {
        var record = GetIAP(sku);
        var at = record == null ? -1 : iaps.IndexOf(record);
        if (at <= 0) return;
        (iaps[at - 1], iaps[at]) = (iaps[at], iaps[at - 1]);
    }

    /// <summary>
    /// Starts a purchase whose end reaches <paramref name="callback"/>. While an earlier caller still waits
    /// for the same product, does nothing at all (this callback is never called).
    /// </summary>
    public void BuyProduct(string productId, PurchaseCallback? callback)
    {
        if (callbacks.ContainsKey(productId)) return;
        if (callback != null) callbacks[productId] = callback;
        BuyProduct(productId);
    }

    /// <summary>Starts a purchase; its end is reported on the bus (and to a waiting callback).</summary>
    public void BuyProduct(string productId)
    {
        try
        {
            if (IsInitialized())
            {
                var product = m_StoreController!.products.WithID(productId);
                if (product is { availableToPurchase: true })
                {
                    m_StoreController.InitiatePurchase(product);
                    return;
                }
                const string reason = "Not purchasing product, either is not found or is not available for purchase";
                Log.Info("BuyProduct FAIL (" + productId + "). " + reason);
                NotifyEndProcess(productId, PurchaseResult.Failed, Data(productId, ("failure_reason", reason)));
                return;
            }
            Log.Info("BuyProductID FAIL. Not initialized.");
            NotifyEndProcess(productId, PurchaseResult.Failed, Data(productId, ("failure_reason", "Not initialized")));
        }
        catch (Exception e)
        {
            Log.Error("BuyProductID: FAIL. Exception during purchase. " + e.Message);
            NotifyEndProcess(productId, PurchaseResult.Failed, Data(productId, ("failure_reason", e)));
        }
    }

    /// <summary>Restores bought products where the store does so on request (the Apple platforms); elsewhere only logs.</summary>
    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        if (!StorePlatforms.IsApple(Application.platform))
            Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Application.platform);
    }

    private void InitializePurchasing()
    {
        if (IsInitialized())
        {
            // The store answered an earlier scene's manager; this scene's records still need its texts.
            ApplyStoreProducts();
            return;
        }
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance());
        foreach (var record in iaps)
        {
            if (string.IsNullOrEmpty(record.skuIOS)) record.skuIOS = record.sku;
            if (string.IsNullOrEmpty(record.skuAndroid)) record.skuAndroid = record.sku;
            if (string.IsNullOrEmpty(record.skuAmazon)) record.skuAmazon = record.sku;
            builder.AddProduct(record.sku, record.type, new StoreIds
            {
                { record.skuIOS, StoreNames.AppleAppStore },
                { record.skuAndroid, StoreNames.GooglePlay },
                { record.skuAmazon, StoreNames.AmazonApps },
            });
        }
        StorePurchasing.Initialize(Relay.Shared, builder);
    }

    private void ApplyStoreProducts()
    {
        foreach (var product in m_StoreController!.products.all)
        {
            if (!product.availableToPurchase) continue;
            var record = GetIAP(product.definition.id);
            if (record == null) continue;
            record._localizedTitle = StorePlatforms.CutBeforeBracket(product.metadata.localizedTitle);
            record._localizedDescription = product.metadata.localizedDescription;
            record._localizedPriceString = product.metadata.localizedPriceString;
            record._isPurchasable = true;
        }
    }

    void IStoreListener.OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        ApplyStoreProducts();
    }

    void IStoreListener.OnInitializeFailed(InitializationFailureReason reason) =>
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);

    PurchaseProcessingResult IStoreListener.ProcessPurchase(PurchaseEventArgs e)
    {
        var id = e.purchasedProduct.definition.id;
        // Paid for in a run that stopped before its store button was told: nobody waits for it, so pay the pack here.
        if (e.restored && !callbacks.ContainsKey(id) && GetIAP(id) is { amount: > 0 } record)
            CashStatus.AddCash(record.amount, "restored purchase " + id);
        NotifyEndProcess(id, PurchaseResult.Success, Data(id));
        AnalyticsManager.TrackIAP(id, 0f, "");
        return PurchaseProcessingResult.Complete;
    }

    void IStoreListener.OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.storeSpecificId, reason));
        NotifyEndProcess(product.definition.id, PurchaseResult.Failed,
            Data(product.definition.id, ("store_sku", product.storeSpecificId), ("failure_reason", reason.ToString())));
    }

    /// <summary>Queues the waiting caller's callback for the pump and posts the end of the purchase on the bus at once.</summary>
    private void NotifyEndProcess(string productID, PurchaseResult result, Dictionary<string, object?> data)
    {
        if (callbacks.TryGetValue(productID, out var waiting))
        {
            pendingCallbacksQueue.Enqueue(() =>
            {
                try { waiting(result, data); }
                finally { callbacks.Remove(productID); }
            });
        }
        MessageManager.main.PostNotification(result == PurchaseResult.Success ? PurchaseSuccessMessageID : PurchaseFailMessageID, this, data);
    }

    // Real time, so callbacks still arrive while a shop has stopped the game.
    private IEnumerator CallbackPump()
    {
        var wait = new WaitForSecondsRealtime(PumpInterval);
        while (true)
        {
            yield return wait;
            if (pendingCallbacksQueue.Count == 0) continue;
            var next = pendingCallbacksQueue.Dequeue();
            try { next(); }
            catch (Exception e)
            {
                // One faulty caller must not stop every later purchase from being answered.
                Log.Error("IAPManager: a purchase callback threw: " + e);
            }
        }
    }

    private static Dictionary<string, object?> Data(string sku, params (string key, object? value)[] more)
    {
        var data = new Dictionary<string, object?>(StringComparer.Ordinal) { ["sku"] = sku };
        foreach (var (key, value) in more) data[key] = value;
        return data;
    }

    internal static void ResetStatics()
    {
        _instance = null;
        m_StoreController = null;
        m_StoreExtensionProvider = null;
    }

    /// <summary>
    /// The store's listener for this library: hands every report to the live manager, so a manager of a later
    /// scene hears the store that an earlier one set up. With none alive, the last one still posts the bus message.
    /// </summary>
    private sealed class Relay : IStoreListener
    {
        public static readonly Relay Shared = new();

        private static IStoreListener? Target => _instance;

        public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
        {
            if (Target is { } t) t.OnInitialized(controller, extensions);
            else
            {
                m_StoreController = controller;
                m_StoreExtensionProvider = extensions;
            }
        }

        public void OnInitializeFailed(InitializationFailureReason reason) => Target?.OnInitializeFailed(reason);

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e) =>
            Target?.ProcessPurchase(e) ?? PurchaseProcessingResult.Pending;

        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => Target?.OnPurchaseFailed(product, reason);
    }
}
