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

    /// <summary>
    /// Adds the product's cash and energy to the saved values (no upper limit) and, for the ads removal,
    /// switches interstitials off; IDs outside the table pay nothing. Writes the store at once, since the
    /// player has paid. Main thread.
    /// </summary>
    public static void PayOut(string id)
    {
        var row = Table.FirstOrDefault(p => p.id == id);
        if (row == null) return;
        if (row.cash != 0) Prefs.SetInt(SavedKeys.TotalCash, Prefs.GetInt(SavedKeys.TotalCash, 0) + row.cash);
        if (row.energy != 0) Prefs.SetInt(SavedKeys.TotalEnergy, Prefs.GetInt(SavedKeys.TotalEnergy, 0) + row.energy);
        if (row.removesAds)
        {
            Prefs.SetInt(SavedKeys.IsAdsPlay, 1);
            // The flag alone is read by nothing; the ad manager's own key is what stops interstitials.
            Prefs.SetString(SavedKeys.NoAds, "True");
        }
        Prefs.Save();
    }
}
