using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.StandIns;
using Ostrel;

namespace Brastow.Game.Economy;

/// <summary>One product of the game's own catalogue.</summary>
public sealed class InAppDetails
{
    public string inApp_ID = "";

    /// <summary>Consumable when true, non-consumable when false.</summary>
    public bool isConsumeable;
}

/// <summary>
/// The game's own purchase controller for its cash packs, deals and ads removal: registers the catalogue
/// with the store, buys one product at a time and pays it out by <see cref="PurchaserProducts"/>. Lives from
/// the first scene that carries it to the end of the process. All members run on the main thread.
/// </summary>
public sealed class Purchaser : Component, IStoreListener
{
    public static Purchaser? instance;

    public static IStoreController? m_StoreController;
    public static IExtensionProvider? m_StoreExtensionProvider;

    public static string kProductIDSubscription = "subscription";
    public static string kProductNameAppleSubscription = "com.brastow.vip.monthly";
    public static string kProductNameGooglePlaySubscription = "brastow.vip.monthly";

    /// <summary>The product of the purchase in progress; empty when none.</summary>
    public static string _Product = "";

    /// <summary>The game's catalogue; set on the scene.</summary>
    public InAppDetails[] _InAppDetails = [];

    /// <summary>The success event of the purchase in progress; replaced by each purchase.</summary>
    public UiEvent? PurchaseSuccessResult;

    private static bool _waitingForStore;

    protected override void Start()
    {
        if (!instance.IsAlive())
        {
            instance = this;
            GameObject.DontDestroyOnLoad(gameObject);
        }
        else if (instance != this)
        {
            GameObject.Destroy(gameObject);
        }
        // The live controller is always the store's listener, so a copy that removes itself only asks it
        // to try again when the store has not been reached yet.
        if (m_StoreController == null) instance!.InitializePurchasing();
    }

    public static bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

    /// <summary>The catalogue's product IDs in catalogue order.</summary>
    public static string[] GetIDs() => instance?._InAppDetails.Select(d => d.inApp_ID).ToArray() ?? [];

    private void InitializePurchasing()
    {
        if (IsInitialized() || _waitingForStore) return;
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance());
        foreach (var d in _InAppDetails)
            builder.AddProduct(d.inApp_ID, d.isConsumeable ? ProductType.Consumable : ProductType.NonConsumable);
        builder.AddProduct(kProductIDSubscription, ProductType.Subscription, new StoreIds
        {
            { kProductNameAppleSubscription, StoreNames.AppleAppStore },
            { kProductNameGooglePlaySubscription, StoreNames.GooglePlay },
        });
        _waitingForStore = true;
        StorePurchasing.Initialize(this, builder);
    }

    /// <summary>Buys <paramref name="ID"/>; <paramref name="Result"/> is raised when it has been paid out. Failures are only logged.</summary>
    public void BuyProduct(string ID, UiEvent? Result)
    {
        _Product = ID;
        PurchaseSuccessResult = Result;
        BuyProductID(ID);
    }

    public void BuySubscription() => BuyProductID(kProductIDSubscription);

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = m_StoreController!.products.WithID(productId);
        if (product is { availableToPurchase: true })
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.definition.id));
            m_StoreController.InitiatePurchase(product);
            return;
        }
        Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        if (Application.platform is "iOS" or "macOS")
        {
            Log.Info("RestorePurchases started ...");
            m_StoreExtensionProvider!.GetExtension<IAppleExtensions>()?.RestoreTransactions(result =>
                Log.Info("RestorePurchases continuing: " + result + ". If no further messages, no purchases available to restore."));
            return;
        }
        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Application.platform);
    }

    void IStoreListener.OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Log.Info("OnInitialized: PASS");
        _waitingForStore = false;
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
    }

    void IStoreListener.OnInitializeFailed(InitializationFailureReason reason)
    {
        _waitingForStore = false;
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);
    }

    void IStoreListener.OnPurchaseFailed(Product product, PurchaseFailureReason reason) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.storeSpecificId, reason));

    PurchaseProcessingResult IStoreListener.ProcessPurchase(PurchaseEventArgs e)
    {
        var id = e.purchasedProduct.definition.id;
        if (string.Equals(id, _Product, StringComparison.Ordinal))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'", id));
            // A pay-out refreshes the cash displays itself; a product without one still refreshes them.
            if (!PurchaserProducts.PayOut(id)) CashStatus.RefreshVisible();
            PurchaseSuccessResult?.Invoke();
        }
        else if (e.restored && PurchaserProducts.Find(id) is { removesAds: false })
        {
            // Paid for in a run that stopped before it was paid out: owed, so paid now.
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: '{0}' bought earlier and never paid out; paid now.", id));
            PurchaserProducts.PayOut(id);
        }
        else if (PurchaserProducts.Find(id) is { removesAds: true })
        {
            // The store hands a kept product over again at every start: grant it once (a lost save gets it back), never twice.
            if (PurchaserProducts.AdsRemoved)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: '{0}' delivered again; already granted.", id));
            }
            else
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: '{0}' restored from the store.", id));
                PurchaserProducts.PayOut(id);
            }
        }
        else if (string.Equals(id, kProductIDSubscription, StringComparison.Ordinal))
        {
            // Always registered, so the store hands a live subscription over at every start (and after BuySubscription,
            // which names no pending product); it pays nothing out, so there is nothing to grant or to grant twice.
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: '{0}' delivered; the subscription has nothing to pay out.", id));
        }
        else
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: FAIL. Unrecognized product: '{0}'", id));
        }
        _Product = "";
        return PurchaseProcessingResult.Complete;
    }

    internal static void ResetStatics()
    {
        instance = null;
        m_StoreController = null;
        m_StoreExtensionProvider = null;
        _Product = "";
        _waitingForStore = false;
        kProductIDSubscription = "subscription";
        kProductNameAppleSubscription = "com.brastow.vip.monthly";
        kProductNameGooglePlaySubscription = "brastow.vip.monthly";
    }
}

/// <summary>A button that buys one product through the game's <see cref="Purchaser"/>.</summary>
public sealed class um_IAPListener : Component
{
    public string productID = "";

    /// <summary>Raised when the purchase has been paid out; set on the scene.</summary>
    public UiEvent onSuccessPurchase = new();

    /// <summary>Bound to the button's click list. Main thread.</summary>
    public void Buy()
    {
        Log.Info(productID);
        if (Purchaser.instance is not { } purchaser || !purchaser.IsAlive())
        {
            Log.Warning($"No purchase controller is live; '{productID}' is not bought.");
            return;
        }
        purchaser.BuyProduct(productID, onSuccessPurchase);
    }
}
