using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Economy;

/// <summary>What one product of the game's own catalogue pays out.</summary>
public sealed record ProductPayout(string id, int cash, int energy, bool removesAds);

/// <summary>The game's own product table and its pay-outs into the saved progress.</summary>
public static class PurchaserProducts
{
    public const string RemoveAds = "remove_ads";

    public static readonly IReadOnlyList<ProductPayout> Table =
    [
        new("cash_1", 1000, 0, false),
        new("cash_2", 3000, 0, false),
        new("cash_3", 6000, 0, false),
        new("cash_4", 10000, 0, false),
        new("deal_1", 2000, 5, false),
        new("deal_2", 4000, 10, false),
        new("deal_3", 7000, 20, false),
        new("deal_4", 10000, 40, false),
        new(RemoveAds, 0, 0, true),
    ];

    /// <summary>The catalogue the scenes give the <see cref="Purchaser"/>: every table row, the ads removal kept for good.</summary>
    public static InAppDetails[] Catalogue() =>
        Table.Select(p => new InAppDetails { inApp_ID = p.id, isConsumeable = !p.removesAds }).ToArray();

    /// <summary>The table row of <paramref name="id"/>, or null for IDs outside the table.</summary>
    public static ProductPayout? Find(string id) => Table.FirstOrDefault(p => p.id == id);

    /// <summary>True when the ads removal has already been granted (so a second delivery grants nothing).</summary>
    public static bool AdsRemoved => Prefs.GetInt(SavedKeys.IsAdsPlay, 0) == 1 && Prefs.GetString(SavedKeys.NoAds, SavedKeys.DefaultNoAds) == "True";

    /// <summary>
    /// Pays the product out: its cash and energy through the <see cref="Wallet"/> (no upper limit, saved at once)
    /// and, for the ads removal, the flags that switch interstitials off, saved at once too. False for IDs
    /// outside the table, which pay nothing. Main thread.
    /// </summary>
    public static bool PayOut(string id)
    {
        var row = Find(id);
        if (row == null) return false;
        if (row.removesAds)
        {
            Prefs.SetInt(SavedKeys.IsAdsPlay, 1);
            // The flag alone is read by nothing; the ad manager's own key is what stops interstitials.
            Prefs.SetString(SavedKeys.NoAds, "True");
        }
        Wallet.Add("product " + id, (Stock.Cash, row.cash), (Stock.Energy, row.energy));
        return true;
    }
}
