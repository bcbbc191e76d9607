using Brastow.Engine;
using Brastow.StandIns;
using Ostrel;

namespace Brastow.Game.Economy;

/// <summary>
/// The game's purchase and rating settings: the services library's catalogue, the store links the rate
/// prompt opens, and how the local store answers a headless run (from the environment, so a run can be
/// made to cancel or fail by hand).
/// </summary>
public static class StoreSettings
{
    /// <summary>Environment variable with the headless answer to purchases: "approve" (default), "cancel", "fail" or "never".</summary>
    public const string PolicyVariable = "BRASTOW_STORE_POLICY";

    public const string RateGooglePlayUrl = "https://play.google.com/store/apps/details?id=com.brastow.game";
    public const string RateIosUrl = "https://apps.apple.com/app/brastow/id6400000000";
    public const string RateAmazonUrl = "https://www.amazon.com/gp/mas/dl/android?p=com.brastow.game";

    /// <summary>Test prices of the catalogue, shown until the store answers; the data-check test holds them to the store listing.</summary>
    public static readonly IReadOnlyDictionary<string, string> TestPrices = new Dictionary<string, string>
    {
        ["cash_1"] = "$0.99",
        ["cash_2"] = "$1.99",
        ["cash_3"] = "$3.99",
        ["cash_4"] = "$5.99",
        [PurchaserProducts.RemoveAds] = "$2.99",
    };

    /// <summary>
    /// The services library's catalogue, made from the game's product table (<see cref="PurchaserProducts.Table"/>):
    /// the cash-only packs its store buttons pay out, and the ads removal as its no-ads product.
    /// </summary>
    public static List<IAPManager.IAP> Catalogue() =>
        PurchaserProducts.Table.Where(p => TestPrices.ContainsKey(p.id)).Select(Record).ToList();

    private static IAPManager.IAP Record(ProductPayout p) => p.removesAds
        ? new()
        {
            sku = p.id,
            type = ProductType.NonConsumable,
            isNoAdsPurchase = true,
            testTitle = "Remove Ads",
            testDescription = "No more interstitial ads.",
            testPriceString = TestPrices[p.id],
        }
        : new()
        {
            sku = p.id,
            type = ProductType.Consumable,
            amount = p.cash,
            testTitle = p.cash.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " Cash",
            testDescription = "Cash for weapons, grenades and medikits.",
            testPriceString = TestPrices[p.id],
        };

    /// <summary>The headless answer named by <paramref name="name"/>; unknown names approve, with a warning.</summary>
    public static PurchasePolicy Policy(string? name)
    {
        switch (name?.Trim().ToLowerInvariant())
        {
            case null or "" or "approve": return PurchasePolicy.Approve;
            case "cancel": return PurchasePolicy.Cancel;
            case "fail": return PurchasePolicy.Fail;
            case "never": return PurchasePolicy.NeverAnswer;
            default:
                Log.Warning($"{PolicyVariable}='{name}' is not one of approve, cancel, fail, never; purchases are approved.");
                return PurchasePolicy.Approve;
        }
    }

    /// <summary>
    /// The purchase manager, the game's own purchase controller and the rate prompt, each on an object that
    /// survives scene loads, made once. Main thread, while a scene is built.
    /// </summary>
    public static void AddPurchasing()
    {
        if (Environment.GetEnvironmentVariable(PolicyVariable) is { Length: > 0 } policy && StorePurchasing.DefaultConfirmation == null)
            StorePurchasing.DefaultConfirmation = new WindowOrPolicyConfirmation(new PolicyConfirmation(Policy(policy)));
        if (IAPManager.Instance == null)
            Surviving("Purchases").AddComponent(new IAPManager { iaps = Catalogue() });
        if (!Purchaser.instance.IsAlive())
            new GameObject("Purchaser").AddComponent(new Purchaser { _InAppDetails = PurchaserProducts.Catalogue() });
        if (RateManager.Instance == null)
        {
            Surviving("RateManager").AddComponent(new RateManager
            {
                rateGooglePlayURL = RateGooglePlayUrl,
                rateIOSURL = RateIosUrl,
                rateAmazonURL = RateAmazonUrl,
            });
        }
    }

    private static GameObject Surviving(string name)
    {
        var go = new GameObject(name);
        GameObject.DontDestroyOnLoad(go);
        return go;
    }
}
